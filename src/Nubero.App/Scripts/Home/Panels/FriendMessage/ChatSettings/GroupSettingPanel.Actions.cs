/*
 * Drives the panel's requests to the group and their outcome on the page. Renaming goes from the
 * name input through SubmitGroupName to the GroupNameChangeRequested event, whose subscriber does
 * the sending. Muting, leaving and deleting a friend call the management client directly and end
 * in callbacks that restore the controls, show a tip and, where the chat is gone, hide the panel
 * before raising GroupExited or FriendDeleted. The isBusy flag keeps renames and deletions from
 * overlapping, while a mute request has its own muteRequestPending flag. Ids a callback needs are
 * copied to locals before the call, since the fields may change before the answer.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>Renaming, muting (applied at once, rolled back on refusal), leaving or dissolving, and deleting the friend of a direct chat.</summary>
public sealed partial class GroupSettingPanel
{
    public const string LoginExpiredTip = "登录状态已失效，请重新登录";
    /// <summary>
    /// True only while DeactivateNameInput runs. The finally block there resets it, so an exception
    /// cannot leave later edits without a way to submit.
    /// </summary>
    bool suppressNameSubmit;

    // ---- renaming ----

    /// <summary>The name cut to at most <paramref name="maxUnits"/> UTF-16 units, never inside a surrogate pair or a text element.</summary>
    public static string CutName(string? value, int maxUnits)
    {
        string text = value ?? "";
        // A limit below 1 means no limit: the text comes back whole, not empty.
        if (maxUnits < 1 || text.Length <= maxUnits) return text;
        var elements = StringInfo.GetTextElementEnumerator(text);
        int end = 0;
        while (elements.MoveNext())
        {
            // ElementIndex counts UTF-16 units, so next is the end of this element in the string.
            // With "ab" plus a two-unit emoji and a limit of 3, the ends are 1, 2 and 4; 4 is too
            // far, so "ab" remains. A first element longer than the limit leaves an empty string.
            int next = elements.ElementIndex + ((string)elements.Current).Length;
            if (next > maxUnits) break;
            end = next;
        }
        return text[..end];
    }

    public void BeginEditGroupName()
    {
        if (isBusy || groupInfo == null || (metadataManagementRequiresOwner && !groupInfo.IsOwner)) return;
        if (!EnsureNameInput()) return;
        var input = groupNameInput!;
        // Set before the input is filled and focused: in this state RefreshMainPage leaves the
        // typed text alone, and OnNameEditEnded submits only in this state.
        state = PanelState.EditName;
        input.characterLimit = groupNameMaxLength;
        input.SetTextWithoutNotify(CutName(groupInfo.Name, groupNameMaxLength));
        input.ActivateInputField();
        input.caretPosition = input.text.Length;
    }

    /// <summary>
    /// The name input: the scene's, else the first under the name row, else one added to the row over the name
    /// text. Single-line, limited to <see cref="groupNameMaxLength"/>, its handlers bound once.
    /// </summary>
    bool EnsureNameInput()
    {
        if (groupNameInput == null)
        {
            var row = Under((mainContent ?? gameObject).transform, "GroupName");
            // Without the row, or the text that a newly added input would draw into, there is
            // nothing to edit, and BeginEditGroupName gives up before it changes the state.
            if (row == null || groupNameText == null) return false;
            groupNameInput = OnOrUnder<InputField>(row);
            if (groupNameInput == null)
            {
                groupNameInput = row.gameObject.AddComponent<InputField>();
                groupNameInput.textComponent = groupNameText;
                groupNameInput.textViewport = groupNameText.transform.parent as RectTransform ?? groupNameText.rectTransform;
            }
        }
        groupNameInput.lineType = InputField.LineType.SingleLine;
        groupNameInput.characterLimit = groupNameMaxLength;
        BindNameInput();
        return true;
    }


    void BindNameInput()
    {
        // EnsureNameInput runs at each start of an edit, so the handlers are removed first;
        // otherwise one keystroke or submit would be handled several times.
        UnbindNameInput();
        if (groupNameInput == null) return;
        groupNameInput.onValueChanged.AddListener(OnNameChanged);
        groupNameInput.onSelect.AddListener(OnNameSelected);
        groupNameInput.onEndEdit.AddListener(OnNameEditEnded);
        groupNameInput.onSubmit.AddListener(OnNameSubmitKey);
    }

    void UnbindNameInput()
    {
        if (groupNameInput == null) return;
        groupNameInput.onValueChanged.RemoveListener(OnNameChanged);
        groupNameInput.onSelect.RemoveListener(OnNameSelected);
        groupNameInput.onEndEdit.RemoveListener(OnNameEditEnded);
        groupNameInput.onSubmit.RemoveListener(OnNameSubmitKey);
    }

    void OnNameChanged(string text)
    {
        if (groupNameInput == null || text.Length <= groupNameMaxLength) return;
        string cut = CutName(text, groupNameMaxLength);
        // Writing without notification keeps this handler from calling itself through
        // onValueChanged. The caret then goes to the end of the shortened text.
        groupNameInput.SetTextWithoutNotify(cut);
        groupNameInput.caretPosition = cut.Length;
    }

    void OnNameSelected(string _)
    {
        if (isBusy || groupInfo == null) return;
        state = PanelState.EditName;
    }

    void OnNameEditEnded(string _)
    {
        // Leaving the field in any way commits the name, just as the submit key does, except while
        // another operation runs or once the page has left the edit state.
        if (suppressNameSubmit || isBusy || state != PanelState.EditName) return;
        SubmitGroupName();
    }

    void OnNameSubmitKey(string _)
    {
        if (suppressNameSubmit) return;
        SubmitGroupName();
    }

    public void SubmitGroupName()
    {
        if (isBusy || groupNameInput == null || groupInfo == null) return;
        string name = (groupNameInput.text ?? "").Trim();
        if (name.Length == 0)
        {
            TipsManager.Show("请输入群名称");
            groupNameInput.ActivateInputField();
            return;
        }
        if (name.Length > groupNameMaxLength)
        {
            TipsManager.Show(string.Format(CultureInfo.InvariantCulture, "群名称不能超过{0}个字", groupNameMaxLength));
            groupNameInput.ActivateInputField();
            return;
        }
        DeactivateNameInput();
        // Both sides are trimmed, so "Team " against a stored "Team" is no change: the page
        // returns to Main and no request goes out. A change of case alone does count as a rename.
        if (string.Equals(name, (groupInfo.Name ?? "").Trim(), StringComparison.Ordinal))
        {
            ShowState(PanelState.Main);
            return;
        }
        if (GroupNameChangeRequested == null) return;
        // Busy comes before the event, so a second end-of-edit or submit for the same name stops
        // at the isBusy check in SubmitGroupName.
        SetBusy(true);
        GroupNameChangeRequested.Invoke(name);
    }

    /// <summary>
    /// Leaves the name input; its own end-of-edit and submit then do nothing. Its text stays: a submitted name
    /// that is refused can be edited and sent again.
    /// </summary>
    void DeactivateNameInput()
    {
        if (groupNameInput == null) return;
        suppressNameSubmit = true;
        try
        {
            if (groupNameInput.isFocused) groupNameInput.DeactivateInputField();
        }
        finally { suppressNameSubmit = false; }
    }

    /// <summary>A rename given up: the input gets the group's name back and is left.</summary>
    void CancelNameEdit()
    {
        // Does nothing outside the edit state, and leaves the state itself as it is; the caller
        // has to choose the next page.
        if (groupNameInput == null || state != PanelState.EditName) return;
        if (groupInfo != null) groupNameInput.SetTextWithoutNotify(groupInfo.Name ?? "");
        DeactivateNameInput();
    }

    // ---- muting ----

    long LocalMuteId => conversationKind == ChatConversationKind.FriendDirect ? friendDirectUid : activeGroupId > 0 ? activeGroupId : Math.Max(0, groupInfo?.Id ?? 0);

    void OnMuteToggleChanged(bool value)
    {
        // The two ids serve different stores: local keys the preferences on this device, server
        // goes into the request. In a direct chat they differ, the friend's uid against
        // activeGroupId; in a group with a positive activeGroupId they are equal.
        long local = LocalMuteId, server = activeGroupId;
        var client = managementClient;
        if (local <= 0 || server <= 0 || client == null || muteRequestPending)
        {
            // The toggle has already flipped by now, so it is put back to the stored value,
            // silently, or this handler would run again.
            muteNotificationsToggle?.SetIsOnWithoutNotify(conversationMuted);
            return;
        }
        // Kept for the rollback in Failed. The kind is copied as well, so that a late answer still
        // updates the conversation that was asked about.
        bool previous = conversationMuted;
        var kind = conversationKind;
        conversationMuted = value;
        LocalConversationNotificationPreferences.Instance.SetMuted(kind, local, value);
        muteRequestPending = true;
        RefreshInteractable();
        void Done(bool reported)
        {
            // The server's reported value wins over the requested one and is written to the field,
            // the group info, the local preferences and the toggle, so that all four agree before
            // listeners hear of it.
            muteRequestPending = false;
            conversationMuted = reported;
            if (groupInfo != null) groupInfo.Muted = reported;
            LocalConversationNotificationPreferences.Instance.SetMuted(kind, local, reported);
            muteNotificationsToggle?.SetIsOnWithoutNotify(reported);
            RefreshInteractable();
            NotificationMuteChanged?.Invoke(kind, local, reported);
        }
        void Failed(int code, string _)
        {
            muteRequestPending = false;
            conversationMuted = previous;
            LocalConversationNotificationPreferences.Instance.SetMuted(kind, local, previous);
            muteNotificationsToggle?.SetIsOnWithoutNotify(previous);
            RefreshInteractable();
            switch (code)
            {
                case 1001: TipsManager.Show("免打扰参数错误"); break;
                // The conversation no longer exists on the server, so a failed mute ends like a
                // deletion or an exit: the panel closes and listeners are told to drop the chat.
                case 1404:
                    TipsManager.Show("会话不存在");
                    Hide(true, false);
                    if (kind == ChatConversationKind.FriendDirect) FriendDeleted?.Invoke(friendDirectUid);
                    else GroupExited?.Invoke(server, false);
                    break;
                case 1401: ExpireLogin(); break;
                default: TipsManager.Show("免打扰设置失败，请稍后重试"); break;
            }
        }
        if (kind == ChatConversationKind.FriendDirect) client.SetDmMuted(server, value, Done, Failed);
        else client.SetGroupMuted(server, value, Done, Failed);
    }

    static void ExpireLogin()
    {
        TipsManager.Show(LoginExpiredTip);
        GameManager.Instance?.ReturnToLoginAfterAuthenticationExpired();
    }

    // ---- leaving or dissolving ----

    public void OpenLeaveConfirmation()
    {
        if (isBusy || groupInfo == null) return;
        OpenConfirmation(groupInfo.IsOwner ? ConfirmAction.DissolveGroup : ConfirmAction.LeaveGroup);
    }

    void LeaveConfirmed(bool dissolve)
    {
        var client = managementClient;
        long groupId = activeGroupId;
        if (client == null || groupId < 1) return;
        // LeaveGroup takes only a success callback here, so the failure text is handed over in
        // advance with the operation.
        BeginOperation(dissolve ? "解散群聊成功" : "退出群聊成功", dissolve ? "解散群聊失败" : "退出群聊失败");
        client.LeaveGroup(groupId, dissolved =>
        {
            EndOperation();
            confirmAction = ConfirmAction.None;
            isBusy = false;
            RefreshInteractable();
            // The server's flag decides which tip, not the row that was tapped.
            TipsManager.Show(dissolved ? "解散群聊成功" : "退出群聊成功");
            Hide(true, false);
            GroupExited?.Invoke(groupId, dissolved);
        });
    }

    // ---- deleting the friend ----

    public void OpenDeleteFriendConfirmation()
    {
        if (isBusy || conversationKind != ChatConversationKind.FriendDirect || friendDirectUid <= 0 || managementClient == null) return;
        OpenConfirmation(ConfirmAction.DeleteFriend);
    }

    void DeleteFriendConfirmed()
    {
        var client = managementClient;
        long uid = friendDirectUid;
        if (conversationKind != ChatConversationKind.FriendDirect || uid <= 0 || client == null) return;
        confirmAction = ConfirmAction.None;
        SetBusy(true);
        client.DeleteFriend(uid, () => FinishDeletion(uid, "删除好友成功"), (code, _) =>
        {
            isBusy = false;
            RefreshInteractable();
            switch (code)
            {
                case 1001: TipsManager.Show("好友参数错误"); break;
                // A friend unknown to the server counts as deleted: the same local cleanup runs as
                // after a success, only with another message.
                case 1404: FinishDeletion(uid, "用户不存在，已从本地好友列表移除"); break;
                case 1401: ExpireLogin(); break;
                default: TipsManager.Show("删除好友失败，请稍后重试"); break;
            }
        });
    }

    void FinishDeletion(long uid, string message)
    {
        // The mute flag and the unread count of this friend are cleared before FriendDeleted is
        // raised, so its listeners already find the local state cleaned up. A blank message only
        // skips the tip.
        LocalConversationNotificationPreferences.Instance.SetMuted(ChatConversationKind.FriendDirect, uid, false);
        ChatUnreadState.Instance.MarkConversationRead(ChatConversationKind.FriendDirect, uid);
        isBusy = false;
        RefreshInteractable();
        if (!string.IsNullOrWhiteSpace(message)) TipsManager.Show(message);
        Hide(true, false);
        FriendDeleted?.Invoke(uid);
    }
}

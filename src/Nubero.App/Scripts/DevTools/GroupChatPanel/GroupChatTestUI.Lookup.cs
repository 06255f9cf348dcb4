using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The panel's controls that the scene left unbound, found by the names of the panel's rows.</summary>
public partial class GroupChatTestUI
{
    const string UidPlaceholder = "Not loaded";
    const float CopyButtonWidth = 96f;
    const float CopyButtonHeight = 39.584f;

    /// <summary>Fills every unbound control from the row of its name below the panel root; bound ones stay.</summary>
    void FindUnboundControls(Transform root)
    {
        var profileRow = FindRow(root, "ProfileRow");
        if (profileRow != null)
        {
            uidText ??= FindUidLabel(profileRow);
            copyUidButton ??= MakeCopyUidButton(profileRow);
        }

        LookUpCreateGroupFields(root);

        var friendRow = FindRow(root, "FriendRow");
        if (friendRow != null)
        {
            var fields = friendRow.GetComponentsInChildren<InputField>(true);
            friendUidInput ??= At(fields, 0);
            friendGreetingInput ??= At(fields, 1);
        }

        var requestRow = FindRow(root, "FriendRequestRow");
        if (requestRow != null)
        {
            var fields = requestRow.GetComponentsInChildren<InputField>(true);
            friendRequestIdInput ??= At(fields, 0);
            friendRequestStatusInput ??= At(fields, 1);
            var buttons = requestRow.GetComponentsInChildren<Button>(true);
            listReceivedFriendRequestsButton ??= At(buttons, 0);
            listSentFriendRequestsButton ??= At(buttons, 1);
            listFriendsButton ??= At(buttons, 2);
            acceptFriendRequestButton ??= At(buttons, 3);
            rejectFriendRequestButton ??= At(buttons, 4);
        }
        else Debug.LogWarning(LogPrefix + "未找到 FriendRequestRow，好友申请的输入框和按钮需在场景里绑定。");

        var logRow = FindRow(root, "Log");
        if (logRow != null)
        {
            logScroll ??= logRow.GetComponentInChildren<ScrollRect>(true);
            if (logText == null && logScroll != null && logScroll.content != null) logText = logScroll.content.GetComponentInChildren<RichText>(true);
        }

        if (groupListContent == null)
            groupListContent = FindRow(root, "GroupListContent") as RectTransform ?? GroupChatTestUITemplate.RowContainer(root);
    }

    /// <summary>
    /// The create-group fields from the row "GroupCreateRow" (name, AI ids, friend uids, in order), warning when the
    /// name or the ids field is missing; a blank ids field gets the two mascots' ids.
    /// </summary>
    void LookUpCreateGroupFields(Transform root)
    {
        var createRow = FindRow(root, "GroupCreateRow");
        if (createRow != null)
        {
            var fields = createRow.GetComponentsInChildren<InputField>(true);
            groupNameInput ??= At(fields, 0);
            characterIdsInput ??= At(fields, 1);
            friendUidsInput ??= At(fields, 2);
        }
        if (groupNameInput == null || characterIdsInput == null) Debug.LogWarning(LogPrefix + "未找到创建群聊的输入框（群名 / AI 角色）。");
        if (characterIdsInput != null && string.IsNullOrWhiteSpace(characterIdsInput.text)) characterIdsInput.text = DefaultAiCharacterIds;
    }

    static T? At<T>(T[] items, int index) where T : class => index < items.Length ? items[index] : null;

    /// <summary>Depth first below the root: a match wins over its own descendants, and the root itself is not a match.</summary>
    static Transform? FindRow(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.name == name) return child;
            var below = FindRow(child, name);
            if (below != null) return below;
        }
        return null;
    }

    /// <summary>The label that still reads "Not loaded", else the first that is neither the "UID" caption nor part of a button.</summary>
    static RichText? FindUidLabel(Transform row)
    {
        var labels = row.GetComponentsInChildren<RichText>(true);
        return labels.FirstOrDefault(l => l.text == UidPlaceholder)
            ?? labels.FirstOrDefault(l => l.text != "UID" && l.GetComponent<Button>() == null);
    }

    /// <summary>A copy of the load-profile button without its hooks, else a new green button; captioned "复制".</summary>
    Button MakeCopyUidButton(Transform row)
    {
        if (loadProfileButton != null)
        {
            var copy = EngineObject.Instantiate(loadProfileButton.gameObject, row, false);
            copy.name = "CopyUidButton";
            var button = copy.GetComponent<Button>()!;
            button.onClick.RemoveAllListeners();
            (copy.GetComponent<LayoutElement>() ?? copy.AddComponent<LayoutElement>()).preferredWidth = CopyButtonWidth;
            var caption = copy.GetComponentInChildren<RichText>(true);
            if (caption != null) caption.text = "复制";
            return button;
        }
        var rt = UIStyle.Rect("CopyUidButton", row, new Vector2(CopyButtonWidth, CopyButtonHeight));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(124f / 255f, 184f / 255f, 137f / 255f, 1f);
        var made = rt.gameObject.AddComponent<Button>();
        made.targetGraphic = image;
        var label = UIStyle.Label("Text", rt, "复制", 16f, Color.white, new Vector2(CopyButtonWidth, CopyButtonHeight));
        UIStyle.Stretch(label.rectTransform);
        return made;
    }
}

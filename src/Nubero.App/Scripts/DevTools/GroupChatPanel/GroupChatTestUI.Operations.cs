/*
 * Turns clicks on the panel's controls into calls on the shared _client. Methods that need an id
 * run its field through TryPositive first, and a bad value ends the click with a status message.
 * Results don't come back here: the client raises events, and the handlers attached in
 * RebuildClient write them to the log, status line and group list. Before initialization and after
 * OnDestroy _client is null, so the calls are skipped.
 */
using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>The panel's buttons: input checks first (a failure sets the status and sends nothing), then one client call.</summary>
public partial class GroupChatTestUI
{
    bool TryPositive(InputField? field, string invalidText, out long value)
    {
        // A null field counts as blank. " 42 " gives 42, while "0", "-3", "abc" and a number too
        // big for long all end in the status message.
        if (long.TryParse((field?.text ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0) return true;
        SetStatus(invalidText);
        return false;
    }

    bool TryGroupId(out long id) => TryPositive(groupIdInput, "GroupId 无效", out id);

    public void LoadProfile() => _client?.LoadProfile();

    public void ListGroups() => _client?.ListGroups();

    public void LoadHistory()
    {
        if (TryGroupId(out long id)) _client?.LoadHistory(id, 30, null, 0, false);
    }

    public void ConnectEvents()
    {
        if (TryGroupId(out long id)) _client?.ConnectGroupEvents(id);
    }

    public void DisconnectEvents() => _client?.DisconnectGroupEvents();

    public void MarkRead()
    {
        // Sends the highest message id seen so far, which is 0 until a message arrives or after
        // ClearLog.
        if (TryGroupId(out long id)) _client?.MarkRead(id, _latestMessageId);
    }

    public void SendMessage()
    {
        if (!TryGroupId(out long id)) return;
        var text = (messageInput?.text ?? "").Trim();
        if (_client == null) return;
        _client.SendMessage(id, text, null, null, null);
        if (text.Length > 0 && messageInput != null) messageInput.text = "";
    }

    public void CreateGroup()
    {
        // Must run before the fields are read: it also refills a blank AI ids field with "1,2".
        if (panelRoot != null) LookUpCreateGroupFields(panelRoot.transform);
        var name = (groupNameInput?.text ?? "").Trim();
        if (name.Length == 0)
        {
            SetStatus("群名不能为空");
            return;
        }
        _client?.CreateGroup(name, ToLongArray(characterIdsInput?.text), ToLongArray(friendUidsInput?.text));
        StartCoroutine(ListGroupsLater());
    }

    IEnumerator ListGroupsLater()
    {
        yield return new WaitForSeconds(0.5f);
        // _client is read after the wait, so a client rebuilt by SaveConfig meanwhile gets the
        // call.
        _client?.ListGroups();
    }

    public void SearchFriend()
    {
        if (TryPositive(friendUidInput, "好友 UID 无效", out long uid)) _client?.SearchFriend(uid);
    }

    public void RequestFriend()
    {
        if (TryPositive(friendUidInput, "好友 UID 无效", out long uid)) _client?.RequestFriend(uid, friendGreetingInput?.text ?? "");
    }

    /// <summary>The status filter: trimmed; "ALL" in any case means none.</summary>
    public static string StatusFilter(string? text)
    {
        var t = (text ?? "").Trim();
        // " all " and blank both give "", while "PENDING" passes unchanged.
        return string.Equals(t, "ALL", StringComparison.OrdinalIgnoreCase) ? "" : t;
    }

    public void ListReceivedFriendRequests() => _client?.ListReceivedFriendRequests(StatusFilter(friendRequestStatusInput?.text));

    public void ListSentFriendRequests() => _client?.ListSentFriendRequests(StatusFilter(friendRequestStatusInput?.text));

    public void ListFriends() => _client?.ListFriends();

    public void AcceptFriendRequest()
    {
        if (TryPositive(friendRequestIdInput, "好友申请 ID 无效", out long id)) _client?.AcceptFriendRequest(id);
    }

    public void RejectFriendRequest()
    {
        if (TryPositive(friendRequestIdInput, "好友申请 ID 无效", out long id)) _client?.RejectFriendRequest(id);
    }

    public void CopyUid()
    {
        long uid = UserSessionStorage.GetUid();
        if (uid < 1)
        {
            SetStatus("UID 未获取");
            return;
        }
        var text = uid.ToString(CultureInfo.InvariantCulture);
        EditableText.defaultClipboard.SetText(text);
        SetStatus("已复制 UID: " + text);
    }

    public void UnlockCharacter1() => _client?.UnlockCharacter(1);

    public void UnlockCharacter2() => _client?.UnlockCharacter(2);
}

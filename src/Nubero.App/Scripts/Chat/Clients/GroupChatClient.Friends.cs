/*
 * Sends the profile, friend, friend request and character calls of the chat client. Each method
 * checks or normalizes its arguments, builds a path and perhaps a JSON body, and hands
 * SendJsonRequest a handler that parses the reply. The handler then raises a client event, runs
 * the caller's callback, or both, so results arrive later and nothing is returned. Accepting or
 * rejecting a friend request also reloads the lists it affects. Calls marked quiet are those whose
 * outcome goes mainly to the caller's callbacks.
 */
using System.Text.Json.Nodes;
using Chat;

// The profile, friends and friend requests, characters and character friendships.
public sealed partial class GroupChatClient
{
    public const string DefaultFriendGreeting = "你好，加个好友吧";

    /// <summary>
    /// Gives an empty string for a blank value, so the parameter is left out entirely. The result
    /// starts with "?", so it can only be the first parameter of a path: status " PENDING " gives
    /// "?status=PENDING". The key is not escaped and must already be fit for a URL.
    /// </summary>
    static string Query(string key, string? value)
        => string.IsNullOrWhiteSpace(value) ? "" : "?" + key + "=" + Uri.EscapeDataString(value.Trim());

    public void LoadProfile()
    {
        SendJsonRequest("GET", "/api/users/profile", null, value =>
        {
            // Logged ahead of RequireValue, so the reply is on record even when reading it goes no
            // further.
            Debug.Log(LogPrefix + "/api/users/profile raw=" + (value == null ? "<null>" : Compact(value)));
            Debug.Log(LogPrefix + "/api/users/profile parsed rootUid=" + value.GetLong("uid") + " nestedDataUid=" + value.Get("data").GetLong("uid")
                + " rootId=" + value.GetLong("id"));
            var obj = RequireValue(value);
            long uid = obj.GetLong("uid");
            // The id field stands in when uid is missing or below 1: uid 0 with id 42 gives Uid
            // 42.
            var profile = new UserProfile
            {
                Uid = uid >= 1 ? uid : obj.GetLong("id"),
                Nickname = obj.GetString("nickname"),
                AvatarUrl = obj.GetString("avatar_url"),
            };
            // A profile without a usable uid must not overwrite the stored one. The event below is
            // raised all the same, so listeners have to check Uid themselves.
            if (profile.Uid < 1) Debug.LogWarning(LogPrefix + "服务端返回 uid=0，跳过覆盖本地 UID");
            else SocialCoreServices.StoreProfile(profile.Uid, profile.Nickname);
            OnProfileLoaded?.Invoke(profile);
            Status(profile.Uid >= 1 ? F("UID: {0}", profile.Uid) : "服务器未返回有效 UID");
        });
    }

    public void SearchFriend(long uid)
    {
        if (uid < 1) { Error("好友 UID 无效"); return; }
        SendJsonRequest("GET", "/api/friend/search?uid=" + uid, null, value =>
        {
            var result = ParseFriendSearchResult(value);
            OnFriendSearchResult?.Invoke(result);
            Log("UID 搜索结果\n" + Indented(value));
            Status("搜索完成");
        });
    }

    /// <summary>
    /// An invalid uid is reported through Error and nothing is sent. A blank greeting is replaced
    /// by DefaultFriendGreeting, any other is trimmed.
    /// </summary>
    public void RequestFriend(long uid, string? greeting)
    {
        if (uid < 1) { Error("好友 UID 无效"); return; }
        string text = string.IsNullOrWhiteSpace(greeting) ? DefaultFriendGreeting : greeting.Trim();
        var body = new JsonObject { ["uid"] = uid, ["greeting"] = text };
        SendJsonRequest("POST", "/api/friend/requests", Compact(body), value =>
        {
            var request = ParseFriendRequest(value);
            GameAnalyticsTracker.Design("friend:request_send", 0, null);
            OnFriendRequestSent?.Invoke(request);
            Log("好友申请结果\n" + Indented(value));
            Status("好友申请完成");
        });
    }

    /// <summary>Lists received requests, then completes them with the second mascot's request (a second event).</summary>
    public void ListReceivedFriendRequests(string? status)
    {
        SendJsonRequest("GET", "/api/friend/requests" + Query("status", status), null, value =>
        {
            var requests = ParseFriendRequests(value);
            OnReceivedFriendRequestsLoaded?.Invoke(requests);
            // The second event depends on this follow-up request. If it fails, listeners keep the
            // first list, so they must treat each event as a full replacement; appending would
            // show the received requests twice.
            LoadCharacterFriendStatus(SecondMascotCharacterId, characterStatus =>
            {
                // Works on a copy, because the first list has already been handed to listeners and
                // is still used for the log lines below.
                var completed = new List<FriendRequestInfo>(requests);
                AppendCharacterFriendRequestIfVisible(completed, characterStatus);
                OnReceivedFriendRequestsLoaded?.Invoke(completed);
            });
            Log("收到的好友申请 status=" + (status ?? "") + " count=" + requests.Count + " ids=" + JoinIds(requests.Select(r => r.Id)));
            Log("收到的好友申请\n" + Indented(value));
            Status("收到的好友申请已加载");
        });
    }

    public void ListSentFriendRequests(string? status)
    {
        SendJsonRequest("GET", "/api/friend/requests/sent" + Query("status", status), null, value =>
        {
            var requests = ParseFriendRequests(value);
            OnSentFriendRequestsLoaded?.Invoke(requests);
            Log("发出的好友申请 count=" + requests.Count + " ids=" + JoinIds(requests.Select(r => r.Id)));
            Status("发出的好友申请已加载");
        });
    }

    public void ListFriends() => LoadFriends(null);

    /// <summary>
    /// Listeners of the event run before the caller's callback, and both get the same list
    /// instance, so a change made by one is seen by the other.
    /// </summary>
    public void LoadFriends(Action<List<FriendInfo>>? onLoaded)
    {
        SendJsonRequest("GET", "/api/friend/list", null, value =>
        {
            var friends = ParseFriends(value);
            OnFriendsLoaded?.Invoke(friends);
            onLoaded?.Invoke(friends);
            Log("好友列表 count=" + friends.Count + " uids=" + JoinIds(friends.Select(f => f.Uid)));
            Status("好友列表已加载");
        });
    }

    public void DeleteFriend(long uid, Action? onCompleted, Action<int, string>? onFailed)
    {
        // Reported to the caller's onFailed with code 1001 instead of through Error, so a screen
        // handles a bad uid and a server refusal in one place.
        if (uid < 1)
        {
            onFailed?.Invoke(1001, "好友 UID 无效");
            return;
        }
        // No event is raised and the friend list is not reloaded; the caller refreshes its view in
        // onCompleted. On failure the business code is extracted from the error text, and both are
        // passed on.
        SendJsonRequest("DELETE", F("/api/friend/{0}", uid), null, _ =>
        {
            GameAnalyticsTracker.Design("friend:remove", 0, null);
            Status("好友已删除");
            onCompleted?.Invoke();
        }, quiet: true, onFailed: text => onFailed?.Invoke(ExtractBusinessErrorCode(text), text));
    }

    public void AcceptFriendRequest(long requestId)
    {
        if (requestId < 1) { Error("好友申请 ID 无效"); return; }
        SendJsonRequest("POST", F("/api/friend/requests/{0}/accept", requestId), "{}", value =>
        {
            GameAnalyticsTracker.Design("friend:request_accept", 0, null);
            OnFriendRequestAccepted?.Invoke(requestId);
            Log("同意好友申请结果\n" + Indented(value));
            Status("已同意好友申请");
            // Reloaded only after the server has accepted: the request leaves the pending list and
            // the new friend has to appear in the friend list. The two requests are independent,
            // so their replies may come in either order.
            ListReceivedFriendRequests("PENDING");
            ListFriends();
        });
    }

    /// <summary>
    /// Follows the same path as accepting, but reloads just the pending requests, since a rejection
    /// adds no friend.
    /// </summary>
    public void RejectFriendRequest(long requestId)
    {
        if (requestId < 1) { Error("好友申请 ID 无效"); return; }
        SendJsonRequest("POST", F("/api/friend/requests/{0}/reject", requestId), "{}", value =>
        {
            GameAnalyticsTracker.Design("friend:request_reject", 0, null);
            OnFriendRequestRejected?.Invoke(requestId);
            Log("拒绝好友申请结果\n" + Indented(value));
            Status("已拒绝好友申请");
            ListReceivedFriendRequests("PENDING");
        });
    }

    // ---- characters ----

    public void UnlockCharacter(long characterId)
    {
        // The id is sent as given, with no range check. Success is only logged and shown as
        // status, so a caller that needs the new state has to load the characters again.
        var body = new JsonObject { ["character_id"] = characterId, ["set_current"] = false };
        SendJsonRequest("POST", "/api/user/characters/unlock", Compact(body), value =>
        {
            Log(F("解锁角色 {0}\n{1}", characterId, Indented(value)));
            Status(F("角色 {0} 已解锁", characterId));
        });
    }

    public void LoadCharacters(Action<List<UnlockedCharacterInfo>>? onLoaded) => LoadCharacters(null, onLoaded);

    /// <summary>
    /// OnCharactersLoaded is raised whatever the scope, and it does not carry the scope. A listener
    /// therefore also receives the filtered list when someone asks for unlocked characters or
    /// merely for their count.
    /// </summary>
    public void LoadCharacters(string? scope, Action<List<UnlockedCharacterInfo>>? onLoaded)
    {
        string path = "/api/user/characters" + Query("scope", scope);
        SendJsonRequest("GET", path, null, value =>
        {
            var list = ParseUnlockedCharacters(value);
            OnCharactersLoaded?.Invoke(list);
            onLoaded?.Invoke(list);
            Log(F("[Characters] path={0} count={1}", path, list.Count));
        }, quiet: true);
    }

    public void LoadUnlockedCharacters(Action<List<UnlockedCharacterInfo>>? onLoaded) => LoadCharacters("unlocked", onLoaded);

    /// <summary>
    /// Fetches and parses the whole unlocked list to count it; onLoaded is not called when the
    /// request fails.
    /// </summary>
    public void LoadUnlockedCharacterCount(Action<int>? onLoaded)
        => LoadCharacters("unlocked", list => onLoaded?.Invoke(list.Count));

    // ---- character friendship ----

    public void LoadCharacterFriendStatus(long characterId, Action<CharacterFriendStatusInfo>? onLoaded)
    {
        // An id below 1 leaves the parameter out, so the server decides which character it answers
        // for.
        string path = "/api/character-friend/status" + (characterId >= 1 ? "?character_id=" + characterId : "");
        SendJsonRequest("GET", path, null, value => onLoaded?.Invoke(ParseCharacterFriendStatus(value)), quiet: true);
    }

    public void AcceptCharacterFriend(long characterId, Action<CharacterFriendStatusInfo>? onLoaded, Action<string>? onFailed)
        => DecideCharacterFriend("/api/character-friend/accept", characterId, onLoaded, onFailed);

    public void RejectCharacterFriend(long characterId, Action<CharacterFriendStatusInfo>? onLoaded, Action<string>? onFailed)
        => DecideCharacterFriend("/api/character-friend/reject", characterId, onLoaded, onFailed);

    /// <summary>
    /// Shared by accept and reject. Failure reaches the caller as plain error text, without the
    /// separate code that DeleteFriend supplies.
    /// </summary>
    void DecideCharacterFriend(string path, long characterId, Action<CharacterFriendStatusInfo>? onLoaded, Action<string>? onFailed)
    {
        var body = new JsonObject { ["character_id"] = characterId };
        SendJsonRequest("POST", path, Compact(body), value =>
        {
            // The analytics name is derived from the end of the path: ".../accept" counts as an
            // accept and any other path as a reject, so a further decision routed through here
            // needs its own case.
            GameAnalyticsTracker.Design(path.EndsWith("/accept", StringComparison.Ordinal) ? "charfriend:accept" : "charfriend:reject", 0, null);
            onLoaded?.Invoke(ParseCharacterFriendStatus(value));
        }, quiet: true, onFailed: onFailed);
    }
}

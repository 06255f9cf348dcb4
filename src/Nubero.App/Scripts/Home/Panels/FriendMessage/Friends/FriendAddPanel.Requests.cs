/*
 * Loads the received requests, shows them in pooled rows and carries out the accept and reject
 * clicks. LoadFriendRequests asks the client; the answer reaches HandleFriendRequestsLoaded, which
 * grows the pool, turns requests into plain values with FillFor and configures the rows. A click
 * brings back its row, whose uid text decides the route: a "character:" prefix leads to the
 * character calls with their own callbacks, other text to the plain calls answered through client
 * events. Without a backend client, loading and clicking just raise events. Rows that hold click
 * handlers are tracked in subscribedRequestItems, so repeated subscribing attaches them once.
 */
using System.Globalization;
using Chat;

/// <summary>
/// The received friend requests under the search: the row pool, one row per request (the second mascot's
/// request included), and accepting or rejecting a user's or the mascot's request.
/// </summary>
public partial class FriendAddPanel
{
    /// <summary>
    /// Marks a row's uid text as a character's: FillFor writes "character:7", and the click
    /// handlers read the 7 back through TryParseCharacterUid.
    /// </summary>
    public const string CharacterRequestUidPrefix = "character:";
    public const string DefaultRequestMessage = "请求添加你为好友";
    public const string MarraAcceptedTip = MarraFriendDecision.AcceptedTip;
    public const string RejectedTip = MarraFriendDecision.RejectedTip;
    public const string MarraAcceptEvent = MarraFriendDecision.AcceptEvent;

    /// <summary>
    /// False from the start of a load until rows are set or an answer arrives, which keeps the
    /// empty hint hidden while the outcome is unknown.
    /// </summary>
    bool friendRequestsLoaded;
    /// <summary>
    /// Number of leading rows that RefreshContent shows; the pool may hold more, which stay hidden
    /// for reuse.
    /// </summary>
    int friendRequestVisibleCount;
    /// <summary>
    /// Sender's uid of the latest plain accept, 0 when the row's uid is not a positive number. It
    /// bridges click and reply, since the reply brings just the request id.
    /// </summary>
    long pendingAcceptedInitiatorPeerUid;
    /// <summary>
    /// Kept apart from friendRequestItems so that rows replaced in that array can still be
    /// unhooked.
    /// </summary>
    readonly HashSet<FriendRequestItemView> subscribedRequestItems = new();

    public bool FriendRequestsLoaded => friendRequestsLoaded;
    public int FriendRequestVisibleCount => friendRequestVisibleCount;

    void UpdateEmptyHint() => noRequestRoot?.SetActive(friendRequestsLoaded && friendRequestVisibleCount < 1);

    public void LoadFriendRequests()
    {
        friendRequestsLoaded = false;
        UpdateEmptyHint();
        // With no client, an outside driver can answer these events by supplying rows through
        // SetFriendRequestItems, which marks the list as loaded.
        if (!useBackendClient)
        {
            FriendRequestsShown?.Invoke();
            onFriendRequestsShown.Invoke();
            return;
        }
        RequestFriendRequestList();
    }

    /// <summary>Asks for the received requests with the status filter (nothing without a client).</summary>
    void RequestFriendRequestList()
    {
        var client = EnsureBackendClient();
        if (client == null) return;
        Log("好友申请列表接口：GET /api/friend/requests?status=" + friendRequestStatus);
        client.ListReceivedFriendRequests(friendRequestStatus);
    }

    /// <summary>At least <paramref name="count"/> rows (clones of the first, named with "_" and the index); sets the visible count.</summary>
    public FriendRequestItemView[] EnsureFriendRequestItemCount(int count)
    {
        AutoBind();
        if (count < 1)
        {
            friendRequestVisibleCount = 0;
            foreach (var row in friendRequestItems) row?.SetVisible(false);
            return friendRequestItems;
        }
        friendRequestVisibleCount = count;
        // The pool does not shrink: with 5 rows and a count of 3 all 5 are returned, and
        // HandleFriendRequestsLoaded hides the last 2.
        if (friendRequestItems.Length >= count) return friendRequestItems;
        var template = friendRequestItems.FirstOrDefault(r => r != null)
            ?? (addFriendContent != null ? addFriendContent : panelRoot)?.GetComponentsInChildren<FriendRequestItemView>(true).FirstOrDefault();
        // With no row to clone the shorter pool is returned, so callers must go by the array's
        // length, not by count.
        if (template == null) return friendRequestItems;
        var pool = new FriendRequestItemView[count];
        Array.Copy(friendRequestItems, pool, friendRequestItems.Length);
        // With 1 row named "Row" and a count of 3 this adds "Row_1" and "Row_2".
        for (int i = friendRequestItems.Length; i < count; i++)
        {
            var go = EngineObject.Instantiate(template.gameObject, template.transform.parent, false);
            go.name = template.gameObject.name + "_" + i.ToString(CultureInfo.InvariantCulture);
            var view = go.GetComponent<FriendRequestItemView>() ?? go.AddComponent<FriendRequestItemView>();
            view.AutoBind();
            pool[i] = view;
        }
        SetFriendRequestItems(pool);
        return pool;
    }

    /// <summary>
    /// Takes the given rows as loaded and all visible, so null or an empty array brings up the
    /// empty hint. Old rows are unhooked before the new ones are subscribed.
    /// </summary>
    public void SetFriendRequestItems(FriendRequestItemView[]? rows)
    {
        UnsubscribeRequestItems();
        friendRequestItems = rows ?? [];
        friendRequestVisibleCount = friendRequestItems.Length;
        friendRequestsLoaded = true;
        foreach (var row in friendRequestItems) row?.AutoBind();
        SubscribeRequestItems();
        UpdateEmptyHint();
    }

    void SubscribeRequestItems()
    {
        foreach (var row in friendRequestItems)
        {
            // Add returns false for a row that is hooked already, so repeated calls do not attach
            // a second handler.
            if (row == null || !subscribedRequestItems.Add(row)) continue;
            row.AcceptClicked += HandleAcceptClicked;
            row.RejectClicked += HandleRejectClicked;
        }
    }

    void UnsubscribeRequestItems()
    {
        foreach (var row in subscribedRequestItems)
        {
            if (row == null) continue;
            row.AcceptClicked -= HandleAcceptClicked;
            row.RejectClicked -= HandleRejectClicked;
        }
        subscribedRequestItems.Clear();
    }

    void HandleFriendRequestsLoaded(List<FriendRequestInfo>? requests)
    {
        requests ??= new();
        Log("好友申请列表返回：count=" + requests.Count.ToString(CultureInfo.InvariantCulture));
        var pool = EnsureFriendRequestItemCount(requests.Count);
        // Walks the pool, not the list, so rows beyond the answer and rows of null entries get
        // hidden.
        for (int i = 0; i < pool.Length; i++)
        {
            var row = pool[i];
            if (row == null) continue;
            if (i >= requests.Count || requests[i] == null)
            {
                row.SetVisible(false);
                continue;
            }
            var fill = FillFor(requests[i]);
            row.Configure(fill.RequestId, fill.UidText, fill.Name, fill.Message, fill.State, fill.CharacterId > 0 ? ResolveCharacterAvatar(fill.CharacterId) : null);
            if (fill.AvatarUrl.Length > 0) row.SetAvatarUrl(fill.AvatarUrl);
            row.SetVisible(true);
            Log("好友申请头像：requestId=" + fill.RequestId.ToString(CultureInfo.InvariantCulture) + ", uid=" + fill.UidText + ", avatarUrl=" + (fill.AvatarUrl.Length == 0 ? "<empty>" : fill.AvatarUrl));
        }
        // Set here as well, because SetFriendRequestItems, which also sets it, is skipped when the
        // pool is already large enough.
        friendRequestsLoaded = true;
        friendRequestVisibleCount = requests.Count;
        UpdateEmptyHint();
    }

    public readonly record struct RequestRowFill(long RequestId, string UidText, string Name, string Message, FriendRequestItemView.RequestState State, long CharacterId, string AvatarUrl);

    /// <summary>What one request shows: the other party (From, else To), or for the mascot's request its character.</summary>
    public RequestRowFill FillFor(FriendRequestInfo request)
    {
        string message = string.IsNullOrWhiteSpace(request.Greeting) ? DefaultRequestMessage : request.Greeting;
        // A From without a uid of 1 or more falls through to To, which may be null too; the uid
        // text and name of a user's request then end up empty.
        var other = request.From is { Uid: >= 1 } from ? from : request.To;
        string avatar = ResolveAvatarUrl(other?.AvatarUrl);
        if (request.IsCharacterFriendRequest && request.CharacterId > 0)
        {
            string name = string.IsNullOrWhiteSpace(request.CharacterName) ? "Marra" : request.CharacterName.Trim();
            // A rejected character request is shown as Pending, so after a rejection and reload it
            // appears open again if the list still holds it; an accepted one stays Accepted.
            var state = ToRequestState(request.Status) == FriendRequestItemView.RequestState.Rejected ? FriendRequestItemView.RequestState.Pending : ToRequestState(request.Status);
            return new(request.Id, CharacterRequestUidPrefix + request.CharacterId.ToString(CultureInfo.InvariantCulture), name, message, state, request.CharacterId, avatar);
        }
        long uid = other?.Uid ?? 0;
        string uidText = uid > 0 ? uid.ToString(CultureInfo.InvariantCulture) : "";
        string display = !string.IsNullOrWhiteSpace(other?.Nickname) ? other!.Nickname : uid > 0 ? "UID " + uidText : "";
        return new(request.Id, uidText, display, message, ToRequestState(request.Status), 0, avatar);
    }

    /// <summary>
    /// Trims and ignores case: " approved " gives Accepted, while null and unknown words give
    /// Pending.
    /// </summary>
    public static FriendRequestItemView.RequestState ToRequestState(string? status) => (status ?? "").Trim().ToUpperInvariant() switch
    {
        "ACCEPTED" or "APPROVED" => FriendRequestItemView.RequestState.Accepted,
        "REJECTED" or "DECLINED" => FriendRequestItemView.RequestState.Rejected,
        _ => FriendRequestItemView.RequestState.Pending,
    };

    Sprite? ResolveCharacterAvatar(long characterId)
    {
        if (characterAvatarResolver == null) return null;
        // A throwing resolver costs this row its sprite but does not stop the rest of the list
        // from being filled.
        try { return characterAvatarResolver(characterId); }
        catch (Exception e)
        {
            Debug.LogError(Tag + "Resolve character friend avatar failed: " + e.Message);
            return null;
        }
    }

    static bool TryParseCharacterUid(string? uidText, out long characterId)
    {
        characterId = 0;
        if (uidText == null || !uidText.StartsWith(CharacterRequestUidPrefix, StringComparison.OrdinalIgnoreCase)) return false;
        // "character:7" gives 7; "character:0" gives false, as the id must be above 0.
        return TryParseUid(uidText[CharacterRequestUidPrefix.Length..], out characterId);
    }

    /// <summary>The failure text holds "code=1409" (any case): the two are friends already.</summary>
    static bool IsAlreadyFriends(string? failure) => (failure ?? "").Contains("code=1409", StringComparison.OrdinalIgnoreCase);

    void HandleAcceptClicked(FriendRequestItemView? row)
    {
        if (row == null) return;
        if (!useBackendClient)
        {
            AcceptFriendRequestRequested?.Invoke(row.RequestId);
            onAcceptFriendRequest.Invoke(row.RequestId);
            return;
        }
        var client = EnsureBackendClient();
        if (client == null) return;
        if (TryParseCharacterUid(row.Uid, out long characterId))
        {
            Log("Accept character friend request: POST /api/character-friend/accept character_id=" + characterId.ToString(CultureInfo.InvariantCulture));
            // The row shows Accepted before the answer is in; a failure puts it back to Pending,
            // except "already friends", which counts as accepted but without the tip.
            row.SetState(FriendRequestItemView.RequestState.Accepted);
            client.AcceptCharacterFriend(characterId, _ => CharacterAccepted(true), failure =>
            {
                if (IsAlreadyFriends(failure)) CharacterAccepted(false);
                else
                {
                    row.SetState(FriendRequestItemView.RequestState.Pending);
                    ShowFailureTip(failure);
                }
            });
            return;
        }
        pendingAcceptedInitiatorPeerUid = TryParseUid(row.Uid, out long peer) ? peer : 0;
        Log("同意好友申请接口：POST /api/friend/requests/" + row.RequestId.ToString(CultureInfo.InvariantCulture) + "/accept");
        client.AcceptFriendRequest(row.RequestId);
    }

    /// <summary>Counts her visit task, says so unless she was a friend already, lists the requests again and tells of the new friend.</summary>
    void CharacterAccepted(bool tip)
    {
        TaskEventReporter.ReportOnce(MarraAcceptEvent);
        if (tip) TipsManager.Show(MarraAcceptedTip);
        RequestFriendRequestList();
        FriendRequestAccepted?.Invoke(0);
    }

    void HandleFriendRequestAcceptedReply(long requestId)
    {
        Log("同意好友申请返回：requestId=" + requestId.ToString(CultureInfo.InvariantCulture));
        long peer = pendingAcceptedInitiatorPeerUid;
        // Cleared before the event, so a uid stored by a handler that starts another accept is not
        // wiped.
        pendingAcceptedInitiatorPeerUid = 0;
        FriendRequestAccepted?.Invoke(peer);
    }

    void HandleRejectClicked(FriendRequestItemView? row)
    {
        if (row == null) return;
        if (!useBackendClient)
        {
            RejectFriendRequestRequested?.Invoke(row.RequestId);
            onRejectFriendRequest.Invoke(row.RequestId);
            return;
        }
        var client = EnsureBackendClient();
        if (client == null) return;
        Log("拒绝好友申请接口：POST /api/friend/requests/" + row.RequestId.ToString(CultureInfo.InvariantCulture) + "/reject");
        if (TryParseCharacterUid(row.Uid, out long characterId))
        {
            Log("Reject character friend request: POST /api/character-friend/reject character_id=" + characterId.ToString(CultureInfo.InvariantCulture));
            row.SetState(FriendRequestItemView.RequestState.Rejected);
            client.RejectCharacterFriend(characterId, _ =>
            {
                MarraFriendDecision.Rejected();
                RequestFriendRequestList();
            }, failure =>
            {
                // A failure because the two are friends already settles the row as Accepted and
                // raises the event with 0, the value CharacterAccepted also passes; the visit task
                // is not reported on this path.
                if (IsAlreadyFriends(failure))
                {
                    row.SetState(FriendRequestItemView.RequestState.Accepted);
                    RequestFriendRequestList();
                    FriendRequestAccepted?.Invoke(0);
                }
                else
                {
                    row.SetState(FriendRequestItemView.RequestState.Pending);
                    ShowFailureTip(failure);
                }
            });
            return;
        }
        // The row keeps its state here and the reply is merely logged; neither step reloads the
        // list.
        client.RejectFriendRequest(row.RequestId);
    }

    void HandleFriendRequestRejectedReply(long requestId) => Log("拒绝好友申请返回：requestId=" + requestId.ToString(CultureInfo.InvariantCulture));

    void ShowFailureTip(string? failure)
    {
        string tip = ExtractBackendPopupMessage(failure);
        if (tip.Length > 0) TipsManager.Show(tip);
    }
}

/*
 * Tracks welcome messages on both sides of a new friendship. For the asking side a peer moves from
 * the pending set through the sending set to the sent set: HandleInitiatorFriendRequestSent adds
 * it, TrySendInitiatorWelcomeMessages sends once a friend list contains it, and
 * HandleInitiatorWelcomeSent records the success. For the accepting side
 * HandleFriendRequestAccepted refreshes the lists and starts a coroutine that fetches the chat's
 * latest message. Both sides end by caching the conversation and drawing the list again.
 * EnsureWelcomeStateForSession must run before the stored sets are used, as they belong to one
 * account.
 */
using System.Collections;
using System.Globalization;
using Chat;

/// <summary>
/// The welcome of a new friendship: the side that asked sends "我们已经是好友啦，快来聊聊吧~" once, as soon as the new
/// friend is in its friend list; the side that accepted polls the direct chat until that message shows.
/// The sets live in preferences per signed-in account, so one account never acts on another's requests.
/// </summary>
public partial class FriendMessagePanel
{
    /// <summary>
    /// Both the text that is sent and the text the poll looks for, so two clients with different
    /// wordings would not recognise each other's welcome.
    /// </summary>
    public const string FriendWelcomeMessage = "我们已经是好友啦，快来聊聊吧~";
    public const string InitiatorWelcomePendingKey = "friend_initiator_welcome_pending_uids";
    public const string InitiatorWelcomeSentKey = "friend_initiator_welcome_sent_uids";
    /// <summary>
    /// Twelve attempts have eleven pauses of 2 seconds between them, so a poll pauses for 22
    /// seconds in all, plus the time its fetches take.
    /// </summary>
    public const int WelcomePollAttempts = 12;
    public const float WelcomePollIntervalSeconds = 2f;

    /// <summary>
    /// Peers asked but not yet welcomed. Stored, so a request accepted after a restart still gets
    /// its message.
    /// </summary>
    readonly HashSet<long> initiatorWelcomePendingPeerUids = new();
    /// <summary>
    /// Peers already welcomed. Stored, and checked before tracking and before sending, so that a
    /// peer is not welcomed again.
    /// </summary>
    readonly HashSet<long> initiatorWelcomeSentPeerUids = new();
    /// <summary>
    /// Peers whose message is on its way. Kept in memory only; it stops a second friend list from
    /// sending again before the reply is in.
    /// </summary>
    readonly HashSet<long> initiatorWelcomeSendingPeerUids = new();
    /// <summary>
    /// Askers whose welcome is still awaited; the poll goes on only while its peer is in here.
    /// </summary>
    readonly HashSet<long> acceptedInitiatorWelcomePeerUids = new();
    Coroutine? welcomeFromInitiatorPollCoroutine;
    int welcomeFromInitiatorPollSerial;
    long welcomeFromInitiatorPollPeerUid;
    /// <summary>
    /// The account whose sets are loaded, used to build the preference keys; -1 until the first
    /// load.
    /// </summary>
    long welcomeStateUid = -1;

    public IReadOnlyCollection<long> InitiatorWelcomePendingPeerUids => initiatorWelcomePendingPeerUids;
    public IReadOnlyCollection<long> InitiatorWelcomeSentPeerUids => initiatorWelcomeSentPeerUids;
    public bool WelcomePollRunning => welcomeFromInitiatorPollCoroutine != null;

    /// <summary>The preference key of a set for one account; the bare key when no account is known.</summary>
    public static string WelcomeKeyFor(string key, long uid) => uid > 0 ? key + "_" + uid.ToString(CultureInfo.InvariantCulture) : key;

    /// <summary>Ascending, decimal, joined by "," without blanks; empty for an empty set.</summary>
    public static string FormatUidSet(IEnumerable<long> uids) => string.Join(",", uids.OrderBy(u => u).Select(u => u.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The positive numbers of a stored set; empty parts, blanks and anything else dropped.</summary>
    public static HashSet<long> ParseUidSet(string? stored)
    {
        var set = new HashSet<long>();
        // From "3, x,-4,,7" this keeps 3 and 7.
        foreach (var part in (stored ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (long.TryParse(part.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long uid) && uid > 0) set.Add(uid);
        return set;
    }

    /// <summary>Empties the sets and reads those of the signed-in account.</summary>
    public void LoadInitiatorWelcomeState()
    {
        // Needed first because UnionWith only adds: without it the former account's peers would
        // stay in the sets.
        ClearInitiatorWelcomeSets();
        welcomeStateUid = SafeRead(UserSessionStorage.GetUid);
        initiatorWelcomePendingPeerUids.UnionWith(ParseUidSet(PlayerPrefs.GetString(WelcomeKeyFor(InitiatorWelcomePendingKey, welcomeStateUid), "")));
        initiatorWelcomeSentPeerUids.UnionWith(ParseUidSet(PlayerPrefs.GetString(WelcomeKeyFor(InitiatorWelcomeSentKey, welcomeStateUid), "")));
    }

    /// <summary>
    /// Empties the pending, sent and sending sets in memory only: the preferences keep what they hold until the next
    /// write stores the sets as they are then.
    /// </summary>
    void ClearInitiatorWelcomeSets()
    {
        initiatorWelcomePendingPeerUids.Clear();
        initiatorWelcomeSentPeerUids.Clear();
        initiatorWelcomeSendingPeerUids.Clear();
    }

    /// <summary>Loads the sets again when another account has signed in since they were read.</summary>
    void EnsureWelcomeStateForSession()
    {
        if (SafeRead(UserSessionStorage.GetUid) != welcomeStateUid) LoadInitiatorWelcomeState();
    }

    /// <summary>
    /// Overwrites both stored sets of the account in welcomeStateUid, not of whoever is signed in
    /// now, so callers run EnsureWelcomeStateForSession before they change a set.
    /// </summary>
    void SaveInitiatorWelcomeState()
    {
        PlayerPrefs.SetString(WelcomeKeyFor(InitiatorWelcomePendingKey, welcomeStateUid), FormatUidSet(initiatorWelcomePendingPeerUids));
        PlayerPrefs.SetString(WelcomeKeyFor(InitiatorWelcomeSentKey, welcomeStateUid), FormatUidSet(initiatorWelcomeSentPeerUids));
        PlayerPrefs.Save();
    }

    public void HandleInitiatorFriendRequestSent(long peerUid)
    {
        EnsureWelcomeStateForSession();
        // A peer that was welcomed once is not tracked again, even when a new request goes out to
        // it.
        if (peerUid < 1 || initiatorWelcomeSentPeerUids.Contains(peerUid)) return;
        initiatorWelcomePendingPeerUids.Add(peerUid);
        SaveInitiatorWelcomeState();
        DebugLog("track initiator welcome pending peerUid=" + peerUid.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Being in the friend list is what shows that a pending request was accepted. Does nothing
    /// without friends or a backend client, and the peers then stay pending for a later list.
    /// </summary>
    public void TrySendInitiatorWelcomeMessages(List<FriendInfo>? friends)
    {
        if (friends == null || friends.Count == 0 || !useBackendClient) return;
        var client = EnsureBackendClient();
        if (client == null) return;
        EnsureWelcomeStateForSession();
        foreach (var friend in friends)
        {
            long uid = friend.Uid;
            // Add comes last because it also marks the peer as sending: only a peer that passed
            // the other checks may be marked, and false means a message is already on its way.
            if (uid <= 0 || !initiatorWelcomePendingPeerUids.Contains(uid) || initiatorWelcomeSentPeerUids.Contains(uid) || !initiatorWelcomeSendingPeerUids.Add(uid)) continue;
            DebugLog("send initiator welcome peerUid=" + uid.ToString(CultureInfo.InvariantCulture));
            // Copied now because the callback runs later, when the field may already hold another
            // account.
            long stateUid = welcomeStateUid;
            client.SendDmTextToPeer(uid, FriendWelcomeMessage, conversation => HandleInitiatorWelcomeSent(uid, stateUid, conversation));
        }
    }

    void HandleInitiatorWelcomeSent(long uid, long stateUid, DMConversationInfo? conversation)
    {
        // Done for failures too: a null conversation leaves the peer pending and unmarked, so the
        // next friend list tries again.
        initiatorWelcomeSendingPeerUids.Remove(uid);
        EnsureWelcomeStateForSession();
        // A reply that arrives after another account signed in belongs to sets that are no longer loaded.
        if (conversation == null || stateUid != welcomeStateUid) return;
        initiatorWelcomePendingPeerUids.Remove(uid);
        initiatorWelcomeSentPeerUids.Add(uid);
        // Stored before the list is touched, so the sent mark is kept whatever the drawing does.
        SaveInitiatorWelcomeState();
        CacheDmConversation(conversation);
        if (cachedFriends.Count > 0) RenderUnifiedMessageList();
        RequestDmConversations("InitiatorWelcomeSent");
    }

    /// <summary>
    /// The lists are refreshed for any uid, but only a positive one is awaited. It must enter the
    /// set before the poll starts, because the poll ends at once for a peer that isn't in it.
    /// </summary>
    public void HandleFriendRequestAccepted(long initiatorUid)
    {
        if (initiatorUid >= 1) acceptedInitiatorWelcomePeerUids.Add(initiatorUid);
        RequestFriendList("FriendRequestAccepted", FriendListTarget.MainPanel);
        RequestFriendRequests("FriendRequestAccepted");
        RequestCharacters("FriendRequestAccepted");
        RequestGroups("FriendRequestAccepted");
        RequestDmConversations("FriendRequestAccepted");
        if (initiatorUid >= 1) RequestWelcomeFromInitiatorPoll(initiatorUid);
    }

    /// <summary>
    /// Only one poll runs at a time: a new one stops the former and takes the next serial, by which
    /// a leftover loop sees that it is outdated.
    /// </summary>
    void RequestWelcomeFromInitiatorPoll(long uid)
    {
        if (uid <= 0 || !useBackendClient) return;
        StopWelcomeFromInitiatorPoll();
        welcomeFromInitiatorPollPeerUid = uid;
        int serial = ++welcomeFromInitiatorPollSerial;
        welcomeFromInitiatorPollCoroutine = StartCoroutine(PollWelcomeFromInitiatorCoroutine(uid, serial));
    }

    public void StopWelcomeFromInitiatorPoll()
    {
        if (welcomeFromInitiatorPollCoroutine == null) return;
        StopCoroutine(welcomeFromInitiatorPollCoroutine);
        welcomeFromInitiatorPollCoroutine = null;
        welcomeFromInitiatorPollPeerUid = 0;
    }

    /// <summary>
    /// Each attempt fetches the latest message, waits for the answer or the time limit, and tries
    /// to apply it. The poll ends when the welcome is found, the attempts are used up or a newer
    /// poll has begun.
    /// </summary>
    IEnumerator PollWelcomeFromInitiatorCoroutine(long uid, int serial)
    {
        var client = EnsureBackendClient();
        if (client == null)
        {
            welcomeFromInitiatorPollCoroutine = null;
            yield break;
        }
        for (int attempt = 1; attempt <= WelcomePollAttempts; attempt++)
        {
            if (serial != welcomeFromInitiatorPollSerial || !acceptedInitiatorWelcomePeerUids.Contains(uid)) break;
            // Declared inside the loop so that each attempt has its own: an answer that arrives
            // after its time limit can't pass for that of a later attempt.
            bool answered = false;
            DMConversationInfo? conversation = null;
            ChatMessage? message = null;
            client.FetchLatestDmMessageByPeer(uid, (c, m) =>
            {
                answered = true;
                conversation = c;
                message = m;
            });
            // Without a limit an unanswered fetch would hold the poll forever. When time runs out,
            // conversation and message are still null, so the attempt counts as not found.
            float deadline = Time.realtimeSinceStartup + requestTimeoutSeconds;
            while (!answered && Time.realtimeSinceStartup < deadline)
            {
                if (serial != welcomeFromInitiatorPollSerial)
                {
                    welcomeFromInitiatorPollCoroutine = null;
                    yield break;
                }
                yield return null;
            }
            if (TryApplyWelcomePreview(conversation, message))
            {
                acceptedInitiatorWelcomePeerUids.Remove(uid);
                break;
            }
            // No pause after the last attempt, since nothing follows it.
            if (attempt < WelcomePollAttempts) yield return new WaitForSeconds(WelcomePollIntervalSeconds);
        }
        welcomeFromInitiatorPollCoroutine = null;
    }

    /// <summary>
    /// Returns false, changing nothing, unless the fetched message is the welcome; true tells the
    /// poll to stop.
    /// </summary>
    bool TryApplyWelcomePreview(DMConversationInfo? conversation, ChatMessage? message)
    {
        if (conversation == null || message == null || !IsWelcomeMessagePreview(message)) return false;
        // The friend's row takes its preview and time from LastMessage of the cached conversation,
        // so this is set before caching and drawing.
        conversation.LastMessage = message;
        CacheDmConversation(conversation);
        if (cachedFriends.Count > 0) RenderUnifiedMessageList();
        return true;
    }

    /// <summary>
    /// Both texts go through the same normalisation, so differences that it removes don't prevent a
    /// match; what remains must be equal character by character.
    /// </summary>
    public static bool IsWelcomeMessagePreview(ChatMessage? message)
        => message != null && string.Equals(NormalizePreviewText(message.Content), NormalizePreviewText(FriendWelcomeMessage), StringComparison.Ordinal);
}

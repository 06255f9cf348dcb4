/// <summary>
/// Analytics of a chat visit (enter and session start, exit and session end with its length and message count)
/// and of each send, through the app's one analytics facade. Group chats count as "group", the two mascots'
/// chats as "tuvel" and "marra"; direct chats and other companions record nothing.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    bool analyticsChatActive;
    string analyticsChatCharacter = "";
    string analyticsChatType = "";
    float analyticsChatStartedAt;
    int analyticsChatSentCount;
    /// <summary>
    /// Meaningful only while pendingCompanionMessageLength is 0 or more; an empty value is reported
    /// as "text".
    /// </summary>
    string pendingCompanionMessageType = "";

    public string AnalyticsChatCharacter => analyticsChatCharacter;

    /// <summary>
    /// Null means no analytics name: BeginAnalyticsChatSession returns on it before touching any
    /// state.
    /// </summary>
    public static string? ResolveAnalyticsCharacter(long characterId) => characterId switch { 1 => "tuvel", 2 => "marra", _ => null };

    void BeginAnalyticsChatSession(string? character, string chatType)
    {
        // Beginning again for the character already in session changes nothing, so the start time
        // and sent count survive repeated calls.
        if (string.IsNullOrWhiteSpace(character) || (analyticsChatActive && string.Equals(analyticsChatCharacter, character, StringComparison.Ordinal))) return;
        analyticsChatActive = true;
        analyticsChatCharacter = character;
        analyticsChatType = chatType;
        analyticsChatStartedAt = Time.realtimeSinceStartup;
        analyticsChatSentCount = 0;
        var fields = new Dictionary<string, object?> { ["chat_type"] = chatType };
        GameAnalyticsTracker.Design("chat:enter:" + character, 0f, fields);
        GameAnalyticsTracker.Design("chat:session_start:" + character, 0f, fields);
    }

    /// <summary>
    /// Can be called with no session open: the events are skipped and the fields are just cleared
    /// again.
    /// </summary>
    void EndAnalyticsChatSession()
    {
        if (analyticsChatActive && analyticsChatCharacter.Length > 0)
        {
            // Measured from the start stamp and floored at 0: a start at 100 and an end at 160.5
            // report 60.5.
            float duration = Math.Max(0f, Time.realtimeSinceStartup - analyticsChatStartedAt);
            var fields = new Dictionary<string, object?> { ["chat_type"] = analyticsChatType, ["msg_count"] = analyticsChatSentCount };
            GameAnalyticsTracker.Design("chat:exit:" + analyticsChatCharacter, duration, fields);
            GameAnalyticsTracker.Design("chat:session_end:" + analyticsChatCharacter, duration, fields);
        }
        // Must follow the events above, which read these fields. The emptied character also makes
        // later send and failure reports return early.
        analyticsChatActive = false;
        analyticsChatCharacter = "";
        analyticsChatType = "";
        analyticsChatSentCount = 0;
    }

    /// <summary>
    /// The event's value is the text length; the running count goes out only at the session's end,
    /// as msg_count.
    /// </summary>
    void ReportMessageSent(int length, string messageType)
    {
        if (analyticsChatCharacter.Length == 0) return;
        analyticsChatSentCount++;
        GameAnalyticsTracker.Design("chat:msg_send:" + analyticsChatCharacter, length, new Dictionary<string, object?> { ["msg_type"] = messageType });
    }

    /// <summary>
    /// Leaves the sent count alone, so msg_count excludes failures.
    /// </summary>
    void ReportMessageFailed(string reason)
    {
        if (analyticsChatCharacter.Length == 0) return;
        GameAnalyticsTracker.Design("chat:msg_send_fail:" + reason + ":" + analyticsChatCharacter, 0f, new Dictionary<string, object?> { ["reason"] = reason });
    }

    /// <summary>
    /// Any attached image makes the type "image", while the length still counts only text: "hi"
    /// with one picture reports 2 and "image".
    /// </summary>
    void ReportChatMessageSent(PendingLocalSend pending)
        => ReportMessageSent(pending.Text.Length, pending.ImageDataUris.Count > 0 ? "image" : "text");

    void ReportChatMessageFailed(PendingLocalSend pending, string reason) => ReportMessageFailed(reason);

    /// <summary>A companion reply arrived: the request it answers counts once.</summary>
    void ReportPendingCompanionMessageSent()
    {
        // A negative length means no request is waiting; 0 is a real request with no text and is
        // still reported.
        if (pendingCompanionMessageLength < 0) return;
        ReportMessageSent(pendingCompanionMessageLength, pendingCompanionMessageType.Length > 0 ? pendingCompanionMessageType : "text");
        // Resetting to -1 makes a second reply, or a later failure, for the same request report
        // nothing.
        pendingCompanionMessageLength = -1;
        pendingCompanionMessageType = "";
    }

    /// <summary>
    /// Consumes the same pending request as the success path, so whichever outcome comes first is
    /// the one reported.
    /// </summary>
    void ReportPendingCompanionMessageFailed(string reason)
    {
        if (pendingCompanionMessageLength < 0) return;
        ReportMessageFailed(reason);
        pendingCompanionMessageLength = -1;
        pendingCompanionMessageType = "";
    }
}

/// <summary>
/// What the user hears when the second mascot's friend request is decided, wherever it was decided (the request
/// list or her card in her chat): accepted says "已添加Marra好友" and counts her visit task once; rejected says "已拒绝".
/// </summary>
public static class MarraFriendDecision
{
    public const string AcceptedTip = "已添加Marra好友";
    public const string RejectedTip = "已拒绝";
    public const string AcceptEvent = TaskEventCodes.MARRA_VISIT_ACCEPT;

    /// <summary>Shows the tip, then counts the accept task.</summary>
    public static void Accepted()
    {
        TipsManager.Show(AcceptedTip);
        TaskEventReporter.ReportOnce(AcceptEvent);
    }

    public static void Rejected() => TipsManager.Show(RejectedTip);
}

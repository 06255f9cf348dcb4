/// <summary>The shared analytics event ids: lower-case words joined by ":", category first.</summary>
public static class GameAnalyticsEventIds
{
    /// <summary>
    /// Each id has exactly two parts around one colon; underscores join words inside a part. As
    /// constants, the values are compiled into the assemblies that use them, so a changed id needs
    /// those rebuilt too.
    /// </summary>
    public const string AppStart = "app:start";
    public const string AppForeground = "app:foreground";
    public const string AppBackground = "app:background";
    public const string RegisterStart = "register:start";
    public const string RegisterSuccess = "register:success";
    public const string LoginSuccess = "login:success";
    public const string HomeView = "home:view";
    public const string ChatEnter = "chat:enter";
    public const string ChatMessageSend = "chat:msg_send";
    /// <summary>
    /// Begins with the whole of the sent id, so a prefix match on "chat:msg_send" catches failures
    /// too; compare complete ids.
    /// </summary>
    public const string ChatMessageSendFail = "chat:msg_send_fail";
    public const string ChatSessionStart = "chat:session_start";
    public const string ChatSessionEnd = "chat:session_end";
    public const string MapEnter = "map:enter";
    public const string MapPoiClick = "map:poi_click";
    public const string MapCheckinClick = "map:checkin_click";
    /// <summary>
    /// The outcomes have the category "checkin", while the click before them counts under "map"; a
    /// filter on "map:" leaves them out.
    /// </summary>
    public const string MapCheckinSuccess = "checkin:success";
    public const string MapCheckinFail = "checkin:fail";
    public const string StoryStart = "map_story:start";
    public const string StoryComplete = "map_story:complete";
    /// <summary>
    /// Its category is "story", not the "map_story" of start and complete, so following a story to
    /// its exit takes both.
    /// </summary>
    public const string StoryExit = "story:exit";
    public const string TaskShow = "task:show";
    public const string TaskClick = "task:click";
    public const string TaskStart = "task:start";
    public const string TaskComplete = "task:complete";
    public const string TaskRewardClaim = "task:reward_claim";
    public const string AffectionChange = "affection:change";
    public const string AffectionLevelUp = "affection:level_up";
    /// <summary>
    /// The three tool ids share the category "aitool".
    /// </summary>
    public const string ToolConfirm = "aitool:confirm";
    public const string ToolCancel = "aitool:cancel";
    public const string ToolReturnChat = "aitool:return_chat";
}

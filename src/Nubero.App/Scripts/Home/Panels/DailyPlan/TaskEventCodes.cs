/// <summary>The task event codes the features report.</summary>
public static class TaskEventCodes
{
    /// <summary>
    /// These strings are posted as event_code, and DailyTaskPanelView compares an acknowledged code
    /// with TaskItem.TaskCode by exact, case-sensitive match. Changing a value therefore changes
    /// both what is sent and which listed task triggers a reload.
    /// </summary>
    public const string VIEW_AI_REPLY = "VIEW_AI_REPLY";
    public const string VIEW_CHAT_HISTORY = "VIEW_CHAT_HISTORY";
    public const string OPEN_GROUP_CHAT = "OPEN_GROUP_CHAT";
    public const string OPEN_FRIEND_CHAT = "OPEN_FRIEND_CHAT";
    public const string OPEN_CHARACTER_CHAT = "OPEN_CHARACTER_CHAT";
    public const string MARRA_VISIT_ACCEPT = "MARRA_VISIT_ACCEPT";
    public const string OPEN_FRIEND_ENTRY = "OPEN_FRIEND_ENTRY";
    public const string ADD_SCHEDULE = "ADD_SCHEDULE";
    public const string OPEN_SCHEDULE = "OPEN_SCHEDULE";
    public const string VIEW_NEW_REWARD = "VIEW_NEW_REWARD";
    public const string VIEW_CHARACTER_STATUS = "VIEW_CHARACTER_STATUS";
    public const string OPEN_MESSAGE_LIST = "OPEN_MESSAGE_LIST";
    public const string OPEN_GAME_CENTER = "OPEN_GAME_CENTER";
    /// <summary>
    /// If this is counted while the centre's lists are still loading, the panel holds the code and
    /// reloads only if the loaded list still shows that task in progress.
    /// </summary>
    public const string OPEN_TASK_CENTER = "OPEN_TASK_CENTER";
    public const string OPEN_CITY_MAP = "OPEN_CITY_MAP";
    public const string OPEN_WAREHOUSE = "OPEN_WAREHOUSE";
    public const string VIEW_OWNED_PROP = "VIEW_OWNED_PROP";
    public const string VIEW_LIMITED_GAME = "VIEW_LIMITED_GAME";
    public const string VIEW_MAP_BUILDING = "VIEW_MAP_BUILDING";
    public const string VIEW_SPOT_DETAIL = "VIEW_SPOT_DETAIL";
}

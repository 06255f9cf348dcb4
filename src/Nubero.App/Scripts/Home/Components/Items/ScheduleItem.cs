/*
 * Holds a schedule row's texts and record values behind read-only properties, and pushes the
 * visible ones to the labels and marker objects it was given or finds by name among its
 * descendants. SetData fills the row and puts it back to the waiting, swiped-shut state.
 * SetBackendData only stores values, so it can run before or after SetData, while SetReminderEnded
 * has to come after it or its flag is cleared. Edit and delete reach the owner through the onEdit
 * and onDelete callbacks, which ClearActions drops.
 */
using Nubero.Engine.UI;

/// <summary>
/// One schedule row: what it shows (date, time, title, the waiting or ended marker), what it knows of the
/// record behind it, and the panel's edit and delete actions. It never talks to the backend.
/// </summary>
public class ScheduleItem : MonoBehaviour
{
    /// <summary>
    /// Each label is a pair of which either half will do: Write sets whichever exists, and
    /// ResolveReferences searches only when both are null.
    /// </summary>
    public RichText? dateText;
    public Text? legacyDateText;
    public RichText? timeText;
    public Text? legacyTimeText;
    public RichText? contentText;
    public Text? legacyContentText;
    public Button? deleteButton;
    public GameObject? waitForRemindImage;
    public GameObject? hasEndedImage;

    public Action? onEdit;
    public Action? onDelete;

    string scheduleDate = "", scheduleTime = "", scheduleContent = "", remindOptionText = "", repeatOptionText = "";
    bool reminderEnded;
    long scheduleId;
    string eventAtRaw = "", nextEventAtRaw = "", nextRemindAtRaw = "", repeatRuleRaw = "";
    int? remindOffsetMin;
    bool scheduleEnabled = true;
    bool deleteListenerAttached;

    public string ScheduleDate => scheduleDate;
    public string ScheduleTime => scheduleTime;
    public string ScheduleContent => scheduleContent;
    public string RemindOptionText => remindOptionText;
    public string RepeatOptionText => repeatOptionText;
    public bool ReminderEnded => reminderEnded;
    public long ScheduleId => scheduleId;
    public string EventAtRaw => eventAtRaw;
    public string NextEventAtRaw => nextEventAtRaw;
    public string NextRemindAtRaw => nextRemindAtRaw;
    public int? RemindOffsetMin => remindOffsetMin;
    public string RepeatRuleRaw => repeatRuleRaw;
    public bool Enabled => scheduleEnabled;
    public bool HasBackendId => scheduleId > 0;

    protected override void Awake()
    {
        ResolveReferences();
        // A row with a ScheduleSwipeItem gets no listener here, because that component listens on
        // its own delete button and one click could otherwise be reported twice. Removing before
        // adding keeps a single registration.
        if (deleteButton != null && GetComponent<ScheduleSwipeItem>() == null)
        {
            deleteButton.onClick.RemoveListener(InvokeDelete);
            deleteButton.onClick.AddListener(InvokeDelete);
            deleteListenerAttached = true;
        }
    }

    protected override void OnDestroy()
    {
        if (deleteListenerAttached && deleteButton != null) deleteButton.onClick.RemoveListener(InvokeDelete);
    }

    public void SetData(string date, string time, string content) => SetData(date, time, content, "", "");

    public void SetData(string date, string time, string content, string remindOption, string repeatOption)
    {
        scheduleDate = date;
        scheduleTime = time;
        scheduleContent = content;
        remindOptionText = remindOption;
        repeatOptionText = repeatOption;
        // A row reused after its reminder ended goes back to the waiting marker until
        // SetReminderEnded(true) is called again.
        reminderEnded = false;
        ResolveReferences();
        Write(dateText, legacyDateText, scheduleDate);
        Write(timeText, legacyTimeText, scheduleTime);
        Write(contentText, legacyContentText, scheduleContent);
        UpdateMarkers();
        // A reused row may still be swiped open or in mid-drag; this drops that state at once,
        // without animation.
        GetComponent<ScheduleSwipeItem>()?.ResetStateImmediate();
    }

    /// <summary>
    /// Null strings are stored as empty, so the raw getters never return null, while a null
    /// remindOffset stays null. An id of 0 or below leaves HasBackendId false. Nothing on screen
    /// changes here.
    /// </summary>
    public void SetBackendData(long id, string? eventAt, string? nextEventAt, string? nextRemindAt, int? remindOffset, string? repeatRule, bool isEnabled)
    {
        scheduleId = id;
        eventAtRaw = eventAt ?? "";
        nextEventAtRaw = nextEventAt ?? "";
        nextRemindAtRaw = nextRemindAt ?? "";
        remindOffsetMin = remindOffset;
        repeatRuleRaw = repeatRule ?? "";
        scheduleEnabled = isEnabled;
    }

    public void SetReminderEnded(bool ended)
    {
        reminderEnded = ended;
        ResolveReferences();
        UpdateMarkers();
    }

    public void MarkReminderEnded() => SetReminderEnded(true);

    /// <summary>
    /// Neither text has a label in this row, so storing them is enough and nothing is redrawn.
    /// </summary>
    public void SetReminderOptions(string remindOption, string repeatOption)
    {
        remindOptionText = remindOption;
        repeatOptionText = repeatOption;
    }

    public void InvokeEdit() => onEdit?.Invoke();

    public void InvokeDelete() => onDelete?.Invoke();

    public void ClearActions()
    {
        onEdit = null;
        onDelete = null;
    }

    void UpdateMarkers()
    {
        if (waitForRemindImage != null) waitForRemindImage.SetActive(!reminderEnded);
        if (hasEndedImage != null) hasEndedImage.SetActive(reminderEnded);
    }

    static void Write(RichText? rich, Text? plain, string text)
    {
        if (rich != null) rich.text = text;
        if (plain != null) plain.text = text;
    }

    /// <summary>
    /// Called from SetData and SetReminderEnded as well as Awake, so a row filled before its Awake
    /// still finds its labels. References already set are kept.
    /// </summary>
    void ResolveReferences()
    {
        if (dateText == null && legacyDateText == null) Label(out dateText, out legacyDateText, "DayText", "DateText");
        if (timeText == null && legacyTimeText == null) Label(out timeText, out legacyTimeText, "TimeText");
        if (contentText == null && legacyContentText == null) Label(out contentText, out legacyContentText, "RemindContentText", "ContentText", "NameText");
        if (deleteButton == null) deleteButton = GetComponentInChildren<Button>(true);
        if (waitForRemindImage == null) waitForRemindImage = FindDeep(transform, "WaitForRemindImage")?.gameObject;
        if (hasEndedImage == null) hasEndedImage = FindDeep(transform, "HasEndedImage")?.gameObject;
    }

    void Label(out RichText? rich, out Text? plain, params string[] names)
    {
        // A matching node that carries neither component leaves both halves null, so the next
        // ResolveReferences searches again.
        var node = FindDeep(transform, names);
        rich = node != null ? node.GetComponent<RichText>() : null;
        plain = node != null ? node.GetComponent<Text>() : null;
    }

    /// <summary>Depth first from the node itself, names compared ignoring case; the first match wins.</summary>
    public static Transform? FindDeep(Transform? root, params string[] names)
    {
        if (root == null) return null;
        // Every name is tried on a node before its children are visited, so tree order outranks
        // the order of the names: a NameText node that comes before a ContentText node is taken,
        // although it is listed last.
        foreach (var n in names)
            if (string.Equals(root.name, n, StringComparison.OrdinalIgnoreCase)) return root;
        for (int i = 0; i < root.childCount; i++)
        {
            var hit = FindDeep(root.GetChild(i), names);
            if (hit != null) return hit;
        }
        return null;
    }
}

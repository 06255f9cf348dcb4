/// <summary>Adds three local rows to the older schedule panel when its scene starts.</summary>
public class ScheduleTest : MonoBehaviour
{
    public ScheduleReminderPanel? schedulePanel;

    public static readonly (string date, string time, string content)[] Rows =
    {
        ("2025-10-22", "14:30", "团队会议讨论项目进度"),
        ("2025-10-23", "09:00", "客户演示Demo"),
        ("2025-10-25", "16:00", "代码评审"),
    };

    protected override void Start()
    {
        foreach (var (date, time, content) in Rows) schedulePanel!.AddScheduleItem(date, time, content);
    }
}

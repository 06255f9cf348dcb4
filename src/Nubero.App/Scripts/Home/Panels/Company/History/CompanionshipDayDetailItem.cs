using Nubero.Engine.UI;

/// <summary>
/// One row of a day's timeline: start time, kind and minutes (at least 1), joined to the next by a dashed line.
/// The day is a China day, so its times are China wall clock too: a title and the times under it read one clock.
/// </summary>
public class CompanionshipDayDetailItem : MonoBehaviour
{
    public RichText? timeText;
    public RichText? titleText;
    public RichText? durationText;
    public GameObject? workStudyVisual;
    public GameObject? restSleepVisual;
    public GameObject? timelineDashedLine;

    public static long FormatMinutes(long seconds) => Math.Max(1, seconds / 60);

    public void Bind(CompanionshipDayRecord record, bool hasNextRecord)
    {
        timelineDashedLine ??= transform.Find("TimelineDashedLine")?.gameObject;
        bool rest = record.mode == CompanionshipMode.RestSleep;
        if (timeText != null) timeText.text = record.startedAt.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        if (titleText != null) titleText.text = rest ? "陪我休息/睡觉" : "陪我工作/学习";
        if (durationText != null) durationText.text = FormatMinutes(record.durationSeconds) + "分钟";
        workStudyVisual?.SetActive(!rest);
        restSleepVisual?.SetActive(rest);
        timelineDashedLine?.SetActive(hasNextRecord);
    }
}

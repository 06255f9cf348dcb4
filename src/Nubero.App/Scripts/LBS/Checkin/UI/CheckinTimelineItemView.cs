using Nubero.Engine.UI;

/// <summary>One entry of the footprint timeline: the place's name, its address and the time (on the device's clock); entries take no taps.</summary>
public sealed class CheckinTimelineItemView : MonoBehaviour
{
    public const string MissingAddress = "地点信息暂缺";

    public RichText? spotNameText, addressText, timeText;
    public Button? rootButton;

    public void Bind(TimelineItem? item)
    {
        if (item == null) return;
        if (spotNameText != null) spotNameText.text = item.spot_name ?? "";
        if (addressText != null) addressText.text = string.IsNullOrWhiteSpace(item.address) ? MissingAddress : item.address;
        if (timeText != null) timeText.text = TimeText(item);
        if (rootButton != null)
        {
            rootButton.onClick.RemoveAllListeners();
            rootButton.interactable = false;
        }
    }

    /// <summary>The entry's time on the device's clock, read from its full server time; the short text as sent without one.</summary>
    public static string TimeText(TimelineItem item) =>
        item.timestamp is { } at && at.Contains(':') && ChatMessageTimeFormatter.TryParseBackendTime(at, out var time)
            ? time.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture)
            : item.time ?? "";
}

using Nubero.Engine.UI;

/// <summary>One entry of the footprint timeline: the place's name, its address and the time as the server gives it; entries take no taps.</summary>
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
        if (timeText != null) timeText.text = item.time ?? "";
        if (rootButton != null)
        {
            rootButton.onClick.RemoveAllListeners();
            rootButton.interactable = false;
        }
    }
}

using Nubero.Engine.UI;
/// <summary>One day cell of the diary's date strip and its parts (any may be missing).</summary>
public sealed class WeekDateCell
{
    public Button? Button;
    public DateTime Date;
    public RichText? WeekdayText;
    public RichText? DayNumberText;
    public Image? SelectedHighlight;
    public Image? DiaryMarker;
}

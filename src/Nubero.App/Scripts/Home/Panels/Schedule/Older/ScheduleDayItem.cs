/// <summary>One cell of the older schedule panel's month calendar; it behaves as the schedule sheet's cell.</summary>
public class ScheduleDayItem : SchedulePanelDayItem
{
}

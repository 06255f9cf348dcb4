/*
 * Shows the calendar popup and turns its button taps and date changes into events, while
 * AiDiaryDatePickerPresenter makes the decisions. The presenter calls BindCalendar on opening, and
 * on confirming calls CaptureSelectedDate before it reads SelectedDate. Button and calendar
 * listeners are removed again in OnDestroy.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The diary's own date picker popup: a month calendar where later days than today cannot be chosen.</summary>
public sealed class AiDiaryDatePickerPopupView : UIView
{
    public const string UIName = "AiDiaryDatePickerPopup";

    public Button? cancelButton, confirmButton;
    public CalendarMonthView? calendarView;
    /// <summary>
    /// Keeps a repeated BindCalendar from subscribing twice, which would raise DateChanged twice
    /// for one change.
    /// </summary>
    bool calendarEventBound;

    public event Action? CancelClicked;
    public event Action? ConfirmClicked;
    public event Action<DateTime>? DateChanged;

    /// <summary>
    /// Without a calendar the answer is today in China.
    /// </summary>
    public DateTime SelectedDate => calendarView != null ? calendarView.SelectedDate.Date : AiDiaryDateUtility.ChinaToday;

    protected override UIPresenter CreatePresenter() => new AiDiaryDatePickerPresenter(this);

    protected override void OnCreate()
    {
        cancelButton?.onClick.AddListener(RaiseCancel);
        confirmButton?.onClick.AddListener(RaiseConfirm);
    }

    protected override void OnDestroy()
    {
        cancelButton?.onClick.RemoveListener(RaiseCancel);
        confirmButton?.onClick.RemoveListener(RaiseConfirm);
        if (calendarEventBound && calendarView != null) calendarView.DateChanged -= RaiseDateChanged;
        calendarEventBound = false;
    }

    void RaiseCancel() => CancelClicked?.Invoke();

    void RaiseConfirm() => ConfirmClicked?.Invoke();
    void RaiseDateChanged(DateTime d) => DateChanged?.Invoke(d.Date);

    public void BindCalendar(DateTime initialDate, Func<DateTime, bool>? hasDiary, Func<DateTime, bool>? isSelectable)
    {
        if (calendarView == null) return;
        if (!calendarEventBound)
        {
            calendarView.DateChanged += RaiseDateChanged;
            calendarEventBound = true;
        }
        // Null leaves the early side unbounded. Bounds, predicates and colours are set before the
        // date, and Rebuild comes last so that it draws with all of them.
        calendarView.SetDateBounds(null, AiDiaryDateUtility.ChinaToday);
        calendarView.SetDateSelectablePredicate(isSelectable);
        calendarView.SetDateMarkerPredicate(hasDiary);
        calendarView.SetColors(new Color(111f / 255f, 78f / 255f, 49f / 255f, 1f), new Color(229f / 255f, 132f / 255f, 28f / 255f, 1f), Color.white);
        calendarView.SetDate(initialDate.Date);
        calendarView.Rebuild();
    }

    public void CaptureSelectedDate() => calendarView?.CaptureSelectedDateFromGrid();
}

/*
 * Links the calendar view's events to the callbacks of the current request. OnInitialize
 * subscribes once, OnOpen stores the request and shows it, and confirm or cancel ends it by
 * clearing currentArgs, which doubles as the sign that a request is open.
 */
using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>Shows one date request; forgets it before calling back, so a second press while closing does nothing.</summary>
public sealed class CommonCalendarDatePickerPresenter : UIPresenter
{
    CommonCalendarDatePickerUI? view;
    CalendarDatePickerArgs? currentArgs;
    DateTime selectedDate;

    public override void OnInitialize()
    {
        view = (CommonCalendarDatePickerUI)View;
        view.CancelClicked += HandleCancel;
        view.ConfirmClicked += HandleConfirm;
        view.DateChanged += HandleDateChanged;
        view.VisibleMonthChanged += HandleVisibleMonthChanged;
    }

    public override void Dispose()
    {
        // Mirrors OnInitialize handler for handler; one added there must be removed here.
        view!.CancelClicked -= HandleCancel;
        view.ConfirmClicked -= HandleConfirm;
        view.DateChanged -= HandleDateChanged;
        view.VisibleMonthChanged -= HandleVisibleMonthChanged;
    }

    public override void OnOpen(IUIArgs args)
    {
        // Arguments of another type, or null, give a picker on today's date that reports to
        // nobody.
        currentArgs = args as CalendarDatePickerArgs ?? new CalendarDatePickerArgs(DeviceClock.Today, null);
        selectedDate = currentArgs.InitialDate;
        view!.Show(currentArgs);
    }

    void HandleDateChanged(DateTime date)
    {
        selectedDate = date.Date;
        currentArgs?.DateChanged?.Invoke(selectedDate);
    }

    void HandleVisibleMonthChanged(DateTime month) => currentArgs?.VisibleMonthChanged?.Invoke(month.Date);

    void HandleConfirm()
    {
        // Makes the picker take over the grid's selection first, so that SelectedDate below
        // reflects it.
        view!.calendarPicker?.CalendarView?.CaptureSelectedDateFromGrid();
        selectedDate = view.SelectedDate;
        var request = currentArgs;
        if (request == null) return;
        currentArgs = null;
        // Closing comes before the callback, so a callback that opens another popup does so after
        // this close was requested.
        UIService.Close(CommonCalendarDatePickerUI.UIName);
        request.Confirmed?.Invoke(selectedDate);
    }

    void HandleCancel()
    {
        var request = currentArgs;
        if (request == null) return;
        currentArgs = null;
        UIService.Close(CommonCalendarDatePickerUI.UIName);
        request.Cancelled?.Invoke();
    }
}

/*
 * Holds the chosen day between opening and confirming the picker. OnInitialize subscribes to the
 * view's events, OnOpen takes the arguments and fills the calendar, and Dispose unsubscribes.
 * Confirming reads the day back from the view, passes it to the callback and closes the popup;
 * cancelling just closes it.
 */
using Nubero.UI;

/// <summary>The diary date picker's logic: days up to today in China, diary days marked, the chosen day handed back.</summary>
public sealed class AiDiaryDatePickerPresenter : UIPresenter
{
    readonly AiDiaryDatePickerPopupView view;
    readonly AiDiaryRepository repository = new();
    DateTime selectedDate;
    Action<DateTime>? onConfirmed;
    Func<DateTime, bool>? hasDiary;

    public AiDiaryDatePickerPresenter(AiDiaryDatePickerPopupView view) => this.view = view;

    public DateTime SelectedDate => selectedDate;

    /// <summary>
    /// Compares whole days, so a time late today is still allowed.
    /// </summary>
    public static bool IsDateAllowed(DateTime date) => date.Date <= AiDiaryDateUtility.ChinaToday;

    public override void OnInitialize()
    {
        view.CancelClicked += HandleCancel;
        view.ConfirmClicked += HandleConfirm;
        view.DateChanged += HandleDateChanged;
    }

    public override void OnOpen(IUIArgs args)
    {
        var today = AiDiaryDateUtility.ChinaToday;
        if (args is AiDiaryDatePickerArgs picker)
        {
            selectedDate = picker.InitialDate;
            onConfirmed = picker.OnConfirmed;
            // Without a marker rule from the caller, the repository decides which days are marked.
            hasDiary = picker.HasDiary ?? repository.HasDiary;
        }
        else
        {
            selectedDate = today;
            // Cleared so that no callback from an earlier opening can be called.
            onConfirmed = null;
            hasDiary = repository.HasDiary;
        }
        // A later start day is pulled back to today, the calendar's upper bound.
        if (selectedDate > today) selectedDate = today;
        view.BindCalendar(selectedDate, hasDiary, IsDateAllowed);
    }

    public override void Dispose()
    {
        view.CancelClicked -= HandleCancel;
        view.ConfirmClicked -= HandleConfirm;
        view.DateChanged -= HandleDateChanged;
    }

    void HandleDateChanged(DateTime date) => selectedDate = date.Date;

    void HandleConfirm()
    {
        // Capture must come first: SelectedDate then reports what the grid holds, replacing the
        // day remembered from DateChanged.
        view.CaptureSelectedDate();
        selectedDate = view.SelectedDate;
        onConfirmed?.Invoke(selectedDate);
        UIService.Close(AiDiaryDatePickerPopupView.UIName);
    }

    void HandleCancel() => UIService.Close(AiDiaryDatePickerPopupView.UIName);
}

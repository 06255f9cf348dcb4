/*
 * Turns simple calls into argument records and opens the popup registered under a matching name.
 * The confirm, picker, date and reward helpers all end in Open, which starts the asynchronous
 * opening and gives its task to CommonUIBridge.Run for failure logging. No state is kept here, and
 * results come back only through the callbacks inside the records.
 */
using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>
/// Opens the framework's common popups by name with their argument records, without waiting. A view that cannot
/// be opened is only logged; the request's callbacks never run.
/// </summary>
public static class CommonUIService
{
    public static void ShowTips(string message, float? yOverride = null) =>
        Open("CommonTipsUI", new TipsArgs(message, yOverride));

    /// <summary>
    /// Shares its popup with ShowConfirm; the false flag and null cancel callback mark the
    /// one-button form.
    /// </summary>
    public static void ShowSingle(string title, string content, Action? onConfirm = null, string confirmText = "") =>
        OpenConfirm(new ConfirmArgs(title, content, onConfirm, null, false, confirmText, ""));

    public static void ShowConfirm(string title, string content, Action? onConfirm, Action? onCancel = null, string confirmText = "", string cancelText = "") =>
        OpenConfirm(new ConfirmArgs(title, content, onConfirm, onCancel, true, confirmText, cancelText));

    public static void ShowSinglePicker(IReadOnlyList<string> options, string defaultValue, Action<string[]>? onConfirmed, Action? onCancelled = null) =>
        OpenPicker(PickerArgs.Single(options, defaultValue, onConfirmed, onCancelled));

    /// <summary>
    /// The separator picks the layout: for two lists CommonScrollPickerUI uses the two-column form
    /// when it is not empty, and the general form with the default "".
    /// </summary>
    public static void ShowDoublePicker(IReadOnlyList<string> first, IReadOnlyList<string> second, string firstDefault, string secondDefault,
        Action<string[]>? onConfirmed, Action? onCancelled = null, string separator = "") =>
        OpenPicker(PickerArgs.Double(first, second, firstDefault, secondDefault, onConfirmed, onCancelled, separator));

    public static void ShowTriplePicker(IReadOnlyList<string> first, IReadOnlyList<string> second, IReadOnlyList<string> third,
        string firstDefault, string secondDefault, string thirdDefault, Action<string[]>? onConfirmed, Action? onCancelled = null) =>
        OpenPicker(PickerArgs.Triple(first, second, third, firstDefault, secondDefault, thirdDefault, onConfirmed, onCancelled));

    /// <summary>
    /// Covers the common case. Colours and the callbacks for a changed date or month can only be
    /// given through the overload that takes the record.
    /// </summary>
    public static void ShowDatePicker(DateTime initialDate, Action<DateTime>? onConfirmed, Action? onCancelled = null,
        DateTime? minimumDate = null, DateTime? maximumDate = null, Func<DateTime, bool>? selectable = null,
        Func<DateTime, bool>? marker = null, Func<DateTime, Sprite?>? markerSprite = null) =>
        ShowDatePicker(new CalendarDatePickerArgs(initialDate, onConfirmed, onCancelled, minimumDate, maximumDate, selectable, marker, markerSprite));

    public static void ShowDatePicker(CalendarDatePickerArgs? args)
    {
        // Null still opens a picker, on today's date and with no callbacks, so the choice goes
        // nowhere.
        args ??= new CalendarDatePickerArgs(DeviceClock.Today, null);
        // The name must equal CommonCalendarDatePickerUI.UIName, under which the template is
        // registered.
        Open("CommonCalendarDatePickerUI", args);
    }

    public static void ShowRewards(RewardPopupRequest? request) => Open("CommonRewardPopupUI", new RewardArgs(request));

    /// <summary>
    /// Only builds the request from the task's rewards and balances; the display is the same as for
    /// ShowRewards.
    /// </summary>
    public static void ShowTaskRewards(IReadOnlyList<Reward?>? rewards, WalletBalancesResponse? balances = null, Action? onClosed = null) =>
        ShowRewards(RewardArgs.CreateTaskRequest(rewards, balances, onClosed));

    /// <summary>
    /// Returns before the popup need be visible, so code after the call must not rely on it being
    /// open.
    /// </summary>
    public static void Open(string key, IUIArgs args) => CommonUIBridge.Run(UIRuntime.Service.OpenAsync(key, args));

    static void OpenConfirm(ConfirmArgs args) => Open("CommonConfirmPopupUI", args);

    /// <summary>
    /// One, two and three lists share this view, which chooses its form from the arguments.
    /// </summary>
    static void OpenPicker(PickerArgs args) => Open("CommonScrollPickerUI", args);
}

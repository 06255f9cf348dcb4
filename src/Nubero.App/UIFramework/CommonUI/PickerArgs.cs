/*
 * Bundles the wheel columns, their starting values and the two callbacks of one picker request.
 * PickerPresenter hands it to the view and later invokes the callback that matches the user's
 * choice, after closing the picker.
 */
using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>A wheel picker request with one to three columns.</summary>
public sealed class PickerArgs : IUIArgs
{
    /// <summary>
    /// Options and defaults pair up by index, so defaults[1] belongs to the second column; the
    /// factories below build both arrays with equal length. A null separator becomes an empty
    /// string.
    /// </summary>
    public PickerArgs(IReadOnlyList<string>[] options, string[] defaults, Action<string[]>? confirmed, Action? cancelled, string? separator = "")
    {
        Options = options;
        Defaults = defaults;
        Confirmed = confirmed;
        Cancelled = cancelled;
        Separator = separator ?? "";
    }

    public IReadOnlyList<string>[] Options { get; }
    public string[] Defaults { get; }
    public Action<string[]>? Confirmed { get; }
    public Action? Cancelled { get; }
    public string Separator { get; }

    public static PickerArgs Single(IReadOnlyList<string> list, string defaultValue, Action<string[]>? confirmed, Action? cancelled) =>
        new(new[] { list }, new[] { defaultValue }, confirmed, cancelled);

    /// <summary>
    /// Of the three factories, this one alone takes a separator; the others leave it at the
    /// constructor's empty default.
    /// </summary>
    public static PickerArgs Double(IReadOnlyList<string> first, IReadOnlyList<string> second, string firstDefault, string secondDefault,
        Action<string[]>? confirmed, Action? cancelled, string? separator = "") =>
        new(new[] { first, second }, new[] { firstDefault, secondDefault }, confirmed, cancelled, separator);

    public static PickerArgs Triple(IReadOnlyList<string> first, IReadOnlyList<string> second, IReadOnlyList<string> third,
        string firstDefault, string secondDefault, string thirdDefault, Action<string[]>? confirmed, Action? cancelled) =>
        new(new[] { first, second, third }, new[] { firstDefault, secondDefault, thirdDefault }, confirmed, cancelled);
}

/*
 * Carries one confirm request to the popup as read-only values. The constructor turns null texts
 * into empty strings, so readers need no null check on them, while either callback may stay null
 * when the caller needs no answer.
 */
using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>A one- or two-button confirm popup request.</summary>
public sealed class ConfirmArgs : IUIArgs
{
    public ConfirmArgs(string? title, string? content, Action? confirm, Action? cancel, bool showCancel, string? confirmText = "", string? cancelText = "")
    {
        Title = title ?? "";
        Content = content ?? "";
        Confirm = confirm;
        Cancel = cancel;
        ShowCancel = showCancel;
        ConfirmText = confirmText ?? "";
        CancelText = cancelText ?? "";
    }

    public string Title { get; }
    public string Content { get; }
    public Action? Confirm { get; }
    public Action? Cancel { get; }
    public bool ShowCancel { get; }
    public string ConfirmText { get; }
    public string CancelText { get; }
}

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

    /// <summary>
    /// Ends a request that can no longer be shown or answered, so the caller's flow goes on: a two-button
    /// popup counts as cancelled, a one-button notice as acknowledged.
    /// </summary>
    internal void Abandon() => End(!ShowCancel);

    /// <summary>The request has had its answer; later answers are ignored.</summary>
    internal bool Ended { get; private set; }

    /// <summary>Gives the request its answer once: the confirm callback, or the cancel callback.</summary>
    internal void End(bool confirmed)
    {
        if (Ended) return;
        Ended = true;
        var callback = confirmed ? Confirm : Cancel;
        try { callback?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

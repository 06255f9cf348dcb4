using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>
/// Shows one confirm request at a time. A press closes the view first and then calls back, so the callback
/// may open the next popup at once; each request ends exactly once, also when a newer one replaces it or the
/// view closes before an answer.
/// </summary>
public sealed class ConfirmPresenter : UIPresenter
{
    CommonConfirmPopupUI? view;
    ConfirmArgs? current;
    bool closing;

    public override void OnInitialize() => view = View as CommonConfirmPopupUI;

    public override void OnOpen(IUIArgs args)
    {
        var next = args as ConfirmArgs ?? new ConfirmArgs("", "", null, null, false);
        var replaced = current;
        current = next;
        closing = false;
        if (replaced != null && !ReferenceEquals(replaced, next)) replaced.Abandon();
        bool shown = view != null && view.Show(next, () => Complete(next, true), () => Complete(next, false));
        if (!shown) UIService.Close(CommonConfirmPopupUI.UIName);
    }

    public override void OnClose()
    {
        var unanswered = current;
        current = null;
        closing = false;
        unanswered?.Abandon();
    }

    void Complete(ConfirmArgs record, bool confirmed)
    {
        if (record.Ended) return;
        if (ReferenceEquals(record, current))
        {
            if (closing) return;
            closing = true;
            current = null;
            UIService.Close(CommonConfirmPopupUI.UIName);
        }
        record.End(confirmed);
    }
}

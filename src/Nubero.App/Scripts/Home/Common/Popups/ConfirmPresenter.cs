using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>
/// Shows one confirm request at a time. A press closes the view first and then calls back, so the callback
/// may open the next popup at once; a second press while closing does nothing.
/// </summary>
public sealed class ConfirmPresenter : UIPresenter
{
    CommonConfirmPopupUI? view;
    ConfirmArgs? current;
    bool closing;

    public override void OnInitialize() => view = View as CommonConfirmPopupUI;

    public override void OnOpen(IUIArgs args)
    {
        current = args as ConfirmArgs ?? new ConfirmArgs("", "", null, null, false);
        closing = false;
        bool shown = view != null && view.Show(current, () => Complete(true), () => Complete(false));
        if (!shown) UIService.Close(CommonConfirmPopupUI.UIName);
    }

    public override void OnClose()
    {
        current = null;
        closing = false;
    }

    void Complete(bool confirmed)
    {
        if (closing) return;
        var record = current;
        closing = true;
        current = null;
        UIService.Close(CommonConfirmPopupUI.UIName);
        var callback = confirmed ? record?.Confirm : record?.Cancel;
        callback?.Invoke();
    }
}

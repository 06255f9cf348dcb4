using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>Shows one picker request; forgets it before calling back, so a second press while closing does nothing.</summary>
public sealed class PickerPresenter : UIPresenter
{
    CommonScrollPickerUI? view;
    PickerArgs? current;

    public override void OnInitialize()
    {
        view = (CommonScrollPickerUI)View;
        var dialog = view.Controller!;
        dialog.OnConfirmed += HandleConfirmed;
        dialog.OnCancelled += HandleCancelled;
    }

    public override void Dispose()
    {
        var dialog = view!.Controller!;
        dialog.OnConfirmed -= HandleConfirmed;
        dialog.OnCancelled -= HandleCancelled;
    }

    public override void OnOpen(IUIArgs args)
    {
        current = args as PickerArgs;
        try { view!.Show(current!); }
        catch (Exception e)
        {
            // A request the dialog refuses closes the view, which would otherwise hold the input blocker up over an
            // empty picker; no callback runs.
            Debug.LogError("[CommonScrollPickerUI] " + e.Message);
            current = null;
            UIService.Close("CommonScrollPickerUI");
        }
    }

    void HandleConfirmed(string[] values)
    {
        var request = current;
        if (request == null) return;
        current = null;
        UIService.Close("CommonScrollPickerUI");
        request.Confirmed?.Invoke(values);
    }

    void HandleCancelled()
    {
        var request = current;
        if (request == null) return;
        current = null;
        UIService.Close("CommonScrollPickerUI");
        request.Cancelled?.Invoke();
    }
}

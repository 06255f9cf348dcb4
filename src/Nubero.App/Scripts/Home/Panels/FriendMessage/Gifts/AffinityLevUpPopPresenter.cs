using Nubero.UI;

/// <summary>
/// Shows one level-up and reports its close once: the close button calls <see cref="AffinityLevUpPopArgs.OnClosed"/>;
/// any other close (by name from outside) calls <see cref="AffinityLevUpPopArgs.OnDismissed"/>, so an opener
/// waiting on the popup always hears of its end.
/// </summary>
public sealed class AffinityLevUpPopPresenter : UIPresenter
{
    public const string PopupName = "AffinityLevUpPop";

    readonly AffinityLevUpPopView view;
    AffinityLevUpPopArgs? openArgs;
    bool closingByButton;

    public AffinityLevUpPopPresenter(AffinityLevUpPopView view) => this.view = view;

    public override void OnInitialize() => view.CloseClicked += HandleCloseClicked;

    public override void Dispose() => view.CloseClicked -= HandleCloseClicked;

    public override void OnOpen(IUIArgs args)
    {
        var replaced = openArgs;
        openArgs = null;
        replaced?.OnDismissed?.Invoke();
        if (args is not AffinityLevUpPopArgs upgrade)
        {
            Debug.LogError("[AffinityLevUpPop] 打开参数无效。");
            UIService.Close(PopupName);
            return;
        }
        openArgs = upgrade;
        view.SetUpgrade(upgrade);
    }

    public override void OnClose()
    {
        if (closingByButton) return;
        var dismissed = openArgs;
        openArgs = null;
        Run(dismissed?.OnDismissed);
    }

    void HandleCloseClicked()
    {
        var args = openArgs;
        closingByButton = true;
        try { UIService.Close(PopupName); }
        finally { closingByButton = false; }
        openArgs = null;
        Run(args?.OnClosed);
    }

    static void Run(Action? action)
    {
        try { action?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

using Nubero.UI;

/// <summary>
/// Shows one level-up; only its close button reports the close (<see cref="AffinityLevUpPopArgs.OnClosed"/>,
/// once: the arguments are forgotten at the first close). A close by name from outside reports nothing.
/// </summary>
public sealed class AffinityLevUpPopPresenter : UIPresenter
{
    public const string PopupName = "AffinityLevUpPop";

    readonly AffinityLevUpPopView view;
    AffinityLevUpPopArgs? openArgs;

    public AffinityLevUpPopPresenter(AffinityLevUpPopView view) => this.view = view;

    public override void OnInitialize() => view.CloseClicked += HandleCloseClicked;

    public override void Dispose() => view.CloseClicked -= HandleCloseClicked;

    public override void OnOpen(IUIArgs args)
    {
        if (args is not AffinityLevUpPopArgs upgrade)
        {
            openArgs = null;
            Debug.LogError("[AffinityLevUpPop] 打开参数无效。");
            UIService.Close(PopupName);
            return;
        }
        openArgs = upgrade;
        view.SetUpgrade(upgrade);
    }

    void HandleCloseClicked()
    {
        UIService.Close(PopupName);
        var closed = openArgs?.OnClosed;
        openArgs = null;
        closed?.Invoke();
    }
}

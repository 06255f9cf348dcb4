namespace Nubero.UI;

/// <summary>The logic of one view: receives the arguments the view was opened with.</summary>
public abstract class UIPresenter
{
    public UIView View { get; private set; } = null!;

    public IUIService UIService { get; private set; } = null!;

    public void Initialize(UIView view, IUIService uiService)
    {
        View = view;
        UIService = uiService;
        OnInitialize();
    }

    public virtual void OnOpen(IUIArgs args) { }

    public virtual void OnClose() { }

    public virtual void Dispose() { }

    public virtual void OnInitialize() { }
}

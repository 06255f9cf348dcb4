using Nubero.Engine.UI;

/// <summary>
/// The shared part of the settings sub pages: the owning settings panel found among the parents on first
/// activation, back hiding the page itself, close shutting the whole settings screen.
/// </summary>
public abstract class SettingsSubPage : MonoBehaviour
{
    protected static void Bind(Button? button, Action action) => ButtonBinding.Replace(button, action);

    public Button? backButton;
    public Button? closeButton;
    public SettingsPanel? settingsPanel;

    protected override void Awake()
    {
        settingsPanel ??= GetComponentInParent<SettingsPanel>(true);
        Bind(backButton, () => SubPageAnimator.Hide(gameObject));
        Bind(closeButton, () => settingsPanel?.CloseAll());
        BindPage();
    }

    protected virtual void BindPage() { }

}

using Nubero.Engine.UI;

/// <summary>
/// The shared part of the settings sub pages: back hides the page itself. Pages that close the whole settings
/// screen find their settings panel among the parents on first activation.
/// </summary>
public abstract class SettingsSubPage : MonoBehaviour
{
    protected static void Bind(Button? button, Action action) => ButtonBinding.Replace(button, action);

    public Button? backButton;

    protected override void Awake()
    {
        Bind(backButton, () => SubPageAnimator.Hide(gameObject));
        BindPage();
    }

    protected virtual void BindPage() { }

    /// <summary>The nearest settings panel among the parents, inactive ones included.</summary>
    protected SettingsPanel? NearestSettingsPanel() => GetComponentInParent<SettingsPanel>(true);
}

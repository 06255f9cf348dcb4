using Nubero.Engine.UI;

/// <summary>
/// The static privacy policy page: back hides it, close shuts the settings screen (when a settings panel was found);
/// it shows its own text, the policy's address and margins are kept but not read.
/// </summary>
public class PrivacyPage : SettingsSubPage
{
    public Button? closeButton;
    public string url = PrivacyPolicySettings.PrivacyUrl;
    public int marginLeft;
    public int marginTop = 100;
    public int marginRight;
    public int marginBottom;
    public SettingsPanel? settingsPanel;

    protected override void BindPage()
    {
        settingsPanel ??= NearestSettingsPanel();
        Bind(closeButton, () => settingsPanel?.CloseAll());
    }

    public void OnShow() { }
}

/// <summary>A static agreement page (service or privacy agreement): back only; it shows its own text.</summary>
public class VersionToolSecurityPage : SettingsSubPage
{
    /// <summary>Where the full policy lives; the page shows its own static text.</summary>
    public string url = PrivacyPolicySettings.PrivacyUrl;
    public int marginLeft;
    public int marginTop = 100;
    public int marginRight;
    public int marginBottom;

    public void OnShow() { }
}

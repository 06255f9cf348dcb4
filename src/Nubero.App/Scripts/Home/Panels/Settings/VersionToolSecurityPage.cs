/// <summary>A static agreement page (service or privacy agreement): back and close only.</summary>
public class VersionToolSecurityPage : SettingsSubPage
{
    /// <summary>Where the full policy lives; the page shows its own static text.</summary>
    public string url = "";
    public int marginLeft;
    public int marginTop = 100;
    public int marginRight;
    public int marginBottom;

    protected override void BindPage()
    {
        if (url.Length == 0) url = PrivacyPolicySettings.PrivacyUrl;
    }
}

using Nubero.Engine.UI;

/// <summary>Account security: the bound phone number, shown in full.</summary>
public class AccountSecurityPage : SettingsSubPage
{
    public RichText? phoneNumberText;
    public Button? phoneButton;
    public RichText? wechatIdText;
    public Button? wechatButton;
    public GameObject? PhonePanel;

    protected override void BindPage()
    {
        Bind(phoneButton, () => Debug.Log("[AccountSecurityPage] 点击手机号"));
        Bind(wechatButton, () => Debug.Log("[AccountSecurityPage] 点击微信号"));
    }

    public void RefreshData()
    {
        if (phoneNumberText != null) phoneNumberText.text = PlayerPrefs.GetString("phone_number", "");
    }

    public void OnShow() => RefreshData();
}

using Nubero.Engine.UI;

/// <summary>Account security: the bound phone number, shown in full; its row opens the phone number page.</summary>
public class AccountSecurityPage : SettingsSubPage
{
    public Button? closeButton;
    public RichText? phoneNumberText;
    public Button? phoneButton;
    public RichText? wechatIdText;
    public Button? wechatButton;
    public GameObject? PhonePanel;
    public SettingsPanel? settingsPanel;

    protected override void BindPage()
    {
        settingsPanel ??= NearestSettingsPanel();
        Bind(closeButton, () => settingsPanel?.CloseAll());
        Bind(phoneButton, OnPhoneClicked);
        Bind(wechatButton, OnWechatClicked);
    }

    public void RefreshData()
    {
        if (phoneNumberText != null) phoneNumberText.text = PlayerPrefs.GetString("phone_number", "");
    }

    public void OnShow() => RefreshData();

    public void OnWechatClicked() => Debug.Log("[AccountSecurityPage] 点击微信号");

    /// <summary>Opens the phone number page over this one.</summary>
    public void OnPhoneClicked()
    {
        Debug.Log("[AccountSecurityPage] 点击手机号");
        if (settingsPanel != null) SubPageAnimator.Show(settingsPanel.phoneSecurity);
    }
}

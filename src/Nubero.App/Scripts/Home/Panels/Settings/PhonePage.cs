using Nubero.Engine.UI;

/// <summary>
/// The phone number change form: the old number, the new number with a code sent to it, and confirm. A changed
/// number is stored and a tip dialog confirms it; its button closes the dialog and the form.
/// </summary>
public class PhonePage : SettingsSubPage
{
    public const int ResendSeconds = 60;

    public RichText? oldPhoneText;
    public InputField? newPhoneInput;
    public Button? sendCodeButton;
    public InputField? codeInput;
    public Button? confirmButton;
    public GameObject? tipDialog;
    public RichText? tipText;
    public Button? tipConfirmButton;
    public Button? closeBtn;

    PhoneChangeClient? client;
    float resendAt;
    bool submitting;

    protected override void BindPage()
    {
        Bind(sendCodeButton, OnSendCode);
        Bind(confirmButton, OnConfirm);
        Bind(tipConfirmButton, OnTipConfirm);
        Bind(closeBtn, () => settingsPanel?.CloseAll());
        if (tipDialog != null) tipDialog.SetActive(false);
    }

    PhoneChangeClient Client => client ??= new PhoneChangeClient(this);

    public void OnShow()
    {
        if (oldPhoneText != null) oldPhoneText.text = PlayerPrefs.GetString("phone_number", "");
        if (newPhoneInput != null) newPhoneInput.text = "";
        if (codeInput != null) codeInput.text = "";
        if (tipDialog != null) tipDialog.SetActive(false);
        submitting = false;
    }

    protected override void Update()
    {
        if (sendCodeButton == null) return;
        float left = resendAt - Time.unscaledTime;
        sendCodeButton.interactable = left <= 0f;
        var label = sendCodeButton.GetComponentInChildren<RichText>();
        if (label != null) label.text = left > 0f ? Mathf.CeilToInt(left) + "s" : "获取验证码";
    }

    void OnSendCode()
    {
        Debug.Log("[PhonePage] 发送验证码");
        string phone = newPhoneInput?.text.Trim() ?? "";
        if (!SMSClient.IsValidPhoneNumber(phone))
        {
            TipsManager.Show("请输入正确的手机号");
            return;
        }
        resendAt = Time.unscaledTime + ResendSeconds;
        Client.SendCode(phone, () => TipsManager.Show("验证码已发送"), message =>
        {
            resendAt = 0f;
            TipsManager.Show(message);
        });
    }

    void OnConfirm()
    {
        string phone = newPhoneInput?.text.Trim() ?? "";
        string code = codeInput?.text.Trim() ?? "";
        if (phone.Length == 0 || code.Length == 0)
        {
            Debug.LogWarning("[PhonePage] 手机号或验证码不能为空");
            TipsManager.Show("手机号或验证码不能为空");
            return;
        }
        if (submitting) return;
        submitting = true;
        Debug.Log("[PhonePage] 提交更换手机号");
        Client.Change(phone, code, changed =>
        {
            submitting = false;
            PlayerPrefs.SetString("phone_number", changed);
            PlayerPrefs.Save();
            if (UserProfileManager.Instance.CurrentData is { } data) data.phone_number = changed;
            ShowSuccessDialog();
        }, message =>
        {
            submitting = false;
            TipsManager.Show(message.Length > 0 ? message : "更换手机号失败");
        });
    }

    public void ShowSuccessDialog()
    {
        if (tipText != null) tipText.text = "手机号已更换为 " + PlayerPrefs.GetString("phone_number", "");
        SubPageAnimator.Show(tipDialog);
    }

    void OnTipConfirm()
    {
        SubPageAnimator.Hide(tipDialog);
        SubPageAnimator.Hide(gameObject);
        GetComponentInParent<SettingsPanel>(true)?.phoneSecurity?.GetComponent<PhoneSecurity>()?.Refresh();
    }
}

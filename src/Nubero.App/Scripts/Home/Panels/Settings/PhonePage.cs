using Nubero.Engine.UI;

/// <summary>
/// The phone number change form: the old number, the new number, a code and confirm. No service changes a bound
/// number, so confirm only checks that both fields are filled and sends nothing; the tip dialog's button closes the
/// dialog and the form.
/// </summary>
public class PhonePage : SettingsSubPage
{
    public RichText? oldPhoneText;
    public InputField? newPhoneInput;
    public Button? sendCodeButton;
    public InputField? codeInput;
    public Button? confirmButton;
    public GameObject? tipDialog;
    public RichText? tipText;
    public Button? tipConfirmButton;
    public Button? closeBtn;
    public SettingsPanel? settingsPanel;

    protected override void BindPage()
    {
        settingsPanel ??= NearestSettingsPanel();
        Bind(sendCodeButton, OnSendCode);
        Bind(confirmButton, OnConfirm);
        Bind(tipConfirmButton, OnTipConfirm);
        Bind(closeBtn, () => settingsPanel!.CloseAll());
    }

    public void OnShow(string oldNumber)
    {
        if (oldPhoneText != null) oldPhoneText.text = oldNumber;
        if (newPhoneInput != null) newPhoneInput.text = "";
        if (codeInput != null) codeInput.text = "";
    }

    static void OnSendCode() => Debug.Log("[PhonePage] 发送验证码");

    void OnConfirm()
    {
        string phone = newPhoneInput?.text ?? "";
        string code = codeInput?.text ?? "";
        if (phone.Length == 0 || code.Length == 0)
        {
            Debug.LogWarning("[PhonePage] 手机号或验证码不能为空");
            return;
        }
        Debug.Log("[PhonePage] 提交更换手机号");
    }

    public void ShowSuccessDialog() => SubPageAnimator.Show(tipDialog);

    void OnTipConfirm()
    {
        SubPageAnimator.Hide(tipDialog);
        SubPageAnimator.Hide(gameObject);
    }
}

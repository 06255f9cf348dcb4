using Nubero.Engine.UI;

/// <summary>
/// The phone sign-in form of the login page: phone number and 6-digit code, the code request with its resend
/// countdown, the tips under the fields, and the sign-in itself through <see cref="GameManager"/>.
/// </summary>
public class PhoneLoginUI : MonoBehaviour
{
    public const string PhoneTipText = "请输入正确的手机号";
    public const string CodeTipText = "请输入6位验证码";
    public const int DefaultResendSeconds = 60;

    public InputField? phoneInput;
    public InputField? codeInput;
    public Button? sendCodeButton;
    public Image? sendCodeImage;
    public RichText? sendCodeText;
    public RichText? countdownText;
    public Button? loginButton;
    public Image? loginButtonImage;
    public RichText? phoneTip;
    public RichText? verifyTip;

    /// <summary>Seconds until a new code may be asked for; 0 when it may now.</summary>
    public int countdown { get; private set; }

    // The code request's tap and on/off state (on when a code may be requested), on the send button's object.
    ToggleImageButton? sendCodeToggle;
    float countdownEnd;
    bool sending;
    bool signingIn;

    protected override void Awake()
    {
        if (phoneInput != null)
        {
            phoneInput.characterLimit = 11;
            phoneInput.contentType = InputField.ContentType.IntegerNumber;
            phoneInput.onValueChanged.AddListener(_ => { SetTip(phoneTip, null); RefreshActionButtons(); });
        }
        if (codeInput != null)
        {
            codeInput.characterLimit = 6;
            codeInput.contentType = InputField.ContentType.IntegerNumber;
            codeInput.onValueChanged.AddListener(_ => { SetTip(verifyTip, null); RefreshActionButtons(); });
        }
        sendCodeToggle = sendCodeButton != null ? sendCodeButton.GetComponent<ToggleImageButton>() : null;
        if (sendCodeToggle != null) sendCodeToggle.OnClick += OnSendCodeClicked;
        if (loginButton != null) loginButton.onClick.AddListener(OnLoginClicked);
        // Desktop habits: Enter in the phone field goes on to the code, Enter in the code signs in.
        if (phoneInput != null) phoneInput.onSubmit.AddListener(_ => { if (codeInput != null) codeInput.ActivateInputField(); });
        if (codeInput != null) codeInput.onSubmit.AddListener(_ => OnLoginClicked());
        ResetPanel();
    }

    /// <summary>Each time the form opens it goes back to the saved server environment, so sign-in reaches the chosen server.</summary>
    protected override void OnEnable() => HttpConfig.ApplySavedEnvironment();

    string Phone => phoneInput?.text.Trim() ?? "";
    string Code => codeInput?.text.Trim() ?? "";

    public void OnSendCodeClicked()
    {
        if (sending || countdown > 0) return;
        if (!SMSClient.IsValidPhoneNumber(Phone))
        {
            SetTip(phoneTip, PhoneTipText);
            return;
        }
        var gm = GameManager.Instance;
        if (gm == null) return;
        sending = true;
        RefreshActionButtons();
        gm.SendPhoneCode(Phone, reply =>
        {
            sending = false;
            long wait = reply.can_resend_at - DeviceClock.UnixSeconds;
            StartCountdown(wait is > 0 and <= 600 ? (int)wait : DefaultResendSeconds);
            TipsManager.Show("验证码已发送");
            if (codeInput != null) codeInput.ActivateInputField();
        }, (_, message) =>
        {
            sending = false;
            RefreshActionButtons();
            TipsManager.Show(string.IsNullOrWhiteSpace(message) ? "验证码发送失败" : message);
        });
    }

    public void OnLoginClicked()
    {
        if (signingIn) return;
        bool ok = true;
        if (!SMSClient.IsValidPhoneNumber(Phone)) { SetTip(phoneTip, PhoneTipText); ok = false; }
        if (Code.Length != 6 || !Code.All(char.IsAsciiDigit)) { SetTip(verifyTip, CodeTipText); ok = false; }
        var gm = GameManager.Instance;
        if (!ok || gm == null) return;
        signingIn = true;
        RefreshActionButtons();
        gm.LoginWithPhoneCode(Phone, Code, (_, message) =>
        {
            signingIn = false;
            SetTip(verifyTip, string.IsNullOrWhiteSpace(message) ? "登录失败，请稍后再试" : message);
            RefreshActionButtons();
        });
        // Success hides the page; the next sign-in starts clean.
        gm.HomeViewEntered -= OnSignedIn;
        gm.HomeViewEntered += OnSignedIn;
        gm.FirstProfileRequested -= OnSignedIn;
        gm.FirstProfileRequested += OnSignedIn;
    }

    void OnSignedIn()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.HomeViewEntered -= OnSignedIn;
            gm.FirstProfileRequested -= OnSignedIn;
        }
        ResetPanel();
    }

    void StartCountdown(int seconds)
    {
        countdown = seconds;
        countdownEnd = Time.unscaledTime + seconds;
        ShowCountdown();
    }

    protected override void Update()
    {
        if (countdown <= 0) return;
        int left = (int)MathF.Ceiling(countdownEnd - Time.unscaledTime);
        if (left == countdown) return;
        countdown = Math.Max(0, left);
        ShowCountdown();
    }

    void ShowCountdown()
    {
        bool counting = countdown > 0;
        if (countdownText != null)
        {
            countdownText.gameObject.SetActive(counting);
            countdownText.text = countdown + "s 后重发";
        }
        if (sendCodeText != null) sendCodeText.gameObject.SetActive(!counting);
        if (sendCodeImage != null) sendCodeImage.enabled = !counting;
        RefreshActionButtons();
    }

    /// <summary>Stops the countdown, clears both fields, hides the tips and refreshes the buttons.</summary>
    public void ResetPanel()
    {
        countdown = 0;
        sending = false;
        signingIn = false;
        if (phoneInput != null) phoneInput.SetTextWithoutNotify("");
        if (codeInput != null) codeInput.SetTextWithoutNotify("");
        ShowCountdown();
        SetTip(phoneTip, null);
        SetTip(verifyTip, null);
        RefreshActionButtons();
    }

    public void RefreshActionButtons()
    {
        bool mayRequest = !sending && countdown <= 0;
        if (sendCodeButton != null) sendCodeButton.interactable = mayRequest;
        if (sendCodeToggle != null) sendCodeToggle.SetOn(mayRequest);
        bool ready = Phone.Length == 11 && Code.Length == 6 && !signingIn;
        if (loginButton != null) loginButton.interactable = !signingIn;
        if (loginButtonImage != null) loginButtonImage.color = ready ? Nubero.UI.UIStyle.Primary : Nubero.UI.UIStyle.Hex(0xB9A797);
    }

    static void SetTip(RichText? tip, string? text)
    {
        if (tip == null) return;
        tip.gameObject.SetActive(!string.IsNullOrEmpty(text));
        if (text != null) tip.text = text;
    }
}

using Nubero.Engine.UI;

/// <summary>
/// A developer switch for screenshots and demos: with NUBERO_DEV_SAY set, the app signs in with the phone and
/// code given in NUBERO_DEV_SAY_PHONE and NUBERO_DEV_SAY_CODE (when the login page shows) and then types that
/// message to the home character once. Off unless the variable is set.
/// </summary>
sealed class HomeChatDevSay : MonoBehaviour
{
    public const string MessageVariable = "NUBERO_DEV_SAY";

    public DeruzaAIChatController? controller;
    public string message = "";
    public string phone = "";
    public string code = "";

    float loginStep = -1f;
    float homeSince = -1f;
    bool sent;

    public static string? Requested => Environment.GetEnvironmentVariable(MessageVariable) is { Length: > 0 } m ? m : null;

    protected override void Update()
    {
        if (sent || controller == null) return;
        var login = FindObjectOfType<PhoneLoginUI>();
        if (login != null && login.gameObject.activeInHierarchy)
        {
            homeSince = -1f;
            SignIn(login);
            return;
        }
        var field = controller.inputField;
        if (field == null || !field.gameObject.activeInHierarchy) return;
        if (homeSince < 0f) homeSince = Time.unscaledTime;
        if (Time.unscaledTime - homeSince < 1f) return;
        sent = true;
        field.text = message;
        controller.SendTypedMessage();
    }

    void SignIn(PhoneLoginUI login)
    {
        if (phone.Length == 0 || code.Length == 0 || login.phoneInput == null || login.codeInput == null) return;
        if (loginStep < 0f)
        {
            login.phoneInput.text = phone;
            login.OnSendCodeClicked();
            loginStep = Time.unscaledTime;
            return;
        }
        if (Time.unscaledTime - loginStep < 0.5f || login.codeInput.text == code) return;
        login.codeInput.text = code;
        login.OnLoginClicked();
    }
}

using Nubero.Engine.UI;

/// <summary>
/// The login page, an overlay of the home scene: the phone form and the messaging-app sign-in. It fades in
/// when the app enters the login state.
/// </summary>
public class LoginUI : MonoBehaviour
{
    public PhoneLoginUI? phoneLogin;
    public Button? weChatButton;
    public CanvasGroup? group;
    public float fadeSeconds = 0.25f;

    // Bound at start, not on creation: the page builder assigns the button after adding this component.
    protected override void Start()
    {
        if (weChatButton == null) return;
        weChatButton.onClick.RemoveListener(OnWeChatClicked);
        weChatButton.onClick.AddListener(OnWeChatClicked);
    }

    protected override void OnEnable()
    {
        if (group == null) return;
        var cg = group;
        cg.alpha = 0f;
        Tween.Kill(cg);
        Tween.To(() => cg.alpha, a => cg.alpha = a, 1f, fadeSeconds, cg).SetEase(Ease.OutCubic).SetUpdate(true);
    }

    public void OnWeChatClicked()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        // "Not installed" is tipped by the manager itself; other failures are told here.
        gm.LoginWithWeChat((code, message) =>
        {
            if (code != -1) TipsManager.Show(string.IsNullOrWhiteSpace(message) ? "登录失败，请稍后再试" : message);
        });
    }
}

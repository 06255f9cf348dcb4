/*
 * Assembles the sign-in overlay entirely in code and hands it back inactive, ready for a caller to
 * activate. Build creates the root first, then the backdrop, titles and mascots, then the card
 * with the phone form, and last the component that owns the page. References are assigned straight
 * into the fields of PhoneLoginUI and LoginUI, which skip their listeners or fade when a field is
 * still null, so wiring has to be complete before either wakes. Top, Tip and Mascot hold the
 * placement shared by repeated elements.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds the login page of the home scene: both mascots over our backdrop and the sign-in card.</summary>
public static class LoginPageTemplate
{
    public static LoginUI Build(Transform parent)
    {
        var root = UIStyle.Stretched("LoginUI", parent);
        // Built hidden: the page and its form wake when the page is first shown, so each opening is one opening.
        root.gameObject.SetActive(false);
        // LoginUI.OnEnable drives this group's alpha from 0 to 1, so it must sit on the root to
        // fade the whole page at once.
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // The page's own fill takes the taps meant for it; the backdrop over it covers any window at its aspect.
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        // Added before its siblings because later siblings draw on top; created afterwards, it
        // would cover the titles, mascots and card.
        var backdrop = UIStyle.Stretched("Backdrop", root);
        backdrop.gameObject.AddComponent<Image>();
        backdrop.gameObject.AddComponent<HomeBackdrop>();

        var title = UIStyle.Label("Title", root, "Nubero", 72f, UIStyle.Primary, new Vector2(600f, 96f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -150f));
        var subtitle = UIStyle.Label("Subtitle", root, "Tuvel 和 Marra 在等你回家", 30f, UIStyle.Secondary, new Vector2(600f, 44f));
        HomeWidgets.At(subtitle.rectTransform, 0.5f, 1f, new Vector2(0f, -250f));
        // The two offsets are 300 apart, exactly the width of one mascot's rectangle, so the pair
        // stands side by side without overlapping.
        Mascot(root, "LoginTuvel", "tuvel", "Idle_Normal_tuvel", new Vector2(-150f, -330f));
        Mascot(root, "LoginMarra", "marra", "Idle_Normal_marra", new Vector2(150f, -330f));

        var card = UIStyle.Panel("LoginCard", root, new Vector2(750f, 900f), Color.white, 48f);
        HomeWidgets.At(card.rectTransform, 0.5f, 0f, new Vector2(0f, -40f));
        var c = card.rectTransform;
        Top(UIStyle.Label("CardTitle", c, "手机号登录", 40f, UIStyle.Ink, new Vector2(620f, 56f), TextAlignmentOptions.Left, true).rectTransform, 70f);
        Top(UIStyle.Label("CardHint", c, "未注册的手机号验证后将自动创建账号", 24f, UIStyle.Secondary, new Vector2(620f, 34f), TextAlignmentOptions.Left).rectTransform, 122f);

        c.gameObject.SetActive(false); // wire before the form's Awake runs
        c.gameObject.AddComponent<UISlideInFromRight>();
        var page = c.gameObject.AddComponent<PhoneLoginUI>();
        page.phoneInput = HomeWidgets.TextField("PhoneInput", c, new Vector2(620f, 100f), "请输入手机号");
        Top((RectTransform)page.phoneInput.transform, 220f);
        // The field is 100 high and centred at 220, so it ends at 270; a 32 high tip centred at
        // 286 starts right there.
        page.phoneTip = Tip(c, "PhoneTip", 286f);

        page.codeInput = HomeWidgets.TextField("CodeInput", c, new Vector2(390f, 100f), "请输入验证码");
        // Shifted left by 115, the 390 wide field spans -310 to 80; the send button, shifted right
        // by 205, spans 100 to 310. Together they fill the 620 width of the phone field with a gap
        // of 20.
        Top((RectTransform)page.codeInput.transform, 362f).anchoredPosition += new Vector2(-115f, 0f);
        var send = UIStyle.Rect("SendCodeButton", c, new Vector2(210f, 100f));
        Top(send, 362f).anchoredPosition += new Vector2(205f, 0f);
        var sendImage = send.gameObject.AddComponent<Image>();
        sendImage.color = UIStyle.Hex(0xFDE7CF);
        sendImage.cornerRadius = 50f;
        page.sendCodeButton = send.gameObject.AddComponent<Button>();
        page.sendCodeButton.targetGraphic = sendImage;
        page.sendCodeImage = sendImage;
        // Taps reach the form through the toggle, which is on while a code may be requested.
        send.gameObject.AddComponent<ToggleImageButton>();
        page.sendCodeText = UIStyle.Label("SendCodeText", send, "获取验证码", 28f, UIStyle.Accent, new Vector2(210f, 100f), bold: true);
        // Lies exactly over the send label: PhoneLoginUI.ShowCountdown shows one and hides the
        // other, and rewrites this text with the seconds left.
        page.countdownText = UIStyle.Label("CountdownText", send, "60s 后重发", 26f, UIStyle.Secondary, new Vector2(210f, 100f));
        page.verifyTip = Tip(c, "VerifyTip", 428f);

        var login = UIStyle.PillButton("LoginButton", c, new Vector2(620f, 104f), "登录", true);
        Top((RectTransform)login.transform, 520f);
        page.loginButton = login;
        // The form recolours this image to show whether both fields are complete, while the button
        // stays tappable so that a tap on incomplete input can bring up the tips.
        page.loginButtonImage = login.GetComponent<Image>();
        UIStyle.AddSoftShadow(login.gameObject, 16f, 0.15f);

        var divider = UIStyle.Label("OtherWays", c, "其他登录方式", 24f, UIStyle.Secondary, new Vector2(240f, 34f));
        Top(divider.rectTransform, 640f);
        foreach (float x in new[] { -210f, 210f })
        {
            var line = UIStyle.Rect("Line", c, new Vector2(150f, 2f));
            Top(line, 640f).anchoredPosition += new Vector2(x, 0f);
            line.gameObject.AddComponent<Image>().color = UIStyle.Hex(0xEADFD3);
        }
        var badge = HomeWidgets.Picture("WeChatLoginButton", c, HomeArt.MessagingBadge(), new Vector2(96f, 96f));
        Top(badge.rectTransform, 730f);
        badge.raycastTarget = true;
        var weChat = badge.gameObject.AddComponent<Button>();
        weChat.targetGraphic = badge;
        Top(UIStyle.Label("WeChatLoginText", c, "微信登录", 24f, UIStyle.Ink, new Vector2(200f, 34f)).rectTransform, 800f);

        var ui = root.gameObject.AddComponent<LoginUI>();
        ui.phoneLogin = page;
        ui.weChatButton = weChat;
        ui.group = group;
        // The root is still inactive, so this does not wake the form yet; its Awake waits until
        // the page is shown.
        c.gameObject.SetActive(true);
        return ui;
    }

    static void Mascot(RectTransform parent, string name, string skeleton, string idle, Vector2 position)
    {
        var rt = UIStyle.Rect(name, parent, new Vector2(300f, 386f));
        HomeWidgets.At(rt, 0.5f, 1f, position);
        HomeWidgets.LoopingSkeleton(rt, skeleton, idle);
    }

    /// <summary>
    /// Starts empty and hidden; PhoneLoginUI.SetTip activates it when there is text to show.
    /// </summary>
    static RichText Tip(RectTransform card, string name, float top)
    {
        var tip = UIStyle.Label(name, card, "", 24f, UIStyle.Error, new Vector2(600f, 32f), TextAlignmentOptions.Left);
        Top(tip.rectTransform, top);
        tip.gameObject.SetActive(false);
        return tip;
    }

    /// <summary>Places a child by the distance of its centre from the card's top edge.</summary>
    static RectTransform Top(RectTransform rt, float centreFromTop)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // Overwrites both coordinates, with y negative below the top edge: 362 gives (0, -362). A
        // sideways shift must therefore be added to the returned rectangle afterwards.
        rt.anchoredPosition = new Vector2(0f, -centreFromTop);
        return rt;
    }
}

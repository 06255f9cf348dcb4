/*
 * Assembles the settings screen in code: it creates the objects, places them and stores the
 * references in the fields of `SettingsPanel` and of each sub page's controller. `Build` is the
 * entry point; it makes the root page, then its cards and buttons, then calls one helper per sub
 * page, and they draw their parts through `SettingsWidgets`. No click handler is attached here, so
 * the panel's buttons respond only after `SettingsPanel.Initialize` has bound the fields. Sub
 * pages are children of the root and are left inactive, and their creation order decides which one
 * is drawn over another.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds the settings screen "SettingsPanel" with its sub pages: account security, privacy and permissions, the
/// two agreements, the logout dialog. The account deletion entry and page are made at run time by the panel.
/// </summary>
public static class SettingsTemplate
{
    /// <summary>
    /// Goes into the fixed text block of `SettingsWidgets.TextCard`, which does not scroll, so a
    /// longer text has to fit there or the card must grow. The double line breaks separate the
    /// numbered points.
    /// </summary>
    const string ServiceAgreementText =
        "欢迎使用 Nubero。\n\n1. 本应用为陪伴类应用，你可以与角色聊天、记录日程、参与陪伴与小游戏。\n\n" +
        "2. 请妥善保管你的账号，不要将验证码告诉他人。\n\n3. 请文明使用聊天与社交功能，不发布违法或侵害他人权益的内容。\n\n" +
        "4. 我们会不断改进服务，功能可能调整，重要变更会在应用内告知。";

    /// <summary>
    /// Shown in two places, the page opened from the settings list and the one nested in the
    /// privacy page, so an edit here changes both.
    /// </summary>
    const string PrivacyAgreementText =
        "Nubero 重视你的隐私。\n\n1. 我们仅在提供功能所需的范围内收集信息，例如手机号用于登录，资料用于展示。\n\n" +
        "2. 麦克风、相机、相册权限只在你使用语音、拍照、选图时使用，你可以随时在“隐私与权限”中关闭。\n\n" +
        "3. 你可以在设置中退出登录或注销账号，注销后账号数据将被删除。";

    /// <summary>
    /// Returns the panel with its root inactive and not yet initialized. The fields
    /// `delectAccountPage` and `accountDeletionFlow` stay null here, which the panel's own methods
    /// allow for with null checks.
    /// </summary>
    public static SettingsPanel Build(Transform parent)
    {
        var root = SettingsWidgets.Page("SettingsPanel", parent, "设置", out var back, out _, withClose: false);
        // Switched off before the panel component is added: `Awake` of the components added from
        // here on waits until their object is first active in the hierarchy, and by then the
        // fields set below are filled. A handler bound in `Awake`, as in `SettingsSubPage`, would
        // otherwise see a null button.
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<CanvasGroup>();
        var panel = root.gameObject.AddComponent<SettingsPanel>();
        // The panel opens the developer sheet under this object and looks for it there again in
        // `CloseAll`, so it has to be the screen's own root.
        panel.panelRoot = root.gameObject;
        panel.panelName = "Settings";
        // The back arrow serves as the close button, since this page is built without a cross; the
        // panel binds it to `CloseAll`.
        panel.closeButton = back;
        // The title takes touches: holding it starts the support export once that gesture exists.
        root.Find("TitleText")!.GetComponent<RichText>()!.raycastTarget = true;

        var switches = SettingsWidgets.Card("SwitchCard", root, 180f, 2);
        panel.soundToggle = SettingsWidgets.SwitchRow("SoundRow", switches, 0, "声音");
        panel.allowFriendToggle = SettingsWidgets.SwitchRow("AllowFriendRow", switches, 1, "允许加好友");

        // Read once per build, so a later change of the switch does not add or remove the row on a
        // panel that already exists.
        bool developer = DeveloperMode.IsOn;
        // Starts below the switch card with a gap of 32: 180 + 2 × 112 + 32 = 436. The row count
        // must match the rows added below, because it sets the card's height: 448 for four rows,
        // 560 with the developer row. That row comes last so the other indexes stay the same in
        // both cases.
        var entries = SettingsWidgets.Card("EntryCard", root, 180f + 2 * SettingsWidgets.RowHeight + 32f, developer ? 5 : 4);
        panel.accountSecurityButton = SettingsWidgets.Row("AccountSecurityButton", entries, 0, "账号与安全");
        panel.privacyButton = SettingsWidgets.Row("PrivacyButton", entries, 1, "隐私与权限");
        panel.serviceAgreementButton = SettingsWidgets.Row("ServiceAgreementButton", entries, 2, "服务协议");
        panel.privacyAgreementButton = SettingsWidgets.Row("PrivacyAgreementButton", entries, 3, "隐私协议");
        // The developer row exists only with the developer switch on.
        if (developer) panel.developerScenesButton = SettingsWidgets.Row("DeveloperScenesButton", entries, 4, "开发者工具");

        panel.logoutButton = UIStyle.PillButton("LogoutButton", root, new Vector2(560f, 72f), "退出登录", primary: true);
        // Placed from the bottom edge, unlike the cards, which are placed from the top, so the
        // space between the two groups varies with the screen height.
        HomeWidgets.At((RectTransform)panel.logoutButton.transform, 0.5f, 0f, new Vector2(0f, 260f));
        panel.showAccountDeletionTestEntry = true;
        panel.deleteAccountButton = DeleteAccountButton(root);

        // Later siblings draw over earlier ones, so this order matters: the phone pages come after
        // account security, and the logout dialog comes last to cover everything.
        // `GetTopActiveSubPage` keeps its own list of the same pages, so a page added here must
        // also be added there, or back will skip it.
        panel.accountSecurityPage = AccountSecurity(root).gameObject;
        panel.privacyPage = PrivacyPermissions(root, panel).gameObject;
        panel.versionToolSecurityPage = Agreement("ServiceAgreementPage", root, "服务协议", ServiceAgreementText).gameObject;
        panel.privacyToolSecurityPage = Agreement("PrivacyAgreementPage", root, "隐私协议", PrivacyAgreementText).gameObject;
        panel.phoneSecurity = PhoneSecurityPage(root, out var edit).gameObject;
        panel.editPhoneSecurity = edit.gameObject;
        LogoutDialog(root, panel);
        return panel;
    }

    /// <summary>
    /// The account deletion entry under 退出登录, with room between them: white with a red label, so that the
    /// destructive action reads apart from the brown logout pill.
    /// </summary>
    static Button DeleteAccountButton(RectTransform root)
    {
        var button = UIStyle.PillButton("AccountDeleteButton", root, new Vector2(560f, 72f), "账号注销", primary: false);
        // The logout pill sits at 260 and both are 72 high, so 260 − 140 − 72 leaves 48 units
        // between them.
        HomeWidgets.At((RectTransform)button.transform, 0.5f, 0f, new Vector2(0f, 140f));
        button.GetComponent<Image>()!.color = UIStyle.Card;
        UIStyle.AddSoftShadow(button.gameObject, 12f, 0.1f);
        // The child name "Text" is looked up as a string; the `!` only silences the compiler, so a
        // renamed label would throw here while the screen is being built.
        button.transform.Find("Text")!.GetComponent<RichText>()!.color = UIStyle.Error;
        return button;
    }

    /// <summary>The phone number page and, above it, the change form with its tip dialog.</summary>
    static RectTransform PhoneSecurityPage(RectTransform root, out RectTransform form)
    {
        // The page and the form are siblings under the root rather than nested. Each can then be
        // shown, hidden and dragged back on its own, and the form covers the page because it is
        // created second.
        var page = SettingsWidgets.Page("PhoneSecurityPage", root, "手机号", out var back, out var close);
        var ctrl = page.gameObject.AddComponent<PhoneSecurity>();
        ctrl.backBtn = back;
        ctrl.closeBtn = close;
        var disc = UIStyle.Panel("PhoneDisc", page, new Vector2(150f, 150f), UIStyle.Card, 75f);
        HomeWidgets.At(disc.rectTransform, 0.5f, 1f, new Vector2(0f, -250f));
        HomeWidgets.Picture("PhoneIcon", disc.transform, HomeArt.Icon("phone", 0xF08A18), new Vector2(96f, 96f)).raycastTarget = false;
        ctrl.editBtn = UIStyle.PillButton("EditPhoneButton", page, new Vector2(560f, 96f), "更换手机号", primary: true);
        HomeWidgets.At((RectTransform)ctrl.editBtn.transform, 0.5f, 1f, new Vector2(0f, -460f));
        page.gameObject.SetActive(false);

        form = SettingsWidgets.Page("PhonePage", root, "更换手机号", out var formBack, out var formClose);
        form.gameObject.AddComponent<ChangePhonePage>();
        var phone = form.gameObject.AddComponent<PhonePage>();
        phone.backButton = formBack;
        phone.closeBtn = formClose;
        var card = SettingsWidgets.Card("Card", form, 180f, 3);
        // Reuses the tappable row for a read-only value: the button is made non-interactable and
        // the chevron hidden, so nothing suggests a tap. The value label is widened from 300 to
        // 340.
        SettingsWidgets.Row("OldPhoneRow", card, 0, "原手机号", out var old);
        old.rectTransform.sizeDelta = new Vector2(340f, 40f);
        phone.oldPhoneText = old;
        card.Find("OldPhoneRow")!.GetComponent<Button>()!.interactable = false;
        card.Find("OldPhoneRow/Chevron")!.gameObject.SetActive(false);
        // The phone field may be 440 wide as it has the row to itself. The code field below gets
        // 240, so it ends at 190 + 240 = 430, clear of the send button, which starts at 670 − 28 −
        // 190 = 452.
        phone.newPhoneInput = FormField("NewPhoneInput", card, 1, "新手机号", "请输入新手机号", 11, 440f);
        phone.codeInput = FormField("PhoneCodeInput", card, 2, "验证码", "6位验证码", 6, 240f);
        phone.sendCodeButton = UIStyle.PillButton("PhoneSendCodeButton", card.Find("PhoneCodeInputRow")!, new Vector2(190f, 64f), "获取验证码", primary: false);
        HomeWidgets.At((RectTransform)phone.sendCodeButton.transform, 1f, 0.5f, new Vector2(-28f, 0f));
        phone.sendCodeButton.transform.Find("Text")!.GetComponent<RichText>()!.fontSize = 24f;
        phone.confirmButton = UIStyle.PillButton("ConfirmPhoneButton", form, new Vector2(560f, 96f), "确认更换", primary: true);
        HomeWidgets.At((RectTransform)phone.confirmButton.transform, 0.5f, 1f, new Vector2(0f, -580f));

        // Created last inside the form so it lies over the inputs, and its dim layer takes touches
        // so they cannot be used while the tip is open. Being a child of the form, it disappears
        // along with it.
        var dialog = UIStyle.Stretched("PhoneTipDialog", form);
        UIStyle.DimMask("Dim", dialog).raycastTarget = true;
        var tipCard = UIStyle.Panel("Card", dialog, new Vector2(600f, 340f), UIStyle.Cream, 32f);
        phone.tipText = UIStyle.Label("TipText", tipCard.rectTransform, "", 30f, UIStyle.Ink, new Vector2(540f, 120f), bold: true);
        phone.tipText.rectTransform.anchoredPosition = new Vector2(0f, 60f);
        phone.tipConfirmButton = UIStyle.PillButton("PhoneTipConfirmButton", tipCard.rectTransform, new Vector2(300f, 84f), "好的", true, new Vector2(0f, -90f));
        phone.tipDialog = dialog.gameObject;
        dialog.gameObject.SetActive(false);
        form.gameObject.SetActive(false);
        // Gives the phone page its link to the form that the edit button is for; it can only be
        // set once the form exists.
        ctrl.editPhonePanelObj = form.gameObject;
        return page;
    }

    /// <summary>A row of the form with a label and an input field on its right.</summary>
    static InputField FormField(string name, RectTransform card, int index, string label, string placeholder, int limit, float width)
    {
        // `Row` names its object with the name passed in, so the "Row" suffix here must match the
        // lookup on the next line and the "PhoneCodeInputRow" lookup in `PhoneSecurityPage`. The
        // plain name is left for the input field itself.
        SettingsWidgets.Row(name + "Row", card, index, label);
        var row = card.Find(name + "Row")!;
        row.GetComponent<Button>()!.interactable = false;
        row.Find("Chevron")!.gameObject.SetActive(false);
        // The empty value label occupies the right side of the row, where the input field goes, so
        // it is hidden.
        row.Find("Value")!.gameObject.SetActive(false);
        var field = HomeWidgets.TextField(name, row, new Vector2(width, 72f), placeholder);
        HomeWidgets.At((RectTransform)field.transform, 0f, 0.5f, new Vector2(190f, 0f));
        // Caps the length only, 11 for the phone number and 6 for the code; a shorter entry is not
        // rejected here.
        field.characterLimit = limit;
        field.contentType = InputField.ContentType.IntegerNumber;
        return field;
    }

    /// <summary>
    /// The controller must sit on the page object itself, because `SettingsPanel.Initialize`
    /// fetches it from there with `GetComponent` and calls its `RefreshData` each time the page is
    /// opened.
    /// </summary>
    static RectTransform AccountSecurity(RectTransform root)
    {
        var page = SettingsWidgets.Page("AccountSecurityPage", root, "账号与安全", out var back, out var close);
        var card = SettingsWidgets.Card("Card", page, 180f, 2);
        var ctrl = page.gameObject.AddComponent<AccountSecurityPage>();
        ctrl.backButton = back;
        ctrl.closeButton = close;
        ctrl.phoneButton = SettingsWidgets.Row("PhoneRow", card, 0, "手机号", out var phone);
        ctrl.phoneNumberText = phone;
        ctrl.wechatButton = SettingsWidgets.Row("WechatRow", card, 1, "微信号", out var wechat);
        ctrl.wechatIdText = wechat;
        // No code writes the WeChat id: the row says so instead of standing empty.
        wechat.text = "未绑定";
        page.gameObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// The agreement opened from this page is its child, not a sibling. `GetTopActiveSubPage` reads
    /// it from the controller's `privacyToolSecurityPage`, so back closes the agreement first and
    /// this page next.
    /// </summary>
    static RectTransform PrivacyPermissions(RectTransform root, SettingsPanel panel)
    {
        var page = SettingsWidgets.Page("PrivacyPage", root, "隐私与权限", out var back, out var close);
        page.gameObject.SetActive(false);
        var ctrl = page.gameObject.AddComponent<PrivacyPermissionPage>();
        ctrl.backButton = back;
        ctrl.closeBtn = close;
        var card = SettingsWidgets.Card("Card", page, 180f, 3);
        ctrl.microphoneToggle = SettingsWidgets.SwitchRow("MicrophoneRow", card, 0, "麦克风");
        ctrl.cameraToggle = SettingsWidgets.SwitchRow("CameraRow", card, 1, "相机");
        ctrl.albumToggle = SettingsWidgets.SwitchRow("AlbumRow", card, 2, "相册");
        // Follows the three switch rows with the same gap of 32: 180 + 3 × 112 + 32 = 548.
        var more = SettingsWidgets.Card("AgreementCard", page, 180f + 3 * SettingsWidgets.RowHeight + 32f, 1);
        ctrl.privacyAgreementButton = SettingsWidgets.Row("PrivacyPolicyRow", more, 0, "隐私协议");
        var nested = Agreement("PrivacyPolicyPage", page, "隐私协议", PrivacyAgreementText);
        ctrl.privacyToolSecurityPage = nested.gameObject;
        return page;
    }

    /// <summary>
    /// Makes a text page with only a back arrow. The parent decides what it covers and what hides
    /// it: the root for the two list entries, the privacy page for the nested copy.
    /// </summary>
    static RectTransform Agreement(string name, Transform parent, string title, string text)
    {
        var page = SettingsWidgets.Page(name, parent, title, out var back, out _, withClose: false);
        var ctrl = page.gameObject.AddComponent<VersionToolSecurityPage>();
        ctrl.backButton = back;
        SettingsWidgets.TextCard(page, text);
        page.gameObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// Only fills the panel's three dialog fields; showing, cancelling and confirming are bound in
    /// `SettingsPanel.Initialize`. The dim layer blocks the screen beneath but has no handler of
    /// its own here, so a tap on it does not cancel.
    /// </summary>
    static void LogoutDialog(RectTransform root, SettingsPanel panel)
    {
        var dialog = UIStyle.Stretched("LogoutConfirmDialog", root);
        var dim = UIStyle.DimMask("Dim", dialog);
        dim.raycastTarget = true;
        var card = UIStyle.Panel("Card", dialog, new Vector2(600f, 360f), UIStyle.Cream, 32f);
        var text = UIStyle.Label("Message", card.rectTransform, "确定要退出登录吗？", 32f, UIStyle.Ink, new Vector2(520f, 60f), bold: true);
        text.rectTransform.anchoredPosition = new Vector2(0f, 70f);
        // The buttons are 230 wide and centred 130 to either side, which leaves 260 − 230 = 30
        // units between them.
        panel.cancelLogoutButton = UIStyle.PillButton("CancelLogoutButton", card.rectTransform, new Vector2(230f, 84f), "取消", false, new Vector2(-130f, -80f));
        panel.cancelLogoutButton.GetComponent<Image>()!.color = UIStyle.Card;
        panel.confirmLogoutButton = UIStyle.PillButton("ConfirmLogoutButton", card.rectTransform, new Vector2(230f, 84f), "退出", true, new Vector2(130f, -80f));
        panel.logoutConfirmDialog = dialog.gameObject;
        dialog.gameObject.SetActive(false);
    }
}

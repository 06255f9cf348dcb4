/*
 * Creates the first-run wizard's object tree in code and returns the PersonalEditPanel that runs
 * it. Build puts PersonalEditPanel and PersonalUI on the same root object and fills their public
 * fields as the widgets come into being: the first gets the pages, value labels and step buttons,
 * the second the avatar, back button, slide and toast. Page supplies an empty step with a card,
 * which Build then fills, and ValueLabel supplies the text at the foot of three of the cards. Root
 * and pages are handed over inactive, so showing them is left to the code that uses the result.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds the first-run wizard "PersonalUI": four pages (name, sex, birthday, MBTI) and the buttons under them.</summary>
public static class PersonalTemplate
{
    public static PersonalEditPanel Build(Transform parent)
    {
        var root = UIStyle.Stretched("PersonalUI", parent);
        // Inactive while built: the wizard wakes when first shown, with its references set.
        root.gameObject.SetActive(false);
        var bg = root.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Cream;
        var mascot = HomeWidgets.Picture("Mascot", root, HomeArt.TuvelAvatar(), new Vector2(220f, 220f));
        HomeWidgets.At(mascot.rectTransform, 0.5f, 1f, new Vector2(0f, -150f));
        var hello = UIStyle.Label("Hello", root, "欢迎来到 Nubero，先认识一下你吧", 30f, UIStyle.Secondary, new Vector2(640f, 48f));
        HomeWidgets.At(hello.rectTransform, 0.5f, 1f, new Vector2(0f, -400f));

        var wizard = root.gameObject.AddComponent<PersonalEditPanel>();
        wizard.panelType = PersonalEditPanelType.First;

        // The page slides in from the right; its back button slides it out again.
        var page = root.gameObject.AddComponent<PersonalUI>();
        // PersonalUI.OnBackClicked plays this slide and deactivates the root in its completion
        // callback. Without the component it would deactivate the root straight away, with no
        // motion.
        page.slideInFromRight = root.gameObject.AddComponent<UISlideInFromRight>();
        page.backButton = BackButton.Build("PersonalBackButton", root, new Vector2(30f, -70f));
        // The avatar in the corner opens the avatar sheet.
        var avatarRt = UIStyle.Rect("PersonalAvatar", root, new Vector2(120f, 120f));
        HomeWidgets.At(avatarRt, 1f, 1f, new Vector2(-48f, -110f));
        var avatar = avatarRt.gameObject.AddComponent<Image>();
        avatar.sprite = HomeArt.DefaultAvatar();
        // Half of the 120-unit side, which makes the square picture a circle. The badge below does
        // the same with 22 on 44.
        avatar.cornerRadius = 60f;
        UIStyle.AddSoftShadow(avatar.gameObject, 12f, 0.12f);
        var change = avatarRt.gameObject.AddComponent<Button>();
        change.targetGraphic = avatar;
        var badge = UIStyle.Panel("PersonalCameraBadge", avatarRt, new Vector2(44f, 44f), UIStyle.Accent, 22f);
        HomeWidgets.At(badge.rectTransform, 1f, 0f, new Vector2(-2f, 2f));
        // The badge and its icon lie over the avatar's corner. With raycasts off they do not take
        // the tap, which lands on the avatar image, the button's own target graphic.
        badge.raycastTarget = false;
        HomeWidgets.Picture("CameraIcon", badge.transform, HomeArt.Icon("camera", 0xFFFFFF), new Vector2(28f, 28f)).raycastTarget = false;
        var avatarHint = UIStyle.Label("PersonalAvatarHint", root, "头像", 22f, UIStyle.Secondary, new Vector2(120f, 32f));
        HomeWidgets.At(avatarHint.rectTransform, 1f, 1f, new Vector2(-48f, -236f));
        page.headAvatarImage = avatar;
        // No click handler is attached here; PersonalUI.Start binds this button to
        // OnChooseCameraTextureClicked.
        page.chooseCameraTetureBtn = change;

        var namePage = Page(root, "FirstNamePage", "给自己取个名字吧", out var nameCard);
        var input = HomeWidgets.TextField("FirstNameInput", nameCard, new Vector2(520f, 96f), "请输入昵称", new Vector2(0f, -10f));
        wizard.nameInputField = input;
        var count = UIStyle.Label("CountText", nameCard, "0/6 字符", 24f, UIStyle.Secondary, new Vector2(520f, 36f), TextAlignmentOptions.Right);
        count.rectTransform.anchoredPosition = new Vector2(0f, -90f);
        wizard.firstNamePage = namePage;

        var sexPage = Page(root, "FirstSexPage", "你的性别", out var sexCard);
        // Five rows high: with the first choice in the band, the last of the three is shown whole below it.
        var sexWheelSize = new Vector2(390f, 5f * 58f);
        var sexWheel = UIStyle.Rect("SexWheel", sexCard, sexWheelSize, new Vector2(0f, -30f));
        PersonalEditPanel.WheelBackdrop(sexWheel);
        PersonalEditPanel.WizardWheel("SexPicker", sexWheel, 0f, sexWheelSize, "SexPickerItemTemplate");
        // The wheel's band shows the choice; the label only holds it.
        wizard.sexText = ValueLabel(sexCard, "SexText");
        wizard.sexText.gameObject.SetActive(false);
        wizard.firstSexPage = sexPage;

        var birthPage = Page(root, "FirstBirthPage", "你的生日", out var birthCard);
        // The page's own wheels, each over a band that marks the choice, on a soft panel.
        var birthWheel = UIStyle.Rect("BirthWheel", birthCard, new Vector2(430f, 230f), new Vector2(0f, -42f));
        // The area is 430 by 230 and the wheels on it are 200 high, which leaves 15 units of panel
        // above and below them.
        PersonalEditPanel.WheelBackdrop(birthWheel);
        // The three wheels are 122 wide with centres 145 apart, so 23 units lie between
        // neighbours. Together they take 2 * 145 + 122 = 412 of the 430 units, so a wider column
        // needs new offsets as well.
        PersonalEditPanel.WizardWheel("YearPicker", birthWheel, -145f, new Vector2(122f, 200f), "BirthPickerItemTemplate");
        PersonalEditPanel.WizardWheel("MonthPicker", birthWheel, 0f, new Vector2(122f, 200f), "BirthPickerItemTemplate");
        PersonalEditPanel.WizardWheel("DayPicker", birthWheel, 145f, new Vector2(122f, 200f), "BirthPickerItemTemplate");
        // Left active, unlike sexText and mbtiText, so the text the wizard puts here is visible
        // under the wheels.
        wizard.birthText = ValueLabel(birthCard, "BirthText");
        wizard.firstBirthPage = birthPage;

        var mbtiPage = Page(root, "FirstMBTIPage", "你的 MBTI", out var mbtiCard);
        var mbtiWheel = UIStyle.Rect("MBTIWheel", mbtiCard, new Vector2(390f, 250f), new Vector2(0f, -30f));
        PersonalEditPanel.WheelBackdrop(mbtiWheel);
        PersonalEditPanel.WizardWheel("MBTIPicker", mbtiWheel, 0f, new Vector2(390f, 250f), "MBTIPickerItemTemplate");
        wizard.mbtiText = ValueLabel(mbtiCard, "MBTIText");
        wizard.mbtiText.gameObject.SetActive(false);
        wizard.firstMBTIPage = mbtiPage;

        // The next, skip and back buttons are children of the root and not of a page, so they stay
        // in place while the pages are switched on and off.
        wizard.saveButton = UIStyle.PillButton("FirstNextButton", root, new Vector2(560f, 100f), "下一步", true);
        HomeWidgets.At((RectTransform)wizard.saveButton.transform, 0.5f, 0f, new Vector2(0f, 300f));
        wizard.skipBtn = UIStyle.PillButton("FirstSkipButton", root, new Vector2(260f, 84f), "跳过", false);
        // Skip and back share a row, with centres at +150 and -150. Each is 260 wide, which leaves
        // a 40-unit gap between them.
        HomeWidgets.At((RectTransform)wizard.skipBtn.transform, 0.5f, 0f, new Vector2(150f, 180f));
        // Relies on PillButton putting the Image on the same object as the Button; the
        // null-forgiving mark only silences the compiler.
        wizard.skipBtn.GetComponent<Image>()!.color = UIStyle.Card;
        wizard.firstBackButton = UIStyle.PillButton("FirstBackButton", root, new Vector2(260f, 84f), "上一步", false);
        HomeWidgets.At((RectTransform)wizard.firstBackButton.transform, 0.5f, 0f, new Vector2(-150f, 180f));
        wizard.firstBackButton.GetComponent<Image>()!.color = UIStyle.Card;

        (page.alertPopup, page.alertText) = UserProfileTemplate.Toast(root);
        return wizard;
    }

    /// <summary>
    /// Makes one wizard step. The returned object covers the root and is what the wizard switches
    /// on and off, while the card handed out through the out parameter is where the caller places
    /// the step's own controls.
    /// </summary>
    static GameObject Page(Transform root, string name, string title, out RectTransform card)
    {
        var page = UIStyle.Stretched(name, root);
        var panel = UIStyle.Panel("Card", page, new Vector2(640f, 520f), UIStyle.Card, 32f);
        HomeWidgets.At(panel.rectTransform, 0.5f, 1f, new Vector2(0f, -480f));
        card = panel.rectTransform;
        var label = UIStyle.Label("Title", card, title, 36f, UIStyle.Ink, new Vector2(560f, 56f), bold: true);
        HomeWidgets.At(label.rectTransform, 0.5f, 1f, new Vector2(0f, -36f));
        // Hidden before the caller fills the card; what is added later stays hidden with it. No
        // page is turned on here, the first one included.
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    /// <summary>
    /// An empty label near the bottom edge of the card. The sex, birthday and MBTI cards use it, so
    /// moving it here moves it on those three.
    /// </summary>
    static RichText ValueLabel(RectTransform card, string name)
    {
        var label = UIStyle.Label(name, card, "", 26f, UIStyle.Accent, new Vector2(520f, 40f), bold: true);
        HomeWidgets.At(label.rectTransform, 0.5f, 0f, new Vector2(0f, 28f));
        return label;
    }
}

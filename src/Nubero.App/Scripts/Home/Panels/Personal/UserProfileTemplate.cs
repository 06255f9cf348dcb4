using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds the profile page "UserProfileUI": avatar, nickname field, the four picker rows, the settings row.</summary>
public static class UserProfileTemplate
{
    // Below the avatar (176..356) and its caption (374..410).
    const float CardTop = 436f;

    public static UserProfileUI Build(Transform parent)
    {
        var root = UIStyle.Stretched("UserProfileUI", parent);
        // Inactive while built: the components wake when first shown, with their references set.
        root.gameObject.SetActive(false);
        var dim = UIStyle.DimMask("Dim", root);
        dim.raycastTarget = true;
        var page = SettingsWidgets.Page("ProfilePage", root, "个人资料", out var back, out _, withClose: false);
        // The editor sits on the page's own object, ahead of the page: it is awake and active when the page's
        // activation asks it for the profile (a child becomes active only after its parent's components).
        var edit = root.gameObject.AddComponent<UserProfileEditPanel>();
        var ui = root.gameObject.AddComponent<UserProfileUI>();
        ui.slideInFromRight = page.gameObject.AddComponent<UISlideInFromRight>();
        ui.backButton = back;
        ui.userProfileEditPanel = edit;
        edit.defaultAvatar = HomeArt.DefaultAvatar();
        var avatarRt = UIStyle.Rect("AvatarImage", page, new Vector2(180f, 180f));
        HomeWidgets.At(avatarRt, 0.5f, 1f, new Vector2(0f, -176f));
        var avatar = avatarRt.gameObject.AddComponent<Image>();
        avatar.sprite = edit.defaultAvatar;
        avatar.cornerRadius = 90f;
        avatar.preserveAspect = true;
        UIStyle.AddSoftShadow(avatar.gameObject, 16f, 0.12f);
        edit.avatar_img = avatar;
        ui.headAvatarImage = avatar;
        // The whole avatar opens the avatar sheet; the camera badge only marks it.
        var change = avatarRt.gameObject.AddComponent<Button>();
        change.targetGraphic = avatar;
        ui.chooseCameraTetureBtn = change;
        var badge = UIStyle.Panel("CameraBadge", avatarRt, new Vector2(56f, 56f), UIStyle.Accent, 28f);
        HomeWidgets.At(badge.rectTransform, 1f, 0f, new Vector2(-6f, 6f));
        badge.raycastTarget = false;
        var glyph = HomeWidgets.Picture("CameraIcon", badge.transform, HomeArt.Icon("camera", 0xFFFFFF), new Vector2(34f, 34f));
        glyph.raycastTarget = false;
        var hint = UIStyle.Label("AvatarHint", page, "点击更换头像", 24f, UIStyle.Secondary, new Vector2(300f, 36f));
        HomeWidgets.At(hint.rectTransform, 0.5f, 1f, new Vector2(0f, -374f));

        ui.shareBtn = HomeWidgets.IconButton("ProfileShareButton", page, "share", "", 80f);
        HomeWidgets.At((RectTransform)ui.shareBtn.transform, 1f, 1f, new Vector2(-32f, -86f));

        var card = SettingsWidgets.Card("ProfileCard", page, CardTop, 5);
        edit.nameButton = SettingsWidgets.Row("NameRow", card, 0, "昵称");
        edit.nameButton.transform.Find("Value")!.gameObject.SetActive(false);
        var name = HomeWidgets.TextField("NameInput", edit.nameButton.transform, new Vector2(300f, 72f), "请输入昵称");
        HomeWidgets.At((RectTransform)name.transform, 1f, 0.5f, new Vector2(-76f, 0f));
        if (name.textComponent is RichText nameText) nameText.alignment = TextAlignmentOptions.Right;
        edit.nameInputField = name;
        edit.sexButton = SettingsWidgets.Row("SexRow", card, 1, "性别", out var sex);
        edit.sexText = sex;
        edit.birthButton = SettingsWidgets.Row("BirthRow", card, 2, "生日", out var birth);
        edit.birthText = birth;
        edit.mbtiButton = SettingsWidgets.Row("MBTIRow", card, 3, "MBTI", out var mbti);
        edit.mbtiText = mbti;
        edit.cityButton = SettingsWidgets.Row("CityRow", card, 4, "城市", out var city);
        edit.cityText = city;
        city.rectTransform.sizeDelta = new Vector2(380f, 40f);

        var more = SettingsWidgets.Card("MoreCard", page, CardTop + 5 * SettingsWidgets.RowHeight + 32f, 2);
        ui.settingsBtn = SettingsWidgets.Row("ProfileSettingsRow", more, 0, "设置");
        ui.contactUsBtn = SettingsWidgets.Row("ProfileContactRow", more, 1, "联系我们");

        (ui.alertPopup, ui.alertText) = Toast(page);

        return ui;
    }

    /// <summary>A page's toast near its foot, hidden until a message shows.</summary>
    internal static (CanvasGroup popup, RichText text) Toast(Transform page)
    {
        // Room for two lines: a tip may carry an address to copy.
        var toast = UIStyle.Panel("AlertPopup", page, new Vector2(660f, 120f), new Color(0.25f, 0.18f, 0.16f, 0.9f), 48f, shadow: false);
        HomeWidgets.At(toast.rectTransform, 0.5f, 0f, new Vector2(0f, 260f));
        toast.raycastTarget = false;
        var popup = toast.gameObject.AddComponent<CanvasGroup>();
        var text = UIStyle.Label("AlertText", toast.transform, "", 26f, Color.white, new Vector2(620f, 104f));
        toast.gameObject.SetActive(false);
        return (popup, text);
    }
}

using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds the profile page "UserProfileUI": avatar, nickname field, the four picker rows, the settings row.</summary>
public static class UserProfileTemplate
{
    public static UserProfileUI Build(Transform parent)
    {
        var root = UIStyle.Stretched("UserProfileUI", parent);
        // Inactive while built: the components wake when first shown, with their references set.
        root.gameObject.SetActive(false);
        var dim = UIStyle.DimMask("Dim", root);
        dim.raycastTarget = true;
        var page = SettingsWidgets.Page("ProfilePage", root, "个人资料", out var back, out _, withClose: false);
        var ui = root.gameObject.AddComponent<UserProfileUI>();
        ui.page = page;
        ui.backButton = back;

        var edit = page.gameObject.AddComponent<UserProfileEditPanel>();
        ui.editPanel = edit;
        edit.defaultAvatar = HomeArt.DefaultAvatar();
        var avatarRt = UIStyle.Rect("AvatarImage", page, new Vector2(180f, 180f));
        HomeWidgets.At(avatarRt, 0.5f, 1f, new Vector2(0f, -190f));
        var avatar = avatarRt.gameObject.AddComponent<Image>();
        avatar.sprite = edit.defaultAvatar;
        avatar.cornerRadius = 90f;
        avatar.preserveAspect = true;
        UIStyle.AddSoftShadow(avatar.gameObject, 16f, 0.12f);
        edit.avatar_img = avatar;

        var card = SettingsWidgets.Card("ProfileCard", page, 420f, 5);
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

        var more = SettingsWidgets.Card("MoreCard", page, 420f + 5 * SettingsWidgets.RowHeight + 32f, 1);
        ui.settingsButton = SettingsWidgets.Row("ProfileSettingsRow", more, 0, "设置");

        edit.scrollPicker = ProfilePickerTemplate.Build(root);
        return ui;
    }
}

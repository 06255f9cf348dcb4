using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The mention picker's code-built parts: the picker card with its list, and the member row registered by path with
/// the rounded-corner material its avatar wears.
/// </summary>
public static class FriendGroupChatMentionTemplates
{
    public const string ItemPath = "Item/MentionMemberItem";
    public const float PickerWidth = 420f;
    public const float PickerHeight = 360f;
    public const float RowHeight = 76f;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate(ItemPath, BuildRow);
        MaterialFactory.RegisterRoundedMaterial();
    }

    /// <summary>A card just above the bar, at its left, with a scrolling list of members; inactive until "@".</summary>
    public static void BuildPicker(RectTransform bar)
    {
        var picker = UIStyle.Rect("AtMentionPicker", bar, new Vector2(PickerWidth, PickerHeight));
        picker.anchorMin = picker.anchorMax = new Vector2(0f, 1f);
        picker.pivot = new Vector2(0f, 0f);
        picker.anchoredPosition = new Vector2(24f, 12f);
        var bg = picker.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Card;
        bg.cornerRadius = 28f;
        UIStyle.AddSoftShadow(picker.gameObject, 18f, 0.12f);
        var viewport = UIStyle.Stretched("Viewport", picker);
        viewport.offsetMin = new Vector2(0f, 12f);
        viewport.offsetMax = new Vector2(0f, -12f);
        viewport.gameObject.AddComponent<RectMask2D>();
        viewport.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        UIStyle.VerticalList(picker, viewport, "MentionPickerContent", new RectOffset());
        picker.gameObject.SetActive(false);
    }

    /// <summary>A member row: round avatar ("AvatarImage"), the shortened name and a check mark shown while picked.</summary>
    public static GameObject BuildRow()
    {
        var row = UIStyle.Rect("MentionMemberItem", null, new Vector2(PickerWidth, RowHeight));
        var hit = row.gameObject.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        var avatarRt = UIStyle.Rect("AvatarImage", row, new Vector2(52f, 52f));
        HomeWidgets.At(avatarRt, 0f, 0.5f, new Vector2(52f, 0f));
        var avatar = avatarRt.gameObject.AddComponent<Image>();
        // A person's picture, not the user's own default face.
        avatar.sprite = Avatar.PersonFace(0);
        avatar.cornerRadius = 26f;
        avatar.raycastTarget = false;
        // The name starts just after the avatar, leaving the right end to the check mark.
        var name = UIStyle.OneLine(UIStyle.Label("NameText", row, "", 28f, UIStyle.Ink, new Vector2(220f, 44f), TextAlignmentOptions.Left));
        HomeWidgets.At(name.rectTransform, 0f, 0.5f, new Vector2(124f, 0f));
        var checkRt = UIStyle.Rect("CheckMark", row, new Vector2(40f, 40f));
        HomeWidgets.At(checkRt, 1f, 0.5f, new Vector2(-44f, 0f));
        var check = checkRt.gameObject.AddComponent<Image>();
        check.color = UIStyle.Pink;
        check.cornerRadius = 20f;
        check.raycastTarget = false;
        var tick = UIStyle.Label("Tick", checkRt, "✓", 26f, Color.white, new Vector2(40f, 40f), bold: true);
        tick.raycastTarget = false;
        checkRt.gameObject.SetActive(false);
        var view = row.gameObject.AddComponent<MentionMemberItemView>();
        view.clickButton = button;
        view.checkObj = checkRt.gameObject;
        return row.gameObject;
    }
}

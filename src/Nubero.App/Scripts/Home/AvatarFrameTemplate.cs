using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The home screen's affinity frame: a small card under the badge slots with the avatar, name, level, relation and a progress bar.</summary>
public static class AvatarFrameTemplate
{
    public const string FrameName = "AvatarFrame";

    public static AvatarFrameController Build(Transform parent, Action onTapped)
    {
        var card = UIStyle.Panel(FrameName, parent, new Vector2(330f, 128f), UIStyle.Hex(0xFFFFFF, 0.92f), 40f).rectTransform;
        HomeWidgets.At(card, 0f, 1f, new Vector2(48f, -300f));
        var icon = HomeWidgets.Picture("Icon", card, HomeArt.TuvelAvatar(), new Vector2(96f, 96f), new Vector2(-105f, 0f));
        icon.cornerRadius = 48f;
        icon.raycastTarget = false;
        UIStyle.Label("Name", card, "", 28f, UIStyle.Ink, new Vector2(120f, 40f), TextAlignmentOptions.Left, true, new Vector2(-2f, 30f));
        UIStyle.Label("Level", card, "Lv.--", 26f, UIStyle.Accent, new Vector2(90f, 40f), TextAlignmentOptions.Right, true, new Vector2(100f, 30f));
        UIStyle.Label("Level (1)", card, "", 22f, UIStyle.Secondary, new Vector2(210f, 32f), TextAlignmentOptions.Left, position: new Vector2(43f, -6f));
        var track = UIStyle.Panel("Image", card, new Vector2(210f, 22f), UIStyle.Hex(0xFFE3EC), 11f, false, new Vector2(43f, -40f)).rectTransform;
        var fill = UIStyle.Panel("Image (1)", track, new Vector2(0f, 22f), UIStyle.Pink, 11f, false);
        fill.raycastTarget = false;
        var progress = UIStyle.Label("Text (Rtx)", track, "--/--", 18f, UIStyle.Ink, new Vector2(210f, 22f), bold: true);
        progress.transform.SetAsLastSibling();
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card.GetComponent<Image>();
        button.onClick.AddListener(() => onTapped());
        var frame = card.gameObject.AddComponent<AvatarFrameController>();
        // Tuvel for every id the book does not know, as the name; never the default face the user wears.
        frame.fallbackAvatar = HomeArt.TuvelAvatar();
        return frame;
    }
}

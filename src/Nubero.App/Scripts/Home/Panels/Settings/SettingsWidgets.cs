/*
 * Supplies the building blocks from which the settings pages are put together, as stateless
 * methods that create objects under a given parent and return the part the caller needs. `Page`
 * makes the background and title bar, `Card` a container sized for a number of rows, and `Row` and
 * `SwitchRow` fill it by index on top of the shared `RowRect`. Callers attach the behaviour
 * themselves. `SettingsTemplate` finds several children by name, such as "TitleText", "Value" and
 * "Chevron", so those names are part of the contract.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The pieces of the settings screens: a full page with its title bar, list rows, switch rows.</summary>
internal static class SettingsWidgets
{
    /// <summary>
    /// Sets both the card height and the row offsets, and `SettingsTemplate` uses it to place the
    /// next card, so changing it moves all three together.
    /// </summary>
    public const float RowHeight = 112f;

    /// <summary>A cream page over the whole screen with a back arrow, a title and (when asked) a close cross.</summary>
    public static RectTransform Page(string name, Transform parent, string title, out Button back, out Button? close, bool withClose = true)
    {
        var page = UIStyle.Stretched(name, parent);
        var bg = page.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Cream;
        var titleLabel = UIStyle.Label("TitleText", page, title, 36f, UIStyle.Ink, new Vector2(460f, 60f), bold: true);
        HomeWidgets.At(titleLabel.rectTransform, 0.5f, 1f, new Vector2(0f, -96f));
        back = BackButton.Build(name + "Back", page, new Vector2(32f, -86f));
        // Stays null when no cross is asked for, so a caller passing `withClose: false` must not
        // use it.
        close = null;
        if (withClose)
        {
            close = HomeWidgets.IconButton(name + "Close", page, "close", "", 80f);
            HomeWidgets.At((RectTransform)close.transform, 1f, 1f, new Vector2(-32f, -86f));
        }
        return page;
    }

    /// <summary>A white rounded card at the given top offset holding <paramref name="rows"/> rows.</summary>
    public static RectTransform Card(string name, Transform parent, float top, int rows)
    {
        // The height comes from the count alone, for example 3 × 112 = 336. Nothing checks it
        // against the rows added later, so an index equal to or above `rows` would land below the
        // card.
        var card = UIStyle.Panel(name, parent, new Vector2(670f, rows * RowHeight), UIStyle.Card, 28f);
        HomeWidgets.At(card.rectTransform, 0.5f, 1f, new Vector2(0f, -top));
        return card.rectTransform;
    }

    static RectTransform RowRect(string name, RectTransform card, int index, string text)
    {
        var row = UIStyle.Rect(name, card, new Vector2(670f, RowHeight));
        // Rows stack downward from the card's top edge: index 0 at 0, index 2 at −224.
        HomeWidgets.At(row, 0.5f, 1f, new Vector2(0f, -index * RowHeight));
        var label = UIStyle.Label("Label", row, text, 30f, UIStyle.Ink, new Vector2(420f, 48f), TextAlignmentOptions.Left);
        HomeWidgets.At(label.rectTransform, 0f, 0.5f, new Vector2(36f, 0f));
        // The divider lies on a row's top edge, so the first row has none and a card of n rows
        // shows n − 1 lines. At 600 wide in a 670 row it stops 35 short of each side.
        if (index > 0)
        {
            var line = UIStyle.Rect("Divider", row, new Vector2(600f, 2f));
            HomeWidgets.At(line, 0.5f, 1f, Vector2.Zero);
            var lineImage = line.gameObject.AddComponent<Image>();
            lineImage.color = UIStyle.Hex(0xF3E9DE);
            lineImage.raycastTarget = false;
        }
        return row;
    }

    /// <summary>A tappable row with a chevron; <paramref name="value"/> is an optional text before it.</summary>
    public static Button Row(string name, RectTransform card, int index, string text, out RichText value)
    {
        var row = RowRect(name, card, index, text);
        var hit = row.gameObject.AddComponent<Image>();
        // A button needs a graphic to receive touches. The nearly transparent image makes the
        // whole row tappable while the card's colour still shows through.
        hit.color = new Color(1f, 1f, 1f, 0.001f);
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        value = UIStyle.Label("Value", row, "", 26f, UIStyle.Secondary, new Vector2(300f, 40f), TextAlignmentOptions.Right);
        // The offset keeps clear of the chevron, which takes 32 + 36 = 68 from the right edge,
        // leaving a gap of 8.
        HomeWidgets.At(value.rectTransform, 1f, 0.5f, new Vector2(-76f, 0f));
        var chevron = HomeWidgets.Picture("Chevron", row, HomeArt.Icon("arrow", 0xC4B8AC), new Vector2(36f, 36f));
        HomeWidgets.At(chevron.rectTransform, 1f, 0.5f, new Vector2(-32f, 0f));
        return button;
    }

    public static Button Row(string name, RectTransform card, int index, string text) => Row(name, card, index, text, out _);

    /// <summary>A row with a switch at its right end.</summary>
    public static Toggle SwitchRow(string name, RectTransform card, int index, string text)
    {
        var row = RowRect(name, card, index, text);
        var trackRt = UIStyle.Rect("Switch", row, new Vector2(92f, 52f));
        HomeWidgets.At(trackRt, 1f, 0.5f, new Vector2(-32f, 0f));
        var track = trackRt.gameObject.AddComponent<Image>();
        // Half the height of 52, which gives round ends; the knob's 22 is likewise half of 44 and
        // makes it a circle.
        track.cornerRadius = 26f;
        var knob = UIStyle.Rect("Knob", trackRt, new Vector2(44f, 44f));
        var knobImage = knob.gameObject.AddComponent<Image>();
        knobImage.color = Color.white;
        knobImage.cornerRadius = 22f;
        // Lets a tap on the knob reach the track, which carries the toggle. The rest of the row
        // does not react.
        knobImage.raycastTarget = false;
        var toggle = trackRt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        // Starts on without firing a change event. `SettingsPanel` later replaces this with the
        // stored value for its own two switches, where a missing preference also counts as on.
        toggle.SetIsOnWithoutNotify(true);
        // Track colour and knob position are not set here; this component draws them from the
        // toggle in every `LateUpdate`. Its knob offset of 22 fits these sizes: (92 − 44) / 2 =
        // 24, so 2 units remain at the end.
        var visual = trackRt.gameObject.AddComponent<SettingsSwitchVisual>();
        visual.toggle = toggle;
        visual.track = track;
        visual.knob = knob;
        return toggle;
    }

    /// <summary>A block of plain text on a white card under the title bar.</summary>
    public static void TextCard(RectTransform page, string text)
    {
        var card = UIStyle.Panel("ContentCard", page, new Vector2(670f, 1180f), UIStyle.Card, 28f);
        HomeWidgets.At(card.rectTransform, 0.5f, 1f, new Vector2(0f, -180f));
        // The body is inset in the card by 35 at each side and by 30 at top and bottom (1180 −
        // 1120 = 60). The size is fixed and there is no scrolling.
        var body = UIStyle.Label("Body", card.rectTransform, text, 26f, UIStyle.Ink, new Vector2(600f, 1120f), TextAlignmentOptions.TopLeft);
        body.enableWordWrapping = true;
        HomeWidgets.At(body.rectTransform, 0.5f, 1f, new Vector2(0f, -30f));
    }
}

/*
 * Builds the timeline page in code and registers it as a template under its UI path. Build
 * assembles the hierarchy and hands the parts that change at run time to CheckinTimelineUI; the
 * row builders supply one inactive header and one inactive entry. The list's left padding, the
 * rail's position and the dots' offsets depend on one another and have to be changed together.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The footprint timeline page "UI/CheckinTimelineUI" in the app's look: a soft band behind the title, the back
/// button, the scrolling list with its dashed rail, the day header and entry templates and the state line.
/// </summary>
public static class CheckinTimelineTemplates
{
    /// <summary>
    /// The rail's distance from the left edge of the list content. Rows start at the left padding
    /// of 132, so seen from a row the rail lies at 72 - 132 = -60.
    /// </summary>
    const float RailX = 72f;

    /// <summary>
    /// Runs before the first scene loads, so the path is known by the time the page is requested.
    /// Build is only handed over here, not called.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate("UI/" + CheckinTimelineUI.UIName, Build);

    static GameObject Build()
    {
        var root = UIStyle.Stretched(CheckinTimelineUI.UIName, null);
        root.gameObject.AddComponent<CanvasGroup>();
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        var view = root.gameObject.AddComponent<CheckinTimelineUI>();
        view.layer = UILayer.Page;
        view.transitionType = UITransitionType.SlideFromRight;

        var band = UIStyle.Rect("HeaderBand", root, new Vector2(0f, 360f));
        // Anchored along the whole top edge with its pivot there: the width of 0 adds nothing to
        // the parent's width, and the 360 of height hangs down from the top.
        band.anchorMin = new Vector2(0f, 1f);
        band.anchorMax = new Vector2(1f, 1f);
        band.pivot = new Vector2(0.5f, 1f);
        band.anchoredPosition = Vector2.Zero;
        var gradient = band.gameObject.AddComponent<CheckinTimelineGradientGraphic>();
        gradient.TopColor = UIStyle.Hex(0xFFE3D3);
        // Same colour as the page background, so the band ends without a visible edge.
        gradient.BottomColor = UIStyle.Cream;
        gradient.raycastTarget = false;

        view.closeButton = BackButton.Build("TimelineCloseButton", root, new Vector2(40f, -64f));
        var title = UIStyle.Label("Title", root, "我的足迹", 36f, UIStyle.Ink, new Vector2(400f, 88f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -60f));
        var sub = UIStyle.Label("Subtitle", root, "走过的地方都记在这里", 24f, UIStyle.Secondary, new Vector2(500f, 40f));
        HomeWidgets.At(sub.rectTransform, 0.5f, 1f, new Vector2(0f, -150f));

        // The left padding of 132 leaves room for the rail and the dots; BuildDateHeader and
        // BuildItem repeat the number in their dot offsets.
        var (scroll, content) = ScrollListTemplate.Build(root, 220f, 0f, new RectOffset(132, 40, 16, 80), 20f, true, true);
        UIStyle.KeepToPhoneWidth((RectTransform)scroll.transform);
        view.scrollRect = scroll;
        view.content = content;
        var rail = UIStyle.Rect("Rail", content, Vector2.Zero);
        // The anchors span the content's full height, so the rail grows as rows are added; the
        // size below adds only its width.
        rail.anchorMin = new Vector2(0f, 0f);
        rail.anchorMax = new Vector2(0f, 1f);
        rail.sizeDelta = new Vector2(8f, 0f);
        rail.anchoredPosition = new Vector2(RailX, 0f);
        // The rail is a child of the list content; without this the layout would place it as a
        // row.
        rail.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var railGraphic = rail.gameObject.AddComponent<CheckinTimelineRailGraphic>();
        railGraphic.color = UIStyle.Hex(0xF3B07A);
        // With the gap of 10 a new dash starts every 22 units.
        railGraphic.DashLength = 12f;
        railGraphic.GapLength = 10f;
        railGraphic.LineWidth = 4f;
        railGraphic.TopPadding = 24f;
        railGraphic.raycastTarget = false;
        // Starts hidden; the view holds railRoot to switch it on.
        rail.gameObject.SetActive(false);
        view.railRoot = rail.gameObject;

        // Holds the row templates outside the scrolling content, so they are not among its rows.
        var templates = UIStyle.Rect("Templates", root, Vector2.Zero);
        view.dateHeaderTemplate = BuildDateHeader(templates);
        view.itemTemplate = BuildItem(templates);

        view.stateText = UIStyle.Label("StateText", root, "", 28f, UIStyle.Secondary, new Vector2(600f, 80f), position: new Vector2(0f, 80f));
        // Empty and hidden until the view has a state to report.
        view.stateText.gameObject.SetActive(false);

        var debug = UIStyle.Rect("EmptyStateDebug", root, new Vector2(150f, 64f));
        HomeWidgets.At(debug, 1f, 1f, new Vector2(-40f, -72f));
        view.emptyStateDebugButton = UIStyle.PillButton("EmptyStateDebugButton", debug, new Vector2(150f, 64f), "空态 关", false);
        view.emptyStateDebugLabel = view.emptyStateDebugButton.GetComponentInChildren<RichText>();
        view.emptyStateDebugRoot = debug.gameObject;
        return root.gameObject;
    }

    static GameObject BuildDateHeader(Transform parent)
    {
        var row = UIStyle.Rect("DateHeader", parent, new Vector2(560f, 64f));
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 64f;
        // The day's dot on the rail, left of the list's inset.
        var dot = UIStyle.Panel("Dot", row, new Vector2(28f, 28f), UIStyle.Accent, 14f, shadow: false);
        // The offset is 72 - 132 - 14 = -74. Taking off half the dot's width of 28 puts its
        // middle, not its edge, on the rail at -60.
        HomeWidgets.At(dot.rectTransform, 0f, 0.5f, new Vector2(RailX - 132f - 14f, 0f));
        dot.raycastTarget = false;
        var label = UIStyle.Label("Label", row, "", 32f, UIStyle.Primary, new Vector2(500f, 56f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(label.rectTransform, 0f, 0.5f, Vector2.Zero);
        label.richText = false;
        // The template itself is not drawn; a clone of it starts inactive as well and has to be
        // switched on.
        row.gameObject.SetActive(false);
        return row.gameObject;
    }

    static CheckinTimelineItemView BuildItem(Transform parent)
    {
        var card = UIStyle.Panel("TimelineItem", parent, new Vector2(560f, 156f), UIStyle.Card, 28f);
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = 156f;
        var item = card.gameObject.AddComponent<CheckinTimelineItemView>();
        var dot = UIStyle.Panel("Dot", card.rectTransform, new Vector2(16f, 16f), UIStyle.Hex(0xF3B07A), 8f, shadow: false);
        // Here it is 72 - 132 - 8 = -68, half of 16 being 8, so the smaller dot has the same
        // centre line as the header's.
        HomeWidgets.At(dot.rectTransform, 0f, 0.5f, new Vector2(RailX - 132f - 8f, 0f));
        dot.raycastTarget = false;
        item.spotNameText = Text("SpotName", card.rectTransform, 32f, UIStyle.Ink, -20f, true);
        item.addressText = Text("Address", card.rectTransform, 24f, UIStyle.Secondary, -72f, false);
        item.timeText = Text("Time", card.rectTransform, 22f, UIStyle.Accent, -112f, false);
        item.rootButton = card.gameObject.AddComponent<Button>();
        // The card is the button's graphic, so the whole entry is its surface.
        item.rootButton.targetGraphic = card;
        // Entries take no taps; they keep their look rather than a disabled tint.
        item.rootButton.transition = Selectable.Transition.None;
        card.gameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Makes one left-aligned line of an entry, with a box 12 higher than the font size. The three
    /// lines do not overlap: 20 + 44 = 64, 72 + 36 = 108 and 112 + 34 = 146, within the card's 156.
    /// Check these sums when changing a size or an offset.
    /// </summary>
    static RichText Text(string name, RectTransform parent, float size, Color color, float y, bool bold)
    {
        var t = UIStyle.Label(name, parent, "", size, color, new Vector2(510f, size + 12f), TextAlignmentOptions.Left, bold);
        HomeWidgets.At(t.rectTransform, 0f, 1f, new Vector2(28f, y));
        // Names and addresses are shown as sent.
        t.richText = false;
        // Text too long for the 510-wide box ends in an ellipsis instead of running out of the
        // card.
        t.overflowMode = TextOverflowMode.Ellipsis;
        return t;
    }
}

/*
 * Builds the memorial book page and its five popups in code and offers them to the resource system
 * under "UI/" plus each view's UIName. Register hands over one builder delegate per screen; a
 * builder creates the root, adds the view component, hangs the children beneath it and returns the
 * root object. Views get their parts in two ways: some fields are assigned here, and the rest can
 * be reached only by object name, so names are part of the contract. No click handlers are
 * attached here. Sibling order matters throughout, since later children draw over earlier ones.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Code-built templates of the memorial book and its popups, carrying every name their views look up, in the
/// app's warm look at the reference canvas (750 x 1624).
/// </summary>
public static class MemorialBookTemplates
{
    static readonly Color TabText = new(226f / 255f, 204f / 255f, 175f / 255f, 1f);
    /// <summary>
    /// Used for the capsule behind the selected day in the week strip; see DayCell.
    /// </summary>
    static readonly Color SoftOrange = UIStyle.Hex(0xFFE2C2);

    /// <summary>
    /// BeforeSceneLoad makes the registrations exist before objects of the first scene wake, so a
    /// screen opened during start-up can already find its template. Only delegates are passed, so
    /// no UI objects are created at this point.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        // The key uses the same UIName constant that the builder gives its root object, so
        // renaming a view in that one place keeps both in step. A new popup needs a line here as
        // well as a builder.
        Resources.RegisterTemplate("UI/" + MemorialBookPageView.UIName, BuildPage);
        Resources.RegisterTemplate("UI/" + AiDiaryMoodPopupView.UIName, BuildMoodPopup);
        Resources.RegisterTemplate("UI/" + AiDiaryDatePickerPopupView.UIName, BuildDatePickerPopup);
        Resources.RegisterTemplate("UI/" + AiDiarySharePreviewPopupView.UIName, BuildDiaryPoster);
        Resources.RegisterTemplate("UI/" + PostcardDetailsPopupView.UIName, BuildPostcardDetails);
        Resources.RegisterTemplate("UI/" + PostcardSharePreviewPopupView.UIName, BuildPostcardPoster);
    }

    /// <summary>Places a rect by its top edge: x from the parent's centre, y down from the parent's top.</summary>
    static RectTransform Top(RectTransform rt, float x, float y)
    {
        // Both anchors sit on one point at the parent's top centre, so the rect keeps the size it
        // was created with and only its position changes. The top pivot makes y the distance to
        // the upper edge, negated because UI y grows upward. The page title, 88 high at y 60, thus
        // covers 60 to 148 below the top. x still refers to the rect's own centre.
        rt.anchorMin = new Vector2(0.5f, 1f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(x, -y);
        return rt;
    }

    static RectTransform Inset(RectTransform rt, float left, float bottom, float right, float top)
    {
        // Stretch has to come first, because the offsets below are measured from the anchors it
        // sets. The right and top margins are negated since a positive offsetMax would push the
        // rect outside its parent. For the album, margins of 64, 132, 64 and 300 give offsetMin
        // (64, 132) and offsetMax (-64, -300).
        UIStyle.Stretch(rt);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    static Button SmallButton(string name, Transform parent, string text, Vector2 size, Vector2 position, bool primary = false)
    {
        var b = UIStyle.PillButton(name, parent, size, text, primary, position);
        // PillButton is given no font size, so the label is found afterwards and set to 26. The
        // search includes inactive children, and a button without a RichText simply keeps its
        // look.
        var label = b.GetComponentInChildren<RichText>(true);
        if (label != null) label.fontSize = 26f;
        return b;
    }

    /// <summary>A full-screen root with a dimmed background whose own button closes the popup.</summary>
    static RectTransform PopupRoot<T>(string name, out T view) where T : UIView
    {
        var root = UIStyle.Stretched(name, null);
        root.gameObject.AddComponent<CanvasGroup>();
        // One Image does two jobs: it darkens the screen and it is the surface that receives taps
        // for the close button on the same object. Without a graphic here the button would have
        // nothing to be hit on.
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = new Color(0f, 0f, 0f, 0.55f);
        var close = root.gameObject.AddComponent<Button>();
        close.targetGraphic = dim;
        // Turning the transition off keeps the whole dimmed screen from changing tint when it is
        // pressed or hovered.
        close.transition = Selectable.Transition.None;
        // The view joins the root before the caller adds any children, and the out parameter lets
        // the caller fill its fields while building. Callers that pass a discard rely on names
        // alone.
        view = root.gameObject.AddComponent<T>();
        view.layer = UILayer.Popup;
        // The popup dims the screen itself and takes every tap.
        view.blocksInput = false;
        view.transitionType = UITransitionType.ScaleAndFade;
        return root;
    }

    /// <summary>A panel that keeps taps on it from reaching the dimmed background's close button.</summary>
    static RectTransform TapSink(string name, Transform parent, Vector2 size, Vector2 position, Color color, float radius = 32f)
    {
        // The shadow is drawn only for a visible panel. The poster popups pass alpha 0, which
        // leaves a panel that shows nothing but still catches taps, while the mood card passes a
        // solid colour and gets its shadow.
        var panel = UIStyle.Panel(name, parent, size, color, radius, shadow: color.a > 0f, position: position);
        // A click goes to the nearest ancestor that handles clicks. This button has no action, but
        // it ends that search at the panel; without it, a tap on a label or picture inside would
        // climb to the root and close the popup.
        var sink = panel.gameObject.AddComponent<Button>();
        sink.transition = Selectable.Transition.None;
        return panel.rectTransform;
    }

    /// <summary>
    /// Each call creates a fresh array with one entry per mood in All, so the diary tab, the diary
    /// card and the diary poster each hold their own copy and none can alter another's.
    /// </summary>
    static AiDiaryMoodIconEntry[] MoodIcons() =>
        AiDiaryMoodFormatter.All.Select(m => new AiDiaryMoodIconEntry(m, AiDiaryArt.MoodFace(m))).ToArray();

    // ---------------------------------------------------------------- page

    static GameObject BuildPage()
    {
        var root = UIStyle.Stretched(MemorialBookPageView.UIName, null);
        root.gameObject.AddComponent<CanvasGroup>();
        var bg = root.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Cream;
        var view = root.gameObject.AddComponent<MemorialBookPageView>();
        view.layer = UILayer.Page;
        view.transitionType = UITransitionType.SlideFromRight;

        BackButton.Build("BackButton", root, new Vector2(30f, -20f));
        Top(UIStyle.Label("Title", root, "纪念册", 36f, UIStyle.Ink, new Vector2(400, 88), bold: true).rectTransform, 0, 60);

        // The rows of the page are stacked by fixed numbers: the title ends at 148, this bar runs
        // from 168 to 256, and the diary and postcard contents start at 276. Changing the bar's
        // height or position means changing those insets too.
        var bar = Top(UIStyle.Rect("TabBar", root, new Vector2(690, 88)), 0, 168);
        var barImage = bar.gameObject.AddComponent<Image>();
        barImage.color = UIStyle.Hex(0xA9825F);
        barImage.cornerRadius = 44f;
        // Tabs are 216 wide with centres 228 apart, which leaves 12 between neighbours and 9 at
        // either end of the 690 bar (228 + 108 = 336 of 345). A fourth tab would need new widths
        // and offsets.
        TabButton("AiDiaryTabButton", bar, "AI日记", -228);
        TabButton("AlbumTabButton", bar, "相册", 0);
        TabButton("PostcardTabButton", bar, "明信片", 228);

        // The three contents overlap in the same area, so only one should be active at a time. The
        // diary is left active and the other two are switched off once built, which makes it the
        // tab shown at first.
        var diary = Inset(UIStyle.Rect("AiDiaryTabContent", root, Vector2.Zero), 0, 0, 0, 276);
        view.aiDiaryTabView = BuildDiaryTab(diary);

        var album = Inset(UIStyle.Rect("AlbumTabContent", root, Vector2.Zero), 64, 132, 64, 300);
        view.albumTabPlaceholderText = UIStyle.Label("PlaceholderText", album, MemorialBookPageView.AlbumPlaceholder, 28f, UIStyle.Primary, Vector2.Zero);
        UIStyle.Stretch(view.albumTabPlaceholderText.rectTransform);
        album.gameObject.SetActive(false);

        var postcards = Inset(UIStyle.Rect("PostcardTabContent", root, Vector2.Zero), 0, 0, 0, 276);
        view.postcardTabView = BuildPostcardTab(postcards);
        postcards.gameObject.SetActive(false);
        return root.gameObject;
    }

    static void TabButton(string name, Transform bar, string text, float x)
    {
        // Nothing is returned, so the object name is the only handle to a tab button. The radius
        // of 36 is half the height of 72, which rounds the ends fully.
        var rt = UIStyle.Rect(name, bar, new Vector2(216, 72), new Vector2(x, 0));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = Color.white;
        image.cornerRadius = 36f;
        rt.gameObject.AddComponent<Button>().targetGraphic = image;
        var label = UIStyle.Label("Label", rt, text, 30f, TabText, new Vector2(216, 72));
        // With the label out of raycasting, a tap lands on the pill's own Image.
        label.raycastTarget = false;
    }

    // ---------------------------------------------------------------- diary tab

    static AiDiaryTabView BuildDiaryTab(RectTransform content)
    {
        // The view sits on the content object the page made, and the page stores the returned
        // reference. Only the week buttons, the card template and the mood icons are assigned
        // below; the title, date, three header buttons and empty state are left to lookup by name.
        var tab = content.gameObject.AddComponent<AiDiaryTabView>();
        var month = UIStyle.Label("MonthTitleText", content, "", 40f, UIStyle.Ink, new Vector2(360, 56), TextAlignmentOptions.Left, bold: true);
        Top(month.rectTransform, -135, 8);
        var day = UIStyle.Label("SelectedDateText", content, "", 26f, UIStyle.Secondary, new Vector2(360, 40), TextAlignmentOptions.Left);
        Top(day.rectTransform, -135, 66);
        // The zero position given to SmallButton does not matter, because Top replaces both
        // anchors and position. Centres at 80, 184 and 288 with a width of 96 leave gaps of 8 and
        // end at 336, inside the strip's half width of 345.
        Top((RectTransform)SmallButton("DatePickerButton", content, "日历", new Vector2(96, 64), Vector2.Zero).transform, 80, 20);
        Top((RectTransform)SmallButton("HistoryButton", content, "历史", new Vector2(96, 64), Vector2.Zero).transform, 184, 20);
        Top((RectTransform)SmallButton("ShareButton", content, "分享", new Vector2(96, 64), Vector2.Zero, primary: true).transform, 288, 20);

        // The strip covers 118 to 268 below the top of the tab, and the card list starts at 290,
        // so a taller strip needs a matching change to the list's top offset.
        var strip = Top(UIStyle.Rect("WeekDateScrollView", content, new Vector2(690, 150)), 0, 118);
        var stripBg = strip.gameObject.AddComponent<Image>();
        stripBg.color = UIStyle.Card;
        stripBg.cornerRadius = 28f;
        var stripScroll = strip.gameObject.AddComponent<ScrollRect>();
        var viewport = UIStyle.Stretched("Viewport", strip);
        // The content is wider than the strip, so the viewport clips it; otherwise day cells would
        // draw past the strip's edges.
        viewport.gameObject.AddComponent<RectMask2D>();
        var stripContent = UIStyle.Rect("Content", viewport, new Vector2(2100, 150));
        // Anchors and pivot at the top left with a zero position line up the content's left edge
        // with the viewport's, so the strip opens at its beginning rather than in the middle.
        stripContent.anchorMin = new Vector2(0f, 1f);
        stripContent.anchorMax = new Vector2(0f, 1f);
        stripContent.pivot = new Vector2(0f, 1f);
        stripContent.anchoredPosition = Vector2.Zero;
        stripScroll.viewport = viewport;
        stripScroll.content = stripContent;
        stripScroll.horizontal = true;
        stripScroll.vertical = false;
        var cells = new Button?[7];
        // The number in the object name and the position in weekButtons are the same index, 0 to
        // 6. Both routes to a cell must keep agreeing.
        for (int i = 0; i < 7; i++) cells[i] = DayCell("WeekDayButton_" + i, stripContent, i);
        tab.weekButtons = cells;

        // A column as wide as the strip above it, so that in a wide window the cards stay under the calendar.
        var list = UIStyle.Rect("DiaryScrollView", content, Vector2.Zero);
        // Equal x anchors give a fixed width of 345 + 345 = 690, while the y anchors at 0 and 1
        // let the height follow the window, less 24 at the bottom and 290 at the top.
        list.anchorMin = new Vector2(0.5f, 0f);
        list.anchorMax = new Vector2(0.5f, 1f);
        list.offsetMin = new Vector2(-345f, 24f);
        list.offsetMax = new Vector2(345f, -290f);
        var listScroll = list.gameObject.AddComponent<ScrollRect>();
        var listViewport = UIStyle.Stretched("Viewport", list);
        listViewport.gameObject.AddComponent<RectMask2D>();
        var listContent = UIStyle.Rect("Content", listViewport, new Vector2(0, 0));
        // The content takes its width from the viewport through the x anchors, so sizeDelta stays
        // zero. With the pivot at the top, the height set by the size fitter grows downward and
        // the first card keeps its place.
        listContent.anchorMin = new Vector2(0f, 1f);
        listContent.anchorMax = new Vector2(1f, 1f);
        listContent.pivot = new Vector2(0.5f, 1f);
        listContent.anchoredPosition = Vector2.Zero;
        listContent.sizeDelta = new Vector2(0, 0);
        var layout = listContent.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 24f;
        layout.padding = new RectOffset(0, 0, 4, 40);
        layout.childControlWidth = true;
        // Letting the group control heights is what applies each card's preferred height, so a
        // card can grow with its text. Forced height expansion is off so that spare room is not
        // shared out among the cards.
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        listContent.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        listScroll.viewport = listViewport;
        listScroll.content = listContent;
        listScroll.horizontal = false;
        listScroll.vertical = true;
        var card = BuildDiaryCard(listContent);
        // The template lives inside the list it serves. A layout group skips inactive children, so
        // while it is off it takes up no room there.
        card.gameObject.SetActive(false);
        tab.itemTemplate = card;
        tab.moodIcons = MoodIcons();

        // This block starts out visible with the loading text, so the same label serves the
        // loading and the empty state and the tab is not blank before its first data arrives.
        var empty = UIStyle.Rect("EmptyState", content, new Vector2(600, 200), new Vector2(0, -120));
        UIStyle.Label("EmptyStateText", empty, AiDiaryTabPresenter.LoadingText, 28f, UIStyle.Secondary, new Vector2(600, 80));
        return tab;
    }

    static Button DayCell(string name, Transform parent, int index)
    {
        // Cells are 98 wide with centres at 98 * (index + 0.5), that is 49 for index 0, 147 for
        // index 1 and 637 for index 6, so they touch without gaps and every tap in the row belongs
        // to a day. Width and step must change together.
        var rt = UIStyle.Rect(name, parent, new Vector2(98, 150), new Vector2(98 * (index + 0.5f), 0));
        var hit = rt.gameObject.AddComponent<Image>();
        // An Image with alpha 0 draws nothing but still takes raycasts, which gives the button a
        // hit area as large as the cell. The same trick is used for other invisible buttons below.
        hit.color = new Color(1f, 1f, 1f, 0f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.transition = Selectable.Transition.None;
        // Created before the texts so that it is drawn behind them. It and the diary marker start
        // hidden, so a cell looks plain until its day is found to be selected or to have an entry.
        var highlight = UIStyle.Rect("SelectedHighlight", rt, new Vector2(80, 128), new Vector2(0, 0)).gameObject.AddComponent<Image>();
        highlight.color = SoftOrange;
        highlight.cornerRadius = 40f;
        highlight.raycastTarget = false;
        highlight.gameObject.SetActive(false);
        UIStyle.Label("WeekdayText", rt, "", 22f, UIStyle.Secondary, new Vector2(98, 36), position: new Vector2(0, 34));
        var number = UIStyle.Label("DayNumberText", rt, "", 34f, UIStyle.Ink, new Vector2(98, 48), bold: true, position: new Vector2(0, -8));
        number.raycastTarget = false;
        var marker = UIStyle.Rect("DiaryMarker", rt, new Vector2(12, 12), new Vector2(0, -46)).gameObject.AddComponent<Image>();
        marker.color = UIStyle.Accent;
        marker.cornerRadius = 6f;
        marker.raycastTarget = false;
        marker.gameObject.SetActive(false);
        return button;
    }

    /// <summary>The diary card: header row (day, month, mood, share), the text that edits in place, and the toggle.</summary>
    static AiDiaryListItemView BuildDiaryCard(Transform parent)
    {
        // The card's width less its side padding: 690 - 28 - 28. Change it together with the
        // padding below.
        const float inner = 634f;
        var root = UIStyle.Rect("DiaryItemTemplate", parent, new Vector2(690, 320));
        var bg = root.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Card;
        bg.cornerRadius = 28f;
        UIStyle.AddSoftShadow(root.gameObject, 16f, 0.1f);
        // The whole card is clickable, yet the mood, share, text and toggle buttons inside it
        // still get their own taps, because the nearest button above the touched graphic wins.
        var rootButton = root.gameObject.AddComponent<Button>();
        rootButton.targetGraphic = bg;
        rootButton.transition = Selectable.Transition.None;
        // The 320 height given to the root is only a starting value. The list asks this group for
        // its preferred height: 24 + 84 + 10 + text + 10 + 40 + 20, or 188 plus the text when the
        // three rows are showing.
        var layout = root.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(28, 28, 24, 20);
        layout.spacing = 10f;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;

        var header = UIStyle.Rect("HeaderRow", root, new Vector2(inner, 84));
        // The header's children are placed by anchors, not by a layout group, so they report no
        // height. Without this element the card's layout would collapse the row to nothing.
        header.gameObject.AddComponent<LayoutElement>().preferredHeight = 84f;
        var date = UIStyle.Label("DateText", header, "", 34f, UIStyle.Ink, new Vector2(300, 46), TextAlignmentOptions.Left, bold: true);
        Corner(date.rectTransform, 0f, new Vector2(150, -22));
        var month = UIStyle.Label("MonthText", header, "", 24f, UIStyle.Secondary, new Vector2(300, 34), TextAlignmentOptions.Left);
        Corner(month.rectTransform, 0f, new Vector2(150, -64));

        var mood = UIStyle.Rect("MoodButton", header, new Vector2(84, 84));
        // Measured from the right edge, the mood button covers 192 to 108 and the share button 96
        // to 0, which leaves 12 between them.
        Corner(mood, 1f, new Vector2(-150, -42));
        var moodHit = mood.gameObject.AddComponent<Image>();
        moodHit.color = new Color(1f, 1f, 1f, 0f);
        var moodButton = mood.gameObject.AddComponent<Button>();
        moodButton.targetGraphic = moodHit;
        var icon = UIStyle.Rect("MoodIcon", mood, new Vector2(76, 76)).gameObject.AddComponent<Image>();
        // Created after the icon, so any text put here is drawn on top of the picture. Both are
        // handed to the card view, which can use either.
        var face = UIStyle.Label("MoodFaceText", mood, "", 22f, UIStyle.Ink, new Vector2(84, 84));
        var share = SmallButton("ShareButton", header, "分享", new Vector2(96, 56), Vector2.Zero);
        Corner((RectTransform)share.transform, 1f, new Vector2(-48, -42));

        var block = UIStyle.Rect("ContentVerticalLayout", root, new Vector2(inner, 80));
        // This group and the one on the input exist to pass the text's preferred height upward:
        // label, input, block, card and then list. Removing one, or its height control, would stop
        // the card from following the length of the text.
        var blockLayout = block.gameObject.AddComponent<VerticalLayoutGroup>();
        blockLayout.childControlWidth = true;
        blockLayout.childControlHeight = true;
        blockLayout.childForceExpandWidth = true;
        blockLayout.childForceExpandHeight = false;
        var input = UIStyle.Rect("DiaryContentInput", block, new Vector2(inner, 80));
        var inputHit = input.gameObject.AddComponent<Image>();
        inputHit.color = new Color(1f, 1f, 1f, 0f);
        var inputLayout = input.gameObject.AddComponent<VerticalLayoutGroup>();
        inputLayout.childControlWidth = true;
        inputLayout.childControlHeight = true;
        inputLayout.childForceExpandWidth = true;
        inputLayout.childForceExpandHeight = false;
        var area = input.gameObject.AddComponent<Button>();
        area.targetGraphic = inputHit;
        area.transition = Selectable.Transition.None;
        input.gameObject.AddComponent<InputField>();
        // At this size two lines stay within the card's 73-unit reading height and three lines make a preview.
        var text = UIStyle.Label("DiaryContentText", input, "", 26f, UIStyle.Ink, new Vector2(inner, 80), TextAlignmentOptions.TopLeft);
        // Wrapping makes the preferred height depend on the width. Without it a long entry would
        // count as one line and run out of the card.
        text.enableWordWrapping = true;
        text.raycastTarget = true;

        var toggle = UIStyle.Rect("ToggleFullTextButton", root, new Vector2(inner, 40));
        // As with the header, the label inside is not laid out by a group, so the row has to state
        // its own height.
        toggle.gameObject.AddComponent<LayoutElement>().preferredHeight = 40f;
        var toggleHit = toggle.gameObject.AddComponent<Image>();
        toggleHit.color = new Color(1f, 1f, 1f, 0f);
        var toggleButton = toggle.gameObject.AddComponent<Button>();
        toggleButton.targetGraphic = toggleHit;
        var toggleText = UIStyle.Label("Text", toggle, "全文", 26f, UIStyle.Accent, new Vector2(inner, 40), TextAlignmentOptions.Right, bold: true);
        UIStyle.Stretch(toggleText.rectTransform);

        // The view is added after the whole tree is in place, so names are there to be found
        // whenever it looks. The share button and the diary text have no field below and depend on
        // that lookup.
        var card = root.gameObject.AddComponent<AiDiaryListItemView>();
        card.rootButton = rootButton;
        card.moodButton = moodButton;
        card.moodIconImage = icon;
        card.moodFaceText = face;
        card.dateText = date;
        card.monthText = month;
        card.toggleText = toggleText;
        card.moodIcons = MoodIcons();
        return card;
    }

    /// <summary>Anchors a rect to the top left (side 0) or top right (side 1) of its parent.</summary>
    static void Corner(RectTransform rt, float side, Vector2 position)
    {
        // Unlike Top, the pivot is the centre, so the position gives the middle of the rect and y
        // must be negative to go down. On the right side x must be negative too: the card's share
        // button, 96 wide at -48, ends exactly at the edge.
        rt.anchorMin = new Vector2(side, 1f);
        rt.anchorMax = new Vector2(side, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
    }

    // ---------------------------------------------------------------- postcard tab

    static PostcardTabView BuildPostcardTab(RectTransform content)
    {
        var tab = content.gameObject.AddComponent<PostcardTabView>();
        var filter = Top(UIStyle.Rect("FilterToggle", content, new Vector2(180, 64)), 225, 16);
        var filterImage = filter.gameObject.AddComponent<Image>();
        filterImage.color = UIStyle.Card;
        filterImage.cornerRadius = 32f;
        var toggle = filter.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = filterImage;
        tab.filterToggle = toggle;
        tab.filterLabel = UIStyle.Label("FilterLabel", filter, "全部", 26f, UIStyle.Primary, new Vector2(180, 64), bold: true);
        Top(UIStyle.Label("Title", content, "我的明信片", 34f, UIStyle.Ink, new Vector2(400, 64), TextAlignmentOptions.Left, bold: true).rectTransform, -115, 16);

        // On the 750 canvas the side margins of 30 leave 690. Two columns of 328 and a gap of 24
        // need 680, so the grid fits with 5 to spare on either side; wider cells would be cut by
        // the mask.
        var list = Inset(UIStyle.Rect("PostcardScrollView", content, Vector2.Zero), 30, 24, 30, 100);
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        var viewport = UIStyle.Stretched("Viewport", list);
        viewport.gameObject.AddComponent<RectMask2D>();
        var grid = UIStyle.Rect("Content", viewport, Vector2.Zero);
        grid.anchorMin = new Vector2(0f, 1f);
        grid.anchorMax = new Vector2(1f, 1f);
        grid.pivot = new Vector2(0.5f, 1f);
        UIStyle.ColumnGrid(grid, new Vector2(328, 420), new Vector2(24, 24), 2, TextAnchor.UpperCenter);
        // Takes the height from the number of rows, which is what gives the scroll view its range.
        // Three cards make two rows: 420 + 24 + 420 = 864.
        grid.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.viewport = viewport;
        scroll.content = grid;
        scroll.horizontal = false;
        scroll.vertical = true;
        tab.scrollRect = scroll;
        tab.contentRoot = grid;
        tab.itemTemplate = BuildPostcardCard(grid);

        tab.loadingState = StateLabel("LoadingState", content, "明信片加载中...");
        tab.emptyState = StateLabel("EmptyState", content, "还没有收集到明信片");
        var error = UIStyle.Panel("ErrorState", content, new Vector2(560, 220), UIStyle.Card, 28f, position: new Vector2(0, -100));
        tab.errorState = error.gameObject;
        tab.errorText = UIStyle.Label("ErrorText", error.transform, "", 26f, UIStyle.Error, new Vector2(520, 90), position: new Vector2(0, 40));
        tab.retryButton = SmallButton("RetryButton", error.transform, "重试", new Vector2(200, 64), new Vector2(0, -50), primary: true);

        // Made after the list and the state labels so that it opens on top of them. It shares the
        // toggle's x of 225 and starts at 90, ten units below the toggle's lower edge at 80, and
        // stays hidden at first.
        var menu = UIStyle.Panel("FilterMenu", content, new Vector2(200, 230), UIStyle.Card, 24f);
        Top(menu.rectTransform, 225, 90);
        tab.filterMenu = menu.gameObject;
        tab.filterAllButton = MenuChoice("FilterAllButton", menu.transform, "全部", 0);
        tab.filterDynamicButton = MenuChoice("FilterDynamicButton", menu.transform, "动态", 1);
        tab.filterStaticButton = MenuChoice("FilterStaticButton", menu.transform, "静态", 2);
        menu.gameObject.SetActive(false);

        // Made last so that the playing postcard covers everything else in the tab, including the
        // menu. It is the one player here that can be closed by tapping on it.
        tab.skeloPlayer = BuildSkeloPlayer("PostcardSkeloPlayer", content, new Vector2(600, 800), tapToClose: true);
        return tab;
    }

    static GameObject StateLabel(string name, Transform parent, string text)
    {
        // Both state labels use this same spot, so their texts would overlap if shown together.
        // Each is returned switched off, and its caller keeps the reference to turn it on.
        var rt = UIStyle.Rect(name, parent, new Vector2(600, 100), new Vector2(0, -100));
        UIStyle.Label("Text", rt, text, 28f, UIStyle.Secondary, new Vector2(600, 100));
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    static Button MenuChoice(string name, Transform menu, string text, int index)
    {
        // Rows are 70 high at a step of 72, starting 10 from the top: index 0 at 10, 1 at 82 and 2
        // at 154, ending at 224 within the menu's 230. Another choice needs a taller menu.
        var rt = Top(UIStyle.Rect(name, menu, new Vector2(200, 70)), 0, 10 + index * 72);
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = hit;
        UIStyle.Label("Text", rt, text, 28f, UIStyle.Primary, new Vector2(200, 70));
        return b;
    }

    static PostcardCardView BuildPostcardCard(Transform parent)
    {
        var root = UIStyle.Rect("PostcardCardTemplate", parent, new Vector2(328, 420));
        var bg = root.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Card;
        bg.cornerRadius = 24f;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var frame = UIStyle.Rect("Frame", root, new Vector2(296, 300), new Vector2(0, 44)).gameObject.AddComponent<Image>();
        frame.sprite = AiDiaryArt.PostcardFrame();
        frame.raycastTarget = false;
        // Centred on the frame and created after it, so the picture lies over the frame and leaves
        // a border of 20 at the sides and 21 above and below. Neither takes raycasts, so taps
        // reach the card's background.
        var icon = UIStyle.Rect("IconImage", root, new Vector2(256, 258), new Vector2(0, 44)).gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var card = root.gameObject.AddComponent<PostcardCardView>();
        card.iconImage = icon;
        card.nameText = UIStyle.Label("NameText", root, "", 26f, UIStyle.Ink, new Vector2(300, 40), bold: true, position: new Vector2(0, -140));
        card.dateText = UIStyle.Label("DateText", root, "", 22f, UIStyle.Secondary, new Vector2(300, 32), position: new Vector2(0, -180));
        card.clickButton = button;
        return card;
    }

    internal static PostcardSkeloPlayer BuildSkeloPlayer(string name, Transform parent, Vector2 size, bool tapToClose, Vector2 position = default)
    {
        var rt = UIStyle.Rect(name, parent, size, position);
        // Switched off before any component is added, because components on an inactive object do
        // not wake until it is first activated. By then the tap catcher and the skeleton graphic
        // are assigned, so keep this line ahead of the AddComponent calls.
        rt.gameObject.SetActive(false);
        rt.gameObject.AddComponent<CanvasGroup>();
        var player = rt.gameObject.AddComponent<PostcardSkeloPlayer>();
        if (tapToClose)
        {
            // Made before the skeleton so that it lies behind it. As the skeleton ignores
            // raycasts, a tap on the figure also reaches this catcher. Without tapToClose the
            // player's tapCatcher is not assigned here, and closing is left to the surrounding
            // popup.
            var dim = UIStyle.DimMask("TapCatcher", rt);
            var b = dim.gameObject.AddComponent<Button>();
            b.targetGraphic = dim;
            player.tapCatcher = b;
        }
        var skeleton = UIStyle.Stretched("Skeleton", rt).gameObject.AddComponent<SkeletonGraphic>();
        skeleton.raycastTarget = false;
        player.skeletonGraphic = skeleton;
        return player;
    }

    // ---------------------------------------------------------------- mood popup

    static GameObject BuildMoodPopup()
    {
        var root = PopupRoot<AiDiaryMoodPopupView>(AiDiaryMoodPopupView.UIName, out var view);
        var card = TapSink("Card", root, new Vector2(690, 900), Vector2.Zero, UIStyle.Card);
        view.promptText = UIStyle.Label("PromptText", card, AiDiaryMoodPopupView.Prompt, 36f, UIStyle.Ink, new Vector2(600, 64), bold: true, position: new Vector2(0, 370));

        // The picker and the preview further down share one size and position, so they are two
        // faces of one area and should replace each other. The preview is switched off at the end,
        // so the popup opens on the picker.
        var picker = UIStyle.Rect("MoodPickerRoot", card, new Vector2(640, 520), new Vector2(0, 60));
        view.moodPickerRoot = picker.gameObject;
        var moods = AiDiaryMoodFormatter.GetAllMoods();
        var buttons = new Button?[moods.Length];
        var highlights = new Image?[moods.Length];
        var sprites = new Sprite?[moods.Length];
        for (int i = 0; i < moods.Length; i++)
        {
            // Five columns 128 apart in two rows: index 3 gives x 128, y 120, and index 7 gives
            // column 2, so x 0, y -130. Ten moods fit; index 10 would fall on the slot of index 5.
            float x = -256 + (i % 5) * 128, y = i < 5 ? 120 : -130;
            var slot = UIStyle.Rect("MoodSlot_" + i, picker, new Vector2(124, 200), new Vector2(x, y));
            // The ring is 120 wide behind a button of 100 with the same centre, so 10 units of it
            // show all round once it is switched on. It has to be created before the button to
            // stay behind it.
            var ring = UIStyle.Rect("MoodHighlight_" + i, slot, new Vector2(120, 120), new Vector2(0, 24)).gameObject.AddComponent<Image>();
            ring.cornerRadius = 60f;
            ring.raycastTarget = false;
            ring.gameObject.SetActive(false);
            highlights[i] = ring;
            var b = UIStyle.Rect("MoodButton_" + i, slot, new Vector2(100, 100), new Vector2(0, 24));
            var img = b.gameObject.AddComponent<Image>();
            buttons[i] = b.gameObject.AddComponent<Button>();
            buttons[i]!.targetGraphic = img;
            // The face is stored in the sprite array for the view and not set on the button's
            // Image here.
            sprites[i] = AiDiaryArt.MoodFace(moods[i]);
            UIStyle.Label("Name", slot, AiDiaryMoodFormatter.GetDisplayName(moods[i]), 24f, UIStyle.Secondary, new Vector2(124, 40), position: new Vector2(0, -56));
        }
        // The four arrays are parallel: one index means the same mood in each of them. Reordering
        // or filtering one alone would make a tap select a different mood from the one shown.
        view.moodButtons = buttons;
        view.moodButtonLevels = moods;
        view.moodIconSprites = sprites;
        view.moodHighlights = highlights;

        var preview = UIStyle.Rect("SelectedPreviewRoot", card, new Vector2(640, 520), new Vector2(0, 60));
        view.selectedPreviewRoot = preview.gameObject;
        var pb = UIStyle.Rect("SelectedPreviewButton", preview, new Vector2(280, 280), new Vector2(0, 70));
        view.selectedPreviewBackground = pb.gameObject.AddComponent<Image>();
        view.selectedPreviewBackground.cornerRadius = 140f;
        view.selectedPreviewButton = pb.gameObject.AddComponent<Button>();
        view.selectedPreviewButton.targetGraphic = view.selectedPreviewBackground;
        view.selectedPreviewFaceText = UIStyle.Label("SelectedPreviewFaceText", pb, "", 40f, UIStyle.Ink, new Vector2(280, 80));
        view.selectedMoodText = UIStyle.Label("SelectedMoodText", preview, "", 40f, UIStyle.Ink, new Vector2(500, 64), bold: true, position: new Vector2(0, -130));
        UIStyle.Label("Hint", preview, "点一下重新选择", 24f, UIStyle.Secondary, new Vector2(500, 40), position: new Vector2(0, -190));
        preview.gameObject.SetActive(false);

        view.cancelButton = UIStyle.PillButton("CancelButton", card, new Vector2(280, 88), "取消", primary: false, position: new Vector2(-155, -360));
        view.confirmButton = UIStyle.PillButton("ConfirmButton", card, new Vector2(280, 88), "确定", primary: true, position: new Vector2(155, -360));
        return root.gameObject;
    }

    // ---------------------------------------------------------------- date picker popup

    static GameObject BuildDatePickerPopup()
    {
        // Built without PopupRoot, so the root has no dim image and no close button. That is why
        // blocksInput is on here, while the popups that cover the screen themselves turn it off.
        var root = UIStyle.Stretched(AiDiaryDatePickerPopupView.UIName, null);
        root.gameObject.AddComponent<CanvasGroup>();
        var view = root.gameObject.AddComponent<AiDiaryDatePickerPopupView>();
        view.layer = UILayer.Popup;
        view.blocksInput = true;
        view.transitionType = UITransitionType.Fade;
        var card = CalendarTemplates.BuildCalendarCard(root);
        view.calendarView = card.GetComponentInChildren<CalendarMonthView>(true);
        // Find matches direct children of the card by exact name. If CalendarTemplates renames or
        // nests a button, the field becomes null without an error at this point.
        view.cancelButton = card.transform.Find("CancelButton")?.GetComponent<Button>();
        view.confirmButton = card.transform.Find("ConfirmButton")?.GetComponent<Button>();
        return root.gameObject;
    }

    // ---------------------------------------------------------------- diary poster

    static GameObject BuildDiaryPoster()
    {
        var root = PopupRoot<AiDiarySharePreviewPopupView>(AiDiarySharePreviewPopupView.UIName, out var view);
        var panel = TapSink("PreviewPanel", root, new Vector2(620, 1180), Vector2.Zero, new Color(1f, 1f, 1f, 0f));
        // PosterRoot holds only the poster's own picture and texts. The save, share and close
        // buttons hang on the panel below it, so the poster's subtree can be handled without them;
        // keep new controls out of it.
        var poster = UIStyle.Rect("PosterRoot", panel, new Vector2(600, 900), new Vector2(0, 120));
        var background = UIStyle.Stretched("background", poster).gameObject.AddComponent<Image>();
        background.sprite = AiDiaryArt.PosterBackground();
        background.raycastTarget = false;
        var share = UIStyle.Stretched("SharePanel", poster);
        var user = UIStyle.Label("UserNameText", share, "", 30f, UIStyle.Ink, new Vector2(360, 44), TextAlignmentOptions.Left, bold: true);
        Corner(user.rectTransform, 0f, new Vector2(230, -70));
        var date = UIStyle.Label("DateText", share, "", 24f, UIStyle.Secondary, new Vector2(360, 36), TextAlignmentOptions.Left);
        Corner(date.rectTransform, 0f, new Vector2(230, -114));
        var moodImage = UIStyle.Rect("MoodImage", share, new Vector2(150, 150)).gameObject.AddComponent<Image>();
        Corner(moodImage.rectTransform, 1f, new Vector2(-120, -110));
        var textCard = UIStyle.Panel("TextCard", share, new Vector2(540, 200), UIStyle.Card, 24f, shadow: false, position: new Vector2(0, 150));
        // The text is a sibling of the card, not its child, and is made after it to be drawn on
        // top. Both are centred at y 150, so they must be moved together; the sizes leave 20 at
        // the sides and 35 above and below.
        var content = UIStyle.Label("ContentText", share, "", 28f, UIStyle.Ink, new Vector2(500, 130), TextAlignmentOptions.Left, position: new Vector2(0, 150));
        content.lineSpacing = 8f;
        textCard.raycastTarget = false;
        UIStyle.Label("MoodText", share, "", 28f, UIStyle.Primary, new Vector2(540, 48), bold: true, position: new Vector2(0, -10));
        var count = UIStyle.Label("MonthCountText", share, "", 28f, UIStyle.Ink, new Vector2(540, 130), position: new Vector2(0, -150));
        count.lineSpacing = 6f;
        var watermark = UIStyle.Label("WatermarkText", share, "", 22f, UIStyle.Secondary, new Vector2(540, 36));
        // Anchored to the lower edge so that the watermark keeps its distance from the bottom if
        // the poster's height changes.
        watermark.rectTransform.anchorMin = new Vector2(0.5f, 0f);
        watermark.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        watermark.rectTransform.anchoredPosition = new Vector2(0, 50);
        view.moodIcons = MoodIcons();
        UIStyle.PillButton("SaveButton", panel, new Vector2(280, 96), "保存到相册", primary: false, position: new Vector2(-150, -440));
        UIStyle.PillButton("ShareButton", panel, new Vector2(280, 96), "分享", primary: true, position: new Vector2(150, -440));
        CloseCross(panel, new Vector2(0, -540));
        return root.gameObject;
    }

    /// <summary>
    /// Shared by the three poster-style popups. It returns nothing, so the fixed name CloseButton
    /// is how their views can reach it.
    /// </summary>
    static void CloseCross(Transform parent, Vector2 position)
    {
        var rt = UIStyle.Rect("CloseButton", parent, new Vector2(80, 80), position);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(1f, 1f, 1f, 0.9f);
        image.cornerRadius = 40f;
        rt.gameObject.AddComponent<Button>().targetGraphic = image;
        UIStyle.Label("Text", rt, "×", 48f, UIStyle.Primary, new Vector2(80, 80), bold: true, position: new Vector2(0, 3));
    }

    // ---------------------------------------------------------------- postcard popups

    static GameObject BuildPostcardDetails()
    {
        // The view is discarded because no field is set here. All texts, images and buttons of
        // this popup are found by name, so a rename would go unnoticed by the compiler.
        var root = PopupRoot<PostcardDetailsPopupView>(PostcardDetailsPopupView.UIName, out _);
        var panel = TapSink("PreviewPanel", root, new Vector2(640, 1160), Vector2.Zero, new Color(1f, 1f, 1f, 0f));
        var poster = UIStyle.Panel("PosterRoot", panel, new Vector2(620, 940), UIStyle.Cream, 32f, position: new Vector2(0, 90));
        var frame = UIStyle.Rect("PostcardFrame", poster.transform, new Vector2(480, 630), new Vector2(0, 110)).gameObject.AddComponent<Image>();
        frame.sprite = AiDiaryArt.PostcardFrame();
        var image = UIStyle.Rect("Image", frame.transform, new Vector2(420, 560)).gameObject.AddComponent<Image>();
        image.color = UIStyle.Hex(0xFFF0DC);
        image.preserveAspect = true;
        // The player has the size and centre of the still image: the frame sits at (0, 110) and
        // the image in its middle. It therefore covers that image exactly when activated, and
        // moving the frame means moving the player as well.
        BuildSkeloPlayer("PostcardSkeloPlayer", poster.transform, new Vector2(420, 560), tapToClose: false, position: new Vector2(0, 110));
        UIStyle.Label("TitleText", poster.transform, "", 36f, UIStyle.Ink, new Vector2(560, 56), bold: true, position: new Vector2(0, -260));
        UIStyle.Label("DescriptionText", poster.transform, "", 26f, UIStyle.Primary, new Vector2(560, 44), position: new Vector2(0, -320));
        UIStyle.Label("SourceText", poster.transform, "", 24f, UIStyle.Secondary, new Vector2(560, 40), position: new Vector2(0, -370));
        UIStyle.PillButton("ShareButton", panel, new Vector2(320, 96), "生成海报", primary: true, position: new Vector2(0, -460));
        CloseCross(panel, new Vector2(270, 530));
        UIStyle.Label("CloseHintText", panel, "", 24f, Color.white, new Vector2(600, 40), position: new Vector2(0, -550));
        return root.gameObject;
    }

    static GameObject BuildPostcardPoster()
    {
        var root = PopupRoot<PostcardSharePreviewPopupView>(PostcardSharePreviewPopupView.UIName, out _);
        // Here the background is a child of the root and not of PosterRoot, and shows through the
        // transparent panel made after it. It lines up only because both use 600 x 900 at (0, 120)
        // and the panel is centred, so change the two together.
        var background = UIStyle.Rect("background", root, new Vector2(600, 900), new Vector2(0, 120)).gameObject.AddComponent<Image>();
        background.sprite = AiDiaryArt.PosterBackground();
        background.raycastTarget = false;
        var panel = TapSink("PreviewPanel", root, new Vector2(620, 1180), Vector2.Zero, new Color(1f, 1f, 1f, 0f));
        var poster = UIStyle.Rect("PosterRoot", panel, new Vector2(600, 900), new Vector2(0, 120));
        var sky = UIStyle.Rect("PosterSkyImage_Replace", poster, new Vector2(500, 500), new Vector2(0, 110)).gameObject.AddComponent<Image>();
        sky.cornerRadius = 24f;
        sky.preserveAspect = true;
        // Same size and centre as the sky image and created later, so an animated postcard covers
        // the still one when it is activated.
        BuildSkeloPlayer("PostcardSkeloPlayer", poster, new Vector2(500, 500), tapToClose: false, position: new Vector2(0, 110));
        var user = UIStyle.Label("UserNameText", poster, "", 28f, UIStyle.Ink, new Vector2(520, 40), TextAlignmentOptions.Left, bold: true);
        // At 520 wide, a centre of 300 puts the left edge 40 units inside the poster.
        Corner(user.rectTransform, 0f, new Vector2(300, -50));
        UIStyle.Label("DateText", poster, "", 24f, UIStyle.Secondary, new Vector2(520, 36), position: new Vector2(0, -190));
        UIStyle.Label("DiaryText", poster, "", 28f, UIStyle.Primary, new Vector2(540, 44), bold: true, position: new Vector2(0, -250));
        UIStyle.Label("MoodText", poster, "", 24f, UIStyle.Secondary, new Vector2(540, 40), position: new Vector2(0, -300));
        UIStyle.PillButton("SaveButton", panel, new Vector2(280, 96), "保存到相册", primary: false, position: new Vector2(-150, -440));
        UIStyle.PillButton("ShareButton", panel, new Vector2(280, 96), "分享", primary: true, position: new Vector2(150, -440));
        CloseCross(panel, new Vector2(0, -540));
        return root.gameObject;
    }
}

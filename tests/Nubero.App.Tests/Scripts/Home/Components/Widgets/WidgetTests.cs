/*
 * Exercises the home screen's reusable widgets: rounded shapes, a centred grid, scroll pagers and
 * selectors, a keyboard menu, selectable buttons, toggles, tints and scroll proxies. The
 * constructor provides a canvas and an event system, and the helpers Strip and Chip build the two
 * structures that several tests share. Some tests use the driver's taps and keys, others call
 * widget methods directly, and animated results are read only after time has been advanced.
 * Components that read their references on enabling are added to a hidden object, configured, then
 * shown.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Components.Widgets;

public sealed class WidgetTests : IDisposable
{
    readonly UiDriver ui = new();
    readonly Canvas canvas;

    public WidgetTests()
    {
        canvas = UiDriver.CreateCanvas();
        // Read only for its side effect, so that taps and focus have an event system to go
        // through.
        _ = ui.eventSystem;
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Caps the radius at half the shorter side before the shape is built: 40 on a 100 × 40
    /// rectangle becomes 20. Returns vertex and triangle counts.
    /// </summary>
    static (int verts, int tris) Mesh(float x, float y, float w, float h, float r, int segments)
    {
        using var vh = new VertexHelper();
        RoundedRectGraphic.AddRoundedRect(vh, x, y, w, h, Math.Min(r, Math.Min(w, h) / 2f), Color.white, segments);
        return (vh.currentVertCount, vh.currentIndexCount / 3);
    }

    [Fact]
    public void Rounded_rectangles_clamp_the_radius_and_use_at_least_two_segments()
    {
        // Four corners of 8 + 1 points plus the centre make 37 vertices, and a fan around the
        // centre has 36 triangles.
        Assert.Equal((37, 36), Mesh(0, 0, 100, 40, 40, 8));
        // One segment is raised to two, so each corner has three points. With radius zero each
        // corner is a single point.
        Assert.Equal(12, RoundedRawImage.BuildRoundedRectPoints(new Rect(0, 0, 100, 40), 20, 1).Count);
        Assert.Equal(4, RoundedRawImage.BuildRoundedRectPoints(new Rect(0, 0, 100, 40), 0, 8).Count);
        var pts = RoundedRawImage.BuildRoundedRectPoints(new Rect(0, 0, 100, 40), 20, 8);
        // The outline starts where the first arc begins, at x = 100 − 20 on the y = 0 edge.
        Assert.Equal(new Vector2(80, 0), pts[0]);

        using var vh = new VertexHelper();
        RoundedRectGraphic.AddRoundedRect(vh, 0, 0, 100, 40, 12, new Color(1, 1, 1, 0), 8);
        // A fully transparent colour adds no geometry.
        Assert.Equal(0, vh.currentVertCount);
    }

    [Fact]
    public void A_border_is_drawn_under_a_fill_shrunk_by_its_width()
    {
        var rt = UiDriver.CreateRect("Card", canvas.transform, new Vector2(100, 40));
        var g = rt.gameObject.AddComponent<RoundedRectGraphic>();
        g.BorderWidth = 4f;
        g.BorderColor = Color.black;
        g.CornerRadius = -3f;
        // A negative radius is stored as zero.
        Assert.Equal(0f, g.CornerRadius);
        g.CornerRadius = 12f;
        using var vh = new VertexHelper();
        // The method is not public; invoking it by reflection lets the test read the vertices
        // without a canvas rebuild.
        typeof(RoundedRectGraphic).GetMethod("OnPopulateMesh", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(g, new object[] { vh });
        Assert.Equal(2 * 37, vh.currentVertCount);
        var fillCentre = new UIVertex();
        // Vertices 0 to 36 are the border, so 37 is the centre of the fill and 38 its first arc
        // point.
        vh.PopulateUIVertex(ref fillCentre, 37);
        Assert.Equal(new Vector3(0, 0, 0), fillCentre.position);
        var firstFill = new UIVertex();
        vh.PopulateUIVertex(ref firstFill, 38);
        // The fill is 100 − 2 × 4 = 92 wide and its radius is 12 − 4 = 8, which puts the point at
        // x = 38, y = −16.
        Assert.Equal(-50f + 4f + 92f - 8f, firstFill.position.X, 3);
        Assert.Equal(-20f + 4f, firstFill.position.Y, 3);
    }

    [Fact]
    public void A_centred_grid_centres_its_partial_last_row_and_sizes_to_its_widest_row()
    {
        var grid = UiDriver.CreateRect("Grid", canvas.transform, new Vector2(600, 600));
        var layout = grid.gameObject.AddComponent<CenteredGridLayoutGroup>();
        layout.cellSize = new Vector2(100, 100);
        layout.spacing = new Vector2(10, 20);
        layout.maxColumns = 3;
        layout.childAlignment = TextAnchor.UpperCenter;
        var cells = Enumerable.Range(0, 7).Select(i => UiDriver.CreateRect("Cell" + i, grid, Vector2.One)).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        // Three columns are 3 × 100 + 2 × 10 = 320 wide, and seven cells need three rows: 3 × 100
        // + 2 × 20 = 340.
        Assert.Equal(320f, layout.preferredWidth);
        Assert.Equal(340f, layout.preferredHeight);
        // Cell 6 is alone in the last row, so it must line up with the middle column.
        Assert.Equal(cells[1].anchoredPosition.X, cells[6].anchoredPosition.X, 3);
        Assert.Equal(cells[4].anchoredPosition.X, cells[6].anchoredPosition.X, 3);

        // Destroyed immediately, so that the rebuild below no longer counts these cells.
        for (int i = 2; i < 7; i++) EngineObject.DestroyImmediate(cells[i].gameObject);
        layout.maxColumns = 4;
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        // Two cells of a possible four are left. The width follows the filled cells, 2 × 100 + 10,
        // and not the column limit.
        Assert.Equal(210f, layout.preferredWidth);
    }

    /// <summary>
    /// Builds a horizontal scroll view with its items already laid out. The caller picks the sizes
    /// that decide how far it can scroll, and adds the widget under test afterwards.
    /// </summary>
    ScrollRect Strip(int items, float itemWidth, float spacing, float viewWidth)
    {
        var root = UiDriver.CreateRect("Strip", canvas.transform, new Vector2(viewWidth, 120));
        root.gameObject.AddComponent<Image>();
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var viewport = UiDriver.CreateRect("Viewport", root, new Vector2(viewWidth, 120));
        var content = UiDriver.CreateRect("Content", viewport, new Vector2(items * itemWidth + (items - 1) * spacing, 120));
        // Pivot and anchors on the left edge make the content's x zero at the start and negative
        // once scrolled.
        content.pivot = new Vector2(0, 0.5f);
        content.anchorMin = content.anchorMax = new Vector2(0, 0.5f);
        var h = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = spacing;
        // The layout group only positions the items; their widths stay as given, which the step
        // calculations rely on.
        h.childControlWidth = false;
        h.childForceExpandWidth = false;
        for (int i = 0; i < items; i++)
        {
            var item = UiDriver.CreateRect("Item" + i, content, new Vector2(itemWidth, 100));
            item.gameObject.AddComponent<Image>();
            item.gameObject.AddComponent<Button>();
        }
        scroll.viewport = viewport;
        scroll.content = content;
        // Places the items now, so callers can measure them without running a frame.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        return scroll;
    }

    [Fact]
    public void The_pager_steps_one_item_with_spacing_and_stops_at_the_ends()
    {
        // 120-wide items with spacing 10: content 630 wide in a 130-wide view scrolls 500.
        var scroll = Strip(5, 120, 10, 140);
        var pager = scroll.gameObject.AddComponent<HorizontalScrollPager>();
        ui.Frame();
        pager.ScrollRight();
        ui.Advance(0.3f);
        // One step is 120 + 10 = 130 out of a scrollable 640 − 140 = 500, which is 0.26.
        Assert.Equal(0.26f, scroll.horizontalNormalizedPosition, 3);
        // Another step would reach 0.9 + 0.26 = 1.16, so the pager has to stop at 1.
        scroll.horizontalNormalizedPosition = 0.9f;
        pager.ScrollRight();
        ui.Advance(0.3f);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void The_pager_s_editor_reset_binds_the_missing_references()
    {
        var scroll = Strip(3, 120, 10, 140);
        // The pager sits on a child of the scroll view, so Reset has to search upwards for it and
        // take the rest from there.
        var pager = UiDriver.CreateRect("Arrows", scroll.transform, new Vector2(40, 40)).gameObject.AddComponent<HorizontalScrollPager>();
        var layout = scroll.content!.GetComponent<HorizontalLayoutGroup>();
        pager.content = pager.viewport = null;
        pager.layout = null;
        pager.Reset();
        Assert.Equal((scroll, scroll.content, scroll.viewport, layout), (pager.scrollRect, pager.content, pager.viewport, pager.layout));
    }

    [Fact]
    public void The_scroll_selector_slides_the_tapped_button_to_the_origin_and_grows_it()
    {
        var scroll = Strip(5, 200, 20, 700);
        // Hidden while the selector is added, so its content is assigned before it is first
        // enabled.
        scroll.gameObject.SetActive(false);
        var selector = scroll.gameObject.AddComponent<ExtremeScrollButtonSelector>();
        selector.content = scroll.content;
        scroll.gameObject.SetActive(true);
        selector.SelectItem(3);
        // Three items of 200 + 20 lie before item 3. The target is not limited to the 1080 − 700 =
        // 380 of ordinary scrolling.
        Assert.Equal(-660f, selector.TargetPosition.X);
        // Index 7 is outside the five items and leaves the selection as it was.
        selector.SelectItem(7);
        Assert.Equal(3, selector.SelectedIndex);
        ui.Advance(1f);
        Assert.Equal(-660f, scroll.content!.anchoredPosition.X, 1);
        Assert.Equal(1.2f, scroll.content.GetChild(3).localScale.X, 2);
    }

    [Fact]
    public void The_item_selector_ignores_a_repeat_tap_and_animates_old_and_new()
    {
        var scroll = Strip(3, 100, 0, 400);
        var selector = scroll.gameObject.AddComponent<HighPerformanceSelector>();
        selector.OnItemClick(1);
        ui.Advance(0.3f);
        Assert.Equal(1.2f, selector.Items[1].transform!.localScale.X, 3);
        Assert.Equal(1f, selector.Items[0].transform!.localScale.X, 3);
        // The repeated tap and the tap on another item come without time between them, so the
        // second must still animate both items properly.
        selector.OnItemClick(1);
        selector.OnItemClick(2);
        ui.Advance(0.3f);
        Assert.Equal(1f, selector.Items[1].transform!.localScale.X, 3);
        Assert.Equal(1.2f, selector.Items[2].transform!.localScale.X, 3);
        // The item that lost the selection goes back to grey as well as to its normal size.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), selector.Items[1].image!.color);
    }

    [Fact]
    public void The_menu_wraps_with_the_arrow_keys_and_moves_forward_when_both_are_pressed()
    {
        var menu = UiDriver.CreateRect("Menu", canvas.transform, new Vector2(300, 300)).gameObject.AddComponent<SelectionUI>();
        menu.pointer = UiDriver.CreateRect("Pointer", menu.transform, new Vector2(20, 20));
        menu.options = Enumerable.Range(0, 3).Select(i =>
        {
            var o = UiDriver.CreateRect("Option" + i, menu.transform, new Vector2(200, 60), new Vector2(0, 80 - 80 * i));
            UiDriver.CreateRect("Label", o, new Vector2(200, 60)).gameObject.AddComponent<Text>();
            return o;
        }).ToArray();
        // The pointer and options are assigned after the component was added; this frame lets the
        // menu start with them in place.
        ui.Frame();
        menu.currentIndex = 2;
        ui.PressKey(KeyCode.DownArrow);
        Assert.Equal(0, menu.currentIndex);
        ui.PressKey(KeyCode.UpArrow);
        Assert.Equal(2, menu.currentIndex);
        // Both keys go down in the same frame. Forward from 2 wraps to 0, while backward would
        // give 1.
        Input.InjectKey(KeyCode.RightArrow, true);
        Input.InjectKey(KeyCode.LeftArrow, true);
        ui.Frame();
        Assert.Equal(0, menu.currentIndex);
        ui.Advance(0.4f);
        Assert.Equal(menu.options[0].GetComponentInChildren<Text>()!.color, menu.highlightColor);
        Assert.Equal(1.2f, menu.options[0].localScale.X, 3);
    }

    /// <summary>
    /// Builds a button with two state roots and a SelectableButtonVisual. Without a group root,
    /// chips under the same parent share one selection.
    /// </summary>
    SelectableButtonVisual Chip(string name, Transform parent, Transform? group = null, GameObject? linked = null, float x = 0)
    {
        var rt = UiDriver.CreateRect(name, parent, new Vector2(100, 60), new Vector2(x, 0));
        rt.gameObject.AddComponent<Image>();
        rt.gameObject.AddComponent<Button>();
        var selected = UiDriver.CreateRect("SelectedUI", rt, new Vector2(100, 60));
        var unselected = UiDriver.CreateRect("UnselectedUI", rt, new Vector2(100, 60));
        // The visual may act as soon as it is enabled, so its references are filled while the
        // button is hidden and it is shown last.
        rt.gameObject.SetActive(false);
        var v = rt.gameObject.AddComponent<SelectableButtonVisual>();
        v.selectedUiRoot = selected.gameObject;
        v.unselectedUiRoot = unselected.gameObject;
        v.groupRoot = group;
        v.linkedContentPanel = linked;
        rt.gameObject.SetActive(true);
        return v;
    }

    [Fact]
    public void Selectable_buttons_keep_one_selection_per_group()
    {
        var row = UiDriver.CreateRect("Row", canvas.transform, new Vector2(400, 100));
        var a = Chip("A", row, x: -100);
        var b = Chip("B", row, x: 100);
        ui.Tap("A");
        Assert.True(a.IsSelected);
        ui.Tap("B");
        Assert.True(b.IsSelected);
        Assert.False(a.IsSelected);
        Assert.True(a.transform.Find("UnselectedUI")!.gameObject.activeSelf);
        Assert.False(a.transform.Find("SelectedUI")!.gameObject.activeSelf);

        // One group root across parents.
        var shared = UiDriver.CreateRect("Group", canvas.transform, Vector2.One);
        var c = Chip("C", UiDriver.CreateRect("P1", canvas.transform, new Vector2(100, 60), new Vector2(0, 300)), shared);
        var d = Chip("D", UiDriver.CreateRect("P2", canvas.transform, new Vector2(100, 60), new Vector2(0, -300)), shared);
        // These two have different parents, so only the shared group root can connect them.
        c.Select();
        d.Select();
        Assert.False(c.IsSelected);

        // Disabling drops the selection, and Select has no effect while the button is inactive.
        d.gameObject.SetActive(false);
        Assert.False(d.IsSelected);
        d.Select();
        Assert.False(d.IsSelected);
    }

    [Fact]
    public void A_selected_button_takes_the_event_system_s_selection_and_can_lose_it_with_the_focus()
    {
        var row = UiDriver.CreateRect("Chips", canvas.transform, new Vector2(400, 100));
        var a = Chip("A", row, x: -100);
        var b = Chip("B", row, x: 100);
        a.deselectOnFocusLost = true;
        a.Select();
        Assert.Same(a.gameObject, ui.eventSystem.currentSelectedGameObject);
        // The row is not a selectable chip, so the button reacts to losing focus and not to
        // another member being chosen.
        ui.eventSystem.SetSelectedGameObject(row.gameObject);   // the selection moves elsewhere
        Assert.False(a.IsSelected);
        Assert.False(b.IsSelected);
        Assert.True(a.transform.Find("UnselectedUI")!.gameObject.activeSelf);
    }

    [Fact]
    public void State_roots_are_bound_by_name_only_when_asked_and_unselected_names_first()
    {
        var rt = UiDriver.CreateRect("Chip", canvas.transform, new Vector2(100, 60));
        rt.gameObject.AddComponent<Button>();
        // Comes first among the children and only starts with the word, so a loose match in child
        // order would pick it over the exact "Selected".
        var other = UiDriver.CreateRect("SelectedBg", rt, Vector2.One);
        // This name also contains "selected" when case is ignored; matching the unselected root
        // first keeps it from being taken for the other state.
        var off = UiDriver.CreateRect("Btn_Unselected", rt, Vector2.One);
        var on = UiDriver.CreateRect("Selected", rt, Vector2.One);
        // The binding must also find children that are inactive.
        on.gameObject.SetActive(false);
        var v = rt.gameObject.AddComponent<SelectableButtonVisual>();
        Assert.Null(v.selectedUiRoot);
        Assert.Null(v.unselectedUiRoot);

        v.TryAutoBindStateRoots();
        Assert.Same(off.gameObject, v.unselectedUiRoot);
        Assert.Same(on.gameObject, v.selectedUiRoot);
        Assert.True(other.gameObject.activeSelf);
    }

    [Fact]
    public void A_button_whose_linked_panel_is_open_starts_selected()
    {
        var panel = UiDriver.CreateRect("Panel", canvas.transform, Vector2.One).gameObject;
        var row = UiDriver.CreateRect("Tabs", canvas.transform, new Vector2(400, 100));
        // Both buttons are linked to the same open panel. The second is shown later and takes the
        // group's single selection from the first.
        var first = Chip("Tab1", row, linked: panel);
        var second = Chip("Tab2", row, linked: panel);
        Assert.True(second.IsSelected);
        Assert.False(first.IsSelected);
    }

    [Fact]
    public void A_non_interactable_toggle_image_raises_nothing_but_still_changes_its_look()
    {
        var rt = UiDriver.CreateRect("Code", canvas.transform, new Vector2(200, 80));
        rt.gameObject.AddComponent<Image>();
        var on = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        var t = rt.gameObject.AddComponent<ToggleImageButton>();
        t.selectedSprite = on;
        int clicks = 0;
        bool? reported = null;
        t.OnClick += () => clicks++;
        t.OnValueChanged += v => reported = v;
        ui.Tap("Code");
        Assert.Equal(1, clicks);
        // The first tap reports off, so the toggle starts on. A missing event would leave null,
        // which also fails this assertion.
        Assert.False(reported);
        t.interactable = false;
        ui.Tap("Code");
        Assert.Equal(1, clicks);
        // The tap turned it off, so this is a real change of state, and the sprite has to follow
        // although input is disabled.
        t.SetOn(true);
        Assert.Same(on, rt.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void A_composite_tint_fades_the_renderers_tint_stays_pressed_when_dragged_off_and_ignores_a_disabled_button()
    {
        var rt = UiDriver.CreateRect("Composite", canvas.transform, new Vector2(200, 80));
        rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<Button>();
        var icon = UiDriver.CreateRect("Icon", rt, new Vector2(40, 40)).gameObject.AddComponent<Image>();
        var ownColour = new Color(0.9f, 0.3f, 0.1f, 1f);
        icon.color = ownColour;
        var tint = rt.gameObject.AddComponent<CompositeButtonColor>();
        Assert.Equal(new[] { icon }, tint.targetImages);   // the button's own image is left out
        var data = new PointerEventData(ui.eventSystem);
        // Reads the tint on the canvas renderer, which multiplies with the image's own colour and
        // is separate from it.
        Color Tint() => icon.canvasRenderer.GetColor();

        // The fade runs on unscaled time; the image keeps its own colour under the tint.
        float scale = Time.timeScale;
        // With game time stopped only an unscaled fade can finish. The scale is static, so the
        // finally block restores it even if an assertion fails.
        Time.timeScale = 0f;
        try
        {
            tint.OnPointerDown(data);
            ui.Advance(0.2f);
            Assert.Equal(tint.pressedColor, Tint());
        }
        finally { Time.timeScale = scale; }
        Assert.Equal(ownColour, icon.color);
        // Leaving the button does not release it; only the pointer going up starts the fade back.
        tint.OnPointerExit(data);
        ui.Advance(0.2f);
        Assert.Equal(tint.pressedColor, Tint());
        tint.OnPointerUp(data);
        ui.Advance(0.2f);
        Assert.Equal(tint.normalColor, Tint());

        button.interactable = false;
        tint.OnPointerDown(data);
        ui.Advance(0.2f);
        Assert.Equal(tint.normalColor, Tint());
        Assert.Equal(ownColour, icon.color);
    }

    [Fact]
    public void The_composite_tint_s_editor_check_fills_only_an_empty_list_and_only_with_auto_find_on()
    {
        var rt = UiDriver.CreateRect("Composite", canvas.transform, new Vector2(200, 80));
        rt.gameObject.AddComponent<Image>();
        var icon = UiDriver.CreateRect("Icon", rt, new Vector2(40, 40)).gameObject.AddComponent<Image>();
        var tint = rt.gameObject.AddComponent<CompositeButtonColor>();
        // Added after the tint, so the list filled earlier holds only the icon and a refill can be
        // told apart from a list left alone.
        var badge = UiDriver.CreateRect("Badge", rt, new Vector2(20, 20)).gameObject.AddComponent<Image>();
        tint.OnValidate();
        Assert.Equal(new[] { icon }, tint.targetImages); // a list already filled stays as it is
        tint.targetImages.Clear();
        tint.OnValidate();
        Assert.Equal(new[] { icon, badge }, tint.targetImages);
        tint.targetImages.Clear();
        tint.autoFindChildImages = false;
        tint.OnValidate();
        Assert.Empty(tint.targetImages);
    }

    [Fact]
    public void A_scroll_proxy_too_deep_below_its_scroll_view_warns()
    {
        var logs = new List<string>();
        Debug.logMessageReceived += (m, _, _) => logs.Add(m);
        var scroll = Strip(1, 100, 0, 200);
        Transform t = scroll.content!.GetChild(0);
        // Chains L0 to L20 under the first item. The scroll view is then 24 parents above the deep
        // proxy but only three above the near one, so the search depth is limited somewhere
        // between.
        for (int i = 0; i < 21; i++) t = UiDriver.CreateRect("L" + i, t, Vector2.One);
        var deep = t.gameObject.AddComponent<ScrollProxy>();
        var near = scroll.content.GetChild(0).gameObject.AddComponent<ScrollProxy>();
        // The proxies are checked, and the warning expected, only after a frame has run.
        ui.Frame();
        Assert.Null(deep.ParentScrollRect);
        Assert.Same(scroll, near.ParentScrollRect);
        Assert.Contains(logs, l => l.StartsWith("[ScrollEventProxy] L20"));
    }
}

/*
 * Checks that a full-screen page spares the work of drawing, hitting and laying out what lies
 * beneath it, and that objects taken out of the scene return unchanged. Each test builds a canvas
 * through the shared UiDriver, runs frames until it settles, notes counters or positions, makes
 * one change and compares after further frames. CountingImage and CountingLayoutElement supply the
 * counts, Hits the raycast results and PixelOf a drawn pixel. A baseline read before the settling
 * frames would include first-time work, so the order of the Frame calls matters.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

/// <summary>
/// What a full-screen opaque page covers is neither drawn nor hit, what is over it still is; and what leaves the
/// scene lets go of its shaping, meshes and layout lists and draws and lays out as before when it comes back; a
/// layout marked under the page waits until the page goes and is then laid out once, before it shows, also inside a
/// layout that holds the page.
/// </summary>
public class CoveredContentTests : IDisposable
{
    /// <summary>
    /// The canvas is 750 units wide at its reference width, so 450 pixels make one unit 0.6 pixel.
    /// Sizes given to rects are units; Hits and PixelOf work in pixels.
    /// </summary>
    readonly UiDriver ui = new(render: true, width: 450, height: 975);
    public void Dispose() => ui.Dispose();

    sealed class CountingImage : Image
    {
        /// <summary>
        /// Grows by one per OnDraw. Tests set it to zero after the settling frames, so it then
        /// holds only the draws of the frame being checked.
        /// </summary>
        public int draws;

        protected internal override void OnDraw(UIDrawContext context)
        {
            draws++;
            base.OnDraw(context);
        }
    }

    static T Box<T>(string name, Transform parent, Vector2 size, Vector2 pos = default) where T : Graphic =>
        UiDriver.CreateRect(name, parent, size, pos).gameObject.AddComponent<T>();

    /// <summary>
    /// Anchors at opposite corners with zero offsets tie the page to its parent's edges. It
    /// therefore fills the screen only while its parent does, and a layout group that controls it
    /// can narrow it.
    /// </summary>
    static CountingImage Page(Transform parent)
    {
        // This size does not last, because the zero offsets below decide the extent on stretched
        // anchors.
        var page = Box<CountingImage>("Page", parent, Vector2.Zero);
        var rt = page.rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        page.color = Color.FromHex(0xFFF6E8);
        return page;
    }

    /// <summary>
    /// Row i takes entry i % 2, so row 3, which the pixel checks read, is blue.
    /// </summary>
    static readonly Color[] Colours = { Color.FromHex(0xD03030), Color.FromHex(0x3050D0) };

    /// <summary>Rows 40 high in turn red and blue.</summary>
    static List<Image> Rows(Transform list, int count) => Enumerable.Range(0, count).Select(i =>
    {
        var row = Box<Image>("Row" + i, list, new Vector2(400, 40));
        row.color = Colours[i % 2];
        // The list spaces its rows by this value, so raising it on one row both marks the layout
        // and moves every later row down by the difference.
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        return row;
    }).ToList();

    /// <summary>The pixel drawn at the left of <paramref name="row"/>'s middle in the last frame.</summary>
    SkiaSharp.SKColor PixelOf(Graphic row)
    {
        // Reads the last drawn frame without drawing a new one, so a row that was moved but not
        // redrawn shows up as the wrong colour.
        using var shown = ui.renderer!.ReadBitmap();
        var at = RectTransformUtility.WorldToScreenPoint(null, row.rectTransform.position);
        // Screen points count up from the bottom and bitmap rows down from the top, hence the
        // subtraction. Column 20 is fixed near the left edge so that it stays clear of a page
        // narrowed from the left.
        return shown.GetPixel(20, (int)(ui.renderer.height - at.Y));
    }

    /// <summary>
    /// Returns everything hit at a screen point, front to back, so First() is the frontmost object
    /// and Contains tells whether something can be hit at all.
    /// </summary>
    List<GameObject> Hits(Vector2 p)
    {
        var results = new List<RaycastResult>();
        ui.eventSystem.RaycastAll(new PointerEventData(ui.eventSystem) { position = p }, results);
        return results.Select(r => r.gameObject!).ToList();
    }

    /// <summary>
    /// The flag says whether the page hides the rows. Each false case leaves some way for them to
    /// show: through its colour, its group, its corners, a gap at its edge or a part left unfilled.
    /// </summary>
    public static TheoryData<string, bool> Pages => new()
    {
        { "opaque", true },
        { "half transparent", false },
        { "faded by a group", false },
        { "rounded", false },
        { "smaller than the screen", false },
        { "filled in part", false },
        { "in a later canvas", true },
    };

    /// <summary>
    /// Draws one forced frame under each kind of page, then compares which graphics were drawn and
    /// which can be hit with the flag of the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public void Under_an_opaque_full_screen_page_nothing_is_drawn_or_hit_and_what_lets_anything_show_covers_nothing(string page, bool covers)
    {
        var canvas = UiDriver.CreateCanvas();
        var list = UiDriver.CreateVerticalList("List", canvas.transform, 0);
        var rows = Enumerable.Range(0, 30).Select(i =>
        {
            var row = Box<CountingImage>("Row" + i, list, new Vector2(400, 40));
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
            return row;
        }).ToList();
        // In the last case the page sits in a second canvas with a higher sorting order, which
        // shows that covering works across canvases and not just among siblings.
        var top = page == "in a later canvas" ? UiDriver.CreateCanvas() : canvas;
        if (page == "in a later canvas") top.sortingOrder = 5;
        var cover = Page(top.transform);
        // With the page itself out of raycasts, a row missing from the hits is missing because it
        // is covered, not because the page stood in front of it.
        cover.raycastTarget = false;
        // The cases "opaque" and "in a later canvas" match no label here and keep the page as Page
        // built it.
        switch (page)
        {
            case "half transparent": cover.color = new Color(1f, 1f, 1f, 0.5f); break;
            case "faded by a group": cover.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f; break;
            case "rounded": cover.cornerRadius = 24f; break;
            // Pulls the top edge down by 60 units, which leaves a strip of 36 pixels open across
            // the screen.
            case "smaller than the screen": cover.rectTransform.offsetMax = new Vector2(0, -60); break;
            case "filled in part": cover.type = Image.Type.Filled; cover.fillAmount = 0.5f; break;
        }
        // Drawn over the page: always shows and takes hits.
        var button = Box<CountingImage>("Button", cover.transform, new Vector2(120, 60));
        ui.Frame(2);
        rows.ForEach(r => r.draws = 0);
        button.draws = cover.draws = 0;
        // Nothing changes after the settling frames, so the next frame would normally be kept and
        // every counter would stay at zero. The switch is static, so the finally block restores it
        // for other tests.
        FrameRenderer.keepUnchangedFrames = false;
        try { ui.Frame(); }
        finally { FrameRenderer.keepUnchangedFrames = true; }

        Assert.Equal(1, cover.draws);
        Assert.Equal(1, button.draws);
        // An uncovered case asks only for some row to be drawn, since how many rows show depends
        // on the kind of page.
        int rowsDrawn = rows.Count(r => r.draws > 0);
        if (covers) Assert.Equal(0, rowsDrawn);
        else Assert.True(rowsDrawn > 0, "the rows under a page that lets them show were not drawn");
        var firstRow = RectTransformUtility.WorldToScreenPoint(null, rows[0].rectTransform.position);
        // Hit testing has to agree with drawing: a row can be hit exactly when the page does not
        // cover it.
        Assert.Equal(!covers, Hits(firstRow).Contains(rows[0].gameObject));
        var middle = RectTransformUtility.WorldToScreenPoint(null, button.rectTransform.position);
        Assert.Equal(button.gameObject, Hits(middle).First());
    }

    /// <summary>
    /// A height changed under the page must cause no layout pass while the page covers the list,
    /// and exactly one in the frame that uncovers it, whether the page is hidden or only narrowed.
    /// </summary>
    [Theory]
    [InlineData("hidden")]
    [InlineData("narrowed by its own layout")]
    public void A_layout_changed_under_the_page_waits_for_it_to_go_then_is_laid_out_once_and_drawn_as_laid_out(string how)
    {
        var canvas = UiDriver.CreateCanvas();
        var list = UiDriver.CreateVerticalList("List", canvas.transform, 0);
        var rows = Rows(list, 6);
        // Sits on the same row as the plain LayoutElement and counts how often the list's layout
        // reads that row.
        var counter = rows[2].gameObject.AddComponent<CountingLayoutElement>();
        // The page fills a column that fills the screen: the column's padding can narrow it.
        var column = UiDriver.CreateRect("Column", canvas.transform, Vector2.Zero);
        column.anchorMin = Vector2.Zero;
        column.anchorMax = Vector2.One;
        column.sizeDelta = Vector2.Zero;
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        // The group must control both sizes, or its padding would not narrow the page later.
        group.childControlWidth = group.childControlHeight = true;
        var page = Page(column);
        // The list is first laid out in the open with the page hidden. The page is then shown, so
        // the baselines below belong to a finished layout that has just been covered.
        page.gameObject.SetActive(false);
        ui.Frame(2);
        page.gameObject.SetActive(true);
        ui.Frame();
        int passes = counter.calculated;
        float row3 = rows[3].rectTransform.anchoredPosition.Y;

        // Row 2 grows from 40 to 100, which will push row 3 down by 60 once the layout runs.
        rows[2].GetComponent<LayoutElement>()!.preferredHeight = 100;
        ui.Frame(3);
        Assert.Equal(passes, counter.calculated);
        Assert.Equal(row3, rows[3].rectTransform.anchoredPosition.Y);

        // A left padding of 500 units moves the page's edge to pixel 300, so the left part of the
        // list shows while the page stays active.
        if (how == "hidden") page.gameObject.SetActive(false);
        else group.padding = new RectOffset(500, 0, 0, 0);
        ui.Frame();
        // The waiting layout runs in the very frame that uncovers it; a frame later, the old
        // positions would have been visible once.
        Assert.Equal(passes + 1, counter.calculated);
        Assert.Equal(row3 - 60, rows[3].rectTransform.anchoredPosition.Y, 0.01f);
        var pixel = PixelOf(rows[3]);
        // Compares red and blue only, which is enough to tell the two row colours apart. A match
        // means row 3 was drawn at its new place in that same frame.
        Assert.Equal(((int)(Colours[1].r * 255), (int)(Colours[1].b * 255)), (pixel.Red, pixel.Blue));
        ui.Frame(2);
        Assert.Equal(passes + 1, counter.calculated);
    }

    /// <summary>
    /// The counterpart of the waiting tests: part of the covered list shows above the page, so a
    /// postponed layout would leave the badge visibly in the wrong place.
    /// </summary>
    [Fact]
    public void A_layout_under_the_page_that_holds_a_canvas_drawn_over_it_is_laid_out_at_once()
    {
        var canvas = UiDriver.CreateCanvas();
        var list = UiDriver.CreateVerticalList("List", canvas.transform, 0);
        var rows = Rows(list, 4);
        // A badge of the third row in a canvas of its own, drawn after the page's canvas.
        var badge = UiDriver.CreateRect("Badge", rows[2].transform, new Vector2(30, 30));
        var own = badge.gameObject.AddComponent<Canvas>();
        // Gives the nested canvas a sorting order of its own, which puts the badge above the page
        // although its row lies below.
        own.overrideSorting = true;
        own.sortingOrder = 5;
        badge.gameObject.AddComponent<Image>();
        Page(canvas.transform);
        ui.Frame(3);
        float row2 = rows[2].rectTransform.anchoredPosition.Y;

        // Row 1 grows by 60, so row 2 and the badge it carries must move down by 60 within a
        // single frame.
        rows[1].GetComponent<LayoutElement>()!.preferredHeight = 100;
        ui.Frame();
        Assert.Equal(row2 - 60, rows[2].rectTransform.anchoredPosition.Y, 0.01f);
    }

    /// <summary>
    /// Pairs a kind of host with a way to uncover the rows. Only the column host has padding that
    /// can narrow the page, so the second host has two ways and not three.
    /// </summary>
    public static TheoryData<string, string> Hosts => new()
    {
        // The host's column places the page; the list under it is left out of that column.
        { "a column that leaves the list out", "hidden" },
        { "a column that leaves the list out", "made see-through" },
        { "a column that leaves the list out", "narrowed by the column" },
        // The host places nothing; it is laid out again with the rows (its own size or picture changed).
        { "a rect that places nothing", "hidden" },
        { "a rect that places nothing", "made see-through" },
    };

    /// <summary>
    /// Here the page and the list share a host, so laying out the page must not drag the covered
    /// list along. The page's body has to follow each frame while the row counter stands still.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hosts))]
    public void Rows_under_a_page_in_their_own_layout_wait_for_it_to_go_while_the_page_is_laid_out_and_then_are_laid_out_once(string host, string how)
    {
        var canvas = UiDriver.CreateCanvas();
        var root = UiDriver.CreateRect("Host", canvas.transform, Vector2.Zero);
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        root.sizeDelta = Vector2.Zero;
        bool column = host == "a column that leaves the list out";
        if (column) root.gameObject.AddComponent<VerticalLayoutGroup>();
        else
        {
            root.gameObject.AddComponent<Image>().color = Color.FromHex(0x202020);
            // No fit mode is set, so the host keeps the full-screen extent that its anchors give
            // it.
            root.gameObject.AddComponent<ContentSizeFitter>();
        }
        var list = UiDriver.CreateVerticalList("List", root, 0);
        // Without this the column would place the list beside the page as one more child.
        if (column) list.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var rows = Rows(list, 6);
        var counter = rows[2].gameObject.AddComponent<CountingLayoutElement>();
        // The chat page of the list, made inside the list's layout root, with a title over its body.
        var page = Page(root);
        var inner = page.gameObject.AddComponent<VerticalLayoutGroup>();
        // Spare height is not shared out among the children, so the body's position follows the
        // title's height unit for unit.
        inner.childForceExpandHeight = false;
        var title = UiDriver.CreateRect("Title", page.transform, Vector2.Zero).gameObject.AddComponent<LayoutElement>();
        title.preferredHeight = 50;
        var body = UiDriver.CreateRect("Body", page.transform, Vector2.Zero);
        body.gameObject.AddComponent<LayoutElement>().preferredHeight = 200;
        page.gameObject.SetActive(false);
        ui.Frame(2);
        page.gameObject.SetActive(true);
        ui.Frame();
        int passes = counter.calculated;
        float row3 = rows[3].rectTransform.anchoredPosition.Y, bodyY = body.anchoredPosition.Y;

        // The title goes from 50 to 60, 70 and 80, so the body sinks by 10, 20 and 30 from its
        // first place. Row 2 is changed in the same frames and ends at 90.
        for (int i = 0; i < 3; i++)
        {
            rows[2].GetComponent<LayoutElement>()!.preferredHeight = 70 + 10 * i;
            title.preferredHeight = 60 + 10 * i;
            // This host does not place the page, so it is marked by hand to have it laid out again
            // in each pass.
            if (!column) LayoutRebuilder.MarkLayoutForRebuild(root);
            ui.Frame();
            Assert.Equal(bodyY - 10 - 10 * i, body.anchoredPosition.Y, 0.01f);
        }
        Assert.Equal(passes, counter.calculated);
        Assert.Equal(row3, rows[3].rectTransform.anchoredPosition.Y);

        if (how == "hidden") page.gameObject.SetActive(false);
        else if (how == "made see-through") page.color = new Color(1f, 1f, 1f, 0.5f);
        else root.GetComponent<VerticalLayoutGroup>()!.padding = new RectOffset(500, 0, 0, 0);
        ui.Frame();
        // Beside a host that places nothing the list is a layout of its own: both wait, and each reads the row once,
        // as in any frame that marks both.
        int once = column ? 1 : 2;
        Assert.Equal(passes + once, counter.calculated);
        // Row 2 went from 40 to 90 over the three passes, and the single layout applies the whole
        // 50 at once.
        Assert.Equal(row3 - 50, rows[3].rectTransform.anchoredPosition.Y, 0.01f);
        var pixel = PixelOf(rows[3]);
        // Under the half transparent white page blue row 3 reads about 152 red and 232 blue, a gap
        // of 80. A red row would have more red than blue, so the margin of 40 tells them apart in
        // all three ways.
        Assert.True(pixel.Blue > pixel.Red + 40, $"row 3 is not drawn where it was laid out: {pixel}");
        ui.Frame(2);
        Assert.Equal(passes + once, counter.calculated);
    }

    /// <summary>
    /// A world drawer added without a signature otherwise has every frame drawn. Under the page
    /// neither it nor a graphic changing colour may do so, and all three frames must count as kept.
    /// </summary>
    [Fact]
    public void The_world_and_an_animation_under_a_full_screen_page_are_not_drawn_and_the_frame_is_kept_until_the_page_goes()
    {
        int drawn = 0;
        // Held in a variable because the same delegate is needed again to remove the drawer.
        Action<SkiaSharp.SKCanvas> world = _ => drawn++;
        FrameRenderer.AddWorldDrawer(world);
        try
        {
            var canvas = UiDriver.CreateCanvas();
            var pulse = Box<CountingImage>("Pulse", canvas.transform, new Vector2(80, 80));
            var page = Page(canvas.transform);
            ui.Frame(2);
            drawn = pulse.draws = 0;
            int kept = FrameRenderer.framesKept;
            for (int i = 0; i < 3; i++)
            {
                // A new colour in each pass marks the graphic as changed, which would draw a frame
                // if it could be seen.
                pulse.color = new Color(1f, i / 3f, 0f, 1f);
                ui.Frame();
            }
            Assert.Equal(0, drawn);
            Assert.Equal(0, pulse.draws);
            Assert.Equal(kept + 3, FrameRenderer.framesKept);
            page.gameObject.SetActive(false);
            ui.Frame();
            Assert.Equal(1, drawn);
        }
        finally { FrameRenderer.RemoveWorldDrawer(world); }
    }

    /// <summary>
    /// Compares the picture before and after a trip out of the scene, then checks that a height
    /// changed during a second trip takes effect on return.
    /// </summary>
    [Fact]
    public void A_label_and_a_column_taken_out_of_the_scene_draw_and_lay_out_as_before_when_they_come_back()
    {
        var canvas = UiDriver.CreateCanvas();
        var column = UiDriver.CreateVerticalList("Column", canvas.transform, 8);
        var first = Box<Image>("First", column, new Vector2(300, 50));
        var size = first.gameObject.AddComponent<LayoutElement>();
        size.preferredHeight = 50;
        var label = Box<Nubero.Engine.UI.Text>("Label", column, new Vector2(300, 80));
        label.text = "周末一起去公园野餐吧 🧺";
        label.gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
        ui.Frame(2);
        // Draws the whole picture on the spot, here and after the return, so both bitmaps come
        // about in the same way and can be held to a difference of zero.
        ui.renderer!.RenderNow();
        using var before = ui.renderer.ReadBitmap();
        float labelY = label.rectTransform.anchoredPosition.Y;

        column.gameObject.SetActive(false);
        // A frame has to run while the column is inactive, so that its absence is really processed
        // before it comes back.
        ui.Frame();
        column.gameObject.SetActive(true);
        ui.Frame(2);
        ui.renderer.RenderNow();
        using var after = ui.renderer.ReadBitmap();
        Assert.Equal(0, FrameCostTests.MaxDifference(before, after));

        // A change made while out of the scene is laid out when it is back.
        column.gameObject.SetActive(false);
        ui.Frame();
        // The first row grows from 50 to 90 while inactive, so the label must come back 40 lower.
        size.preferredHeight = 90;
        column.gameObject.SetActive(true);
        ui.Frame(2);
        Assert.Equal(labelY - 40f, label.rectTransform.anchoredPosition.Y, 0.01f);
    }

    /// <summary>
    /// Measures the same words again after each setting changes. A remembered measure that ignored
    /// font size, width or line spacing would return the earlier value and fail.
    /// </summary>
    [Fact]
    public void A_measured_text_follows_every_setting_it_is_measured_with()
    {
        var canvas = UiDriver.CreateCanvas();
        var label = Box<Nubero.Engine.UI.Text>("Label", canvas.transform, new Vector2(300, 80));
        const string words = "周末一起去公园野餐吧，记得带上野餐垫和水果";
        var plain = label.GetPreferredValues(words);
        Assert.Equal(plain, label.GetPreferredValues(words));
        label.fontSize = label.fontSize * 2;
        var larger = label.GetPreferredValues(words);
        // Doubling the font size should about double the width; 1.5 leaves room for rounding in
        // the glyph widths.
        Assert.True(larger.X > plain.X * 1.5f, $"{larger} against {plain}");
        var wrapped = label.GetPreferredValues(words, 120f);
        Assert.True(wrapped.Y > larger.Y, "a narrower width did not wrap");
        label.lineSpacing = 3f;
        Assert.True(label.GetPreferredValues(words, 120f).Y > wrapped.Y * 2, "a wider line spacing did not grow the height");
    }
}

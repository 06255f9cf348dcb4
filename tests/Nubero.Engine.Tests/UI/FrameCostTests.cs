/*
 * Checks that the renderer's shortcuts save work without changing the picture: cached shadows,
 * kept frames, partial redraws, skipping rows out of view and a kept underlay beneath a skeleton.
 * Most tests let a scene settle, change something, read the frame drawn by the shortcut and
 * compare it through MaxDifference with a whole drawing made by RenderNow. The static counters of
 * FrameRenderer show how much was drawn. They run on across frames, so tests compare them with a
 * value taken just before.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;
using SkiaSharp;

namespace Nubero.Engine.Tests.UI;

/// <summary>Cached shadows look like blurred layers; unchanged frames are kept and every kind of change draws a new one; long lists draw only what is in view.</summary>
public class FrameCostTests : IDisposable
{
    readonly UiDriver ui = new(render: true, width: 450, height: 975);

    public void Dispose()
    {
        // The cache switch is static and one test turns it off, so it is set back after each test.
        ShadowCache.enabled = true;
        ui.Dispose();
    }

    /// <summary>
    /// Builds a rounded white image with a blurred shadow; alpha fades the image's own colour,
    /// while the shadow has its own in shadowColor.
    /// </summary>
    static Image Card(Transform parent, Vector2 size, Vector2 pos, float radius, float blur, Color shadowColor, Vector2 offset, float alpha = 1f)
    {
        var img = UiDriver.CreateRect("Card", parent, size, pos).gameObject.AddComponent<Image>();
        img.color = new Color(1f, 1f, 1f, alpha);
        img.cornerRadius = radius;
        var s = img.gameObject.AddComponent<Shadow>();
        s.effectColor = shadowColor;
        s.effectDistance = offset;
        s.blurRadius = blur;
        return img;
    }

    /// <summary>The largest difference of a colour channel between two pictures of one size.</summary>
    internal static int MaxDifference(SKBitmap a, SKBitmap b)
    {
        // Starts at zero, so equal pictures give 0. Alpha is not compared, and b is read at a's
        // coordinates and must be at least as large.
        int max = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                // The worst single channel counts, not an average, so one wrong pixel is enough to
                // fail a test.
                max = Math.Max(max, Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)), Math.Abs(p.Blue - q.Blue)));
            }
        return max;
    }

    /// <summary>
    /// Draws the same cards once from the cache and once as blurred layers, and allows 6 of 255
    /// levels between the two.
    /// </summary>
    [Fact]
    public void Cached_shadows_match_the_blurred_layer_picture_for_sizes_radii_blurs_colours_and_fades()
    {
        var canvas = UiDriver.CreateCanvas();
        Card(canvas.transform, new Vector2(300, 200), new Vector2(-180, 500), 32, 18, new Color(0, 0, 0, 0.12f), new Vector2(0, -6));
        // The radius of 80 is more than half the height of 80, so the corners cannot be drawn at
        // their full radius.
        Card(canvas.transform, new Vector2(200, 80), new Vector2(180, 500), 80, 24, new Color(0.4f, 0.2f, 0f, 0.3f), new Vector2(3, -8));
        Card(canvas.transform, new Vector2(60, 60), new Vector2(-180, 150), 30, 12, new Color(0, 0, 0, 0.25f), new Vector2(0, -4), alpha: 0.6f);
        Card(canvas.transform, new Vector2(700, 900), new Vector2(0, -350), 24, 20, new Color(0, 0, 0, 0.15f), new Vector2(0, -10));
        // Square corners, a sideways offset and a group fade come together on this card.
        var faded = Card(canvas.transform, new Vector2(160, 160), new Vector2(180, 150), 0, 16, new Color(0.9f, 0.3f, 0.5f, 0.5f), new Vector2(-5, 5));
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        ui.Frame(2);
        ui.renderer!.RenderNow();
        using var cached = ui.renderer.ReadBitmap();
        // Makes sure that the first picture did use the cache; otherwise the comparison would hold
        // two layered drawings.
        Assert.True(ShadowCache.count > 0);
        ShadowCache.enabled = false;
        ui.renderer.RenderNow();
        using var layered = ui.renderer.ReadBitmap();
        Assert.InRange(MaxDifference(cached, layered), 0, 6);
    }

    /// <summary>
    /// For each change, one idle frame must draw nothing and the frame after the change must draw
    /// exactly once, with a visible result.
    /// </summary>
    [Fact]
    public void A_frame_with_nothing_changed_is_kept_and_each_kind_of_change_draws_the_next()
    {
        var canvas = UiDriver.CreateCanvas();
        var card = Card(canvas.transform, new Vector2(300, 200), new Vector2(0, 300), 32, 18, new Color(0, 0, 0, 0.12f), new Vector2(0, -6));
        var label = UiDriver.CreateRect("Label", card.transform, new Vector2(280, 60), Vector2.Zero).gameObject.AddComponent<Nubero.Engine.UI.Text>();
        label.text = "你好";
        var group = card.gameObject.AddComponent<CanvasGroup>();
        // An input field nobody typed into: its caret must not mark the frame changed.
        var box = UiDriver.CreateRect("Field", canvas.transform, new Vector2(500, 80), new Vector2(0, -100));
        var fieldText = UiDriver.CreateRect("Text", box, new Vector2(460, 60), Vector2.Zero).gameObject.AddComponent<Nubero.Engine.UI.Text>();
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = fieldText;
        ui.Frame(3);
        // The order matters, as the changes add up: the label is hidden and the card disabled only
        // after the steps that need them visible, and the last two act on the canvas and the
        // background instead.
        var changes = new (string what, Action change)[]
        {
            ("colour", () => card.color = Color.FromHex(0xF08A18)),
            ("text", () => label.text = "再见"),
            ("field text", () => field.text = "早上好"),
            ("move", () => card.rectTransform.anchoredPosition += new Vector2(20, 0)),
            ("size", () => card.rectTransform.sizeDelta = new Vector2(320, 220)),
            ("group alpha", () => group.alpha = 0.5f),
            ("renderer alpha", () => card.canvasRenderer.SetAlpha(0.7f)),
            ("hide child", () => label.gameObject.SetActive(false)),
            ("disable graphic", () => card.enabled = false),
            ("new object", () => UiDriver.CreateRect("Dot", canvas.transform, new Vector2(40, 40), new Vector2(0, -300)).gameObject.AddComponent<Image>()),
            ("clear colour", () => FrameRenderer.clearColor = Color.FromHex(0xFFE0E0)),
        };
        foreach (var (what, change) in changes)
        {
            // Taken before the idle frame, so it serves both checks: equal after that frame and
            // one more after the change.
            int drawn = FrameRenderer.framesDrawn;
            ui.Frame();
            Assert.True(FrameRenderer.framesDrawn == drawn, $"a frame was drawn with nothing changed before: {what}");
            using var before = ui.renderer!.ReadBitmap();
            change();
            ui.Frame();
            Assert.True(FrameRenderer.framesDrawn == drawn + 1, $"no frame drawn after: {what}");
            using var after = ui.renderer.ReadBitmap();
            // The count alone could rise for a frame drawn with old content, so the picture has to
            // differ too.
            Assert.True(MaxDifference(before, after) > 0, $"the picture did not change after: {what}");
        }
        // The clear colour is static and was changed by the last step, so it is set again here.
        FrameRenderer.clearColor = new Color(1f, 0.9647059f, 0.9098039f, 1f);
    }

    /// <summary>
    /// A signature lets the renderer see whether a world drawer's picture has changed. The test
    /// covers a steady signature, a graphic changing over it, a new signature and a drawer without
    /// one.
    /// </summary>
    [Fact]
    public void A_world_drawer_with_a_signature_keeps_unchanged_frames_and_draws_whole_when_it_changes_and_one_without_draws_every_frame()
    {
        var canvas = UiDriver.CreateCanvas();
        var blinking = Card(canvas.transform, new Vector2(120, 120), new Vector2(0, 0), 60, 12, new Color(0, 0, 0, 0.2f), new Vector2(0, -4));
        var colour = SKColors.LightBlue;
        int calls = 0;
        void Draw(SKCanvas c) { calls++; c.Clear(colour); }
        // The signature is computed from the same captured variable that Draw paints with, so
        // assigning a new colour changes both together.
        FrameRenderer.AddWorldDrawer(Draw, 0, () => (int)(uint)colour);
        try
        {
            ui.Frame(3);
            int drawn = FrameRenderer.framesDrawn, before = calls;
            ui.Frame(3);
            Assert.Equal(drawn, FrameRenderer.framesDrawn);
            Assert.Equal(before, calls);

            // A canvas graphic changing in place redraws its area only, the drawer's picture under it as it was.
            blinking.color = Color.FromHex(0xF08A18);
            ui.Frame();
            // The card is 120 units or 72 pixels wide plus its shadow, far below half of the 450
            // pixel screen.
            Assert.True(FrameRenderer.lastDrawnArea.Width < ui.renderer!.width / 2, $"drawn area {FrameRenderer.lastDrawnArea}");
            using (var partial = ui.renderer.ReadBitmap())
            {
                ui.renderer.RenderNow();
                using var whole = ui.renderer.ReadBitmap();
                Assert.InRange(MaxDifference(partial, whole), 0, 4);
            }

            // Its own change draws the frame whole.
            ui.Frame(2);
            colour = SKColors.LightPink;
            ui.Frame();
            Assert.Equal(new SKRectI(0, 0, ui.renderer.width, ui.renderer.height), FrameRenderer.lastDrawnArea);
            // Pixel 2, 2 is far from the card in the middle, so it shows what the drawer painted.
            using (var bitmap = ui.renderer.ReadBitmap()) Assert.Equal(SKColors.LightPink, bitmap.GetPixel(2, 2));
        }
        finally { FrameRenderer.RemoveWorldDrawer(Draw); }

        void Untracked(SKCanvas c) => c.Clear(SKColors.LightGreen);
        FrameRenderer.AddWorldDrawer(Untracked);
        try
        {
            ui.Frame(2);
            int drawn = FrameRenderer.framesDrawn;
            ui.Frame(3);
            // With no signature the renderer cannot tell that nothing changed, so all three idle
            // frames are drawn.
            Assert.Equal(drawn + 3, FrameRenderer.framesDrawn);
        }
        finally { FrameRenderer.RemoveWorldDrawer(Untracked); }
    }

    /// <summary>
    /// Each partial redraw is compared with a whole drawing of the same state. The blinking card
    /// lies over a larger card, so the area cannot be right unless what is under it is restored
    /// too.
    /// </summary>
    [Fact]
    public void A_graphic_that_changes_in_place_redraws_only_its_area_and_the_frame_matches_a_whole_drawing()
    {
        var canvas = UiDriver.CreateCanvas();
        var under = Card(canvas.transform, new Vector2(260, 260), new Vector2(0, 0), 40, 18, new Color(0, 0, 0, 0.12f), new Vector2(0, -6));
        // Two columns of six cards: i / 2 is a whole division, so cards 0 and 1 stand at height
        // 650 and cards 10 and 11 at 650 - 5 * 230 = -500.
        for (int i = 0; i < 12; i++)
            Card(canvas.transform, new Vector2(300, 180), new Vector2(i % 2 == 0 ? -180 : 180, 650 - i / 2 * 230), 32, 18, new Color(0, 0, 0, 0.12f), new Vector2(0, -6));
        var blinking = Card(canvas.transform, new Vector2(120, 120), new Vector2(0, 0), 60, 12, new Color(0, 0, 0, 0.2f), new Vector2(0, -4));
        // A blurred label beside it: its blur needs pixels beyond the redrawn area.
        var label = UiDriver.CreateRect("Label", canvas.transform, new Vector2(200, 60), new Vector2(0, 110)).gameObject.AddComponent<Nubero.Engine.UI.Text>();
        label.text = "你好";
        label.fontSize = 40;
        label.gameObject.AddComponent<Shadow>().blurRadius = 10;
        ui.Frame(3);
        blinking.color = Color.FromHex(0xF08A18);
        ui.Frame();
        var area = FrameRenderer.lastDrawnArea;
        Assert.True(area.Width > 0 && area.Width < ui.renderer!.width / 2, $"drawn area {area}");
        using var partial = ui.renderer.ReadBitmap();
        ui.renderer.RenderNow();
        using var whole = ui.renderer.ReadBitmap();
        // Antialiased edges rasterised under a clip may differ by a few levels, nothing more.
        Assert.InRange(MaxDifference(partial, whole), 0, 4);
        // Later frames copy what lies under the changing graphic; a change under it is drawn too.
        var steps = new Action[]
        {
            () => blinking.color = Color.FromHex(0x3FA34D),
            () => blinking.color = Color.FromHex(0xC7382F),
            () => { under.color = Color.FromHex(0xFF9EB8); blinking.color = Color.white; },
            () => blinking.color = Color.FromHex(0x6A4E3A),
        };
        for (int k = 0; k < steps.Length; k++)
        {
            steps[k]();
            ui.Frame();
            Assert.True(FrameRenderer.lastDrawnArea.Width < ui.renderer.width);
            using var drawn = ui.renderer.ReadBitmap();
            ui.renderer.RenderNow();
            using var reference = ui.renderer.ReadBitmap();
            int diff = MaxDifference(drawn, reference);
            Assert.True(diff <= 4, $"step {k}: {diff} levels apart, area {FrameRenderer.lastDrawnArea}");
        }
    }

    /// <summary>
    /// Scrolls halfway down 2000 rows and checks by the number of graphics drawn that rows out of
    /// view are skipped, while a child that leaves its skipped row is still found.
    /// </summary>
    [Fact]
    public void A_long_scrolled_list_draws_only_rows_in_view_and_a_badge_reaching_out_of_its_row()
    {
        var canvas = UiDriver.CreateCanvas();
        var view = UiDriver.CreateRect("View", canvas.transform, new Vector2(750, 1200), Vector2.Zero);
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiDriver.CreateRect("Content", view, new Vector2(750, 0), Vector2.Zero);
        // Anchored and pivoted at the top, the content shows row n at the top of the view when its
        // Y is n times the row pitch, 100 high plus 10 spacing.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        v.spacing = 10;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 2000; i++)
        {
            var row = UiDriver.CreateRect("Row" + i, content, new Vector2(700, 100), Vector2.Zero);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
            row.gameObject.AddComponent<Image>().color = Color.FromHex(0xFFFFFF);
        }
        // A badge of the row above the view, reaching down into it from outside its own row's rectangle.
        var owner = content.GetChild(1009);
        // The badge's centre is 160 below the centre of row 1009, which itself ends 10 above the
        // view. That puts it 100 below the view's top edge.
        var badge = UiDriver.CreateRect("Badge", owner, new Vector2(80, 80), new Vector2(300, -160)).gameObject.AddComponent<Image>();
        badge.color = Color.FromHex(0xC7382F);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        ui.Frame(2);
        // The scroll range ends at 2000 * 110 - 10 - 1200 = 218790, so the position of 111100 is
        // well within it.
        content.anchoredPosition = new Vector2(0, 1010 * 110); // row 1010 at the top of the view
        ui.Frame(2);
        // A view of 1200 holds about 11 rows at a pitch of 110; with the view's own image and the
        // badge that makes around 13.
        Assert.InRange(FrameRenderer.lastGraphicCount, 10, 20);
        Assert.True(badge.depth >= 0, "the badge reaching into view was not drawn");
        // Row 900 is far above the view; a depth of -1 marks a graphic that was not drawn.
        Assert.Equal(-1, content.GetChild(900).GetComponent<Image>()!.depth);
    }

    sealed class CountingImage : Image
    {
        public int draws;

        protected internal override void OnDraw(UIDrawContext context)
        {
            draws++;
            base.OnDraw(context);
        }
    }

    /// <summary>
    /// The skeleton moves in each frame inside a rect much larger than its pose. The redrawn area
    /// must follow the pose, and what lies beneath must come from a kept copy instead of being
    /// drawn again.
    /// </summary>
    [Fact]
    public void A_breathing_skeleton_in_a_roomy_rect_redraws_only_what_its_pose_covers_over_one_kept_underlay()
    {
        var canvas = UiDriver.CreateCanvas();
        // The floor fills the canvas, so any redraw of what lies under the skeleton would raise
        // its counter.
        var floor = UiDriver.CreateRect("Floor", canvas.transform, new Vector2(750, 1624), Vector2.Zero).gameObject.AddComponent<CountingImage>();
        floor.color = Color.FromHex(0xFFE0C0);
        var rt = UiDriver.CreateRect("Tuvel", canvas.transform, new Vector2(700, 900), Vector2.Zero);
        var skeleton = rt.gameObject.AddComponent<SkeletonGraphic>();
        skeleton.startingAnimation = "Idle_Normal_tuvel";
        skeleton.skeletonDataName = "tuvel";
        skeleton.Initialize(false);
        // Above it: a shadowed button reaching into its rect and a label, drawn again wherever the pose is.
        Card(canvas.transform, new Vector2(130, 130), new Vector2(300, 120), 65, 24, new Color(0, 0, 0, 0.15f), new Vector2(0, -6));
        var label = UiDriver.CreateRect("Name", canvas.transform, new Vector2(300, 60), new Vector2(0, -330)).gameObject.AddComponent<Nubero.Engine.UI.Text>();
        label.text = "Tuvel";
        label.fontSize = 36;
        ui.Frame(3);
        // The whole rect with its margin, in pixels: what a frame drew again before the pose was measured.
        var roomy = UIMath.ToSkia(skeleton.DrawBounds());
        float scale = ui.renderer!.width / 750f;
        // The rect alone is 700 by 900 units, at a scale of 0.6 that is 420 by 540 or 226800
        // pixels; the margin in the draw bounds adds to it.
        double roomyPixels = roomy.Width * scale * (roomy.Height * scale);
        var areas = new HashSet<SkiaSharp.SKRectI>();
        for (int k = 0; k < 16; k++)
        {
            // Read afresh in each pass, because the RenderNow at the end of the pass before draws
            // the floor as well and would spoil an older value.
            int floorDraws = floor.draws;
            ui.Frame();
            var area = FrameRenderer.lastDrawnArea;
            // The first partial frame draws the rect's steady area and keeps what lies under the skeleton; the
            // next ones copy it, though the pose moves the area they draw.
            if (k > 0)
            {
                Assert.True(floor.draws == floorDraws, $"frame {k}: the floor under the skeleton was drawn again");
                // Without the margin, 60 percent of the rect would be 136080 pixels. A frame that
                // redrew the whole rect would exceed the limit.
                Assert.True(area.Width * (double)area.Height < roomyPixels * 0.6, $"frame {k}: drawn area {area} against {roomyPixels:F0} pixels");
                areas.Add(area);
            }
            using var drawn = ui.renderer.ReadBitmap();
            ui.renderer.RenderNow();
            using var whole = ui.renderer.ReadBitmap();
            // Allows no difference at all, where the card tests accept up to 4 levels.
            Assert.True(MaxDifference(drawn, whole) == 0, $"frame {k}: {MaxDifference(drawn, whole)} levels apart, area {area}");
        }
        // If every area were the same, the size check could pass without the area following the
        // pose.
        Assert.True(areas.Count > 1, "the pose did not move the drawn area");
    }
}

using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

public class RenderingTests : IDisposable
{
    readonly UiDriver ui = new(render: true);
    public void Dispose() => ui.Dispose();

    static readonly Color cream = Color.FromHex(0xFFF6E8);
    static readonly Color card = Color.white;
    static readonly Color brown = Color.FromHex(0x6A4E3A);
    static readonly Color orange = Color.FromHex(0xF08A18);
    static readonly Color pink = Color.FromHex(0xFF9EB8);

    static void Same(Color expected, Color32 actual, int tolerance = 6)
    {
        Color32 e = expected;
        Assert.True(Math.Abs(e.r - actual.r) <= tolerance && Math.Abs(e.g - actual.g) <= tolerance && Math.Abs(e.b - actual.b) <= tolerance,
            $"expected {e.r},{e.g},{e.b} got {actual.r},{actual.g},{actual.b},{actual.a}");
    }

    /// <summary>A 64x64 texture: left half orange, right half pink, with a transparent top row band.</summary>
    static Texture2D TwoTone()
    {
        var tex = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                tex.SetPixel(x, y, y >= 56 ? Color.clear : x < 32 ? orange : pink);
        tex.Apply();
        return tex;
    }

    static Image Box(string name, Transform parent, Vector2 size, Vector2 pos, Color color, float radius = 0)
    {
        var img = UiDriver.CreateRect(name, parent, size, pos).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    [Fact]
    public void Frame_shows_rounded_card_image_mirrored_raw_image_faded_group_and_a_scrolled_list()
    {
        var canvas = UiDriver.CreateCanvas();
        // A rounded card with a soft shadow.
        var cardImg = Box("Card", canvas.transform, new Vector2(600, 300), new Vector2(0, 500), card, radius: 32);
        var shadow = cardImg.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0, 0, 0, 0.12f);
        shadow.effectDistance = new Vector2(0, -8);
        shadow.blurRadius = 16;
        // A sprite image and the same texture mirrored through a raw image's UV rect.
        var tex = TwoTone();
        var sprite = Sprite.Create(tex);
        var img = UiDriver.CreateRect("Picture", cardImg.transform, new Vector2(200, 200), new Vector2(-150, 0)).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        var raw = UiDriver.CreateRect("Mirror", cardImg.transform, new Vector2(200, 200), new Vector2(150, 0)).gameObject.AddComponent<RawImage>();
        raw.texture = tex;
        raw.uvRect = new Rect(1, 0, -1, 1);
        // A pill button, half transparent through a canvas group.
        var pill = Box("Pill", canvas.transform, new Vector2(400, 100), new Vector2(0, 250), brown, radius: 999);
        pill.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // A radial fill (a progress ring stand-in).
        var ring = Box("Ring", canvas.transform, new Vector2(160, 160), new Vector2(-250, 250), orange);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillAmount = 0.25f;

        // A scrolled list of alternating rows inside a rect mask.
        var view = Box("List", canvas.transform, new Vector2(600, 500), new Vector2(0, -350), card, radius: 24);
        view.gameObject.AddComponent<Mask>();
        var content = UiDriver.CreateVerticalList("Content", view.transform, 10, new RectOffset(20, 20, 0, 0));
        for (int i = 0; i < 30; i++)
        {
            var row = Box("Row" + i, content, new Vector2(10, 10), Vector2.Zero, i % 2 == 0 ? orange : pink, radius: 20);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 90;
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        ui.Frame();
        // Scroll by exactly one row and a gap: row 1 (pink) is now at the top.
        scroll.verticalNormalizedPosition = 1f - 100f / (30 * 100 - 10 - 500);
        ui.Frame();

        var path = ui.CapturePng(Path.Combine(Path.GetTempPath(), "nubero-ui-frame.png"));
        Assert.True(new FileInfo(path).Length > 1000);
        var r = ui.renderer!;
        // Screen y is up; the canvas is 750 x 1624 at scale 1, centre (375, 812).
        Same(cream, r.GetPixel(10, 10));
        Same(card, r.GetPixel(375, 812 + 500 + 100));            // card body
        Same(cream, r.GetPixel(375 - 298, 812 + 500 + 148));     // outside the rounded corner
        Same(orange, r.GetPixel(375 - 150 - 50, 812 + 500));     // sprite: left half orange
        Same(pink, r.GetPixel(375 - 150 + 50, 812 + 500));
        Same(pink, r.GetPixel(375 + 150 - 50, 812 + 500));       // mirrored: left half pink
        Same(orange, r.GetPixel(375 + 150 + 50, 812 + 500));
        Same(card, r.GetPixel(375 - 150, 812 + 500 + 95));       // transparent texture rows show the card
        Same(Color.Lerp(cream, brown, 0.5f), r.GetPixel(375, 812 + 250), 8); // half-faded pill
        Same(orange, r.GetPixel(375 - 250 + 40, 812 + 250 + 40)); // ring: top-right quarter filled
        Same(cream, r.GetPixel(375 - 250 - 40, 812 + 250 + 40));  // top-left quarter empty
        Same(pink, r.GetPixel(375, 812 - 350 + 250 - 45));       // first visible row after scrolling
        Same(orange, r.GetPixel(375, 812 - 350 + 250 - 145));
        Same(cream, r.GetPixel(375, 812 - 350 - 260));           // below the list: masked off
    }

    [Fact]
    public void A_raw_image_that_preserves_its_aspect_draws_a_small_picture_square_and_smooth_in_a_wide_box()
    {
        var tex = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                tex.SetPixel(x, y, x < 2 ? orange : pink);
        tex.Apply();
        var canvas = UiDriver.CreateCanvas();
        var raw = UiDriver.CreateRect("Sticker", canvas.transform, new Vector2(400, 100)).gameObject.AddComponent<RawImage>();
        raw.texture = tex;
        raw.preserveAspect = true;
        ui.Frame();
        Assert.Equal(new Rect(-50, -50, 100, 100), raw.DrawnRect());
        var r = ui.renderer!;
        // The box runs from x 175 to 575; the picture only from 325 to 425.
        Same(cream, r.GetPixel(250, 812));
        Same(cream, r.GetPixel(500, 812));
        Same(orange, r.GetPixel(332, 812));
        Same(pink, r.GetPixel(418, 812));
        // Blown up 25 times, the edge between its two colours is a blend, not a step of pixels.
        Color32 mid = r.GetPixel(375, 812), o = orange, p = pink;
        Assert.True(Math.Abs(mid.b - o.b) > 20 && Math.Abs(mid.b - p.b) > 20, $"edge {mid.r},{mid.g},{mid.b}");
    }

    [Fact]
    public void A_striped_raw_image_shrunk_below_an_eighth_averages_its_stripes_instead_of_picking_some()
    {
        // One-pixel columns of orange and pink: sampled without mipmaps, a small copy shows whichever columns
        // its pixels land on; read from mipmaps every pixel is the blend of the two.
        var tex = new Texture2D(256, 256);
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
                tex.SetPixel(x, y, x % 2 == 0 ? orange : pink);
        tex.Apply();
        var canvas = UiDriver.CreateCanvas();
        var raw = UiDriver.CreateRect("Thumb", canvas.transform, new Vector2(30, 30)).gameObject.AddComponent<RawImage>();
        raw.texture = tex;
        ui.Frame();
        Color32 o = orange, p = pink;
        var blend = new Color32((byte)((o.r + p.r) / 2), (byte)((o.g + p.g) / 2), (byte)((o.b + p.b) / 2), 255);
        for (int x = 362; x <= 388; x++) Same(blend, ui.renderer!.GetPixel(x, 812), tolerance: 10);
    }

    [Fact]
    public void Sliced_image_keeps_its_borders_at_any_size_and_can_leave_the_centre_empty()
    {
        var tex = new Texture2D(30, 30);
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 30; x++)
                tex.SetPixel(x, y, x < 10 || x >= 20 || y < 10 || y >= 20 ? orange : pink);
        tex.Apply();
        tex.filterMode = FilterMode.Point;
        var sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, new Vector4(10, 10, 10, 10));
        var canvas = UiDriver.CreateCanvas();
        var img = UiDriver.CreateRect("Bubble", canvas.transform, new Vector2(300, 100)).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        ui.Frame();
        var r = ui.renderer!;
        // Rect from (225, 762) to (525, 862); borders stay 10 units wide.
        Same(orange, r.GetPixel(230, 812));
        Same(orange, r.GetPixel(375, 857));
        Same(pink, r.GetPixel(240, 812));
        Same(pink, r.GetPixel(375, 812));
        img.pixelsPerUnitMultiplier = 0.5f; // borders twice as wide
        ui.Frame();
        Same(orange, r.GetPixel(240, 812));
        img.fillCenter = false;
        ui.Frame();
        Same(cream, r.GetPixel(375, 812));
        Same(orange, r.GetPixel(230, 812));
    }

    [Fact]
    public void Screen_capture_reads_the_frame_back_at_end_of_frame()
    {
        var canvas = UiDriver.CreateCanvas();
        Box("Full", canvas.transform, new Vector2(750, 1624), Vector2.Zero, orange);
        // A square on the bottom-left hundred pixels of the screen.
        Box("Corner", canvas.transform, new Vector2(100, 100), new Vector2(-325, -762), cream);
        var holder = new GameObject("Poster").AddComponent<PosterProbe>();
        ui.Frame(2);
        Assert.NotNull(holder.shot);
        Assert.Equal(750, holder.shot!.width);
        Same(orange, holder.shot.GetPixel(100, 100));
        // With no render texture active, ReadPixels reads its area of the drawn frame, rows from the bottom.
        var area = holder.area!;
        Same(cream, area.GetPixel(0, 0));
        Same(cream, area.GetPixel(49, 49));
        Same(orange, area.GetPixel(0, 99));
        Same(orange, area.GetPixel(99, 0));
        Same(orange, area.GetPixel(99, 99));
    }

    [Fact]
    public void A_fresh_scene_capture_shows_this_frames_changes_and_leaves_out_a_group_hidden_for_it()
    {
        var canvas = UiDriver.CreateCanvas();
        var back = Box("Back", canvas.transform, new Vector2(750, 1624), Vector2.Zero, cream);
        var over = Box("Over", canvas.transform, new Vector2(750, 1624), Vector2.Zero, orange);
        var group = over.gameObject.AddComponent<CanvasGroup>();
        ui.Frame();
        back.color = orange;
        group.alpha = 0f;
        using (var shot = ScreenCapture.RenderSceneAsTexture())
        {
            Assert.Equal(750, shot.width);
            Same(orange, shot.GetPixel(100, 100)); // not yet drawn into any frame
            back.color = cream;
            using var again = ScreenCapture.RenderSceneAsTexture();
            Same(cream, again.GetPixel(100, 100)); // the hidden group stays out
        }
        group.alpha = 1f;
        ui.Frame();
        using var last = ScreenCapture.CaptureScreenshotAsTexture();
        Same(orange, last.GetPixel(100, 100));
    }

    sealed class PosterProbe : MonoBehaviour
    {
        public Texture2D? shot, area;
        protected override void Start() => StartCoroutine(Capture());
        System.Collections.IEnumerator Capture()
        {
            yield return new WaitForEndOfFrame();
            shot = ScreenCapture.CaptureScreenshotAsTexture();
            area = new Texture2D(100, 100);
            area.ReadPixels(new Rect(50, 50, 100, 100), 0, 0);
        }
    }
}

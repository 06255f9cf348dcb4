/*
 * Builds a small UI scene with a rich-text title and an input field, drives it with a simulated
 * tap and typing, and checks the rendered frame by its pixels. Expected positions come from the
 * text layout: ScreenRectOf maps a layout rectangle to the screen and CountPixels counts matching
 * colours inside it. The selection is set after typing, and a second frame must run before the
 * bitmap is read.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

/// <summary>
/// Shares its collection name with TextRenderingTests, so xUnit does not run the two classes in
/// parallel over the same font state.
/// </summary>
[Collection("Text engine")]
public class TextRenderingFrameTests : IDisposable
{
    /// <summary>
    /// Rendering is switched on because the test reads the renderer's bitmap.
    /// </summary>
    readonly UiDriver ui = new(render: true);
    public void Dispose() => ui.Dispose();

    [Fact]
    public void Frame_shows_chinese_label_and_a_focused_field_with_its_selection_highlighted()
    {
        var canvas = UiDriver.CreateCanvas();
        var title = UiDriver.CreateRect("Title", canvas.transform, new Vector2(600, 80), new Vector2(0, 600)).gameObject.AddComponent<RichText>();
        title.richText = true;
        title.text = "<b>今日心情</b> 很好 😊";
        title.fontSize = 44;
        title.color = Color.FromHex(0x402E29);

        var box = UiDriver.CreateRect("Input", canvas.transform, new Vector2(600, 100), new Vector2(0, 300));
        box.gameObject.AddComponent<Image>().cornerRadius = 50;
        var label = UiDriver.CreateRect("Text", box, Vector2.Zero);
        label.anchorMin = Vector2.Zero; label.anchorMax = Vector2.One; label.sizeDelta = new Vector2(-60, -20);
        var text = label.gameObject.AddComponent<RichText>();
        text.color = Color.FromHex(0x402E29);
        text.fontSize = 36;
        text.alignment = TextAlignmentOptions.Left;
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.caretBlinkRate = 0f;
        ui.Frame();
        // The tap focuses the field, which is what lets the typed text reach it.
        ui.Tap("Input");
        ui.Type("陪伴是最长情的告白");
        // Anchor 2 and focus 5 select the characters at 2, 3 and 4; the end position is exclusive.
        field.selectionStringAnchorPosition = 2;
        field.selectionStringFocusPosition = 5;
        ui.Frame();

        Assert.True(title.HasCharacters("今日心情很好陪伴是最长情的告白", out var missing) || missing.Count == 0, "a CJK font is installed");
        var path = ui.CapturePng(Path.Combine(Path.GetTempPath(), "nubero-ui-text-frame.png"));
        Assert.True(File.Exists(path));

        var l = text.ForceMeshUpdate();
        var sel = new List<Rect>();
        l.GetSelectionRects(2, 5, sel);
        // The field's text fits on one line, so the selection is one rectangle; a wrapped
        // selection would need more.
        Assert.Single(sel);
        var r = ui.renderer!;
        using var bmp = r.ReadBitmap();
        // The selection band: between the glyph strokes the highlight colour shows (blue over white).
        var band = ScreenRectOf(text, sel[0]);
        // White fails on red (255) and the brown strokes fail on blue (41), so only the highlight
        // passes.
        int blue = CountPixels(bmp, band, c => c.Blue > 230 && c.Red < 215 && c.Green < 235);
        Assert.True(blue > band.width * band.height * 0.3f, $"selection highlight pixels: {blue}");
        // Ink of the text outside the selection: dark brown strokes.
        var first = ScreenRectOf(text, Rect.MinMaxRect(l.characters[0].left, l.lines[0].ascender, l.characters[1].right, l.lines[0].descender));
        Assert.True(CountPixels(bmp, first, c => c.Red < 120 && c.Green < 100) > 30, "the first characters are drawn");
        // Title ink.
        var titleArea = RectTransformUtility.ScreenRect(title.rectTransform);
        Assert.True(CountPixels(bmp, titleArea, c => c.Red < 120 && c.Green < 100) > 200, "the title is drawn");
    }

    /// <summary>A layout rect (y down from the label's top-left) as a screen rect (y up).</summary>
    static Rect ScreenRectOf(TextGraphic label, Rect layoutRect)
    {
        // The y axis flips between the two spaces, so the layout's yMax, its bottom edge, supplies
        // the lower-left corner and yMin the upper-right.
        var a = label.LayoutToLocalPoint(new Vector2(layoutRect.xMin, layoutRect.yMax));
        var b = label.LayoutToLocalPoint(new Vector2(layoutRect.xMax, layoutRect.yMin));
        var wa = label.transform.TransformPoint(new Vector3(a, 0));
        var wb = label.transform.TransformPoint(new Vector3(b, 0));
        return Rect.MinMaxRect(wa.X, wa.Y, wb.X, wb.Y);
    }

    static int CountPixels(SkiaSharp.SKBitmap bmp, Rect screen, Func<SkiaSharp.SKColor, bool> test)
    {
        int n = 0;
        // Bitmap rows run downward, so screen y 0 reads row Height - 1. Nothing is clipped here:
        // the rectangle must lie inside the bitmap.
        for (int y = (int)screen.yMin; y < (int)screen.yMax; y++)
            for (int x = (int)screen.xMin; x < (int)screen.xMax; x++)
                if (test(bmp.GetPixel(x, bmp.Height - 1 - y))) n++;
        return n;
    }
}

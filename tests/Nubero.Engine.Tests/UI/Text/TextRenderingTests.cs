/*
 * Renders short strings through TextLayout onto in-memory Skia surfaces and judges the result by
 * reading pixels back, with some checks on the layout's own character data. A test draws, takes a
 * snapshot, turns a character's layout metrics into a pixel box with CharBox, and counts the
 * pixels in that box that pass a colour test. The layouts are drawn at the surface origin, so
 * layout units and pixels coincide. Font and glyph caches outlive a test, so tests that depend on
 * them reset them first.
 */
using Nubero.Engine.UI;
using SkiaSharp;

namespace Nubero.Engine.Tests.UI.Text;

// Fonts and shaping caches are shared engine state.
[Collection("Text engine")]
public class TextRenderingTests
{

    [Fact]
    public void ChineseAndEmojiDrawRealGlyphsNotTofu()
    {
        FontLibrary.Reset();
        using var layout = new TextLayout { text = "你好世界" + SampleTexts.Family + SampleTexts.ThumbsUpMedium + SampleTexts.Flag + "<b>粗体</b><i>斜体</i><color=#F08A18>橙色</color><mark=#FF9EB855>标记</mark>", fontSize = 40, wordWrap = false };
        const int W = 720, H = 80;
        using var surface = SKSurface.Create(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.White);
        layout.Draw(surface.Canvas, SKRect.Create(0, 0, W, H), Color.FromHex(0x402E29));

        // Each emoji sequence (ZWJ family, skin tone, flag) is one character drawn with one glyph of the emoji font.
        Assert.Equal(4 + 3 + 8, layout.characterCount);
        // Tags take no index: 0-3 are the Chinese greeting, 4-6 the emoji, 7-8 bold, 9-10 italic,
        // 11-12 orange and 13-14 marked.
        var chars = layout.characters;
        Assert.Equal(new[] { SampleTexts.Family, SampleTexts.ThumbsUpMedium, SampleTexts.Flag }, new[] { chars[4].character, chars[5].character, chars[6].character });
        for (int i = 4; i <= 6; i++)
        {
            Assert.Equal(1, layout.GlyphsOf(i).Length);
            Assert.Contains("Emoji", layout.FontFamilyOf(i));
        }
        Assert.Contains("CJK", layout.FontFamilyOf(0));
        // Glyph 0 is a font's missing-glyph entry, so one zero in any run, styled ones included,
        // means the chosen font lacks the character.
        for (int i = 0; i < layout.characterCount; i++)
            Assert.All(layout.GlyphsOf(i).ToArray(), g => Assert.NotEqual(0, g));

        // The pixmap is a view into the image's memory, so the image has to stay alive until the
        // last count below.
        using var image = surface.Snapshot();
        using var pixels = image.PeekPixels();
        string path = Path.Combine(Path.GetTempPath(), "nubero-text-render.png");
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100)) File.WriteAllBytes(path, data.ToArray());

        // Each Chinese character leaves ink that differs from the missing-glyph box drawn at the same place.
        using var tofu = SKSurface.Create(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        tofu.Canvas.Clear(SKColors.White);
        using (var font = new SKFont(FontLibrary.primaryTypeface, 40))
        using (var paint = new SKPaint { Color = new SKColor(0x40, 0x2E, 0x29), IsAntialias = true })
        using (var builder = new SKTextBlobBuilder())
        {
            // A new array holds zeros, and glyph 0 is the missing-glyph shape, so this run draws
            // four of those boxes on purpose.
            var glyphs = new ushort[4];
            var positions = new SKPoint[4];
            // Reusing the laid-out left and baseline, with the same size and colour as the real
            // text, leaves glyph shape as the only difference to measure.
            for (int i = 0; i < 4; i++) positions[i] = new SKPoint(chars[i].left, chars[i].baseline);
            builder.AddPositionedRun(glyphs, font, positions);
            using var blob = builder.Build();
            tofu.Canvas.DrawText(blob, 0, 0, paint);
        }
        using var tofuImage = tofu.Snapshot();
        using var tofuPixels = tofuImage.PeekPixels();
        for (int i = 0; i < 4; i++)
        {
            var box = CharBox(chars[i]);
            Assert.True(CountInk(pixels, box) > 40, $"character {i} has no ink");
            Assert.True(CountDifferent(pixels, tofuPixels, box) > 40, $"character {i} looks like the missing-glyph box");
        }
        // The emoji is in colour (saturated pixels), the orange run is orange.
        Assert.True(CountSaturated(pixels, CharBox(chars[5])) > 100, "emoji not drawn in colour");
        Assert.True(CountSaturated(pixels, CharBox(chars[6])) > 100, "flag not drawn in colour");
        // Character 11 is the first one inside the color tag.
        var orange = CharBox(chars[11]);
        Assert.True(CountColor(pixels, orange, new SKColor(0xF0, 0x8A, 0x18)) > 20, "tag colour not used");
    }

    [Fact]
    public void GlyphStrikesPastTheRestingLimitAreDroppedAtRestAndTheTextDrawsTheSameAfter()
    {
        FontLibrary.Reset();
        // The strike counts below are process-wide, so strikes left by earlier drawing would spoil
        // them.
        SKGraphics.PurgeFontCache();
        using var surface = SKSurface.Create(new SKImageInfo(200, 60, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Returns a copy of the raw pixels, so a result stays valid after the shared surface is
        // cleared and drawn again at another size.
        byte[] Draw(float size)
        {
            using var layout = new TextLayout { text = "你好 Nubero", fontSize = size, wordWrap = false };
            surface.Canvas.Clear(SKColors.White);
            layout.Draw(surface.Canvas, SKRect.Create(0, 0, 200, 60), Color.FromHex(0x402E29));
            using var image = surface.Snapshot();
            return image.PeekPixels().GetPixelSpan().ToArray();
        }

        // A few sizes, as home draws: kept.
        byte[] before = Draw(20);
        Draw(24);
        // Two sizes stay within the limit, so the trim reports false and leaves the strikes in
        // place.
        Assert.False(FontLibrary.TrimGlyphCacheAtRest());
        Assert.InRange(SKGraphics.GetFontCacheCountUsed(), 1, FontLibrary.RestingStrikeLimit);

        // A strike per size past the limit, as a tour of screens leaves: dropped, and nothing kept for later.
        for (int i = 0; i <= FontLibrary.RestingStrikeLimit; i++) Draw(10 + i);
        // The loop includes its upper bound, so it draws one size more than the limit, which is
        // enough to pass this strict comparison.
        Assert.True(SKGraphics.GetFontCacheCountUsed() > FontLibrary.RestingStrikeLimit);
        Assert.True(FontLibrary.TrimGlyphCacheAtRest());
        Assert.Equal(0, SKGraphics.GetFontCacheCountUsed());
        // The strikes were dropped, so the glyphs are rasterised afresh here and must match the
        // first drawing byte for byte.
        Assert.Equal(before, Draw(20));
    }

    [Fact]
    public void CharacterOverridesMoveAndTintOneCharacter()
    {
        using var layout = new TextLayout { text = "甲乙", fontSize = 30 };
        using var surface = SKSurface.Create(new SKImageInfo(100, 100, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The override is keyed by character index and is set before the draw that applies it; a
        // positive y moves the character down.
        layout.SetCharacterOverride(1, new Vector2(0, 50), Color.green);
        surface.Canvas.Clear(SKColors.White);
        layout.Draw(surface.Canvas, SKRect.Create(0, 0, 100, 100), Color.black);
        using var image = surface.Snapshot();
        using var pixels = image.PeekPixels();
        var chars = layout.characters;
        // The character metrics ignore the override, so this box is still the place where the
        // character would have been drawn without it.
        var home = CharBox(chars[1]);
        var moved = new SKRectI(home.Left, home.Top + 50, home.Right, home.Bottom + 50);
        Assert.Equal(0, CountInk(pixels, home));
        Assert.True(CountColor(pixels, moved, new SKColor(0, 255, 0)) > 20);
        Assert.True(CountInk(pixels, CharBox(chars[0])) > 20);
    }

    [Fact]
    public void Character_overrides_last_until_the_text_changes()
    {
        using var layout = new TextLayout { text = "甲乙", fontSize = 30 };
        using var surface = SKSurface.Create(new SKImageInfo(100, 100, SKColorType.Rgba8888, SKAlphaType.Premul));
        // A zero offset leaves the character in its own box, so Green can look for the tint there.
        layout.SetCharacterOverride(1, Vector2.Zero, Color.green);
        // Clears and redraws on each call, so green left from the previous draw can't be counted
        // again.
        int Green()
        {
            surface.Canvas.Clear(SKColors.White);
            layout.Draw(surface.Canvas, SKRect.Create(0, 0, 100, 100), Color.black);
            using var image = surface.Snapshot();
            using var pixels = image.PeekPixels();
            return CountColor(pixels, CharBox(layout.characters[1]), new SKColor(0, 255, 0));
        }
        layout.fontSize = 32;
        Assert.True(Green() > 20, "kept over a re-layout");
        // The second character is the same in the new text, so a count of zero shows that the
        // override was dropped, not that its index now points elsewhere.
        layout.text = "甲乙丙";
        Assert.Equal(0, Green());
    }

    /// <summary>
    /// Rounds outward so that partly covered edge pixels are included: left 10.4 and right 49.2
    /// give columns 10 to 49. Layout y grows downward, which makes the ascender the top and the
    /// descender the bottom.
    /// </summary>
    static SKRectI CharBox(in TextCharacterInfo c) =>
        new((int)c.left, (int)c.ascender, (int)Math.Ceiling(c.right), (int)Math.Ceiling(c.descender));

    /// <summary>
    /// Dark pixels only: the brown text colour (64, 46, 41) counts, while white and the orange run,
    /// with red at 240, do not.
    /// </summary>
    static int CountInk(SKPixmap p, SKRectI r) => Count(p, r, c => c.Red < 160 && c.Green < 160);

    /// <summary>
    /// The spread between the strongest and weakest channel separates colour from text: brown gives
    /// 64 - 41 = 23 and fails, orange (240, 138, 24) gives 216 and passes.
    /// </summary>
    static int CountSaturated(SKPixmap p, SKRectI r) => Count(p, r, c => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 80);

    /// <summary>
    /// The tolerance of under 30 per channel accepts slight blending but leaves out most
    /// antialiased edge pixels, so callers ask for a modest count.
    /// </summary>
    static int CountColor(SKPixmap p, SKRectI r, SKColor want) =>
        Count(p, r, c => Math.Abs(c.Red - want.Red) < 30 && Math.Abs(c.Green - want.Green) < 30 && Math.Abs(c.Blue - want.Blue) < 30);

    /// <summary>
    /// Sums the three channel differences per pixel. White against the brown text colour gives 191
    /// + 209 + 214 = 614, far above 120, while small antialiasing differences stay below it.
    /// </summary>
    static int CountDifferent(SKPixmap a, SKPixmap b, SKRectI r)
    {
        int n = 0;
        for (int y = Math.Max(0, r.Top); y < Math.Min(a.Height, r.Bottom); y++)
            for (int x = Math.Max(0, r.Left); x < Math.Min(a.Width, r.Right); x++)
            {
                var ca = a.GetPixelColor(x, y);
                var cb = b.GetPixelColor(x, y);
                if (Math.Abs(ca.Red - cb.Red) + Math.Abs(ca.Green - cb.Green) + Math.Abs(ca.Blue - cb.Blue) > 120) n++;
            }
        return n;
    }

    /// <summary>
    /// Clips the box to the pixmap, so a box that is partly or wholly outside yields a smaller
    /// count or zero instead of reading out of bounds.
    /// </summary>
    static int Count(SKPixmap p, SKRectI r, Func<SKColor, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, r.Top); y < Math.Min(p.Height, r.Bottom); y++)
            for (int x = Math.Max(0, r.Left); x < Math.Min(p.Width, r.Right); x++)
                if (test(p.GetPixelColor(x, y))) n++;
        return n;
    }
}

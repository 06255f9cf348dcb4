/*
 * Measures and draws GUI text, and finds the caret, through TextLayout objects held in one static
 * cache. Measure, Draw and CaretX all go through Get, which builds a layout on first use and
 * stamps it with the current frame number. GUIRuntime calls EndFrame once per frame, even when no
 * behaviour draws, to advance that number and dispose of layouts left idle. The cache owns the
 * layouts, so a caller must not hold one beyond the call.
 */
using Nubero.Engine.UI;
using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Text of the immediate-mode GUI through the engine's text layout. Layouts are kept per text and style
/// while they are used, so a readout drawn every frame is shaped once; unused ones go at the end of a frame.
/// </summary>
internal static class GUIText
{
    /// <summary>
    /// Holds each style value that Get builds into a layout. A new one must be added here too, or
    /// styles differing only in it would share a layout. Colour and padding stay out because they
    /// do not shape the layout.
    /// </summary>
    readonly record struct Key(string text, float size, FontStyle style, bool rich, bool wrap, TextAnchor anchor);

    sealed class Entry
    {
        public required TextLayout layout;
        public int lastUsed;
    }

    static readonly Dictionary<Key, Entry> cache = new();
    static int frame;

    static TextLayout Get(string text, GUIStyle style)
    {
        var key = new Key(text, style.effectiveFontSize, style.fontStyle, style.richText, style.wordWrap, style.alignment);
        if (!cache.TryGetValue(key, out var e))
        {
            // The alignment number splits into column (% 3) and row (/ 3): 4 gives 1 and 1, so
            // Center and Middle.
            var layout = new TextLayout
            {
                richText = style.richText,
                fontSize = style.effectiveFontSize,
                fontStyle = style.fontStyle switch
                {
                    FontStyle.Bold => FontStyles.Bold,
                    FontStyle.Italic => FontStyles.Italic,
                    FontStyle.BoldAndItalic => FontStyles.Bold | FontStyles.Italic,
                    _ => FontStyles.Normal,
                },
                wordWrap = style.wordWrap,
                lineSpacing = 1.2f,
                alignment = ((int)style.alignment % 3) switch { 0 => HorizontalTextAlignment.Left, 1 => HorizontalTextAlignment.Center, _ => HorizontalTextAlignment.Right },
                verticalAlignment = ((int)style.alignment / 3) switch { 0 => VerticalTextAlignment.Top, 1 => VerticalTextAlignment.Middle, _ => VerticalTextAlignment.Bottom },
                text = text,
            };
            cache[key] = e = new Entry { layout = layout };
        }
        e.lastUsed = frame;
        return e.layout;
    }

    public static Vector2 Measure(string text, GUIStyle style, float width)
    {
        // Empty text still takes one line's height, 19.2 at size 16, using the same 1.2 as
        // lineSpacing.
        if (text.Length == 0) return new Vector2(0f, style.effectiveFontSize * 1.2f);
        return Get(text, style).GetPreferredValues(width);
    }

    public static void Draw(SKCanvas canvas, string text, GUIStyle style, Rect inner, Color color)
    {
        if (text.Length == 0 || color.a <= 0f) return;
        Get(text, style).Draw(canvas, new SKRect(inner.xMin, inner.yMin, inner.xMax, inner.yMax), color);
    }

    /// <summary>Where the caret after <paramref name="text"/> sits inside <paramref name="inner"/>.</summary>
    public static float CaretX(string text, GUIStyle style, Rect inner)
    {
        if (text.Length == 0) return inner.xMin;
        var layout = Get(text, style);
        // The caret is read from the arranged text, so the layout is first fitted to this
        // rectangle.
        layout.Layout(inner.width, inner.height);
        var r = layout.GetCaretRect(layout.characterCount);
        return inner.xMin + r.x;
    }

    /// <summary>Ends a frame: layouts not used in it are released.</summary>
    public static void EndFrame()
    {
        // A layout last used in frame 10 differs by 1, 2, then 3 at successive calls, and goes at
        // the third.
        frame++;
        if (cache.Count == 0) return;
        List<Key>? stale = null;
        foreach (var (k, e) in cache)
            if (frame - e.lastUsed > 2) (stale ??= new()).Add(k);
        if (stale == null) return;
        foreach (var k in stale)
        {
            cache[k].layout.Dispose();
            cache.Remove(k);
        }
    }

    public static void Reset()
    {
        // The frame number runs on, since only differences from it count and no entry remains.
        foreach (var e in cache.Values) e.layout.Dispose();
        cache.Clear();
    }
}

using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// Lays out and draws one text: rich-text tags, font fallback per text element, HarfBuzz shaping, wrapping,
/// overflow, auto-size and per-character geometry. Shaping is kept until the text or style changes, line
/// layout until the size or a layout setting changes, and the visible-character limit only re-flags
/// characters. Coordinates are pixels from the layout rect's top-left, y down. Main thread only.
/// </summary>
public sealed class TextLayout : IDisposable
{
    const float Epsilon = 0.01f;
    const float ItalicSkew = -0.2f;

    string _text = "";
    bool _richText = true;
    float _fontSize = 28f;
    FontStyles _fontStyle;
    HorizontalTextAlignment _alignment;
    VerticalTextAlignment _verticalAlignment;
    float _lineSpacing = 1.3f;
    bool _wordWrap = true;
    TextOverflowMode _overflowMode;
    int _maxVisibleLines;
    Vector4 _margins;
    bool _autoSize;
    float _fontSizeMin = 10f, _fontSizeMax = 72f;
    int _maxVisibleCharacters = int.MaxValue;

    // Shaping state (text and style).
    bool prepared;
    ParsedText parsed = noText;
    static readonly ParsedText noText = ParsedText.Plain("");
    Element[] elements = Array.Empty<Element>();
    string[] elementTexts = Array.Empty<string>();
    ushort[] glyphIds = Array.Empty<ushort>();
    float[] glyphAdvance = Array.Empty<float>(), glyphOffX = Array.Empty<float>(), glyphOffY = Array.Empty<float>();

    // Layout state (size and layout settings).
    bool laidOut;
    float layoutWidth = float.NaN, layoutHeight = float.NaN;
    float[] advances = Array.Empty<float>();
    readonly List<LineRange> ranges = new();
    TextCharacterInfo[] chars = Array.Empty<TextCharacterInfo>();
    TextLineInfo[] lineInfos = Array.Empty<TextLineInfo>();
    int _lineCount, _shownLineCount;
    int _firstOverflowCharacterIndex = -1;
    float _fontSizeUsed;
    Ellipsis? ellipsis;
    List<Segment>? segments;
    // Made with the first character drawn moved or tinted (most labels never have one).
    Dictionary<int, (Vector2 offset, Color? color)>? overridesValue;
    Dictionary<int, (Vector2 offset, Color? color)> overrides => overridesValue ??= new();
    int overrideCount => overridesValue?.Count ?? 0;
    float preferredQueryWidth = float.NaN;
    Vector2 preferredQueryResult;

    public string text
    {
        get => _text;
        set { value ??= ""; if (!ReferenceEquals(value, _text) && value != _text) { _text = value; overridesValue?.Clear(); InvalidateShaping(); } }
    }

    /// <summary>
    /// A typeface tried first for every character it has; characters it lacks (and colour emoji) take the usual
    /// fonts. None: the usual fonts only.
    /// </summary>
    public Drawing.Typeface? font
    {
        get => _font;
        set { if (!ReferenceEquals(value, _font)) { _font = value; InvalidateShaping(); } }
    }

    Drawing.Typeface? _font;

    /// <summary>Reads tags when on; shows every character as written when off.</summary>
    public bool richText { get => _richText; set { if (value != _richText) { _richText = value; InvalidateShaping(); } } }

    public float fontSize { get => _fontSize; set => SetLayout(ref _fontSize, Math.Max(0.5f, value)); }

    public FontStyles fontStyle { get => _fontStyle; set { if (value != _fontStyle) { _fontStyle = value; InvalidateShaping(); } } }

    public HorizontalTextAlignment alignment { get => _alignment; set { if (value != _alignment) { _alignment = value; InvalidateLayout(); } } }

    public VerticalTextAlignment verticalAlignment { get => _verticalAlignment; set { if (value != _verticalAlignment) { _verticalAlignment = value; InvalidateLayout(); } } }

    /// <summary>Line height as a multiple of the line's largest font size.</summary>
    public float lineSpacing { get => _lineSpacing; set => SetLayout(ref _lineSpacing, Math.Max(0f, value)); }

    public bool wordWrap { get => _wordWrap; set { if (value != _wordWrap) { _wordWrap = value; InvalidateLayout(); } } }

    public TextOverflowMode overflowMode { get => _overflowMode; set { if (value != _overflowMode) { _overflowMode = value; InvalidateLayout(); } } }

    /// <summary>At most this many lines are shown; 0 for no limit.</summary>
    public int maxVisibleLines { get => _maxVisibleLines; set { value = Math.Max(0, value); if (value != _maxVisibleLines) { _maxVisibleLines = value; InvalidateLayout(); } } }

    /// <summary>Insets from the rect: x left, y top, z right, w bottom.</summary>
    public Vector4 margins { get => _margins; set { if (value != _margins) { _margins = value; InvalidateLayout(); } } }

    /// <summary>Picks the largest size between <see cref="fontSizeMin"/> and <see cref="fontSizeMax"/> at which the text fits.</summary>
    public bool autoSize { get => _autoSize; set { if (value != _autoSize) { _autoSize = value; InvalidateLayout(); } } }

    public float fontSizeMin { get => _fontSizeMin; set => SetLayout(ref _fontSizeMin, Math.Max(0.5f, value)); }

    public float fontSizeMax { get => _fontSizeMax; set => SetLayout(ref _fontSizeMax, Math.Max(0.5f, value)); }

    /// <summary>Characters (text elements) from this index on are not drawn; changing it never re-lays the text.</summary>
    public int maxVisibleCharacters
    {
        get => _maxVisibleCharacters;
        set
        {
            value = Math.Max(0, value);
            if (value == _maxVisibleCharacters) return;
            _maxVisibleCharacters = value;
            if (laidOut) UpdateVisibility();
        }
    }

    /// <summary>The parsed text (visible characters and style runs).</summary>
    public ParsedText parsedText { get { EnsurePrepared(); return parsed; } }

    // Results of the last Layout call.
    public int characterCount => laidOut ? elements.Length : 0;
    public ReadOnlySpan<TextCharacterInfo> characters => laidOut ? chars : default;
    /// <summary>Lines shown (after the maximum visible lines and, when truncating, the rect height).</summary>
    public int lineCount => laidOut ? _shownLineCount : 0;
    /// <summary>Lines the whole text takes at the laid-out width, shown or not.</summary>
    public int totalLineCount => laidOut ? _lineCount : 0;
    /// <summary>Every line of the text (<see cref="totalLineCount"/>); hidden ones have isVisible false.</summary>
    public ReadOnlySpan<TextLineInfo> lines => laidOut ? lineInfos.AsSpan(0, _lineCount) : default;
    /// <summary>The first character hidden by overflow or the maximum lines; -1 when all fit.</summary>
    public int firstOverflowCharacterIndex => laidOut ? _firstOverflowCharacterIndex : -1;
    public bool isTextOverflowing => firstOverflowCharacterIndex >= 0;
    /// <summary>The size used, which differs from <see cref="fontSize"/> under auto-size.</summary>
    public float fontSizeUsed => laidOut ? _fontSizeUsed : _fontSize;
    public float layoutRectWidth => layoutWidth;
    public float layoutRectHeight => layoutHeight;

    /// <summary>Width the text needs on one line per paragraph (margins included).</summary>
    public float preferredWidth => GetPreferredValues(float.PositiveInfinity).X;

    /// <summary>Height the text needs at the width of the last layout (unbounded before any).</summary>
    public float preferredHeight => GetPreferredValues(float.IsNaN(layoutWidth) ? float.PositiveInfinity : layoutWidth).Y;

    /// <summary>Bounds of the shown lines.</summary>
    public Rect textBounds
    {
        get
        {
            if (!laidOut || _lineCount == 0) return default;
            float l = float.MaxValue, r = float.MinValue, t = float.MaxValue, b = float.MinValue;
            for (int i = 0; i < _lineCount; i++)
            {
                ref var li = ref lineInfos[i];
                if (!li.isVisible) continue;
                l = Math.Min(l, li.left); r = Math.Max(r, li.right);
                t = Math.Min(t, li.top); b = Math.Max(b, li.bottom);
            }
            return l > r ? default : Rect.MinMaxRect(l, t, r, b);
        }
    }

    /// <summary>Lays the text out in a rect of the given size; does nothing when nothing changed.</summary>
    public bool Layout(float width, float height)
    {
        if (float.IsNaN(width)) width = 0;
        if (float.IsNaN(height)) height = 0;
        if (prepared && laidOut && width == layoutWidth && height == layoutHeight) return false;
        EnsurePrepared();
        layoutWidth = width;
        layoutHeight = height;
        float availW = Math.Max(0, width - _margins.X - _margins.Z);
        float availH = Math.Max(0, height - _margins.Y - _margins.W);
        float wrapWidth = _wordWrap ? availW : float.PositiveInfinity;

        float size = _fontSize;
        if (_autoSize) size = FindAutoSize(availW, availH);
        _fontSizeUsed = size;
        BreakLines(size, wrapWidth, out _, out _);
        Place(size, availW, availH);
        DisposeSegments();
        laidOut = true;
        UpdateVisibility();
        return true;
    }

    /// <summary>Width and height the text needs at <paramref name="width"/> (wrapping when on), margins included.</summary>
    public Vector2 GetPreferredValues(float width = float.PositiveInfinity)
    {
        EnsurePrepared();
        if (width == preferredQueryWidth) return preferredQueryResult;
        float size = _autoSize ? _fontSizeMax : _fontSize;
        float avail = _wordWrap ? Math.Max(0, width - _margins.X - _margins.Z) : float.PositiveInfinity;
        BreakLines(size, avail, out float w, out float h);
        if (laidOut) ComputeAdvances(_fontSizeUsed);
        preferredQueryWidth = width;
        preferredQueryResult = new Vector2(w + _margins.X + _margins.Z, h + _margins.Y + _margins.W);
        return preferredQueryResult;
    }

    /// <summary>
    /// The preferred size of another text with this layout's settings; this layout is left as it is. Sizes of
    /// short texts are kept (a list that truncates its rows' previews measures the same texts at every render).
    /// </summary>
    public Vector2 GetPreferredValues(string text, float width = float.PositiveInfinity)
    {
        text ??= "";
        var key = new MeasureKey(text, _richText, _fontSize, _fontStyle, _lineSpacing, _wordWrap, _overflowMode, _maxVisibleLines, _margins,
            _autoSize, _fontSizeMin, _fontSizeMax, width);
        bool keep = text.Length <= MeasuredTextLength;
        if (keep && measured.TryGetValue(key, out var size)) return size;
        using var probe = CloneSettings();
        probe.text = text;
        size = probe.GetPreferredValues(width);
        if (!keep) return size;
        if (measured.Count >= MeasuredLimit) measured.Clear();
        measured[key] = size;
        return size;
    }

    readonly record struct MeasureKey(string text, bool rich, float size, FontStyles style, float lineSpacing, bool wrap, TextOverflowMode overflow,
        int maxLines, Vector4 margins, bool autoSize, float sizeMin, float sizeMax, float width);

    const int MeasuredLimit = 16384, MeasuredTextLength = 256;
    static readonly Dictionary<MeasureKey, Vector2> measured = new();

    static TextLayout() => EngineRuntime.OnReset(ForgetMeasures);

    /// <summary>Forgets the kept sizes (the fonts changed).</summary>
    internal static void ForgetMeasures() => measured.Clear();

    /// <summary>
    /// The character nearest to <paramref name="point"/> (a line is picked by y, then a character by x) and
    /// the half of it the point falls on; -1 when there are no characters.
    /// </summary>
    public int HitTest(Vector2 point, out TextCharacterSide side)
    {
        side = TextCharacterSide.Left;
        if (!laidOut || elements.Length == 0 || _lineCount == 0) return -1;
        int line = -1;
        float best = float.MaxValue;
        for (int i = 0; i < _lineCount; i++)
        {
            ref var li = ref lineInfos[i];
            if (!li.isVisible) continue;
            float d = point.Y < li.top ? li.top - point.Y : point.Y >= li.bottom ? point.Y - li.bottom : 0;
            if (d < best) { best = d; line = i; }
            if (d == 0) break;
        }
        if (line < 0) return -1;
        ref var l = ref lineInfos[line];
        // The empty line after a final line break: the caret goes after that break.
        if (l.characterCount == 0) { side = TextCharacterSide.Right; return elements.Length - 1; }
        int first = l.firstCharacterIndex, last = l.lastCharacterIndex;
        while (last > first && (elements[last].newline || chars[last].isOverflowing)) last--;
        if (elements[last].newline) return last;
        for (int c = first; c <= last; c++)
        {
            if (point.X < chars[c].right || c == last)
            {
                side = point.X < chars[c].center ? TextCharacterSide.Left : TextCharacterSide.Right;
                return c;
            }
        }
        return last;
    }

    /// <summary>The source-text position a caret goes to for a tap at <paramref name="point"/>.</summary>
    public int GetSourceIndexAt(Vector2 point)
    {
        int c = HitTest(point, out var side);
        if (c < 0) return 0;
        ref var ch = ref chars[c];
        return side == TextCharacterSide.Left ? ch.sourceIndex : ch.sourceIndex + ch.sourceLength;
    }

    /// <summary>
    /// A zero-width rect at the caret before character <paramref name="characterIndex"/> (the end of the text
    /// for <see cref="characterCount"/>), spanning the line's ascender to descender.
    /// </summary>
    public Rect GetCaretRect(int characterIndex)
    {
        if (!laidOut) Layout(0, 0);
        int n = elements.Length;
        characterIndex = Math.Clamp(characterIndex, 0, n);
        if (_lineCount == 0) return EmptyCaret();
        if (characterIndex < n)
        {
            ref var ch = ref chars[characterIndex];
            ref var li = ref lineInfos[ch.lineIndex];
            return Rect.MinMaxRect(ch.left, li.ascender, ch.left, li.descender);
        }
        ref var lastLine = ref lineInfos[_lineCount - 1];
        if (lastLine.characterCount == 0) return Rect.MinMaxRect(lastLine.left, lastLine.ascender, lastLine.left, lastLine.descender);
        ref var last = ref chars[n - 1];
        ref var ll = ref lineInfos[last.lineIndex];
        return Rect.MinMaxRect(last.right, ll.ascender, last.right, ll.descender);
    }

    /// <summary>Adds one rect per line covering characters [start, end) (a selection highlight).</summary>
    public void GetSelectionRects(int start, int end, List<Rect> result)
    {
        if (!laidOut) return;
        if (start > end) (start, end) = (end, start);
        start = Math.Max(0, start);
        end = Math.Min(elements.Length, end);
        int c = start;
        while (c < end)
        {
            int line = chars[c].lineIndex;
            float l = chars[c].left, r = chars[c].right;
            ref var li = ref lineInfos[line];
            while (c < end && chars[c].lineIndex == line)
            {
                if (!elements[c].newline) r = Math.Max(r, chars[c].right);
                c++;
            }
            if (li.isVisible) result.Add(Rect.MinMaxRect(l, li.ascender, Math.Max(l, r), li.descender));
        }
    }

    /// <summary>
    /// Draws the text into <paramref name="rect"/> (laid out at its size first). Untagged text takes
    /// <paramref name="color"/>; tag colours keep their own but are faded by its alpha; all is multiplied by
    /// <paramref name="alpha"/>.
    /// </summary>
    public void Draw(SKCanvas canvas, SKRect rect, Color color, float alpha = 1f)
    {
        Layout(rect.Width, rect.Height);
        if (elements.Length == 0) return;
        segments ??= BuildSegments();
        alpha = Mathf.Clamp01(alpha);
        int save = canvas.Save();
        canvas.Translate(rect.Left, rect.Top);
        using var paint = new SKPaint { IsAntialias = true };
        DrawMarks(canvas, paint, color.a * alpha);
        int limit = _maxVisibleCharacters;
        foreach (var seg in segments)
        {
            if (seg.firstElement >= limit) continue;
            paint.Color = PaintColor(seg.color, seg.face.isEmoji, color, alpha);
            if (paint.Color.Alpha == 0) continue;
            if (seg.lastElement < limit)
            {
                seg.blob ??= BuildBlob(seg, seg.glyphs.Length);
                if (seg.blob != null) canvas.DrawText(seg.blob, 0, 0, paint);
            }
            else
            {
                int count = 0;
                while (count < seg.glyphs.Length && seg.glyphElements[count] < limit) count++;
                using var partial = BuildBlob(seg, count);
                if (partial != null) canvas.DrawText(partial, 0, 0, paint);
            }
        }
        if (overrideCount > 0) DrawOverrides(canvas, paint, color, alpha, limit);
        if (ellipsis is { } e && e.afterElement < limit)
        {
            paint.Color = PaintColor(e.color, e.face.isEmoji, color, alpha);
            using var font = MakeFont(e.face, e.size, e.fakeBold, e.italic);
            using var builder = new SKTextBlobBuilder();
            builder.AddPositionedRun(e.glyphs, font, e.positions);
            using var blob = builder.Build();
            if (blob != null) canvas.DrawText(blob, 0, 0, paint);
        }
        canvas.RestoreToCount(save);
    }

    /// <summary>
    /// Draws character <paramref name="characterIndex"/> moved by <paramref name="offset"/> (y down) and, when
    /// given, in <paramref name="color"/> (text effects: shaking, highlighting). Kept over re-layouts until the text
    /// changes or they are cleared;
    /// changing only the offsets of the same characters rebuilds nothing.
    /// </summary>
    public void SetCharacterOverride(int characterIndex, Vector2 offset, Color? color = null)
    {
        if (characterIndex < 0) return;
        if (!overrides.ContainsKey(characterIndex)) DisposeSegments();
        overrides[characterIndex] = (offset, color);
    }

    public void ClearCharacterOverrides()
    {
        if (overrideCount == 0) return;
        overrides.Clear();
        DisposeSegments();
    }

    /// <summary>The glyph ids drawn for character <paramref name="index"/> (0 is the missing-glyph box).</summary>
    internal ReadOnlySpan<ushort> GlyphsOf(int index)
    {
        EnsurePrepared();
        ref var el = ref elements[index];
        return glyphIds.AsSpan(el.glyphStart, el.glyphCount);
    }

    internal string FontFamilyOf(int index)
    {
        EnsurePrepared();
        return elements[index].face.familyName;
    }

    public void Dispose() => DisposeSegments();

    /// <summary>
    /// Lets go of the shaping and the line layout (glyphs, lines, drawn runs), keeping the text and every setting:
    /// the next query or drawing shapes the text again. A label out of the scene holds only what it says.
    /// </summary>
    public void ReleaseCaches()
    {
        InvalidateShaping();
        parsed = noText;
        elements = Array.Empty<Element>();
        elementTexts = Array.Empty<string>();
        glyphIds = Array.Empty<ushort>();
        glyphAdvance = glyphOffX = glyphOffY = Array.Empty<float>();
        advances = Array.Empty<float>();
        chars = Array.Empty<TextCharacterInfo>();
        lineInfos = Array.Empty<TextLineInfo>();
        ranges.Clear();
        ranges.TrimExcess();
        ellipsis = null;
    }

    // ---- shaping ----

    void EnsurePrepared()
    {
        if (prepared) return;
        if (_richText)
        {
            parsed = RichTextParser.Parse(_text);
            if (ShownRanges(parsed.text) is { } kept) parsed = parsed.Keeping(kept);
        }
        else parsed = ShownRanges(_text) is { } kept ? ParsedText.PlainKeeping(_text, kept) : ParsedText.Plain(_text);
        string s = parsed.text;
        int[] bounds = TextElements.Boundaries(s);
        int n = bounds.Length - 1;
        elements = new Element[n];
        elementTexts = new string[n];
        bool labelBold = (_fontStyle & FontStyles.Bold) != 0, labelItalic = (_fontStyle & FontStyles.Italic) != 0;
        var glyphs = new List<ushort>(n);
        var adv = new List<float>(n);
        var offX = new List<float>(n);
        var offY = new List<float>(n);
        var primary = FontLibrary.primaryFace;
        var preferred = _font == null ? null : FontLibrary.FaceOf(_font.skia);

        for (int e = 0; e < n; e++)
        {
            var span = s.AsSpan(bounds[e], bounds[e + 1] - bounds[e]);
            int styleIndex = parsed.StyleIndexAt(bounds[e]);
            var style = parsed.StyleByIndex(styleIndex);
            ref var el = ref elements[e];
            el.start = bounds[e];
            el.end = bounds[e + 1];
            el.styleIndex = styleIndex;
            el.newline = TextElements.IsNewline(span);
            el.tab = span[0] == '\t';
            el.control = !el.newline && !el.tab && TextElements.IsControl(span);
            el.whitespace = el.tab || TextElements.IsWhitespace(span);
            el.wide = TextElements.IsWide(span);
            el.noStart = TextElements.IsNoLineStart(span);
            el.noEnd = TextElements.IsNoLineEnd(span);
            el.italic = labelItalic || style.italic;
            var face = el.newline || el.tab || el.control ? primary : FontLibrary.Resolve(span, preferred);
            if (labelBold || style.bold)
            {
                var b = face.Bold();
                el.fakeBold = !b.isBold && !b.isEmoji;
                face = b;
            }
            el.face = face;
            elementTexts[e] = span.Length == 1 ? CharString(span[0]) : span.ToString();
        }

        int k = 0;
        while (k < n)
        {
            ref var el = ref elements[k];
            if (el.newline || el.tab || el.control)
            {
                el.glyphStart = glyphs.Count;
                el.advanceUnits = el.tab ? el.face.unitsPerEm * 2f : 0f;
                k++;
                continue;
            }
            int end = k + 1;
            while (end < n && !elements[end].newline && !elements[end].tab && !elements[end].control && elements[end].face == el.face) end++;
            ShapeSegment(s, k, end, glyphs, adv, offX, offY);
            k = end;
        }
        glyphIds = glyphs.ToArray();
        glyphAdvance = adv.ToArray();
        glyphOffX = offX.ToArray();
        glyphOffY = offY.ToArray();
        for (int e = 0; e < n; e++)
        {
            ref var el = ref elements[e];
            el.ink = !el.whitespace && !el.newline && !el.control;
        }
        prepared = true;
    }

    /// <summary>
    /// Most text elements one line lays out. More could never show in a window at any size this engine draws, so
    /// a label that shows at most <see cref="maxVisibleLines"/> lines shapes at most that many lines of this, and one
    /// that cuts its lines (no wrapping, ellipsis or truncation) shapes at most this of each: a text of megabytes
    /// costs such a label what a line of it does.
    /// </summary>
    public const int MaxLineElements = 4096;

    /// <summary>The parts of <paramref name="s"/> this label can show, or null when that is all of it.</summary>
    List<(int start, int end)>? ShownRanges(string s)
    {
        bool linesLimited = _maxVisibleLines > 0;
        bool linesCut = !_wordWrap && _overflowMode != TextOverflowMode.Overflow;
        if (s.Length <= MaxLineElements || !linesLimited && !linesCut) return null;
        long budget = linesLimited ? (long)_maxVisibleLines * MaxLineElements : long.MaxValue;
        int paragraphs = linesLimited ? _maxVisibleLines : int.MaxValue;
        var ranges = new List<(int start, int end)>();
        int i = 0, rangeStart = 0, inLine = 0;
        while (i < s.Length && budget > 0)
        {
            if (linesCut && inLine == MaxLineElements)
            {
                // The rest of this line cannot show: go on at its line break.
                ranges.Add((rangeStart, i));
                int next = s.AsSpan(i).IndexOfAny("\n\r\u2028\u2029");
                i = rangeStart = next < 0 ? s.Length : i + next;
                inLine = 0;
                continue;
            }
            int length = Math.Max(1, System.Globalization.StringInfo.GetNextTextElementLength(s.AsSpan(i)));
            bool newline = TextElements.IsNewline(s.AsSpan(i, length));
            i += length;
            budget--;
            inLine = newline ? 0 : inLine + 1;
            if (newline && --paragraphs == 0) break;
        }
        if (i > rangeStart) ranges.Add((rangeStart, i));
        return ranges.Count == 1 && ranges[0] == (0, s.Length) ? null : ranges;
    }

    static readonly string[] asciiStrings = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    static string CharString(char c) => c < 128 ? asciiStrings[c] : c.ToString();

    void ShapeSegment(string s, int firstElement, int endElement, List<ushort> glyphs, List<float> adv, List<float> offX, List<float> offY)
    {
        var face = elements[firstElement].face;
        int runStart = elements[firstElement].start;
        int runEnd = elements[endElement - 1].end;
        var run = face.Shape(s.Substring(runStart, runEnd - runStart));
        for (int e = firstElement; e < endElement; e++) { elements[e].glyphStart = -1; elements[e].advanceUnits = 0; }

        int g = 0, e0 = firstElement;
        while (g < run.count)
        {
            int cluster = run.clusters[g];
            int gEnd = g + 1;
            while (gEnd < run.count && run.clusters[gEnd] == cluster) gEnd++;
            int clusterEnd = gEnd < run.count ? Math.Max(run.clusters[gEnd], cluster + 1) : runEnd - runStart;
            // Elements that start inside this cluster share its advance; the first carries its glyphs.
            while (e0 < endElement - 1 && elements[e0 + 1].start - runStart <= cluster) e0++;
            int eLast = e0;
            while (eLast + 1 < endElement && elements[eLast + 1].start - runStart < clusterEnd) eLast++;
            float total = 0;
            ref var owner = ref elements[e0];
            if (owner.glyphStart < 0) { owner.glyphStart = glyphs.Count; owner.glyphCount = 0; }
            for (int j = g; j < gEnd; j++)
            {
                glyphs.Add(run.glyphs[j]);
                adv.Add(run.advances[j]);
                offX.Add(run.offsetsX[j]);
                offY.Add(run.offsetsY[j]);
                owner.glyphCount++;
                total += run.advances[j];
            }
            int shared = eLast - e0 + 1;
            for (int e = e0; e <= eLast; e++) elements[e].advanceUnits += total / shared;
            for (int e = e0 + 1; e <= eLast; e++) if (elements[e].glyphStart < 0) elements[e].glyphStart = glyphs.Count;
            g = gEnd;
            e0 = eLast;
        }
        for (int e = firstElement; e < endElement; e++) if (elements[e].glyphStart < 0) elements[e].glyphStart = glyphs.Count;
    }

    // ---- line breaking ----

    float SizeOf(in Element el, float baseSize) => parsed.StyleByIndex(el.styleIndex).ResolveSize(baseSize);

    void ComputeAdvances(float baseSize)
    {
        if (advances.Length != elements.Length) advances = new float[elements.Length];
        for (int e = 0; e < elements.Length; e++)
        {
            ref var el = ref elements[e];
            var style = parsed.StyleByIndex(el.styleIndex);
            float px = style.ResolveSize(baseSize);
            if (el.newline) advances[e] = 0;
            else if (style.monospace > 0) advances[e] = style.monospaceInEm ? style.monospace * px : style.monospace;
            else advances[e] = el.advanceUnits * px / el.face.unitsPerEm;
        }
    }

    /// <summary>
    /// A line may begin at element <paramref name="e"/>: after a space, or beside an ideograph (or emoji), but
    /// never inside a Latin word, never before closing punctuation (not even after a space) and never after an
    /// opening bracket.
    /// </summary>
    bool CanBreakBefore(int e)
    {
        ref var el = ref elements[e];
        ref var prev = ref elements[e - 1];
        if (el.whitespace || el.noStart) return false;
        if (prev.whitespace) return true;
        if (prev.noEnd) return false;
        return prev.wide || el.wide;
    }

    /// <summary>Fills <see cref="ranges"/> for <paramref name="baseSize"/> and returns the widest line and total height.</summary>
    void BreakLines(float baseSize, float wrapWidth, out float maxWidth, out float totalHeight)
    {
        ComputeAdvances(baseSize);
        ranges.Clear();
        int n = elements.Length;
        int lineStart = 0, lastBreak = -1;
        float x = 0;
        for (int e = 0; e < n; e++)
        {
            ref var el = ref elements[e];
            if (el.newline)
            {
                ranges.Add(new LineRange(lineStart, e + 1));
                lineStart = e + 1; x = 0; lastBreak = -1;
                continue;
            }
            if (e > lineStart && CanBreakBefore(e)) lastBreak = e;
            float a = advances[e];
            if (!el.whitespace && e > lineStart && x + a > wrapWidth + Epsilon)
            {
                int br;
                if (lastBreak > lineStart) br = lastBreak;
                else if (el.noStart)
                {
                    // No place to break before closing punctuation: an ideograph before it goes down with it;
                    // after a word (which must not break) the punctuation hangs past the line's end instead.
                    if (e - 1 > lineStart && elements[e - 1].wide) br = e - 1;
                    else
                    {
                        x += a;
                        continue;
                    }
                }
                else br = e;
                ranges.Add(new LineRange(lineStart, br));
                lineStart = br; x = 0; lastBreak = -1;
                e = br - 1;
                continue;
            }
            x += a;
        }
        if (lineStart < n || n > 0 && elements[n - 1].newline) ranges.Add(new LineRange(lineStart, n));

        maxWidth = 0;
        totalHeight = 0;
        foreach (var r in ranges)
        {
            maxWidth = Math.Max(maxWidth, ContentWidth(r.start, r.end));
            LineMetrics(r, baseSize, out _, out _, out float h);
            totalHeight += h;
        }
    }

    /// <summary>Width of elements [start, end) without trailing spaces and line breaks.</summary>
    float ContentWidth(int start, int end)
    {
        while (end > start && (elements[end - 1].whitespace || elements[end - 1].newline)) end--;
        float w = 0;
        for (int e = start; e < end; e++) w += advances[e];
        return w;
    }

    void LineMetrics(LineRange r, float baseSize, out float ascent, out float descent, out float height)
    {
        float maxPx = 0;
        ascent = descent = 0;
        for (int e = r.start; e < r.end; e++)
        {
            ref var el = ref elements[e];
            if (el.newline && e > r.start) continue;
            float px = SizeOf(el, baseSize);
            maxPx = Math.Max(maxPx, px);
            ascent = Math.Max(ascent, el.face.ascent * px);
            descent = Math.Max(descent, el.face.descent * px);
        }
        if (maxPx == 0)
        {
            var f = FontLibrary.primaryFace;
            maxPx = baseSize;
            ascent = f.ascent * baseSize;
            descent = f.descent * baseSize;
        }
        height = _lineSpacing * maxPx;
    }

    float FindAutoSize(float availW, float availH)
    {
        float lo = Math.Min(_fontSizeMin, _fontSizeMax), hi = Math.Max(_fontSizeMin, _fontSizeMax);
        if (Fits(hi, availW, availH)) return hi;
        if (!Fits(lo, availW, availH)) return lo;
        for (int i = 0; i < 12 && hi - lo > 0.05f; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid, availW, availH)) lo = mid; else hi = mid;
        }
        return MathF.Floor(lo * 20f) / 20f;
    }

    bool Fits(float size, float availW, float availH)
    {
        BreakLines(size, _wordWrap ? availW : float.PositiveInfinity, out float w, out float h);
        if (_maxVisibleLines > 0 && ranges.Count > _maxVisibleLines) return false;
        return h <= availH + Epsilon && (_wordWrap || w <= availW + Epsilon);
    }

    // ---- placing ----

    void Place(float size, float availW, float availH)
    {
        int n = elements.Length;
        if (chars.Length != n) chars = new TextCharacterInfo[n];
        _lineCount = ranges.Count;
        if (lineInfos.Length < _lineCount) lineInfos = new TextLineInfo[_lineCount];
        _firstOverflowCharacterIndex = -1;
        ellipsis = null;

        // How many lines are shown.
        int shown = _lineCount;
        if (_maxVisibleLines > 0) shown = Math.Min(shown, _maxVisibleLines);
        var heights = new float[_lineCount];
        var ascents = new float[_lineCount];
        var descents = new float[_lineCount];
        for (int i = 0; i < _lineCount; i++) LineMetrics(ranges[i], size, out ascents[i], out descents[i], out heights[i]);
        if (_overflowMode != TextOverflowMode.Overflow)
        {
            float sum = 0;
            for (int i = 0; i < shown; i++) sum += heights[i];
            while (shown > 1 && sum > availH + Epsilon) sum -= heights[--shown];
        }
        float blockHeight = 0;
        for (int i = 0; i < shown; i++) blockHeight += heights[i];
        // An unbounded rect aligns within the text's own extent.
        if (!float.IsFinite(availH)) availH = blockHeight;
        if (!float.IsFinite(availW))
        {
            availW = 0;
            foreach (var r in ranges) availW = Math.Max(availW, ContentWidth(r.start, r.end));
        }
        float y = _margins.Y + AlignY(availH, blockHeight);
        if (shown < _lineCount) _firstOverflowCharacterIndex = ranges[shown].start;
        _shownLineCount = shown;

        for (int i = 0; i < _lineCount; i++)
        {
            var r = ranges[i];
            bool visible = i < shown;
            float h = heights[i];
            float baseline = y + (h - (ascents[i] + descents[i])) * 0.5f + ascents[i];
            int keepEnd = r.end;
            bool addEllipsis = false;
            if (visible && _overflowMode != TextOverflowMode.Overflow)
            {
                bool lastShownWithMore = i == shown - 1 && shown < _lineCount;
                float width = ContentWidth(r.start, r.end);
                if (_overflowMode == TextOverflowMode.Ellipsis && (lastShownWithMore || width > availW + Epsilon))
                {
                    keepEnd = FitWithEllipsis(r, size, availW, out addEllipsis);
                }
                else if (_overflowMode == TextOverflowMode.Truncate && width > availW + Epsilon)
                {
                    float x0 = 0;
                    keepEnd = r.start;
                    while (keepEnd < r.end && (x0 + advances[keepEnd] <= availW + Epsilon || elements[keepEnd].whitespace)) { x0 += advances[keepEnd]; keepEnd++; }
                }
                if (keepEnd < r.end && (_firstOverflowCharacterIndex < 0 || keepEnd < _firstOverflowCharacterIndex)) _firstOverflowCharacterIndex = keepEnd;
            }

            float contentWidth = ContentWidth(r.start, keepEnd) + (addEllipsis ? EllipsisAdvance(r, keepEnd, size) : 0);
            var align = LineAlignment(r);
            float x = _margins.X + AlignX(align, availW, contentWidth);
            float lineLeft = x;
            for (int e = r.start; e < r.end; e++)
            {
                ref var el = ref elements[e];
                ref var ch = ref chars[e];
                float px = SizeOf(el, size);
                ch.character = elementTexts[e];
                ch.sourceIndex = parsed.SourceIndexOf(el.start);
                int sourceEnd = parsed.SourceIndexOf(el.end - 1) + 1;
                ch.sourceLength = sourceEnd - ch.sourceIndex;
                ch.isWhitespace = el.whitespace || el.newline;
                ch.isOverflowing = !visible || e >= keepEnd;
                ch.left = x;
                ch.right = x + advances[e];
                ch.baseline = baseline;
                ch.ascender = baseline - el.face.ascent * px;
                ch.descender = baseline + el.face.descent * px;
                ch.lineIndex = i;
                ch.pointSize = px;
                ch.style = parsed.StyleByIndex(el.styleIndex);
                if (!ch.isOverflowing) x += advances[e];
            }
            if (addEllipsis)
            {
                ellipsis = MakeEllipsis(r, keepEnd, size, x, baseline);
                x += EllipsisAdvance(r, keepEnd, size);
            }
            lineInfos[i] = new TextLineInfo
            {
                firstCharacterIndex = r.start,
                characterCount = r.end - r.start,
                top = y,
                bottom = y + h,
                baseline = baseline,
                ascender = baseline - ascents[i],
                descender = baseline + descents[i],
                left = lineLeft,
                right = lineLeft + contentWidth,
                isVisible = visible,
            };
            if (visible) y += h;
        }
    }

    HorizontalTextAlignment LineAlignment(LineRange r) =>
        r.start < elements.Length ? parsed.StyleByIndex(elements[r.start].styleIndex).align ?? _alignment : _alignment;

    /// <summary>
    /// How many elements of the line stay so that they plus "…" fit the width. Elements leave from the end one by
    /// one with the width kept up to date, so a long line costs its length, not its square.
    /// </summary>
    int FitWithEllipsis(LineRange r, float size, float availW, out bool addEllipsis)
    {
        addEllipsis = true;
        int keep = r.end;
        while (keep > r.start && (elements[keep - 1].newline || elements[keep - 1].whitespace)) keep--;
        // The width of [r.start, inked): the kept elements without their trailing spaces.
        int inked = keep;
        float width = ContentWidth(r.start, keep);
        float mark = EllipsisAdvance(r, keep, size);
        var markStyle = EllipsisKey(r, keep);
        while (keep > r.start && width + mark > availW + Epsilon)
        {
            keep--;
            if (keep < inked)
            {
                width -= advances[keep];
                inked = keep;
                while (inked > r.start && (elements[inked - 1].whitespace || elements[inked - 1].newline)) width -= advances[--inked];
            }
            var key = EllipsisKey(r, keep);
            if (key != markStyle)
            {
                markStyle = key;
                mark = EllipsisAdvance(r, keep, size);
            }
        }
        while (keep > r.start && elements[keep - 1].whitespace) keep--;
        return keep;
    }

    /// <summary>What the "…" after <paramref name="keep"/> elements takes its look from: the face and style of the last one.</summary>
    (FontFace?, int) EllipsisKey(LineRange r, int keep)
    {
        int e = keep > r.start ? keep - 1 : r.start;
        return e >= elements.Length ? (null, -1) : (elements[e].face, elements[e].styleIndex);
    }

    (FontFace face, RichTextStyle style, bool fakeBold, bool italic) EllipsisStyle(LineRange r, int keep)
    {
        int e = keep > r.start ? keep - 1 : r.start;
        if (e >= elements.Length) return (FontLibrary.primaryFace, RichTextStyle.plain, false, false);
        ref var el = ref elements[e];
        var face = el.face;
        if (face.isEmoji || !face.Contains(0x2026)) face = FontLibrary.primaryFace;
        return (face, parsed.StyleByIndex(el.styleIndex), el.fakeBold && !face.isEmoji, el.italic);
    }

    float EllipsisAdvance(LineRange r, int keep, float size)
    {
        var (face, style, _, _) = EllipsisStyle(r, keep);
        var run = face.Shape("…");
        float units = 0;
        for (int i = 0; i < run.count; i++) units += run.advances[i];
        return units * style.ResolveSize(size) / face.unitsPerEm;
    }

    Ellipsis MakeEllipsis(LineRange r, int keep, float size, float x, float baseline)
    {
        var (face, style, fakeBold, italic) = EllipsisStyle(r, keep);
        var run = face.Shape("…");
        float px = style.ResolveSize(size);
        float scale = px / face.unitsPerEm;
        var positions = new SKPoint[run.count];
        float pen = x;
        for (int i = 0; i < run.count; i++)
        {
            positions[i] = new SKPoint(pen + run.offsetsX[i] * scale, baseline - run.offsetsY[i] * scale);
            pen += run.advances[i] * scale;
        }
        return new Ellipsis(face, px, fakeBold, italic, style.color, (ushort[])run.glyphs.Clone(), positions, keep - 1);
    }

    void UpdateVisibility()
    {
        for (int e = 0; e < elements.Length; e++)
        {
            ref var ch = ref chars[e];
            ch.isVisible = elements[e].ink && !ch.isOverflowing && e < _maxVisibleCharacters;
        }
    }

    // ---- drawing ----

    List<Segment> BuildSegments()
    {
        var list = new List<Segment>();
        var glyphs = new List<ushort>();
        var positions = new List<SKPoint>();
        var owners = new List<int>();
        float size = _fontSizeUsed;
        int e = 0;
        while (e < elements.Length)
        {
            ref var el = ref elements[e];
            if (chars[e].isOverflowing || el.glyphCount == 0 || !el.ink || HasOverride(e)) { e++; continue; }
            var style = parsed.StyleByIndex(el.styleIndex);
            float px = style.ResolveSize(size);
            int line = chars[e].lineIndex;
            int first = e;
            glyphs.Clear(); positions.Clear(); owners.Clear();
            while (e < elements.Length)
            {
                ref var cur = ref elements[e];
                if (chars[e].lineIndex != line) break;
                if (chars[e].isOverflowing || cur.glyphCount == 0 || !cur.ink || HasOverride(e))
                {
                    if (chars[e].isOverflowing || HasOverride(e)) break;
                    e++;
                    continue;
                }
                var cs = parsed.StyleByIndex(cur.styleIndex);
                if (cur.face != el.face || cur.fakeBold != el.fakeBold || cur.italic != el.italic || cs.ResolveSize(size) != px || cs.color != style.color) break;
                float scale = px / cur.face.unitsPerEm;
                float pen = chars[e].left;
                // A fixed advance (mspace) centres the glyphs in their cell.
                if (cs.monospace > 0) pen += (advances[e] - cur.advanceUnits * scale) * 0.5f;
                for (int g = cur.glyphStart; g < cur.glyphStart + cur.glyphCount; g++)
                {
                    glyphs.Add(glyphIds[g]);
                    positions.Add(new SKPoint(pen + glyphOffX[g] * scale, chars[e].baseline - glyphOffY[g] * scale));
                    owners.Add(e);
                    pen += glyphAdvance[g] * scale;
                }
                e++;
            }
            if (glyphs.Count == 0) continue;
            list.Add(new Segment
            {
                face = el.face,
                size = px,
                fakeBold = el.fakeBold,
                italic = el.italic,
                color = style.color,
                firstElement = first,
                lastElement = owners[^1],
                glyphs = glyphs.ToArray(),
                positions = positions.ToArray(),
                glyphElements = owners.ToArray(),
            });
        }
        return list;
    }

    void DrawOverrides(SKCanvas canvas, SKPaint paint, Color color, float alpha, int limit)
    {
        foreach (var (index, (offset, tint)) in overrides)
        {
            if (index >= elements.Length || index >= limit || !chars[index].isVisible) continue;
            ref var el = ref elements[index];
            if (el.glyphCount == 0) continue;
            var style = parsed.StyleByIndex(el.styleIndex);
            float px = style.ResolveSize(_fontSizeUsed);
            float scale = px / el.face.unitsPerEm;
            var positions = new SKPoint[el.glyphCount];
            float pen = chars[index].left + offset.X;
            if (style.monospace > 0) pen += (advances[index] - el.advanceUnits * scale) * 0.5f;
            for (int g = 0; g < el.glyphCount; g++)
            {
                int gi = el.glyphStart + g;
                positions[g] = new SKPoint(pen + glyphOffX[gi] * scale, chars[index].baseline + offset.Y - glyphOffY[gi] * scale);
                pen += glyphAdvance[gi] * scale;
            }
            paint.Color = PaintColor(tint ?? style.color, el.face.isEmoji, color, alpha);
            using var font = MakeFont(el.face, px, el.fakeBold, el.italic);
            using var builder = new SKTextBlobBuilder();
            builder.AddPositionedRun(glyphIds.AsSpan(el.glyphStart, el.glyphCount), font, positions);
            using var blob = builder.Build();
            if (blob != null) canvas.DrawText(blob, 0, 0, paint);
        }
    }

    static SKFont MakeFont(FontFace face, float size, bool fakeBold, bool italic) => new(face.typeface, size)
    {
        Subpixel = true,
        LinearMetrics = true,
        Edging = SKFontEdging.Antialias,
        EmbeddedBitmaps = face.isEmoji,
        Embolden = fakeBold,
        SkewX = italic ? ItalicSkew : 0f,
    };

    static SKTextBlob? BuildBlob(Segment seg, int count)
    {
        if (count <= 0) return null;
        using var font = MakeFont(seg.face, seg.size, seg.fakeBold, seg.italic);
        using var builder = new SKTextBlobBuilder();
        builder.AddPositionedRun(seg.glyphs.AsSpan(0, count), font, seg.positions.AsSpan(0, count));
        return builder.Build();
    }

    void DrawMarks(SKCanvas canvas, SKPaint paint, float alpha)
    {
        int limit = Math.Min(_maxVisibleCharacters, elements.Length);
        int e = 0;
        while (e < limit)
        {
            var mark = chars[e].style.mark;
            if (mark == null || chars[e].isOverflowing || elements[e].newline) { e++; continue; }
            int line = chars[e].lineIndex;
            float l = chars[e].left, r = chars[e].right;
            float top = chars[e].ascender, bottom = chars[e].descender;
            e++;
            while (e < limit && chars[e].lineIndex == line && chars[e].style.mark == mark && !chars[e].isOverflowing && !elements[e].newline)
            {
                r = chars[e].right;
                top = Math.Min(top, chars[e].ascender);
                bottom = Math.Max(bottom, chars[e].descender);
                e++;
            }
            paint.Color = ToSk(mark.Value, alpha);
            canvas.DrawRect(SKRect.Create(l, top, r - l, bottom - top), paint);
        }
    }

    // Colour glyphs keep their own colours and only take the alpha.
    static SKColor PaintColor(Color? tag, bool emoji, Color baseColor, float alpha)
    {
        var c = tag ?? baseColor;
        float a = (tag.HasValue ? c.a * baseColor.a : c.a) * alpha;
        return emoji ? ToSk(Color.white, a) : ToSk(new Color(c.r, c.g, c.b, 1f), a);
    }

    static SKColor ToSk(Color c, float alpha)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new SKColor(B(c.r), B(c.g), B(c.b), B(c.a * alpha));
    }

    Rect EmptyCaret()
    {
        var f = FontLibrary.primaryFace;
        float size = _autoSize ? _fontSizeMax : _fontSize;
        float h = _lineSpacing * size;
        float availW = Math.Max(0, (float.IsNaN(layoutWidth) ? 0 : layoutWidth) - _margins.X - _margins.Z);
        float availH = Math.Max(0, (float.IsNaN(layoutHeight) ? 0 : layoutHeight) - _margins.Y - _margins.W);
        float x = _margins.X + AlignX(_alignment, availW, 0f);
        float top = _margins.Y + AlignY(availH, h);
        float baseline = top + (h - (f.ascent + f.descent) * size) * 0.5f + f.ascent * size;
        return Rect.MinMaxRect(x, baseline - f.ascent * size, x, baseline + f.descent * size);
    }

    static float AlignX(HorizontalTextAlignment align, float available, float width) => align switch
    {
        HorizontalTextAlignment.Center => (available - width) * 0.5f,
        HorizontalTextAlignment.Right => available - width,
        _ => 0f,
    };

    float AlignY(float available, float height) => _verticalAlignment switch
    {
        VerticalTextAlignment.Middle => (available - height) * 0.5f,
        VerticalTextAlignment.Bottom => available - height,
        _ => 0f,
    };

    TextLayout CloneSettings() => new()
    {
        _richText = _richText,
        _fontSize = _fontSize,
        _fontStyle = _fontStyle,
        _alignment = _alignment,
        _verticalAlignment = _verticalAlignment,
        _lineSpacing = _lineSpacing,
        _wordWrap = _wordWrap,
        _overflowMode = _overflowMode,
        _maxVisibleLines = _maxVisibleLines,
        _margins = _margins,
        _autoSize = _autoSize,
        _fontSizeMin = _fontSizeMin,
        _fontSizeMax = _fontSizeMax,
    };

    void SetLayout(ref float field, float value)
    {
        if (!float.IsFinite(value)) { Debug.LogWarning($"[TextLayout] 忽略无效的数值 {value}"); return; }
        if (field == value) return;
        field = value;
        InvalidateLayout();
    }

    bool HasOverride(int index) => overridesValue != null && overridesValue.ContainsKey(index);

    void InvalidateShaping()
    {
        prepared = false;
        InvalidateLayout();
    }

    void InvalidateLayout()
    {
        laidOut = false;
        layoutWidth = layoutHeight = float.NaN;
        preferredQueryWidth = float.NaN;
        DisposeSegments();
    }

    void DisposeSegments()
    {
        if (segments == null) return;
        foreach (var s in segments) s.blob?.Dispose();
        segments = null;
    }

    struct Element
    {
        public int start, end;
        public int styleIndex;
        public FontFace face;
        public bool fakeBold, italic;
        public bool newline, tab, control, whitespace, wide, noStart, noEnd, ink;
        public float advanceUnits;
        public int glyphStart, glyphCount;
    }

    readonly record struct LineRange(int start, int end);

    sealed class Segment
    {
        public FontFace face = null!;
        public float size;
        public bool fakeBold, italic;
        public Color? color;
        public int firstElement, lastElement;
        public ushort[] glyphs = null!;
        public SKPoint[] positions = null!;
        public int[] glyphElements = null!;
        public SKTextBlob? blob;
    }

    sealed record Ellipsis(FontFace face, float size, bool fakeBold, bool italic, Color? color, ushort[] glyphs, SKPoint[] positions, int afterElement);
}

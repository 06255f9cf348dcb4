namespace Nubero.Engine.UI;

/// <summary>
/// A plain label: size, style, alignment, colour, wrapping or overflow, truncation and best fit. Simple
/// colour/bold/italic/size tags are understood only while <see cref="supportRichText"/> is on; by default text
/// is shown literally, as text from the network or from another user must be.
/// </summary>
public class Text : TextGraphic
{
    [SerializeField] int size = 28;
    [SerializeField] FontStyle style = FontStyle.Normal;
    [SerializeField] TextAnchor anchor = TextAnchor.UpperLeft;
    [SerializeField] float spacing = 1f;
    [SerializeField] bool rich;
    [SerializeField] HorizontalWrapMode hOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] VerticalWrapMode vOverflow = VerticalWrapMode.Truncate;
    [SerializeField] bool bestFit;
    [SerializeField] int bestMin = 10;
    [SerializeField] int bestMax = 40;

    public int fontSize { get => size; set { value = Math.Clamp(value, 1, 1000); if (size != value) { size = value; SettingsChanged(); } } }
    public FontStyle fontStyle { get => style; set { if (style != value) { style = value; SettingsChanged(); } } }
    public TextAnchor alignment { get => anchor; set { if (anchor != value) { anchor = value; SettingsChanged(); } } }

    /// <summary>Line height as a multiple of the normal one.</summary>
    public float lineSpacing { get => spacing; set { if (spacing != value) { spacing = value; SettingsChanged(); } } }

    public bool supportRichText { get => rich; set { if (rich != value) { rich = value; SettingsChanged(); } } }
    public HorizontalWrapMode horizontalOverflow { get => hOverflow; set { if (hOverflow != value) { hOverflow = value; SettingsChanged(); } } }
    public VerticalWrapMode verticalOverflow { get => vOverflow; set { if (vOverflow != value) { vOverflow = value; SettingsChanged(); } } }
    public bool resizeTextForBestFit { get => bestFit; set { if (bestFit != value) { bestFit = value; SettingsChanged(); } } }
    public int resizeTextMinSize { get => bestMin; set { if (bestMin != value) { bestMin = Math.Max(1, value); SettingsChanged(); } } }
    public int resizeTextMaxSize { get => bestMax; set { if (bestMax != value) { bestMax = Math.Max(1, value); SettingsChanged(); } } }

    /// <summary>The size used in the last layout (differs from <see cref="fontSize"/> with best fit).</summary>
    public float fontSizeUsed => ForceMeshUpdate().fontSizeUsed;

    protected override void ApplySettings(TextLayout l)
    {
        l.richText = rich;
        l.fontSize = size;
        l.fontStyle = style switch
        {
            FontStyle.Bold => FontStyles.Bold,
            FontStyle.Italic => FontStyles.Italic,
            FontStyle.BoldAndItalic => FontStyles.Bold | FontStyles.Italic,
            _ => FontStyles.Normal,
        };
        int a = (int)anchor;
        l.alignment = (a % 3) switch { 0 => HorizontalTextAlignment.Left, 1 => HorizontalTextAlignment.Center, _ => HorizontalTextAlignment.Right };
        l.verticalAlignment = (a / 3) switch { 0 => VerticalTextAlignment.Top, 1 => VerticalTextAlignment.Middle, _ => VerticalTextAlignment.Bottom };
        l.lineSpacing = 1.3f * spacing;
        l.wordWrap = hOverflow == HorizontalWrapMode.Wrap;
        l.overflowMode = vOverflow == VerticalWrapMode.Truncate && hOverflow == HorizontalWrapMode.Wrap ? TextOverflowMode.Truncate : TextOverflowMode.Overflow;
        l.autoSize = bestFit;
        l.fontSizeMin = Math.Min(bestMin, bestMax);
        l.fontSizeMax = Math.Max(bestMin, bestMax);
    }
}

namespace Nubero.Engine.UI;

/// <summary>
/// A rich-text label: float size, auto-size between a minimum and maximum, margins, word wrap, overflow
/// modes with ellipsis, a maximum of visible lines, a visible-character limit that reveals without
/// resetting the text, and the colour/bold/italic/size/align/mspace/mark tags.
/// Text is shown literally unless <see cref="richText"/> is switched on: a label that shows text from the network
/// or from another user leaves it off, and our own tags around such text wrap it in
/// <see cref="RichTextParser.Escape"/>.
/// </summary>
public class RichText : TextGraphic
{
    [SerializeField] float size = 28f;
    [SerializeField] FontStyles style;
    [SerializeField] TextAlignmentOptions align = TextAlignmentOptions.TopLeft;
    [SerializeField] bool autoSizing;
    [SerializeField] float sizeMin = 18f;
    [SerializeField] float sizeMax = 72f;
    [SerializeField] Vector4 marginValue;
    [SerializeField] bool wrap = true;
    [SerializeField] TextOverflowMode overflow = TextOverflowMode.Overflow;
    [SerializeField] int maxLines;
    [SerializeField] int maxChars = int.MaxValue;
    [SerializeField] bool rich;
    [SerializeField] float spacing;

    public float fontSize { get => size; set { if (!(value > 0f)) return; if (size != value) { size = value; SettingsChanged(); } } }
    public FontStyles fontStyle { get => style; set { if (style != value) { style = value; SettingsChanged(); } } }
    public TextAlignmentOptions alignment { get => align; set { if (align != value) { align = value; SettingsChanged(); } } }
    public bool enableAutoSizing { get => autoSizing; set { if (autoSizing != value) { autoSizing = value; SettingsChanged(); } } }
    public float fontSizeMin { get => sizeMin; set { if (sizeMin != value) { sizeMin = value; SettingsChanged(); } } }
    public float fontSizeMax { get => sizeMax; set { if (sizeMax != value) { sizeMax = value; SettingsChanged(); } } }

    /// <summary>Insets of the text inside the rect: left, top, right, bottom.</summary>
    public Vector4 margin { get => marginValue; set { if (marginValue != value) { marginValue = value; SettingsChanged(); } } }

    public bool enableWordWrapping { get => wrap; set { if (wrap != value) { wrap = value; SettingsChanged(); } } }
    public TextOverflowMode overflowMode { get => overflow; set { if (overflow != value) { overflow = value; SettingsChanged(); } } }

    /// <summary>0 for no limit.</summary>
    public int maxVisibleLines { get => maxLines; set { value = Math.Max(0, value); if (maxLines != value) { maxLines = value; SettingsChanged(); } } }

    /// <summary>Characters shown from the start (typewriter reveal); the text and its layout stay.</summary>
    public int maxVisibleCharacters
    {
        get => maxChars;
        set { value = Math.Max(0, value); if (maxChars != value) { maxChars = value; SetVerticesDirty(); } }
    }

    public bool richText { get => rich; set { if (rich != value) { rich = value; SettingsChanged(); } } }

    /// <summary>Extra space between lines in hundredths of the font size.</summary>
    public float lineSpacing { get => spacing; set { if (spacing != value) { spacing = value; SettingsChanged(); } } }

    public float fontSizeUsed => ForceMeshUpdate().fontSizeUsed;

    /// <summary>The laid-out characters and lines (a snapshot).</summary>
    public TextInfo textInfo => new(ForceMeshUpdate());

    /// <summary>Draws one character moved (y down) and optionally recoloured; kept until the text changes or they are cleared.</summary>
    public void SetCharacterOverride(int characterIndex, Vector2 offset, Color? overrideColor = null)
    {
        layout.SetCharacterOverride(characterIndex, offset, overrideColor);
        SetVerticesDirty();
    }

    public void ClearCharacterOverrides()
    {
        layout.ClearCharacterOverrides();
        SetVerticesDirty();
    }

    protected override void ApplySettings(TextLayout l)
    {
        l.richText = rich;
        l.fontSize = size;
        l.fontStyle = style;
        int a = (int)align;
        l.alignment = (a & 2) != 0 ? HorizontalTextAlignment.Center : (a & 4) != 0 ? HorizontalTextAlignment.Right : HorizontalTextAlignment.Left;
        l.verticalAlignment = (a & (256 | 8192)) != 0 ? VerticalTextAlignment.Top : (a & (1024 | 2048)) != 0 ? VerticalTextAlignment.Bottom : VerticalTextAlignment.Middle;
        l.lineSpacing = 1.3f + spacing / 100f;
        l.wordWrap = wrap;
        l.overflowMode = overflow;
        l.maxVisibleLines = maxLines;
        l.margins = new Vector4(marginValue.X, marginValue.Y, marginValue.Z, marginValue.W);
        l.autoSize = autoSizing;
        l.fontSizeMin = Math.Min(sizeMin, sizeMax);
        l.fontSizeMax = Math.Max(sizeMin, sizeMax);
        l.maxVisibleCharacters = maxChars;
    }
}

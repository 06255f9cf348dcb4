namespace Nubero.Engine.UI;

/// <summary>The style the rich-text tags give a run of characters. Unset members fall back to the label's own.</summary>
public readonly record struct RichTextStyle
{
    public Color? color { get; init; }
    public bool bold { get; init; }
    public bool italic { get; init; }
    /// <summary>An absolute size from &lt;size=N&gt;, or null.</summary>
    public float? size { get; init; }
    /// <summary>Factor on the label's size from &lt;size=N%&gt; or &lt;size=Nem&gt;; 1 when unset.</summary>
    public float sizeScale { get; init; }
    /// <summary>Added to the label's size by &lt;size=+N&gt; / &lt;size=-N&gt;.</summary>
    public float sizeDelta { get; init; }
    /// <summary>Fixed advance per character from &lt;mspace&gt;, in pixels (or em when <see cref="monospaceInEm"/>); 0 when unset.</summary>
    public float monospace { get; init; }
    public bool monospaceInEm { get; init; }
    /// <summary>Highlight behind the characters from &lt;mark&gt;.</summary>
    public Color? mark { get; init; }
    public HorizontalTextAlignment? align { get; init; }

    public RichTextStyle() { sizeScale = 1f; }

    public static RichTextStyle plain => new();

    /// <summary>The pixel size of this run for a label of <paramref name="baseSize"/>.</summary>
    public float ResolveSize(float baseSize) => Math.Clamp(size ?? baseSize * sizeScale + sizeDelta, 0.5f, MaxSize);

    // Beyond this glyphs stop being text and only cost memory.
    const float MaxSize = 2048f;
}

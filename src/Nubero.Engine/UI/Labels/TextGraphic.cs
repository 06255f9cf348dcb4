using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// Base of the labels: owns a <see cref="TextLayout"/> laid out at the rect's size, draws it, and reports
/// preferred sizes to layout. Layout coordinates are pixels from the rect's top-left, y down.
/// </summary>
public abstract class TextGraphic : Graphic, ILayoutElement
{
    [SerializeField] string textValue = "";
    readonly TextLayout textLayout = new();
    Vector2 offset;

    /// <summary>The source text (tags included).</summary>
    public virtual string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (value == textValue) return;
            textValue = value;
            SettingsChanged();
        }
    }

    Drawing.Typeface? fontValue;

    /// <summary>
    /// The typeface this label is set in first: every character it has is drawn with it, the rest with the
    /// engine's usual fonts. None (the default): the usual fonts only.
    /// </summary>
    public Drawing.Typeface? font
    {
        get => fontValue;
        set
        {
            if (ReferenceEquals(value, fontValue)) return;
            fontValue = value;
            SettingsChanged();
        }
    }

    /// <summary>The layout engine behind this label, with this label's settings applied.</summary>
    public TextLayout layout
    {
        get
        {
            textLayout.text = textValue;
            textLayout.font = fontValue;
            ApplySettings(textLayout);
            return textLayout;
        }
    }

    /// <summary>Copies the component's settings to the layout (cheap when nothing changed).</summary>
    protected abstract void ApplySettings(TextLayout target);

    /// <summary>Call after a setting changed: redraw and re-measure.</summary>
    protected void SettingsChanged()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>Shifts the drawn text (y down) inside its rect, clipped to it; input fields scroll with it.</summary>
    internal Vector2 scrollOffset
    {
        get => offset;
        set { if (offset != value) { offset = value; SetVerticesDirty(); } }
    }

    /// <summary>Lays the text out at the rect's current size now and returns the layout.</summary>
    public TextLayout ForceMeshUpdate()
    {
        var l = layout;
        var r = rectTransform.rect;
        l.Layout(r.width, r.height);
        return l;
    }

    public int characterCount => ForceMeshUpdate().characterCount;
    public int lineCount => ForceMeshUpdate().lineCount;
    public bool isTextOverflowing => ForceMeshUpdate().isTextOverflowing;
    public int firstOverflowCharacterIndex => ForceMeshUpdate().firstOverflowCharacterIndex;

    /// <summary>Preferred size of <paramref name="value"/> with this label's settings at a width.</summary>
    public Vector2 GetPreferredValues(string value, float width = float.PositiveInfinity) => layout.GetPreferredValues(value ?? "", width);

    public Vector2 GetPreferredValues(float width = float.PositiveInfinity) => layout.GetPreferredValues(width);

    /// <summary>True when the fonts can draw every character of <paramref name="value"/>.</summary>
    public bool HasCharacters(string value, out List<int> missingCodePoints) => FontLibrary.HasCharacters(value, out missingCodePoints);

    /// <summary>A screen point as a layout point (pixels from the rect's top-left, y down); false off the plane.</summary>
    public bool ScreenToLayoutPoint(Vector2 screenPoint, Camera? cam, out Vector2 layoutPoint)
    {
        layoutPoint = default;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, cam, out var local)) return false;
        var r = rectTransform.rect;
        layoutPoint = new Vector2(local.X - r.xMin, r.yMax - local.Y) + offset;
        return true;
    }

    /// <summary>A layout point (y down) in the rect space of this label (y up).</summary>
    public Vector2 LayoutToLocalPoint(Vector2 layoutPoint)
    {
        var r = rectTransform.rect;
        var p = layoutPoint - offset;
        return new Vector2(r.xMin + p.X, r.yMax - p.Y);
    }

    /// <summary>The character under a screen point and the side of it, or -1.</summary>
    public int FindCharacterAt(Vector2 screenPoint, Camera? cam, out TextCharacterSide side)
    {
        side = TextCharacterSide.Left;
        var l = ForceMeshUpdate();
        return ScreenToLayoutPoint(screenPoint, cam, out var p) ? l.HitTest(p, out side) : -1;
    }

    // ---- Layout element ----

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0f;
    public virtual float preferredWidth => layout.GetPreferredValues(float.PositiveInfinity).X;
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => 0f;
    public virtual float preferredHeight => layout.GetPreferredValues(rectTransform.rect.width).Y;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        SetLayoutDirty();
    }

    // ---- Drawing ----

    internal override Rect DrawBounds()
    {
        var r = GetPixelAdjustedRect();
        float pad = Math.Max(textLayout.fontSizeUsed, textLayout.fontSize) * 2f;
        return new Rect(r.x - pad, r.y - pad, r.width + 2 * pad, r.height + 2 * pad);
    }

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        if (textValue.Length == 0) return;
        var l = layout;
        var r = GetPixelAdjustedRect();
        var dst = UIMath.ToSkia(r);
        var canvas = ctx.canvas;
        int save = canvas.Save();
        if (offset != Vector2.Zero)
        {
            canvas.ClipRect(dst, SKClipOperation.Intersect, true);
            canvas.Translate(-offset.X, -offset.Y);
        }
        var t = ctx.maskPass ? Color.white : ctx.tint;
        var c = color;
        l.Draw(canvas, dst, new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a), ctx.maskPass ? 1f : ctx.alpha);
        canvas.RestoreToCount(save);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        textLayout.ReleaseCaches();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        textLayout.Dispose();
    }
}

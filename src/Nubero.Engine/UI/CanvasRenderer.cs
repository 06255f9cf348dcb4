namespace Nubero.Engine.UI;

/// <summary>Per-graphic draw state the transitions animate: a colour multiplier, an alpha and a cull switch.</summary>
[DisallowMultipleComponent]
public sealed class CanvasRenderer : Component
{
    Color tint = Color.white;
    float alphaValue = 1f;

    CanvasRenderer() { }

    /// <summary>Skips drawing (not hit testing) when set.</summary>
    public bool cull { get => cullValue; set { if (cullValue != value) { cullValue = value; FrameDirty.Own(ownerOrNull?.transform); } } }
    bool cullValue;

    /// <summary>Skips drawing when the final alpha is zero (on by default: nothing would show).</summary>
    public bool cullTransparentMesh { get; set; } = true;

    /// <summary>Draw index within its canvas in the last frame, -1 when not drawn.</summary>
    public int absoluteDepth { get; internal set; } = -1;

    /// <summary>Device pixels the graphic covered when last drawn, and in which drawing.</summary>
    internal SkiaSharp.SKRect lastDeviceBounds;
    internal long lastDrawnSerial = -1;
    internal int lastSequence = -1;

    public Color GetColor() => tint;
    public void SetColor(Color c) { if (tint != c) { tint = c; FrameDirty.Touch(); } }
    public float GetAlpha() => alphaValue;
    public void SetAlpha(float a) { a = Mathf.Clamp01(a); if (alphaValue != a) { alphaValue = a; FrameDirty.Touch(); } }

    /// <summary>Alpha including every enabled canvas group above.</summary>
    public float GetInheritedAlpha() => alphaValue * CanvasGroup.InheritedAlpha(ownerOrNull?.transform);

    public void Clear() { tint = Color.white; alphaValue = 1f; FrameDirty.Touch(); }
}

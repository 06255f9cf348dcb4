/*
 * Turns the screen size and the chosen mode into a scale and hands it to the Canvas on the same
 * object. Enabling the scaler or setting a property that feeds the scale runs Apply, and Canvas
 * calls it too when it is enabled. Apply asks ComputeScale for the number and writes
 * Canvas.scaleFactor, whose setter then resizes the root rect. ComputeScale changes nothing, so it
 * can be asked about any screen size.
 */
namespace Nubero.Engine.UI;

/// <summary>Sets the scale factor of a root canvas from the screen size.</summary>
[RequireComponent(typeof(Canvas))]
[DisallowMultipleComponent]
public sealed class CanvasScaler : MonoBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }
    public enum Unit { Centimeters, Millimeters, Inches, Points, Picas }

    internal static readonly List<CanvasScaler> enabledScalers = new();

    static CanvasScaler() => EngineRuntime.OnReset(enabledScalers.Clear);

    [SerializeField] ScaleMode mode = ScaleMode.ConstantPixelSize;
    [SerializeField] Vector2 reference = new(750f, 1624f);
    [SerializeField] ScreenMatchMode match = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] float matchValue;
    [SerializeField] float constantScale = 1f;
    [SerializeField] float referencePpu = 100f;
    [SerializeField] float fallbackDpi = 96f;
    [SerializeField] float spriteDpi = 96f;
    [SerializeField] Unit unit = Unit.Points;

    public ScaleMode uiScaleMode { get => mode; set { mode = value; Apply(); } }

    /// <summary>The resolution the layout was designed for (750 x 1624 unless set).</summary>
    public Vector2 referenceResolution
    {
        get => reference;
        set
        {
            // ComputeScale divides by both parts, so a zero or negative size is refused and the
            // old reference stays.
            if (value.X <= 0f || value.Y <= 0f) { Debug.LogError($"[CanvasScaler] 无效的参考分辨率 {value}"); return; }
            reference = value;
            Apply();
        }
    }

    public ScreenMatchMode screenMatchMode { get => match; set { match = value; Apply(); } }

    /// <summary>0 matches the width, 1 the height, in between blends (in log space).</summary>
    public float matchWidthOrHeight { get => matchValue; set { matchValue = Mathf.Clamp01(value); Apply(); } }

    /// <summary>Scale used in constant-pixel-size mode.</summary>
    public float scaleFactor { get => constantScale; set { constantScale = Math.Max(0.01f, value); Apply(); } }

    public float referencePixelsPerUnit { get => referencePpu; set { referencePpu = value; Apply(); } }
    public Unit physicalUnit { get => unit; set { unit = value; Apply(); } }
    public float fallbackScreenDPI { get => fallbackDpi; set { fallbackDpi = value; Apply(); } }
    public float defaultSpriteDPI { get => spriteDpi; set { spriteDpi = Math.Max(1f, value); Apply(); } }
    public float dynamicPixelsPerUnit { get; set; } = 1f;

    protected override void OnEnable()
    {
        if (!enabledScalers.Contains(this)) enabledScalers.Add(this);
        Apply();
    }

    protected override void OnDisable()
    {
        enabledScalers.Remove(this);
        var canvas = GetComponent<Canvas>();
        // Returns the root canvas to one unit per pixel, since the computed scale would otherwise
        // outlive the scaler.
        if (canvas != null && canvas.isRootCanvas) canvas.scaleFactor = 1f;
    }

    /// <summary>The scale for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        switch (mode)
        {
            case ScaleMode.ScaleWithScreenSize:
                {
                    float w = screenWidth / reference.X, h = screenHeight / reference.Y;
                    // With the default 750 x 1624 reference, a 1500 x 1624 screen gives w = 2 and
                    // h = 1. Expand takes 1, so the canvas is never smaller than the reference on
                    // either axis; Shrink takes 2, so it is never larger. Matching at 0.5 averages
                    // the logarithms 1 and 0 and gives 2^0.5, about 1.41; in log space, a doubled
                    // and a halved axis cancel out to 1.
                    return match switch
                    {
                        ScreenMatchMode.Expand => Math.Min(w, h),
                        ScreenMatchMode.Shrink => Math.Max(w, h),
                        _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(w), MathF.Log2(h), matchValue)),
                    };
                }
            case ScaleMode.ConstantPhysicalSize:
                {
                    // A screen that reports no density, as zero or less, uses the fallback.
                    float dpi = Screen.dpi > 0f ? Screen.dpi : fallbackDpi;
                    // How many of the unit make one inch; the last case is picas.
                    float perInch = unit switch
                    {
                        Unit.Centimeters => 2.54f,
                        Unit.Millimeters => 25.4f,
                        Unit.Inches => 1f,
                        Unit.Points => 72f,
                        _ => 6f,
                    };
                    // Pixels per unit: at 96 dpi a point is 96 / 72, about 1.33 pixels.
                    return dpi / perInch;
                }
            default:
                return constantScale;
        }
    }

    internal void Apply()
    {
        if (!isActiveAndEnabled) return;
        var canvas = GetComponent<Canvas>();
        // Nested canvases take their scale from the root, and world-space ones are not fitted to
        // the screen, so both are left alone.
        if (canvas == null || !canvas.isRootCanvas || canvas.renderMode == RenderMode.WorldSpace) return;
        float s = ComputeScale(Screen.width, Screen.height);
        // The comparison also fails for NaN. With a zero-width screen, Expand yields 0 and the
        // canvas keeps its last usable scale instead of logging an error.
        if (s > 0f && !float.IsInfinity(s)) canvas.scaleFactor = s;
        canvas.referencePixelsPerUnit = referencePpu;
    }
}

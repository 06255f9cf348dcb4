using Nubero.Engine.UI;

/// <summary>
/// Covers its parent with the home backdrop at the backdrop's own aspect (cropped, never stretched). A window
/// wider than the reference gets the scene drawn wider, in steps, so the sun stays round and the meadow goes
/// on to the edges; only the backdrop of the current step is kept.
/// </summary>
[RequireComponent(typeof(Image))]
public class HomeBackdrop : MonoBehaviour
{
    /// <summary>Widths are drawn in steps of this many canvas units, so a live resize redraws now and then.</summary>
    public const int WidthStep = 250;
    /// <summary>Beyond this width the widest backdrop is cropped instead.</summary>
    public const int MaxWidth = 3250;

    Image? image;
    AspectRatioFitter? fitter;
    Sprite? wide;
    Vector2 lastParentSize;

    /// <summary>The width (canvas units) of the backdrop shown now.</summary>
    public int backdropWidth { get; private set; } = HomeArt.BackdropMinWidth;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (image != null) image.raycastTarget = false;
        fitter = GetComponent<AspectRatioFitter>() ?? gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = AspectRatioFitter.AspectMode.EnvelopeParent;
    }

    protected override void OnEnable() => Fit(force: true);

    protected override void LateUpdate() => Fit(force: false);

    /// <summary>The backdrop width for a parent of this size: its aspect at the reference height, in steps.</summary>
    internal static int WidthFor(Vector2 parentSize)
    {
        if (parentSize.X <= 0f || parentSize.Y <= 0f) return HomeArt.BackdropMinWidth;
        float needed = HomeArt.BackdropHeight * parentSize.X / parentSize.Y;
        if (needed <= HomeArt.BackdropMinWidth) return HomeArt.BackdropMinWidth;
        int stepped = (int)MathF.Ceiling(needed / WidthStep) * WidthStep;
        return Math.Min(MaxWidth, stepped);
    }

    void Fit(bool force)
    {
        if (image == null || fitter == null || transform.parent is not RectTransform parent) return;
        var size = parent.rect.size;
        if (!force && size == lastParentSize) return;
        lastParentSize = size;
        int width = WidthFor(size);
        if (force || width != backdropWidth || image.sprite == null)
        {
            var previous = wide;
            wide = width > HomeArt.BackdropMinWidth ? HomeArt.WideBackground(width) : null;
            image.sprite = wide ?? HomeArt.Background();
            if (previous != null) Destroy(previous);
            backdropWidth = width;
        }
        fitter.aspectRatio = backdropWidth / (float)HomeArt.BackdropHeight;
        fitter.UpdateRect();
    }

    protected override void OnDestroy()
    {
        if (wide != null) Destroy(wide);
        wide = null;
    }
}

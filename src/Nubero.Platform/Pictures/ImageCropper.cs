using Nubero.Engine.UI;

namespace Nubero.Platform.Pictures;

/// <summary>
/// The system's image cropper as the desktop keeps it: a full-screen view with the image in a holder (its lower-left
/// corner placed in the viewport, its unscaled size the image's pixel size, one uniform scale) and a selection
/// rectangle inside the holder in those pixel units. It opens fitted and centred with a square selection; confirm
/// hands back the selected pixels resized to the asked size (masked to an ellipse when the selection is oval), cancel
/// hands back nothing. The selection's handles are plain objects here; add-ons may switch them off and move the
/// selection themselves.
/// </summary>
public class ImageCropper : MonoBehaviour
{
    /// <summary>How a crop is laid out and delivered.</summary>
    public sealed class Settings
    {
        public Color imageBackground = new(0f, 0f, 0f, 0f);
        public bool autoZoomEnabled = true;
        public bool ovalSelection;
        public bool markTextureNonReadable = true;
        public float selectionMinAspectRatio;
        public float selectionMaxAspectRatio;
        public Vector2Int targetSize;
    }

    /// <summary>Share of the image's shorter side the selection starts with.</summary>
    public const float InitialSelectionShare = 0.8f;

    static ImageCropper? shared;

    /// <summary>The cropper of the loaded scenes, or none.</summary>
    public static ImageCropper? Instance => shared != null ? shared : null;

    public RectTransform? viewport;
    public RectTransform? imageHolder;
    public RawImage? image;
    public RectTransform? selection;
    public GameObject? selectionMoveHandle;
    public Button? confirmButton;
    public Button? cancelButton;
    public bool autoZoomEnabled = true;

    Texture2D? source;
    Action<bool, Texture2D?>? onResult;
    Settings settings = new();

    public bool IsOpen { get; private set; }

    public Vector2 ViewportSize => viewport != null ? viewport.rect.size : Vector2.Zero;

    public Vector2 ImageHolderPosition
    {
        get => imageHolder != null ? imageHolder.anchoredPosition : Vector2.Zero;
        set { if (imageHolder != null) imageHolder.anchoredPosition = value; }
    }

    public Vector2 ImageHolderSize => imageHolder != null ? imageHolder.sizeDelta : Vector2.Zero;

    public float ImageHolderScale
    {
        get => imageHolder != null ? imageHolder.localScale.X : 0f;
        set { if (imageHolder != null) imageHolder.localScale = new Vector3(value, value, 1f); }
    }

    public Vector2 SelectionPosition
    {
        get => selection != null ? selection.anchoredPosition : Vector2.Zero;
        set { if (selection != null) selection.anchoredPosition = value; }
    }

    public Vector2 SelectionSize
    {
        get => selection != null ? selection.sizeDelta : Vector2.Zero;
        set { if (selection != null) selection.sizeDelta = value; }
    }

    protected override void Awake()
    {
        if (shared == null) shared = this;
        confirmButton?.onClick.AddListener(Confirm);
        cancelButton?.onClick.AddListener(Cancel);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(shared, this)) shared = null;
    }

    /// <summary>Opens the cropper with the image; <paramref name="done"/> runs once with the result.</summary>
    public void Show(Texture2D picture, Action<bool, Texture2D?>? done, Settings? options = null)
    {
        ArgumentNullException.ThrowIfNull(picture);
        source = picture;
        onResult = done;
        settings = options ?? new Settings();
        autoZoomEnabled = settings.autoZoomEnabled;
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        if (image != null)
        {
            image.texture = picture;
            image.color = Color.white;
        }
        if (imageHolder != null) imageHolder.sizeDelta = new Vector2(picture.width, picture.height);
        Canvas.ForceUpdateCanvases();
        var v = ViewportSize;
        float k = Math.Min(v.X / picture.width, v.Y / picture.height);
        if (k <= 0f) k = 1f;
        ImageHolderScale = k;
        ImageHolderPosition = (v - new Vector2(picture.width, picture.height) * k) * 0.5f;
        float side = Math.Min(picture.width, picture.height) * InitialSelectionShare;
        SelectionSize = new Vector2(side, side);
        SelectionPosition = (new Vector2(picture.width, picture.height) - SelectionSize) * 0.5f;
        IsOpen = true;
    }

    public void Confirm()
    {
        if (!IsOpen || source == null) return;
        var result = Crop(source, SelectionPosition, SelectionSize, settings);
        Finish(true, result);
    }

    public void Cancel() => Finish(false, null);

    void Finish(bool ok, Texture2D? result)
    {
        var done = onResult;
        onResult = null;
        source = null;
        IsOpen = false;
        if (image != null) image.texture = null;
        gameObject.SetActive(false);
        try { done?.Invoke(ok, result); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>The selected pixels resampled to the target size (the selection's own size when none is asked).</summary>
    internal static Texture2D Crop(Texture2D src, Vector2 position, Vector2 size, Settings settings)
    {
        int w = settings.targetSize.x > 0 ? settings.targetSize.x : Math.Max(1, (int)MathF.Round(size.X));
        int h = settings.targetSize.y > 0 ? settings.targetSize.y : Math.Max(1, (int)MathF.Round(size.Y));
        var result = new Texture2D(w, h);
        var pixels = result.GetPixelSpan();
        Color32 background = settings.imageBackground;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float u = (position.X + (x + 0.5f) / w * size.X) / src.width;
                float v = (position.Y + (y + 0.5f) / h * size.Y) / src.height;
                bool inside = u is >= 0f and <= 1f && v is >= 0f and <= 1f;
                if (inside && settings.ovalSelection)
                {
                    float dx = (x + 0.5f) / w - 0.5f, dy = (y + 0.5f) / h - 0.5f;
                    inside = dx * dx + dy * dy <= 0.25f;
                }
                pixels[y * w + x] = inside ? (Color32)src.GetPixelBilinear(u, v) : background;
            }
        }
        result.Apply(false, settings.markTextureNonReadable);
        return result;
    }
}

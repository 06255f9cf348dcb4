using Nubero.Engine.UI;

/// <summary>
/// The blur camera of the gift-box reveal: when switched on it takes the last drawn home frame once, blurred
/// and dimmed, into the raw image behind the reveal. Once, not every frame: a copy taken while the blurred
/// picture itself is on screen would blur the blur until nothing of home is left.
/// </summary>
public sealed class HomeBlurCamera : MonoBehaviour
{
    public RawImage? rawImage;
    public float radius = 28f;
    public Color tint = new(1f, 1f, 1f, 1f);

    RenderTexture? target;
    bool pending;

    // Hidden until its picture is taken: an empty raw image draws white over everything.
    protected override void OnEnable()
    {
        pending = true;
        if (rawImage != null && rawImage.texture == null) rawImage.enabled = false;
    }

    protected override void LateUpdate()
    {
        if (!pending || rawImage == null) return;
        pending = false;
        Texture2D? frame = null;
        try
        {
            frame = ScreenCapture.CaptureScreenshotAsTexture();
            if (target == null || target.width != frame.width || target.height != frame.height)
            {
                target?.Release();
                target = new RenderTexture(Math.Max(1, frame.width), Math.Max(1, frame.height), 24);
            }
            FrostedGlass.BlurInto(frame, target, radius, tint);
            rawImage.texture = target;
            rawImage.enabled = true;
        }
        catch (Exception e)
        {
            Debug.LogWarning("[HomeBlurCamera] 模糊失败: " + e.Message);
        }
        finally
        {
            if (frame != null) Destroy(frame);
        }
    }

    protected override void OnDestroy()
    {
        target?.Release();
        target = null;
    }
}

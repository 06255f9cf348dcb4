using Nubero.Engine.UI;

/// <summary>
/// Shows a blurred copy of the last drawn frame in a raw image, refreshed each frame: a frosted backdrop. Blur
/// size and strength set the radius; transparency tints the copy.
/// </summary>
public class FrostedGlassEffect : MonoBehaviour
{
    public RawImage? rawImage;
    public float blurSize = 1f;
    public float blurStrength = 0.5f;
    public float transparency = 0.5f;
    public Camera? cam;

    RenderTexture? renderTexture;

    internal RenderTexture? Target => renderTexture;
    internal float Radius => Math.Max(0f, blurSize) * 16f * Math.Clamp(blurStrength, 0f, 1f);

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        renderTexture = new RenderTexture(Math.Max(Screen.width, 1), Math.Max(Screen.height, 1), 24);
        if (rawImage != null) rawImage.texture = renderTexture;
    }

    protected override void LateUpdate()
    {
        if (renderTexture == null || rawImage == null) return;
        Texture2D? frame = null;
        try
        {
            frame = ScreenCapture.CaptureScreenshotAsTexture();
            FrostedGlass.BlurInto(frame, renderTexture, Radius, new Color(1f, 1f, 1f, Math.Clamp(transparency, 0f, 1f)));
        }
        catch (Exception e)
        {
            Debug.LogWarning("[FrostedGlassEffect] 模糊失败: " + e.Message);
        }
        finally
        {
            if (frame != null) Destroy(frame);
        }
    }

    protected override void OnDestroy()
    {
        renderTexture?.Release();
        renderTexture = null;
    }
}

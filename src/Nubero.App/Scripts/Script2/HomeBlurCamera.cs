using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The blur camera of the gift-box reveal: when switched on it draws the home once, at the end of that frame and
/// without the overlay it sits in, blurred into the raw image behind the reveal. At the end of the frame, not
/// from the last drawn one: the reveal opens in the frame that hides the sign-in page, whose last picture still
/// shows that page. Once, not every frame: the picture does not change while the reveal covers home.
/// </summary>
public sealed class HomeBlurCamera : MonoBehaviour
{
    public RawImage? rawImage;
    /// <summary>What the camera does not see (the reveal overlay): its alpha is 0 while the home is drawn.</summary>
    public CanvasGroup? excluded;
    public float radius = 28f;
    /// <summary>Laid over the blur; clear by default, as the overlay's own dim layer darkens it.</summary>
    public Color tint = new(1f, 1f, 1f, 0f);

    RenderTexture? target;
    Coroutine? capture;

    /// <summary>The blurred picture (none until the first capture).</summary>
    public RenderTexture? Target => target;

    // Hidden until its picture is taken: an empty raw image draws white over everything.
    protected override void OnEnable()
    {
        if (rawImage != null && rawImage.texture == null) rawImage.enabled = false;
        capture = StartCoroutine(CaptureAtEndOfFrame());
    }

    protected override void OnDisable()
    {
        if (capture != null) StopCoroutine(capture);
        capture = null;
    }

    IEnumerator CaptureAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        capture = null;
        if (rawImage == null) yield break;
        Texture2D? frame = null;
        float alpha = excluded != null ? excluded.alpha : 1f;
        try
        {
            if (excluded != null) excluded.alpha = 0f;
            frame = ScreenCapture.RenderSceneAsTexture();
            if (excluded != null) excluded.alpha = alpha;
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
            if (excluded != null) excluded.alpha = alpha;
            if (frame != null) Destroy(frame);
        }
    }

    protected override void OnDestroy()
    {
        target?.Release();
        target = null;
    }
}

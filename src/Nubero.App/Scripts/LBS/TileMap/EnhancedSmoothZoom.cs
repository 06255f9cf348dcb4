/*
 * Animates a tile-map zoom in two stages that share currentScale. A zoom request enters through
 * StartScaleAnimation, which runs ScaleTo to stretch the tiles already drawn. Switch then hides
 * the layer, brings the scale back to 1, changes the renderer's level and shows the layer again,
 * ending with FinishSwitch. CompleteImmediately drops both coroutines and jumps to a pending
 * level. Start must have run for the dimming mask to exist; without a mask the fades work on the
 * layer's group alone.
 */
using System.Collections;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// A zoom animator with curves: the scale follows <see cref="zoomEaseCurve"/> over 0.3 s; after 0.5 s of quiet the
/// layer fades out (0.2 s, under an optional dimming mask), the level switches, and it fades back in (0.3 s).
/// </summary>
public class EnhancedSmoothZoom : SmoothZoomAnimator
{
    public TilePreloadManager? preloadManager;
    public float zoomAnimationDuration = 0.3f;
    /// <summary>
    /// Eases in and out: t = 0.25 gives 0.156 and t = 0.5 gives 0.5, so a zoom from 1 to 2 stands
    /// at about 1.156 after a quarter of the time.
    /// </summary>
    public Func<float, float> zoomEaseCurve = t => 3f * t * t - 2f * t * t * t;
    public float stableDelay = 0.5f;
    public float fadeOutDuration = 0.2f;
    public float fadeInDuration = 0.3f;
    public Func<float, float> fadeEaseCurve = t => t;
    public bool enablePreload = true;
    public bool showLoadingMask = true;
    public Color loadingMaskColor = new(0f, 0f, 0f, 0.3f);
    public float currentScale = 1f;
    public float targetScale = 1f;
    public GameObject? loadingMaskObj;
    public Image? loadingMaskImage;

    Coroutine? scaleRoutine;

    protected override string LogTag => "[EnhancedZoom]";
    protected override string ScaleWord => "目标缩放";
    protected override float StableDelay => stableDelay;

    protected override void Start()
    {
        base.Start();
        if (preloadManager == null) preloadManager = GetComponent<TilePreloadManager>();
        if (showLoadingMask && tileContainer != null)
        {
            var rt = UIStyle.Stretched("LoadingMask", tileContainer);
            loadingMaskObj = rt.gameObject;
            loadingMaskImage = loadingMaskObj.AddComponent<Image>();
            loadingMaskImage.color = loadingMaskColor;
            // The mask must not take pointer input, or it would block dragging and zooming while
            // it is shown.
            loadingMaskImage.raycastTarget = false;
            loadingMaskObj.SetActive(false);
        }
    }

    /// <summary>
    /// Replaces a running animation instead of queueing behind it. ScaleTo starts from
    /// currentScale, so a second request in mid-animation carries on from the size on screen
    /// without a jump.
    /// </summary>
    protected override void StartScaleAnimation(float target)
    {
        targetScale = target;
        if (scaleRoutine != null) StopCoroutine(scaleRoutine);
        scaleRoutine = StartCoroutine(ScaleTo(target));
    }

    IEnumerator ScaleTo(float target)
    {
        float start = currentScale, elapsed = 0f;
        while (elapsed < zoomAnimationDuration)
        {
            elapsed += Time.deltaTime;
            float a = Math.Clamp(zoomEaseCurve(MathF.Min(1f, elapsed / zoomAnimationDuration)), 0f, 1f);
            currentScale = start + (target - start) * a;
            ApplyScale(currentScale);
            yield return null;
        }
        // Sets the exact target, whatever the curve returned last; with a duration of zero the
        // loop is skipped and this alone applies the scale.
        currentScale = target;
        ApplyScale(currentScale);
        scaleRoutine = null;
    }

    /// <summary>
    /// Takes a fade progress from 0 to 1 and scales it by the configured colour's own alpha: 0.5
    /// with the default 0.3 gives 0.15.
    /// </summary>
    void MaskAlpha(float a)
    {
        if (loadingMaskImage != null) loadingMaskImage.color = new Color(loadingMaskColor.r, loadingMaskColor.g, loadingMaskColor.b, a * loadingMaskColor.a);
    }

    protected override IEnumerator Switch(int level)
    {
        if (tileContainer == null || mapRenderer == null)
        {
            yield break;
        }
        if (showLoadingMask && loadingMaskObj != null)
        {
            loadingMaskObj.SetActive(true);
            MaskAlpha(0f);
        }
        var group = EnsureGroup(tileContainer);
        float start = currentScale, elapsed = 0f;
        while (elapsed < fadeOutDuration)
        {
            elapsed += Time.deltaTime;
            // The curve's result is not clamped here, unlike in ScaleTo, so a replacement curve
            // has to stay within 0 to 1.
            float a = fadeEaseCurve(MathF.Min(1f, elapsed / fadeOutDuration));
            group.alpha = 1f - a;
            MaskAlpha(a);
            // Slides the scale back to 1 during the fade: from 1.5, half-way gives 1.25.
            currentScale = start + a * (1f - start);
            ApplyScale(currentScale);
            yield return null;
        }
        group.alpha = 0f;
        // Done while the layer's alpha is 0, so the reset of the scale and the change of level are
        // not seen.
        currentScale = targetScale = 1f;
        ApplyScale(1f);
        preloadManager?.ClearPreloadQueue();
        mapRenderer.SetZoomLevel(level);
        // Leaves the renderer five frames at alpha 0 before the fade-in; this counts frames and
        // does not wait for downloads.
        for (int i = 0; i < 5; i++) yield return null;
        elapsed = 0f;
        while (elapsed < fadeInDuration)
        {
            elapsed += Time.deltaTime;
            float a = fadeEaseCurve(MathF.Min(1f, elapsed / fadeInDuration));
            group.alpha = a;
            MaskAlpha(1f - a);
            yield return null;
        }
        group.alpha = 1f;
        if (showLoadingMask && loadingMaskObj != null) loadingMaskObj.SetActive(false);
        if (enablePreload && preloadManager != null) yield return new WaitForSeconds(0.2f);
        Log("[EnhancedZoom] 瓦片切换完成，当前缩放级别: " + mapRenderer.zoomLevel);
        FinishSwitch();
    }

    public override void CompleteImmediately()
    {
        if (scaleRoutine != null) StopCoroutine(scaleRoutine);
        if (switchRoutine != null) StopCoroutine(switchRoutine);
        scaleRoutine = switchRoutine = null;
        // A negative targetZoomLevel means that no level is pending, in which case the scale stays
        // as it is.
        if (targetZoomLevel >= 0 && mapRenderer != null)
        {
            mapRenderer.SetZoomLevel(targetZoomLevel);
            currentScale = targetScale = 1f;
            ApplyScale(1f);
            targetZoomLevel = -1;
        }
        isWaitingStable = false;
    }
}

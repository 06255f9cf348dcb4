using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The zoom animator of the built scene: the layer's scale tweens to the target (0.4 s, out-quadratic); after 0.6 s
/// of quiet the new level loads into a second layer above the old tiles, and the two cross-fade (0.4 s) before the
/// new tiles move into the base layer. Without the second layer the one layer fades out and back in.
/// </summary>
public class EaserSmoothZoom : SmoothZoomAnimator
{
    public TilePreloadManager? preloadManager;
    public float visualZoomDuration = 0.4f;
    public Ease visualZoomEase = Ease.OutQuad;
    public float tileFadeDuration = 0.4f;
    public Ease tileFadeEase = Ease.InOutQuad;
    public float stableDelay = 0.6f;
    public bool keepOldTilesDuringZoom = true;
    public bool enablePreload = true;
    public bool showDebug;
    public float targetVisualScale = 1f;
    public CanvasGroup? oldTilesGroup;

    bool isSwitchingTiles;
    Tween? visualZoomTween;
    RectTransform? newLayer;

    protected override string LogTag => "[EaserZoom]";
    protected override float StableDelay => stableDelay;
    protected override bool LogsAlways => showDebug;
    protected override bool WaitsForRunningSwitch => true;
    public override bool isSwitching => isSwitchingTiles;

    protected override void Start()
    {
        base.Start();
        if (preloadManager == null) preloadManager = GetComponent<TilePreloadManager>();
        if (tileContainer != null) oldTilesGroup = EnsureGroup(tileContainer);
    }

    protected override void OnDestroy()
    {
        if (tileContainer != null) Tween.Kill(tileContainer.transform);
        if (oldTilesGroup != null) Tween.Kill(oldTilesGroup);
    }

    protected override void StartScaleAnimation(float targetScale)
    {
        targetVisualScale = targetScale;
        visualZoomTween?.Kill();
        if (tileContainer == null) return;
        visualZoomTween = tileContainer.transform.TweenScale(targetScale, visualZoomDuration).SetEase(visualZoomEase)
            .OnComplete(() => Log(string.Format(CultureInfo.InvariantCulture, "[EaserZoom] 视觉缩放完成: {0:F2}x", targetScale)));
    }

    protected override IEnumerator Switch(int level)
    {
        isSwitchingTiles = true;
        if (tileContainer == null || mapRenderer == null)
        {
            isSwitchingTiles = false;
            yield break;
        }
        var baseLayer = tileContainer;
        CanvasGroup? newGroup = null;
        if (keepOldTilesDuringZoom)
        {
            newLayer = UIStyle.Stretched("NewTileLayer", baseLayer.parent);
            newLayer.SetSiblingIndex(baseLayer.GetSiblingIndex() + 1);
            newLayer.localScale = Vector3.One;
            newGroup = newLayer.gameObject.AddComponent<CanvasGroup>();
            newGroup.alpha = 0f;
            mapRenderer.tileContainer = newLayer;
            Log("[EaserZoom] 创建新瓦片层，开始后台加载");
        }
        mapRenderer.SetZoomLevel(level);
        yield return new WaitForSeconds(newLayer != null ? 0.5f : 0.1f);
        if (newLayer != null && newGroup != null && oldTilesGroup != null)
        {
            var fade = Tween.Sequence(this)
                .Join(oldTilesGroup.TweenFade(0f, tileFadeDuration).SetEase(tileFadeEase))
                .Join(newGroup.TweenFade(1f, tileFadeDuration).SetEase(tileFadeEase))
                .Join(baseLayer.transform.TweenScale(1f, tileFadeDuration).SetEase(tileFadeEase));
            yield return fade.WaitForCompletion();
            Log("[EaserZoom] 淡入淡出完成");
            for (int i = baseLayer.childCount - 1; i >= 0; i--)
            {
                var old = baseLayer.GetChild(i).gameObject;
                // The renderer must not show or hide these again.
                mapRenderer.ForgetTile(old);
                Destroy(old);
            }
            FoldNewLayerInto(baseLayer);
            oldTilesGroup.alpha = 1f;
        }
        else if (oldTilesGroup != null)
        {
            float half = tileFadeDuration / 2f;
            var seq = Tween.Sequence(this)
                .Append(oldTilesGroup.TweenFade(0f, half).SetEase(tileFadeEase))
                .Join(baseLayer.transform.TweenScale(1f, half).SetEase(tileFadeEase))
                .AppendInterval(0.1f)
                .Append(oldTilesGroup.TweenFade(1f, half).SetEase(tileFadeEase));
            yield return seq.WaitForCompletion();
        }
        if (enablePreload && preloadManager != null) yield return new WaitForSeconds(0.2f);
        Log("[EaserZoom] 瓦片切换完成，当前缩放级别: " + mapRenderer.zoomLevel);
        if (!NewerRequestWaiting) targetVisualScale = 1f;
        isSwitchingTiles = false;
        FinishSwitch();
    }

    /// <summary>Moves the second layer's tiles into the base layer, points the renderer back at it, and drops the layer.</summary>
    void FoldNewLayerInto(RectTransform baseLayer)
    {
        if (newLayer == null) return;
        while (newLayer.childCount > 0) newLayer.GetChild(0).SetParent(baseLayer, false);
        if (mapRenderer != null) mapRenderer.tileContainer = baseLayer;
        Destroy(newLayer.gameObject);
        newLayer = null;
    }

    /// <summary>
    /// Finishes the pending zoom at once. Stopped inside a layered switch, the second layer's tiles join the base
    /// layer, so that the new level shows at full opacity (the renderer hides the old level's tiles itself).
    /// </summary>
    public override void CompleteImmediately()
    {
        visualZoomTween?.Kill();
        if (tileContainer != null) Tween.Kill(tileContainer.transform);
        if (oldTilesGroup != null) Tween.Kill(oldTilesGroup);
        Tween.Kill(this);
        StopAllCoroutines();
        switchRoutine = null;
        if (tileContainer != null) FoldNewLayerInto(tileContainer);
        if (targetZoomLevel >= 0 && mapRenderer != null)
        {
            mapRenderer.SetZoomLevel(targetZoomLevel);
            ApplyScale(1f);
            if (oldTilesGroup != null) oldTilesGroup.alpha = 1f;
            targetZoomLevel = -1;
            targetVisualScale = 1f;
        }
        isWaitingStable = false;
        isSwitchingTiles = false;
    }
}

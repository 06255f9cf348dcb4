/*
 * Supplies the scale easing and the fading tile switch for the request handling in
 * SmoothZoomAnimator. RequestZoom there passes a clamped scale to StartScaleAnimation,
 * BeforeQuietCheck eases towards it every frame, and after the quiet time the base's Update starts
 * Switch as a coroutine. A completed Switch ends in FinishSwitch, which lets the base drop the
 * served target; CompleteImmediately skips the fades.
 */
using System.Collections;

/// <summary>
/// The simplest zoom animator: the shown scale approaches the target each frame (time constant 0.5 s, clamped to
/// 0.5..2); after 0.5 s of quiet the layer fades out (0.15 s), the level switches, and it fades back in (0.15 s).
/// </summary>
public class SmoothMapZoom : SmoothZoomAnimator
{
    public float visualZoomSpeed = 0.5f;
    public float zoomStableDelay = 0.5f;
    public float tileFadeInDuration = 0.3f;
    public float minVisualScale = 0.5f;
    public float maxVisualScale = 2f;
    public float currentVisualScale = 1f;
    public float targetVisualScale = 1f;

    /// <summary>Time since the last request.</summary>
    public float zoomStableTimer => stableTimer;
    /// <summary>Whether a switch waits for the quiet time.</summary>
    public bool isWaitingForStable => isWaitingStable;

    protected override string LogTag => "[SmoothZoom]";
    protected override float StableDelay => zoomStableDelay;

    protected override void Start()
    {
        base.Start();
        if (tileContainer != null) EnsureGroup(tileContainer);
    }

    /// <summary>
    /// Limits only the picture, not the level: a request two levels up asks for 4 and shows 2, yet
    /// the switch still goes the full two levels.
    /// </summary>
    protected override float ClampScale(float scale) => Math.Clamp(scale, minVisualScale, maxVisualScale);

    protected override void StartScaleAnimation(float targetScale) => targetVisualScale = targetScale;

    protected override void BeforeQuietCheck()
    {
        if (MathF.Abs(currentVisualScale - targetVisualScale) <= 0.01f) return;
        // Covers a share of the remaining gap: at 0.1 s per frame a fifth, so 1 towards 2 gives
        // 1.2, then 1.36. The cap at 1 keeps a long frame from overshooting.
        currentVisualScale += (targetVisualScale - currentVisualScale) * MathF.Min(1f, Time.deltaTime / visualZoomSpeed);
        ApplyVisualScale();
    }

    /// <summary>Shows <see cref="currentVisualScale"/> on the tile layer.</summary>
    public void ApplyVisualScale() => ApplyScale(currentVisualScale);

    protected override IEnumerator Switch(int level)
    {
        if (tileContainer == null || mapRenderer == null)
        {
            Debug.LogWarning("[SmoothZoom] tileContainer 或 mapRenderer 为空，取消切换");
            yield break;
        }
        var group = EnsureGroup(tileContainer);
        float d = tileFadeInDuration * 0.5f, start = currentVisualScale, elapsed = 0f;
        while (elapsed < d)
        {
            elapsed += Time.deltaTime;
            float t = elapsed / d;
            group.alpha = Math.Clamp(1f - t, 0f, 1f);
            // Computed from the starting scale, not the current one, so easing done by
            // BeforeQuietCheck in the same frames does not add up: from 2, halfway gives 1.5.
            currentVisualScale = start + MathF.Min(1f, t) * (1f - start);
            ApplyVisualScale();
            yield return null;
        }
        group.alpha = 0f;
        // Current and target are reset together, or BeforeQuietCheck would pull the new level's
        // tiles back towards the old scale.
        currentVisualScale = targetVisualScale = 1f;
        ApplyVisualScale();
        mapRenderer.SetZoomLevel(level);
        for (int i = 0; i < 3; i++) yield return null;
        elapsed = 0f;
        while (elapsed < d)
        {
            elapsed += Time.deltaTime;
            group.alpha = Math.Clamp(elapsed / d, 0f, 1f);
            yield return null;
        }
        group.alpha = 1f;
        Log("[SmoothZoom] 瓦片切换完成，当前缩放级别: " + mapRenderer.zoomLevel);
        FinishSwitch();
    }

    /// <summary>Finishes the pending zoom at once.</summary>
    public void CompleteZoomImmediately() => CompleteImmediately();

    public override void CompleteImmediately()
    {
        // Stopped first, so a half-done switch cannot set its own level after this one.
        if (switchRoutine != null) StopCoroutine(switchRoutine);
        switchRoutine = null;
        // A target of -1 means nothing is pending, and level and scale stay untouched.
        if (targetZoomLevel >= 0 && mapRenderer != null)
        {
            mapRenderer.SetZoomLevel(targetZoomLevel);
            currentVisualScale = targetVisualScale = 1f;
            ApplyVisualScale();
            targetZoomLevel = -1;
        }
        isWaitingStable = false;
    }
}

/*
 * Places three children of the safe area through anchors and offsets, so they stay attached to its
 * edges. Start runs a coroutine that calls ApplyLayout; that method is public and can be called
 * again after a ratio or the safe area's size changes, since nothing here repeats it. All four
 * references must be set by then, or it logs an error and moves nothing.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// Splits the camera page's safe area into a top bar, the preview and a bottom bar by fixed ratios of its height,
/// once, two frames after the page starts.
/// </summary>
public class CameraPageAutoLayout : MonoBehaviour
{
    public RectTransform? safeAreaRoot;
    public RectTransform? topBar;
    public RectTransform? previewArea;
    public RectTransform? bottomBar;
    public float topBarHeightRatio = 92f / 814f;
    public float bottomBarHeightRatio = 221f / 814f;
    /// <summary>
    /// The total taken from the preview's height, half of it at each bar.
    /// </summary>
    public float verticalSpacing;
    /// <summary>Width / height the preview keeps; 0 leaves it free.</summary>
    public float previewAspect;
    public AspectRatioFitter.AspectMode previewAspectMode = AspectRatioFitter.AspectMode.EnvelopeParent;

    protected override void Start() => StartCoroutine(ApplyAfterTwoFrames());

    IEnumerator ApplyAfterTwoFrames()
    {
        yield return null;
        yield return null;
        ApplyLayout();
    }

    public void ApplyLayout()
    {
        if (safeAreaRoot == null || topBar == null || previewArea == null || bottomBar == null)
        {
            Debug.LogError("[CameraPageAutoLayout] 缺少必要的引用！请检查 Inspector 配置");
            return;
        }
        // Read once per call, so the safe area must already have its final height; the bars keep
        // these sizes afterwards.
        float h = safeAreaRoot.rect.height;
        // Each ratio is clamped alone, so together they must stay below 1 for the preview to have
        // any height. With h = 814 the defaults give 92, 221 and a preview of 501.
        float topRatio = Math.Clamp(topBarHeightRatio, 0f, 1f), bottomRatio = Math.Clamp(bottomBarHeightRatio, 0f, 1f);
        float top = h * topRatio, bottom = h * bottomRatio;
        Debug.Log($"[CameraPageAutoLayout] 顶部栏 {top:F2} ({topRatio:P1})，底部栏 {bottom:F2} ({bottomRatio:P1})，预览 {h - top - bottom:F2}");

        topBar.anchorMin = new Vector2(0f, 1f);
        topBar.anchorMax = new Vector2(1f, 1f);
        topBar.pivot = new Vector2(0.5f, 1f);
        topBar.offsetMin = new Vector2(0f, -top);
        topBar.offsetMax = Vector2.Zero;

        bottomBar.anchorMin = Vector2.Zero;
        bottomBar.anchorMax = new Vector2(1f, 0f);
        bottomBar.pivot = new Vector2(0.5f, 0f);
        bottomBar.offsetMin = Vector2.Zero;
        bottomBar.offsetMax = new Vector2(0f, bottom);

        previewArea.anchorMin = Vector2.Zero;
        previewArea.anchorMax = Vector2.One;
        previewArea.pivot = new Vector2(0.5f, 0.5f);
        // The anchors span the whole parent, so the offsets act as insets. With h = 814 and a
        // spacing of 10 the insets are 226 below and 97 above, which leaves 491.
        previewArea.offsetMin = new Vector2(0f, bottom + verticalSpacing / 2f);
        previewArea.offsetMax = new Vector2(0f, -(top + verticalSpacing / 2f));

        // An existing fitter is reused, and with previewAspect at 0 it is disabled, so an earlier
        // ratio stops acting on the preview.
        var fitter = previewArea.GetComponent<AspectRatioFitter>();
        if (previewAspect > 0f)
        {
            fitter ??= previewArea.gameObject.AddComponent<AspectRatioFitter>();
            fitter.enabled = true;
            fitter.aspectMode = previewAspectMode;
            fitter.aspectRatio = previewAspect;
        }
        else if (fitter != null) fitter.enabled = false;
    }
}

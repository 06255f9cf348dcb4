/*
 * All placing happens in ApplyLayout, which runs from a delayed coroutine after Start and again
 * from ShowLastPhoto. It sets anchors, positions and sizes outright, so it can be repeated without
 * drift. FitInside is static because the capture code also uses it, passing a photo's real ratio
 * where the layout passes none.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// Places the last-photo thumbnail in the bottom bar's bottom-left corner and the capture button at its centre,
/// three frames after the page starts and again whenever a photo is shown.
/// </summary>
public class CameraBottomBarLayout : MonoBehaviour
{
    public RectTransform? bottomBar;
    public RectTransform? lastPhotoContainer;
    public RawImage? lastPhotoImage;
    public RectTransform? captureButton;
    public Vector2 thumbnailFixedSize = new(120f, 160f);
    public bool thumbnailKeepAspect = true;
    /// <summary>
    /// Share of the bar's height: 0.75 of a bar 200 high gives a button 150 square.
    /// </summary>
    public float captureButtonSizeRatio = 0.75f;
    public float edgeMargin = 20f;
    public bool hideLastPhotoInitially = true;

    protected override void Start()
    {
        if (hideLastPhotoInitially) HideLastPhoto();
        StartCoroutine(ApplyAfterThreeFrames());
    }

    IEnumerator ApplyAfterThreeFrames()
    {
        // The button's size comes from the bar's height, so frames are let pass for the bar to get
        // its size first.
        for (int i = 0; i < 3; i++) yield return null;
        ApplyLayout();
    }

    public void ShowLastPhoto()
    {
        if (lastPhotoContainer != null) lastPhotoContainer.gameObject.SetActive(true);
        ApplyLayout();
    }

    public void HideLastPhoto()
    {
        if (lastPhotoContainer != null) lastPhotoContainer.gameObject.SetActive(false);
    }

    /// <summary>
    /// Without a bar nothing is placed; a missing thumbnail frame or button skips only its own
    /// part.
    /// </summary>
    public void ApplyLayout()
    {
        if (bottomBar == null) return;
        float barHeight = bottomBar.rect.height;
        if (lastPhotoContainer != null)
        {
            // With anchors and pivot all at the parent's bottom-left, the position below is simply
            // the margin from that corner.
            lastPhotoContainer.anchorMin = lastPhotoContainer.anchorMax = lastPhotoContainer.pivot = Vector2.Zero;
            lastPhotoContainer.anchoredPosition = new Vector2(edgeMargin, edgeMargin);
            lastPhotoContainer.sizeDelta = thumbnailFixedSize;
            // A fitter on the frame would override the fixed size just set, so it is removed at
            // once rather than at the frame's end.
            if (lastPhotoContainer.GetComponent<AspectRatioFitter>() is { } frameFitter) DestroyImmediate(frameFitter);
            // Null keeps whatever ratio the last photo gave the image.
            if (thumbnailKeepAspect && lastPhotoImage != null) FitInside(lastPhotoImage.rectTransform, null);
        }
        if (captureButton != null)
        {
            captureButton.anchorMin = captureButton.anchorMax = captureButton.pivot = new Vector2(0.5f, 0.5f);
            captureButton.anchoredPosition = Vector2.Zero;
            float side = barHeight * captureButtonSizeRatio;
            captureButton.sizeDelta = new Vector2(side, side);
        }
    }

    /// <summary>Stretches an image over its frame with a fit-in-parent fitter; a ratio given is applied.</summary>
    public static AspectRatioFitter FitInside(RectTransform image, float? ratio)
    {
        image.anchorMin = Vector2.Zero;
        image.anchorMax = Vector2.One;
        image.offsetMin = image.offsetMax = Vector2.Zero;
        var fitter = image.GetComponent<AspectRatioFitter>() ?? image.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        // The pattern fails for null, zero and negative values alike, leaving the fitter's present
        // ratio.
        if (ratio is > 0f) fitter.aspectRatio = ratio.Value;
        return fitter;
    }
}

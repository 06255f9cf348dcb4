using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The engine-side loading layer over the page: found in the overlay or made, drawn above the screen's panels while
/// the map loads, and every object named for loading swept away once the map may be seen.
/// </summary>
public partial class AMapWebViewMapTest
{
    public const int LoadingCanvasSortOrder = 100;
    static readonly Color LoadingScrim = new(0f, 0f, 0f, 0.45f);
    static readonly Color LoadingBackdrop = new(0.06f, 0.07f, 0.09f, 1f);

    public string loadingText = LoadingText;
    readonly List<GameObject> loadingSurfaceBuffer = new();

    string GetLoadingText() => string.IsNullOrWhiteSpace(loadingText) ? LoadingText : loadingText;

    /// <summary>The loading layer (the overlay's "AMapLoadingOverlay", else a new one) on its own canvas above the panels.</summary>
    void EnsureGeneratedLoadingCanvas()
    {
        if (loadingOverlay == null) loadingOverlay = transform.Find("AMapLoadingOverlay")?.gameObject ?? CreateGeneratedLoadingOverlay();
        var canvas = loadingOverlay.GetComponent<Canvas>() ?? loadingOverlay.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = LoadingCanvasSortOrder;
        if (loadingOverlay.GetComponent<GraphicRaycaster>() == null) loadingOverlay.AddComponent<GraphicRaycaster>();
    }

    /// <summary>A dimmed full-screen layer that takes the touches, with the loading text in the middle.</summary>
    GameObject CreateGeneratedLoadingOverlay()
    {
        var go = new GameObject("AMapLoadingOverlay", typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(transform, false);
        StretchRectTransform(rect);
        var image = go.AddComponent<Image>();
        image.color = LoadingScrim;
        image.raycastTarget = true;
        var label = UIStyle.Label("Text", rect, GetLoadingText(), 34f, Color.white, new Vector2(420f, 80f));
        label.rectTransform.anchorMin = label.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        label.rectTransform.anchoredPosition = Vector2.Zero;
        label.raycastTarget = false;
        return go;
    }

    /// <summary>Every picture and label of the layer is switched on; pictures take the touches, labels read the loading text in white.</summary>
    void RefreshLoadingOverlayVisuals()
    {
        if (loadingOverlay == null) return;
        foreach (var graphic in loadingOverlay.GetComponentsInChildren<Graphic>(true))
        {
            graphic.enabled = true;
            graphic.gameObject.SetActive(true);
            graphic.raycastTarget = graphic is Image;
            if (graphic is Image image && image.color.a <= 0.01f) image.color = LoadingScrim;
            if (graphic is TextGraphic label)
            {
                label.text = GetLoadingText();
                label.color = Color.white;
            }
        }
    }

    void ShowLoadingOverlay()
    {
        EnsureGeneratedLoadingCanvas();
        var overlay = loadingOverlay!;
        overlay.SetActive(true);
        overlay.transform.SetAsLastSibling();
        RefreshLoadingOverlayVisuals();
        if (overlay.GetComponent<Image>() is { } backdrop)
        {
            backdrop.color = LoadingBackdrop;
            backdrop.raycastTarget = true;
        }
    }

    /// <summary>
    /// Hides every object under the overlay whose name says "loading" (any case), whatever it is, except the web
    /// view's container: its pictures stop taking touches and are switched off, the object goes inactive.
    /// </summary>
    void ForceHideLoadingSurfaces()
    {
        loadingSurfaceBuffer.Clear();
        CollectLoadingSurfaces(transform, loadingSurfaceBuffer);
        foreach (var surface in loadingSurfaceBuffer)
        {
            if (surface.name == WebViewContainerName) continue;
            foreach (var graphic in surface.GetComponentsInChildren<Graphic>(true))
            {
                graphic.raycastTarget = false;
                graphic.enabled = false;
            }
            surface.SetActive(false);
            Debug.Log("[AMapWebView] ForceHideLoadingSurfaces hidden: " + surface.name);
        }
    }

    /// <summary>Depth first over every descendant, matched or not: each one named with "Loading" other than the web view's container.</summary>
    static void CollectLoadingSurfaces(Transform root, List<GameObject> found)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            var go = child.gameObject;
            if (go.name.Contains("Loading", StringComparison.OrdinalIgnoreCase) && go.name != WebViewContainerName) found.Add(go);
            CollectLoadingSurfaces(child, found);
        }
    }
}

using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The city map overlay "LBS/AMapWebViewHomeOverlay": a full-screen root with the web view's container, the loading
/// layer and the spot sheet. The page draws the map and its own buttons behind it.
/// </summary>
public static class AMapWebViewHomeOverlayTemplate
{
    public static void Register() => Resources.RegisterTemplate(UIPanelManager.AmapHomeOverlayPrefabPath, Build);

    static GameObject Build()
    {
        var go = new GameObject(AMapWebViewMapTest.OverlayName, typeof(RectTransform));
        // The home's overlay runs on the web view map; the page opens at street level and the engine measures pinches.
        var view = go.AddComponent<AMapWebViewMapTest>();
        view.useNativeAndroidMap = true;
        view.initialMapZoom = 15;
        view.locateMapZoom = 17;
        view.disableAmapTouchZoomWhenKestrelBridgeEnabled = true;
        return go;
    }

    /// <summary>Adds what the overlay lacks: the web view container, the loading layer and the sheet.</summary>
    public static void EnsureParts(AMapWebViewMapTest view)
    {
        if (view.transform is not RectTransform root) return;
        if (view.webViewContainer == null)
        {
            var container = root.Find("AMapLoadingWebView") as RectTransform ?? UIStyle.Stretched("AMapLoadingWebView", root);
            container.SetAsFirstSibling();
            view.webViewContainer = container;
        }
        if (view.loadingOverlay == null)
        {
            var existing = root.Find("AMapLoadingOverlay");
            if (existing != null) view.loadingOverlay = existing.gameObject;
            else
            {
                var layer = UIStyle.Panel("AMapLoadingOverlay", root, Vector2.Zero, UIStyle.Cream, 0f);
                UIStyle.Stretch(layer.rectTransform);
                var text = UIStyle.Label("LoadingText", layer.rectTransform, AMapWebViewMapTest.LoadingText, 32f, UIStyle.Primary, new Vector2(600f, 80f), bold: true);
                text.raycastTarget = false;
                layer.gameObject.SetActive(false);
                view.loadingOverlay = layer.gameObject;
            }
        }
        if (view.spotDetailPanel == null) view.spotDetailPanel = root.GetComponentInChildren<AMapSpotDetailPanel>(true) ?? AMapSpotDetailPanel.Build(root);
        if (view.storyPanel == null) view.storyPanel = root.GetComponentInChildren<MapInteractionPanel>(true) ?? CheckinTemplates.BuildStoryPanel(root);
        if (view.checkInPanel == null) view.checkInPanel = root.GetComponentInChildren<AMapCheckInPanel>(true) ?? CheckinTemplates.BuildCheckInPanel(root);
        if (view.amapTip == null) view.amapTip = root.GetComponentInChildren<AMapTip>(true) ?? AMapTip.Build(root);
    }
}

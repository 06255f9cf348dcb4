using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds "AMapWebApiTest", the developer scene of the mapping service: the static map view behind the web API test
/// panel, both on the settings of the build (key and endpoint), with a back button to home.
/// </summary>
public static class AMapWebApiTestSceneBuilder
{
    public const string SceneName = "AMapWebApiTest";

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build()
    {
        FrameRenderer.clearColor = new Color(0.16f, 0.17f, 0.18f, 1f);
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Portrait, at a size where the developer texts stay readable on a phone-shaped window.
        scaler.referenceResolution = new Vector2(600f, 1300f);
        scaler.matchWidthOrHeight = 0f;
        canvasGo.AddComponent<GraphicRaycaster>();
        var config = AMapWebApiConfig.Load();

        var mapGo = new GameObject("AMapStaticMapTest");
        mapGo.SetActive(false);
        mapGo.AddComponent<AMapTileMapTestBootstrap>().config = config;
        mapGo.SetActive(true);
        var panelGo = new GameObject("AMapWebApiTest");
        panelGo.SetActive(false);
        panelGo.AddComponent<AMapWebApiTestPanel>().config = config;
        panelGo.SetActive(true);

        // On a portrait screen the map takes the upper part and the panel the lower, instead of side by side.
        Place(canvasGo.transform.Find("AMapOfficialStaticMap") as RectTransform, 0.56f, 1f, 0f);
        Place(canvasGo.transform.Find("AMapWebApiPanel") as RectTransform, 0f, 0.56f, 16f);
        if (canvasGo.transform.Find("AMapOfficialStaticMap/StatusText") is RectTransform status) status.offsetMax = new Vector2(-24f, -90f);

        var back = BackButton.Build("BackButton", canvasGo.transform, new Vector2(24f, -24f));
        canvasGo.AddComponent<TileMapSceneExit>().backButton = back;
    }

    static void Place(RectTransform? rt, float bottom, float top, float margin)
    {
        if (rt == null) return;
        rt.anchorMin = new Vector2(0f, bottom);
        rt.anchorMax = new Vector2(1f, top);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(margin, margin);
        rt.offsetMax = new Vector2(-margin, -margin);
    }
}

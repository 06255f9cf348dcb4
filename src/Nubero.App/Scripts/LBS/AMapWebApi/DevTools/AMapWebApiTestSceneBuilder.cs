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

        var back = BackButton.Build("BackButton", canvasGo.transform, new Vector2(24f, -24f));
        canvasGo.AddComponent<TileMapSceneExit>().backButton = back;
    }
}

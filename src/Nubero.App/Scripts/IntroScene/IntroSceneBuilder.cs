/*
 * Assembles the intro screen in code: input objects, a scaled canvas, the texts, the video
 * surface, the player and a skip button. Build hands the button, surface, fitter and player to an
 * IntroSceneController, which starts the video, shows the surface once it is prepared and then
 * leaves for the next scene. Until that moment the backdrop and title are what the user sees.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds "IntroScene": the intro video over our backdrop and title, with a skip button.</summary>
public static class IntroSceneBuilder
{
    public const string SceneName = "IntroScene";

    public static void Build()
    {
        FrameRenderer.clearColor = UIStyle.Cream;
        var es = new GameObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Sizes and offsets below are in units of this reference resolution, not device pixels.
        scaler.referenceResolution = new Vector2(750f, 1624f);
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = (RectTransform)canvasGo.transform;
        root.gameObject.AddComponent<Image>().sprite = HomeArt.Background();
        var title = UIStyle.Label("Title", root, "Nubero", 80f, UIStyle.Primary, new Vector2(600f, 110f), bold: true);
        title.rectTransform.anchoredPosition = new Vector2(0f, 160f);
        UIStyle.Label("Subtitle", root, "欢迎回家", 32f, UIStyle.Secondary, new Vector2(600f, 48f), position: new Vector2(0f, 70f));
        var display = UIStyle.Stretched("VideoDisplay", root);
        var raw = display.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        var fitter = display.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = AspectRatioFitter.AspectMode.EnvelopeParent;
        var player = new GameObject("IntroVideoPlayer").AddComponent<VideoPlayer>();
        // The controller sets the clip path first and then calls Play itself.
        player.playOnAwake = false;
        var skip = UIStyle.PillButton("SkipButton", root, new Vector2(160f, 64f), "跳过", false);
        HomeWidgets.At((RectTransform)skip.transform, 1f, 1f, new Vector2(-32f, -80f));
        var controller = root.gameObject.AddComponent<IntroSceneController>();
        // The controller's Start reads these fields, so they must be filled before it runs;
        // without a player it goes straight on.
        controller.skipButton = skip;
        controller.videoDisplay = raw;
        controller.videoFitter = fitter;
        controller.videoPlayer = player;
    }
}

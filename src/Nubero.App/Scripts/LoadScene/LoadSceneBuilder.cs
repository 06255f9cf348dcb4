using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds "loadScene": Tuvel trotting over our backdrop above a progress bar while the target loads. The scene
/// holds the driver of the switch that opened it: <see cref="LoadScript"/> after <see cref="Tools.ChangeTo"/>,
/// <see cref="LoadSceneContorl"/> after <see cref="LoadManager"/>.
/// </summary>
public static class LoadSceneBuilder
{
    public const string SceneName = "loadScene";

    /// <summary>Set by the older switch; the next build takes the older driver and clears it.</summary>
    internal static bool olderSwitchAsked;

    static LoadSceneBuilder() => EngineRuntime.OnReset(() => olderSwitchAsked = false);

    public static void Build()
    {
        bool older = olderSwitchAsked;
        olderSwitchAsked = false;
        FrameRenderer.clearColor = UIStyle.Cream;
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(750f, 1624f);
        var root = (RectTransform)canvasGo.transform;
        var bg = UIStyle.Stretched("Background", root).gameObject.AddComponent<Image>();
        bg.sprite = HomeArt.Background();

        var mascot = UIStyle.Rect("LoadingTuvel", root, new Vector2(420f, 540f), new Vector2(0f, -112f));
        mascot.gameObject.SetActive(false);
        var skeleton = mascot.gameObject.AddComponent<SkeletonGraphic>();
        skeleton.skeletonDataName = "tuvel";
        skeleton.startingAnimation = "Idle_Move_tuvel";
        skeleton.startingLoop = true;
        mascot.gameObject.SetActive(true);
        if (older)
        {
            BuildOlderDriver(root);
            return;
        }

        var track = UIStyle.Panel("ProgressTrack", root, new Vector2(520f, 28f), Color.white, 14f);
        HomeWidgets.At(track.rectTransform, 0.5f, 0f, new Vector2(0f, 250f));
        var fill = UIStyle.Rect("ProgressFill", track.rectTransform, Vector2.Zero);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0.06f, 1f);
        fill.offsetMin = fill.offsetMax = Vector2.Zero;
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = UIStyle.Accent;
        fillImage.cornerRadius = 14f;
        var percent = UIStyle.Label("PercentText", root, "加载中 0%", 30f, UIStyle.Primary, new Vector2(520f, 44f), bold: true);
        HomeWidgets.At(percent.rectTransform, 0.5f, 0f, new Vector2(0f, 296f));
        var hint = UIStyle.Label("HintText", root, "", 26f, UIStyle.Secondary, new Vector2(620f, 40f));
        HomeWidgets.At(hint.rectTransform, 0.5f, 0f, new Vector2(0f, 186f));

        var driverGo = new GameObject("LoadSceneContorl");
        var driver = driverGo.AddComponent<LoadSceneContorl>();
        var view = root.gameObject.AddComponent<LoadSceneView>();
        view.driver = driver;
        view.fill = fill;
        view.percentText = percent;
        view.hintText = hint;
    }

    /// <summary>The older driver, its bar running 0 to 100; woken only once the bar is in place.</summary>
    static void BuildOlderDriver(RectTransform root)
    {
        var bar = MiniGameWidgets.FillBar("ProgressBar", root, new Vector2(520f, 28f), Vector2.Zero);
        HomeWidgets.At((RectTransform)bar.transform, 0.5f, 0f, new Vector2(0f, 250f));
        bar.maxValue = 100f;
        var driverGo = new GameObject("LoadScript");
        driverGo.SetActive(false);
        driverGo.AddComponent<LoadScript>().progressBar = bar;
        driverGo.SetActive(true);
    }
}

using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds "LBSTileMap": a canvas with the map system, which the quick setup assembles at run time, the fixer of its
/// layout, the cleaner of stray tiles, our own avatar on the user's marker, the sample people and places on the
/// map layer, and a back button to home.
/// </summary>
public static class TileMapSceneBuilder
{
    public const string SceneName = "LBSTileMap";
    public static readonly Color MapGround = UIStyle.Hex(0xEFE6D8);

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build()
    {
        FrameRenderer.clearColor = MapGround;
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(750f, 1624f);
        scaler.matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        UIStyle.EnsureEventSystem();

        var system = UIStyle.Stretched("LBSMapSystem", canvasGo.transform);
        system.gameObject.SetActive(false);
        var setup = system.gameObject.AddComponent<LBSQuickSetup>();
        setup.mapBackgroundColor = MapGround;
        system.gameObject.AddComponent<TileMatrixCleaner>().showCleanLog = true;
        system.gameObject.AddComponent<LBSSceneFixer>();
        system.gameObject.SetActive(true);

        var manager = system.GetComponent<LBSMapManager>()!;
        manager.SetUserAvatar(HomeArt.DefaultAvatar());
        AddSamplesAtFirstFix(system.gameObject);

        var back = BackButton.Build("BackButton", canvasGo.transform, Vector2.Zero);
        HomeWidgets.At((RectTransform)back.transform, 0f, 0f, new Vector2(110f, 90f));
        var exit = system.gameObject.AddComponent<TileMapSceneExit>();
        exit.backButton = back;
        AddDeveloperCommands(canvasGo.transform, system.gameObject);
    }

    /// <summary>The support components' commands, one button each, stacked at the lower right of the map.</summary>
    static void AddDeveloperCommands(Transform canvas, GameObject system)
    {
        var setup = system.GetComponent<LBSQuickSetup>()!;
        var fixer = system.GetComponent<LBSSceneFixer>()!;
        var cleaner = system.GetComponent<TileMatrixCleaner>()!;
        var commands = new (string label, Action run)[]
        {
            ("Setup LBS Map", setup.SetupLBSMap),
            ("修复LBS场景", fixer.FixScene),
            ("统计误放置对象", cleaner.LogMisplacedTilesInfo),
            ("立即清理所有误放置对象", cleaner.CleanupAllNow),
        };
        for (int i = 0; i < commands.Length; i++)
        {
            var (label, run) = commands[i];
            var button = UIStyle.PillButton("DeveloperCommand" + (i + 1), canvas, new Vector2(400f, 56f), label, false);
            HomeWidgets.At((RectTransform)button.transform, 1f, 0f, new Vector2(-220f, 170f + (commands.Length - 1 - i) * 66f));
            button.onClick.AddListener(() => run());
        }
    }

    /// <summary>
    /// The sample people and places join the map layer once the device has a position: the tiles around it are drawn
    /// by then, so the markers lie on top of them, and the places are measured from the device's tile.
    /// </summary>
    static void AddSamplesAtFirstFix(GameObject system)
    {
        var gps = system.GetComponentInChildren<GPSLocationService>(true);
        if (gps == null) return;
        void Add()
        {
            gps.OnLocationUpdated -= Add;
            if (system == null) return;
            system.AddComponent<MultiUserExample>();
            system.AddComponent<POIMarkerExample>();
        }
        gps.OnLocationUpdated += Add;
    }
}

using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The settings sheet of the side bar while the settings pages are not built: it lists the developer scenes (the
/// tile map), each opening through the loading scene. Tapping the dim layer, 关闭 or the back key closes it.
/// </summary>
public class DeveloperScenesSheet : MonoBehaviour
{
    public const string SheetName = "DeveloperScenesSheet";

    /// <summary>The developer scenes: title shown and scene name.</summary>
    public static readonly (string title, string note, string scene)[] Scenes =
    {
        ("瓦片地图", "缩放、拖动、切换地图源", TileMapSceneBuilder.SceneName),
        ("旧版日程", "只在内存里的日程：添加、日历", OlderScheduleSceneBuilder.SheetSceneName),
        ("旧版日程编辑", "日期、时间、内容三栏编辑", OlderScheduleSceneBuilder.EditSceneName),
    };

    bool leaving;

    /// <summary>Opens the sheet over the given layer, made on first use.</summary>
    public static DeveloperScenesSheet Open(Transform parent)
    {
        var existing = parent.Find(SheetName);
        var sheet = existing != null ? existing.GetComponent<DeveloperScenesSheet>()! : Build(parent);
        sheet.gameObject.SetActive(true);
        sheet.transform.SetAsLastSibling();
        return sheet;
    }

    static DeveloperScenesSheet Build(Transform parent)
    {
        var root = UIStyle.Stretched(SheetName, parent);
        var sheet = root.gameObject.AddComponent<DeveloperScenesSheet>();
        var dim = UIStyle.DimMask("SheetDim", root);
        var dimButton = dim.gameObject.AddComponent<Button>();
        dimButton.targetGraphic = dim;
        dimButton.onClick.AddListener(sheet.Close);

        float height = 330f + Scenes.Length * 140f;
        var card = UIStyle.Panel("SheetCard", root, new Vector2(640f, height), UIStyle.Cream, 32f);
        var title = UIStyle.Label("Title", card.rectTransform, "设置", 36f, UIStyle.Ink, new Vector2(560f, 56f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -56f));
        var section = UIStyle.Label("Section", card.rectTransform, "开发者场景", 24f, UIStyle.Secondary, new Vector2(560f, 36f), TextAlignmentOptions.Left);
        HomeWidgets.At(section.rectTransform, 0.5f, 1f, new Vector2(0f, -120f));
        for (int i = 0; i < Scenes.Length; i++)
        {
            var (name, note, scene) = Scenes[i];
            var row = UIStyle.Panel("Scene_" + scene, card.rectTransform, new Vector2(560f, 120f), Color.white, 28f, shadow: false);
            HomeWidgets.At(row.rectTransform, 0.5f, 1f, new Vector2(0f, -170f - i * 140f));
            var label = UIStyle.Label("Text", row.rectTransform, name, 30f, UIStyle.Ink, new Vector2(480f, 44f), TextAlignmentOptions.Left, true);
            HomeWidgets.At(label.rectTransform, 0.5f, 0.5f, new Vector2(0f, 18f));
            var sub = UIStyle.Label("Note", row.rectTransform, note, 22f, UIStyle.Secondary, new Vector2(480f, 32f), TextAlignmentOptions.Left);
            HomeWidgets.At(sub.rectTransform, 0.5f, 0.5f, new Vector2(0f, -24f));
            var button = row.gameObject.AddComponent<Button>();
            button.targetGraphic = row;
            button.onClick.AddListener(() => sheet.OpenScene(scene));
        }
        var close = UIStyle.PillButton("CloseButton", card.rectTransform, new Vector2(240f, 72f), "关闭", false);
        HomeWidgets.At((RectTransform)close.transform, 0.5f, 0f, new Vector2(0f, 40f));
        close.onClick.AddListener(sheet.Close);
        return sheet;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Close();
    }

    public void Close() => gameObject.SetActive(false);

    public void OpenScene(string scene)
    {
        if (leaving || !SceneManager.HasScene(scene)) return;
        leaving = true;
        var gm = GameManager.Instance;
        if (gm != null) gm.currentGameState = GameManager.GameState.Game;
        LoadManager.Instance.LoadSceneAsync(scene, GlobalStore.getInstance().loginType);
    }
}

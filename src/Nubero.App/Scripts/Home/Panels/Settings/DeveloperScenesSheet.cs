using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The sheet of the settings row "开发者工具" (made only with the developer switch on): the registered developer
/// scenes in a scrolling list, each opening through the loading scene, and the switch that keeps developer mode
/// on for later runs. Tapping the dim layer, 关闭 or the back key closes it.
/// </summary>
public class DeveloperScenesSheet : MonoBehaviour
{
    public const string SheetName = "DeveloperScenesSheet";
    const float RowStep = 124f;
    const float MaxListHeight = 860f;

    public Toggle? keepOnToggle;
    bool leaving;

    /// <summary>Opens the sheet over the given layer, made on first use.</summary>
    public static DeveloperScenesSheet Open(Transform parent)
    {
        var existing = parent.Find(SheetName);
        var sheet = existing != null ? existing.GetComponent<DeveloperScenesSheet>()! : Build(parent);
        sheet.keepOnToggle?.SetIsOnWithoutNotify(DeveloperMode.KeptOn);
        sheet.gameObject.SetActive(true);
        sheet.transform.SetAsLastSibling();
        return sheet;
    }

    public const string ScrollHintFormat = "上下滑动查看全部 {0} 项";

    static DeveloperScenesSheet Build(Transform parent)
    {
        var root = UIStyle.Stretched(SheetName, parent);
        var sheet = root.gameObject.AddComponent<DeveloperScenesSheet>();
        var dim = UIStyle.DimMask("SheetDim", root);
        var dimButton = dim.gameObject.AddComponent<Button>();
        dimButton.targetGraphic = dim;
        dimButton.onClick.AddListener(sheet.Close);

        var scenes = DeveloperScenes.Listed;
        // A list longer than the sheet ends on half a row, and a line says there is more below.
        bool overflow = scenes.Count * RowStep > MaxListHeight;
        float listHeight = overflow ? MaxListHeight - RowStep / 2f : Math.Max(1, scenes.Count) * RowStep;
        float height = 300f + SettingsWidgets.RowHeight + listHeight;
        var card = UIStyle.Panel("SheetCard", root, new Vector2(640f, height), UIStyle.Cream, 32f);
        var title = UIStyle.Label("Title", card.rectTransform, "开发者工具", 36f, UIStyle.Ink, new Vector2(560f, 56f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -56f));

        var switchCard = UIStyle.Rect("KeepOnCard", card.rectTransform, new Vector2(670f, SettingsWidgets.RowHeight));
        HomeWidgets.At(switchCard, 0.5f, 1f, new Vector2(0f, -104f));
        sheet.keepOnToggle = SettingsWidgets.SwitchRow("KeepDeveloperModeRow", switchCard, 0, "下次启动保持开发者模式");
        sheet.keepOnToggle.onValueChanged.AddListener(on => DeveloperMode.KeptOn = on);

        var listArea = UIStyle.Rect("SceneList", card.rectTransform, new Vector2(640f, listHeight));
        HomeWidgets.At(listArea, 0.5f, 1f, new Vector2(0f, -120f - SettingsWidgets.RowHeight));
        var (_, content) = ScrollListTemplate.Build(listArea, 0f, 0f, new RectOffset(40, 40, 0, 0), RowStep - 112f, controlChildHeight: false, expandChildWidth: true);
        if (scenes.Count == 0)
            UIStyle.Label("Empty", content, "还没有登记的开发者场景", 26f, UIStyle.Secondary, new Vector2(560f, 112f));
        foreach (var (name, note, scene) in scenes)
        {
            var row = UIStyle.Panel("Scene_" + scene, content, new Vector2(560f, 112f), Color.white, 28f, shadow: false);
            var label = UIStyle.Label("Text", row.rectTransform, name, 30f, UIStyle.Ink, new Vector2(480f, 44f), TextAlignmentOptions.Left, true);
            HomeWidgets.At(label.rectTransform, 0.5f, 0.5f, new Vector2(0f, 18f));
            var sub = UIStyle.Label("Note", row.rectTransform, note, 22f, UIStyle.Secondary, new Vector2(480f, 32f), TextAlignmentOptions.Left);
            HomeWidgets.At(sub.rectTransform, 0.5f, 0.5f, new Vector2(0f, -24f));
            var button = row.gameObject.AddComponent<Button>();
            button.targetGraphic = row;
            button.onClick.AddListener(() => sheet.OpenScene(scene));
        }
        // Rows are placed now, so the first tap after opening hits the row it sees.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        if (overflow)
        {
            var hint = UIStyle.Label("ScrollHint", card.rectTransform, string.Format(ScrollHintFormat, scenes.Count), 22f, UIStyle.Secondary, new Vector2(560f, 32f));
            HomeWidgets.At(hint.rectTransform, 0.5f, 0f, new Vector2(0f, 130f));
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

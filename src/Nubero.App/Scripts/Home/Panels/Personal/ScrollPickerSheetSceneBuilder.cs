using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The developer scene of the picker sheet built at run time: a button shows its four sample cases in turn (one,
/// two and three wheel columns, then the multi-select list); the last confirmed or cancelled result is shown above
/// it; the back button and Escape go home.
/// </summary>
public static class ScrollPickerSheetSceneBuilder
{
    public const string SceneName = "ScrollPickerSheet";

    public static void Register()
    {
        SceneManager.RegisterScene(SceneName, () => Build());
        DeveloperScenes.Register("运行时滚轮面板", "自建底部选择面板的四种示例", SceneName);
    }

    public static ScrollPickerPanel Build()
    {
        FrameRenderer.clearColor = UIStyle.Cream;
        var canvas = MiniGameWidgets.Canvas("Canvas");
        var title = UIStyle.Label("Title", canvas, "运行时滚轮面板", 38f, UIStyle.Ink, new Vector2(500f, 60f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -70f));
        var result = UIStyle.Label("ResultText", canvas, "尚未选择", 30f, UIStyle.Secondary, new Vector2(640f, 120f));
        result.rectTransform.anchoredPosition = new Vector2(0f, 160f);
        var show = UIStyle.PillButton("ShowCaseButton", canvas, new Vector2(360f, 96f), "显示下一个示例", true, new Vector2(0f, 0f));

        var holder = UIStyle.Stretched("ScrollPickerPanel", canvas);
        var picker = holder.gameObject.AddComponent<ScrollPickerPanel>();
        picker.OnConfirmed += values => result.text = "确认：" + string.Join("、", values);
        picker.OnCancelled += () => result.text = "已取消";
        show.onClick.AddListener(picker.ShowDebugCase);

        var exit = BackButton.Build("ExitButton", canvas, new Vector2(110f, -60f));
        canvas.gameObject.AddComponent<TileMapSceneExit>().backButton = exit;
        return picker;
    }
}

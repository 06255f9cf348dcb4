using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The older schedule screens, which work only where no schedule panel is loaded: one scene whose add button
/// opens the add sheet with its calendar, one whose add button opens the older edit page. Both go back home.
/// </summary>
public static class OlderScheduleSceneBuilder
{
    public const string SheetSceneName = "OlderSchedule";
    public const string EditSceneName = "OlderScheduleEdit";

    public static void Register()
    {
        SceneManager.RegisterScene(SheetSceneName, () => Build(true));
        SceneManager.RegisterScene(EditSceneName, () => Build(false));
    }

    public static ScheduleReminderPanel Build(bool withSheet)
    {
        FrameRenderer.clearColor = UIStyle.Hex(0xF6E7D6);
        var canvas = MiniGameWidgets.Canvas("Canvas");
        var panels = UIStyle.Stretched("Panels", canvas);
        var (panel, editPage) = OlderScheduleTemplates.Build(panels, withSheet);

        var managerGo = new GameObject("UIPanelManager");
        managerGo.SetActive(false);
        var manager = managerGo.AddComponent<UIPanelManager>();
        manager.schedulePanel = panel;
        manager.scheduleEditPanel = editPage;
        managerGo.SetActive(true);
        canvas.gameObject.AddComponent<OlderScheduleOpener>().panel = panel;

        var back = BackButton.Build("BackButton", canvas, new Vector2(110f, -60f));
        var exit = canvas.gameObject.AddComponent<TileMapSceneExit>();
        exit.backButton = back;
        return panel;
    }
}

/// <summary>Opens the older panel on the first frame, once the panel manager has set it up.</summary>
public class OlderScheduleOpener : MonoBehaviour
{
    public ScheduleReminderPanel? panel;

    protected override void Update()
    {
        if (panel != null && !panel.IsOpen) panel.ShowSchedulePanel();
        enabled = false;
    }
}

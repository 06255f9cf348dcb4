using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.DevTools;

/// <summary>The developer switch gates the settings row "开发者工具", which lists the registered developer scenes.</summary>
public class DeveloperSwitchTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public DeveloperSwitchTests(BackendFixture backend) : base(backend, render: true) { }

    [Fact]
    public void Without_the_switch_there_is_no_developer_row_but_the_older_chat_keeps_its_debug_button_and_panel()
    {
        BootIntoSettings();
        Assert.True(ui.IsActive("SettingsPanel"));
        Assert.Null(ui.TryFind("DeveloperScenesButton"));
        Assert.Null(EngineObject.FindObjectOfType<SettingsPanel>(true)!.developerScenesButton);
        // The older chat screen, its debug button and the group chat panel it opens are there in every build.
        Assert.NotNull(ui.TryFind("HomeGroupChatEntry"));
        var chat = EngineObject.FindObjectOfType<ChatUI>(true)!;
        Assert.NotNull(chat.debugButton);
        Assert.Same(EngineObject.FindObjectOfType<GroupChatTestUI>(true), chat.debugPanel);
    }

    [Fact]
    public void The_kept_setting_shows_the_row_listing_registered_scenes_and_its_switch_turns_the_setting_off()
    {
        DeveloperScenes.Register("测试场景", "只在这个测试里", "DevSwitchTestScene");
        SceneManager.RegisterScene("DevSwitchTestScene", () => DeveloperSceneShell.Build("测试场景", out _));
        PlayerPrefs.SetInt(DeveloperMode.SettingKey, 1);
        BootIntoSettings();
        Assert.Equal("开发者工具", ui.Find("DeveloperScenesButton").transform.Find("Label")!.GetComponent<RichText>()!.text);
        ui.Tap("DeveloperScenesButton");
        ui.Frame();
        Shot("developer-sheet");
        var rows = ui.Find(DeveloperScenesSheet.SheetName).GetComponentsInChildren<Button>(true)
            .Select(b => b.gameObject.name).Where(n => n.StartsWith("Scene_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Scene_" + TileMapSceneBuilder.SceneName, "Scene_" + OlderScheduleSceneBuilder.SheetSceneName,
            "Scene_" + OlderScheduleSceneBuilder.EditSceneName], rows.Take(3));
        Assert.Contains("Scene_DevSwitchTestScene", rows);

        var keep = EngineObject.FindObjectOfType<DeveloperScenesSheet>()!.keepOnToggle!;
        Assert.True(keep.isOn);
        ui.Tap(keep.gameObject);
        Assert.Equal(0, PlayerPrefs.GetInt(DeveloperMode.SettingKey));
        Assert.False(DeveloperMode.IsOn);

        // A developer scene opens through the loading scene, and the back key returns home the same way.
        // The last row may lie below the fold of the scrolling list: pressed as its button.
        ui.Find("Scene_DevSwitchTestScene").GetComponent<Button>()!.onClick.Invoke();
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "DevSwitchTestScene"));
        ui.PressKey(KeyCode.Escape);
        Assert.True(Until(() => SceneManager.GetActiveScene().name == HomeSceneBuilder.SceneName));
    }
}

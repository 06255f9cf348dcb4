using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>
/// The home panels are in the scene from the start, registered and set up by the panel manager; each opens from home
/// by taps, closes on the back key and opens again.
/// </summary>
public class HomePanelsAtStartTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomePanelsAtStartTests(BackendFixture backend) : base(backend) { }

    public static TheoryData<string, string[], string> Openings => new()
    {
        // panel root, taps from home, what shows
        { "GameChoosePanel", ["GameChooseButton"], "Game_1" },
        { "SettingsPanel", ["HeadInfo", "Entry_settings"], "SettingsPanel" },
        { "CompanyRoot", ["HeadInfo", "Entry_company"], "StudyBtn" },
        { "CompanyRoot", ["ShowSideMenuBtn", "Work_rest"], "RestModule" },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void A_panel_is_there_from_the_start_and_opens_from_home_again_after_the_back_key(string root, string[] taps, string shown)
    {
        BootSignedIn();
        ui.Advance(0.5f);
        Assert.NotNull(ui.TryFind(root));
        Assert.False(ui.IsActive(shown));
        for (int round = 0; round < 2; round++)
        {
            foreach (var name in taps)
            {
                ui.Tap(name);
                ui.Advance(0.5f);
            }
            Assert.True(ui.IsActive(shown), $"{shown} shows after {string.Join(" → ", taps)} (round {round + 1})");
            Assert.Single(GameObject.FindObjectsOfType<Transform>(true), t => t.name == root);
            // Back home as the user goes: the back key closes the front layer, a tap beside the side menu closes it.
            for (int i = 0; i < 4 && ui.IsActive(shown); i++)
            {
                ui.PressKey(KeyCode.Escape);
                ui.Advance(0.6f);
            }
            Assert.False(ui.IsActive(shown), shown + " closes on the back key");
            var sideMenu = ui.Get<SideMenuPanel>("sideMenuPanel");
            if (sideMenu.IsOpen) ui.Tap(new Vector2(40f, 300f));
            ui.Advance(0.6f);
        }
    }

    [Fact]
    public void The_game_centre_the_companionship_pages_and_the_settings_are_registered_at_start()
    {
        var logs = new List<string>();
        void Record(string message, string stack, LogType type) => logs.Add(message);
        Debug.logMessageReceived += Record;
        try { BootSignedIn(); }
        finally { Debug.logMessageReceived -= Record; }
        var manager = UIPanelManager.Instance;
        string[] keys = ["GameChoose", "Company", "WorkMode", "RestMode", "WorkBack", "RestBack", "WorkComplete", "WorkTimeSelect", "Settings"];
        Assert.All(keys, key =>
        {
            Assert.False(manager.IsPanelOpen(key), key);
            Assert.Contains(key, manager.RegisteredKeys);
            Assert.NotNull(manager.GetPanel(key));
        });
        Assert.Same(manager.companyPanel, manager.GetPanel("Company"));
        Assert.Same(manager.settingsPanel, manager.GetPanel("Settings"));
        // Only the fields this scene leaves empty warn.
        var unbound = logs.Where(l => l.StartsWith("[UIPanelManager]") && l.EndsWith(" 未绑定")).ToArray();
        Assert.Equal(["[UIPanelManager] scheduleEditPanel 未绑定", "[UIPanelManager] taskPanel 未绑定"], unbound);
    }

    [Fact]
    public void A_signed_in_start_makes_no_login_page_and_each_later_sign_out_shows_the_one_page()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        Assert.Null(ui.TryFind("LoginUI"));
        for (int round = 0; round < 2; round++)
        {
            OpenSettingsFromHome();
            ui.Tap("LogoutButton");
            ui.Advance(0.3f);
            ui.Tap("ConfirmLogoutButton");
            Assert.True(Until(() => ui.IsActive("LoginUI") && ui.IsActive("PhoneInput")), $"the login page shows after signing out (round {round + 1})");
            Assert.Single(GameObject.FindObjectsOfType<Transform>(true), t => t.name == "LoginUI");
            // It stands where it always stood: under the first-profile wizard, over the home pages.
            var login = ui.Find("LoginUI").transform;
            Assert.True(login.GetSiblingIndex() < ui.Find("PersonalUI").transform.GetSiblingIndex());
            SignInOnTheLoginPage();
            Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main && !ui.IsActive("LoginUI")));
        }
    }
}

using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>The real home scene from a cold start, driven by taps and typing against the backend stand-in.</summary>
public abstract class HomeSceneTestBase : SceneTestWorld
{
    protected const string DemoPhone = "13800000000";

    // The stand-in keeps the current character across a class's tests, and a switch back may still be on its way
    // when a test ends: every test starts with Tuvel current there, as the sign-in then adopts it.
    protected HomeSceneTestBase(BackendFixture backend, bool render = false) : base(backend, render)
    {
        backend.State.SetCurrentCharacter(backend.State.DemoUser.Uid, CharacterDatabase.TuvelId);
        HttpConfig.ApplySavedEnvironment();
        ShellState.Reset();
        AppScenes.Register();
    }

    public override void Dispose()
    {
        ShellState.Reset();
        Tween.KillAll();
        base.Dispose();
    }

    protected GameManager Manager => GameManager.Instance!;

    /// <summary>Starts the home scene with the demo user's session stored, and waits for the home view.</summary>
    protected void BootSignedIn()
    {
        StoredSession.Restore(backend, backend.State.DemoUser.Uid);
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main));
    }

    /// <summary>Signs in with the phone code as the demo user whose name is not set yet: the first-run wizard follows.</summary>
    protected void SignInAsNewUser()
    {
        backend.State.SetNickname(backend.State.DemoUser.Uid, "");
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => ui.IsActive("LoginUI")));
        SignInOnTheLoginPage();
        Assert.True(Until(() => ui.IsActive("FirstNamePage")));
    }

    /// <summary>On the login page: the phone number (the demo user's unless given), a code, the stand-in's code, 登录.</summary>
    protected void SignInOnTheLoginPage(string phone = DemoPhone)
    {
        ui.Tap("PhoneInput");
        ui.Type(phone);
        ui.Tap("SendCodeButton");
        ui.Tap("CodeInput");
        ui.Type("123456");
        ui.Tap("LoginButton");
    }

    /// <summary>Signs in and opens the settings screen as a user does: the header, then 设置 in the side bar.</summary>
    protected void BootIntoSettings()
    {
        BootSignedIn();
        OpenSettingsFromHome();
    }

    /// <summary>From home: the header, then 设置 in the side bar.</summary>
    protected void OpenSettingsFromHome()
    {
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_settings");
        ui.Advance(0.5f);
    }

    /// <summary>Opens 消息 from the home screen's side menu, as a user does, and waits for the list.</summary>
    protected FriendMessagePanel OpenMessageList()
    {
        ui.Tap("ShowSideMenuBtn");
        ui.Advance(0.5f);
        ui.Tap("Work_message");
        var list = UIPanelManager.Instance.friendMessagePanel!;
        Assert.True(Until(() => list.IsOpen));
        return list;
    }

    /// <summary>Signs in and opens the memorial book from the side bar, as a user does.</summary>
    protected void OpenMemorialBook()
    {
        BootSignedIn();
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_book");
        Assert.True(Until(() => UIRuntime.Service.IsOpen(MemorialBookPageView.UIName)));
        ui.Advance(0.4f);
    }

    /// <summary>Signs in, opens the collection book's badge page and taps 详情 of the selected badge; the detail's root.</summary>
    protected GameObject OpenBadgeDetail()
    {
        BootSignedIn();
        ui.Tap("FavoriteButton");
        ui.Advance(0.6f);
        ui.Tap("Tab0");
        var badges = ui.Get<BadgeTab>("BadgeTab");
        Assert.True(Until(() => badges.badgeNameText!.text.Length > 0));
        ui.Advance(0.4f);
        ui.Tap("InfoBtn");
        return ui.Find("WarehouseDetailPanel").transform.Find("PanelRoot")!.gameObject;
    }

    /// <summary>A named object under another, for names that more than one screen uses.</summary>
    protected GameObject Under(string parent, string child) =>
        ui.Find(parent).transform.FindDeep(child)?.gameObject ?? throw new InvalidOperationException(child + " under " + parent);

    /// <summary>Drags a wheel column of the schedule time page by whole rows (five rows show) and lets it settle.</summary>
    protected void TurnWheel(string column, int rows)
    {
        float row = ui.ScreenCorners(column) is var c ? (c[1].Y - c[0].Y) / 5f : 0f;
        ui.Drag(column, new Vector2(0f, rows * row), 12);
        ui.Advance(0.6f);
    }

    /// <summary>The task centre's row of a task.</summary>
    protected static DailyTaskItemView TaskRow(string code) => GameObject.FindObjectsOfType<DailyTaskItemView>().Single(r => r.task?.TaskCode == code);

    protected void Shot(string name)
    {
        // Screens can be looked at by setting NUBERO_SCREENSHOTS to a folder.
        string? folder = Environment.GetEnvironmentVariable("NUBERO_SCREENSHOTS");
        if (!string.IsNullOrEmpty(folder)) ui.CapturePng(Path.Combine(folder, name + ".png"));
    }

    protected bool TipShown(string text) =>
        GameObject.FindObjectsOfType<CommonTipItem>().Any(t => t.isActiveAndEnabled && t.tipText != null && t.tipText.text == text);
}

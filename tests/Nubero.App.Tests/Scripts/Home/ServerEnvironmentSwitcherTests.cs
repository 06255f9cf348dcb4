/*
 * Tests the switch between the public and the internal server. The first class checks that
 * repeated installs leave a single switcher, which applies the saved environment once. The second
 * taps through the overlay: the switcher builds its canvas on ShowOverlay, asks for confirmation,
 * and changes the base address when the user confirms.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Home;

public class ServerEnvironmentSwitcherTests
{
    [Fact]
    public void A_second_switcher_destroys_itself_and_the_saved_environment_is_applied_once()
    {
        using var world = new AppWorld();
        PlayerPrefs.SetString("server_environment_com.tobreth.gralimon", "internal");
        int changes = 0;
        // Counts changes of the address: applying the saved environment should raise this once,
        // however many switchers are started.
        HttpConfig.BaseUrlChanged += () => changes++;
        ServerEnvironmentSwitcher.Install();
        ServerEnvironmentSwitcher.Install();
        var second = new GameObject("again");
        second.AddComponent<ServerEnvironmentSwitcher>();
        // Destruction takes effect with the frame, so the extra object can be checked only after
        // it.
        world.host.Frame();
        // The variable still holds a reference; the engine's own comparison treats a destroyed
        // object as null.
        Assert.True(second == null);
        Assert.Equal(1, changes);
        Assert.Equal(HttpConfig.InternalBaseUrl, HttpConfig.BaseUrl);
        Assert.Single(EngineObject.FindObjectsOfType<ServerEnvironmentSwitcher>());
        EngineObject.Destroy(GameObject.Find(ServerEnvironmentSwitcher.ObjectName));
        world.host.Frame();
    }
}

public class ServerEnvironmentSwitcherOverlayTests : IDisposable
{
    readonly AppWorld world = new();
    /// <summary>
    /// Rendering is on because the test captures an image of the dialog.
    /// </summary>
    readonly Nubero.Testing.UiDriver ui = new(render: true, width: 540, height: 960);

    public void Dispose()
    {
        ui.Dispose();
        world.Dispose();
    }

    [Fact]
    public void The_overlay_confirms_before_switching_and_then_shows_the_other_server()
    {
        ServerEnvironmentSwitcher.Install();
        var switcher = GameObject.Find(ServerEnvironmentSwitcher.ObjectName)!.GetComponent<ServerEnvironmentSwitcher>()!;
        // Refreshing alone must not build the overlay; it appears with ShowOverlay.
        switcher.RefreshVisibility();
        Assert.Null(ui.TryFind("ServerEnvironmentCanvas"));

        switcher.ShowOverlay();
        ui.Frame();
        Assert.Equal("服务器  公网", ui.TextOf("EnvironmentButtonText"));
        ui.Tap("EnvironmentButton");
        Assert.True(ui.IsActive("ConfirmationOverlay"));
        Assert.Equal("切换到公司内网？", ui.TextOf("TitleText"));
        ui.CapturePng(Path.Combine(Path.GetTempPath(), "nubero-env-switcher.png"));
        // A tap on the dialog's body must not count as a tap outside it and dismiss the question.
        ui.Tap("ConfirmationDialog");
        Assert.True(ui.IsActive("ConfirmationOverlay"));
        ui.Tap("CancelButton");
        Assert.False(ui.IsActive("ConfirmationOverlay"));

        ui.Tap("EnvironmentButton");
        ui.Tap("ConfirmButton");
        Assert.Equal(HttpConfig.InternalBaseUrl, HttpConfig.BaseUrl);
        Assert.Equal("切换成功，即将重新登录...", ui.TextOf("StatusText"));
        Assert.Equal("服务器  内网", ui.TextOf("EnvironmentButtonText"));
        Assert.False(ui.Get<Nubero.Engine.UI.Button>("ConfirmButton").interactable);
        // Once the switch is confirmed, cancelling must do nothing: the address has already
        // changed and the new login is announced.
        ui.Tap("CancelButton");
        Assert.True(ui.IsActive("ConfirmationOverlay"));
        Assert.True(world.Logged("[ServerEnvironmentSwitcher] Environment changed from="));
    }
}

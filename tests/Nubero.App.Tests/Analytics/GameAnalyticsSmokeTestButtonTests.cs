/*
 * Presses the analytics smoke-test button through a rendered UI and checks its status texts and
 * the event that reaches a recording SDK. The current SDK, the tracker's state and
 * ShowRuntimeButton are static, so Dispose puts them back for the tests that follow.
 */
using Nubero.Platform.Analytics;
using Nubero.Testing;

namespace Nubero.App.Tests.Analytics;

public class GameAnalyticsSmokeTestButtonTests : IDisposable
{
    /// <summary>
    /// The height feeds the tap below: the button's middle is (20 + 64) / 2 = 42 from the top,
    /// which is 300 - 42 = 258 from the bottom.
    /// </summary>
    readonly UiDriver ui = new(render: true, width: 400, height: 300);
    readonly RecordingAnalyticsSdk sdk = new();

    public GameAnalyticsSmokeTestButtonTests()
    {
        GameAnalyticsTracker.ResetState();
        AnalyticsSdk.Current = sdk;
    }

    public void Dispose()
    {
        GameAnalyticsSmokeTestButton.ShowRuntimeButton = false;
        AnalyticsSdk.Current = new RecordingAnalyticsSdk();
        GameAnalyticsTracker.ResetState();
        ui.Dispose();
    }

    [Fact]
    public void The_start_up_hook_creates_nothing_and_an_added_button_sends_the_smoke_event_when_pressed()
    {
        GameAnalyticsSmokeTestButton.ShowRuntimeButton = true;
        GameAnalyticsSmokeTestButton.CreateForDevelopmentBuild();
        Assert.Null(EngineObject.FindObjectOfType<GameAnalyticsSmokeTestButton>());

        var button = new GameObject("smoke").AddComponent<GameAnalyticsSmokeTestButton>();
        Assert.NotNull(button.GetComponent<GameAnalyticsSmokeTest>());
        ui.Frame();
        Assert.Equal("等待点击", button.Status);

        sdk.IsInitialized = true;
        // Button at x 140..380, y 20..64 from the top; input points count from the bottom.
        ui.Tap(new Vector2(260, 300 - 42));
        // The status changes with the tap itself, while the event is looked for after three more
        // frames.
        Assert.Equal("发送中...", button.Status);
        ui.Frame(3);
        var sent = Assert.Single(sdk.Events);
        Assert.Equal("ga:smoke_test", sent.EventId);
        ui.renderer!.SavePng(Path.Combine(Path.GetTempPath(), "nubero-smoke-button.png"));
    }
}

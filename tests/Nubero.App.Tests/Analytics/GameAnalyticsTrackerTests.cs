/*
 * Checks what GameAnalyticsTracker logs and passes to the SDK, how the time in front is reported,
 * and which lines the desktop SDK writes to disk. Each test gets its own AppWorld, whose recorded
 * events and log most assertions read; the last test puts a DesktopAnalyticsSdk in place of the
 * world's SDK. Events sent before Initialize are skipped, apart from one held sign-in, so the
 * order of calls matters throughout.
 */
using Nubero.App.Tests.Support;
using Nubero.Platform.Analytics;

namespace Nubero.App.Tests.Analytics;

public class GameAnalyticsTrackerTests : IDisposable
{
    readonly AppWorld world = new();

    public void Dispose() => world.Dispose();

    List<string> Sent => world.analytics.Events.Select(e => e.EventId).ToList();

    [Fact]
    public void Before_the_sdk_starts_only_the_last_sign_in_waits_and_it_goes_out_before_app_start()
    {
        Assert.False(GameAnalyticsTracker.Design("home:view", 1f, null));
        Assert.True(world.Logged("[GA] skipped design (SDK not initialized): home:view"));
        // The second report replaces the first: the wechat sign-in alone goes out later, and the
        // true of the phone one leaves no register:success behind.
        GameAnalyticsTracker.ReportAuthenticationSuccess(true, "phone");
        GameAnalyticsTracker.ReportAuthenticationSuccess(false, "wechat");
        Assert.Empty(world.analytics.Events);

        // The repeated call must change nothing: app:start appears once and InitializeCalls stays
        // 1.
        GameAnalyticsTracker.Initialize();
        GameAnalyticsTracker.Initialize();
        Assert.Equal(new[] { "login:success", "app:start" }, Sent);
        Assert.Equal("wechat", world.analytics.Events[0].Fields["login_type"]);
        Assert.Equal(false, world.analytics.AdvertisingIdTracking);
        Assert.Equal(1, world.analytics.InitializeCalls);

        // Once the SDK runs nothing is held back, and true sends register:success ahead of
        // login:success.
        GameAnalyticsTracker.ReportAuthenticationSuccess(true, "phone");
        Assert.Equal(new[] { "login:success", "app:start", "register:success", "login:success" }, Sent);
    }

    [Fact]
    public void Events_log_one_outbound_line_and_send_a_copy_of_the_fields()
    {
        GameAnalyticsTracker.Initialize();
        var fields = new Dictionary<string, object?> { ["a"] = 1, ["b"] = null };
        Assert.False(GameAnalyticsTracker.Design("   ", 0f, null));
        Assert.True(GameAnalyticsTracker.Design("gift:send:rose", 12.5f, fields));
        Assert.True(world.Logged("[GA_OUTBOUND] category=design event_id=gift:send:rose, value=12.5, custom_fields={a=1, b=null}"));
        // A change to the caller's dictionary after the send must not reach the recorded event,
        // which still holds 1.
        fields["a"] = 2;
        Assert.Equal(1, world.analytics.Events[^1].Fields["a"]);

        // The log line joins all three parts, giving task::, while the id sent drops the empty
        // ones at the end, giving task. A lone space in the middle is kept, as a: :c shows below.
        Assert.True(GameAnalyticsTracker.Progression(ProgressionStatus.Complete, "task", "", "", 5, null));
        Assert.True(world.Logged("[GA_OUTBOUND] category=progression status=Complete, event_id=task::, score=5, custom_fields={}"));
        Assert.Equal("task", world.analytics.Events[^1].EventId);
        GameAnalyticsTracker.Progression(ProgressionStatus.Start, "a", " ", "c", 0, null);
        Assert.Equal("a: :c", world.analytics.Events[^1].EventId);
        Assert.False(GameAnalyticsTracker.Progression(ProgressionStatus.Start, " ", "b", "c", 0, null));

        // The list already holds the events from above, so a blank message is shown to send
        // nothing by an unchanged count.
        int before = world.analytics.Events.Count;
        GameAnalyticsTracker.Error(ErrorSeverity.Warning, "  ", null);
        Assert.Equal(before, world.analytics.Events.Count);
        GameAnalyticsTracker.Error(ErrorSeverity.Warning, "disk full", null);
        Assert.True(world.Logged("[GA] error severity=Warning, message=disk full, fields={}"));
    }

    public sealed class Probe : GameAnalyticsRequestContextBehaviour
    {
        /// <summary>
        /// OnApplicationPause is not public, so the subclass passes the call on for the test to
        /// drive.
        /// </summary>
        public void Pause(bool paused) => OnApplicationPause(paused);
    }

    [Fact]
    public void Background_reports_the_seconds_in_front_and_the_bootstrap_builds_one_host()
    {
        GameAnalyticsRuntimeBootstrap.EnsureInitialized();
        GameAnalyticsRuntimeBootstrap.EnsureInitialized();
        Assert.Single(EngineObject.FindObjectsOfType<AnalyticsSdkHost>());
        Assert.NotNull(GameObject.Find("GameAnalytics")!.GetComponent<GameAnalyticsInitializer>());

        var probe = new GameObject("p").AddComponent<Probe>();
        // Coming to the front starts the clock and pausing reports it: the 0.5 s advanced must
        // arrive as the event's value, with 0.05 s of slack either way.
        probe.Pause(false);
        world.host.Advance(0.5f);
        probe.Pause(true);
        var bg = world.analytics.Events[^1];
        Assert.Equal("app:background", bg.EventId);
        Assert.InRange(bg.Value, 0.45f, 0.55f);
    }

    [Fact]
    public void The_desktop_sdk_records_json_lines_in_the_data_folder()
    {
        var sdk = new DesktopAnalyticsSdk();
        AnalyticsSdk.Current = sdk;
        GameAnalyticsTracker.Design("home:view", 0f, null);
        // Flushing first lets any queued write land, so the missing file proves that the early
        // event was dropped and not merely late.
        Assert.True(BackgroundWrites.Flush(TimeSpan.FromSeconds(30)));
        Assert.False(File.Exists(DesktopAnalyticsSdk.FilePath));
        GameAnalyticsTracker.Initialize();
        GameAnalyticsTracker.Design("home:view", 2f, new Dictionary<string, object?> { ["k"] = "v" });
        // Written behind the frame, in order; the program flushes at quit.
        Assert.True(BackgroundWrites.Flush(TimeSpan.FromSeconds(30)));
        var lines = File.ReadAllLines(DesktopAnalyticsSdk.FilePath);
        // Two lines, not three: Initialize itself sends app:start, the second home:view follows,
        // and the one sent before Initialize is gone.
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"event_id\":\"app:start\"", lines[0]);
        Assert.Contains("\"k\":\"v\"", lines[1]);
    }
}

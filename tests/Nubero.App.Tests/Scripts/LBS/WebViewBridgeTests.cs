/*
 * Tests the web view wrapper, and the map screen built on it, against a fake plug-in registered in
 * place of the native class. Calls going out are recorded in a list, and messages coming in are
 * taken from a queue that the wrapper polls each frame, so a test queues a message, runs frames
 * and then reads the effect. The first two tests use the wrapper alone; the last boots the
 * signed-in app and follows the map page through failure, reopening and ready. The fake has to be
 * installed before the view is initialised.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Platform.Native;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The web view wrapper and the page messages over a recording fake of the plug-in.</summary>
public class WebViewBridgeTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public WebViewBridgeTests(BackendFixture backend) : base(backend) { }

    /// <summary>A plug-in that records every call and hands out queued messages.</summary>
    sealed class FakePlugin
    {
        public readonly Queue<string> queue = new();
        /// <summary>
        /// Arguments are kept in call order, so a test can look at the first or last call as well
        /// as count them.
        /// </summary>
        public readonly List<(string method, object?[] args)> calls = new();
        /// <summary>
        /// Both are read when a method is called and not at installation, so a test can change them
        /// between two views.
        /// </summary>
        public bool failInit, noLoadingGuard;

        /// <summary>
        /// Each construction makes a new native object, but they all write to this one list and
        /// read this one queue, so counts add up over several views.
        /// </summary>
        public void Install() => NativeBridge.Register(WebViewObject.PluginClass, new NativeClass(WebViewObject.PluginClass).Constructor(_ =>
        {
            var o = new NativeObject(WebViewObject.PluginClass);
            foreach (var m in new[] { "LoadURL", "LoadHTML", "EvaluateJS", "SetMargins", "SetVisibility", "SetInteractionEnabled", "SetRenderBehindKestrel", "SetKestrelTouchBlockingRects", "Destroy" })
                o.Method(m, a => { calls.Add((m, a)); return null; });
            // The call is recorded before the exception, so a failed start still shows in the
            // list.
            o.Method("Init", a => { calls.Add(("Init", a)); if (failInit) throw new AndroidJavaException("java.lang.RuntimeException: boom"); return null; });
            o.Method("SetLoadingGuardVisibility", a =>
            {
                calls.Add(("SetLoadingGuardVisibility", a));
                // Imitates a plug-in that lacks the method, which on Android shows up only when it
                // is called.
                if (noLoadingGuard) throw AndroidJavaException.NoSuchMember(WebViewObject.PluginClass, "SetLoadingGuardVisibility");
                return null;
            });
            // An empty string means that no message is waiting. Polling is not recorded, so it
            // disturbs neither the counts nor the last call.
            o.Method("GetMessage", _ => queue.Count > 0 ? queue.Dequeue() : "");
            return o;
        }));

        public int Count(string method) => calls.Count(c => c.method == method);
        public IEnumerable<string> Scripts => calls.Where(c => c.method == "EvaluateJS").Select(c => (string)c.args[0]!);
    }

    [Fact]
    public void Polling_hands_over_32_messages_a_frame_in_order_and_stops_when_a_handler_destroys_the_view()
    {
        var fake = new FakePlugin();
        fake.Install();
        var go = new GameObject("Bridge");
        var view = go.AddComponent<WebViewObject>();
        var got = new List<string>();
        var errors = new List<string>();
        view.Init(m => got.Add(m), e => errors.Add(e));
        // Init must be the very first call on the plug-in, and its first argument is the name of
        // the game object.
        Assert.Equal(new object?[] { "Bridge", false, true, 0, "", 0 }, fake.calls[0].args);
        // Eight more than one frame takes: 32 arrive in the first and the rest in the second,
        // still in order.
        for (int i = 0; i < 40; i++) fake.queue.Enqueue("CallFromJS:m" + i);
        ui.Frame();
        Assert.Equal(32, got.Count);
        ui.Frame();
        Assert.Equal(Enumerable.Range(0, 40).Select(i => "m" + i), got);

        got.Clear();
        foreach (var m in new[] { "plain", "CallFromJS:CallFromJS:x", "CallOnError:bad", "Other:y" }) fake.queue.Enqueue(m);
        ui.Frame();
        // A polled message without a kind arrives whole; an inner prefix stays for the map to strip; other kinds are only logged.
        Assert.Equal(new[] { "plain", "CallFromJS:x" }, got);
        Assert.Equal(new[] { "bad" }, errors);

        // Pushed messages: the prefix comes off once, an empty one arrives empty.
        got.Clear();
        view.CallFromJS("CallFromJS:ready");
        view.CallFromJS("");
        Assert.Equal(new[] { "ready", "" }, got);
        view.SetKestrelTouchBlockingRects(null);
        // A missing list of rectangles goes to the plug-in as an empty string, not as null.
        Assert.Equal("", fake.calls.Last().args[0]);
        // Both views would drain the same queue, so the first has to go before the second is
        // tested.
        view.Destroy();

        got.Clear();
        var view2 = new GameObject("Bridge2").AddComponent<WebViewObject>();
        // The handler destroys its own view in the middle of the polling loop. "b" is still queued
        // then and must not be delivered.
        view2.Init(m => { got.Add(m); if (m == "stop") view2.Destroy(); });
        foreach (var m in new[] { "a", "stop", "b" }) fake.queue.Enqueue("CallFromJS:" + m);
        ui.Frame();
        Assert.Equal(new[] { "a", "stop" }, got);
        Assert.False(view2.HasPlugin);
        // After destruction a call is dropped quietly and does not reach the plug-in.
        view2.EvaluateJS("ignored");
        Assert.Equal(0, fake.Count("EvaluateJS"));
    }

    [Fact]
    public void A_failed_init_keeps_its_instance_and_a_plugin_without_a_loading_guard_warns_once()
    {
        var fake = new FakePlugin { failInit = true };
        fake.Install();
        var errors = new List<string>();
        var view = new GameObject("Bridge").AddComponent<WebViewObject>();
        view.Init(_ => { }, e => errors.Add(e));
        // The error goes to the callback, but the instance stays, so later calls such as LoadHTML
        // are still passed on.
        Assert.True(view.HasPlugin);
        Assert.Equal(new[] { "Android WebView init failed: java.lang.RuntimeException: boom" }, errors);
        view.LoadHTML("<html>", "file:///x/");
        Assert.Equal(1, fake.Count("LoadHTML"));

        fake.failInit = false;
        fake.noLoadingGuard = true;
        var second = new GameObject("Bridge2").AddComponent<WebViewObject>();
        second.Init(_ => { });
        second.SetLoadingGuardVisibility(true);
        // The first call found the method missing, and the wrapper remembers that: this one is not
        // tried, so the count stays at one. Other methods go on working.
        second.SetLoadingGuardVisibility(false);
        Assert.Equal(1, fake.Count("SetLoadingGuardVisibility"));
        second.SetVisibility(true);
        Assert.Equal(1, fake.Count("SetVisibility"));
    }

    [Fact]
    public void Page_errors_close_the_map_only_before_ready_and_the_data_waits_for_ready()
    {
        var fake = new FakePlugin();
        fake.Install();
        BootSignedIn();
        ui.Tap("CityMapButton");
        var map = GameObject.FindObjectOfType<AMapWebViewMapTest>()!;
        // The page is loaded and the eight places are here, so from now on only the ready message
        // is holding the data back.
        Assert.True(Until(() => fake.Count("LoadHTML") == 1 && map.checkInPoints.Count == 8));
        ui.Frame(3);
        Assert.DoesNotContain(fake.Scripts, s => s.Contains("onKestrelCheckInPoints"));

        // Non-fatal before ready: words without the detail colon; fatal: with it.
        fake.queue.Enqueue("CallFromJS:error:amap-init-failed");
        ui.Frame(2);
        Assert.True(map.IsMapOpen);
        // The extra ":script" makes this error fatal, and since the page is not ready yet it
        // closes the map.
        fake.queue.Enqueue("CallFromJS:error:amap-init-failed:script");
        ui.Frame(2);
        Assert.False(map.IsMapOpen);

        // The next opening loads the page again; after ready the places go over exactly once.
        ui.Tap("CityMapButton");
        Assert.True(Until(() => fake.Count("LoadHTML") == 2));
        ui.Frame(3);
        // Arrives with the prefix twice: polling takes off one and the map has to remove the other
        // before it recognises "ready".
        fake.queue.Enqueue("CallFromJS:CallFromJS:ready");
        ui.Frame(2);
        Assert.True(map.IsMapReady);
        // Searched over the scripts of both openings, so a send before ready or a repeated one
        // would fail here.
        Assert.Single(fake.Scripts, s => s.StartsWith("window.onKestrelCheckInPoints && window.onKestrelCheckInPoints(\"", StringComparison.Ordinal));
        // An error after ready leaves the map open.
        fake.queue.Enqueue("CallFromJS:error:amap-key-missing");
        ui.Frame(2);
        Assert.True(map.IsMapOpen);

        // An empty "location:" clears the last location; a valid one reveals the map.
        fake.queue.Enqueue("CallFromJS:location:");
        ui.Frame(2);
        Assert.Null(map.lastLocation);
        // The JSON is percent-encoded, and the map has to decode it before reading the fields.
        fake.queue.Enqueue("CallFromJS:location:" + Uri.EscapeDataString("{\"longitude\":116.404,\"latitude\":39.91,\"accuracy\":8,\"heading\":0,\"spot_id\":0}"));
        ui.Frame(2);
        Assert.Equal(116.404, map.lastLocation!.longitude, 6);
        Assert.False(ui.IsActive("AMapLoadingOverlay"));
        // Spot 0 is not a real spot and sends nothing to the page, while 7 does.
        map.NotifySpotCompleted(0);
        Assert.DoesNotContain(fake.Scripts, s => s.Contains("onKestrelSpotCompleted"));
        map.NotifySpotCompleted(7);
        Assert.Equal("window.onKestrelSpotCompleted && window.onKestrelSpotCompleted(7);", fake.Scripts.Last());
    }
}

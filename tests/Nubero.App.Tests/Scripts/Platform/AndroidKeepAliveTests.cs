/*
 * Checks the keep-alive wrapper against three states of the native bridge: a scripted service
 * class, the desktop service that is there by default, and no service at all. Calls go through the
 * wrapper's static methods, and the tests compare the arguments that reached the service, the
 * Boolean answers and the logged errors. The count of open native handles is read at the end of
 * each test, because a call must release what it took even when it fails.
 */
using Nubero.App.Tests.Platform;
using Nubero.Platform.Native;

namespace Nubero.App.Tests.Scripts.Platform;

public class AndroidKeepAliveTests : IDisposable
{
    readonly DeviceWorld world = new();
    /// <summary>
    /// Holds the arguments of each scripted start; the scripted isRunning also answers from its
    /// count, so it stays true after a stop.
    /// </summary>
    readonly List<object?[]> started = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Arguments are recorded before the optional throw, so a failing start is still noted. Stop
    /// answers true only when it gets exactly one argument and that is a native object.
    /// </summary>
    void ScriptService(bool fails = false) => NativeBridge.Register(AndroidKeepAlive.ServiceClassName,
        new NativeClass(AndroidKeepAlive.ServiceClassName)
            .Static("start", a => { started.Add(a); return fails ? throw new InvalidOperationException("no channel") : true; })
            .Static("stop", a => a.Length == 1 && a[0] is INativeObject)
            .Static("isRunning", _ => started.Count > 0));

    /// <summary>
    /// Null and empty count alike, and each text falls back on its own: a given title with empty
    /// content keeps the title and takes only the default content.
    /// </summary>
    [Theory]
    [InlineData("", "", "Nubero运行中", "后台服务运行中")]
    [InlineData(null, null, "Nubero运行中", "后台服务运行中")]
    [InlineData("陪伴中", "", "陪伴中", "后台服务运行中")]
    [InlineData("", "计时", "Nubero运行中", "计时")]
    public void Start_hands_the_activity_and_the_texts_with_defaults_for_empty_ones(string? title, string? content, string sentTitle, string sentContent)
    {
        ScriptService();
        Assert.True(AndroidKeepAlive.Start(title, content));
        var args = Assert.Single(started);
        Assert.Equal("android.app.Activity", Assert.IsAssignableFrom<INativeObject>(args[0]).className);
        Assert.Equal((sentTitle, sentContent), ((string)args[1]!, (string)args[2]!));
        Assert.True(AndroidKeepAlive.IsRunning());
        Assert.True(AndroidKeepAlive.Stop());
        Assert.Equal(0, NativeBridge.OpenHandles);
    }

    [Fact]
    public void The_desktop_service_stops_quietly_at_start_up_and_runs_between_a_start_and_a_stop()
    {
        // Start-up issues a stop, not a start, so with nothing running it must neither log an
        // error nor leave the service on.
        AndroidKeepAliveBootstrap.StartKeepAliveService();
        Assert.DoesNotContain(world.logs, l => l.type == LogType.Error);
        Assert.False(AndroidKeepAlive.IsRunning());
        Assert.True(AndroidKeepAlive.Start("", "计时"));
        Assert.True(AndroidKeepAlive.IsRunning());
        Assert.Equal(("Nubero运行中", "计时"), (DesktopKeepAliveService.title, DesktopKeepAliveService.content));
        Assert.True(AndroidKeepAlive.Stop());
        Assert.False(AndroidKeepAlive.IsRunning());
        Assert.Equal(0, NativeBridge.OpenHandles);
    }

    [Fact]
    public void Without_the_service_every_call_logs_its_failure_and_answers_false_and_start_up_goes_on()
    {
        NativeBridge.Unregister(AndroidKeepAlive.ServiceClassName);
        AndroidKeepAliveBootstrap.StartKeepAliveService();
        Assert.False(AndroidKeepAlive.IsRunning());
        Assert.False(AndroidKeepAlive.Start("a", "b"));
        var errors = world.logs.Where(l => l.type == LogType.Error).Select(l => l.message).ToList();
        // One error per call, in call order: the stop made by start-up, then IsRunning, then
        // Start.
        Assert.Equal(3, errors.Count);
        Assert.StartsWith("[AndroidKeepAlive] Stop failed: java.lang.ClassNotFoundException: " + AndroidKeepAlive.ServiceClassName, errors[0]);
        Assert.StartsWith("[AndroidKeepAlive] IsRunning failed: ", errors[1]);
        Assert.StartsWith("[AndroidKeepAlive] Start failed: ", errors[2]);

        ScriptService(fails: true);
        Assert.False(AndroidKeepAlive.Start("a", "b"));
        // Here the class exists but its method throws; the exception's own message must reach the
        // log, and the handles must be released on this path too.
        Assert.Contains("no channel", world.logs[^1].message);
        Assert.Equal(0, NativeBridge.OpenHandles);
    }
}

using Nubero.Testing;

namespace Nubero.AppReset.Tests;

/// <summary>
/// Two tests that each find the app as a new process would and then leave state behind; whichever runs
/// second shows that the public reset put everything back.
/// </summary>
public sealed class AppResetTests : IDisposable
{
    static HttpRequestManager? managerSeen;
    static GlobalStore? storeSeen;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "nubero-reset-" + Guid.NewGuid().ToString("N"));

    public AppResetTests() => ProcessState.Reset(dataDir);

    public void Dispose()
    {
        ProcessState.Reset();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_test_that_signs_in_and_points_at_another_server() => StartsFreshThenLeavesStateBehind();

    [Fact]
    public void A_test_that_does_the_same_after_it() => StartsFreshThenLeavesStateBehind();

    static void StartsFreshThenLeavesStateBehind()
    {
        Assert.Equal("", HttpConfig.Token);
        Assert.Equal(AppEnvironmentConfig.Current.DefaultBaseUrl, HttpConfig.BaseUrl);
        Assert.Equal(HttpConfig.BaseUrl, HttpConfig.ChatBaseUrl);
        Assert.Empty(HTTPManager.PrewarmTargets);
        Assert.True(HttpRequestManager.Instance.enableLog);
        Assert.NotSame(managerSeen, HttpRequestManager.Instance);
        Assert.NotSame(storeSeen, GlobalStore.getInstance());
        Assert.Null(GameObject.Find("left-behind"));
        int changes = 0;
        HttpConfig.BaseUrlChanged += () => changes++;

        HttpConfig.Token = "tok-left-behind";
        HttpConfig.BaseUrl = "http://127.0.0.1:9";
        HttpConfig.ChatBaseUrl = "http://127.0.0.1:10";
        HTTPManager.RegisterPrewarmTarget(new Uri("http://127.0.0.1:9"));
        HttpRequestManager.Instance.enableLog = false;
        managerSeen = HttpRequestManager.Instance;
        storeSeen = GlobalStore.getInstance();
        _ = new GameObject("left-behind");
        Assert.Equal(1, changes); // only this test's own listener heard the change
    }
}

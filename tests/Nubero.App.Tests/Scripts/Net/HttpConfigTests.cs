/*
 * Checks how HttpConfig picks, stores and announces the server address, joins URLs and caches the
 * token, together with the build settings in AppEnvironmentConfig that supply its defaults. Each
 * test opens an AppWorld before it touches the configuration and disposes it at the end.
 * HttpConfig is static, so every assignment in a test stays in force for the steps after it, and
 * their order matters. Values are checked in three places: on HttpConfig itself, in PlayerPrefs,
 * and in world.SavedPrefs(), which shows what has been saved.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Net;

public class HttpConfigTests
{
    [Theory]
    [InlineData(false, null, "public", "com.tobreth.gralimon")]
    [InlineData(true, null, "internal", "com.tobreth.gralimon.test")]
    [InlineData(true, "PUBLIC", "public", "com.tobreth.gralimon.test")]
    [InlineData(false, "internal", "internal", "com.tobreth.gralimon")]
    [InlineData(false, "staging", "internal", "com.tobreth.gralimon")]
    public void ApplySavedEnvironment_picks_and_stores_the_server(bool testBuild, string? stored, string expected, string packageId)
    {
        using var world = new AppWorld(testBuild: testBuild);
        // The key ends in the package name, so the normal build and the test build keep separate
        // choices.
        string key = "server_environment_" + packageId;
        // A null row leaves the key absent, and then the kind of build decides: public for the
        // normal build, internal for the test build.
        if (stored != null) PlayerPrefs.SetString(key, stored);
        HttpConfig.ApplySavedEnvironment();
        // A stored word is matched without regard to case and written back in lower case ("PUBLIC"
        // becomes "public"). An unknown word is not treated as absent: "staging" gives internal
        // even in the normal build, whose own default is public.
        string url = expected == "public" ? HttpConfig.PublicBaseUrl : HttpConfig.InternalBaseUrl;
        Assert.Equal(url, HttpConfig.BaseUrl);
        Assert.Equal(url, HttpConfig.ChatBaseUrl);
        Assert.Equal(expected, PlayerPrefs.GetString(key));
        Assert.Equal(url, PlayerPrefs.GetString(HttpConfig.GroupChatBaseUrlKey));
        // Flushed to disk at once.
        Assert.Contains(key, world.SavedPrefs());
        Assert.Equal(expected == "public", HttpConfig.IsPublicEnvironment);
        Assert.Equal(expected == "internal", HttpConfig.IsInternalEnvironment);
    }

    /// <summary>
    /// The program given its backend (the run command's local stand-in) talks to it as the production server;
    /// staging stays another host, so the two environment checks never both hold.
    /// </summary>
    [Fact]
    public void The_programs_backend_is_the_production_origin_and_the_two_checks_never_both_hold()
    {
        using var world = new AppWorld();
        // The given origin takes the place of the production address only, which is why the switch
        // to staging below still lands on the default staging address.
        AppEnvironmentConfig.RegisterBuildSettings("http://127.0.0.1:9");
        HttpConfig.ApplySavedEnvironment();
        Assert.Equal("http://127.0.0.1:9", HttpConfig.BaseUrl);
        Assert.True(HttpConfig.IsPublicEnvironment);
        // The test-server mark follows this check.
        Assert.False(HttpConfig.IsInternalEnvironment);
        HttpConfig.SetEnvironment(usePublicEnvironment: false, persist: false);
        Assert.Equal(AppEnvironmentConfig.DefaultStagingBaseUrl, HttpConfig.BaseUrl);
        Assert.False(HttpConfig.IsPublicEnvironment);
        Assert.True(HttpConfig.IsInternalEnvironment);
    }

    [Fact]
    public void Without_the_record_every_read_of_the_build_default_fails_and_is_tried_again()
    {
        using var world = new AppWorld();
        // A factory that returns null plays the missing asset. ResetCurrent then makes the next
        // read go back to it instead of using a record loaded earlier.
        Resources.RegisterAsset(AppEnvironmentConfig.ResourcePath, () => null);
        AppEnvironmentConfig.ResetCurrent();
        // Each read must throw the same message in its turn, so a failure is not kept as a result.
        foreach (var read in new Func<object>[] { () => AppEnvironmentConfig.Current, () => HttpConfig.BaseUrl, () => HttpConfig.EnvironmentKey })
            Assert.Equal("Missing Resources/AppEnvironment.asset.", Assert.Throws<InvalidOperationException>(read).Message);
        // Once a record is registered the next read succeeds, with no further ResetCurrent.
        AppEnvironmentConfig.RegisterBuildSettings();
        Assert.Equal(AppEnvironmentConfig.DefaultProductionBaseUrl, HttpConfig.BaseUrl);
    }

    [Fact]
    public void BaseUrlChanged_fires_only_on_a_real_change()
    {
        using var world = new AppWorld();
        int changes = 0;
        HttpConfig.BaseUrlChanged += () => changes++;
        string start = HttpConfig.BaseUrl;
        // The same address in other letter case is no change, and neither is null; both leave the
        // counter at 0.
        HttpConfig.BaseUrl = start.ToUpperInvariant();
        HttpConfig.BaseUrl = null!;
        Assert.Equal(0, changes);
        // This resolves to the address already in use, so it must not raise the event either.
        HttpConfig.ApplySavedEnvironment();
        Assert.Equal(0, changes);
        HttpConfig.SetEnvironment(usePublicEnvironment: false, persist: false);
        Assert.Equal(1, changes);
        // Fails only if the key exists and holds the internal address. An absent key or another
        // stored address passes, because persist: false must merely keep the staging choice out of
        // the preferences.
        Assert.False(PlayerPrefs.HasKey(HttpConfig.GroupChatBaseUrlKey) && PlayerPrefs.GetString(HttpConfig.GroupChatBaseUrlKey) == HttpConfig.InternalBaseUrl);
    }

    [Fact]
    public void Urls_join_with_one_slash_and_the_chat_url_follows_until_set()
    {
        // An origin given to the build loses its trailing slash, while one assigned to BaseUrl
        // below keeps it.
        using var world = new AppWorld(origin: "http://127.0.0.1:9/");
        Assert.Equal("http://127.0.0.1:9", HttpConfig.BaseUrl);
        Assert.Equal("http://127.0.0.1:9/api/x", HttpConfig.GetUrl("///api/x"));
        HttpConfig.BaseUrl = "http://h/";
        Assert.Equal("http://h//api/x", HttpConfig.GetUrl("api/x"));
        Assert.Equal("http://h/", HttpConfig.ChatBaseUrl);
        // From this assignment on the chat address no longer follows BaseUrl.
        HttpConfig.ChatBaseUrl = "http://chat";
        HttpConfig.BaseUrl = "http://other";
        Assert.Equal("http://chat", HttpConfig.ChatBaseUrl);
        // Only the staging check trims white space.
        HttpConfig.BaseUrl = " " + HttpConfig.InternalBaseUrl + "/ ";
        Assert.True(HttpConfig.IsInternalEnvironment);
        // The leading space defeats the public check, and the address is not the staging one, so
        // neither check holds.
        HttpConfig.BaseUrl = " " + HttpConfig.PublicBaseUrl + "/";
        Assert.False(HttpConfig.IsPublicEnvironment);
        Assert.False(HttpConfig.IsInternalEnvironment);
        // Trailing slashes, even two, do not matter to the public check.
        HttpConfig.BaseUrl = HttpConfig.PublicBaseUrl + "//";
        Assert.True(HttpConfig.IsPublicEnvironment);
    }

    [Fact]
    public void The_token_is_cached_and_the_request_manager_writes_past_the_cache()
    {
        using var world = new AppWorld();
        HttpConfig.Token = "t1";
        // A direct write to the preference goes unseen, because HttpConfig answers from the value
        // cached by its setter.
        PlayerPrefs.SetString("token", "behind-its-back");
        Assert.Equal("t1", HttpConfig.Token);
        // SetToken changes the stored preference but not HttpConfig's cache, so the two readers
        // disagree from here on.
        HttpRequestManager.Instance.SetToken("t2");
        Assert.Equal("t1", HttpConfig.Token);
        Assert.Equal("t2", HttpRequestManager.Instance.GetToken());
        Assert.Contains("t2", world.SavedPrefs());
    }

    [Fact]
    public void The_push_key_is_a_build_setting_whose_default_is_the_build_kinds_own_key()
    {
        using var world = new AppWorld();
        // The variable belongs to the whole process, so it must be cleared even when an assertion
        // throws, or later tests would read this key.
        try
        {
            // The spaces around the key must be trimmed before it is used.
            Environment.SetEnvironmentVariable("NUBERO_JPUSH_APP_KEY", " key-from-setting ");
            AppEnvironmentConfig.RegisterBuildSettings();
            AppEnvironmentConfig.ResetCurrent();
            Assert.Equal("key-from-setting", AppEnvironmentConfig.Current.JPushAppKey);
            Environment.SetEnvironmentVariable("NUBERO_JPUSH_APP_KEY", null);
            // Without the variable, registering and resetting again brings back the normal build's
            // key, which differs from the test build's key checked in the next test.
            AppEnvironmentConfig.RegisterBuildSettings();
            AppEnvironmentConfig.ResetCurrent();
            Assert.Equal("5f4c6491eae4f030790827b5", AppEnvironmentConfig.Current.JPushAppKey);
        }
        finally
        {
            Environment.SetEnvironmentVariable("NUBERO_JPUSH_APP_KEY", null);
            AppEnvironmentConfig.ResetCurrent();
        }
    }

    [Fact]
    public void The_build_summary_leaves_the_push_key_out()
    {
        using var world = new AppWorld(testBuild: true);
        var env = AppEnvironmentConfig.Current;
        Assert.Equal("a8e29019a163599b4fac8d33", env.JPushAppKey);
        Assert.Equal("版本=测试版 | 应用=Nubero测试版 | 包名=com.tobreth.gralimon.test | 默认服务器=" + env.StagingBaseUrl, env.LogSummary);
        // The app's own name in either build.
        Assert.Equal("Nubero", ScriptableObject.CreateInstance<AppEnvironmentConfig>().AppName);
        // Applying the environment adds its own log lines, so the check below covers them too.
        HttpConfig.ApplySavedEnvironment();
        Assert.DoesNotContain(world.logs, l => l.message.Contains(env.JPushAppKey));
    }
}

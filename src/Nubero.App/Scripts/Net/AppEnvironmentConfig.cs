/// <summary>
/// The build's environment record, the settings asset "AppEnvironment": test or production build, and the
/// values that follow from it. The API origins and the push keys are settings of the build (defaults below,
/// overridable from the environment or the command line), never constants of the logic.
/// </summary>
public sealed class AppEnvironmentConfig : ScriptableObject
{
    static AppEnvironmentConfig() => EngineRuntime.OnReset(ResetCurrent);

    public const string ResourcePath = "AppEnvironment";

    // Defaults of the build's settings. The origins are reserved example hosts: without configuration the
    // app talks to no one else's server and never hands a token to one.
    internal const string DefaultProductionBaseUrl = "https://api.nubero.example";
    internal const string DefaultStagingBaseUrl = "https://staging-api.nubero.example";
    internal const string DefaultProductionPushKey = "5fb21e47a9c03d68be1f4a72";
    internal const string DefaultTestPushKey = "a83e5c1f0b7d29e46c5a1f38";

    static AppEnvironmentConfig? current;
    static string? originOverride;

    public bool _testBuild;
    public string productionBaseUrl = DefaultProductionBaseUrl;
    public string stagingBaseUrl = DefaultStagingBaseUrl;
    public string productionJPushAppKey = DefaultProductionPushKey;
    public string testJPushAppKey = DefaultTestPushKey;

    /// <summary>The loaded record, cached after the first load.</summary>
    /// <exception cref="InvalidOperationException">No "AppEnvironment" settings asset is available.</exception>
    public static AppEnvironmentConfig Current
    {
        get
        {
            if (current != null) return current;
            if (!Resources.Exists(ResourcePath)) RegisterBuildSettings();
            var loaded = Resources.Load<AppEnvironmentConfig>(ResourcePath)
                ?? throw new InvalidOperationException("Missing Resources/AppEnvironment.asset.");
            loaded.ApplyOriginOverride();
            return current = loaded;
        }
    }

    public bool IsTestBuild => _testBuild;

    public string Identifier => _testBuild ? "com.tobreth.gralimon.test" : "com.tobreth.gralimon";

    public string AppName => _testBuild ? "Nubero测试版" : "Nubero";

    public string JPushAppKey => _testBuild ? testJPushAppKey : productionJPushAppKey;

    public string ProductionBaseUrl => productionBaseUrl;

    public string StagingBaseUrl => stagingBaseUrl;

    public string DefaultBaseUrl => _testBuild ? stagingBaseUrl : productionBaseUrl;

    /// <summary>The build summary for the log; the push key stays out of it.</summary>
    public string LogSummary =>
        "版本=" + (_testBuild ? "测试版" : "正式版") + " | 应用=" + AppName + " | 包名=" + Identifier + " | 默认服务器=" + DefaultBaseUrl;

    /// <summary>
    /// Points the app at one backend (the run command's local stand-in, or "--backend URL") as its production
    /// origin; a test build talks to it as its staging origin as well, since staging is where a test build
    /// starts. A production build thus stays in the public environment and shows no test-server mark. Call it
    /// before the first scene loads; later records loaded from the settings asset get it too.
    /// </summary>
    public static void OverrideOrigins(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogError("[AppEnvironment] 后端地址无效，已忽略");
            return;
        }
        originOverride = url.Trim().TrimEnd('/');
        current?.ApplyOriginOverride();
    }

    void ApplyOriginOverride()
    {
        if (originOverride == null) return;
        productionBaseUrl = originOverride;
        if (_testBuild) stagingBaseUrl = originOverride;
    }

    /// <summary>Registers the settings asset built from the defaults and the environment variables.</summary>
    public static void RegisterBuildSettings() => Resources.RegisterAsset(ResourcePath, FromEnvironment);

    static AppEnvironmentConfig FromEnvironment()
    {
        var c = CreateInstance<AppEnvironmentConfig>();
        c.name = ResourcePath;
        c._testBuild = Flag(Environment.GetEnvironmentVariable("NUBERO_TEST_BUILD"));
        c.productionBaseUrl = Setting("NUBERO_PRODUCTION_BASE_URL", DefaultProductionBaseUrl).TrimEnd('/');
        c.stagingBaseUrl = Setting("NUBERO_STAGING_BASE_URL", DefaultStagingBaseUrl).TrimEnd('/');
        c.productionJPushAppKey = Setting("NUBERO_JPUSH_APP_KEY", DefaultProductionPushKey);
        c.testJPushAppKey = Setting("NUBERO_JPUSH_APP_KEY_TEST", DefaultTestPushKey);
        return c;
    }

    static string Setting(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
    }

    static bool Flag(string? v) => v != null && (v.Trim() == "1" || v.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));

    /// <summary>Forgets the cached record and the origin override (tests).</summary>
    internal static void ResetCurrent()
    {
        current = null;
        originOverride = null;
    }
}

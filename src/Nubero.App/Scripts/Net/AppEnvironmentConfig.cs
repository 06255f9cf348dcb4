/// <summary>
/// The build's environment record, the settings asset "AppEnvironment": test or production build, and the
/// values that follow from it. The two API origins are settings of the build (defaults below), never constants
/// of the logic.
/// </summary>
public sealed class AppEnvironmentConfig : ScriptableObject
{
    static AppEnvironmentConfig() => EngineRuntime.OnReset(ResetCurrent);

    public const string ResourcePath = "AppEnvironment";

    // Defaults of the build's origins. They are reserved example hosts: without configuration the app talks to
    // no one else's server and never hands a token to one.
    internal const string DefaultProductionBaseUrl = "https://api.nubero.example";
    internal const string DefaultStagingBaseUrl = "https://staging-api.nubero.example";

    // Defaults of the push keys, overridden by the build's settings.
    internal const string DefaultProductionPushKey = "5fb21e47a9c03d68be1f4a72";
    internal const string DefaultTestPushKey = "a83e5c1f0b7d29e46c5a1f38";

    static AppEnvironmentConfig? current;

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
            return current = Resources.Load<AppEnvironmentConfig>(ResourcePath)
                ?? throw new InvalidOperationException("Missing Resources/AppEnvironment.asset.");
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
    /// Registers the record the app ships, built from the build's settings (the environment variables
    /// NUBERO_TEST_BUILD, NUBERO_JPUSH_APP_KEY, NUBERO_JPUSH_APP_KEY_TEST). When the program is given its backend
    /// (the run command's local stand-in, "--backend URL"), that backend is the build's own origin: production for
    /// a production build, staging for a test build; the other origin stays its own host. Call it before anything
    /// reads the record; it holds for every later load.
    /// </summary>
    public static void RegisterBuildSettings(string? backendUrl = null) =>
        Resources.RegisterAsset(ResourcePath, () => FromEnvironment(backendUrl));

    static AppEnvironmentConfig FromEnvironment(string? backendUrl)
    {
        var c = CreateInstance<AppEnvironmentConfig>();
        c.name = ResourcePath;
        c._testBuild = Flag(Environment.GetEnvironmentVariable("NUBERO_TEST_BUILD"));
        c.productionJPushAppKey = Setting("NUBERO_JPUSH_APP_KEY", DefaultProductionPushKey);
        c.testJPushAppKey = Setting("NUBERO_JPUSH_APP_KEY_TEST", DefaultTestPushKey);
        if (backendUrl != null)
        {
            if (c._testBuild) c.stagingBaseUrl = backendUrl;
            else c.productionBaseUrl = backendUrl;
        }
        return c;
    }

    static string Setting(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
    }

    static bool Flag(string? v) => v != null && (v.Trim() == "1" || v.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));

    /// <summary>Forgets the cached record (tests).</summary>
    internal static void ResetCurrent() => current = null;
}

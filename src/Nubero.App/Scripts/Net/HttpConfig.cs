/// <summary>
/// Where backend requests go: the REST and chat base URLs, the server environment (public = production,
/// internal = staging) kept in a preference, and the one bearer-token store of the app.
/// </summary>
public static class HttpConfig
{
    static HttpConfig() => EngineRuntime.OnReset(ResetState);

    public const string GroupChatBaseUrlKey = "group_chat_test_base_url";
    public const string PublicEnvironmentValue = "public";
    public const string InternalEnvironmentValue = "internal";
    const string TokenKey = "token";

    static string? _baseUrl;
    static string? _chatBaseUrl;
    static string _cachedToken = "";

    /// <summary>Raised when the effective base URL changes (ignoring letter case); listeners re-read it.</summary>
    public static event Action? BaseUrlChanged;

    /// <summary>The production API origin, a setting of the build.</summary>
    public static string PublicBaseUrl => AppEnvironmentConfig.Current.ProductionBaseUrl;

    /// <summary>The staging API origin, a setting of the build.</summary>
    public static string InternalBaseUrl => AppEnvironmentConfig.Current.StagingBaseUrl;

    public static string BaseUrl
    {
        get => _baseUrl ?? AppEnvironmentConfig.Current.DefaultBaseUrl;
        set
        {
            string before = BaseUrl;
            _baseUrl = value;
            if (!string.Equals(before, BaseUrl, StringComparison.OrdinalIgnoreCase)) BaseUrlChanged?.Invoke();
        }
    }

    public static string ChatBaseUrl
    {
        get => _chatBaseUrl ?? BaseUrl;
        set => _chatBaseUrl = value;
    }

    public static bool IsPublicEnvironment =>
        string.Equals(BaseUrl.TrimEnd('/'), PublicBaseUrl, StringComparison.OrdinalIgnoreCase);

    public static bool IsInternalEnvironment =>
        string.Equals(BaseUrl.Trim().TrimEnd('/'), InternalBaseUrl, StringComparison.OrdinalIgnoreCase);

    public static string EnvironmentKey => "server_environment_" + AppEnvironmentConfig.Current.Identifier;

    /// <summary>
    /// The bearer token, read from preference "token" while nothing is cached and cached from then on. A write
    /// straight to the preference (the request manager's <c>SetToken</c>) does not reach the cache.
    /// </summary>
    public static string Token
    {
        get
        {
            if (string.IsNullOrEmpty(_cachedToken)) _cachedToken = PlayerPrefs.GetString(TokenKey, "");
            return _cachedToken;
        }
        set
        {
            _cachedToken = value;
            PlayerPrefs.SetString(TokenKey, value);
        }
    }

    /// <summary>The base URL, one "/", and the path without its leading slashes.</summary>
    public static string GetUrl(string path) => BaseUrl + "/" + path.TrimStart('/');

    public static void SetEnvironment(bool usePublicEnvironment, bool persist)
    {
        string url = usePublicEnvironment ? PublicBaseUrl : InternalBaseUrl;
        BaseUrl = url;
        _chatBaseUrl = url;
        Debug.Log("[AppEnvironment] 配置已生效 | " + AppEnvironmentConfig.Current.LogSummary
                  + " | 实际服务器环境=" + (usePublicEnvironment ? "正式" : "测试")
                  + " | 实际服务器=" + BaseUrl + " | 聊天服务器=" + ChatBaseUrl);
        if (!persist) return;
        PlayerPrefs.SetString(EnvironmentKey, usePublicEnvironment ? PublicEnvironmentValue : InternalEnvironmentValue);
        PlayerPrefs.SetString(GroupChatBaseUrlKey, url);
        PlayerPrefs.Save();
    }

    /// <summary>Applies the stored server environment (the build's default on a fresh install) and stores it.</summary>
    public static void ApplySavedEnvironment()
    {
        string fallback = AppEnvironmentConfig.Current.IsTestBuild ? InternalEnvironmentValue : PublicEnvironmentValue;
        string saved = PlayerPrefs.HasKey(EnvironmentKey) ? PlayerPrefs.GetString(EnvironmentKey) : fallback;
        SetEnvironment(string.Equals(saved, PublicEnvironmentValue, StringComparison.OrdinalIgnoreCase), persist: true);
    }

    /// <summary>Back to the start state of a process (tests).</summary>
    internal static void ResetState()
    {
        _baseUrl = null;
        _chatBaseUrl = null;
        _cachedToken = "";
        BaseUrlChanged = null;
    }
}

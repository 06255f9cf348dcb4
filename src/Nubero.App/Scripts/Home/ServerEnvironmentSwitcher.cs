using System.Collections;

/// <summary>
/// Applies the saved server environment before the first scene loads, so the first request already goes to
/// the chosen server. Its developer overlay (switch server and sign out) is switched off in this build.
/// </summary>
public sealed class ServerEnvironmentSwitcher : MonoBehaviour
{
    public const string ObjectName = "ServerEnvironmentSwitcher";
    public const string HomeSceneName = "Home";
    public const bool ShowRuntimeSwitcher = false;

    static ServerEnvironmentSwitcher? s_Instance;

    bool _busy;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Install()
    {
        if (s_Instance != null) return;
        new GameObject(ObjectName).AddComponent<ServerEnvironmentSwitcher>();
    }

    internal static ServerEnvironmentSwitcher? Current => s_Instance;

    protected override void Awake()
    {
        if (s_Instance != null && !ReferenceEquals(s_Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        s_Instance = this;
        DontDestroyOnLoad(gameObject);
        HttpConfig.ApplySavedEnvironment();
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(s_Instance, this)) s_Instance = null;
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => RefreshVisibility();

    /// <summary>Shows or hides the overlay; nothing while the overlay is switched off.</summary>
    public void RefreshVisibility()
    {
        if (!ShowRuntimeSwitcher) return;
    }

    /// <summary>Switches to the other server, signs the user out and reopens the home scene's sign-in.</summary>
    public void ConfirmSwitch()
    {
        if (_busy) return;
        StartCoroutine(SwitchEnvironment(!HttpConfig.IsPublicEnvironment));
    }

    IEnumerator SwitchEnvironment(bool usePublicEnvironment)
    {
        _busy = true;
        string from = HttpConfig.BaseUrl;
        HttpConfig.SetEnvironment(usePublicEnvironment, persist: true);
        UserSessionStorage.ClearAllOnLogout();
        Debug.Log("[ServerEnvironmentSwitcher] Environment changed from=" + from + " to=" + HttpConfig.BaseUrl
                  + "; token and user cache cleared, reopening login.");
        yield return new WaitForSecondsRealtime(0.6f);
        SceneManager.LoadScene(HomeSceneName);
    }
}

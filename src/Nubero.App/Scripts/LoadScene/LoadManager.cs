/// <summary>
/// Scene switching through the loading scene: stores the target and the login type (in memory and in the
/// preferences "TargetScene" and "LoginType") and loads "loadScene", whose driver reads them back.
/// </summary>
public class LoadManager : Manager<LoadManager>
{
    public const string TargetSceneKey = "TargetScene";
    public const string LoginTypeKey = "LoginType";
    public const string BubbleGameScene = "BubbleGame";
    public const string BubbleGameAlias = "bubble_game";

    public string? targetSceneName;
    public string? loginType;
    public string loadSceneName;
    public string defaultTargetScene;

    public LoadManager()
    {
        loadSceneName = "loadScene";
        defaultTargetScene = "Home";
    }

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void RegisterSceneAliases() => SceneManager.RegisterAlias(BubbleGameAlias, BubbleGameScene);

    /// <summary>The one spelling of a scene name ("bubble_game" becomes "BubbleGame").</summary>
    public static string CanonicalSceneName(string name) =>
        string.Equals(name, BubbleGameAlias, StringComparison.Ordinal) ? BubbleGameScene : name;

    public void LoadSceneAsync(string targetScene, LoginType type) => LoadSceneAsync(targetScene, type.ToString());

    public void LoadSceneAsync(string targetScene, string type)
    {
        targetSceneName = string.IsNullOrEmpty(targetScene) ? targetScene : CanonicalSceneName(targetScene);
        loginType = type;
        PlayerPrefs.SetString(TargetSceneKey, targetSceneName ?? "");
        PlayerPrefs.SetString(LoginTypeKey, loginType ?? "");
        PlayerPrefs.Save();
        SceneManager.LoadScene(loadSceneName);
    }

    public void LoadScene(string scenename) => SceneManager.LoadScene(scenename);

    public string GetTargetSceneName()
    {
        DebugEX.Log("targetName", targetSceneName);
        return string.IsNullOrEmpty(targetSceneName) ? defaultTargetScene : targetSceneName;
    }

    public string GetLoginType() => string.IsNullOrEmpty(loginType) ? "Unknown" : loginType;

    public LoginType GetLoginTypeN() => GlobalStore.getInstance().loginType;

    /// <summary>Forgets the last request (tests).</summary>
    internal void ResetState()
    {
        targetSceneName = null;
        loginType = null;
    }
}

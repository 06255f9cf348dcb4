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

    /// <summary>The bubble game's scene id text ("bubble_game") loads its scene.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void RegisterSceneAliases() => SceneManager.RegisterAlias(BubbleGameAlias, BubbleGameScene);

    public void LoadSceneAsync(string targetScene, LoginType type) => LoadSceneAsync(targetScene, type.ToString());

    public void LoadSceneAsync(string targetScene, string type)
    {
        targetSceneName = targetScene;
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
}

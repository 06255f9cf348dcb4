/// <summary>The loading scene's older driver: the target and login type from the preferences.</summary>
public class LoadSceneManager : SceneLoadDriver
{
    protected override string ReadTargetScene()
    {
        string target = PlayerPrefs.GetString(LoadManager.TargetSceneKey, FallbackScene);
        return string.IsNullOrWhiteSpace(target) ? FallbackScene : target;
    }

    protected override string ReadLoginType()
    {
        string type = PlayerPrefs.GetString(LoadManager.LoginTypeKey, "Unknown");
        return string.IsNullOrWhiteSpace(type) ? "Unknown" : type;
    }
}

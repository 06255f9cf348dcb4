using System.Reflection;

/// <summary>Scene ids as text, the older scene switch, and the factory of animator parameter wrappers.</summary>
public static partial class Tools
{
    public static string ToStringEnum(SceneName val)
    {
        var field = typeof(SceneName).GetField(val.ToString(), BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttribute<StringEnum>()?.value ?? val.ToString();
    }

    public static void ChangeToScene(SceneName scene) => ChangeTo(scene);

    /// <summary>
    /// Goes through the loading scene to the scene: names it as the next scene and opens the loading scene with
    /// its older driver (<see cref="LoadScript"/>), which reads that name.
    /// </summary>
    public static void ChangeTo(SceneName scene)
    {
        GlobalStore.getInstance().nextSceneName = ToStringEnum(scene);
        LoadSceneBuilder.olderSwitchAsked = true;
        SceneManager.LoadScene(LoadSceneBuilder.SceneName);
    }
}

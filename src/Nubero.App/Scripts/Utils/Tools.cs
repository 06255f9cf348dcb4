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
    /// Goes through the loading scene to the scene. It takes the same road as <see cref="LoadManager"/> (one
    /// stored target), so the loading scene never opens a stale target.
    /// </summary>
    public static void ChangeTo(SceneName scene)
    {
        var store = GlobalStore.getInstance();
        store.nextSceneName = ToStringEnum(scene);
        LoadManager.Instance.LoadSceneAsync(store.nextSceneName, store.loginType);
    }
}

/// <summary>
/// The scenes the settings row "开发者工具" lists. A feature adds its own once, where it registers the scene
/// (<c>DeveloperScenes.Register("相机", "预览、贴纸、拍照", CameraSceneName)</c>); entries keep their first place and a
/// second registration of a scene replaces its texts. Like scene builders, the list lives for the process.
/// </summary>
public static class DeveloperScenes
{
    public readonly record struct Entry(string title, string note, string scene);

    static readonly List<Entry> entries = new();

    public static void Register(string title, string note, string scene)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        int at = entries.FindIndex(e => e.scene == scene);
        var entry = new Entry(title, note ?? "", scene);
        if (at >= 0) entries[at] = entry;
        else entries.Add(entry);
    }

    /// <summary>The registered entries whose scene exists, in registration order.</summary>
    public static IReadOnlyList<Entry> Listed => entries.Where(e => SceneManager.HasScene(e.scene)).ToList();
}

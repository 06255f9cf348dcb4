namespace Nubero.Engine;

/// <summary>
/// Loads what the app asks for by resource path: templates (code-built factories registered by path, such
/// as "UI/CommonTipsUI" or "Prefabs/PopupWindow"), settings assets, and files of the resources folder
/// ("assets/Resources/...": text, and whatever registered loaders understand, like sprites and clips).
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<EngineObject?>> assets = new(StringComparer.Ordinal);
    static readonly Dictionary<(string, Type), EngineObject?> cache = new();
    static readonly List<Func<string, Type, EngineObject?>> loaders = new();
    static string? root;

    static readonly string[] textExtensions = { ".txt", ".json", ".bytes", ".csv", ".xml", ".html", ".htm", ".yaml" };

    /// <summary>Folder of resource files; defaults to "Resources" in the streaming-assets folder.</summary>
    public static string rootFolder
    {
        get => root ?? Path.Combine(Application.streamingAssetsPath, "Resources");
        set { root = value; cache.Clear(); }
    }

    /// <summary>Registers a template. The factory builds a fresh tree and returns its root.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(factory);
        string name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        templates[Normalize(path)] = GameObject.CreateTemplate(name, _ => factory());
    }

    /// <summary>Forgets a template; later loads of the path find nothing (until it is registered again).</summary>
    public static bool UnregisterTemplate(string path) => !string.IsNullOrEmpty(path) && templates.Remove(Normalize(path));

    /// <summary>Registers an asset made in code (settings records, generated sprites).</summary>
    public static void RegisterAsset(string path, Func<EngineObject?> loader)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        assets[Normalize(path)] = loader;
        cache.Keys.Where(k => k.Item1 == Normalize(path)).ToList().ForEach(k => cache.Remove(k));
    }

    /// <summary>Adds a file loader: given a path without extension and the wanted type, returns the asset or null.</summary>
    public static void AddLoader(Func<string, Type, EngineObject?> loader)
    {
        if (!loaders.Contains(loader)) loaders.Add(loader);
    }

    static string Normalize(string path)
    {
        path = path.Replace('\\', '/').Trim('/');
        return path;
    }

    /// <summary>True when something is registered or stored under the path.</summary>
    public static bool Exists(string path)
    {
        path = Normalize(path);
        return templates.ContainsKey(path) || assets.ContainsKey(path) || FindFile(path) != null;
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    public static EngineObject? Load(string path, Type type)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        path = Normalize(path);
        if (typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type == typeof(EngineObject))
        {
            if (templates.TryGetValue(path, out var t)) return t;
        }
        if (cache.TryGetValue((path, type), out var cached) && (cached is null ? false : !cached.destroyed)) return cached;
        EngineObject? result = null;
        if (assets.TryGetValue(path, out var make))
        {
            try { result = make(); }
            catch (Exception e) { Debug.LogError($"[Resources] 资源创建失败: {path}: {e.Message}"); }
            if (result != null && !type.IsInstanceOfType(result)) result = null;
        }
        if (result == null)
        {
            foreach (var loader in loaders)
            {
                try { result = loader(path, type); }
                catch (Exception e) { Debug.LogError($"[Resources] 资源读取失败: {path}: {e.Message}"); }
                if (result != null && type.IsInstanceOfType(result)) break;
                result = null;
            }
        }
        if (result == null && (type == typeof(TextAsset) || type == typeof(EngineObject)))
        {
            var file = FindFile(path, textExtensions);
            if (file != null)
            {
                try { result = new TextAsset(File.ReadAllBytes(file)) { name = Path.GetFileNameWithoutExtension(file) }; }
                catch (IOException e) { Debug.LogError($"[Resources] 文件读取失败: {path}: {e.Message}"); }
            }
        }
        if (result != null) cache[(path, type)] = result;
        return result;
    }

    public static T[] LoadAll<T>(string folder) where T : class
    {
        folder = Normalize(folder);
        var list = new List<T>();
        foreach (var key in templates.Keys.Concat(assets.Keys))
            if (key.StartsWith(folder + "/", StringComparison.Ordinal) && Load(key, typeof(T)) is T t) list.Add(t);
        var dir = Path.Combine(rootFolder, folder);
        if (Directory.Exists(dir))
        {
            foreach (var f in Directory.GetFiles(dir))
            {
                var rel = folder + "/" + Path.GetFileNameWithoutExtension(f);
                if (Load(rel, typeof(T)) is T t && !list.Contains(t)) list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>Loads on the next frame; the request is done then.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var req = new ResourceRequest();
        MainThread.Post(() => req.Finish(Load(path, type)));
        return req;
    }

    public static void UnloadAsset(EngineObject asset)
    {
        foreach (var k in cache.Where(kv => ReferenceEquals(kv.Value, asset)).Select(kv => kv.Key).ToList()) cache.Remove(k);
    }

    public static AsyncOperation UnloadUnusedAssets()
    {
        cache.Clear();
        var op = new ResourceRequest();
        op.Finish(null);
        return op;
    }

    /// <summary>The first file under the resources folder with this path and a known extension.</summary>
    public static string? FindFile(string path, IEnumerable<string>? extensions = null)
    {
        string rootDir = Path.GetFullPath(rootFolder);
        string basePath;
        try { basePath = Path.GetFullPath(Path.Combine(rootDir, path)); }
        catch (ArgumentException) { return null; }
        // A path that climbs out of the resources folder finds nothing.
        if (!basePath.StartsWith(rootDir + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (File.Exists(basePath) && extensions == null) return basePath;
        var dir = Path.GetDirectoryName(basePath);
        if (dir == null || !Directory.Exists(dir)) return null;
        string stem = Path.GetFileName(basePath);
        foreach (var f in Directory.EnumerateFiles(dir, stem + ".*"))
        {
            if (extensions == null || extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase)) return f;
        }
        return null;
    }

    /// <summary>Forgets cached assets (the registrations stay).</summary>
    internal static void ClearCache() => cache.Clear();
}

using System.Collections;

/// <summary>Loads templates and assets by resources path and instantiates scene objects from them.</summary>
public class ResourceManager : Manager<ResourceManager>
{
    public string m_BaseDownloadingURL = "";
    public string[] m_AllManifest = Array.Empty<string>();
    public AssetBundleManifest? m_AssetBundleManifest;
    public readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AssetBundleInfo> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AsyncLoadRequest> m_LoadRequests = new(StringComparer.Ordinal);

    /// <summary>A bundle file load in flight and the callbacks waiting for it, in the order they came.</summary>
    public sealed class AsyncLoadRequest
    {
        public AssetBundleCreateRequest request;
        public readonly List<Action<AssetBundle?>> action = new();

        public AsyncLoadRequest(AssetBundleCreateRequest request) => this.request = request;
    }

    /// <summary>A new instance of the template at the path; null for an asset that is no scene object, and for none (with an error line).</summary>
    public static GameObject? AllocObjectSync(string path) => InstanceOf(path, Resources.Load(path));

    public static void AllocObjectAsync(string path, Action<GameObject?>? callback)
    {
        var request = Resources.LoadAsync<EngineObject>(path);
        request.completed += _ =>
        {
            // The instance is made (or the missing asset logged) whether or not anyone waits for it.
            var instance = InstanceOf(path, request.asset);
            callback?.Invoke(instance);
        };
    }

    static GameObject? InstanceOf(string path, EngineObject? asset)
    {
        if (asset == null)
        {
            Debug.LogError("生成对象为空" + path + " " + AssetName(path));
            return null;
        }
        return asset is GameObject template ? EngineObject.Instantiate(template) : null;
    }

    public static EngineObject? LoadPrefabSync(string path) => Resources.Load(path);

    public static void LoadPrefabAsync(string path, Action<EngineObject?>? callback)
    {
        var request = Resources.LoadAsync<EngineObject>(path);
        request.completed += _ => callback?.Invoke(request.asset);
    }

    /// <summary>The first of the named templates that the bundle holds (not instantiated), or null.</summary>
    public static EngineObject? LoadPrefabSync(string bundleName, params string[] assetNames) =>
        FirstAsset(LoadAssetBundleSync(bundleName), assetNames);

    /// <summary>Gives the first of the named templates that the bundle holds to the callback, or null.</summary>
    public static void LoadPrefabAsync(string bundleName, string[] assetNames, Action<EngineObject?>? callback) =>
        LoadAssetBundleAsync(bundleName, bundle => callback?.Invoke(FirstAsset(bundle, assetNames)));

    static EngineObject? FirstAsset(AssetBundle? bundle, string[] assetNames)
    {
        if (bundle == null) return null;
        foreach (var assetName in assetNames ?? Array.Empty<string>())
            if (bundle.LoadAsset<GameObject>(assetName) is { } found) return found;
        return null;
    }

    /// <summary>Loads the asset and ends when its callback has run; a missing asset logs "未找到资源".</summary>
    public static IEnumerator CheckPrefabAsync(string path)
    {
        bool done = false;
        LoadPrefabAsync(path, asset =>
        {
            if (asset == null) Debug.LogError("未找到资源" + path);
            done = true;
        });
        while (!done) yield return null;
    }

    /// <summary>The bundle file name of a bundle: "/" becomes ".", lower case, ".ab" appended once.</summary>
    public static string GetRealAssetPath(string name)
    {
        string file = (name ?? "").Replace('/', '.');
        if (file == ResConst.manifastName) return file;
        file = file.ToLowerInvariant();
        return file.EndsWith(ResConst.ExtName, StringComparison.Ordinal) ? file : file + ResConst.ExtName;
    }

    /// <summary>The loaded bundle's info, or null when it or one of its recorded dependencies is not loaded.</summary>
    public static AssetBundleInfo? GetLoadedAssetBundle(string? fileName)
    {
        if (fileName == null)
        {
            Debug.LogError("ab name error");
            return null;
        }
        var self = Instance;
        if (!self.m_LoadedAssetBundles.TryGetValue(fileName, out var info)) return null;
        if (self.m_Dependencies.TryGetValue(fileName, out var deps) && deps.Any(d => !self.m_LoadedAssetBundles.ContainsKey(d))) return null;
        return info;
    }

    public static AssetBundle? LoadAssetBundleSync(string name) => LoadAssetBundleSync<EngineObject>(name);

    /// <summary>The bundle, loaded with its dependencies when needed; null when its file is missing.</summary>
    public static AssetBundle? LoadAssetBundleSync<T>(string name)
    {
        string file = GetRealAssetPath(name);
        var found = GetLoadedAssetBundle(file);
        if (found != null) return found.m_AssetBundle;
        // Not loaded, or loaded with a recorded dependency gone: the file is loaded and recorded afresh.
        var bundle = AssetBundle.LoadFromFile(ResConst.DataPath + file);
        if (bundle == null) return null;
        Instance.m_LoadedAssetBundles[file] = new AssetBundleInfo(bundle) { m_ReferencedCount = 1 };
        if (typeof(T) != typeof(AssetBundleManifest)) LoadDependenciesSync(file);
        return bundle;
    }

    public static T? LoadAssetSync<T>(string bundleName, string assetName) where T : class =>
        LoadAssetBundleSync<T>(bundleName)?.LoadAsset<T>(assetName);

    /// <summary>Loads what the manifest lists for the bundle; bundles already loaded gain a reference.</summary>
    public static void LoadDependenciesSync(string fileName)
    {
        var self = Instance;
        if (self.m_AssetBundleManifest == null)
        {
            Debug.LogError("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
            return;
        }
        var deps = self.m_AssetBundleManifest.GetAllDependencies(fileName);
        if (deps.Length == 0) return;
        self.m_Dependencies.TryAdd(fileName, deps);
        foreach (var dep in deps)
        {
            if (self.m_LoadedAssetBundles.TryGetValue(dep, out var loaded)) loaded.m_ReferencedCount++;
            else LoadAssetBundleSync(dep);
        }
    }

    public static void LoadAssetBundleAsync(string name, Action<AssetBundle?>? callback) => LoadAssetBundleAsync<EngineObject>(name, callback);

    /// <summary>Gives the bundle (or null) to the callback once it and its dependencies are loaded; one file load serves every caller.</summary>
    public static void LoadAssetBundleAsync<T>(string name, Action<AssetBundle?>? callback)
    {
        string file = GetRealAssetPath(name);
        var found = GetLoadedAssetBundle(file);
        if (found != null)
        {
            callback?.Invoke(found.m_AssetBundle);
            return;
        }
        var self = Instance;
        if (self.m_LoadRequests.TryGetValue(file, out var inFlight))
        {
            if (callback != null) inFlight.action.Add(callback);
            return;
        }
        var request = new AsyncLoadRequest(AssetBundle.LoadFromFileAsync(ResConst.DataPath + file));
        if (callback != null) request.action.Add(callback);
        self.m_LoadRequests[file] = request;
        request.request.completed += _ => OnBundleFileLoaded<T>(file, request);
    }

    static void OnBundleFileLoaded<T>(string file, AsyncLoadRequest request)
    {
        var self = Instance;
        var bundle = request.request.assetBundle;
        if (self.m_LoadedAssetBundles.TryGetValue(file, out var syncLoaded))
        {
            Debug.Log("异步加载被同步加载打断,直接获取读取同步加载的资源 " + file);
            Deliver(file, request, syncLoaded.m_AssetBundle);
            return;
        }
        if (bundle == null)
        {
            Deliver(file, request, null);
            return;
        }
        self.m_LoadedAssetBundles[file] = new AssetBundleInfo(bundle) { m_ReferencedCount = 1 };
        if (typeof(T) == typeof(AssetBundleManifest)) Deliver(file, request, bundle);
        else LoadDependenciesAsync(file, _ => Deliver(file, request, bundle));
    }

    /// <summary>
    /// Every waiting callback gets the outcome: one that throws is logged, and the callbacks after it still run,
    /// so no caller waits for good on a load that has finished.
    /// </summary>
    static void Deliver(string file, AsyncLoadRequest request, AssetBundle? bundle)
    {
        var self = Instance;
        self.m_LoadRequests.Remove(file);
        foreach (var callback in request.action.ToArray())
        {
            try { callback(bundle); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Loads the bundle's dependencies; false at once without a manifest.</summary>
    public static void LoadDependenciesAsync(string fileName, Action<bool>? callback)
    {
        var self = Instance;
        if (self.m_AssetBundleManifest == null)
        {
            callback?.Invoke(false);
            return;
        }
        var deps = self.m_AssetBundleManifest.GetAllDependencies(fileName);
        if (deps.Length == 0)
        {
            callback?.Invoke(true);
            return;
        }
        self.m_Dependencies.TryAdd(fileName, deps);
        int remaining = deps.Length;
        void CountOff()
        {
            if (--remaining == 0) callback?.Invoke(true);
        }
        foreach (var dep in deps)
        {
            if (self.m_LoadedAssetBundles.TryGetValue(dep, out var loaded))
            {
                loaded.m_ReferencedCount++;
                CountOff();
            }
            else if (self.m_LoadRequests.ContainsKey(dep)) CountOff();
            else LoadAssetBundleAsync(dep, _ => CountOff());
        }
    }

    /// <summary>Gives the named asset of the bundle as a T to the callback, or null when the bundle or asset is missing.</summary>
    public static void LoadAssetAsync<T>(string bundleName, string assetName, Action<T?>? callback) where T : class
    {
        LoadAssetBundleAsync<T>(bundleName, bundle =>
        {
            if (bundle == null)
            {
                callback?.Invoke(null);
                return;
            }
            var request = bundle.LoadAssetAsync<T>(assetName);
            request.completed += _ => callback?.Invoke(request.asset as T);
        });
    }

    /// <summary>Has no effect: a single bundle stays loaded until <see cref="UnloadAllAssetBundles"/>.</summary>
    public static void UnloadAssetBundle(string name, bool thorough) { }

    /// <summary>
    /// Releases one reference to the loaded bundle: at none left, and with no load of its file in flight, the
    /// bundle is unloaded (its objects too when <paramref name="thorough"/>) and forgotten.
    /// </summary>
    public static void ReleaseAssetBundle(string fileName, bool thorough)
    {
        var self = Instance;
        if (!self.m_LoadedAssetBundles.TryGetValue(fileName, out var info)) return;
        if (--info.m_ReferencedCount > 0) return;
        if (self.m_LoadRequests.ContainsKey(fileName)) return;
        info.m_AssetBundle.Unload(thorough);
        self.m_LoadedAssetBundles.Remove(fileName);
    }

    /// <summary>Releases one reference to each dependency recorded for the bundle and forgets the record.</summary>
    public static void ReleaseDependencies(string fileName, bool thorough)
    {
        var self = Instance;
        if (!self.m_Dependencies.Remove(fileName, out var deps)) return;
        foreach (var dep in deps) ReleaseAssetBundle(dep, thorough);
    }

    /// <summary>Unloads every bundle but the manifest; unless thorough, bundles still referenced stay.</summary>
    public static void UnloadAllAssetBundles(bool thorough)
    {
        var self = Instance;
        foreach (var (file, info) in self.m_LoadedAssetBundles.ToArray())
        {
            if (file == ResConst.manifastName) continue;
            if (!thorough && info.m_ReferencedCount > 0)
            {
                Debug.Log(file + "引用数" + info.m_ReferencedCount);
                continue;
            }
            info.m_AssetBundle.Unload(true);
            self.m_LoadedAssetBundles.Remove(file);
            Debug.Log("卸载了" + file);
        }
    }

    static string AssetName(string path) => path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
}

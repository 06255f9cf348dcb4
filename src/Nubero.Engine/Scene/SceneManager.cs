namespace Nubero.Engine;

/// <summary>
/// Scenes are builders registered by name. Loads are single (replacing every scene but the objects kept
/// across loads) or additive, immediate or asynchronous with progress and an activation gate.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, (int index, Action build)> builders = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal);
    static readonly List<SceneData> loaded = new();
    static readonly List<SceneLoadOperation> pending = new();
    static readonly List<(string name, LoadSceneMode mode)> queuedLoads = new();
    static SceneData? active;
    static SceneData? building;
    static SceneData? dontDestroy;

    /// <summary>Raised after a scene has been built: the scene and how it was loaded.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    public static event Action<Scene>? sceneUnloaded;

    public static event Action<Scene, Scene>? activeSceneChanged;

    internal static SceneData DontDestroyOnLoadScene => dontDestroy ??= new SceneData("DontDestroyOnLoad", -1);

    /// <summary>Registers (or replaces) the builder of a scene. The builder creates the scene's root objects.</summary>
    public static void RegisterScene(string name, Action builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        int index = builders.TryGetValue(name, out var old) ? old.index : builders.Count;
        builders[name] = (index, builder);
    }

    /// <summary>Lets a second name load a registered scene.</summary>
    public static void RegisterAlias(string alias, string sceneName) => aliases[alias] = sceneName;

    public static bool HasScene(string name) => builders.ContainsKey(Resolve(name));

    public static int sceneCount => loaded.Count;

    public static int sceneCountInBuildSettings => builders.Count;

    public static Scene GetActiveScene() => new(active);

    public static bool SetActiveScene(Scene scene)
    {
        if (scene.Data is not { isLoaded: true } d || d == dontDestroy) return false;
        var old = active;
        active = d;
        if (old != d) activeSceneChanged?.Invoke(new Scene(old), scene);
        return true;
    }

    public static Scene GetSceneAt(int index) => new(loaded[index]);

    public static Scene GetSceneByName(string name)
    {
        name = Resolve(name);
        foreach (var s in loaded) if (s.name == name) return new Scene(s);
        return default;
    }

    static string Resolve(string name) => aliases.TryGetValue(name, out var real) ? real : name;

    /// <summary>
    /// Loads a scene. Inside a frame the load happens when the frame's updates are over; outside a frame
    /// (start-up, tests) it happens now. An unknown name logs an error and changes nothing.
    /// </summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        name = Resolve(name);
        if (!builders.ContainsKey(name))
        {
            Debug.LogError($"[SceneManager] 场景不存在: {name}");
            return;
        }
        if (EngineRuntime.inFrame) queuedLoads.Add((name, mode));
        else Build(name, mode);
    }

    public static SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        name = Resolve(name);
        if (!builders.ContainsKey(name))
        {
            Debug.LogError($"[SceneManager] 场景不存在: {name}");
            return null;
        }
        var op = new SceneLoadOperation(name, mode);
        pending.Add(op);
        return op;
    }

    public static SceneLoadOperation? UnloadSceneAsync(string name)
    {
        name = Resolve(name);
        var s = loaded.FirstOrDefault(x => x.name == name);
        if (s == null) return null;
        var op = new SceneLoadOperation(name, LoadSceneMode.Additive, unload: true);
        pending.Add(op);
        return op;
    }

    /// <summary>Runs queued loads and advances asynchronous ones; called by the frame loop after the updates.</summary>
    internal static void ProcessLoads()
    {
        if (queuedLoads.Count > 0)
        {
            var copy = queuedLoads.ToArray();
            queuedLoads.Clear();
            foreach (var (n, m) in copy) Build(n, m);
        }
        if (pending.Count == 0) return;
        foreach (var op in pending.ToArray())
        {
            if (op.ReadyToActivate)
            {
                pending.Remove(op);
                if (op.unload) Unload(op.sceneName);
                else Build(op.sceneName, op.mode);
                op.Finish();
            }
            else op.Advance();
        }
    }

    static void Build(string name, LoadSceneMode mode)
    {
        var (index, build) = builders[name];
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) UnloadData(s);
        }
        var data = new SceneData(name, index);
        loaded.Add(data);
        var previousActive = active;
        if (mode == LoadSceneMode.Single || active == null) active = data;
        var outer = building;
        building = data;
        try { build(); }
        catch (Exception e)
        {
            Debug.LogError($"[SceneManager] 场景 {name} 构建失败: {e.Message}");
            Debug.LogException(e);
        }
        finally { building = outer; }
        if (previousActive != active) activeSceneChanged?.Invoke(new Scene(previousActive), new Scene(active));
        try { sceneLoaded?.Invoke(new Scene(data), mode); }
        catch (Exception e) { Debug.LogException(e); }
    }

    static void Unload(string name)
    {
        var s = loaded.FirstOrDefault(x => x.name == name);
        if (s == null) return;
        bool wasActive = active == s;
        UnloadData(s);
        // Another loaded scene takes over, as after any unload of the active scene.
        if (wasActive) active = loaded.FirstOrDefault();
    }

    static void UnloadData(SceneData s)
    {
        foreach (var root in s.roots.ToArray()) EngineRuntime.DestroyNow(root);
        s.roots.Clear();
        s.isLoaded = false;
        loaded.Remove(s);
        if (active == s) active = null;
        try { sceneUnloaded?.Invoke(new Scene(s)); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>The scene new root objects join: the one being built, else the active one (made on demand).</summary>
    internal static SceneData? SceneForNewObjects()
    {
        if (ObjectCloner.staging > 0) return null;
        if (building != null) return building;
        if (active != null) return active;
        var s = new SceneData("Untitled", -1);
        loaded.Add(s);
        active = s;
        return s;
    }

    internal static IEnumerable<GameObject> AllLiveRoots()
    {
        foreach (var s in LoadedWithKept())
            foreach (var r in s.roots.ToArray())
                if (!r.destroyed) yield return r;
    }

    /// <summary>Every live object of the loaded scenes and of the kept objects, in hierarchy order.</summary>
    internal static IEnumerable<GameObject> AllLiveObjects()
    {
        var stack = new Stack<Transform>();
        foreach (var root in AllLiveRoots())
        {
            stack.Push(root.transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                if (t.destroyed) continue;
                yield return t.gameObject;
                var kids = t.children;
                for (int i = kids.Count - 1; i >= 0; i--) stack.Push(kids[i]);
            }
        }
    }

    static IEnumerable<SceneData> LoadedWithKept()
    {
        foreach (var s in loaded.ToArray()) yield return s;
        if (dontDestroy != null) yield return dontDestroy;
    }

    internal static void Reset()
    {
        foreach (var s in LoadedWithKept().ToArray())
            foreach (var root in s.roots.ToArray()) EngineRuntime.DestroyNow(root);
        loaded.Clear();
        pending.Clear();
        queuedLoads.Clear();
        active = null;
        building = null;
        dontDestroy = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    /// <summary>Forgets the registered builders too (tests that register their own scenes).</summary>
    internal static void ClearRegistrations()
    {
        builders.Clear();
        aliases.Clear();
    }
}

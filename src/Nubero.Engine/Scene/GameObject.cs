/*
 * Holds one object's transform, components, active state and scene membership. The internal
 * constructor creates the transform, enters the object as a scene root if there is a scene, then
 * adds the other components through AddComponent. The current transform is kept both in tf and in
 * the component list, and the two must agree. The active-in-hierarchy flag is stored, not computed
 * on reading: SetActive and MoveToScene change what it depends on and then ask EngineRuntime for a
 * refresh, while UpdateActiveInHierarchy recomputes it down the tree. Component look-ups skip
 * destroyed entries.
 */
using System.Reflection;

namespace Nubero.Engine;

/// <summary>A named node of a scene: a <see cref="Transform"/> plus components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    Transform tf;
    bool activeSelfValue = true;
    /// <summary>
    /// Derived from activeSelfValue, the parent's flag and sceneData. Code that changes one of
    /// these must have it recomputed.
    /// </summary>
    bool activeInHierarchyValue;
    internal SceneData? sceneData;
    string tagValue = "Untagged";

    /// <summary>Set on templates built by <see cref="Resources"/>: they live outside every scene.</summary>
    internal Func<Transform?, GameObject>? templateFactory;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, null, SceneManager.SceneForNewObjects()) { }

    /// <summary>Creates an object with the given components; a Transform subtype in the list replaces the plain transform.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name, componentTypes, SceneManager.SceneForNewObjects()) { }

    internal GameObject(string name, Type[]? componentTypes, SceneData? scene)
    {
        this.name = name ?? "";
        Type transformType = typeof(Transform);
        // When the list names several Transform types, the last one wins.
        if (componentTypes != null)
            foreach (var t in componentTypes)
                if (typeof(Transform).IsAssignableFrom(t)) transformType = t;
        tf = (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        tf.Attach(this);
        components.Add(tf);
        sceneData = scene;
        // Set directly, without callbacks, because the transform is the only component so far.
        // Without a scene the object starts inactive.
        activeInHierarchyValue = scene != null;
        scene?.AddRoot(this);
        // A second pass, so that the transform, scene and active flag are in place before
        // AddComponent runs for the other types.
        if (componentTypes != null)
            foreach (var t in componentTypes)
                if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    /// <summary>A template object: outside every scene, instantiated through its factory.</summary>
    internal static GameObject CreateTemplate(string name, Func<Transform?, GameObject> factory)
    {
        var go = new GameObject(name, (Type[]?)null, (SceneData?)null) { templateFactory = factory };
        go.activeInHierarchyValue = false;
        return go;
    }

    public Transform transform => tf;

    public GameObject gameObject => this;

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy => activeInHierarchyValue && !destroyed;

    public bool isTemplate => templateFactory != null;

    public string tag
    {
        get => tagValue;
        set => tagValue = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int layer { get; set; }

    /// <summary>
    /// An object without scene data of its own reports that of its root.
    /// </summary>
    public Scene scene => new(sceneData ?? transform.root.gameObject.sceneData);

    public bool CompareTag(string t) => string.Equals(tagValue, t, StringComparison.Ordinal);

    /// <summary>Sets the layer of this object and every descendant.</summary>
    public void SetLayerRecursively(int newLayer)
    {
        layer = newLayer;
        foreach (var child in transform.children) child.gameObject.SetLayerRecursively(newLayer);
    }

    public void SetActive(bool value)
    {
        // Setting the same value again does nothing, so no callbacks are repeated.
        if (destroyed || activeSelfValue == value) return;
        activeSelfValue = value;
        FrameDirty.Child(tf);
        UI.LayoutRebuilder.Touch(tf);
        EngineRuntime.RefreshHierarchyActive(this);
    }

    /// <summary>Recomputes active-in-hierarchy from the parent and tells components when it changes.</summary>
    internal void UpdateActiveInHierarchy()
    {
        var parent = tf.parent;
        // Reads the parent's stored flag, so parents must be updated before their children. A
        // child with activeSelf true under an inactive parent gets false; a root needs a scene,
        // and a template is never in one.
        bool inScene = isTemplate ? false : (parent != null ? parent.gameObject.activeInHierarchyValue : sceneData != null);
        bool now = activeSelfValue && inScene && !destroyed;
        // An unchanged value ends the walk here, since the children depend on this object only
        // through this flag.
        if (now == activeInHierarchyValue)
        {
            return;
        }
        activeInHierarchyValue = now;
        // Components first, then children, so a parent is enabled before its children (as in Awake order).
        if (now)
        {
            // Looping by index lets a callback add a component; a foreach over the list would
            // throw.
            for (int i = 0; i < components.Count; i++) components[i].OnActiveInHierarchyChanged(true);
            var kids = tf.children;
            for (int i = 0; i < kids.Count; i++) kids[i].gameObject.UpdateActiveInHierarchy();
        }
        else
        {
            // The reverse of enabling: descendants are told first, while this object's own
            // components have not yet been notified.
            var kids = tf.children;
            for (int i = 0; i < kids.Count; i++) kids[i].gameObject.UpdateActiveInHierarchy();
            for (int i = 0; i < components.Count; i++) components[i].OnActiveInHierarchyChanged(false);
            // What the renderer knew of the subtree's bounds is made again when it is back in the scene.
            tf.drawCache = null;
        }
    }

    /// <summary>
    /// Changes only the flag: no component is notified and no child is updated.
    /// </summary>
    internal void SetActiveInHierarchyFlagOnly(bool v) => activeInHierarchyValue = v;

    // ---- Components ----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Does not necessarily create anything: a Transform type returns or replaces the current
    /// transform, and a single-instance type may return the component already there. Otherwise the
    /// required components are added first, then the new one is attached, listed and reported to
    /// EngineRuntime.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (destroyed) throw new InvalidOperationException("Cannot add a component to a destroyed object.");
        if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // A transform that is already of this type, or of a subtype, is kept.
            if (type.IsInstanceOfType(tf)) return tf;
            ReplaceTransform(type);
            return tf;
        }
        var rules = ComponentRules.Of(type);
        if (rules.single)
        {
            // GetComponent also matches subtypes, so an existing derived component satisfies a
            // request for its base type.
            var existing = GetComponent(type);
            if (existing != null) return existing;
        }
        // Added before the component itself, so they are present when EngineRuntime hears of it.
        // The call recurses, so their own requirements are met too. An abstract type cannot be
        // created and is passed over.
        foreach (var rt in rules.required)
            if (GetComponent(rt) == null && !rt.IsAbstract) AddComponent(rt);

        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        // Attached before it is reported, because gameObject and transform throw on a component
        // without an owner.
        c.Attach(this);
        components.Add(c);
        UI.HitTestState.Changed();
        EngineRuntime.OnComponentAdded(c);
        return c;
    }

    /// <summary>Adds a component created elsewhere (used when copying objects).</summary>
    internal void AttachCreatedComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        UI.HitTestState.Changed();
        // Only the creation order is assigned here. Unlike AddComponent, this path checks no
        // component rules and does not call OnComponentAdded.
        EngineRuntime.AssignCreationOrder(c);
    }

    /// <summary>
    /// Swaps the transform for one of another type, keeping its place in the component list.
    /// Transform references held elsewhere still point to the old one, which from then on compares
    /// equal to null.
    /// </summary>
    void ReplaceTransform(Type type)
    {
        var old = tf;
        var fresh = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        fresh.Attach(this);
        fresh.TakeOver(old);
        components[components.IndexOf(old)] = fresh;
        tf = fresh;
        // Must come after IndexOf, which compares through Equals: a destroyed object equals any
        // other destroyed one, so the search could hit the wrong entry.
        old.destroyed = true;
    }

    /// <summary>
    /// T may be a base class or an interface; the first match in list order wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        // In generic code this is a plain reference test that does not see the destroyed state. It
        // suffices because GetComponent has already skipped destroyed components.
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Lets the caller reuse one list; its earlier contents are lost.
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>First T on this object or a descendant, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Objects of a template tree are outside any scene and so not active in the hierarchy;
        // without the exception a search in a template would find nothing.
        if (!includeInactive && !activeInHierarchy && !isTemplateTree) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in tf.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tests the object's own switch, not its state in the hierarchy, so an inactive ancestor
        // above the starting object does not stop the search. An object switched off hides its
        // whole subtree.
        if (!includeInactive && !activeSelfValue) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in tf.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        // Starts at this object. An inactive one is passed over, but the walk continues to its
        // ancestors.
        for (var t = tf; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy && !go.isTemplateTree) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Results run from this object up to the root.
        for (var t = tf; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T x && !c.destroyed) list.Add(x);
        }
        return list.ToArray();
    }

    /// <summary>True for objects built as part of a template, outside any scene.</summary>
    internal bool isTemplateTree => tf.root.gameObject.sceneData == null && !destroyed;

    internal void RemoveComponent(Component c)
    {
        // Only takes it off the list; the component is neither marked destroyed nor notified here.
        components.Remove(c);
        UI.HitTestState.Changed();
    }

    // ---- Scene membership ----

    internal void MoveToScene(SceneData target)
    {
        // Only roots move by themselves; a child belongs to the scene of its tree.
        if (tf.parent != null) return;
        if (sceneData == target) return;
        sceneData?.RemoveRoot(this);
        sceneData = target;
        target.AddRoot(this);
        // The new scene must be set throughout the tree before the refresh, because a root's
        // active state depends on having one.
        SetSceneRecursive(target);
        EngineRuntime.RefreshHierarchyActive(this);
    }

    internal void SetSceneRecursive(SceneData? s)
    {
        // Writes the field only; the scenes' root lists are left to the caller.
        sceneData = s;
        foreach (var child in tf.children) child.gameObject.SetSceneRecursive(s);
    }

    /// <summary>"Root/Child/Grandchild", for log lines.</summary>
    public string GetPath()
    {
        var parts = new Stack<string>();
        // Names are pushed from leaf to root, and a stack is enumerated from the last push, so the
        // path starts at the root.
        for (var t = tf; t != null; t = t.parent) parts.Push(t.gameObject.name);
        return string.Join('/', parts);
    }

    // ---- Look-ups ----

    /// <summary>First active object with this name in the loaded scenes (a "/" path searches below a root).</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            var trimmed = name.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            // "/Menu" looks for a root named Menu only; "Menu/Panel/Title" finds the root Menu and
            // searches for "Panel/Title" below it.
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var root in SceneManager.AllLiveRoots())
            {
                if (root.name != rootName || !root.activeInHierarchy) continue;
                if (slash < 0) return root;
                var t = root.transform.Find(trimmed[(slash + 1)..]);
                // If this root lacks the path, the loop goes on, as several roots can share a
                // name.
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        // A name without a slash matches at any depth, not just among roots.
        foreach (var go in SceneManager.AllLiveObjects())
            if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in SceneManager.AllLiveObjects())
            if (go.activeInHierarchy && go.CompareTag(tag)) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in SceneManager.AllLiveObjects())
            if (go.activeInHierarchy && go.CompareTag(tag)) list.Add(go);
        return list.ToArray();
    }

    /// <summary>Calls a method by name on every behaviour of this object; objects without it are skipped.</summary>
    public void SendMessage(string methodName, object? value = null)
    {
        // Works on a copy, since a called method may add or remove components. One destroyed along
        // the way is skipped by the check below.
        foreach (var c in components.ToArray())
        {
            if (c is not MonoBehaviour mb || c.destroyed) continue;
            // Goes from the most derived class upwards so that private methods of base classes are
            // found, and stops before MonoBehaviour's own methods.
            for (var t = c.GetType(); t != null && t != typeof(MonoBehaviour); t = t.BaseType)
            {
                var m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (m == null) continue;
                var ps = m.GetParameters();
                // An exception thrown by the called method arrives wrapped; the inner one is
                // logged and the remaining components still get the message.
                try
                {
                    if (ps.Length == 0) m.Invoke(mb, null);
                    else if (ps.Length == 1) m.Invoke(mb, new[] { value });
                }
                catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
                // The nearest declaration ends the search for this component, even if it takes
                // more than one parameter and was not called.
                break;
            }
        }
    }
}

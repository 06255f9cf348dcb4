/*
 * Pins down when callbacks run, and what scene loads, destruction and copying do to objects. Probe
 * components append to a static list, and tests compare whole sequences, so a repeated or
 * misplaced callback fails as surely as a missing one. Adding a component to an active object runs
 * Awake and OnEnable at once; Start, Update and LateUpdate need host.Frame. Tests clear the list
 * between phases so that each comparison covers one phase.
 */
namespace Nubero.Engine.Tests.Scene;

public class LifecycleTests : IDisposable
{
    readonly HeadlessHost host = new();
    static readonly List<string> log = new();

    public LifecycleTests() => log.Clear();
    public void Dispose() => host.Dispose();

    class Probe : MonoBehaviour
    {
        public string tagName = "p";
        public Func<Probe, GameObject?>? spawnOnUpdate;
        protected override void Awake() => log.Add($"{tagName}.Awake");
        protected override void OnEnable() => log.Add($"{tagName}.OnEnable");
        protected override void Start() => log.Add($"{tagName}.Start");
        protected override void Update()
        {
            log.Add($"{tagName}.Update");
            spawnOnUpdate?.Invoke(this);
            // Cleared after the call so that the hook fires once; otherwise a further object would
            // be spawned on every frame.
            spawnOnUpdate = null;
        }
        protected override void LateUpdate() => log.Add($"{tagName}.LateUpdate");
        protected override void OnDisable() => log.Add($"{tagName}.OnDisable");
        protected override void OnDestroy() => log.Add($"{tagName}.OnDestroy");
    }

    /// <summary>
    /// Lower numbers update first. Plain carries no attribute and has to land between this and
    /// Late.
    /// </summary>
    [DefaultExecutionOrder(-1000)]
    class Early : MonoBehaviour { protected override void Update() => log.Add("early"); }

    [DefaultExecutionOrder(1100)]
    class Late : MonoBehaviour { protected override void Update() => log.Add("late"); }

    class Plain : MonoBehaviour { protected override void Update() => log.Add("plain"); }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_start_precedes_the_first_update()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, log);
        host.Frame();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, log);
        log.Clear();
        // Switching off and on again repeats OnDisable and OnEnable but neither Awake nor Start.
        // The destroyed object still gets its Update and LateUpdate in that frame, and only then
        // OnDisable and OnDestroy.
        go.SetActive(false);
        go.SetActive(true);
        Object_destroy(go);
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, log);
    }

    void Object_destroy(GameObject go)
    {
        EngineObject.Destroy(go);
        Assert.False(go == null); // destruction waits for the end of the frame
        host.Frame();
        // The variable still holds a reference. The comparison with null and the conversion to
        // bool on the next line report the engine's state, so both change only after the frame.
        Assert.True(go == null);
        Assert.False(go);
    }

    /// <summary>
    /// The child is created in the middle of the update phase, and the frame already running must
    /// not pick it up.
    /// </summary>
    [Fact]
    public void Objects_created_during_update_start_on_the_next_frame()
    {
        var go = new GameObject("spawner");
        var p = go.AddComponent<Probe>();
        p.spawnOnUpdate = _ =>
        {
            var child = new GameObject("child");
            child.AddComponent<Probe>().tagName = "c";
            return child;
        };
        host.Frame();
        Assert.DoesNotContain("c.Update", log);
        Assert.DoesNotContain("c.Start", log);
        log.Clear();
        host.Frame();
        // Phases run across all objects: the pending Start comes before any Update, and both
        // Updates before the first LateUpdate.
        Assert.Equal(new[] { "c.Start", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate" }, log);
    }

    [Fact]
    public void Execution_order_then_creation_order_decide_update_order()
    {
        var go = new GameObject("x");
        // Added in the reverse of the expected order, so running in creation order would fail.
        go.AddComponent<Late>();
        go.AddComponent<Plain>();
        go.AddComponent<Early>();
        host.Frame();
        Assert.Equal(new[] { "early", "plain", "late" }, log);
    }

    [Fact]
    public void Inactive_objects_awake_only_when_activated_and_disabled_components_skip_start()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        // The child itself is not switched off; its inactive parent holds Awake back. The
        // parenting has to come first, because adding the probe to a free-standing active object
        // would wake it at once.
        var p = child.AddComponent<Probe>();
        Assert.Empty(log);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, log);
        // Disabled after Awake but before its first frame, so Start is postponed, not lost, and
        // runs once the component is enabled again.
        p.enabled = false;
        host.Frame();
        Assert.DoesNotContain("p.Start", log);
        p.enabled = true;
        host.Frame();
        Assert.Contains("p.Start", log);
    }

    [Fact]
    public void Destroyed_component_equals_null_and_is_gone_from_lookups()
    {
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        // Takes effect within the call, so no frame is needed before the checks.
        EngineObject.DestroyImmediate(p);
        Assert.True(p == null);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Contains("p.OnDestroy", log);
        // A plain null typed as EngineObject goes through the same comparison as a destroyed
        // object and must not throw.
        EngineObject? missing = null;
        Assert.True(missing == null);
    }

    [Fact]
    public void Single_scene_load_destroys_old_objects_but_keeps_those_kept_across_loads()
    {
        SceneManager.RegisterScene("A", () => new GameObject("inA"));
        SceneManager.RegisterScene("B", () => new GameObject("inB"));
        SceneManager.LoadScene("A");
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        // Held across the next load, so the old reference itself can be tested; a lookup by name
        // would only show that the object can no longer be found.
        var inA = GameObject.Find("inA");
        Assert.NotNull(inA);
        SceneManager.LoadScene("B");
        Assert.True(inA == null);
        Assert.NotNull(GameObject.Find("kept"));
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Ten frames are far more than the load needs, so progress stuck at 0.9 shows that it is
    /// waiting for permission. Once that is given, a single frame finishes the load and raises
    /// sceneLoaded.
    /// </summary>
    [Fact]
    public void Async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var loaded = new List<string>();
        SceneManager.RegisterScene("Target", () => new GameObject("t"));
        SceneManager.sceneLoaded += (s, m) => loaded.Add(s.name + ":" + m);
        var op = SceneManager.LoadSceneAsync("Target")!;
        op.allowSceneActivation = false;
        host.Frame(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Empty(loaded);
        op.allowSceneActivation = true;
        host.Frame();
        Assert.True(op.isDone);
        Assert.Equal(new[] { "Target:Single" }, loaded);
        Assert.NotNull(GameObject.Find("t"));
    }

    [Fact]
    public void Unloading_the_active_scene_makes_an_additively_loaded_one_active()
    {
        SceneManager.RegisterScene("Loader", () => new GameObject("inLoader"));
        SceneManager.RegisterScene("Target", () => new GameObject("inTarget"));
        SceneManager.LoadScene("Loader");
        SceneManager.LoadSceneAsync("Target", LoadSceneMode.Additive);
        host.Frame(5);
        // An additive load leaves the active scene as it was; only the unload below hands that
        // role on.
        Assert.Equal("Loader", SceneManager.GetActiveScene().name);

        SceneManager.UnloadSceneAsync("Loader");
        host.Frame(5);

        Assert.Equal("Target", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("inLoader"));
        // New objects join the active scene, so this shows that the change reaches object creation
        // and not just the query.
        Assert.Equal("Target", new GameObject("made later").scene.name);
    }

    /// <summary>
    /// Has one field for each copying rule: public ones, a private one marked SerializeField, and a
    /// private one without the mark.
    /// </summary>
    class Holder : MonoBehaviour
    {
        public GameObject? target;
        public Probe? probe;
        [SerializeField] int saved = 3;
        int notSaved = 7;
        public List<GameObject> list = new();
        public int Saved => saved;
        public int NotSaved => notSaved;
        public void Set(int s, int n) { saved = s; notSaved = n; }
    }

    /// <summary>
    /// Sets up a reference inside the copied tree, one in a list and one to an object outside,
    /// since copying treats inner and outer targets differently.
    /// </summary>
    [Fact]
    public void Instantiate_copies_saved_fields_and_points_inner_references_at_the_copy()
    {
        var root = new GameObject("Row");
        var inner = new GameObject("Label");
        inner.transform.SetParent(root.transform, false);
        inner.transform.localPosition = new Vector3(5, 6, 0);
        var h = root.AddComponent<Holder>();
        h.target = inner;
        h.list.Add(inner);
        h.Set(11, 12);
        var outside = new GameObject("Outside");
        h.probe = outside.AddComponent<Probe>();

        var parent = new GameObject("Content");
        var copy = EngineObject.Instantiate(root, parent.transform);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal("Row", copy.name);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.NotSame(inner, ch.target);
        // The original pointed at its own Label, so the copy has to point at the Label in its own
        // tree; the list entry follows the same rule.
        Assert.Same(copy.transform.Find("Label")!.gameObject, ch.target);
        Assert.Same(ch.target, ch.list[0]);
        Assert.NotSame(h.list, ch.list);
        // The probe lives outside the copied tree, so both holders share it.
        Assert.Same(h.probe, ch.probe);
        Assert.Equal(11, ch.Saved);
        // The 12 set on the original is not carried over; the copy keeps 7 from its field
        // initialiser.
        Assert.Equal(7, ch.NotSaved);
        Assert.Equal(new Vector3(5, 6, 0), ch.target!.transform.localPosition);
    }

    [Fact]
    public void Templates_build_fresh_trees_and_awake_after_placement()
    {
        Resources.RegisterTemplate("UI/Sample", () =>
        {
            var r = new GameObject("SampleRoot");
            var c = new GameObject("Title_Rtx");
            c.transform.SetParent(r.transform, false);
            c.AddComponent<Probe>().tagName = "t";
            return r;
        });
        var parent = new GameObject("Layer");
        // The inactive parent makes the timing visible: Awake must wait until the instance hangs
        // in the tree and the parent is switched on.
        parent.SetActive(false);
        var template = Resources.Load<GameObject>("UI/Sample")!;
        var a = EngineObject.Instantiate(template, parent.transform);
        // The instance is named after the last part of the resource path, not after the SampleRoot
        // object that the builder made.
        Assert.Equal("Sample", a.name);
        Assert.Empty(log);
        parent.SetActive(true);
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, log);
        var b = EngineObject.Instantiate(template, parent.transform);
        Assert.NotSame(a.transform.Find("Title_Rtx"), b.transform.Find("Title_Rtx"));
        Assert.Null(EngineObject.FindObjectOfType<GameObject>());
        // One probe from each of the two instances; the template must not add a third.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>().Length);
    }
}

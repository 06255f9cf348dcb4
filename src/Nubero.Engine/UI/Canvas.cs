namespace Nubero.Engine.UI;

/// <summary>
/// The root of a drawn UI tree. A root canvas in a screen-space mode covers the screen: its rect is the
/// screen size divided by <see cref="scaleFactor"/>. Canvases draw in order of <see cref="sortingOrder"/>;
/// a nested canvas with <see cref="overrideSorting"/> draws on its own by its own order.
/// </summary>
[RequireComponent(typeof(RectTransform))]
[DisallowMultipleComponent]
public sealed class Canvas : MonoBehaviour
{
    internal static readonly List<Canvas> enabledCanvases = new();

    static Canvas() => EngineRuntime.OnReset(enabledCanvases.Clear);

    [SerializeField] RenderMode mode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] Camera? camera;
    [SerializeField] float planeDistanceValue = 100f;
    [SerializeField] int sortingOrderValue;
    [SerializeField] bool overrideSortingValue;
    [SerializeField] float scaleFactorValue = 1f;
    [SerializeField] float referencePpu = 100f;
    [SerializeField] string sortingLayer = "Default";

    public RenderMode renderMode { get => mode; set { mode = value; ApplyRootPlacement(); } }
    public Camera? worldCamera { get => camera; set { camera = value; ApplyRootPlacement(); } }
    public float planeDistance { get => planeDistanceValue; set { planeDistanceValue = value; ApplyRootPlacement(); } }

    /// <summary>Draw order among canvases: higher draws later (on top) and receives pointer events first.</summary>
    public int sortingOrder { get => sortingOrderValue; set { sortingOrderValue = value; HitTestState.Changed(); } }

    /// <summary>For nested canvases: sort by this canvas's own order instead of drawing inside the parent.</summary>
    public bool overrideSorting { get => overrideSortingValue; set { overrideSortingValue = value; HitTestState.Changed(); } }

    public string sortingLayerName { get => sortingLayer; set => sortingLayer = value ?? "Default"; }
    public int sortingLayerID { get; set; }
    public bool pixelPerfect { get; set; }
    public int targetDisplay { get; set; }
    public float referencePixelsPerUnit { get => referencePpu; set => referencePpu = value > 0f ? value : 100f; }

    /// <summary>Screen pixels per canvas unit; set by the canvas scaler on root canvases.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? scaleFactorValue : rootCanvas.scaleFactor;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Debug.LogError($"[Canvas] 无效的缩放 {value}"); return; }
            if (scaleFactorValue == value) return;
            scaleFactorValue = value;
            ApplyRootPlacement();
        }
    }

    /// <summary>Position in the last drawn frame (0 = first drawn).</summary>
    public int renderOrder { get; internal set; }

    public RectTransform rectTransform => (RectTransform)transform;

    public bool isRootCanvas => ParentCanvas() == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas(); p != null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>True for canvases drawn as their own pass: root canvases and nested ones that override sorting.</summary>
    internal bool isSortingRoot => overrideSortingValue || isRootCanvas;

    /// <summary>The canvas whose order this one draws in.</summary>
    internal Canvas sortingCanvas
    {
        get
        {
            var c = this;
            while (!c.isSortingRoot) c = c.ParentCanvas()!;
            return c;
        }
    }

    internal Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.enabled) return c;
        }
        return null;
    }

    /// <summary>
    /// The camera whose view maps this canvas to the screen: none for overlays (and camera canvases without
    /// a camera, which then behave as overlays), the main camera for world-space canvases without one.
    /// </summary>
    internal Camera? eventCamera
    {
        get
        {
            var root = rootCanvas;
            return root.mode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root.camera != null && root.camera ? root.camera : null,
                _ => root.camera != null && root.camera ? root.camera : Camera.main,
            };
        }
    }

    protected override void OnEnable()
    {
        UIRuntime.EnsureInstalled();
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
        GetComponent<CanvasScaler>()?.Apply();
        ApplyRootPlacement();
    }

    protected override void OnDisable() => enabledCanvases.Remove(this);

    protected override void OnTransformParentChanged() => ApplyRootPlacement();

    /// <summary>Places a root screen-space canvas over the screen (world units = screen pixels for overlays).</summary>
    internal void ApplyRootPlacement()
    {
        if (!isActiveAndEnabled || mode == RenderMode.WorldSpace || !isRootCanvas) return;
        var rt = rectTransform;
        float s = scaleFactorValue;
        int w = Screen.width, h = Screen.height;
        rt.SetPlacement(Vector2.Zero, Vector2.Zero, rt.anchoredPosition, new Vector2(w / s, h / s));
        rt.pivot = new Vector2(0.5f, 0.5f);
        var cam = mode == RenderMode.ScreenSpaceCamera && camera != null && camera ? camera : null;
        if (cam == null)
        {
            SetIfChanged(rt, new Vector3(w / 2f, h / 2f, 0f), Quaternion.Identity, new Vector3(s, s, 1f));
        }
        else
        {
            // In front of the camera at the plane distance, sized so that the canvas fills its view.
            var ct = cam.transform;
            float worldHeight = cam.orthographic
                ? 2f * cam.orthographicSize
                : 2f * planeDistanceValue * MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
            float unit = worldHeight / h * s;
            SetIfChanged(rt, ct.position + ct.forward * planeDistanceValue, ct.rotation, new Vector3(unit, unit, unit));
        }
    }

    static void SetIfChanged(RectTransform rt, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.localRotation != rot) rt.localRotation = rot;
        if (rt.localPosition != pos) rt.localPosition = pos;
    }

    /// <summary>Brings every canvas's placement and layout up to date now.</summary>
    public static void ForceUpdateCanvases() => UIRuntime.UpdateCanvasesAndLayout();

    /// <summary>Canvases drawn as their own pass, in draw order (back to front).</summary>
    internal static List<Canvas> SortedSortingRoots()
    {
        var list = new List<Canvas>();
        foreach (var c in enabledCanvases)
            if (c && c.isActiveAndEnabled && c.isSortingRoot) list.Add(c);
        var keys = new Dictionary<Canvas, List<int>>(list.Count);
        foreach (var c in list) keys[c] = HierarchyKey(c.transform);
        list.Sort((a, b) =>
        {
            int pa = a.rootCanvas.mode == RenderMode.ScreenSpaceOverlay ? 2 : a.rootCanvas.mode == RenderMode.ScreenSpaceCamera ? 1 : 0;
            int pb = b.rootCanvas.mode == RenderMode.ScreenSpaceOverlay ? 2 : b.rootCanvas.mode == RenderMode.ScreenSpaceCamera ? 1 : 0;
            if (pa != pb) return pa.CompareTo(pb);
            if (pa == 1)
            {
                float da = a.rootCanvas.worldCamera?.depth ?? 0f, db = b.rootCanvas.worldCamera?.depth ?? 0f;
                if (da != db) return da.CompareTo(db);
            }
            int c = a.sortingOrderValue.CompareTo(b.sortingOrderValue);
            return c != 0 ? c : CompareKeys(keys[a], keys[b]);
        });
        for (int i = 0; i < list.Count; i++) list[i].renderOrder = i;
        return list;
    }

    /// <summary>Scene order, then sibling indices from the root: later in the hierarchy draws on top.</summary>
    static List<int> HierarchyKey(Transform t)
    {
        var key = new List<int>();
        for (var x = t; x != null; x = x.parent) key.Add(x.GetSiblingIndex());
        key.Add(t.root.gameObject.sceneData?.handle ?? 0);
        key.Reverse();
        return key;
    }

    static int CompareKeys(List<int> a, List<int> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++) if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Count.CompareTo(b.Count);
    }
}

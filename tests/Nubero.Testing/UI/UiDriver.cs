using Nubero.Engine.UI;

namespace Nubero.Testing;

/// <summary>
/// Drives scene tests on the headless host: builds canvases, finds objects by name or path, taps, drags,
/// scrolls and types through the real input path and event system, advances the clock, reads texts and
/// active states, and saves frames as PNG.
/// </summary>
public sealed class UiDriver : IDisposable
{
    readonly Vector3[] corners = new Vector3[4];

    /// <param name="render">Draw every frame into a surface (needed for pixel checks and PNGs; slower).</param>
    public UiDriver(bool render = false, int width = Screen.defaultWidth, int height = Screen.defaultHeight, float step = 1f / 60f, string? dataDir = null)
    {
        host = new HeadlessHost(step, dataDir);
        Screen.SetSize(width, height);
        if (render) renderer = new HeadlessRenderer(width, height);
    }

    public HeadlessHost host { get; }
    public HeadlessRenderer? renderer { get; private set; }

    /// <summary>The event system, made (with the standard input module) on first use.</summary>
    public EventSystem eventSystem
    {
        get
        {
            var es = EventSystem.current;
            if (es != null && es) return es;
            var go = new GameObject("EventSystem");
            es = go.AddComponent<EventSystem>();
            go.AddComponent<StandaloneInputModule>();
            return es;
        }
    }

    /// <summary>A screen-overlay canvas scaled from the 750 x 1624 reference (matching width).</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(750, 1624);
        scaler.matchWidthOrHeight = match;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with new objects kept outside every scene, as the assets a scene refers to are
    /// (a row template assigned to a screen, say).
    /// </summary>
    public static T OutsideScenes<T>(Func<T> build)
    {
        ObjectCloner.staging++;
        try { return build(); }
        finally { ObjectCloner.staging--; }
    }

    /// <summary>A child with a rect transform, anchored at the parent's centre.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 size, Vector2 anchoredPosition = default)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>
    /// The top-anchored content of a vertical list, as wide as its parent: rows keep their own heights and the
    /// content grows with them.
    /// </summary>
    public static RectTransform CreateVerticalList(string name, Transform parent, float spacing = 0, RectOffset? padding = null)
    {
        var list = CreateRect(name, parent, Vector2.Zero);
        list.anchorMin = new Vector2(0, 1);
        list.anchorMax = new Vector2(1, 1);
        list.pivot = new Vector2(0.5f, 1);
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        v.spacing = spacing;
        if (padding != null) v.padding = padding;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return list;
    }

    // ---- Finding ----

    /// <summary>An object by "/"-separated path from a scene root, or by name anywhere (depth first, inactive included).</summary>
    public GameObject? TryFind(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var roots = SceneManager.AllLiveRoots().ToArray();
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Trim('/').Split('/', 2);
            foreach (var r in roots)
            {
                if (r.name != parts[0]) continue;
                if (parts.Length == 1) return r;
                var t = r.transform.Find(parts[1]);
                if (t != null) return t.gameObject;
            }
            return null;
        }
        foreach (var r in roots)
        {
            if (r.name == nameOrPath) return r;
            var t = r.transform.FindDeep(nameOrPath);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    public GameObject Find(string nameOrPath) =>
        TryFind(nameOrPath) ?? throw new InvalidOperationException($"No object '{nameOrPath}' in the loaded scenes.");

    public T Get<T>(string nameOrPath) where T : class =>
        Find(nameOrPath).GetComponent<T>() ?? throw new InvalidOperationException($"'{nameOrPath}' has no {typeof(T).Name}.");

    /// <summary>The text an object shows: an input field's text, else its label's text; null without either.</summary>
    public string? TextOf(string nameOrPath)
    {
        var go = Find(nameOrPath);
        if (go.GetComponent<InputField>() is { } field) return field.text;
        return go.GetComponent<TextGraphic>()?.text;
    }

    /// <summary>How far a label's text is shifted inside its rect (an input field scrolls it to keep the caret in view).</summary>
    public static Vector2 ScrollOffsetOf(TextGraphic label) => label.scrollOffset;

    /// <summary>True when the object exists and is active in the hierarchy.</summary>
    public bool IsActive(string nameOrPath) => TryFind(nameOrPath) is { activeInHierarchy: true };

    // ---- Time ----

    public void Frame(int frames = 1) => host.Frame(frames);
    public void Advance(float seconds) => host.Advance(seconds);
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000) => host.RunUntil(condition, maxFrames);

    /// <summary>Tells every behaviour that the program ends, as the window's host does at quit.</summary>
    public void Quit() => Application.RaiseQuitting();

    // ---- Pointer ----

    /// <summary>The screen point (pixels, origin bottom-left) at the centre of an object's rect.</summary>
    public Vector2 ScreenPointOf(GameObject go)
    {
        if (go.transform is not RectTransform rt) throw new InvalidOperationException($"'{go.name}' has no rect transform.");
        var canvas = go.GetComponentInParent<Canvas>();
        var cam = canvas != null && canvas.rootCanvas.renderMode == RenderMode.ScreenSpaceCamera ? canvas.rootCanvas.worldCamera : null;
        var centre = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        return RectTransformUtility.WorldToScreenPoint(cam, centre);
    }

    /// <summary>The front-most object under a screen point (null: nothing).</summary>
    public GameObject? HitAt(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        eventSystem.RaycastAll(new PointerEventData(eventSystem) { position = screenPoint }, results);
        return results.Count > 0 ? results[0].gameObject : null;
    }

    /// <summary>Taps the centre of an object; fails when another object covers it there.</summary>
    /// <summary>Taps the named object; where screens share a name, the first one shown (a hidden one takes no tap).</summary>
    public void Tap(string nameOrPath) => Tap(TryFindShown(nameOrPath) ?? Find(nameOrPath));

    static GameObject? TryFindShown(string name)
    {
        if (name.Contains('/')) return null;
        foreach (var root in SceneManager.AllLiveRoots())
            foreach (var t in root.GetComponentsInChildren<Transform>(true))
                if (t.name == name && t.gameObject.activeInHierarchy) return t.gameObject;
        return null;
    }

    public void Tap(GameObject go)
    {
        Canvas.ForceUpdateCanvases();
        var p = ScreenPointOf(go);
        var hit = HitAt(p);
        if (hit == null) throw new InvalidOperationException($"Nothing receives a tap at '{go.name}' ({p}); is it hidden or not a raycast target?");
        if (!hit.transform.IsChildOf(go.transform) && !go.transform.IsChildOf(hit.transform))
            throw new InvalidOperationException($"'{go.name}' is covered by '{hit.GetPath()}' at {p}.");
        Tap(p);
    }

    /// <summary>Press and release at a screen point, one frame each.</summary>
    public void Tap(Vector2 screenPoint)
    {
        _ = eventSystem;
        Input.InjectMouseButton(0, true, screenPoint);
        Frame();
        Input.InjectMouseButton(0, false, screenPoint);
        Frame();
    }

    /// <summary>Press, move in <paramref name="steps"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        _ = eventSystem;
        steps = Math.Max(1, steps);
        Input.InjectMouseButton(0, true, from);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Input.InjectMousePosition(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        Input.InjectMouseButton(0, false, to);
        Frame();
    }

    /// <summary>Drags from the centre of an object by <paramref name="delta"/> screen pixels.</summary>
    public void Drag(string nameOrPath, Vector2 delta, int steps = 10)
    {
        Canvas.ForceUpdateCanvases();
        var from = ScreenPointOf(Find(nameOrPath));
        Drag(from, from + delta, steps);
    }

    /// <summary>Turns the wheel over an object (positive: away from the user).</summary>
    public void Scroll(string nameOrPath, float steps)
    {
        _ = eventSystem;
        Canvas.ForceUpdateCanvases();
        Input.InjectMousePosition(ScreenPointOf(Find(nameOrPath)));
        Input.InjectWheel(new Vector2(0, steps));
        Frame();
    }

    /// <summary>The window loses or regains focus (as when the user leaves for the system settings and comes back), then a frame runs.</summary>
    public void SetFocus(bool focused)
    {
        Application.SetFocus(focused);
        Frame();
    }

    // ---- Keyboard ----

    /// <summary>Types committed text (as the host's text-input events do), then runs a frame.</summary>
    public void Type(string text)
    {
        Input.InjectText(text);
        Frame();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(KeyCode key)
    {
        Input.InjectKey(key, true);
        Frame();
        Input.InjectKey(key, false);
        Frame();
    }

    /// <summary>Holds Ctrl (or Shift) while pressing a key: shortcuts such as Ctrl+A.</summary>
    public void PressKeyWith(KeyCode modifier, KeyCode key)
    {
        Input.InjectKey(modifier, true);
        Input.InjectKey(key, true);
        Frame();
        Input.InjectKey(key, false);
        Input.InjectKey(modifier, false);
        Frame();
    }

    /// <summary>Shows IME composition text (empty ends it), then runs a frame.</summary>
    public void Compose(string text, int cursor = -1)
    {
        Input.InjectComposition(text, cursor);
        Frame();
    }

    // ---- Reading ----

    /// <summary>The world corners of an object's rect in screen pixels (bottom-left, top-left, top-right, bottom-right).</summary>
    public Vector2[] ScreenCorners(string nameOrPath)
    {
        var go = Find(nameOrPath);
        ((RectTransform)go.transform).GetWorldCorners(corners);
        return corners.Select(c => new Vector2(c.X, c.Y)).ToArray();
    }

    /// <summary>Draws the current state and saves it as PNG; returns the full path.</summary>
    public string CapturePng(string path)
    {
        renderer ??= new HeadlessRenderer(Screen.width, Screen.height);
        renderer.RenderNow();
        var full = Path.GetFullPath(path);
        if (!renderer.SavePng(full)) throw new IOException($"Could not write {full}.");
        return full;
    }

    public void Dispose()
    {
        renderer?.Dispose();
        Input.ResetState();
        host.Dispose();
    }
}

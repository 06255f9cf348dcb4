using Nubero.Engine.Desktop;
using Nubero.Engine.UI;

namespace Nubero.Desktop;

/// <summary>
/// Steps given with "--do" played into the running program as a user would: taps on an object (by name, path or the
/// text it shows) or at a point, held presses, typed text, keys, waits and screenshots. A tap waits until its object shows and
/// nothing covers it. When the steps are done the program quits; a step that cannot be played ends it with exit 3.
/// "frames LABEL" prints how many frames ran since the previous one (or the start), the longest of them and how many
/// were drawn (not kept from the frame before).
/// </summary>
public sealed class ScriptedInput
{
    /// <summary>How long a tap waits for its object to show (real seconds).</summary>
    const double FindSeconds = 20;

    readonly List<string> steps;
    readonly DesktopHost host;
    int next;
    double waitUntil, deadline = -1;
    int releaseInFrames = -1;
    bool releaseShift;
    double releaseAt = -1;
    Vector2 pressedAt;
    double longestFrame;
    int framesSinceMark, drawnAtMark;

    public int exitCode { get; private set; }
    /// <summary>Every step has been played and has finished: a trailing wait (or a step's pause after it) has run out.</summary>
    public bool done => next >= steps.Count && releaseInFrames < 0 && releaseAt < 0 && host.now >= waitUntil;

    public ScriptedInput(IEnumerable<string> steps, DesktopHost host)
    {
        this.steps = steps.ToList();
        this.host = host;
    }

    /// <summary>The longest a "wait" step may wait (an hour): a longer one is surely a slip, refused with the other bad steps.</summary>
    public const float MaxWaitSeconds = 3600f;

    /// <summary>Known step words; a step is "word argument...".</summary>
    public static string? Check(string step)
    {
        var (word, arg) = Split(step);
        return word switch
        {
            "tap" or "hold" or "type" or "shot" or "frames" when arg.Length > 0 => null,
            "list" or "memory" => null,
            "wait" when float.TryParse(arg, System.Globalization.CultureInfo.InvariantCulture, out float s) && s is >= 0 and <= MaxWaitSeconds => null,
            "key" when ParseKeyStep(arg).key != KeyCode.None => null,
            _ => $"--do 无法识别: {step} (tap 名称 | hold 名称 秒 | type 文字 | key 键 (Shift+键) | wait 秒 | shot 文件 | frames 标签 | list | memory)",
        };
    }

    static (string word, string arg) Split(string step)
    {
        step = step.Trim();
        int sp = step.IndexOf(' ');
        return sp < 0 ? (step, "") : (step[..sp], step[(sp + 1)..].Trim());
    }

    static KeyCode ParseKey(string name) => Enum.TryParse<KeyCode>(name, true, out var k) ? k : KeyCode.None;

    /// <summary>"KEY" or "Shift+KEY": the key, and whether Shift is held while it is pressed.</summary>
    static (KeyCode key, bool shift) ParseKeyStep(string arg) =>
        arg.StartsWith("Shift+", StringComparison.OrdinalIgnoreCase) ? (ParseKey(arg[6..]), true) : (ParseKey(arg), false);

    /// <summary>Runs once a frame after the frame was drawn.</summary>
    public void Step()
    {
        // The host's figure is the frame before this one (this one is still running).
        framesSinceMark++;
        longestFrame = Math.Max(longestFrame, host.lastFrameWorkSeconds);
        // Shift held for a "Shift+KEY" step goes up a frame after the key.
        if (releaseShift)
        {
            releaseShift = false;
            Input.InjectKey(KeyCode.LeftShift, false);
        }
        if (releaseInFrames >= 0)
        {
            if (releaseInFrames-- > 0) return;
            Input.InjectMouseButton(0, false, pressedAt);
            return;
        }
        // A hold lets the next steps (a wait, a screenshot) run while the button is down.
        if (releaseAt >= 0 && host.now >= releaseAt)
        {
            releaseAt = -1;
            Input.InjectMouseButton(0, false, pressedAt);
        }
        if (host.now < waitUntil || next >= steps.Count) return;
        var (word, arg) = Split(steps[next]);
        switch (word)
        {
            case "wait":
                waitUntil = host.now + float.Parse(arg, System.Globalization.CultureInfo.InvariantCulture);
                next++;
                return;
            case "type":
                Input.InjectText(arg);
                Done();
                return;
            case "key":
                var (key, shift) = ParseKeyStep(arg);
                if (shift) Input.InjectKey(KeyCode.LeftShift, true);
                releaseShift = shift;
                Input.InjectKey(key, true);
                Input.InjectKey(key, false);
                Done();
                return;
            case "list":
                // What a tap can reach now: each control's name and the text it shows.
                foreach (var c in EngineObject.FindObjectsOfType<Selectable>())
                    if (TapPoint(c.gameObject.name) is { } at)
                        Console.WriteLine($"[--do list] {c.gameObject.name} \"{c.GetComponentInChildren<TextGraphic>()?.text}\" ({at.X:0},{at.Y:0})");
                next++;
                return;
            case "memory":
                // Where the resident memory goes now, as the report at start writes it.
                Debug.Log(MemoryReport.Text());
                Debug.Log("[MemoryReport 纹理] " + MemoryReport.Textures());
                next++;
                return;
            case "shot":
                if (!host.SaveScreenshot(arg)) exitCode = 1;
                next++;
                return;
            case "frames":
                Console.WriteLine(System.FormattableString.Invariant(
                    $"[--do frames] {arg}: {framesSinceMark} frames, longest {longestFrame * 1000:0.0} ms, {FrameRenderer.framesDrawn - drawnAtMark} drawn"));
                framesSinceMark = 0;
                drawnAtMark = FrameRenderer.framesDrawn;
                longestFrame = 0;
                next++;
                return;
            case "tap":
            case "hold":
                float holdSeconds = 0;
                string target = arg;
                if (word == "hold")
                {
                    int sp = arg.LastIndexOf(' ');
                    if (sp > 0 && float.TryParse(arg[(sp + 1)..], System.Globalization.CultureInfo.InvariantCulture, out holdSeconds)) target = arg[..sp];
                    else holdSeconds = 1;
                }
                if (deadline < 0) deadline = host.now + FindSeconds;
                if (TapPoint(target) is not { } p)
                {
                    if (host.now < deadline) return;
                    Console.Error.WriteLine($"--do {steps[next]}: 找不到可点的 \"{target}\"");
                    exitCode = 3;
                    next = steps.Count;
                    return;
                }
                pressedAt = p;
                Input.InjectMouseButton(0, true, p);
                // A tap releases on the next frame; a hold keeps the button down for its seconds.
                if (holdSeconds > 0) releaseAt = host.now + holdSeconds;
                else releaseInFrames = 0;
                Done();
                return;
        }
    }

    void Done()
    {
        next++;
        deadline = -1;
        // Let the app answer before the next step.
        waitUntil = host.now + 0.3;
    }

    /// <summary>The centre of the first showing object with that name, path or text that a tap there reaches.</summary>
    static Vector2? TapPoint(string target)
    {
        // "X,Y": a point in the coordinates "list" prints (pixels from the bottom-left corner), whatever is there.
        var xy = target.Split(',');
        if (xy.Length == 2 && float.TryParse(xy[0], System.Globalization.CultureInfo.InvariantCulture, out float x)
            && float.TryParse(xy[1], System.Globalization.CultureInfo.InvariantCulture, out float y)) return new Vector2(x, y);
        Canvas.ForceUpdateCanvases();
        var es = EventSystem.current;
        if (es == null) return null;
        var hits = new List<RaycastResult>();
        foreach (var go in Candidates(target))
        {
            if (!go.activeInHierarchy || go.transform is not RectTransform rt) continue;
            var canvas = go.GetComponentInParent<Canvas>();
            var cam = canvas != null && canvas.rootCanvas != null && canvas.rootCanvas.renderMode == RenderMode.ScreenSpaceCamera ? canvas.rootCanvas.worldCamera : null;
            var p = RectTransformUtility.WorldToScreenPoint(cam, rt.TransformPoint(new Vector3(rt.rect.center, 0f)));
            hits.Clear();
            es.RaycastAll(new PointerEventData(es) { position = p }, hits);
            if (hits.Count == 0) continue;
            if (hits[0].gameObject is not { } hitObject) continue;
            var hit = hitObject.transform;
            if (hit.IsChildOf(go.transform) || go.transform.IsChildOf(hit)) return p;
        }
        return null;
    }

    static IEnumerable<GameObject> Candidates(string target)
    {
        // A path ends with "/name" segments; a name matches whole.
        string suffix = "/" + target.Trim('/');
        foreach (var rt in EngineObject.FindObjectsOfType<RectTransform>())
        {
            var go = rt.gameObject;
            if (go.name == target || (target.Contains('/') && ("/" + PathOf(rt.transform)).EndsWith(suffix, StringComparison.Ordinal))) yield return go;
        }
        // Else what shows that text, and the button it sits on.
        foreach (var text in EngineObject.FindObjectsOfType<TextGraphic>())
            if (text.text == target) yield return text.GetComponentInParent<Button>()?.gameObject ?? text.gameObject;
    }

    static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}

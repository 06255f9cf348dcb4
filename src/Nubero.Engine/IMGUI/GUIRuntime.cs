using System.Reflection;
using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Runs the immediate-mode GUI after the canvases are drawn: every enabled behaviour with an OnGUI method
/// (any visibility, no arguments, found once per type) is called twice per frame, a layout pass and a
/// drawing pass that also handles the pointer. GUI state (matrix, colours, skin) starts fresh for each call.
/// Behaviours enlist as they are enabled and leave as they are disabled, so inactive objects cost nothing here.
/// </summary>
internal static class GUIRuntime
{
    public enum Pass { None, Layout, Draw }

    static readonly List<MonoBehaviour> callers = new();
    static bool callersChanged;
    static readonly GUILayoutEngine layout = new();

    /// <summary>Where the GUI draws (the frame surface's canvas and its pixel size); null draws nothing.</summary>
    public static Func<(SKCanvas canvas, int width, int height)?>? target;

    /// <summary>Pointer and keyboard of this frame; null means no pointer.</summary>
    public static Func<GUIInputState>? inputSource;

    public static Pass pass { get; private set; }
    public static SKCanvas? canvas { get; private set; }
    public static GUIInputState input { get; private set; } = GUIInputState.none;
    public static GUILayoutEngine layoutEngine => layout;
    public static Vector2 screenSize { get; private set; }

    static int controlCounter;
    static int hot, keyboard;
    static bool hotSeen, keyboardSeen;

    /// <summary>The control holding the pointer press (0: none).</summary>
    public static int hotControl
    {
        get => hot;
        set { hot = value; hotSeen = true; }
    }

    /// <summary>The text field taking typing (0: none).</summary>
    public static int keyboardControl
    {
        get => keyboard;
        set { keyboard = value; keyboardSeen = true; }
    }

    static bool installed;

    /// <summary>Defaults the host layer plugs in; a reset of the world returns to them.</summary>
    public static Func<(SKCanvas canvas, int width, int height)?>? defaultTarget;
    public static Func<GUIInputState>? defaultInputSource;

#pragma warning disable CA2255 // OnGUI methods can appear on any behaviour, so the pass is registered when the engine loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void EnsureInstalled()
    {
        if (installed) return;
        installed = true;
        defaultTarget = static () => UI.FrameRenderer.surface is { } s ? (s.Canvas, UI.Screen.width, UI.Screen.height) : null;
        defaultInputSource = ReadInput;
        target = defaultTarget;
        inputSource = defaultInputSource;
        // After the canvases (order 0), so the readouts lie on top of everything.
        EngineRuntime.AddPhaseHandler(FramePhase.Render, RunFrame, 1000);
        EngineRuntime.OnReset(Reset);
    }

    /// <summary>The engine's input as the GUI sees it: the first touch, or the mouse, from the top-left.</summary>
    static GUIInputState ReadInput()
    {
        bool held = UI.Input.GetMouseButton(0), pressed = UI.Input.GetMouseButtonDown(0), released = UI.Input.GetMouseButtonUp(0);
        var p = UI.Input.mousePosition;
        var pos = new Vector2(p.X, p.Y);
        var touches = UI.Input.realTouches;
        if (touches.Count > 0)
        {
            var t = touches[0];
            pos = t.position;
            pressed = t.phase == UI.TouchPhase.Began;
            released = t.phase is UI.TouchPhase.Ended or UI.TouchPhase.Canceled;
            held = !released;
        }
        string typed = UI.Input.inputString;
        if (UI.Input.GetKeyDown(UI.KeyCode.Backspace)) typed += "\b";
        bool submit = UI.Input.GetKeyDown(UI.KeyCode.Return) || UI.Input.GetKeyDown(UI.KeyCode.KeypadEnter);
        return new GUIInputState(new Vector2(pos.X, UI.Screen.height - pos.Y), held, pressed, released, typed, submit, UI.Input.GetKeyDown(UI.KeyCode.Escape));
    }

    internal static MethodInfo? FindOnGUI(Type type) => BehaviourTypeInfo.Get(type).onGUI;

    /// <summary>Whether any behaviour draws with the GUI this frame (its drawing cannot be kept from the last).</summary>
    public static bool active => callers.Count > 0;

    /// <summary>A behaviour with an OnGUI method was enabled.</summary>
    internal static void Enlist(MonoBehaviour b)
    {
        callers.Add(b);
        callersChanged = true;
        FrameDirty.Touch();
    }

    /// <summary>A behaviour with an OnGUI method was disabled or destroyed.</summary>
    internal static void Delist(MonoBehaviour b)
    {
        if (callers.Remove(b)) { callersChanged = true; FrameDirty.Touch(); }
    }

    static void Collect()
    {
        if (!callersChanged) return;
        callersChanged = false;
        callers.RemoveAll(static b => b.destroyed || !b.enabledState);
        callers.Sort(static (a, b) =>
        {
            int c = a.executionOrder.CompareTo(b.executionOrder);
            return c != 0 ? c : a.creationSeq.CompareTo(b.creationSeq);
        });
    }

    static void RunFrame()
    {
        Collect();
        if (callers.Count == 0)
        {
            hot = keyboard = 0;
            GUIText.EndFrame();
            return;
        }
        var t = target?.Invoke();
        input = inputSource?.Invoke() ?? GUIInputState.none;
        screenSize = t is { } tt ? new Vector2(tt.width, tt.height) : new Vector2(ScreenSize.current.x, ScreenSize.current.y);
        controlCounter = 0;
        hotSeen = keyboardSeen = false;
        foreach (var b in callers.ToArray())
        {
            if (b.destroyed || !b.enabledState) continue;
            RunBehaviour(b, b.typeInfo.onGUI!, t?.canvas);
        }
        // A control that vanished cannot stay pressed or focused.
        if (!hotSeen || input.released) hot = 0;
        if (!keyboardSeen) keyboard = 0;
        input = GUIInputState.none;
        GUIText.EndFrame();
    }

    static void RunBehaviour(MonoBehaviour b, MethodInfo m, SKCanvas? c)
    {
        int save = c?.Save() ?? 0;
        try
        {
            GUI.ResetState();
            pass = Pass.Layout;
            canvas = null;
            layout.BeginLayout(static () => GUI.guiScreenSize);
            Invoke(b, m);
            GUI.ResetState();
            pass = Pass.Draw;
            canvas = c;
            layout.BeginDrawing();
            Invoke(b, m);
            layout.EndDrawing();
        }
        finally
        {
            pass = Pass.None;
            canvas = null;
            if (c != null) c.RestoreToCount(save);
        }
    }

    static void Invoke(MonoBehaviour b, MethodInfo m)
    {
        try { m.Invoke(b, null); }
        catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>The next control's id in this drawing pass; the same control gets the same id each frame.</summary>
    public static int NextControlId()
    {
        int id = ++controlCounter;
        if (id == hot) hotSeen = true;
        if (id == keyboard) keyboardSeen = true;
        return id;
    }

    static void Reset()
    {
        callers.Clear();
        hot = keyboard = 0;
        target = defaultTarget;
        inputSource = defaultInputSource;
        GUI.ResetState();
        GUIText.Reset();
    }
}

using System.Globalization;
using Nubero.Engine.UI;
using Nubero.Platform.Native;

namespace Nubero.Platform.WebView;

/// <summary>
/// The desktop's web view for the city map, the native object behind "net.gree.kestrelwebview.CWebViewPlugin":
/// no browser engine exists here, so it runs our own map page (<see cref="MapPage"/>) natively behind the same
/// interface. It keeps the page's messages in a queue read by "GetMessage" ("CallFromJS:" + message, errors as
/// "CallOnError:"), draws the page right after the frame's clear and before every canvas, inside its margins, and
/// takes the pointer only outside the touch-blocking rectangles. Test hooks end the renderer, fail the next Init
/// and post page errors.
/// </summary>
public sealed class DesktopWebView : INativeObject
{
    public const string ClassName = "net.gree.kestrelwebview.CWebViewPlugin";

    static DesktopWebView() => EngineRuntime.OnReset(ResetForTests);

    /// <summary>The web views alive now, oldest first.</summary>
    public static List<DesktopWebView> Live { get; } = new();

    /// <summary>When set, the next Init fails as a broken native part would.</summary>
    public static bool failNextInit;

    readonly Queue<string> messages = new();
    readonly MapPageView view = new();
    bool initialised, destroyed, drawing, ticking;

    public DesktopWebView()
    {
        page = new MapPage(m => messages.Enqueue("CallFromJS:" + m));
        Live.Add(this);
    }

    public string className => ClassName;
    public MapPage page { get; }
    public MapPageView pageView => view;
    public string objectName { get; private set; } = "";
    public bool renderBehind { get; private set; }
    public bool loadingGuardVisible { get; private set; }
    public string touchBlockingRects { get; private set; } = "";
    public bool isDestroyed => destroyed;
    public int queuedMessages => messages.Count;

    public static void Register() => NativeBridge.Register(ClassName, new NativeClass(ClassName).Constructor(_ => new DesktopWebView()));

    public object? Call(string method, object?[] a)
    {
        if (destroyed && method != "Destroy") return method == "GetMessage" ? "" : null;
        switch (method)
        {
            case "Init":
                if (failNextInit)
                {
                    failNextInit = false;
                    throw new AndroidJavaException("java.lang.RuntimeException: WebView 初始化失败");
                }
                objectName = Arg<string>(a, 0) ?? "";
                initialised = true;
                StartTicking();
                return null;
            case "LoadURL": return null;
            case "LoadHTML": page.Load(Arg<string>(a, 0), Arg<string>(a, 1)); return null;
            case "EvaluateJS": page.Evaluate(Arg<string>(a, 0)); return null;
            case "SetMargins":
                (view.marginLeft, view.marginTop, view.marginRight, view.marginBottom) =
                    (Math.Max(0, Arg<int>(a, 0)), Math.Max(0, Arg<int>(a, 1)), Math.Max(0, Arg<int>(a, 2)), Math.Max(0, Arg<int>(a, 3)));
                return null;
            case "SetVisibility": SetVisible(Arg<bool>(a, 0)); return null;
            case "SetInteractionEnabled": return null;
            case "SetRenderBehindKestrel": renderBehind = Arg<bool>(a, 0); return null;
            case "SetLoadingGuardVisibility": loadingGuardVisible = Arg<bool>(a, 0); return null;
            case "SetKestrelTouchBlockingRects":
                touchBlockingRects = Arg<string>(a, 0) ?? "";
                view.SetBlocking(touchBlockingRects);
                return null;
            case "GetMessage": return messages.Count > 0 ? messages.Dequeue() : "";
            case "Destroy": Destroy(); return null;
            default: throw AndroidJavaException.NoSuchMember(ClassName, method);
        }
    }

    public object? Get(string field) => throw AndroidJavaException.NoSuchMember(ClassName, field);

    public void Set(string field, object? value) => throw AndroidJavaException.NoSuchMember(ClassName, field);

    /// <summary>Test hook: the page's renderer process ended.</summary>
    public void EndRenderer() => messages.Enqueue("CallOnError:native-renderer-gone:desktop renderer ended");

    /// <summary>Test hook: the page posts a message of its own (an error code, say).</summary>
    public void PostFromPage(string message) => messages.Enqueue("CallFromJS:" + message);

    /// <summary>A tap on the page at a screen point (top-left origin), as the pointer would give it.</summary>
    public void TapAt(float x, float y) => page.Tap(view, x - view.left, y - view.top);

    void SetVisible(bool visible)
    {
        view.visible = visible;
        if (visible && !drawing && initialised) { FrameRenderer.AddWorldDrawer(Draw, int.MinValue, PictureSignature); drawing = true; }
        else if (!visible && drawing) { FrameRenderer.RemoveWorldDrawer(Draw); drawing = false; }
    }

    void Draw(SkiaSharp.SKCanvas canvas) => page.Draw(canvas, view);

    /// <summary>The page's picture and where it lies: a map at rest keeps the frame, so the window rests as home does.</summary>
    int PictureSignature() => HashCode.Combine(page.PictureSignature(),
        HashCode.Combine(view.marginLeft, view.marginTop, view.marginRight, view.marginBottom), view.visible, touchBlockingRects, Screen.width, Screen.height);

    void StartTicking()
    {
        if (ticking) return;
        ticking = true;
        EngineRuntime.AddPhaseHandler(FramePhase.EarlyUpdate, Tick, -10);
    }

    void Tick() => page.Tick(view);

    void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        SetVisible(false);
        if (ticking) EngineRuntime.RemovePhaseHandler(FramePhase.EarlyUpdate, Tick);
        ticking = false;
        messages.Clear();
        Live.Remove(this);
    }

    static void ResetForTests()
    {
        foreach (var w in Live.ToArray()) w.Destroy();
        Live.Clear();
        failNextInit = false;
    }

    static T? Arg<T>(object?[] a, int i)
    {
        if (i >= a.Length || a[i] == null) return default;
        if (a[i] is T t) return t;
        try { return (T)Convert.ChangeType(a[i]!, typeof(T), CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or FormatException) { return default; }
    }
}

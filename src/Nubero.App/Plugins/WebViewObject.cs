using Nubero.Platform.Native;

/// <summary>
/// One native web view: each operation is one call of the plug-in class's method of the same name through the native
/// bridge. Page messages come back by polling (at most 32 a frame, in order) or pushed through
/// <see cref="CallFromJS"/>, and reach the handlers given to <see cref="Init"/> on the main thread. Every operation
/// but Init does nothing without a native view.
/// </summary>
public class WebViewObject : MonoBehaviour
{
    public const string PluginClass = "net.gree.kestrelwebview.CWebViewPlugin";
    public const int MaxMessagesPerFrame = 32;

    Action<string>? callback, errorCallback, httpErrorCallback;
    AndroidJavaObject? plugin;
    bool loadingGuardSupported = true;

    public bool HasPlugin => plugin != null;

    public void Init(Action<string>? cb = null, Action<string>? err = null, Action<string>? httpErr = null,
        bool enableWKWebView = true, bool transparent = false, bool zoom = true, int androidForceDarkMode = 0, string? ua = "", int radius = 0)
    {
        callback = cb;
        errorCallback = err;
        httpErrorCallback = httpErr;
        try
        {
            plugin = new AndroidJavaObject(PluginClass);
            loadingGuardSupported = true;
            plugin.Call("Init", gameObject.name, transparent, zoom, androidForceDarkMode, ua ?? "", radius);
        }
        catch (Exception e)
        {
            // The instance made before a failed Init is kept; later calls go to it.
            errorCallback?.Invoke("Android WebView init failed: " + e.Message);
        }
    }

    public void LoadURL(string url) => plugin?.Call("LoadURL", url);

    public void LoadHTML(string html, string baseUrl) => plugin?.Call("LoadHTML", html, baseUrl);

    public void EvaluateJS(string js) => plugin?.Call("EvaluateJS", js);

    public void SetMargins(int left, int top, int right, int bottom) => plugin?.Call("SetMargins", left, top, right, bottom);

    public void SetVisibility(bool visible) => plugin?.Call("SetVisibility", visible);

    public void SetInteractionEnabled(bool enabled) => plugin?.Call("SetInteractionEnabled", enabled);

    public void SetRenderBehindKestrel(bool enabled) => plugin?.Call("SetRenderBehindKestrel", enabled);

    public void SetKestrelTouchBlockingRects(string? rects) => plugin?.Call("SetKestrelTouchBlockingRects", rects ?? "");

    public void SetLoadingGuardVisibility(bool visible)
    {
        if (plugin == null || !loadingGuardSupported) return;
        try { plugin.Call("SetLoadingGuardVisibility", visible); }
        catch (AndroidJavaException e) when (e.Message.Contains("java.lang.NoSuchMethodError") && e.Message.Contains("SetLoadingGuardVisibility"))
        {
            loadingGuardSupported = false;
            Debug.LogWarning("[WebViewObject] The installed Android WebView plugin has no SetLoadingGuardVisibility method. Native loading guard is disabled for this instance. Rebuild and reinstall the Android app to enable it; a managed hot update is not sufficient.");
        }
    }

    public void Destroy()
    {
        if (plugin == null) return;
        plugin.Call("Destroy");
        plugin.Dispose();
        plugin = null;
    }

    /// <summary>A message the native part pushes; a "CallFromJS:" prefix is taken off once.</summary>
    public void CallFromJS(string message)
    {
        if (plugin == null) return;
        if (!string.IsNullOrEmpty(message) && message.StartsWith("CallFromJS:", StringComparison.Ordinal)) message = message["CallFromJS:".Length..];
        callback?.Invoke(message);
    }

    public void CallOnError(string message)
    {
        if (plugin != null) errorCallback?.Invoke(message);
    }

    public void CallOnHttpError(string message)
    {
        if (plugin != null) httpErrorCallback?.Invoke(message);
    }

    protected override void Update()
    {
        if (plugin == null || callback == null) return;
        for (int i = 0; i < MaxMessagesPerFrame; i++)
        {
            var message = GetMessage();
            if (string.IsNullOrEmpty(message)) break;
            Dispatch(message);
            if (plugin == null) break; // a handler destroyed the view
        }
    }

    /// <summary>The next queued page message; empty (or none) when the queue is empty.</summary>
    string? GetMessage() => plugin?.Call<string>("GetMessage");

    void Dispatch(string message)
    {
        int colon = message.IndexOf(':');
        if (colon < 0)
        {
            callback?.Invoke(message);
            return;
        }
        string payload = message[(colon + 1)..];
        switch (message[..colon])
        {
            case "CallFromJS": callback?.Invoke(payload); break;
            case "CallOnError": errorCallback?.Invoke(payload); break;
            case "CallOnHttpError": httpErrorCallback?.Invoke(payload); break;
            default: Debug.Log("[WebViewObject] " + message); break;
        }
    }

    protected override void OnDestroy() => Destroy();
}

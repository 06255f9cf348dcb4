using System.Globalization;

/// <summary>
/// The backend object through which the city map would drive a native iOS map and hear its messages as text (the
/// page's message protocol). This build has no such map: it is never selected; where it is used anyway, Show answers
/// "ready" and SetLocation echoes the position as the page would, so the map's own fallbacks run. One per app.
/// </summary>
public sealed class NativeIosMapBridge : MonoBehaviour
{
    public const string ObjectName = "NativeIosMapBridge";

    static NativeIosMapBridge? instance;

    static NativeIosMapBridge() => EngineRuntime.OnReset(() => instance = null);

    /// <summary>Messages from the native map, in the page's protocol.</summary>
    public event Action<string>? MessageReceived;

    public static bool IsSupported => false;

    /// <summary>The one bridge: the recorded one, else the object of that name (given the component), else a new one kept across scenes.</summary>
    public static NativeIosMapBridge EnsureInstance()
    {
        if (instance != null) return instance;
        var go = GameObject.Find(ObjectName);
        if (go == null)
        {
            go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
        }
        instance = go.GetComponent<NativeIosMapBridge>() ?? go.AddComponent<NativeIosMapBridge>();
        return instance;
    }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        gameObject.name = ObjectName;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Show(bool transparencyEnabled, double locateZoom)
    {
        Debug.LogWarning("[NativeIosMap] Show is only available on iOS device builds.");
        Send("ready");
    }

    public void Hide() { }

    public void DestroyMap() { }

    public void FocusTrace() { }

    public void SetCenter(double lng, double lat, double zoom, bool animated) { }

    public void SetMargins(int left, int top, int right, int bottom) { }

    public void SetTouchBlockingRects(string? rects) { }

    public void SetPassthroughEnabled(bool enabled) { }

    /// <summary>Echoes the position as the page's "location:" message (shortest round-trip numbers).</summary>
    public void SetLocation(double lng, double lat, double accuracy, double heading, bool moveToCenter, bool animated)
    {
        string json = "{\"longitude\":" + Number(lng) + ",\"latitude\":" + Number(lat) + ",\"accuracy\":" + Number(accuracy) + ",\"heading\":" + Number(heading) + "}";
        Send("location:" + Uri.EscapeDataString(json));
    }

    static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    public void SetSelfAppearance(string? avatarDataUri, string? frameDataUri, string? headingDataUri, string? statusText) { }

    public void SetHeading(double heading) { }

    public void SetCheckInPoints(string? pointsText) { }

    public void SetCheckInIcons(string? interactPendingDataUri, string? interactDoneDataUri, string? checkInPendingDataUri, string? checkInDoneDataUri) { }

    public void SetFriends(string? friendsText) { }

    public void MarkSpotCompleted(int spotId) { }

    /// <summary>The entry the native map calls by object and method name.</summary>
    public void OnNativeMapMessage(string? message)
    {
        if (!string.IsNullOrEmpty(message)) Send(message);
    }

    void Send(string message) => MessageReceived?.Invoke(message);
}

/*
 * Wraps the native SCO manager behind a lazily created singleton. Instance builds the object,
 * Awake fetches the native manager once and records success in initialized, and each later call
 * checks that flag before forwarding. Starting the link is only a request, so a caller such as
 * AudioRecorder polls IsScoOn to learn whether it came up. OnDestroy stops the link and clears the
 * static reference.
 */
using Nubero.Platform.Native;

/// <summary>
/// Forwards Bluetooth SCO requests (the headset's voice link) to the native manager. One per process, on its
/// own object "BluetoothAudioBridge" that survives scene loads. Native failures never escape: they are logged
/// and turn into false or a fixed text.
/// </summary>
public sealed class BluetoothAudioBridge : MonoBehaviour
{
    const string Tag = "[BluetoothAudioBridge] ";
    static BluetoothAudioBridge? instance;

    /// <summary>The app's own native Bluetooth SCO manager.</summary>
    public const string ScoManagerClassName = "com.kestrel.bluetooth.BluetoothScoManager";

    /// <summary>
    /// Not null whenever initialized is true, which is what the null-forgiving calls below rely on.
    /// </summary>
    AndroidJavaObject? manager;
    bool initialized;

    /// <summary>The live bridge, created on first use.</summary>
    public static BluetoothAudioBridge Instance
    {
        get
        {
            // The engine's truth test also treats a destroyed object as missing, so a new bridge
            // is built then.
            if (instance) return instance!;
            var go = new GameObject("BluetoothAudioBridge");
            DontDestroyOnLoad(go);
            instance = go.AddComponent<BluetoothAudioBridge>();
            return instance;
        }
    }

    protected override void Awake()
    {
        // A second bridge removes its whole object and never fetches the manager, so the first
        // stays the only one in use.
        if (instance && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        try
        {
            // Only the class handle is disposed here; the manager it returned is kept for the
            // bridge's lifetime.
            using var scoManager = new AndroidJavaClass(ScoManagerClassName);
            manager = scoManager.CallStatic<AndroidJavaObject>("getInstance");
            initialized = manager != null;
            if (initialized) Debug.Log(Tag + "✅ 初始化成功");
            else Debug.LogError(Tag + "❌ 初始化失败: ScoManager 为 null");
        }
        catch (Exception e)
        {
            initialized = false;
            Debug.LogError(Tag + "❌ 初始化异常: " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        // A discarded duplicate must not shut down the link the live bridge is using.
        if (instance != this) return;
        StopBluetoothSco();
        instance = null;
    }

    /// <summary>
    /// Returns without waiting for the headset; success here means only that the request was passed
    /// on.
    /// </summary>
    public void StartBluetoothSco()
    {
        if (!initialized) { Debug.LogWarning(Tag + "未初始化，无法启动 SCO"); return; }
        try
        {
            manager!.Call("startBluetoothSco");
            Debug.Log(Tag + "🔵 已请求启动蓝牙 SCO");
        }
        catch (Exception e) { Debug.LogError(Tag + "启动 SCO 失败: " + e.Message); }
    }

    public void StopBluetoothSco()
    {
        // Silent when uninitialized, unlike starting, since there is no link to end.
        if (!initialized) return;
        try
        {
            manager!.Call("stopBluetoothSco");
            Debug.Log(Tag + "🔴 已停止蓝牙 SCO");
        }
        catch (Exception e) { Debug.LogError(Tag + "停止 SCO 失败: " + e.Message); }
    }

    /// <summary>
    /// False covers a link that is down, a missing manager and a failed native call alike.
    /// </summary>
    public bool IsScoOn()
    {
        if (!initialized) return false;
        try { return manager!.Call<bool>("isScoOn"); }
        catch (Exception e) { Debug.LogError(Tag + "检查 SCO 状态失败: " + e.Message); return false; }
    }

    public bool IsBluetoothScoAvailable()
    {
        if (!initialized) return false;
        try { return manager!.Call<bool>("isBluetoothScoAvailable"); }
        catch (Exception e) { Debug.LogError(Tag + "检查 SCO 可用性失败: " + e.Message); return false; }
    }

    public void ForceBluetoothMicrophone()
    {
        if (!initialized) { Debug.LogWarning(Tag + "未初始化，无法强制使用蓝牙麦克风"); return; }
        try
        {
            manager!.Call("forceBluetoothMicrophone");
            Debug.Log(Tag + "🎤 已强制切换到蓝牙麦克风");
        }
        catch (Exception e) { Debug.LogError(Tag + "强制切换失败: " + e.Message); }
    }

    /// <summary>
    /// Meant for display and logs: failures come back as fixed text, not as a mode name.
    /// </summary>
    public string GetAudioMode()
    {
        if (!initialized) return "未初始化";
        try { return manager!.Call<string>("getAudioMode"); }
        catch (Exception e) { Debug.LogError(Tag + "获取音频模式失败: " + e.Message); return "错误"; }
    }

    public string GetDebugInfo()
    {
        if (!initialized) return "❌ BluetoothAudioBridge 未初始化";
        // The failure goes into the returned text instead of the log.
        try { return manager!.Call<string>("getDebugInfo"); }
        catch (Exception e) { return "❌ 获取调试信息失败: " + e.Message; }
    }
}

using Nubero.Platform.Native;

/// <summary>
/// Switches the phone's NFC reader to deliver tags to the app while it is in front, and turns a tag's text into a
/// scene jump. One instance lives across scene loads; the native part calls <see cref="OnNFCTagDetected"/>
/// ("UID|data") and <see cref="OnNFCDataRead"/> (the data) on the object named "NFCManager".
/// </summary>
public class NFCManager : MonoBehaviour
{
    static NFCManager? instance;

    static NFCManager() => EngineRuntime.OnReset(() => instance = null);

    public bool enableOnStart = true;
    public string targetSceneName = "GameScene";
    public bool debugMode = true;

    public event Action<string>? OnNFCDetected;
    public event Action<string>? OnNFCError;

    AndroidJavaObject? currentActivity;
    AndroidJavaObject? nfcAdapter;
    bool isNFCSupported;
    bool isNFCEnabled;
    bool duplicate;

    /// <summary>The stored instance, else the first one in the loaded scenes (then stored).</summary>
    public static NFCManager? Instance => instance != null ? instance : instance = FindObjectOfType<NFCManager>();

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            duplicate = true;
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        Initialize();
    }

    void Initialize()
    {
        try
        {
            currentActivity = NfcAndroid.Activity();
            nfcAdapter = NfcAndroid.DefaultAdapter(currentActivity);
            if (nfcAdapter == null)
            {
                isNFCSupported = false;
                if (debugMode) Debug.LogWarning("[NFC] 设备不支持 NFC");
                OnNFCError?.Invoke("设备不支持 NFC");
                return;
            }
            isNFCSupported = true;
            isNFCEnabled = NfcAndroid.IsEnabled(nfcAdapter);
            if (debugMode) Debug.Log($"[NFC] NFC 支持: {isNFCSupported}, NFC 已启用: {isNFCEnabled}");
        }
        catch (Exception e)
        {
            Debug.LogError("[NFC] 初始化失败: " + e.Message);
            OnNFCError?.Invoke("NFC 初始化失败: " + e.Message);
        }
    }

    protected override void Start()
    {
        if (!duplicate && enableOnStart) EnableNFC();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (duplicate) return;
        if (paused) DisableNFC();
        else if (enableOnStart) EnableNFC();
    }

    protected override void OnDestroy()
    {
        if (duplicate) return;
        DisableNFC();
        if (instance == this) instance = null;
    }

    public bool IsNFCSupported() => isNFCSupported;

    public bool IsNFCEnabled() => isNFCEnabled;

    public void EnableNFC()
    {
        if (!isNFCSupported)
        {
            if (debugMode) Debug.LogWarning("[NFC] 设备不支持 NFC");
            return;
        }
        try
        {
            // The phone's switch may have changed since the last look.
            isNFCEnabled = NfcAndroid.IsEnabled(nfcAdapter!);
            if (!isNFCEnabled)
            {
                if (debugMode) Debug.LogWarning("[NFC] NFC 未启用，请在设置中开启 NFC");
                OnNFCError?.Invoke("请在设置中开启 NFC");
                ShowNFCSettings();
                return;
            }
            NfcAndroid.EnableForegroundDispatch(currentActivity!, nfcAdapter!);
            if (debugMode) Debug.Log("[NFC] NFC 读取已启用");
        }
        catch (Exception e)
        {
            Debug.LogError("[NFC] 启用失败: " + e.Message);
            OnNFCError?.Invoke("NFC 启用失败: " + e.Message);
        }
    }

    public void DisableNFC()
    {
        if (nfcAdapter == null || currentActivity == null) return;
        try
        {
            NfcAndroid.DisableForegroundDispatch(currentActivity, nfcAdapter);
            if (debugMode) Debug.Log("[NFC] NFC 读取已禁用");
        }
        catch (Exception e)
        {
            Debug.LogError("[NFC] 禁用失败: " + e.Message);
        }
    }

    public void ShowNFCSettings()
    {
        try
        {
            NfcAndroid.OpenSettings(currentActivity!);
        }
        catch (Exception e)
        {
            Debug.LogError("[NFC] 无法打开 NFC 设置: " + e.Message);
        }
    }

    /// <summary>Native callback: "UID|data".</summary>
    public void OnNFCTagDetected(string message)
    {
        if (debugMode) Debug.Log("[NFC] 检测到 NFC 标签: " + message);
        var parts = message.Split('|');
        if (debugMode)
        {
            Debug.Log("[NFC] UID: " + parts[0]);
            Debug.Log("[NFC] Data: " + (parts.Length > 1 ? parts[1] : ""));
        }
        OnNFCDetected?.Invoke(message);
        LoadScene(targetSceneName);
    }

    /// <summary>Native callback: the tag's data, routed by its game marker.</summary>
    public void OnNFCDataRead(string data)
    {
        if (debugMode) Debug.Log("[NFC] 读取到数据: " + data);
        LoadScene(RouteOf(data, targetSceneName));
    }

    /// <summary>The scene a tag's data leads to: "game1" before "game2" (case-sensitive), else the target scene.</summary>
    public static string RouteOf(string data, string targetSceneName)
    {
        if (data.Contains("game1", StringComparison.Ordinal)) return "Game1";
        if (data.Contains("game2", StringComparison.Ordinal)) return "Game2";
        return targetSceneName;
    }

    /// <summary>A tag's scene loads at once, not through the loading scene; an unknown one is the scene manager's to report.</summary>
    static void LoadScene(string scene)
    {
        if (!string.IsNullOrEmpty(scene)) SceneManager.LoadScene(scene);
    }
}

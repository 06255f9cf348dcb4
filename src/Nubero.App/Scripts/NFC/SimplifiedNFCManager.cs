using Nubero.Platform.Native;

/// <summary>
/// Receives the native part's tag messages ("UID|chip type|data") on the object named "SimplifiedNFCManager" and
/// hands them to the read-out screen. One instance lives across scene loads; it enables nothing itself.
/// </summary>
public class SimplifiedNFCManager : MonoBehaviour
{
    static SimplifiedNFCManager? instance;

    static SimplifiedNFCManager() => EngineRuntime.OnReset(() => instance = null);

    public bool debugMode = true;
    public SimpleNFCReader? nfcReader;

    AndroidJavaObject? currentActivity;
    AndroidJavaObject? nfcAdapter;

    public static SimplifiedNFCManager? Instance => instance;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        if (nfcReader == null) nfcReader = FindObjectOfType<SimpleNFCReader>();
    }

    protected override void Start()
    {
        if (instance != this) return;
        try
        {
            currentActivity = NfcAndroid.Activity();
            nfcAdapter = NfcAndroid.DefaultAdapter(currentActivity);
            if (nfcAdapter != null && NfcAndroid.IsEnabled(nfcAdapter) && debugMode) Debug.Log("[NFC] NFC 管理器初始化成功");
        }
        catch (Exception e)
        {
            Debug.LogError("[NFC] 初始化失败: " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnNFCTagDetected(string message)
    {
        if (debugMode) Debug.Log("[NFC] 管理器接收数据: " + message);
        if (nfcReader == null)
        {
            Debug.LogWarning("[NFC] 未找到 SimpleNFCReader 组件");
            return;
        }
        nfcReader.OnNFCTagDetected(message);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (debugMode) Debug.Log("[NFC] 应用 " + (paused ? "暂停" : "恢复"));
    }
}

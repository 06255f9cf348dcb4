using System.Globalization;
using Nubero.Engine.UI;
using Nubero.Platform.Native;

/// <summary>
/// The NFC read-out screen: a tag's UID (in pairs), chip type, data (or the first link in it, shown, never opened)
/// and the time it was read. Tags arrive as "UID|chip type|data", forwarded by <see cref="SimplifiedNFCManager"/>.
/// </summary>
public class SimpleNFCReader : MonoBehaviour
{
    public const string WaitingText = "等待扫描 NFC 卡...";
    public const string BlankCardText = "（空白卡）";
    static readonly string[] LinkSchemes = { "weixin://", "https://", "http://" };

    public Text? uidText;
    public Text? chipTypeText;
    public Text? dataText;
    public Text? statusText;
    public Text? timeText;
    public GameObject? infoPanel;
    public bool debugMode = true;

    AndroidJavaObject? currentActivity;
    AndroidJavaObject? nfcAdapter;
    bool isNFCEnabled;

    public bool IsNFCEnabled => isNFCEnabled;

    protected override void Start()
    {
        // Where the reader cannot read, its initialisation status stays; otherwise it waits for a card.
        if (InitializeNFC()) SetStatus(WaitingText);
    }

    bool InitializeNFC()
    {
        try
        {
            currentActivity = NfcAndroid.Activity();
            nfcAdapter = NfcAndroid.DefaultAdapter(currentActivity);
            if (nfcAdapter == null)
            {
                SetStatus("❌ 设备不支持 NFC");
                if (debugMode) Debug.LogError("[NFC] 设备不支持 NFC");
                return false;
            }
            isNFCEnabled = NfcAndroid.IsEnabled(nfcAdapter);
            if (isNFCEnabled)
            {
                SetStatus("✅ NFC 已就绪，请靠近卡片");
                if (debugMode) Debug.Log("[NFC] NFC 初始化成功");
                return true;
            }
            SetStatus("⚠️ 请在设置中开启 NFC");
            if (debugMode) Debug.LogWarning("[NFC] NFC 未启用");
        }
        catch (Exception e)
        {
            SetStatus("❌ 初始化失败: " + e.Message);
            Debug.LogError("[NFC] 初始化失败: " + e.Message);
        }
        return false;
    }

    /// <summary>Native callback (through the manager): "UID|chip type|data".</summary>
    public void OnNFCTagDetected(string message)
    {
        if (debugMode) Debug.Log("[NFC] 接收到数据: " + message);
        var (uid, chip, data) = ParseTag(message);
        DisplayNFCInfo(uid, chip, data);
    }

    /// <summary>The three parts of a tag text; a missing chip type is "未知", missing data "无数据".</summary>
    public static (string uid, string chip, string data) ParseTag(string message)
    {
        var parts = message.Split('|');
        return (parts[0], parts.Length > 1 ? parts[1] : "未知", parts.Length > 2 ? parts[2] : "无数据");
    }

    public void DisplayNFCInfo(string uid, string chipType, string data)
    {
        if (!infoPanel!.activeSelf) infoPanel.SetActive(true);
        SetText(uidText, FormatUID(uid));
        SetText(chipTypeText, chipType);
        SetText(dataText, DataShown(data));
        SetText(timeText, DeviceClock.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture));
        SetStatus("✅ 读取成功");
        if (debugMode) Debug.Log("[NFC] 显示信息 - UID: " + uid + ", 类型: " + chipType + ", 数据: " + data);
    }

    /// <summary>What the data line shows: the first link, else the data, and "（空白卡）" for a blank card.</summary>
    public static string DataShown(string? data)
    {
        if (string.IsNullOrEmpty(data) || data == "无数据") return BlankCardText;
        return ExtractLaunchUrl(data) ?? data;
    }

    /// <summary>Longer UIDs in pairs joined by ":" (a last odd character alone); up to 7 characters unchanged.</summary>
    public static string FormatUID(string? uid)
    {
        if (string.IsNullOrEmpty(uid) || uid.Length <= 7) return uid ?? "";
        var pairs = new List<string>();
        for (int i = 0; i < uid.Length; i += 2) pairs.Add(uid.Substring(i, Math.Min(2, uid.Length - i)));
        return string.Join(":", pairs);
    }

    /// <summary>The first line starting with a link scheme (any case), trimmed; else the whole data if it is one; else null.</summary>
    public static string? ExtractLaunchUrl(string? data)
    {
        if (string.IsNullOrEmpty(data)) return null;
        foreach (var line in data.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            var t = line.Trim();
            if (IsLink(t)) return t;
        }
        var whole = data.Trim();
        return IsLink(whole) ? whole : null;
    }

    static bool IsLink(string text) => LinkSchemes.Any(s => text.StartsWith(s, StringComparison.OrdinalIgnoreCase));

    public void ClearInfo()
    {
        SetText(uidText, "-");
        SetText(chipTypeText, "-");
        SetText(dataText, "-");
        SetText(timeText, "-");
        SetStatus(WaitingText);
        infoPanel!.SetActive(false);
    }

    public void ShowTestData() => DisplayNFCInfo("04E12AB3C52880", "NTAG213", "NUBERO-GAME:BUBBLE");

    void SetStatus(string text) => SetText(statusText, text);

    static void SetText(Text? label, string text) => label!.text = text;
}

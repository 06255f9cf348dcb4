using Nubero.Platform.Native;

namespace Nubero.Platform.Nfc;

/// <summary>
/// NFC on the desktop: an adapter is present and on (both switchable); no card can come near, so a tag is handed in
/// by <see cref="DeliverTag"/> (tests, and the reader screen's debug key): it goes to the callbacks the native part
/// would call, "NFCManager.OnNFCTagDetected" (UID|data) and "SimplifiedNFCManager.OnNFCTagDetected"
/// (UID|chip type|data), on the next frame.
/// </summary>
public sealed class DesktopNfcAdapter : INfcAdapter
{
    public bool isPresent { get; set; } = true;
    public bool isEnabled { get; set; } = true;
    public bool foregroundDispatch { get; private set; }
    public int settingsOpened { get; private set; }

    public void EnableForegroundDispatch() => foregroundDispatch = isPresent && isEnabled;

    public void DisableForegroundDispatch() => foregroundDispatch = false;

    public void OpenSettings()
    {
        settingsOpened++;
        Debug.Log("[NFC] 打开系统 NFC 设置 (桌面版只记录)");
    }

    /// <summary>The sample tag of the debug key.</summary>
    public static readonly (string uid, string chip, string data) SampleTag = ("04E12AB3C52880", "NTAG213", "NUBERO-GAME:BUBBLE\nhttps://nubero.example/tag");

    /// <summary>
    /// A tag comes near: with foreground dispatch on (or <paramref name="force"/>), the named callbacks get it; true when sent.
    /// </summary>
    public bool DeliverTag(string uid, string chipType, string data, bool force = false)
    {
        if (!isPresent || !(foregroundDispatch || force)) return false;
        Debug.Log("[NFC] 模拟读到标签: " + uid);
        if (GameObject.Find("NFCManager") != null) NativeBridge.SendMessage("NFCManager", "OnNFCTagDetected", uid + "|" + data);
        if (GameObject.Find("SimplifiedNFCManager") != null) NativeBridge.SendMessage("SimplifiedNFCManager", "OnNFCTagDetected", uid + "|" + chipType + "|" + data);
        return true;
    }
}

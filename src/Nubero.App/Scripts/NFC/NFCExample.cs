/*
 * Start finds the manager, subscribes to its events and hooks the buttons; the handlers then write
 * each tag or error into the texts until OnDestroy unsubscribes.
 */
using Nubero.Engine.UI;

/// <summary>A small status screen for <see cref="NFCManager"/>: its state, the last tag and buttons to switch reading.</summary>
public class NFCExample : MonoBehaviour
{
    public RichText? statusText;
    public RichText? tagIdText;
    public Button? enableButton;
    public Button? disableButton;
    public Button? settingsButton;
    public NFCManager? nfcManager;

    protected override void Start()
    {
        nfcManager = NFCManager.Instance;
        if (nfcManager == null)
        {
            Debug.LogError("[NFCExample] 找不到 NFCManager");
            return;
        }
        // The manager outlives scene loads, so OnDestroy must remove both handlers or it would
        // keep calling a destroyed screen.
        nfcManager.OnNFCDetected += OnTagDetected;
        nfcManager.OnNFCError += OnError;
        ButtonBinding.Rehook(enableButton, nfcManager.EnableNFC);
        ButtonBinding.Rehook(disableButton, nfcManager.DisableNFC);
        ButtonBinding.Rehook(settingsButton, nfcManager.ShowNFCSettings);
        UpdateStatus();
    }

    protected override void OnDestroy()
    {
        if (nfcManager == null) return;
        nfcManager.OnNFCDetected -= OnTagDetected;
        nfcManager.OnNFCError -= OnError;
    }

    /// <summary>
    /// Reads the manager's stored flags; support is tested first because an unsupported phone also
    /// has the enabled flag false.
    /// </summary>
    void UpdateStatus()
    {
        if (nfcManager == null || statusText == null) return;
        statusText.text = !nfcManager.IsNFCSupported() ? "❌ 设备不支持 NFC"
            : nfcManager.IsNFCEnabled() ? "✅ NFC 已就绪，请靠近 NFC 标签"
            : "⚠️ NFC 未启用，请在设置中开启";
    }

    /// <summary>
    /// Receives the manager's whole "UID|data" message, and the manager requests its scene load
    /// right after this event.
    /// </summary>
    void OnTagDetected(string text)
    {
        Debug.Log("[NFCExample] 检测到标签: " + text);
        tagIdText!.text = "标签 ID: " + text;
    }

    void OnError(string text)
    {
        Debug.LogWarning("[NFCExample] NFC 错误: " + text);
        statusText!.text = "❌ " + text;
    }
}

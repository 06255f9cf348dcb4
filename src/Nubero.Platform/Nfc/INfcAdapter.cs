namespace Nubero.Platform.Nfc;

/// <summary>
/// The phone's NFC reader: present or not, switched on or off in the settings, delivering tags to the app while its
/// foreground dispatch is on. A read tag reaches the app as a message of the native bridge to the named callbacks.
/// </summary>
public interface INfcAdapter
{
    bool isPresent { get; }
    bool isEnabled { get; }
    bool foregroundDispatch { get; }
    void EnableForegroundDispatch();
    void DisableForegroundDispatch();

    /// <summary>Opens the system's NFC settings page.</summary>
    void OpenSettings();
}

/// <summary>The NFC reader in use: the desktop's unless a test installs another. Reset with the world.</summary>
public static class NfcService
{
    static INfcAdapter? current;

    static NfcService() => EngineRuntime.OnReset(() => current = null);

    public static INfcAdapter Current
    {
        get => current ??= new DesktopNfcAdapter();
        set => current = value;
    }

    public static DesktopNfcAdapter? Desktop => Current as DesktopNfcAdapter;
}

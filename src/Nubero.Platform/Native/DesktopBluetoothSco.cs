namespace Nubero.Platform.Native;

/// <summary>
/// The app's native Bluetooth SCO manager ("com.kestrel.bluetooth.BluetoothScoManager") as the desktop offers it:
/// there is no headset voice link here, so the manager exists and reports the link unavailable; a test may switch
/// <see cref="available"/> on (a start then brings the link up) or make <see cref="missing"/> the manager.
/// </summary>
public static class DesktopBluetoothSco
{
    public const string ClassName = "com.kestrel.bluetooth.BluetoothScoManager";

    static DesktopBluetoothSco() => EngineRuntime.OnReset(Reset);

    public static bool available;
    /// <summary>getInstance answers null, as on a phone whose native part is missing.</summary>
    public static bool missing;
    public static int startCalls { get; private set; }
    public static int stopCalls { get; private set; }
    static bool scoOn;

    static void Reset()
    {
        available = false;
        missing = false;
        startCalls = 0;
        stopCalls = 0;
        scoOn = false;
    }

    internal static NativeClass Class() => new NativeClass(ClassName).Static("getInstance", _ => missing ? null : Manager());

    static NativeObject Manager() => new NativeObject(ClassName)
        .Method("startBluetoothSco", _ => { startCalls++; scoOn = available; return null; })
        .Method("stopBluetoothSco", _ => { stopCalls++; scoOn = false; return null; })
        .Method("isScoOn", _ => scoOn)
        .Method("isBluetoothScoAvailable", _ => available)
        .Method("forceBluetoothMicrophone", _ => null)
        .Method("getAudioMode", _ => scoOn ? "MODE_IN_COMMUNICATION" : "MODE_NORMAL")
        .Method("getDebugInfo", _ => $"sco={(scoOn ? "on" : "off")}, available={available}");
}

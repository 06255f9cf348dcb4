/// <summary>
/// The native Bluetooth SCO manager as the bridge sees it. On the desktop there is no headset voice link: the
/// manager exists but reports the link unavailable, unless a test switches <see cref="available"/> on, in
/// which case a start brings the link up.
/// </summary>
internal sealed class BluetoothScoNative
{
    static BluetoothScoNative() => EngineRuntime.OnReset(ResetForTests);

    public static bool available;
    /// <summary>Makes getInstance fail, as a missing native part would.</summary>
    public static bool missing;

    static BluetoothScoNative? instance;

    bool scoOn;

    public int startCalls { get; private set; }
    public int stopCalls { get; private set; }

    public static BluetoothScoNative? getInstance() => missing ? null : instance ??= new BluetoothScoNative();

    public void startBluetoothSco()
    {
        startCalls++;
        scoOn = available;
    }

    public void stopBluetoothSco()
    {
        stopCalls++;
        scoOn = false;
    }

    public bool isScoOn() => scoOn;

    public bool isBluetoothScoAvailable() => available;

    public void forceBluetoothMicrophone() { }

    public string getAudioMode() => scoOn ? "MODE_IN_COMMUNICATION" : "MODE_NORMAL";

    public string getDebugInfo() => $"sco={(scoOn ? "on" : "off")}, available={available}";

    internal static void ResetForTests()
    {
        available = false;
        missing = false;
        instance = null;
    }
}

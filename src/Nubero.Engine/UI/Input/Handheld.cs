namespace Nubero.Engine;

/// <summary>The device's vibration motor: the desktop has none, so each call is counted and logged.</summary>
public static class Handheld
{
    static int count;

    static Handheld() => EngineRuntime.OnReset(() => count = 0);

    /// <summary>Vibrations asked for since start (or the last world reset).</summary>
    public static int vibrationCount => count;

    public static void Vibrate()
    {
        count++;
        Debug.Log($"[Handheld] 振动 (第 {count} 次)");
    }
}

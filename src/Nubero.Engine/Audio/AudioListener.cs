namespace Nubero.Engine;

/// <summary>The ears of the scene: global volume and pause for every source.</summary>
public sealed class AudioListener : Behaviour
{
    static float vol = 1f;

    /// <summary>Master volume, 0..1.</summary>
    public static float volume
    {
        get => vol;
        set => vol = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true, sources hold their place (those with ignoreListenerPause keep playing).</summary>
    public static bool pause { get; set; }

    internal static void ResetState()
    {
        vol = 1f;
        pause = false;
    }
}

namespace Nubero.Engine;

/// <summary>
/// Frame time, read by app code at any point of a frame. The host sets the values once per frame:
/// the desktop host from the real clock, the headless host from a manual clock.
/// </summary>
public static class Time
{
    static float scale = 1f;

    /// <summary>Scaled seconds since the previous frame (0 while <see cref="timeScale"/> is 0).</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Seconds since the previous frame, unaffected by the time scale.</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up, at the beginning of this frame.</summary>
    public static float time { get; private set; }

    /// <summary>Unscaled seconds since start-up, at the beginning of this frame.</summary>
    public static float unscaledTime { get; private set; }

    /// <summary>The host clock's seconds since start-up, read now (it moves within a frame on the desktop).</summary>
    public static float realtimeSinceStartup => (float)(clock?.Invoke() ?? unscaledTime);

    /// <summary>Double-precision form of <see cref="realtimeSinceStartup"/>.</summary>
    public static double realtimeSinceStartupAsDouble => clock?.Invoke() ?? unscaledTime;

    /// <summary>Number of frames started since start-up.</summary>
    public static int frameCount { get; private set; }

    /// <summary>Step of the fixed (physics) update in seconds.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Multiplier of scaled time; 0 freezes scaled waits and tweens, negative values are refused.</summary>
    public static float timeScale
    {
        get => scale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            scale = value;
        }
    }

    /// <summary>Largest unscaled step one frame may take, so a stall does not jump animations.</summary>
    public static float maximumDeltaTime { get; set; } = 0.3333333f;

    static Func<double>? clock;

    internal static void SetClock(Func<double> realClock) => clock = realClock;

    /// <summary>Starts a new frame that lasts <paramref name="unscaledStep"/> seconds.</summary>
    internal static void BeginFrame(float unscaledStep)
    {
        if (unscaledStep < 0f || float.IsNaN(unscaledStep)) unscaledStep = 0f;
        if (unscaledStep > maximumDeltaTime) unscaledStep = maximumDeltaTime;
        frameCount++;
        unscaledDeltaTime = unscaledStep;
        deltaTime = unscaledStep * scale;
        unscaledTime += unscaledStep;
        time += deltaTime;
    }

    internal static void Reset()
    {
        scale = 1f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0f;
        frameCount = 0;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 0.3333333f;
        clock = null;
    }
}

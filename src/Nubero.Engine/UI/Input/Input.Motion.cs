namespace Nubero.Engine.UI;

/// <summary>The accelerometer: what a phone lying flat reads, plus jolts the desktop makes by hand or tests inject.</summary>
public static partial class Input
{
    /// <summary>
    /// Acceleration in g, device axes (x right, y up the screen, z out of it). At rest it reads (0, 0, -1); an arrow
    /// key or a quick pointer flick adds a jolt of about 2.5 g in its direction that fades within a fifth of a second;
    /// values given to <see cref="InjectAcceleration"/> are read one a frame instead.
    /// </summary>
    public static Vector3 acceleration
    {
        get
        {
            Motion.EnsureStepping();
            return Motion.current;
        }
    }

    /// <summary>Readings for the coming frames, one a frame, in place of the rest value and jolts (tests).</summary>
    public static void InjectAcceleration(params Vector3[] readings)
    {
        Motion.EnsureStepping();
        foreach (var r in readings) Motion.injected.Enqueue(r);
    }

    /// <summary>Jolts made this run, by key or flick (read by tests and the log).</summary>
    public static int accelerationJolts => Motion.jolts;

    static class Motion
    {
        internal static readonly Vector3 rest = new(0f, 0f, -1f);
        internal static readonly Queue<Vector3> injected = new();
        internal static Vector3 current = rest, jolt;
        internal static int jolts;
        const float JoltG = 2.5f, FadeSeconds = 0.06f, FlickPixelsPerSecond = 2500f;

        static Motion()
        {
            EngineRuntime.AddPhaseHandler(FramePhase.EarlyUpdate, Step);
            EngineRuntime.OnReset(() =>
            {
                injected.Clear();
                current = rest;
                jolt = Vector3.Zero;
                jolts = 0;
            });
        }

        internal static void EnsureStepping() { }

        static void Step()
        {
            float dt = Math.Max(Time.unscaledDeltaTime, 1e-4f);
            jolt *= MathF.Exp(-dt / FadeSeconds);
            var kick = Vector3.Zero;
            if (GetKeyDown(KeyCode.LeftArrow)) kick.X -= 1f;
            if (GetKeyDown(KeyCode.RightArrow)) kick.X += 1f;
            if (GetKeyDown(KeyCode.UpArrow)) kick.Y += 1f;
            if (GetKeyDown(KeyCode.DownArrow)) kick.Y -= 1f;
            var flick = mouseDelta / dt;
            if (GetMouseButton(0) && flick.Length() > FlickPixelsPerSecond) kick += new Vector3(Vector2.Normalize(flick), 0f);
            if (kick != Vector3.Zero)
            {
                jolt = Vector3.Normalize(kick) * JoltG;
                jolts++;
            }
            current = injected.Count > 0 ? injected.Dequeue() : rest + jolt;
        }
    }
}

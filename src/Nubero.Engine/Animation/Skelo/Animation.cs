namespace Nubero.Engine.Skelo;

/// <summary>A named set of timelines and event keys with a duration in seconds.</summary>
public sealed class Animation
{
    readonly Timeline[] timelines;

    internal Animation(string name, IEnumerable<Timeline> timelines, SkeloEvent[] events, float duration)
    {
        Name = name;
        this.timelines = timelines.ToArray();
        Events = new EventTimeline(events);
        Duration = duration;
    }

    public string Name { get; }
    public float Duration { get; }
    internal EventTimeline Events { get; }
    internal IReadOnlyList<Timeline> Timelines => timelines;

    /// <summary>An animation with no keys, used to fade a track out to the pose below it.</summary>
    public static Animation Empty { get; } = new("<empty>", [], [], 0);

    /// <summary>
    /// Poses the skeleton at an animation time; a looping animation wraps the time into its duration.
    /// Alpha below 1 moves that part of the way from the current pose.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1)
    {
        if (loop && Duration > 0) time = Mod(time, Duration);
        foreach (var t in timelines) t.Apply(skeleton, time, alpha);
    }

    internal static float Mod(float a, float b)
    {
        float r = a % b;
        return r < 0 ? r + b : r;
    }

    public override string ToString() => Name;
}

namespace Nubero.Engine.Skelo;

/// <summary>
/// One animation playing (or queued) on a track of an <see cref="AnimationState"/>, with its own time, speed,
/// mixing and callbacks. Callbacks run on the thread that updates the state, after the update has moved every
/// track, so a handler may set or clear animations and remove itself.
/// </summary>
public sealed class TrackEntry
{
    internal float played;
    internal float wait;
    internal bool begun;
    internal bool applied;
    internal bool completed;
    internal bool ended;
    internal bool moved;
    internal bool timeSet;
    internal SkeletonPose? basePose;
    internal SkeletonPose? fromPose;

    internal TrackEntry(AnimationState state, int trackIndex, Animation animation, bool loop)
    {
        State = state;
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public AnimationState State { get; }
    public int TrackIndex { get; }
    public Animation Animation { get; }
    public string AnimationName => Animation.Name;
    public bool Loop { get; set; }

    /// <summary>
    /// Seconds of the previous entry's play time after which this queued entry starts (set by
    /// <see cref="AnimationState.AddAnimation(int, string, bool, float)"/>).
    /// </summary>
    public float Delay { get; internal set; }

    float trackTime;

    /// <summary>
    /// Time into the entry, in animation seconds. Setting it jumps there without firing the events in between;
    /// with a time scale of 0 this shows any chosen frame.
    /// </summary>
    public float TrackTime
    {
        get => trackTime;
        set
        {
            trackTime = value;
            timeSet = true;
        }
    }

    internal void Advance(float delta) => trackTime += delta;

    /// <summary>Speed of this entry; 0 freezes it, a negative value plays it backwards from its end.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>How strongly this entry poses the skeleton over the tracks below it (0..1).</summary>
    public float Alpha { get; set; } = 1;

    /// <summary>Seconds over which this entry fades in from the one it replaced.</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    public TrackEntry? MixingFrom { get; internal set; }
    public TrackEntry? Next { get; internal set; }

    /// <summary>The time within the animation now: wrapped for a loop, clamped to the duration otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0) return 0;
            return Loop ? Animation.Mod(trackTime, d) : Math.Clamp(trackTime, 0, d);
        }
    }

    /// <summary>True once the animation has played to its end (forwards or backwards) at least once.</summary>
    public bool IsComplete => completed;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, SkeloEvent>? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseInterrupt() => Interrupt?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(SkeloEvent e) => Event?.Invoke(this, e);

    public override string ToString() => Animation.Name;
}

namespace Nubero.Engine;

/// <summary>A named animation of a given length; its events call methods by name on the animated object.</summary>
public sealed class AnimationClip : EngineObject
{
    readonly List<AnimationEvent> eventList = new();

    public AnimationClip(string name, float length, bool isLooping = false)
    {
        this.name = name;
        this.length = float.IsNaN(length) || length < 0f ? 0f : length;
        this.isLooping = isLooping;
    }

    /// <summary>Seconds of one play at speed 1.</summary>
    public float length { get; }

    public bool isLooping { get; set; }

    public float frameRate { get; set; } = 60f;

    /// <summary>The events in time order.</summary>
    public AnimationEvent[] events => eventList.ToArray();

    internal IReadOnlyList<AnimationEvent> eventsInOrder => eventList;

    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int i = eventList.Count;
        while (i > 0 && eventList[i - 1].time > e.time) i--;
        eventList.Insert(i, e);
    }

    /// <summary>Adds an event that calls <paramref name="functionName"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        AddEvent(new AnimationEvent { time = time, functionName = functionName });
        return this;
    }
}

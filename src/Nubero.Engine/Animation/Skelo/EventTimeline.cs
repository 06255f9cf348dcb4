/*
 * Gathers the events that fall within a span of animation time, appending them to the caller's
 * list in the order playback meets them.
 */
namespace Nubero.Engine.Skelo;

/// <summary>Named events at fixed animation times, sorted by time.</summary>
internal sealed class EventTimeline
{
    internal EventTimeline(SkeloEvent[] events) => Events = events;

    internal SkeloEvent[] Events { get; }

    /// <summary>
    /// The end is inclusive and the start normally exclusive, so spans 0 to 1 and 1 to 2 report an
    /// event at 1 once.
    /// </summary>
    internal void Collect(float from, float to, bool includeFrom, List<SkeloEvent> output)
    {
        foreach (var e in Events)
        {
            bool afterFrom = includeFrom ? e.Time >= from : e.Time > from;
            if (afterFrom && e.Time <= to) output.Add(e);
        }
    }

    /// <summary>
    /// Here from is the later time.
    /// </summary>
    internal void CollectBackwards(float from, float to, bool includeFrom, List<SkeloEvent> output)
    {
        for (int i = Events.Length - 1; i >= 0; i--)
        {
            var e = Events[i];
            bool beforeFrom = includeFrom ? e.Time <= from : e.Time < from;
            if (beforeFrom && e.Time >= to) output.Add(e);
        }
    }
}

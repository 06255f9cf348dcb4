/*
 * Holds delayed calls in one list, each with its due time on the scaled clock. RunDue walks a
 * copy, so actions may add or cancel calls while it runs. The cancelled flag is what lets a
 * cancellation reach entries already in that copy.
 */
namespace Nubero.Engine;

/// <summary>Calls scheduled with Invoke and InvokeRepeating, run on scaled time after the task step.</summary>
internal static class DelayedCalls
{
    sealed class Entry
    {
        public required MonoBehaviour owner;
        public required string name;
        public required Action action;
        public float due;
        /// <summary>
        /// Above 0 is the interval; below 0 means a single call; 0 is refused by Add.
        /// </summary>
        public float repeat;
        public bool cancelled;
    }

    static readonly List<Entry> entries = new();

    public static void Add(MonoBehaviour owner, string name, Action action, float delay, float repeat)
    {
        if (repeat == 0f)
        {
            Debug.LogError($"[MonoBehaviour] 重复调用 {name} 的间隔必须大于 0");
            return;
        }
        entries.Add(new Entry { owner = owner, name = name, action = action, due = Time.time + Math.Max(0f, delay), repeat = repeat });
    }

    public static void Cancel(MonoBehaviour owner, string? name)
    {
        foreach (var e in entries)
            if (e.owner == (object)owner && (name == null || e.name == name)) e.cancelled = true;
        entries.RemoveAll(e => e.cancelled);
    }

    public static bool IsPending(MonoBehaviour owner, string? name) =>
        entries.Exists(e => !e.cancelled && ReferenceEquals(e.owner, owner) && (name == null || e.name == name));

    public static void RunDue()
    {
        if (entries.Count == 0) return;
        float now = Time.time;
        foreach (var e in entries.ToArray())
        {
            if (e.cancelled) continue;
            if (e.owner.destroyed) { e.cancelled = true; continue; }
            if (now < e.due) continue;
            // Updated before the action, so the action can cancel its own repetition. Counting
            // from the due time avoids drift: due 1.0, interval 0.5, run at 1.2 gives 1.5, not
            // 1.7.
            if (e.repeat > 0f) e.due += e.repeat; else e.cancelled = true;
            try { e.action(); }
            catch (Exception ex) { Debug.LogException(ex.InnerException ?? ex); }
        }
        entries.RemoveAll(e => e.cancelled);
    }

    public static void Reset() => entries.Clear();
}

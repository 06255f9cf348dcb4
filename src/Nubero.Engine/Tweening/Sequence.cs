namespace Nubero.Engine;

/// <summary>
/// A timeline of tweens and callbacks. Append places after everything so far, Join at the start of the
/// last thing added, Insert at an absolute time; intervals add empty time. Tweens placed in a sequence are
/// driven by it alone (their own delays and loops count as part of their length; endless loops are not
/// allowed inside a sequence). Fill a sequence before its first frame: once it has started it is fixed.
/// </summary>
public sealed class Sequence : Tween
{
    readonly struct Item
    {
        public Item(Tween tween, float start) { this.tween = tween; this.start = start; }
        public readonly Tween tween;
        public readonly float start;
    }

    readonly struct Callback
    {
        public Callback(float time, Action action) { this.time = time; this.action = action; }
        public readonly float time;
        public readonly Action action;
    }

    readonly List<Item> items = new();
    readonly List<Callback> callbacks = new();
    float lastStart;
    float cursor = -1f; // the timeline position last shown; -1 before the first step, so callbacks at 0 fire

    internal Sequence() { }

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(tween, duration, nameof(Append));

    /// <summary>Adds <paramref name="tween"/> at the start time of the last tween, interval or callback added.</summary>
    public Sequence Join(Tween tween) => Place(tween, lastStart, nameof(Join));

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atPosition"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Place(tween, Math.Max(0f, atPosition), nameof(Insert));

    /// <summary>Puts <paramref name="tween"/> before everything, moving the rest later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanEdit(tween, nameof(Prepend))) return this;
        float len = ChildLength(tween);
        Shift(len);
        return Place(tween, 0f, nameof(Prepend));
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        if (!CanEdit(null, nameof(AppendInterval))) return this;
        lastStart = duration;
        duration += Math.Max(0f, interval);
        return this;
    }

    /// <summary>Adds empty time at the start, moving everything later.</summary>
    public Sequence PrependInterval(float interval)
    {
        if (!CanEdit(null, nameof(PrependInterval))) return this;
        Shift(Math.Max(0f, interval));
        lastStart = 0f;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Calls <paramref name="callback"/> before anything else, moving nothing.</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline passes <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (callback == null)
        {
            Debug.LogError("[Tween] 序列回调为空");
            return this;
        }
        if (!CanEdit(null, nameof(InsertCallback))) return this;
        float at = Math.Max(0f, atPosition);
        callbacks.Add(new Callback(at, callback));
        lastStart = at;
        if (at > duration) duration = at;
        return this;
    }

    Sequence Place(Tween tween, float at, string what)
    {
        if (!CanEdit(tween, what)) return this;
        if (tween.loops < 0)
        {
            Debug.LogWarning("[Tween] 序列中的补间不能无限循环, 改为播放一次");
            tween.loops = 1;
        }
        tween.owner = this;
        TweenManager.MarkDirty();
        tween.paused = false;
        items.Add(new Item(tween, at));
        lastStart = at;
        float end = at + ChildLength(tween);
        if (end > duration) duration = end;
        return this;
    }

    bool CanEdit(Tween? tween, string what)
    {
        if (killed || started)
        {
            Debug.LogError($"[Tween] 序列已开始或已结束, 不能再 {what}");
            return false;
        }
        if (tween is null) return true;
        if (tween.killed || tween.owner != null || tween.started || ReferenceEquals(tween, this) || (tween is Sequence s && s.Contains(this)))
        {
            Debug.LogError($"[Tween] 不能把这个补间加入序列 ({what}): 它已结束、已开始或已在别的序列中");
            return false;
        }
        return true;
    }

    bool Contains(Tween t)
    {
        foreach (var i in items)
            if (ReferenceEquals(i.tween, t) || (i.tween is Sequence s && s.Contains(t))) return true;
        return false;
    }

    static float ChildLength(Tween t) => t.delay + t.duration * Math.Max(1, t.loops);

    void Shift(float by)
    {
        if (by <= 0f) return;
        for (int i = 0; i < items.Count; i++) items[i] = new Item(items[i].tween, items[i].start + by);
        for (int i = 0; i < callbacks.Count; i++) callbacks[i] = new Callback(callbacks[i].time + by, callbacks[i].action);
        duration += by;
    }

    internal override bool Startup() => true;

    internal override void MarkKilled()
    {
        base.MarkKilled();
        foreach (var i in items) if (!i.tween.killed) i.tween.MarkKilled();
    }

    internal override void ApplyRewind()
    {
        MoveTo(0f, fireCallbacks: false);
        cursor = -1f;
    }

    internal override void Apply(int loop, float position, bool loopChanged, int previousLoop)
    {
        float target = duration <= 0f ? 0f : Eased(position);
        if (loopChanged)
        {
            // Finish the cycle that was playing, then begin the new one where its direction says.
            bool prevBackward = loopType == LoopType.Yoyo && (previousLoop & 1) == 1;
            MoveTo(prevBackward ? 0f : duration, fireCallbacks: true);
            if (killed) return;
            if (loopType != LoopType.Yoyo)
            {
                MoveTo(0f, fireCallbacks: false);
                cursor = -1f;
            }
        }
        MoveTo(target, fireCallbacks: true);
    }

    float Eased(float position)
    {
        if (ease == Ease.Unset || ease == Ease.Linear) { if (customEase == null) return position; }
        return duration * EaseProgress(position / duration);
    }

    /// <summary>Moves the timeline from where it was shown last to <paramref name="to"/>, updating what lies between.</summary>
    void MoveTo(float to, bool fireCallbacks)
    {
        float from = cursor;
        bool forward = to >= from;
        int n = items.Count;
        for (int k = 0; k < n; k++)
        {
            var item = items[forward ? k : n - 1 - k];
            var child = item.tween;
            if (child.killed) continue;
            float len = ChildLength(child);
            float local = to - item.start;
            if (forward)
            {
                if (local < 0f) continue;
                if (child.completed && local >= len) continue;
                child.Render(Math.Min(local, len));
            }
            else
            {
                if (!child.started) continue;
                if (local >= len && child.completed) continue;
                child.Render(Math.Max(0f, local));
            }
            if (killed) return;
        }
        cursor = to;
        if (!fireCallbacks || callbacks.Count == 0) return;
        if (forward)
        {
            foreach (var c in SortedCallbacks(ascending: true))
            {
                if (c.time > from && c.time <= to) { Invoke(c.action); if (killed) return; }
            }
        }
        else
        {
            foreach (var c in SortedCallbacks(ascending: false))
            {
                if (c.time < from && c.time >= to) { Invoke(c.action); if (killed) return; }
            }
        }
    }

    Callback[]? sortedAsc;

    IEnumerable<Callback> SortedCallbacks(bool ascending)
    {
        if (sortedAsc == null || sortedAsc.Length != callbacks.Count)
        {
            sortedAsc = callbacks.ToArray();
            // Stable: callbacks at the same time run in the order they were added.
            var order = Enumerable.Range(0, sortedAsc.Length).ToArray();
            var keys = sortedAsc;
            Array.Sort(order, (a, b) => { int c = keys[a].time.CompareTo(keys[b].time); return c != 0 ? c : a.CompareTo(b); });
            sortedAsc = order.Select(i => keys[i]).ToArray();
        }
        if (ascending) return sortedAsc;
        return sortedAsc.Reverse();
    }
}

namespace Nubero.Engine.Skelo;

/// <summary>
/// Plays animations on numbered tracks and poses a skeleton with them. Higher tracks pose over lower ones;
/// an entry replacing another on a track cross-fades from it over its mix duration. Callbacks (per entry and per
/// state) are raised after each call has finished changing the tracks.
/// </summary>
public sealed class AnimationState
{
    enum NoticeKind { Start, Interrupt, End, Complete, Event }

    readonly record struct Notice(NoticeKind Kind, TrackEntry Entry, SkeloEvent? Event);

    const int MaxMixDepth = 3;

    readonly List<TrackEntry?> tracks = new();
    readonly List<Notice> notices = new();
    readonly List<SkeloEvent> eventScratch = new();
    bool draining;

    public AnimationState(AnimationStateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public AnimationState(SkeletonData data) : this(new AnimationStateData(data)) { }

    public AnimationStateData Data { get; }

    /// <summary>Speed of every track; 0 freezes the state, a negative value plays tracks backwards.</summary>
    public float TimeScale { get; set; } = 1;

    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, SkeloEvent>? Event;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>Name of the animation on a track now, or null when the track is empty.</summary>
    public string? GetCurrentAnimationName(int trackIndex = 0)
    {
        var e = GetCurrent(trackIndex);
        return e == null || e.Animation == Animation.Empty ? null : e.Animation.Name;
    }

    /// <summary>
    /// Plays the named animation on a track now, dropping what was queued there. A name the skeleton lacks
    /// logs a warning (once per name) and changes nothing; the result is then null.
    /// </summary>
    public TrackEntry? SetAnimation(int trackIndex, string? animationName, bool loop)
    {
        var animation = Find(animationName, trackIndex);
        return animation == null ? null : SetAnimationCore(trackIndex, animation, loop, null);
    }

    public TrackEntry? SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        return CheckTrack(trackIndex) ? SetAnimationCore(trackIndex, animation, loop, null) : null;
    }

    /// <summary>
    /// Queues the named animation after the last one on the track. It starts when the previous entry has played
    /// <paramref name="delay"/> seconds; a delay of 0 or less counts from the previous entry's end (so 0 starts it
    /// right at the end, -0.2 a fifth of a second before). On an empty track it starts now, after a positive delay.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string? animationName, bool loop, float delay)
    {
        var animation = Find(animationName, trackIndex);
        return animation == null ? null : AddAnimationCore(trackIndex, animation, loop, delay, null);
    }

    public TrackEntry? AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        return CheckTrack(trackIndex) ? AddAnimationCore(trackIndex, animation, loop, delay, null) : null;
    }

    /// <summary>Fades the track out to the pose below it over <paramref name="mixDuration"/> seconds.</summary>
    public TrackEntry? SetEmptyAnimation(int trackIndex, float mixDuration) =>
        CheckTrack(trackIndex) ? SetAnimationCore(trackIndex, Animation.Empty, false, Math.Max(0, mixDuration)) : null;

    public TrackEntry? AddEmptyAnimation(int trackIndex, float mixDuration, float delay) =>
        CheckTrack(trackIndex) ? AddAnimationCore(trackIndex, Animation.Empty, false, delay, Math.Max(0, mixDuration)) : null;

    /// <summary>Ends every track. The skeleton keeps its last pose until it is set to its setup pose.</summary>
    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrackCore(i);
        Drain();
    }

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= tracks.Count) return;
        ClearTrackCore(trackIndex);
        Drain();
    }

    /// <summary>Moves every track on by <paramref name="delta"/> seconds (times the state's and entries' scales).</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] != null) UpdateTrack(i, delta);
        }
        Drain();
    }

    /// <summary>
    /// Poses the skeleton from the setup pose with every track, lowest first. Returns false (and leaves the
    /// skeleton alone) when no track plays.
    /// </summary>
    public bool Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        bool any = false;
        foreach (var e in tracks) any |= e != null;
        if (!any) return false;
        skeleton.SetBonesToSetupPose();
        skeleton.SetSlotsToSetupPose();
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e == null || e.wait > 0) continue;
            ApplyEntry(e, skeleton);
            // A finished fade to "empty" has posed its last frame: the track becomes empty.
            if (e.Animation == Animation.Empty && e.MixingFrom == null && e.Next == null && e.begun)
            {
                EndOne(e);
                tracks[i] = null;
            }
        }
        Drain();
        return true;
    }

    Animation? Find(string? name, int trackIndex)
    {
        if (!CheckTrack(trackIndex)) return null;
        var animation = Data.SkeletonData.FindAnimation(name);
        if (animation == null) Data.SkeletonData.ReportMissingAnimation(name);
        return animation;
    }

    static bool CheckTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < 1000) return true;
        Debug.LogWarning($"[Skelo] 无效的轨道: {trackIndex}");
        return false;
    }

    TrackEntry SetAnimationCore(int trackIndex, Animation animation, bool loop, float? mix)
    {
        var current = GetCurrent(trackIndex);
        var entry = new TrackEntry(this, trackIndex, animation, loop);
        if (current != null)
        {
            DropQueued(current);
            Enqueue(NoticeKind.Interrupt, current);
            if (!current.applied)
            {
                // Never shown: replace it outright and keep fading from what it was fading from.
                entry.MixingFrom = current.MixingFrom;
                entry.MixDuration = current.MixDuration;
                entry.MixTime = current.MixTime;
                current.MixingFrom = null;
                EndChain(current);
            }
            else
            {
                entry.MixDuration = mix ?? Data.GetMix(current.Animation, animation);
                if (entry.MixDuration > 0)
                {
                    entry.MixingFrom = current;
                    TrimMixChain(entry);
                }
                else EndChain(current);
            }
        }
        else entry.MixDuration = mix ?? 0;
        while (tracks.Count <= trackIndex) tracks.Add(null);
        tracks[trackIndex] = entry;
        Drain();
        return entry;
    }

    TrackEntry AddAnimationCore(int trackIndex, Animation animation, bool loop, float delay, float? mix)
    {
        var last = GetCurrent(trackIndex);
        if (last == null)
        {
            var first = SetAnimationCore(trackIndex, animation, loop, mix);
            first.wait = Math.Max(0, delay);
            first.Delay = first.wait;
            return first;
        }
        while (last.Next != null) last = last.Next;
        var entry = new TrackEntry(this, trackIndex, animation, loop)
        {
            MixDuration = mix ?? Data.GetMix(last.Animation, animation),
        };
        if (delay <= 0) delay += last.Animation.Duration;
        entry.Delay = Math.Max(0, delay);
        last.Next = entry;
        return entry;
    }

    void ClearTrackCore(int trackIndex)
    {
        var current = tracks[trackIndex];
        if (current == null) return;
        DropQueued(current);
        EndChain(current);
        tracks[trackIndex] = null;
    }

    void DropQueued(TrackEntry entry)
    {
        var next = entry.Next;
        entry.Next = null;
        while (next != null)
        {
            var after = next.Next;
            next.Next = null;
            EndOne(next);
            next = after;
        }
    }

    void EndChain(TrackEntry entry)
    {
        for (var e = entry; e != null; e = e.MixingFrom) EndOne(e);
    }

    void EndOne(TrackEntry e)
    {
        if (e.ended) return;
        e.ended = true;
        Enqueue(NoticeKind.End, e);
    }

    // Rapid switching would otherwise grow an unbounded chain of fading entries.
    void TrimMixChain(TrackEntry entry)
    {
        var e = entry;
        for (int depth = 0; e.MixingFrom != null; depth++)
        {
            if (depth >= MaxMixDepth)
            {
                EndChain(e.MixingFrom);
                e.MixingFrom = null;
                break;
            }
            e = e.MixingFrom;
        }
    }

    void UpdateTrack(int trackIndex, float delta)
    {
        var e = tracks[trackIndex]!;
        if (e.MixingFrom != null) UpdateMixingFrom(e, delta);
        float remaining = delta;
        while (true)
        {
            if (e.wait > 0)
            {
                float abs = MathF.Abs(remaining);
                if (abs < e.wait)
                {
                    e.wait -= abs;
                    return;
                }
                remaining = MathF.Sign(remaining) * (abs - e.wait);
                e.wait = 0;
            }
            Begin(e);
            float d = remaining * e.TimeScale;
            var next = e.Next;
            if (next != null)
            {
                float need = next.Delay - e.played;
                if (need <= 0 || (d != 0 && need <= MathF.Abs(d)))
                {
                    float step = Math.Max(need, 0) * Direction(e);
                    AdvanceEntry(e, step, true);
                    if (e.TimeScale != 0) remaining -= step / e.TimeScale;
                    e.Next = null;
                    Enqueue(NoticeKind.Interrupt, e);
                    if (next.MixDuration > 0)
                    {
                        next.MixingFrom = e;
                        TrimMixChain(next);
                    }
                    else EndChain(e);
                    tracks[trackIndex] = next;
                    e = next;
                    continue;
                }
            }
            AdvanceEntry(e, d, true);
            break;
        }
    }

    void UpdateMixingFrom(TrackEntry to, float delta)
    {
        var from = to.MixingFrom!;
        if (from.MixingFrom != null) UpdateMixingFrom(from, delta);
        AdvanceEntry(from, delta * from.TimeScale, false);
        to.MixTime += MathF.Abs(delta);
        if (to.MixTime >= to.MixDuration)
        {
            EndChain(from);
            to.MixingFrom = null;
        }
    }

    float Direction(TrackEntry e) => e.TimeScale * TimeScale < 0 ? -1 : 1;

    void Begin(TrackEntry e)
    {
        if (e.begun) return;
        e.begun = true;
        // Played backwards, an entry starts from its end (unless its time was set by hand).
        if (Direction(e) < 0 && !e.timeSet) e.Advance(e.Animation.Duration - e.TrackTime);
        Enqueue(NoticeKind.Start, e);
    }

    void AdvanceEntry(TrackEntry e, float d, bool notify)
    {
        if (d == 0) return;
        float last = e.TrackTime;
        e.Advance(d);
        e.played += MathF.Abs(d);
        if (!notify) return;
        bool first = !e.moved;
        e.moved = true;
        float now = e.TrackTime;
        float duration = e.Animation.Duration;
        var events = e.Animation.Events;
        if (duration <= 0)
        {
            if (!e.completed) CompleteOnce(e);
            return;
        }
        if (d > 0)
        {
            if (!e.Loop)
            {
                if (last < duration || first)
                {
                    events.Collect(last, Math.Min(now, duration), first, eventScratch);
                    Flush(e);
                    if (now >= duration && !e.completed) CompleteOnce(e);
                }
                return;
            }
            long k0 = (long)MathF.Floor(last / duration), k1 = (long)MathF.Floor(now / duration);
            if (k1 - k0 > 64) k0 = k1 - 64;
            for (long k = k0; k <= k1; k++)
            {
                float baseTime = k * duration;
                float a = Math.Max(last, baseTime) - baseTime, b = Math.Min(now, baseTime + duration) - baseTime;
                bool inclusive = k != k0 || first;
                events.Collect(a, b, inclusive, eventScratch);
                Flush(e);
                if (k < k1) CompleteOnce(e);
            }
        }
        else
        {
            if (!e.Loop)
            {
                if (last > 0 || first)
                {
                    events.CollectBackwards(Math.Min(last, duration), Math.Max(now, 0), first, eventScratch);
                    Flush(e);
                    if (now <= 0 && !e.completed) CompleteOnce(e);
                }
                return;
            }
            long k0 = (long)MathF.Ceiling(last / duration), k1 = (long)MathF.Ceiling(now / duration);
            if (k0 - k1 > 64) k0 = k1 + 64;
            for (long k = k0; k >= k1; k--)
            {
                float baseTime = (k - 1) * duration;
                float a = Math.Min(last, baseTime + duration) - baseTime, b = Math.Max(now, baseTime) - baseTime;
                bool inclusive = k != k0 || first;
                events.CollectBackwards(a, b, inclusive, eventScratch);
                Flush(e);
                if (k > k1) CompleteOnce(e);
            }
        }
    }

    void Flush(TrackEntry e)
    {
        foreach (var ev in eventScratch) notices.Add(new Notice(NoticeKind.Event, e, ev));
        eventScratch.Clear();
    }

    void CompleteOnce(TrackEntry e)
    {
        e.completed = true;
        Enqueue(NoticeKind.Complete, e);
    }

    // Before its first update a backwards entry already shows its last frame.
    float PoseTime(TrackEntry e) =>
        !e.begun && !e.timeSet && Direction(e) < 0 ? (e.Loop ? 0 : e.Animation.Duration) : e.AnimationTime;

    void ApplyEntry(TrackEntry e, Skeleton skeleton)
    {
        var from = e.MixingFrom;
        if (from != null && e.MixDuration > 0)
        {
            e.basePose ??= new SkeletonPose();
            e.fromPose ??= new SkeletonPose();
            skeleton.CapturePose(e.basePose);
            ApplyEntry(from, skeleton);
            skeleton.CapturePose(e.fromPose);
            skeleton.RestorePose(e.basePose);
            e.Animation.Apply(skeleton, PoseTime(e), false, e.Alpha);
            skeleton.BlendFrom(e.fromPose, Math.Clamp(e.MixTime / e.MixDuration, 0, 1));
        }
        else e.Animation.Apply(skeleton, PoseTime(e), false, e.Alpha);
        e.applied = true;
    }

    void Enqueue(NoticeKind kind, TrackEntry entry) => notices.Add(new Notice(kind, entry, null));

    void Drain()
    {
        if (draining) return;
        draining = true;
        try
        {
            // Handlers may queue more notices (by setting animations); the loop picks them up in order.
            for (int i = 0; i < notices.Count; i++)
            {
                var n = notices[i];
                try
                {
                    switch (n.Kind)
                    {
                        case NoticeKind.Start: n.Entry.RaiseStart(); Start?.Invoke(n.Entry); break;
                        case NoticeKind.Interrupt: n.Entry.RaiseInterrupt(); Interrupt?.Invoke(n.Entry); break;
                        case NoticeKind.End: n.Entry.RaiseEnd(); End?.Invoke(n.Entry); break;
                        case NoticeKind.Complete: n.Entry.RaiseComplete(); Complete?.Invoke(n.Entry); break;
                        case NoticeKind.Event: n.Entry.RaiseEvent(n.Event!); Event?.Invoke(n.Entry, n.Event!); break;
                    }
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                }
            }
        }
        finally
        {
            notices.Clear();
            draining = false;
        }
    }
}

using Nubero.Engine.Skelo;

/// <summary>
/// Plays the characters' named animations on registered skeletons (UI graphics or world-space ones): one
/// animation on track 0, a play queue per skeleton, a playing flag, and the skeleton's completion handler.
/// </summary>
public class SkeloAnimationManager : Singleton<SkeloAnimationManager>
{
    sealed class Entry
    {
        public required Component owner;
        public required Func<AnimationState?> state;
        public Action<TrackEntry>? onComplete;
        public AnimationState? subscribed;
        public Action<TrackEntry>? listener;
        public readonly Queue<(string name, bool loop)> queue = new();
        public bool playing;
    }

    readonly Dictionary<Component, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Component, bool> unregisteredPlaying = new(ReferenceEqualityComparer.Instance);

    public void RegisterSkeletonGraphic(SkeletonGraphic? graphic, Action<TrackEntry>? onComplete)
    {
        if (graphic == null || IsRegistered(graphic))
        {
            Debug.LogError("SkeletonGraphic is null or already registered.");
            return;
        }
        Register(graphic, () => graphic.AnimationState, onComplete);
    }

    public void RegisterSkeletonAnimation(SkeletonAnimation? animation, Action<TrackEntry>? onComplete)
    {
        if (animation == null || IsRegistered(animation))
        {
            Debug.LogError("SkeletonAnimation is null or already registered.");
            return;
        }
        Register(animation, () => animation.AnimationState, onComplete);
    }

    public void Unregister(Component? skeleton)
    {
        if (skeleton is null || !entries.Remove(skeleton, out var entry)) return;
        if (entry.subscribed != null && entry.listener != null) entry.subscribed.Complete -= entry.listener;
    }

    public bool IsRegistered(Component? skeleton)
    {
        Prune();
        return skeleton is not null && entries.ContainsKey(skeleton);
    }

    /// <summary>Whether the skeleton's last animation is still playing.</summary>
    public bool IsPlaying(Component? skeleton) =>
        skeleton is not null && (entries.TryGetValue(skeleton, out var e) ? e.playing : unregisteredPlaying.GetValueOrDefault(skeleton));

    /// <summary>Sets the animation on track 0 with the loop flag and marks the graphic playing; a missing graphic is ignored.</summary>
    public void PlaySingleGraphicAnimation(SkeletonGraphic? graphic, string animationName, bool loop)
    {
        if (graphic == null) return;
        Play(graphic, () => graphic.AnimationState, animationName, loop);
    }

    /// <summary>Sets the animation on track 0 with the loop flag and marks the skeleton playing; a missing skeleton is ignored.</summary>
    public void PlaySingleAnimation(SkeletonAnimation? animation, string animationName, bool loop)
    {
        if (animation == null) return;
        Play(animation, () => animation.AnimationState, animationName, loop);
    }

    /// <summary>Queues an animation for after the current one completes; starts it at once when nothing plays.</summary>
    public void EnqueueAnimation(Component? skeleton, string animationName, bool loop)
    {
        if (skeleton == null || string.IsNullOrWhiteSpace(animationName)) return;
        if (!entries.TryGetValue(skeleton, out var entry))
        {
            Debug.LogWarning("[SkeloAnimationManager] 未注册的骨骼无法排队播放: " + skeleton.name);
            return;
        }
        if (!entry.playing) Play(skeleton, entry.state, animationName, loop);
        else entry.queue.Enqueue((animationName, loop));
    }

    void Register(Component owner, Func<AnimationState?> state, Action<TrackEntry>? onComplete)
    {
        var entry = new Entry { owner = owner, state = state, onComplete = onComplete };
        entries[owner] = entry;
        Subscribe(entry);
    }

    // The state is replaced whenever the skeleton is rebuilt (a new skin or data): follow it.
    void Subscribe(Entry entry)
    {
        var state = entry.state();
        if (ReferenceEquals(state, entry.subscribed)) return;
        if (entry.subscribed != null && entry.listener != null) entry.subscribed.Complete -= entry.listener;
        entry.subscribed = state;
        entry.listener = track => OnComplete(entry, track);
        if (state != null) state.Complete += entry.listener;
    }

    void Play(Component owner, Func<AnimationState?> stateOf, string animationName, bool loop)
    {
        var state = stateOf();
        entries.TryGetValue(owner, out var entry);
        if (entry != null) Subscribe(entry);
        if (state == null || string.IsNullOrWhiteSpace(animationName)) return;
        if (state.SetAnimation(0, animationName, loop) == null)
        {
            Debug.LogWarning("[SkeloAnimationManager] 动画不存在: " + animationName);
            return;
        }
        if (entry != null) entry.playing = true;
        else unregisteredPlaying[owner] = true;
    }

    void OnComplete(Entry entry, TrackEntry track)
    {
        if (entry.owner == null)
        {
            Unregister(entry.owner);
            return;
        }
        entry.playing = false;
        // The next queued animation starts right away, and the skeleton counts as playing again.
        while (entry.queue.Count > 0 && !entry.playing)
        {
            var (name, loop) = entry.queue.Dequeue();
            Play(entry.owner, entry.state, name, loop);
        }
        try { entry.onComplete?.Invoke(track); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void Prune()
    {
        foreach (var dead in entries.Keys.Where(k => k == null).ToList()) Unregister(dead);
        foreach (var dead in unregisteredPlaying.Keys.Where(k => k == null).ToList()) unregisteredPlaying.Remove(dead);
    }
}

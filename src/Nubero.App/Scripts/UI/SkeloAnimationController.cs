using Nubero.Engine.Skelo;

/// <summary>
/// Plays queued animations one after another on a skeleton of its own object: each completed animation starts
/// the next queued one.
/// </summary>
public class SkeloAnimationController : MonoBehaviour
{
    public SkeletonGraphic? skeletonGraphic;

    readonly Queue<(string name, bool loop)> queue = new();
    AnimationState? subscribed;

    public bool isPlaying { get; private set; }

    public int QueuedCount => queue.Count;

    protected override void Awake()
    {
        if (skeletonGraphic == null) skeletonGraphic = GetComponent<SkeletonGraphic>();
    }

    /// <summary>Queues the animation; starts the next queued one when nothing plays. Nothing without a skeleton.</summary>
    public void AddEnqueueAnimation(string animationName, bool loop)
    {
        if (skeletonGraphic == null || string.IsNullOrWhiteSpace(animationName)) return;
        queue.Enqueue((animationName, loop));
        if (!isPlaying) PlayNext();
    }

    /// <summary>Drops the queue; the current animation plays on.</summary>
    public void ClearQueue() => queue.Clear();

    void PlayNext()
    {
        var state = skeletonGraphic != null ? skeletonGraphic.AnimationState : null;
        if (state == null) return;
        if (!ReferenceEquals(state, subscribed))
        {
            if (subscribed != null) subscribed.Complete -= OnComplete;
            subscribed = state;
            state.Complete += OnComplete;
        }
        while (queue.Count > 0)
        {
            var (name, loop) = queue.Dequeue();
            if (state.SetAnimation(0, name, loop) != null)
            {
                isPlaying = true;
                return;
            }
            Debug.LogWarning("[SkeloAnimationController] 动画不存在: " + name);
        }
        isPlaying = false;
    }

    void OnComplete(TrackEntry entry)
    {
        isPlaying = false;
        if (queue.Count > 0) PlayNext();
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.Complete -= OnComplete;
        subscribed = null;
    }
}

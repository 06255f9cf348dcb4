namespace Nubero.Engine;

/// <summary>A named state of a controller: its clip, speed, tag, transitions out and state behaviours.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorStateTransition> transitionList = new();
    internal readonly List<Func<StateMachineBehaviour>> behaviourFactories = new();

    internal AnimatorState(string name, AnimationClip? motion)
    {
        this.name = name;
        this.motion = motion;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimationClip? motion { get; set; }
    public string tag { get; set; } = "";
    public float speed { get; set; } = 1f;

    /// <summary>Seconds of one play (the clip's length; 1 s without a clip).</summary>
    public float length => motion?.length ?? 1f;

    public bool loop => motion?.isLooping ?? false;

    public AnimatorStateTransition[] transitions => transitionList.ToArray();

    public AnimatorStateTransition AddTransition(string destinationState)
    {
        var t = new AnimatorStateTransition(destinationState);
        transitionList.Add(t);
        return t;
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination) => AddTransition(destination.name);

    /// <summary>Every animator playing this state gets its own instance, set up by <paramref name="configure"/>.</summary>
    public AnimatorState AddStateMachineBehaviour<T>(Action<T>? configure = null) where T : StateMachineBehaviour, new()
    {
        behaviourFactories.Add(() =>
        {
            var b = ScriptableObject.CreateInstance<T>();
            configure?.Invoke(b);
            return b;
        });
        return this;
    }
}

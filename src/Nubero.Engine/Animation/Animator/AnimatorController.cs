/*
 * Stores the description of a state machine and no playing state, which each Animator keeps for
 * itself. Transitions name their target state, and the name is looked up only when a transition is
 * tested, so states and transitions may be added in any order. Because animators share the object,
 * a later change reaches them all: states and transitions at once, parameters at their next
 * Rebind.
 */
namespace Nubero.Engine;

/// <summary>
/// A state machine for <see cref="Animator"/>: parameters, states with clips, a default state, transitions
/// between states and from any state. Built in code (scene and template builders) and shared by animators.
/// </summary>
public class AnimatorController : RuntimeAnimatorController
{
    readonly List<AnimatorState> stateList = new();
    readonly List<AnimatorControllerParameter> parameterList = new();
    readonly List<AnimatorStateTransition> anyStateList = new();
    AnimatorState? defaultStateValue;

    public AnimatorController(string name) => this.name = name;

    /// <summary>
    /// The array is a copy, but its elements are the controller's own objects, so changing one
    /// changes the controller.
    /// </summary>
    public AnimatorControllerParameter[] parameters => parameterList.ToArray();

    public AnimatorState[] states => stateList.ToArray();

    public AnimatorStateTransition[] anyStateTransitions => anyStateList.ToArray();

    /// <summary>The state an animator starts in (the first one added unless set).</summary>
    public AnimatorState? defaultState
    {
        // Setting null brings back the first state added.
        get => defaultStateValue ?? (stateList.Count > 0 ? stateList[0] : null);
        set => defaultStateValue = value;
    }

    public override AnimationClip[] animationClips
    {
        get
        {
            // A clip used by several states is listed once, and states without a clip are skipped.
            var clips = new List<AnimationClip>();
            foreach (var s in stateList)
                if (s.motion != null && !clips.Contains(s.motion)) clips.Add(s.motion);
            return clips.ToArray();
        }
    }

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Names must be unique, compared by case, because transitions and Play find states by
        // name.
        if (FindState(name) != null) throw new ArgumentException($"State \"{name}\" exists already.", nameof(name));
        var s = new AnimatorState(name, motion);
        stateList.Add(s);
        return s;
    }

    /// <summary>A state that plays a clip of its own name and length.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false) => AddState(name, new AnimationClip(name, length, loop));

    /// <summary>
    /// The target is not checked here; the Animator warns and skips the transition if it is
    /// missing. The caller sets exit time and conditions on the returned object.
    /// </summary>
    public AnimatorStateTransition AddAnyStateTransition(string destinationState)
    {
        var t = new AnimatorStateTransition(destinationState);
        anyStateList.Add(t);
        return t;
    }

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type)
    {
        AddParameter(new AnimatorControllerParameter { name = name, type = type });
        return this;
    }

    public void AddParameter(AnimatorControllerParameter parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        ArgumentException.ThrowIfNullOrEmpty(parameter.name);
        // A second parameter of the same name replaces the first and moves to the end of the list.
        parameterList.RemoveAll(p => p.name == parameter.name);
        parameterList.Add(parameter);
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        AddParameter(new AnimatorControllerParameter { name = name, type = AnimatorControllerParameterType.Bool, defaultBool = defaultValue });
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        AddParameter(new AnimatorControllerParameter { name = name, type = AnimatorControllerParameterType.Float, defaultFloat = defaultValue });
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0)
    {
        AddParameter(new AnimatorControllerParameter { name = name, type = AnimatorControllerParameterType.Int, defaultInt = defaultValue });
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in stateList) if (s.name == name) return s;
        return null;
    }

    /// <summary>
    /// The first state added wins if two names share a hash.
    /// </summary>
    internal AnimatorState? FindState(int hash)
    {
        foreach (var s in stateList) if (s.nameHash == hash) return s;
        return null;
    }

    /// <summary>
    /// These are live views without a copy, which lets the Animator read them on every step without
    /// allocating arrays.
    /// </summary>
    internal IReadOnlyList<AnimatorState> stateItems => stateList;
    internal IReadOnlyList<AnimatorControllerParameter> parameterItems => parameterList;
    internal IReadOnlyList<AnimatorStateTransition> anyStateItems => anyStateList;
}

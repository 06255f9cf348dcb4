namespace Nubero.Engine;

/// <summary>
/// A way from one state (or from any state) to another: taken when all its conditions hold and, with an
/// exit time, once the state's normalized time reaches it. States switch at once (no blending).
/// </summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<AnimatorCondition> conditionList = new();

    public AnimatorStateTransition(string destinationState) => this.destinationState = destinationState;

    public string destinationState { get; }

    public bool hasExitTime { get; set; }

    /// <summary>Normalized time of the source state (0.9: 90 % through; 2: after two plays).</summary>
    public float exitTime { get; set; }

    /// <summary>Normalized time at which the destination starts.</summary>
    public float offset { get; set; }

    /// <summary>For any-state transitions: may it restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    public AnimatorCondition[] conditions => conditionList.ToArray();

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditionList.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Leave at <paramref name="normalizedTime"/> of the source state.</summary>
    public AnimatorStateTransition WithExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = Math.Max(0f, normalizedTime);
        return this;
    }

    /// <summary>Fires on the trigger (or while the bool is true).</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);

    public AnimatorStateTransition WhenNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);
}

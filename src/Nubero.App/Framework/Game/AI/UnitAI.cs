/// <summary>A unit's AI: four lazily made states, one current.</summary>
public class UnitAI : MonoBehaviour
{
    public readonly Dictionary<AIState, AIStateBase> states = new();
    public AIStateBase? state;
    /// <summary>
    /// Reads idle before the first ChangeState, although state is still null then.
    /// </summary>
    public AIState AIState;

    public virtual AIStateBase ChangeState(AIState kind)
    {
        // Asking for the current kind is not skipped: the same instance exits and enters again.
        state?.OnExit();
        if (!states.TryGetValue(kind, out var next))
        {
            next = kind switch
            {
                AIState.idle => new AIStateIdle(),
                AIState.search => new AIStateSearch(),
                AIState.chase => new AIStateChase(),
                AIState.action => new AIStateAction(),
                _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown AI state"),
            };
            // Runs once per state and before OnEnter, so AI is already set there.
            next.SetUp(this);
            states[kind] = next;
        }
        state = next;
        next.OnEnter();
        // Set last, so OnEnter still sees the previous kind here while state is already the new
        // one.
        AIState = kind;
        return next;
    }
}

/// <summary>
/// Keys the states that UnitAI creates and caches; idle is the default value.
/// </summary>
public enum AIState
{
    idle = 0,
    search = 1,
    chase = 2,
    action = 3,
}

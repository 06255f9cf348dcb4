/// <summary>
/// Adds an empty, overridable SetSkill to the base state's empty callbacks.
/// </summary>
public class AIStateAction : AIStateBase
{
    public virtual void SetSkill() { }
}

/// <summary>One state of a unit's AI; made once per unit and reused.</summary>
public class AIStateBase
{
    public UnitAI? AI;

    public virtual void SetUp(UnitAI unit) => AI = unit;

    public virtual void OnEnter() { }

    public virtual void Update() { }

    public virtual void OnExit() { }
}

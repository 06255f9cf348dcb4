/// <summary>Chases along a path with the unit's navigation agent.</summary>
public class AIStateChase : AIStateBase
{
    public Vector3 direct;
    public NavigationPath navMeshPath = new();
    public List<Vector3> path = new();
    public float findPathCache;
    public NavigationAgent? agent;

    public override void SetUp(UnitAI unit)
    {
        base.SetUp(unit);
        // Looked up once per unit, since SetUp runs only when UnitAI first creates the state; null
        // if the unit has no agent.
        agent = unit.GetComponent<NavigationAgent>();
        navMeshPath = new NavigationPath();
        path = new List<Vector3>();
    }

    public override void Update()
    {
        // Counts down in scaled time and stops at or just below zero.
        if (findPathCache > 0f) findPathCache -= Time.deltaTime;
    }

    public override void OnExit() { }

    public virtual void SetSkill() { }
}

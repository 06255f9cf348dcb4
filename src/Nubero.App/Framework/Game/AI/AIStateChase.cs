/// <summary>Chases along a path; the unit's navigation is the scene's (none on this platform).</summary>
public class AIStateChase : AIStateBase
{
    public Vector3 direct;
    public List<Vector3> path = new();
    public float findPathCache;
    internal int setUps;

    public override void SetUp(UnitAI unit)
    {
        base.SetUp(unit);
        path = new List<Vector3>();
        setUps++;
    }

    public override void Update()
    {
        if (findPathCache > 0f) findPathCache -= Time.deltaTime;
    }

    public override void OnExit() { }

    public void SetSkill() { }
}

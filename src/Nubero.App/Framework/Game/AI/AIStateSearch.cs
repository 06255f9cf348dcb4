/// <summary>Searches on a 0.1 s cycle.</summary>
public class AIStateSearch : AIStateBase
{
    public float cache;

    public override void OnEnter() => cache = 0.1f;

    public override void Update()
    {
        cache -= Time.deltaTime;
        // Adding the period keeps the overshoot: -0.004 becomes 0.096, so the cycle doesn't drift.
        if (cache <= 0f) cache += 0.1f;
    }
}

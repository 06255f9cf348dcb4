/*
 * Drives unit AI states, the navigation agent, an animator behaviour and the camera root without a
 * display. A HeadlessHost supplies the clock, and its constructor argument sets the seconds per
 * frame, so the expected timings and distances can be worked out by hand. ChangeState returns the
 * state object, which the tests cast to inspect its fields.
 */
namespace Nubero.App.Tests.Framework.Game.AI;

public class UnitAITests
{
    [Fact]
    public void States_are_made_once_and_reused()
    {
        using var host = new HeadlessHost();
        var unit = new GameObject("u").AddComponent<UnitAI>();
        var chase = (AIStateChase)unit.ChangeState(AIState.chase);
        var path = chase.path;
        unit.ChangeState(AIState.idle);
        Assert.Same(chase, unit.ChangeState(AIState.chase));
        Assert.Same(path, chase.path);   // a second set-up would have made a new point list
        Assert.Equal(AIState.chase, unit.AIState);
        Assert.Same(unit, chase.AI);
    }

    [Fact]
    public void The_search_state_runs_its_tenth_of_a_second_cycle_on_its_own_updates_not_on_the_units_frames()
    {
        using var host = new HeadlessHost(0.06f);
        var unit = new GameObject("u").AddComponent<UnitAI>();
        var search = (AIStateSearch)unit.ChangeState(AIState.search);
        host.Frame(3);
        // Three frames have passed and the countdown still has its starting value, so only direct
        // Update calls move it.
        Assert.Equal(0.1f, search.cache);
        search.Update();
        // One update subtracts the 0.06 step: 0.1 - 0.06 = 0.04.
        Assert.Equal(0.04f, search.cache, 4);
        search.Update();
        // The next one reaches -0.02, and the cycle restarts by adding 0.1, so the overshoot is
        // carried over rather than lost.
        Assert.Equal(0.08f, search.cache, 4);
    }

    [Fact]
    public void The_chase_agent_walks_on_the_plane_stops_short_and_arrives_once()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("u");
        go.transform.position = new Vector3(0f, 0f, 5f);
        var agent = go.AddComponent<NavigationAgent>();
        var unit = go.AddComponent<UnitAI>();
        agent.speed = 1f;
        agent.stoppingDistance = 1f;
        int arrivals = 0;
        agent.arrived += _ => arrivals++;
        var chase = (AIStateChase)unit.ChangeState(AIState.chase);
        Assert.Same(agent, chase.agent);

        Assert.True(agent.CalculatePath(new Vector3(3f, 4f, 0f), chase.navMeshPath));
        // Movement lies in the XY plane: the target's z of 0 is replaced by the walker's own 5.
        Assert.Equal(new[] { new Vector3(0f, 0f, 5f), new Vector3(3f, 4f, 5f) }, chase.navMeshPath.corners);
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        Assert.True(agent.SetDestination(new Vector3(3f, 4f, 0f)));
        host.Frame(10);
        // The distance is 5, from sides 3 and 4. Ten frames of 0.1 s at speed 1 cover 1 of it.
        Assert.Equal(4f, agent.remainingDistance, 3);
        agent.isStopped = true;
        host.Frame(5);
        Assert.Equal(4f, agent.remainingDistance, 3);
        agent.isStopped = false;
        // Three units remain before the stopping distance, and forty frames would cover four. The
        // surplus shows that the arrival event does not repeat.
        host.Frame(40);
        Assert.Equal(1, arrivals);
        Assert.False(agent.hasPath);
        var p = go.transform.position;
        // The agent halts 4 of 5 units along the line, so both coordinates are scaled by 0.8: 3
        // becomes 2.4 and 4 becomes 3.2.
        Assert.Equal(2.4f, p.X, 3);
        Assert.Equal(3.2f, p.Y, 3);
        Assert.Equal(5f, p.Z);
    }

    [Fact]
    public void Random_parameter_values_come_once_per_cycle_and_the_camera_follows_the_aspect()
    {
        using var host = new HeadlessHost();
        Random.InitState(7);
        var animator = new GameObject("a").AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("c").AddFloat("pick");
        var behaviour = ScriptableObject.CreateInstance<AnimatorRandomParam>();
        behaviour.ValueName = "pick";
        // The maximum is exclusive: the values are 0, 1 and 2, and three state entries use up one
        // cycle. Sorting below keeps the test independent of the random order.
        behaviour.ValueMax = 3;
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            behaviour.OnStateEnter(animator, default, 0);
            seen.Add((int)animator.GetFloat("pick"));
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(v => v));

        // The size is set before the component exists, because the position is read without a
        // frame in between and depends on the aspect ratio.
        Nubero.Engine.UI.Screen.SetSize(1920, 1080);
        var root = new GameObject("cam").AddComponent<CameraRoot>();
        Assert.Equal(new Vector3(6.5f, 10f, 5.42f), root.transform.position);
    }
}

/*
 * Runs 2D physics on a host that moves its clock in steps of 0.02 seconds, so distances and step
 * counts can be worked out beforehand. A test builds objects, adds colliders and bodies, advances
 * the host, then reads positions and the event list. The list is static because AddComponent
 * creates the listeners, which hold no reference to the test. Its order is part of what is
 * checked, so it is cleared before each test and between phases.
 */
namespace Nubero.Engine.Tests.Physics;

public class PhysicsTests : IDisposable
{
    readonly HeadlessHost host = new(step: 0.02f);
    static readonly List<string> events = new();

    public PhysicsTests() => events.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>Ported-style callbacks: private methods found by name.</summary>
    sealed class NamedListener : MonoBehaviour
    {
        /// <summary>
        /// The normal's Y is rounded to a whole number and points towards the receiver: a bird
        /// resting on the floor sees 1, the floor sees -1.
        /// </summary>
        void OnCollisionEnter2D(Collision2D c) => events.Add($"{name} hit {c.gameObject.tag} n={c.GetContact(0).normal.Y:0}");
        void OnCollisionExit2D(Collision2D c) => events.Add($"{name} left {c.collider.tag}");
    }

    /// <summary>Callbacks through the interface.</summary>
    sealed class TriggerListener : MonoBehaviour, ITriggerHandler2D
    {
        /// <summary>
        /// Stays are counted instead of logged, since they repeat from step to step and would bury
        /// the enter and exit entries.
        /// </summary>
        public int stays;
        public void OnTriggerEnter2D(Collider2D other) => events.Add($"{name} enter {other.tag}");
        public void OnTriggerStay2D(Collider2D other) => stays++;
        public void OnTriggerExit2D(Collider2D other) => events.Add($"{name} exit {other.tag}");
    }

    static GameObject Obj(string name, Vector2 at, string tag = "Untagged", int layer = 0)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        go.transform.position = new Vector3(at, 0);
        return go;
    }

    /// <summary>
    /// Both shapes reach 0.5 below their centre, so circle and box have to come to rest at the same
    /// height.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_falls_under_gravity_and_comes_to_rest_on_a_box(bool boxShaped)
    {
        var floor = Obj("floor", Vector2.Zero, "Floor");
        floor.AddComponent<BoxCollider2D>().size = new Vector2(10, 1);
        floor.AddComponent<NamedListener>();
        var bird = Obj("bird", new Vector2(0, 5), "Player");
        if (boxShaped) bird.AddComponent<BoxCollider2D>();
        else bird.AddComponent<CircleCollider2D>().radius = 0.5f;
        bird.AddComponent<NamedListener>();
        var rb = bird.AddComponent<Rigidbody2D>();

        rb.constraints = RigidbodyConstraints2D.FreezeAll;
        host.Advance(0.5f);
        // Exact equality is intended: a frozen body must not drift at all.
        Assert.Equal(5f, bird.transform.position.Y);

        rb.constraints = RigidbodyConstraints2D.None;
        host.Advance(0.5f);
        // Half a second of fall passes 3 units a second under any gravity stronger than 6, so the
        // bound does not hang on an exact value.
        Assert.True(rb.velocity.Y < -3f, $"falling at {rb.velocity.Y}");
        host.Advance(2.5f);
        Assert.InRange(bird.transform.position.Y, 0.98f, 1.01f); // floor top 0.5 + half the body
        Assert.InRange(rb.velocity.Y, -0.3f, 0.01f);
        // One entry for each side also shows that a resting body does not report the same contact
        // again.
        Assert.Equal(new[] { "floor hit Player n=-1", "bird hit Floor n=1" }, events);

        // A stopped game clock stops the simulation; it moves again when the clock runs.
        rb.velocity = new Vector2(0, 5);
        Time.timeScale = 0f;
        host.Advance(0.5f);
        Assert.InRange(bird.transform.position.Y, 0.98f, 1.01f);
        Time.timeScale = 1f;
        host.Advance(0.2f);
        // The speed set before the pause must have survived it: 5 units a second for 0.2 seconds
        // lifts the body by up to 1, less what gravity takes back, from about 1 to above 1.3.
        Assert.True(bird.transform.position.Y > 1.3f);
        Assert.Contains("bird left Floor", events);
    }

    /// <summary>
    /// The bird's front edge meets the gap at x = 1.5 (2 - 0.25 - 0.25) and its back edge leaves at
    /// 2.5. That is 1 unit at speed 4, or 0.25 seconds, about 12 steps.
    /// </summary>
    [Fact]
    public void Triggers_report_enter_stay_and_exit_with_the_others_tag_to_both_objects()
    {
        var gap = Obj("gap", new Vector2(2, 0), "ADDScore");
        var box = gap.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.5f, 3);
        box.isTrigger = true;
        gap.AddComponent<TriggerListener>();
        var bird = Obj("bird", Vector2.Zero, "Player");
        bird.AddComponent<CircleCollider2D>().radius = 0.25f;
        var listener = bird.AddComponent<TriggerListener>();
        var rb = bird.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(4, 0);

        host.Advance(1.5f);
        Assert.Equal(new[] { "gap enter Player", "bird enter ADDScore", "gap exit Player", "bird exit ADDScore" }, events);
        Assert.InRange(listener.stays, 10, 14); // a quarter second of overlap at 50 steps a second
        // With gravity off and nothing pushing, 4 units a second for 1.5 seconds ends at x = 6.
        Assert.InRange(bird.transform.position.X, 5.9f, 6.1f); // triggers do not push

        // Destroying one side ends the contact for the other.
        events.Clear();
        rb.velocity = Vector2.Zero;
        // Puts the bird at the gap's centre and at rest, so the only way for the overlap to end is
        // the destruction below.
        bird.transform.position = new Vector3(2, 0, 0);
        host.Frame(3);
        EngineObject.Destroy(gap);
        host.Frame(3);
        // The destroyed gap logs no exit of its own; only the surviving bird does.
        Assert.Equal(new[] { "gap enter Player", "bird enter ADDScore", "bird exit ADDScore" }, events);
    }

    [Fact]
    public void Overlap_point_honours_layer_masks_triggers_and_concave_outlines()
    {
        LayerMask.DefineLayer(8, "Grooming");
        var area = Obj("area", new Vector2(0, 0), layer: 8);
        var poly = area.AddComponent<PolygonCollider2D>();
        // An L: the notch at the top right is outside.
        poly.points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        // Covers the same point as the L but sits on the default layer, so the mask alone decides
        // which of the two a query returns.
        var plain = Obj("plain", new Vector2(0.5f, 0.5f)).AddComponent<CircleCollider2D>();
        var trigger = Obj("zone", new Vector2(5, 5)).AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;

        int grooming = LayerMask.GetMask("Grooming");
        Assert.Equal(1 << 8, grooming);
        Assert.Equal(8, LayerMask.NameToLayer("Grooming"));
        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f), grooming));
        Assert.Same(plain, Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f), LayerMask.GetMask("Default")));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f), grooming)); // in the notch
        // (0.5, 1.5) lies in the upright arm of the L, while (1.5, 1.5) falls in the notch,
        // although the outline's bounding box contains both.
        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 1.5f)));
        // A mask of 0 selects no layer, and an unknown layer name has to end the same way instead
        // of matching everything.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f), 0));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f), LayerMask.GetMask("NoSuchLayer")));

        Assert.Same(trigger, Physics2D.OverlapPoint(new Vector2(5, 5)));
        Physics2D.queriesHitTriggers = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 5)));

        poly.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f), grooming));
        Assert.False(poly.OverlapPoint(new Vector2(0.5f, 0.5f)));

        // The ray can only meet the circle now. The L, whose left edge is also at x = 0, was
        // disabled above; left enabled, it would tie at the same distance.
        var hit = Physics2D.Raycast(new Vector2(-3, 0.5f), Vector2.UnitX);
        Assert.Same(plain, hit.collider);
        Assert.Equal(3f, hit.distance, 3); // the circle's left edge at x = 0
    }

    [Fact]
    public void A_bouncy_bubble_stays_inside_an_edge_loop()
    {
        var wall = Obj("wall", Vector2.Zero);
        // The first point is repeated at the end, which closes the loop; without it the left side
        // would be open.
        wall.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-3, 3), new Vector2(3, 3), new Vector2(3, -3), new Vector2(-3, -3), new Vector2(-3, 3) };
        var bubble = Obj("bubble", Vector2.Zero);
        var circle = bubble.AddComponent<CircleCollider2D>();
        circle.sharedMaterial = new PhysicsMaterial2D { bounciness = 1f, friction = 0f };
        var rb = bubble.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(6, 2);

        float minX = 0, maxX = 0, maxY = 0;
        // 300 frames make 6 seconds. At 6 across and 2 up, the bubble first touches the right wall
        // after about 0.4 seconds and the top after about 1.25, so several bounces are covered.
        for (int i = 0; i < 300; i++)
        {
            host.Frame();
            var p = bubble.transform.position;
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X); maxY = Math.Max(maxY, p.Y);
        }
        // The centre stops one radius short of the wall: 3 - 0.5 = 2.5, with a little slack for
        // the solver and for sampling once a frame.
        Assert.InRange(maxX, 2.3f, 2.55f);
        Assert.InRange(minX, -2.55f, -2.3f);
        Assert.InRange(maxY, 2.3f, 2.55f);
        // The starting speed is the root of 36 + 4, about 6.32, and has to survive the bounces.
        Assert.InRange(rb.velocity.Length(), 5.8f, 6.6f); // full bounces keep the speed
    }
}

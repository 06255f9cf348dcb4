/*
 * Checks that world positions and rotations follow the parent chain, that reparenting keeps either
 * the world or the local placement, and that sibling order and path lookups hold. Each test builds
 * its own small tree of GameObjects, and the placement tests compare vectors through Near. xUnit
 * makes a new class instance per test, so the host is created before each test body and disposed
 * after it.
 */
namespace Nubero.Engine.Tests.Scene;

public class TransformTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tolerance of 0.001 absorbs the small float errors a 90 degree rotation leaves, which
    /// exact equality would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_scale_rotation_and_translation_of_the_parents()
    {
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then translation: (1,0,0) doubles to (2,0,0), turns to
        // (0,2,0) and moves to (10,2,0).
        Near(new Vector3(10, 2, 0), child.position);
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.position) + new Vector3(1, 0, 0));
        // Setting the world position runs the chain backwards: (10,4,0) less (10,0,0) is (0,4,0),
        // turned back it is (4,0,0), and halved it is (2,0,0).
        child.position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.localPosition);
        Near(new Vector3(0, 0, 90), child.eulerAngles);
    }

    [Fact]
    public void Reparenting_keeps_world_position_when_asked()
    {
        var a = new GameObject("a").transform;
        a.localPosition = new Vector3(5, 5, 0);
        var c = new GameObject("c").transform;
        c.localPosition = new Vector3(1, 1, 0);
        c.SetParent(a, true);
        Near(new Vector3(-4, -4, 0), c.localPosition);
        // With false the local numbers stay as they are, so without a parent (-4,-4,0) becomes the
        // world position.
        c.SetParent(null, false);
        Near(new Vector3(-4, -4, 0), c.position);
    }

    [Fact]
    public void A_child_read_before_its_ancestors_move_follows_every_later_move_and_reparenting()
    {
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid").transform;
        mid.SetParent(root, false);
        var leaf = new GameObject("leaf").transform;
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(1, 0, 0);
        // Reading here, before the ancestors move, means a world value kept from this moment and
        // not renewed would fail the assertions below.
        Near(new Vector3(1, 0, 0), leaf.position);

        root.localPosition = new Vector3(0, 10, 0);
        Near(new Vector3(1, 10, 0), leaf.position);
        mid.localEulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(0, 11, 0), leaf.position);
        _ = mid.position; // the middle is read again before the top moves once more
        root.localScale = new Vector3(3, 3, 1);
        // The mid rotation gives (0,1,0), the root scale makes it (0,3,0), and the root offset of
        // 10 lifts it to 13.
        Near(new Vector3(0, 13, 0), leaf.position);

        var other = new GameObject("other").transform;
        other.localPosition = new Vector3(-5, 0, 0);
        _ = other.position;
        mid.SetParent(other, false);
        Near(new Vector3(-5, 1, 0), leaf.position);
        mid.SetParent(null, false);
        Near(new Vector3(0, 1, 0), leaf.position);
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(10, 20, 30)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        var back = t.localEulerAngles;
        var q1 = t.localRotation;
        t.localEulerAngles = back;
        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is dropped; the angles themselves may come back as a different but equal triple.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, t.localRotation)) > 0.9999f);
    }

    [Fact]
    public void Sibling_indices_clamp_and_paths_find_children()
    {
        var root = new GameObject("Root").transform;
        var names = new[] { "A", "B", "C" };
        foreach (var n in names) new GameObject(n).transform.SetParent(root, false);
        // Index 99 is past the end of three children, so A lands last.
        root.Find("A")!.SetSiblingIndex(99);
        Assert.Equal(new[] { "B", "C", "A" }, root.GetChildren().Select(t => t.name));
        root.Find("A")!.SetAsFirstSibling();
        Assert.Equal(0, root.Find("A")!.GetSiblingIndex());
        new GameObject("Deep").transform.SetParent(root.Find("B"), false);
        Assert.NotNull(root.Find("B/Deep"));
        Assert.Null(root.Find("B/Missing"));
        Assert.Equal("Root/B/Deep", root.Find("B/Deep")!.gameObject.GetPath());
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // The cycle is refused without an exception, and the existing link from b to a stays.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
    }
}

/*
 * Checks rectangle layout against figures worked out by hand: anchors, offsets and pivots,
 * reparenting and copying, resized parents, and the mapping between canvas units and screen
 * pixels. Most tests build a parentless Panel of known size, put children in it through
 * UiDriver.CreateRect or Kid, change one side and read the placement back. The canvas tests set
 * the screen size before they create the canvas, as the expected scale follows from it. Each test
 * has its own UiDriver, disposed when it ends.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

public class RectTransformTests : IDisposable
{
    readonly UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Compares by distance, so rounding in either axis is tolerated up to eps. A NaN component
    /// makes the comparison false and so fails the check.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Has no parent to stretch over, so its rect is exactly the given size, around a centred pivot
    /// unless a test changes it.
    /// </summary>
    static RectTransform Panel(Vector2 size)
    {
        var p = new GameObject("panel", typeof(RectTransform)).transform as RectTransform;
        p!.sizeDelta = size;
        return p;
    }

    [Fact]
    public void Rect_follows_anchors_pivot_and_size_delta()
    {
        var parent = Panel(new Vector2(400, 200));
        var child = UiDriver.CreateRect("c", parent, Vector2.Zero);
        child.anchorMin = new Vector2(0, 0);
        child.anchorMax = new Vector2(1, 1);
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);
        // The width is 400 - 10 - 30 = 360 and the height 200 - 20 - 40 = 140; the centred pivot
        // puts the lower left corner at minus half of each.
        Assert.Equal(new Rect(-180, -70, 360, 140), child.rect);
        Near(new Vector2(10, 20), child.offsetMin);
        Near(new Vector2(-30, -40), child.offsetMax);
        // The pivot lies midway between the offsets: (10 - 30) / 2 and (20 - 40) / 2.
        Near(new Vector2(-10, -10), child.anchoredPosition);

        // A new pivot keeps the anchored position, so the rect moves around it.
        child.pivot = new Vector2(0, 1);
        Assert.Equal(new Rect(0, -140, 360, 140), child.rect);
        // sizeDelta is still (-40, -60), and offsetMin is the anchored position less pivot times
        // sizeDelta: x is -10 - 0, y is -10 + 60 = 50.
        Near(new Vector2(-10, 50), child.offsetMin);
        // Back to the centre, which brings the first offsets back, as the anchored position never
        // changed.
        child.pivot = new Vector2(0.5f, 0.5f);

        // Parent grows: the stretched child grows with it, its offsets stay.
        parent.sizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(560, 240), child.rect.size);
        Near(new Vector2(10, 20), child.offsetMin);
        Near(new Vector2(-30, -40), child.offsetMax);

        // Index 0 is the lower left corner and index 2 the upper right. The parent is centred on
        // the world origin, so its own corners are at (-300, -150) and (300, 150).
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        Near(new Vector2(-300 + 10, -150 + 20), new Vector2(corners[0].X, corners[0].Y));
        Near(new Vector2(300 - 30, 150 - 40), new Vector2(corners[2].X, corners[2].Y));
    }

    [Theory]
    [InlineData(RectTransform.Edge.Left, 10, 50, 0f, 0f, 35f)]
    [InlineData(RectTransform.Edge.Right, 10, 50, 1f, 1f, -35f)]
    [InlineData(RectTransform.Edge.Top, 5, 20, 1f, 1f, -15f)]
    [InlineData(RectTransform.Edge.Bottom, 5, 20, 0f, 0f, 15f)]
    public void Inset_from_parent_edge_places_the_child_against_that_edge(RectTransform.Edge edge, float inset, float size, float amin, float amax, float pos)
    {
        // The expected position runs from the edge to the child's centred pivot, inset plus half
        // the size: 10 + 25 = 35 from the left, and -(5 + 10) = -15 from the top, where inward is
        // negative.
        var parent = Panel(new Vector2(400, 200));
        var child = UiDriver.CreateRect("c", parent, new Vector2(10, 10));
        child.SetInsetAndSizeFromParentEdge(edge, inset, size);
        // An inset concerns one axis only, so the checks below read X for left and right and Y for
        // top and bottom.
        bool x = edge is RectTransform.Edge.Left or RectTransform.Edge.Right;
        Assert.Equal(amin, x ? child.anchorMin.X : child.anchorMin.Y);
        Assert.Equal(amax, x ? child.anchorMax.X : child.anchorMax.Y);
        Assert.Equal(size, x ? child.rect.width : child.rect.height, 3);
        Assert.Equal(pos, x ? child.anchoredPosition.X : child.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Reparenting_and_copies_keep_the_anchored_placement()
    {
        var a = Panel(new Vector2(400, 400));
        var b = Panel(new Vector2(100, 100));
        var child = UiDriver.CreateRect("c", a, new Vector2(40, 40));
        child.anchorMin = child.anchorMax = new Vector2(0, 1);
        child.anchoredPosition = new Vector2(20, -20);
        child.SetParent(b, false);
        Near(new Vector2(20, -20), child.anchoredPosition);
        // The upper left corner of b is (-50, 50) from its centred pivot, so the same anchored
        // position now gives another local position, (-30, 30).
        Near(new Vector2(-50 + 20, 50 - 20), new Vector2(child.localPosition.X, child.localPosition.Y));

        var copy = EngineObject.Instantiate(child.gameObject, a);
        var rt = (RectTransform)copy.transform;
        Near(new Vector2(20, -20), rt.anchoredPosition);
        Assert.Equal(new Vector2(0, 1), rt.anchorMin);
        Assert.Equal(new Vector2(40, 40), rt.sizeDelta);

        // A plain object that later gets a rect transform keeps its children where they were.
        var plain = new GameObject("plain");
        // The kid is anchored and positioned while its parent has no rect; adding one afterwards
        // must not shift it.
        var kid = new GameObject("kid", typeof(RectTransform)).transform as RectTransform;
        kid!.SetParent(plain.transform, false);
        kid.anchorMin = kid.anchorMax = Vector2.Zero;
        kid.anchoredPosition = new Vector2(5, 5);
        plain.AddComponent<RectTransform>();
        Near(new Vector2(5, 5), kid.anchoredPosition);
    }

    [Fact]
    public void Root_canvas_covers_the_screen_at_the_scaled_size_and_maps_screen_points()
    {
        Screen.SetSize(375, 812);
        var canvas = UiDriver.CreateCanvas();
        Canvas.ForceUpdateCanvases();
        // The 375 pixel wide screen shows 750 canvas units, so a pixel is two units in the
        // conversions below.
        Assert.Equal(0.5f, canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(750, 1624), canvas.rectTransform.rect.size);

        var button = UiDriver.CreateRect("b", canvas.transform, new Vector2(100, 50));
        button.anchorMin = button.anchorMax = new Vector2(1, 1);
        button.anchoredPosition = new Vector2(-100, -100);
        // Centre in canvas units: (750-100, 1624-100) -> screen pixels at half scale.
        var centre = ui.ScreenPointOf(button.gameObject);
        Near(new Vector2(325, 762), centre);
        // The button's 100 by 50 units cover 50 by 25 pixels, so its edges are 25 and 12.5 pixels
        // from the centre: (24, 12) is just inside and 26 across is just outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(button, centre + new Vector2(24, 12), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(button, centre + new Vector2(26, 0), null));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(button, centre + new Vector2(10, -5), null, out var local));
        Near(new Vector2(20, -10), local);

        // Rotation about z and scale are honoured both ways.
        button.localEulerAngles = new Vector3(0, 0, 90);
        button.localScale = new Vector3(2, 2, 1);
        // Ten pixels up are 20 canvas units up; undoing the quarter turn makes that 20 along the
        // button's x axis, and undoing the scale of 2 leaves 10.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(button, centre + new Vector2(0, 10), null, out local));
        Near(new Vector2(10, 0), local);
    }

    /// <summary>
    /// The anchors are set after the size and position, which keep their values. The size is a
    /// sizeDelta, so a kid stretched over a 400 by 200 parent is 440 by 230, while a pinned one is
    /// 40 by 30.
    /// </summary>
    static RectTransform Kid(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var kid = UiDriver.CreateRect(name, parent, new Vector2(40, 30), new Vector2(7, -9));
        kid.anchorMin = anchorMin;
        kid.anchorMax = anchorMax;
        return kid;
    }

    static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>
    /// A parent that changes size leaves alone the children pinned to a point of it that stays put (it counts its
    /// children by how they are anchored); every other child must still follow, however it came to be anchored
    /// as it is or to be there.
    /// </summary>
    [Theory]
    [InlineData("pinned to the top, then stretched")]
    [InlineData("pinned to the bottom")]
    [InlineData("pinned at the centre")]
    [InlineData("pinned at a quarter")]
    [InlineData("pinned with a pivot that is not a number, then given one")]
    [InlineData("placed against the bottom edge")]
    [InlineData("stretched under another parent, then moved in")]
    [InlineData("pinned under another parent, stretched there, then moved in")]
    [InlineData("stretched, moved away and back")]
    [InlineData("one of two stretched children destroyed")]
    [InlineData("a copy of a stretched child")]
    [InlineData("a plain child given a rect")]
    [InlineData("stretched before the parent got a rect")]
    public void A_resized_parent_moves_every_child_its_change_reaches(string story)
    {
        RectTransform parent;
        if (story == "stretched before the parent got a rect")
        {
            var plain = new GameObject("plain");
            // Stretched before its parent has any rect, so the parent must take this child into
            // account when its own rect is added.
            Kid("kid", plain.transform, Vector2.Zero, Vector2.One);
            parent = plain.AddComponent<RectTransform>();
            parent.sizeDelta = new Vector2(400, 200);
        }
        else parent = Panel(new Vector2(400, 200));
        // With the pivot in the top left corner, a resize keeps that corner in place and moves the
        // other edges.
        parent.pivot = TopLeft;
        var other = Panel(new Vector2(300, 300));
        // Present in all the stories, so the parent always has a child its resize may skip beside
        // the one it must reach.
        Kid("top", parent, TopLeft, TopLeft);
        RectTransform kid;
        switch (story)
        {
            case "pinned to the top, then stretched":
                kid = Kid("kid", parent, TopLeft, TopLeft);
                kid.anchorMin = Vector2.Zero;
                kid.anchorMax = Vector2.One;
                break;
            case "pinned to the bottom": kid = Kid("kid", parent, Vector2.Zero, Vector2.Zero); break;
            case "pinned at the centre": kid = Kid("kid", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)); break;
            case "pinned at a quarter": kid = Kid("kid", parent, new Vector2(0.25f, 0.25f), new Vector2(0.25f, 0.25f)); break;
            case "pinned with a pivot that is not a number, then given one":
                kid = Kid("kid", parent, Vector2.Zero, Vector2.Zero);
                kid.pivot = new Vector2(float.NaN, 0.5f);
                kid.pivot = new Vector2(0.5f, 0.5f);
                // Written again once the pivot is a number, so that the placement noted below
                // starts from known values.
                kid.anchoredPosition = new Vector2(7, -9);
                break;
            case "placed against the bottom edge":
                kid = Kid("kid", parent, TopLeft, TopLeft);
                // Changes the vertical anchors from 1 to 0 from within the call, without the test
                // setting anchorMin or anchorMax.
                kid.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Bottom, 10, 50);
                break;
            case "stretched under another parent, then moved in":
                kid = Kid("kid", other, Vector2.Zero, Vector2.One);
                kid.SetParent(parent, false);
                break;
            case "pinned under another parent, stretched there, then moved in":
                kid = Kid("kid", other, TopLeft, TopLeft);
                kid.anchorMin = Vector2.Zero;
                kid.anchorMax = Vector2.One;
                kid.SetParent(parent, false);
                break;
            case "stretched, moved away and back":
                kid = Kid("kid", parent, Vector2.Zero, Vector2.One);
                kid.SetParent(other, false);
                kid.SetParent(parent, false);
                break;
            case "one of two stretched children destroyed":
                // Destroyed at once, not at the end of a frame, so one stretched child has come
                // and gone before the next is made.
                EngineObject.DestroyImmediate(Kid("gone", parent, Vector2.Zero, Vector2.One).gameObject);
                kid = Kid("kid", parent, Vector2.Zero, Vector2.One);
                break;
            case "a copy of a stretched child":
                var template = Kid("template", other, Vector2.Zero, Vector2.One);
                kid = (RectTransform)EngineObject.Instantiate(template.gameObject, parent).transform;
                break;
            case "a plain child given a rect":
                var go = new GameObject("kid");
                // Parented first as a plain object, so the rect arrives on a child that is already
                // in place.
                go.transform.SetParent(parent, false);
                kid = go.AddComponent<RectTransform>(); // pinned at the centre
                break;
            default:
                // The kid was made above, before the parent had its rect, and is looked up by
                // name.
                kid = (RectTransform)parent.Find("kid")!;
                break;
        }
        // The kid's own stretched child follows when the kid's size changes.
        Kid("grandchild", kid, Vector2.Zero, Vector2.One);

        var placed = new List<(RectTransform rt, Vector2 anchored, Vector2 sizeDelta)>();
        // Walks down depth first through children that have a rect, so the grandchild is recorded
        // along with the kid.
        void Note(Transform t)
        {
            foreach (var c in t.GetChildren())
                if (c is RectTransform rt) { placed.Add((rt, rt.anchoredPosition, rt.sizeDelta)); Note(rt); }
        }
        // Noted once, before either resize, so both sizes are checked against the same starting
        // values.
        Note(parent);
        // Taller, then wider: the top-left corner stays put, so the children pinned to it need not move.
        foreach (var size in new[] { new Vector2(400, 280), new Vector2(460, 280) })
        {
            parent.sizeDelta = size;
            foreach (var (rt, anchored, sizeDelta) in placed)
            {
                // Where a child of the new parent rect with the same anchors, pivot and offsets sits.
                var inner = ((RectTransform)rt.parent!).rect.size * (rt.anchorMax - rt.anchorMin) + sizeDelta;
                // A resize must leave the anchored position and sizeDelta as they were and change
                // only the rect. At 400 by 280 a stretched kid becomes 440 by 310 and its
                // grandchild 480 by 340.
                Near(anchored, rt.anchoredPosition);
                Assert.Equal(sizeDelta, rt.sizeDelta);
                Near(inner, rt.rect.size);
                // A rect is measured from its own pivot, so a centred 440 by 310 one starts at
                // (-220, -155).
                Near(-rt.pivot * inner, rt.rect.position);
            }
        }
    }

    [Theory]
    [InlineData(750, 1624, 0f, 1f)]
    [InlineData(1500, 1624, 0f, 2f)]
    [InlineData(1500, 1624, 1f, 1f)]
    [InlineData(1500, 3248, 0.5f, 2f)]
    [InlineData(1080, 1624, 0.5f, 1.2f)]
    public void Scaler_matches_width_height_or_a_log_blend(int w, int h, float match, float expected)
    {
        // The cases fit a reference of 750 by 1624, with match 0 taking the width ratio and 1 the
        // height ratio. For 1080 by 1624 these are 1.44 and 1, and the even log blend is the root
        // of their product, 1.2; a plain average would give 1.22 and fail at two decimals.
        Screen.SetSize(w, h);
        var canvas = UiDriver.CreateCanvas(match: match);
        Assert.Equal(expected, canvas.scaleFactor, 2);
    }
}

/*
 * Compares the engine's pruned hit test with a brute-force one. Scene builds a masked scrolling
 * list, a turned and scaled group, and two objects whose hit areas reach far outside their rects.
 * For each point of a grid, Hits asks the event system and EveryGraphicHit asks the graphics one
 * by one, and both lists must agree. The other test reads the growth of
 * GraphicRaycast.graphicsTested to show that subtrees really are skipped.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

/// <summary>
/// The hit test walks only subtrees whose bounds hold the pointer, and still finds every graphic the pointer
/// hits: over a grid of points it returns the same objects, front to back, as testing every graphic would.
/// </summary>
public class HitTestPruningTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each scroll position gets a driver of its
    /// own.
    /// </summary>
    readonly UiDriver ui = new(render: true, width: 450, height: 975);
    public void Dispose() => ui.Dispose();

    static Image Box(string name, Transform parent, Vector2 size, Vector2 pos = default) =>
        UiDriver.CreateRect(name, parent, size, pos).gameObject.AddComponent<Image>();

    /// <summary>Takes hits in a band right of its rect, far past what it draws.</summary>
    sealed class Wide : Graphic
    {
        /// <summary>
        /// Ignores the size of the rect: with the object at screen (100, 300), the point (450, 305)
        /// hits and (99, 300) misses. Bounds taken from the 10 by 10 rect alone would prune this
        /// graphic wrongly.
        /// </summary>
        public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
        {
            if (!isActiveAndEnabled) return false;
            var c = RectTransformUtility.WorldToScreenPoint(null, rectTransform.position);
            return screenPoint.X >= c.X && screenPoint.X <= c.X + 400 && MathF.Abs(screenPoint.Y - c.Y) <= 10;
        }
    }

    (Canvas canvas, ScrollRect scroll) Scene()
    {
        var canvas = UiDriver.CreateCanvas();
        var view = Box("view", canvas.transform, new Vector2(600, 900), new Vector2(0, 100));
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiDriver.CreateVerticalList("content", view.transform, 10);
        for (int i = 0; i < 300; i++)
        {
            var row = Box("row" + i, content, new Vector2(560, 80));
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
            Box("dot" + i, row.transform, new Vector2(40, 40), new Vector2(240, 0));
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;

        var turned = UiDriver.CreateRect("turned", canvas.transform, new Vector2(200, 120), new Vector2(-150, -600));
        turned.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        turned.localScale = new Vector3(1.5f, 0.8f, 1f);
        // Chip centres run from x -90 to 90 in a parent that reaches 100 either way, so the first
        // and last chips, 30 wide, stick out 5 past its edges.
        for (int i = 0; i < 10; i++) Box("chip" + i, turned, new Vector2(30, 30), new Vector2(-90 + i * 20, 30 - i * 8));

        var small = UiDriver.CreateRect("small", canvas.transform, new Vector2(10, 10), new Vector2(200, -650));
        // Negative padding widens the hit area beyond the box and beyond its equally small parent.
        Box("padded", small, new Vector2(10, 10)).raycastPadding = new Vector4(-120, -60, -20, -60);
        var far = UiDriver.CreateRect("far", canvas.transform, new Vector2(10, 10), new Vector2(-300, -500));
        UiDriver.CreateRect("wide", far, new Vector2(10, 10)).gameObject.AddComponent<Wide>();
        return (canvas, scroll);
    }

    /// <summary>What testing every graphic finds at a point, front-most first (later in draw order first).</summary>
    static List<GameObject> EveryGraphicHit(Transform root, Vector2 p)
    {
        var all = new List<Graphic>();
        void Walk(Transform t)
        {
            if (!t.gameObject.activeInHierarchy) return;
            var g = t.gameObject.GetComponent<Graphic>();
            if (g != null && g.enabled && g.raycastTarget) all.Add(g);
            foreach (var c in t.children) Walk(c);
        }
        Walk(root);
        // Walk adds a parent before its children and earlier siblings before later ones; reversed,
        // the list starts with what is drawn last.
        all.Reverse();
        return all.Where(g => g.Raycast(p, null)).Select(g => g.gameObject).ToList();
    }

    List<GameObject> Hits(Vector2 p)
    {
        var results = new List<RaycastResult>();
        ui.eventSystem.RaycastAll(new PointerEventData(ui.eventSystem) { position = p }, results);
        return results.Select(r => r.gameObject!).ToList();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.37f)]
    [InlineData(1f)]
    public void Every_point_hits_what_testing_every_graphic_would(float scrolled)
    {
        var (canvas, scroll) = Scene();
        ui.Frame(2);
        // 1 is the top of the list and 0 the bottom, so 0.37 scrolled becomes 0.63. The frames
        // before this lay the rows out, which gives the scroll a range to act on.
        scroll.verticalNormalizedPosition = 1f - scrolled;
        ui.Frame(2);
        // Changed after the last frame: the bounds must follow before anything is drawn.
        canvas.transform.Find("small")!.GetChild(0).GetComponent<Graphic>()!.raycastPadding = new Vector4(-150, -70, -20, -70);
        int hits = 0;
        for (float y = 5; y < 975; y += 23)
            for (float x = 5; x < 450; x += 17)
            {
                var p = new Vector2(x, y);
                var expected = EveryGraphicHit(canvas.transform, p);
                Assert.True(expected.SequenceEqual(Hits(p)), $"at {p}: expected {string.Join(",", expected.Select(g => g.name))}, got {string.Join(",", Hits(p).Select(g => g.name))}");
                hits += expected.Count;
            }
        // Two empty lists are equal as well, so without this total over the 27 by 43 points a
        // scene that took no hits would pass.
        Assert.True(hits > 300, $"only {hits} hits");
    }

    [Fact]
    public void A_pointer_over_a_long_list_tests_only_the_rows_under_it()
    {
        var (canvas, scroll) = Scene();
        ui.Frame(2);
        scroll.verticalNormalizedPosition = 0.5f;
        ui.Frame(2);
        // The counter is static and may already be above zero, so only its growth counts: at most
        // 6 of more than 600 graphics.
        long before = GraphicRaycast.graphicsTested;
        Hits(new Vector2(225, 500));
        Assert.InRange(GraphicRaycast.graphicsTested - before, 1, 6);
    }
}

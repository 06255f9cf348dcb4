/*
 * Checks how a scroll view moves its content under simulated drags, wheel steps, direct event
 * calls and assigned positions. Tests get their scene from List, which builds a 600-high view over
 * rows of 100 and runs one frame, so sizes are settled before anything is read. After that they
 * act through the driver, advance frames or time where motion needs it, and compare the content's
 * anchored Y with the scroll range, which is the content height minus 600. The driver is held per
 * test instance and disposed with it.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

public class ScrollRectTests : IDisposable
{
    readonly UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    /// <summary>A 600-high viewport over a vertical list of <paramref name="rows"/> rows of 100 (content top-anchored).</summary>
    (ScrollRect scroll, RectTransform content) List(int rows, ScrollRect.MovementType movement)
    {
        var canvas = UiDriver.CreateCanvas();
        var view = UiDriver.CreateRect("Scroll View", canvas.transform, new Vector2(400, 600));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiDriver.CreateRect("Content", view, new Vector2(0, 0));
        // Anchors and pivot sit on the top edge, so anchored Y is 0 at the top of the list and
        // grows by the distance scrolled down. The expected values in the tests rely on this.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var g = content.gameObject.AddComponent<VerticalLayoutGroup>();
        g.childForceExpandHeight = false;
        // The fitter takes the content height from the rows' preferred heights: 20 rows give 2000.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < rows; i++)
        {
            var row = UiDriver.CreateRect("Row" + i, content, new Vector2(10, 10));
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
            row.gameObject.AddComponent<Image>();
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        // Layout runs in this frame; before it the content height is still the zero set above.
        ui.Frame();
        return (scroll, content);
    }

    [Fact]
    public void Normalized_position_maps_the_scroll_range_both_ways()
    {
        var (scroll, content) = List(20, ScrollRect.MovementType.Clamped);
        Assert.Equal(2000f, content.rect.height, 3);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // 1 is the top and 0 the bottom. The range is 2000 - 600 = 1400, so 0 puts the content at
        // 1400 and 0.5 at 700.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(1400f, content.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(700f, content.anchoredPosition.Y, 2);

        // Moving the content directly must show in the normalized value: 1 - 350 / 1400 = 0.75.
        content.anchoredPosition = new Vector2(0, 350);
        Assert.Equal(0.75f, scroll.verticalNormalizedPosition, 3);

        // Content shorter than the view does not move when clamped.
        scroll.gameObject.SetActive(false);
        // Three rows make 300 of content in a view of 600, which leaves nothing to scroll.
        var (_, smallContent) = List(3, ScrollRect.MovementType.Clamped);
        var p = ui.ScreenPointOf(ui.Find("Scroll View"));
        ui.Drag(p, p + new Vector2(0, 200), steps: 4);
        ui.Advance(0.5f);
        Assert.Equal(0f, smallContent.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Clamped_stops_at_the_edges_and_elastic_springs_back()
    {
        var (scroll, content) = List(20, ScrollRect.MovementType.Clamped);
        var pos = ui.ScreenPointOf(ui.Find("Scroll View"));
        ui.Drag(pos, pos + new Vector2(0, -300), steps: 6); // pull down past the top
        ui.Advance(1f);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);

        ui.Drag(pos, pos + new Vector2(0, 5000), steps: 10); // far past the bottom
        ui.Advance(1f);
        Assert.Equal(1400f, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        scroll.movementType = ScrollRect.MovementType.Elastic;
        // The content already rests at the bottom limit, so this further upward drag is overshoot
        // from its start.
        ui.Drag(pos, pos + new Vector2(0, 400), steps: 4);
        Assert.True(content.anchoredPosition.Y > 1400f, "elastic lets the content overshoot while dragging");
        ui.Advance(2f);
        // Precision 0 compares whole units, since a spring only needs to settle close to its
        // target.
        Assert.Equal(1400f, content.anchoredPosition.Y, 0);
    }

    [Fact]
    public void Fling_coasts_with_inertia_and_stop_movement_halts_it()
    {
        // Forty rows leave a range of 3400, so the drag of 300 ends well inside it and no edge
        // affects the release velocity.
        var (scroll, content) = List(40, ScrollRect.MovementType.Elastic);
        var pos = ui.ScreenPointOf(ui.Find("Scroll View"));
        ui.Drag(pos, pos + new Vector2(0, 300), steps: 3);
        float atRelease = content.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 100f, $"velocity after a fling: {scroll.velocity}");
        ui.Frame(10);
        float coasted = content.anchoredPosition.Y;
        Assert.True(coasted > atRelease + 10f);
        scroll.StopMovement();
        ui.Frame(5);
        Assert.Equal(coasted, content.anchoredPosition.Y, 2);

        // With a deceleration rate of 0 even a high velocity has to be gone within two frames.
        scroll.velocity = new Vector2(0, 1000);
        scroll.decelerationRate = 0f;
        ui.Frame(2);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Wheel_scrolls_and_value_changed_reports_the_position()
    {
        var (scroll, content) = List(20, ScrollRect.MovementType.Clamped);
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);
        ui.Scroll("Scroll View", -3); // towards the user: further down the list
        ui.Frame();
        // Three wheel steps move 120, which is 40 units a step.
        Assert.Equal(120f, content.anchoredPosition.Y, 2);
        Assert.NotEmpty(seen);
        // Listeners receive the normalized position, not units: the last value is 1 - 120 / 1400,
        // about 0.914.
        Assert.Equal(1f - 120f / 1400f, seen[^1].Y, 3);
    }

    [Fact]
    public void Drag_callbacks_can_be_forwarded_from_outside()
    {
        var (scroll, content) = List(20, ScrollRect.MovementType.Clamped);
        var es = ui.eventSystem;
        var start = new Vector2(375, 812);
        // The handlers are called directly in begin, drag, end order, as a parent forwarding its
        // own events would do. No frame runs in between, so the whole 250 has to be applied by the
        // calls themselves.
        var data = new PointerEventData(es) { position = start, pressPosition = start, button = PointerEventData.InputButton.Left };
        scroll.OnBeginDrag(data);
        data.position = start + new Vector2(0, 250);
        scroll.OnDrag(data);
        scroll.OnEndDrag(data);
        Assert.Equal(250f, content.anchoredPosition.Y, 2);
    }
}

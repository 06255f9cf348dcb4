/*
 * Checks the rows that SchedulePanelController builds under its scroll content: their order, their
 * entrance, their removal and their replacement on a new render. The constructor builds one panel
 * from the registered templates and keeps its content root, which the tests search directly and
 * compare with the panel's own row list. Most tests go through Render, which also waits until the
 * entrances are over. The stagger test calls the panel itself so that it can look at a row still
 * waiting.
 */
using Nubero.Engine.UI;
using Nubero.Testing;
using Dto = ScheduleApiClient.ScheduleDto;

namespace Nubero.App.Tests.Scripts.Home.Panels.Schedule;

/// <summary>
/// The schedule list holds one row view per schedule, and every render destroys them all and builds them again; the row
/// at position i enters after i staggers.
/// </summary>
public class ScheduleListRowsTests : IDisposable
{
    readonly UiDriver ui = new(width: 750, height: 1624);
    readonly SchedulePanelController panel;
    readonly RectTransform content;

    public ScheduleListRowsTests()
    {
        ScheduleTemplates.Register();
        panel = ScheduleTemplates.Build(UiDriver.CreateCanvas().transform);
        panel.gameObject.SetActive(true);
        // The content root is looked up only after the activated panel has had two frames to
        // start.
        ui.Frame(2);
        content = panel.ResolveScheduleContentRoot()!;
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Ids run from 1 and events lie 30 minutes apart, so order by id and order by time are the
    /// same.
    /// </summary>
    static List<Dto> Schedules(int count, string prefix = "日程") => Enumerable.Range(1, count).Select(i => new Dto
    {
        id = i, title = prefix + i, event_at = new DateTime(2027, 1, 1, 9, 0, 0).AddMinutes(i * 30).ToString("yyyy-MM-dd HH:mm:ss"),
    }).ToList();

    void Render(List<Dto> schedules)
    {
        panel.RenderScheduleList(schedules);
        // Waits one stagger per row, one entrance and a margin of 0.3, so the last row is at rest
        // too. An empty list waits only for the entrance and the margin.
        ui.Advance(schedules.Count * panel.scheduleItemEnterStagger + panel.scheduleItemEnterDuration + 0.3f);
    }

    static ScheduleItem Item(GameObject row) => row.GetComponent<ScheduleItem>()!;

    /// <summary>
    /// Inactive rows are included, so a row that was merely hidden instead of destroyed would still
    /// be found.
    /// </summary>
    List<ScheduleItem> RowsUnderContent() => content.GetComponentsInChildren<ScheduleItem>(true).ToList();

    static void AssertAtRest(GameObject row)
    {
        // A row without a CanvasGroup has nothing to fade it and counts as fully opaque.
        Assert.Equal(1f, row.GetComponent<CanvasGroup>()?.alpha ?? 1f);
        Assert.Equal(Vector3.One, row.transform.localScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(60)]
    public void Every_schedule_has_its_own_row_under_the_content_in_order(int count)
    {
        Render(Schedules(count));
        var rows = RowsUnderContent();
        Assert.Equal(Enumerable.Range(1, count).Select(i => (long)i), rows.Select(r => r.ScheduleId));
        Assert.Equal(rows.Select(r => r.gameObject), panel.ScheduleItemObjects);
        Assert.All(rows, r => Assert.Equal("日程" + r.ScheduleId, r.ScheduleContent));
        Assert.All(rows, r => AssertAtRest(r.gameObject));
        // Each lies below the one before it, the last one included, however far down the list runs.
        var tops = rows.Select(r => r.transform.position.Y).ToList();
        // Y grows upwards, so each row's Y must be smaller than that of the row before it. A
        // single row gives no pairs and passes.
        Assert.All(tops.Zip(tops.Skip(1)), p => Assert.True(p.Second < p.First));
    }

    [Fact]
    public void A_render_destroys_every_row_and_builds_new_ones_with_their_swipes_closed()
    {
        Render(Schedules(5));
        var before = RowsUnderContent().Select(r => r.gameObject).ToList();
        // The second row is left swiped open, to show that its state does not pass to the row
        // built in its place.
        before[1].GetComponent<ScheduleSwipeItem>()!.Open(false);

        Render(Schedules(4, "新"));
        // An engine object compares equal to null once destroyed, even though the list still holds
        // the reference.
        Assert.All(before, go => Assert.True(go == null));
        var after = RowsUnderContent();
        Assert.Equal(["新1", "新2", "新3", "新4"], after.Select(r => r.ScheduleContent));
        Assert.All(after, r => Assert.False(r.GetComponent<ScheduleSwipeItem>()!.IsOpen));
        Assert.Equal(after.Select(r => r.gameObject), panel.ScheduleItemObjects);
    }

    [Fact]
    public void An_empty_render_leaves_no_row_and_shows_the_empty_state()
    {
        Render(Schedules(3));
        Assert.False(panel.centerImage!.activeSelf);
        Render([]);
        Assert.Empty(RowsUnderContent());
        Assert.Empty(panel.ScheduleItemObjects);
        Assert.True(panel.centerImage.activeSelf);
    }

    [Fact]
    public void With_the_add_button_inside_the_content_every_new_row_is_placed_before_it()
    {
        var add = panel.addScheduleButton!.transform;
        // The button now shares the rows' parent, so rows simply appended would end up below it.
        // Both a full render and a single added row must keep it the last child.
        add.SetParent(content, false);
        Render(Schedules(3));
        Assert.Equal(content.childCount - 1, add.GetSiblingIndex());
        panel.CreateScheduleItemView("2027-01-02", "10:00", "本地", "不提醒", "不重复");
        Assert.Equal(content.childCount - 1, add.GetSiblingIndex());
        Assert.Equal(4, RowsUnderContent().Count);
    }

    [Fact]
    public void A_removed_row_folds_then_is_destroyed_and_the_row_below_closes_up_into_its_place()
    {
        Render(Schedules(6));
        var third = panel.ScheduleItemObjects[2];
        float thirdTop = third.transform.position.Y;
        panel.RemoveScheduleItem(third);
        panel.RemoveScheduleItem(third); // a second request while it folds changes nothing
        // The row leaves the panel's list as soon as removal is asked for, while its object lives
        // on until the fold ends.
        Assert.Equal(5, panel.ScheduleItemObjects.Count);
        Assert.NotNull(third); // still folding
        ui.Advance(panel.scheduleItemRemoveDuration + 0.3f);
        Assert.True(third == null);
        Assert.Equal([1L, 2L, 4L, 5L, 6L], RowsUnderContent().Select(r => r.ScheduleId));
        var fourth = panel.ScheduleItemObjects[2];
        Assert.Equal(4, Item(fourth).ScheduleId);
        // Row 4 may lie at most one unit from where row 3 was, which shows that the folded height
        // is gone from the layout.
        Assert.Equal(thirdTop, fourth.transform.position.Y, 1f);
        AssertAtRest(fourth);
    }

    [Fact]
    public void The_last_of_two_hundred_rows_waits_its_own_turn_to_enter()
    {
        panel.RenderScheduleList(Schedules(200));
        Assert.Equal(200, panel.ScheduleItemObjects.Count);
        // Well past twenty rows' turns, the list's last row has not begun; each row enters after i staggers.
        ui.Advance(20 * panel.scheduleItemEnterStagger + panel.scheduleItemEnterDuration + 0.3f);
        var last = panel.ScheduleItemObjects.Single(r => Item(r).ScheduleId == 200);
        // Row 200 is at position 199 and waits 199 staggers. After 20 staggers and one entrance it
        // is still transparent; 200 more staggers take it past its end.
        Assert.Equal(0f, last.GetComponent<CanvasGroup>()!.alpha);
        ui.Advance(200 * panel.scheduleItemEnterStagger);
        Assert.All(panel.ScheduleItemObjects, AssertAtRest);
    }
}

using Nubero.Engine.UI;
using Nubero.Testing;
using Dto = ScheduleApiClient.ScheduleDto;

namespace Nubero.App.Tests.Scripts.Home.Panels.Schedule;

/// <summary>A long schedule list recycles its rows: a row shows exactly its schedule's state, whichever row it is.</summary>
public class ScheduleListRecyclingTests : IDisposable
{
    readonly UiDriver ui = new(width: 750, height: 1624);
    readonly SchedulePanelController panel;
    readonly ScrollRect scroll;

    public ScheduleListRecyclingTests()
    {
        ScheduleTemplates.Register();
        panel = ScheduleTemplates.Build(UiDriver.CreateCanvas().transform);
        panel.gameObject.SetActive(true);
        ui.Frame(2);
        scroll = panel.ResolveScheduleContentRoot()!.GetComponentInParent<ScrollRect>(true)!;
    }

    public void Dispose() => ui.Dispose();

    void Render(int count)
    {
        panel.RenderScheduleList(Enumerable.Range(1, count).Select(i => new Dto
        {
            id = i, title = "日程" + i, event_at = new DateTime(2027, 1, 1, 9, 0, 0).AddMinutes(i * 30).ToString("yyyy-MM-dd HH:mm:ss"),
        }).ToList());
        ui.Advance(count * panel.scheduleItemEnterStagger + panel.scheduleItemEnterDuration + 0.3f);
    }

    void ScrollTo(float normalized)
    {
        scroll.verticalNormalizedPosition = normalized;
        ui.Frame(2);
    }

    static ScheduleItem Item(GameObject row) => row.GetComponent<ScheduleItem>()!;

    GameObject? RowOf(long id) => panel.ScheduleItemObjects.FirstOrDefault(r => Item(r).ScheduleId == id);

    static void AssertAtRest(GameObject row)
    {
        Assert.Equal(1f, row.GetComponent<CanvasGroup>()?.alpha ?? 1f);
        Assert.Equal(Vector3.One, row.transform.localScale);
        Assert.True(row.GetComponent<RectTransform>()!.rect.height > 100f);
    }

    [Fact]
    public void A_thousand_schedules_make_about_a_screenful_of_rows_and_each_row_shows_its_own()
    {
        Render(1000);
        Assert.Equal(1000, panel.ScheduleItemCount);
        var content = panel.ResolveScheduleContentRoot()!;
        foreach (float at in new[] { 1f, 0.5f, 0f, 0.25f })
        {
            ScrollTo(at);
            var shown = panel.ScheduleItemObjects;
            Assert.NotEmpty(shown);
            // Consecutive schedules, top to bottom, each at rest and with its own texts.
            var ids = shown.Select(r => Item(r).ScheduleId).ToList();
            Assert.Equal(Enumerable.Range((int)ids[0], ids.Count).Select(i => (long)i), ids);
            Assert.All(shown, r => Assert.Equal("日程" + Item(r).ScheduleId, Item(r).ScheduleContent));
            Assert.All(shown, AssertAtRest);
        }
        Assert.InRange(content.GetComponentsInChildren<ScheduleItem>(true).Length, 1, 30);
    }

    [Fact]
    public void An_open_swipe_stays_on_its_schedule_when_its_row_is_recycled()
    {
        Render(200);
        ScrollTo(1f);
        RowOf(2)!.GetComponent<ScheduleSwipeItem>()!.Open(false);
        ScrollTo(0f); // its row now shows some schedule far below
        Assert.Null(RowOf(2));
        Assert.All(panel.ScheduleItemObjects, r => Assert.False(r.GetComponent<ScheduleSwipeItem>()!.IsOpen));
        ScrollTo(1f);
        Assert.True(RowOf(2)!.GetComponent<ScheduleSwipeItem>()!.IsOpen);
        Assert.Single(panel.ScheduleItemObjects, r => r.GetComponent<ScheduleSwipeItem>()!.IsOpen);

        // Opening another one closes it, also while it is scrolled away.
        ScrollTo(0f);
        panel.ScheduleItemObjects[^1].GetComponent<ScheduleSwipeItem>()!.Open(false);
        ScrollTo(1f);
        Assert.False(RowOf(2)!.GetComponent<ScheduleSwipeItem>()!.IsOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_deleted_schedule_folds_then_leaves_even_when_scrolled_away_meanwhile(bool scrollAway)
    {
        Render(200);
        ScrollTo(0f); // the schedules at both ends have had rows already
        ScrollTo(1f);
        var row = RowOf(3)!;
        float thirdTop = row.GetComponent<RectTransform>()!.anchoredPosition.Y;
        panel.RemoveScheduleItem(row);
        Assert.Equal(199, panel.ScheduleItemCount);
        Assert.Null(RowOf(3)); // leaving: no longer one of the list's rows
        if (scrollAway) ScrollTo(0f);
        ui.Advance(panel.scheduleItemRemoveDuration + 0.3f);
        ScrollTo(1f);
        Assert.Equal(199, panel.ScheduleItemCount);
        var ids = panel.ScheduleItemObjects.Select(r => Item(r).ScheduleId).Take(4).ToList();
        Assert.Equal([1L, 2L, 4L, 5L], ids);
        // The next schedule closed up into its place, shown whole.
        var fourth = RowOf(4)!;
        Assert.Equal(thirdTop, fourth.GetComponent<RectTransform>()!.anchoredPosition.Y, 1f);
        AssertAtRest(fourth);
        // The folded row, back in the pool, shows whole whichever schedule it is bound to next.
        foreach (float at in new[] { 0f, 0.5f, 1f })
        {
            ScrollTo(at);
            Assert.All(panel.ScheduleItemObjects, AssertAtRest);
        }
    }
}

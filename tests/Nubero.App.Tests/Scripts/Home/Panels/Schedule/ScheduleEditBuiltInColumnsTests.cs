/*
 * Drives a ScheduleEditPage whose three wheels are plain scroll views, with the clock fixed at
 * 2024-03-31 09:05 UTC. Page() wires and activates a page. Each test then shows it, lets simulated
 * time pass through the shared driver, and moves a wheel with LeaveNear. Results are read from the
 * page's selected values and from the entry that Centred finds in the middle. The simulated time
 * between steps matters, because a changed month updates the selected day first and rebuilds the
 * day column only later.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Schedule;

/// <summary>The older edit page's own wheel columns, on a page that has no wheel-column components.</summary>
public class ScheduleEditBuiltInColumnsTests : IDisposable
{
    readonly UiDriver ui = new(render: false, step: 0.02f);

    public ScheduleEditBuiltInColumnsTests()
    {
        ScheduleClock.Zone = TimeZoneInfo.Utc;
        // The 31st is chosen because February and April have no such day, so moving the month
        // wheel must lower the selected day.
        ScheduleClock.UtcNow = () => new DateTime(2024, 3, 31, 9, 5, 0, DateTimeKind.Utc);
    }

    public void Dispose() => ui.Dispose();

    ScheduleEditPage Page()
    {
        var canvas = UiDriver.CreateCanvas();
        var root = UiDriver.CreateRect("ScheduleEditPage", canvas.transform, new Vector2(750f, 1624f));
        // The root stays inactive until the scroll views, template and animation type are set, so
        // the page is not activated half wired.
        root.gameObject.SetActive(false);
        var page = root.gameObject.AddComponent<ScheduleEditPage>();
        // Three entries show: with one spacer at each end every value can reach the middle.
        var columns = new[] { -220f, 0f, 220f }
            .Select((x, i) => ScrollPickerTemplates.BuildColumn("Column" + (i + 1), root, new Vector2(200f, ScrollPickerTemplates.RowHeight * 3), new Vector2(x, 0f))).ToArray();
        (page.scrollView1, page.content1) = (columns[0].scrollView, columns[0].scrollView!.content);
        (page.scrollView2, page.content2) = (columns[1].scrollView, columns[1].scrollView!.content);
        (page.scrollView3, page.content3) = (columns[2].scrollView, columns[2].scrollView!.content);
        page.wheelItemTemplate = WheelItemTemplate(root);
        // LeaveNear computes an entry's offset as row height times child index, which holds only
        // without padding above the first child.
        foreach (var content in new[] { page.content1!, page.content2!, page.content3! })
            content.GetComponent<VerticalLayoutGroup>()!.padding = new RectOffset(0, 0, 0, 0);
        // Removing the picker components leaves only their scroll views, so the page has to run
        // the columns itself. They go at once, before the activation below.
        foreach (var c in columns) EngineObject.DestroyImmediate(c);
        page.animationType = PanelAnimationType.None;
        root.gameObject.SetActive(true);
        page.Initialize(null);
        return page;
    }

    /// <summary>An entry with a rich-text mark ahead of its plain label, kept under a hidden holder (so it is active itself).</summary>
    static GameObject WheelItemTemplate(Transform parent)
    {
        var holder = UiDriver.CreateRect("Templates", parent, Vector2.Zero);
        holder.gameObject.SetActive(false);
        var row = UiDriver.CreateRect("WheelItem", holder, new Vector2(200f, ScrollPickerTemplates.RowHeight));
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = ScrollPickerTemplates.RowHeight;
        // The mark comes before the label and is another text type, so a value written into the
        // first text found would overwrite the bullet.
        UiDriver.CreateRect("Mark", row, new Vector2(20f, 20f)).gameObject.AddComponent<RichText>().text = "•";
        UiDriver.CreateRect("Label", row, new Vector2(200f, ScrollPickerTemplates.RowHeight)).gameObject.AddComponent<Text>();
        return row.gameObject;
    }

    static Text CentredLabel(ScrollRect view) =>
        view.content!.GetChild(ScheduleEditPage.CentredChild(view, view.content)).GetComponentInChildren<Text>(true)!;

    static string Centred(ScrollRect view) => CentredLabel(view).text;

    /// <summary>Leaves a column a little off the entry of <paramref name="value"/>, as a released drag would.</summary>
    static void LeaveNear(ScrollRect view, string value)
    {
        var content = view.content!;
        // The underscore keeps "2" from matching an entry that ends in "_12". First throws when
        // the wheel has no such entry.
        int child = Enumerable.Range(0, content.childCount).First(i => content.GetChild(i).name.EndsWith("_" + value, StringComparison.Ordinal));
        float h = ((RectTransform)content.GetChild(0)).rect.height, v = view.viewport!.rect.height;
        // In a viewport three rows tall, child 2 is centred at 2h - h = h. The extra 0.3h leaves
        // the column at 1.3h, still nearer to child 2 than to child 3.
        content.anchoredPosition = new Vector2(0f, h * child - (v - h) * 0.5f + h * 0.3f);
    }

    [Fact]
    public void The_columns_open_centred_on_today_between_spacers_and_a_shorter_month_rebuilds_the_days_once_quiet()
    {
        var page = Page();
        page.Show();
        ui.Advance(0.3f);
        Assert.False(page.UsingControllers);
        Assert.Equal(("Spacer_Top", "Spacer_Bottom"), (page.content3!.GetChild(0).name, page.content3.GetChild(page.content3.childCount - 1).name));
        // March gives 31 day entries plus the two spacers.
        Assert.Equal(33, page.content3.childCount);
        Assert.Equal(("2024", "3", "31"), (Centred(page.scrollView1!), Centred(page.scrollView2!), Centred(page.scrollView3!)));
        Assert.Equal(new Color(0.67f, 0.29f, 0.22f, 1f), CentredLabel(page.scrollView3!).color);
        Assert.Equal("•", page.content3.GetChild(1).GetComponentInChildren<RichText>(true)!.text);

        // February: the day becomes the 29th at once; the day column follows once the wheels are still.
        LeaveNear(page.scrollView2!, "2");
        ui.Advance(0.2f);
        Assert.Equal((2024, 2, 29), page.SelectedDate);
        Assert.True(page.NeedsRefreshDayView);
        Assert.Equal("2", Centred(page.scrollView2!));
        ui.Advance(1.2f);
        Assert.False(page.NeedsRefreshDayView);
        // 2024 is a leap year, so February gives 29 day entries plus the two spacers.
        Assert.Equal(31, page.content3.childCount);
        Assert.Equal("29", Centred(page.scrollView3!));

        // Time mode: half-day, hours and minutes from the clock.
        page.SwitchMode(ScheduleEditPage.EditMode.Time);
        ui.Advance(0.3f);
        Assert.Equal(("上午", "9", "5"), (Centred(page.scrollView1!), Centred(page.scrollView2!), Centred(page.scrollView3!)));
        LeaveNear(page.scrollView3!, "40");
        ui.Advance(0.3f);
        // The first value is true for 上午, the morning half; only the minute has moved, from 5 to
        // 40.
        Assert.Equal((true, 9, 40), page.SelectedTime);
    }

    [Fact]
    public void A_year_past_9999_on_the_wheel_keeps_the_columns_working()
    {
        // Starting in 9990 puts 10000 within the wheel's reach. DateTime ends at year 9999, so the
        // selected date must get by without one, also when April lowers the day from 31 to 30.
        ScheduleClock.UtcNow = () => new DateTime(9990, 3, 31, 9, 5, 0, DateTimeKind.Utc);
        var page = Page();
        page.Show();
        ui.Advance(0.3f);
        LeaveNear(page.scrollView1!, "10000");
        ui.Advance(0.2f);
        Assert.Equal((10000, 3, 31), page.SelectedDate);
        LeaveNear(page.scrollView2!, "4");
        ui.Advance(0.2f);
        Assert.Equal((10000, 4, 30), page.SelectedDate);
    }

    [Fact]
    public void A_page_not_on_screen_within_twelve_frames_of_opening_stays_without_columns()
    {
        var page = Page();
        page.Show();
        page.enabled = false;
        // Fourteen frames outlast the twelve the page waits for, so enabling it afterwards builds
        // nothing.
        for (int i = 0; i < 14; i++) ui.Frame();
        page.enabled = true;
        ui.Advance(0.3f);
        Assert.Equal(0, page.content3!.childCount);
    }

    [Fact]
    public void A_day_column_that_cannot_be_rebuilt_keeps_its_watcher()
    {
        var page = Page();
        page.Show();
        ui.Advance(0.3f);
        LeaveNear(page.scrollView2!, "2");
        ui.Advance(0.2f);
        // The template goes after the day has changed but before the delayed rebuild, which then
        // has nothing to copy. The old 31 days and two spacers stay, and the column must still
        // report a move to the 20th.
        page.wheelItemTemplate = null;
        ui.Advance(1.2f);
        Assert.Equal(33, page.content3!.childCount);
        LeaveNear(page.scrollView3!, "20");
        ui.Advance(0.2f);
        Assert.Equal((2024, 2, 20), page.SelectedDate);
    }
}

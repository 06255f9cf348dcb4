/*
 * Checks how companionship records become per-day figures in the China calendar, and how the
 * calendar and day page show them. Records built with At go straight to GetSegments or are stored
 * through StoredCompanionshipRecords and read back through the history controller. The tests share
 * one movable clock: the constructor points CompanionshipClock.UtcNow at the now field, so a test
 * moves time by assigning that field before it calls the code. The page tests wire their objects
 * by hand, with FixedGrid supplying a calendar of 42 cells.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The history's arithmetic: China-day segments, the server-over-local merge, minutes and the month bounds.</summary>
public class CompanionshipHistoryTests : IDisposable
{
    readonly AppWorld world = new();
    DateTime now = new(2026, 3, 31, 4, 0, 0, DateTimeKind.Utc); // 12:00 on 31 March in China

    public CompanionshipHistoryTests() => CompanionshipClock.UtcNow = () => now;

    public void Dispose() => world.Dispose();

    /// <summary>A record starting at a China wall-clock time.</summary>
    static CompanionshipRecord At(string chinaStart, double wallSeconds, long seconds, CompanionshipMode mode = CompanionshipMode.WorkStudy)
    {
        // ToUtcMilliseconds gives the start of the China day, so the time of day is added on top:
        // 23:30 adds 84,600,000 ms. wallSeconds sets only the end and seconds only the credited
        // time, which lets a row have a span and a duration that disagree.
        long start = CompanionshipHistoryController.ToUtcMilliseconds(DateTime.Parse(chinaStart)) + (long)(DateTime.Parse(chinaStart).TimeOfDay.TotalMilliseconds);
        return new CompanionshipRecord { sessionId = Guid.NewGuid().ToString("N"), mode = mode, startedAtUtcMs = start, endedAtUtcMs = start + (long)(wallSeconds * 1000), durationSeconds = seconds };
    }

    /// <summary>
    /// A day's share is the credited seconds times the part of the wall time that falls on it, cut
    /// to whole seconds. For 23:59 with 180 s of wall time, 60 s lie before midnight and 120 s
    /// after, so 100 s give 33 and 66, and one second is lost. In the third row the first share is
    /// 0.5 and yields no segment, while 99.5 becomes 99.
    /// </summary>
    [Theory]
    [InlineData("2026-03-09 23:30", 3600, 3600L, new[] { 1800L, 1800L })]          // across China midnight, half each
    [InlineData("2026-03-09 23:59", 180, 100L, new[] { 33L, 66L })]                // shares truncated
    [InlineData("2026-03-09 23:59:59.5", 100, 100L, new[] { 99L })]               // 0.5 s before midnight: under 1 s, dropped
    [InlineData("2026-03-10 08:00", -60, 60L, new long[0])]                        // ends before it starts
    [InlineData("2026-03-10 08:00", 60, 0L, new long[0])]                          // no seconds
    public void Records_are_shared_out_over_China_days(string start, double wall, long seconds, long[] shares)
    {
        var segments = CompanionshipHistoryController.GetSegments(new DateTime(2026, 3, 9), new DateTime(2026, 3, 11), new[] { At(start, wall, seconds) });
        Assert.Equal(shares, segments.Select(s => s.durationSeconds));
        // Sorting by start time must leave the dates as they were returned, so the days come out
        // in time order.
        Assert.Equal(segments.OrderBy(s => s.startedAtUtcMs).Select(s => s.date), segments.Select(s => s.date));
        if (shares.Length == 2) Assert.Equal(new[] { new DateTime(2026, 3, 9), new DateTime(2026, 3, 10) }, segments.Select(s => s.date));
    }

    [Fact]
    public void A_session_from_the_day_before_starts_the_day_at_midnight_and_the_server_wins_where_it_has_time()
    {
        StoredCompanionshipRecords.Append(At("2026-03-09 23:30", 3600, 3600));
        StoredCompanionshipRecords.Append(At("2026-03-12 10:00", 600, 600, CompanionshipMode.RestSleep));
        var go = new GameObject("History");
        var history = go.AddComponent<CompanionshipHistoryController>();

        // Single also proves that the half hour before midnight stays out of the 10th; the 1800 s
        // are the other half of the 3600.
        var day = history.GetDayRecords(new DateTime(2026, 3, 10)).Single();
        Assert.Equal((new DateTime(2026, 3, 10, 0, 0, 0), 1800L), (day.startedAt, day.durationSeconds));

        // Any day can name the month: 20 March here and 1 March below both read March. The split
        // record counts on the 9th and on the 10th.
        var local = history.GetMonthSummary(new DateTime(2026, 3, 20));
        Assert.Equal(new[] { 9, 10, 12 }, local.Keys.OrderBy(d => d).Select(d => d.Day));
        Assert.Equal((600L, 0L, 1), (local[new DateTime(2026, 3, 12)].RestSeconds, local[new DateTime(2026, 3, 12)].WorkSeconds, local[new DateTime(2026, 3, 12)].RecordCount));

        // The server knows the 9th with 0 s (filled from local) and the 10th with less than local (kept).
        typeof(CompanionshipHistoryController).GetField("_serverMonthSummaries", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(history, new Dictionary<string, Dictionary<DateTime, CompanionshipDaySummary>>
            {
                ["2026-03"] = new()
                {
                    [new DateTime(2026, 3, 9)] = new CompanionshipDaySummary { RecordCount = 1 },
                    [new DateTime(2026, 3, 10)] = new CompanionshipDaySummary { TotalSeconds = 60, WorkSeconds = 60, RecordCount = 1 },
                },
            });
        // The choice is made day by day: the 9th takes the local 1800 s because the server has 0,
        // the 10th keeps the server's 60 s against 1800 s local, and the 12th, absent from the
        // server, keeps its local 600 s.
        var merged = history.GetMonthSummary(new DateTime(2026, 3, 1));
        Assert.Equal((1800L, 60L, 600L), (merged[new DateTime(2026, 3, 9)].TotalSeconds, merged[new DateTime(2026, 3, 10)].TotalSeconds, merged[new DateTime(2026, 3, 12)].TotalSeconds));
    }

    /// <summary>
    /// Nothing is rounded up: 119 s is 1 minute and 59 s is 0. A negative duration shows as 0,
    /// without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(119, "1")]
    [InlineData(59, "0")]
    [InlineData(-5, "0")]
    [InlineData(7200, "120")]
    public void Day_minutes_are_truncated(long seconds, string text) => Assert.Equal(text, CompanionshipHistoryController.Minutes(seconds));

    [Fact]
    public void Today_and_the_month_end_follow_the_China_calendar_of_the_buckets()
    {
        now = new DateTime(2026, 3, 31, 17, 0, 0, DateTimeKind.Utc); // already 1 April, 01:00, in China
        Assert.Equal(new DateTime(2026, 4, 1), CompanionshipHistoryController.Today);
        // A month end taken from the UTC date would be 31 March, the day before Today.
        Assert.Equal(new DateTime(2026, 4, 30), CompanionshipHistoryController.EndOfCurrentMonth);
    }

    [Fact]
    public void The_day_page_and_the_poster_take_today_from_the_China_calendar_whatever_the_device_zone()
    {
        // 17:00 on 31 March on a device in UTC is already 1 April in China, the calendar the days are filed under.
        DeviceClock.Zone = TimeZoneInfo.Utc;
        now = new DateTime(2026, 3, 31, 17, 0, 0, DateTimeKind.Utc);
        var go = new GameObject("Day", typeof(RectTransform));
        var page = go.AddComponent<CompanionshipDayDetailPage>();
        // The button must be in place before Show, which sets whether it can be pressed.
        page.nextDayButton = new GameObject("Next").AddComponent<Button>();
        // 31 March is yesterday by the China calendar, so one step forward is allowed.
        page.Show(new DateTime(2026, 3, 31), null, null);
        Assert.True(page.nextDayButton.interactable);
        page.ShowNextDay();
        Assert.Equal(new DateTime(2026, 4, 1), page.SelectedDate);
        Assert.False(page.nextDayButton.interactable);
        // This call goes past the disabled button, so the method itself has to stop at today.
        page.ShowNextDay();
        Assert.Equal(new DateTime(2026, 4, 1), page.SelectedDate);

        var args = CompanionshipShareController.BuildArgs((CompanionshipCalendarController?)null, null);
        Assert.Equal((new DateTime(2026, 4, 1), new DateTime(2026, 4, 1)), (args.selectedDate, args.month));
    }

    /// <summary>A calendar on the fixed grid of 42 cells, as a scene without the month widget has it.</summary>
    CompanionshipCalendarController FixedGrid(out List<CalendarDayCell> cells, out Button next, Func<GameObject, TextGraphic>? label = null)
    {
        var root = new GameObject("Calendar", typeof(RectTransform));
        // The root stays inactive until Configure has run, so whatever runs on activation finds
        // the history, buttons and cells already wired.
        root.SetActive(false);
        var history = root.AddComponent<CompanionshipHistoryController>();
        cells = new List<CalendarDayCell>();
        // Six weeks of seven days hold any month: at worst 6 leading days and 31 of its own make
        // 37.
        for (int i = 0; i < 42; i++)
        {
            var cell = new GameObject("Cell" + i, typeof(RectTransform));
            cell.transform.SetParent(root.transform, false);
            var c = cell.AddComponent<CalendarDayCell>();
            // Rich text is the default label; a caller passes a factory to get another TextGraphic
            // on each cell.
            c.Configure(cell.AddComponent<Button>(), label?.Invoke(cell) ?? cell.AddComponent<RichText>(), null, null);
            cells.Add(c);
        }
        next = new GameObject("Next").AddComponent<Button>();
        var calendar = root.AddComponent<CompanionshipCalendarController>();
        calendar.Configure(history, null, null, new GameObject("Prev").AddComponent<Button>(), next, cells);
        root.SetActive(true);
        return calendar;
    }

    [Fact]
    public void The_fixed_grid_never_goes_past_the_current_month_and_keeps_the_day_where_it_fits()
    {
        var calendar = FixedGrid(out var cells, out var next);
        // May lies past the end of the current month, so the selection falls back to 31 March.
        calendar.Show(new DateTime(2026, 5, 20));
        Assert.Equal(new DateTime(2026, 3, 31), calendar.SelectedDate);
        Assert.False(next.interactable);
        calendar.ChangeMonth(1);
        Assert.Equal(new DateTime(2026, 3, 1), cells[0].Date); // still March (it starts on a Sunday)

        calendar.ChangeMonth(-1);
        // February has no 31st, so the selected day drops to the month's last one.
        Assert.Equal(new DateTime(2026, 2, 28), calendar.SelectedDate);
        Assert.True(next.interactable);
        // Sunday first: February 2026 starts on a Sunday, so cell 0 is the 1st and cell 28 is 1 March (muted, not tappable).
        Assert.Equal((new DateTime(2026, 2, 1), new DateTime(2026, 3, 1)), (cells[0].Date, cells[28].Date));
        Assert.False(cells[28].button!.interactable);
        // Cell 27 is 28 February, the selected day, and its number is drawn in white.
        Assert.Equal(Color.white, cells[27].dateText!.color);

        calendar.Select(new DateTime(2026, 3, 5), false); // not in the shown month: ignored
        Assert.Equal(new DateTime(2026, 2, 28), calendar.SelectedDate);
    }

    /// <summary>The texts of the history may be plain labels: the empty state's is found under it, and all are written.</summary>
    [Fact]
    public void Plain_labels_are_found_and_written_as_rich_ones_are()
    {
        // With today on 10 March, the 20th is in the future and the 5th in the past, both inside
        // the shown month.
        now = new DateTime(2026, 3, 10, 4, 0, 0, DateTimeKind.Utc);
        static Text Plain(string name, string text = "")
        {
            var label = new GameObject(name, typeof(RectTransform)).AddComponent<Text>();
            label.text = text;
            return label;
        }
        var calendar = FixedGrid(out var cells, out var next, cell => cell.AddComponent<Text>());
        var history = calendar.HistoryController!;
        var empty = new GameObject("EmptyState", typeof(RectTransform));
        var designed = Plain("Hint", "还没有陪伴记录");
        // Only the parent object is handed to history.Configure, so the hint label has to be found
        // among its children.
        designed.transform.SetParent(empty.transform, false);
        var (daily, work, rest, month, total) = (Plain("Daily"), Plain("Work"), Plain("Rest"), Plain("Month"), Plain("Total"));
        history.Configure(empty, daily, work, rest);
        calendar.Configure(history, month, total, null, next, cells);

        calendar.Show(new DateTime(2026, 3, 20));
        Assert.Equal(("2026年3月", "0", "1"), (month.text, total.text, cells[0].dateText!.text));
        // The future message replaces the designed hint, because 20 March is after today.
        Assert.Equal((CompanionshipHistoryController.FutureDateEmptyMessage, true, "0"), (designed.text, empty.activeSelf, daily.text));

        calendar.Select(new DateTime(2026, 3, 5), false);
        // The designed hint returns for a past day without records, so the history has to keep
        // that text before it writes the future message over it.
        Assert.Equal(("还没有陪伴记录", "0", "0"), (designed.text, work.text, rest.text));
    }
}

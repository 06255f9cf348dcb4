/*
 * Exercises static functions of SchedulePanelController and ScheduleSwipeItem directly, mostly
 * through tables of inputs and expected results. The controller rules turn stored schedule fields
 * into states, sort order and Chinese texts, and turn typed or picked texts back into values, so
 * several tests run a writer and its reader against each other. Expected values are literals,
 * except in the long sorting check, where two sorting routines are held to the same result. The
 * only state touched outside a test's own locals is the current culture, which two tests swap and
 * put back in a finally block.
 */
using Dto = ScheduleApiClient.ScheduleDto;
using C = SchedulePanelController;

namespace Nubero.App.Tests.Scripts.Home.Panels.Schedule;

/// <summary>The schedule rules with a fixed clock: order, ended states, texts and their readers, swipe decisions.</summary>
public class ScheduleRulesTests
{
    /// <summary>
    /// Takes only this exact minute-precision form in the invariant culture and throws on anything
    /// else, so a mistyped table row fails instead of being read as another time.
    /// </summary>
    static DateTime T(string s) => DateTime.ParseExact(s, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The clock is an argument, so the results don't depend on the day of the run. A repeating
    /// schedule is judged by its current occurrence, not its first: the weekly row is still ended
    /// on Wednesday 4 March because of Monday the 2nd, yet waits again on Monday the 9th until
    /// 09:00. The comparison includes the exact minute, so 08:00 already counts as ended at 08:00.
    /// </summary>
    [Theory]
    // Daily anchored 08:00 in the past: ended from 08:00 to midnight, waiting before.
    [InlineData("2026-03-01 08:00", "daily", "2026-03-10 07:59", false)]
    [InlineData("2026-03-01 08:00", "daily", "2026-03-10 08:00", true)]
    [InlineData("2026-03-01 08:00", "daily", "2026-03-10 23:59", true)]
    // Weekly on a Monday 09:00: ended on Wednesday, waiting the next Monday at 08:59.
    [InlineData("2026-03-02 09:00", "weekly", "2026-03-04 12:00", true)]
    [InlineData("2026-03-02 09:00", "weekly", "2026-03-09 08:59", false)]
    // Monthly on 31 January: the February occurrence is the 28th (29th in a leap year).
    [InlineData("2026-01-31 10:00", "monthly", "2026-02-28 09:59", false)]
    [InlineData("2026-01-31 10:00", "monthly", "2026-02-28 10:00", true)]
    [InlineData("2028-01-31 10:00", "monthly", "2028-02-28 10:00", false)]
    [InlineData("2028-01-31 10:00", "monthly", "2028-02-29 10:00", true)]
    // Yearly on 29 February: 28 February in a common year.
    [InlineData("2024-02-29 10:00", "yearly", "2026-02-28 10:00", true)]
    [InlineData("2024-02-29 10:00", "yearly", "2026-02-28 09:00", false)]
    // A future anchor never ended; a one-off ends at its time.
    [InlineData("2027-01-01 10:00", "daily", "2026-03-10 12:00", false)]
    [InlineData("2026-03-10 12:00", "none", "2026-03-10 12:00", true)]
    [InlineData("2026-03-10 12:00", "biweekly", "2026-03-10 11:59", false)]
    public void Ended_follows_the_current_occurrence(string anchor, string rule, string now, bool ended) =>
        Assert.Equal(ended, C.IsScheduleEnded(new Dto { event_at = anchor, repeat_rule = rule }, T(now)));

    [Fact]
    public void Waiting_schedules_come_first_in_time_order_then_the_unparsable_then_the_reminded()
    {
        // Row 1 has a valid time but still sorts behind the unparsable row 2, because its status
        // counts as reminded despite the capital and the trailing space. Row 3 leads through
        // next_event_at, 09:00, which overrides its later event_at. Rows 4 and 5 share 09:30 and
        // must come out as 4, 5. The comparer receives no clock, so the 2099 dates keep the rows
        // in the future.
        var list = new List<Dto?>
        {
            new() { id = 1, event_at = "2099-01-01 10:00", reminder_status = "Reminded " },
            new() { id = 2, event_at = "garbage", reminder_status = "pending" },
            new() { id = 3, event_at = "2099-01-02 10:00", next_event_at = "2099-01-01 09:00", reminder_status = "pending" },
            null,
            new() { id = 4, event_at = "2099-01-01 09:30", reminder_status = "" },
            new() { id = 5, event_at = "2099-01-01 09:30", reminder_status = "pending" },
        };
        // Copied before the first sort, so both routines start from the same unsorted order.
        var keyed = list.ToList();
        list.Sort(C.CompareScheduleDtoByReminderStateThenDisplayTime);
        Assert.Equal(new long?[] { 3, 4, 5, 2, 1, null }, list.Select(d => d?.id).ToArray());
        // A load's sort reads each schedule once and keeps the same order, here and over a long mixed list.
        C.SortSchedulesByReminderStateThenDisplayTime(keyed!);
        Assert.Equal(list, keyed);
        // The fixed seed repeats the same rows on each run. The draws happen in initializer order,
        // so adding or moving one changes the data that follows.
        var random = new System.Random(7);
        // Padded, unpadded, with seconds, empty and past. Days are drawn from 1 to 27 and minutes
        // from 0 to 58, so every non-empty form gives a real time; the last one ignores the
        // minute, which makes equal times likely.
        string[] forms = { "2099-01-{0:00} 10:{1:00}", "2099-1-{0} 9:{1}", "2099-01-{0:00} 08:{1:00}:30", "", "2020-01-{0:00} 10:00" };
        // Ids fall from 399 to 0 as the position rises, so settling a tie by id and settling it by
        // input position would give opposite orders.
        var many = Enumerable.Range(1, 400).Select(i => new Dto
        {
            id = 400 - i, event_at = string.Format(forms[random.Next(forms.Length)], random.Next(1, 28), random.Next(0, 59)),
            next_event_at = random.Next(4) == 0 ? "2099-02-01 07:00" : null, reminder_status = random.Next(3) == 0 ? "reminded" : "",
            repeat_rule = random.Next(4) == 0 ? "daily" : "none",
        }).ToList();
        var byComparer = many.ToList();
        byComparer.Sort(C.CompareScheduleDtoByReminderStateThenDisplayTime);
        C.SortSchedulesByReminderStateThenDisplayTime(many);
        // Ids are unique here, so equal keys at each position mean the same order; the other
        // fields make a mismatch readable.
        Assert.Equal(byComparer.Select(Key), many.Select(Key));
        static string Key(Dto d) => $"{d.id}|{d.event_at}|{d.next_event_at}|{d.reminder_status}|{d.repeat_rule}";
    }

    [Theory]
    [InlineData(null, "不提醒")]
    [InlineData(0, "在日程时间提醒")]
    [InlineData(30, "提前半小时")]
    [InlineData(60, "提前1小时")]
    [InlineData(90, "提前90分钟")]
    [InlineData(1440, "提前1天")]
    [InlineData(2880, "提前2天")]
    [InlineData(10080, "提前7天")]
    public void Remind_texts(int? minutes, string text)
    {
        // The text must also read back to the same minutes. Null, no reminder, stays distinct from
        // 0, a reminder at the event time. 90 is neither half an hour nor whole hours, so it stays
        // in minutes.
        Assert.Equal(text, C.FormatRemindOptionText(minutes));
        Assert.Equal(minutes, C.ParseRemindOffsetMinutesNullable(text));
    }

    /// <summary>
    /// The reader takes more than the formatter writes: 两小时 is 2 × 60 = 120 and 1周 is 7 × 1440 =
    /// 10080. It sets no upper limit, so 8 days gives 11520 and the refusal is left to
    /// TryBuildScheduleRequest. A text with no usable amount gives 0, while 无 or a blank gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("提前5分钟", 5)]
    [InlineData("提前两小时", 120)]
    [InlineData("提前十五分钟", 15)]
    [InlineData("提前二十分钟", 20)]
    [InlineData("提前1周", 10080)]
    [InlineData("提前8天", 11520)]
    [InlineData("准点提醒", 0)]
    [InlineData("提前一会儿", 0)]
    [InlineData("无", null)]
    [InlineData(" ", null)]
    public void Remind_texts_are_read_with_chinese_numerals(string text, int? minutes) =>
        Assert.Equal(minutes, C.ParseRemindOffsetMinutesNullable(text));

    [Theory]
    [InlineData("每天", "daily")]
    [InlineData("每周", "weekly")]
    [InlineData("每月", "monthly")]
    [InlineData("每年", "yearly")]
    [InlineData("不重复", "none")]
    [InlineData("工作日", "daily")]
    public void Repeat_texts(string text, string rule)
    {
        Assert.Equal(rule, C.ToRepeatRule(text));
        // 工作日 is left out of the way back because it maps to daily, which is shown as 每天.
        if (text.StartsWith('每') || text == "不重复") Assert.Equal(text, C.FormatRepeatOptionText(rule));
    }

    /// <summary>
    /// Case is ignored, and an unknown or missing rule is shown as not repeating.
    /// </summary>
    [Theory]
    [InlineData("Weekly", "每周")]
    [InlineData("biweekly", "不重复")]
    [InlineData(null, "不重复")]
    public void Rules_show_their_repeat_text(string? rule, string text) => Assert.Equal(text, C.FormatRepeatOptionText(rule));

    [Theory]
    [InlineData(50, null, null)]
    [InlineData(51, null, "日程名称不能超过50个字")]
    [InlineData(0, null, "请输入日程名称")]
    [InlineData(3, "提前7天", null)]
    [InlineData(3, "提前8天", "提醒时间最多提前7天")]
    public void Requests_check_the_title_and_the_reminder(int titleLength, string? remind, string? error)
    {
        // A null remind in the table stands for the no-reminder text. 50 characters pass and 51
        // fail; seven days is accepted and eight refused.
        bool ok = C.TryBuildScheduleRequest("2026-03-10", "09:05", new string('会', titleLength), remind ?? "不提醒", "每周", false, true,
            out var request, out var info, out var message);
        Assert.Equal(error == null, ok);
        // A refused request ends here, since the checks below read request and info, which matter
        // only on success.
        if (error != null) { Assert.Equal(error, message); return; }
        Assert.Equal("2026-03-10 09:05", request!.event_at);
        Assert.Equal("weekly", request.repeat_rule);
        Assert.Null(request.enabled);
        Assert.Equal(T("2026-03-10 09:05"), info!.EventAt);
    }

    [Fact]
    public void A_title_outside_the_basic_plane_counts_two_units()
    {
        // The emoji is a surrogate pair, so 49 + 2 = 51 UTF-16 units go over the limit of 50
        // although only 50 characters are visible.
        Assert.False(C.TryBuildScheduleRequest("2026-03-10", "09:05", new string('会', 49) + "😀", "不提醒", "不重复", false, true, out _, out _, out var m));
        Assert.Equal("日程名称不能超过50个字", m);
    }

    /// <summary>
    /// Out-of-range numbers are clamped, not refused: 25:70 becomes 23:59. A full-width colon
    /// works, and a colon without a number before it is passed over. A date alone also succeeds,
    /// its first two numbers 2026 and 3 giving 23:03, so success doesn't prove that the text held a
    /// clock time. On failure both outputs are 0.
    /// </summary>
    [Theory]
    [InlineData("9:5", true, 9, 5)]
    [InlineData("09:05", true, 9, 5)]
    [InlineData("25:70", true, 23, 59)]
    [InlineData("明天 09：30", true, 9, 30)]
    [InlineData("a: 7:15", true, 7, 15)]
    [InlineData("8点 20分", true, 8, 20)]
    [InlineData("2026年3月10日", true, 23, 3)]
    [InlineData("", false, 0, 0)]
    public void Clock_reader(string text, bool ok, int hour, int minute)
    {
        Assert.Equal(ok, C.TryParseTimeParts(text, out var h, out var m));
        Assert.Equal((hour, minute), (h, m));
    }

    /// <summary>
    /// The weekday and clock after the date are ignored. An impossible day such as 30 February is
    /// refused, not rolled into March.
    /// </summary>
    [Theory]
    [InlineData("2026年3月10日 星期二 09:30", "2026-03-10")]
    [InlineData("2026-3-9", "2026-03-09")]
    [InlineData("2026年2月30日", null)]
    public void Date_reader(string text, string? date)
    {
        Assert.Equal(date != null, C.TryParseDateParts(text, out var d));
        if (date != null) Assert.Equal(date, d.ToString("yyyy-MM-dd"));
    }

    [Theory]
    // a text the digit reader refuses falls to the general parse, in the current culture
    [InlineData("en-GB", "03/04/2026", "2026-04-03")]
    [InlineData("en-US", "03/04/2026", "2026-03-04")]
    [InlineData("de-DE", "5. März 2026", "2026-03-05")]
    public void The_chinese_date_reader_falls_back_to_the_current_culture(string culture, string text, string date)
    {
        // The culture outlives the method on its thread, so it is restored even when an assertion
        // throws; otherwise later tests could parse and format under it.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            Assert.True(C.TryParseChineseDate(text, out var d));
            Assert.Equal(date, d.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void The_sheets_date_time_text_reads_back()
    {
        var text = C.FormatChineseDateTime(new DateTime(2026, 3, 8), 7, 5);
        Assert.Equal("2026年3月8日 星期日 07:05", text);
        Assert.True(C.TryParseDateParts(text, out var d));
        // The text starts with a date, so the clock reader used here must skip 2026 and 3 and find
        // 07:05.
        Assert.True(C.TryParseClockTimeParts(text, out var h, out var m));
        Assert.Equal((new DateTime(2026, 3, 8), 7, 5), (d, h, m));
    }

    /// <summary>
    /// The Thai, Persian and Saudi cultures default to calendars with other year counts. Read in
    /// the Thai Buddhist calendar, for example, 2026 would mean 1483 of the common era.
    /// </summary>
    [Theory]
    [InlineData("ar-SA", "2026-3-9 7:5", "2026-03-09 07:05")]
    // past the four forms the current culture's parser reads, its years always of the common era
    [InlineData("en-GB", "09/03/2026 07:05", "2026-03-09 07:05")]
    [InlineData("en-US", "09/03/2026 07:05", "2026-09-03 07:05")]
    [InlineData("th-TH", "2026-03-09 07:05:30", "2026-03-09 07:05")]
    [InlineData("fa-IR", "2026-03-09 07:05:30", "2026-03-09 07:05")]
    [InlineData("ar-SA", "2026-03-09 07:05:30", "2026-03-09 07:05")]
    public void Event_times_past_the_four_forms_read_in_the_current_culture_with_common_era_years(string culture, string text, string expected)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            Assert.True(C.TryParseDraftEventAt(text, out var t));
            // Formatted invariantly because the swapped culture would print the year in its own
            // calendar, 2569 for the Thai row.
            Assert.Equal(expected, t.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
            // A row's date text goes through the same general parse.
            Assert.True(C.TryParseScheduleDateText(text, out var d));
            Assert.Equal(expected[..10], d.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The login text replaces both prefix and message, but only when 1401 comes with a message
    /// such as this one; with an empty message the prefix stands alone. Other messages are appended
    /// after a full-width colon.
    /// </summary>
    [Theory]
    [InlineData("添加失败", 1401, "token expired", "登录已失效，请重新登录")]
    [InlineData("添加失败", 1401, "", "添加失败")]
    [InlineData("添加失败", 1001, "Schedule Count Limit", "日程最多只能创建200条")]
    [InlineData("删除失败", 0, "网络请求失败", "删除失败：网络请求失败")]
    public void Error_texts(string prefix, int code, string message, string text) =>
        Assert.Equal(text, C.BuildScheduleErrorMessage(prefix, code, message));

    /// <summary>
    /// An open row takes a rightward drag as horizontal even at 8 across against 30 in dy, while
    /// the same drag to the left is vertical. On a closed row 11 against 10 is too near the
    /// diagonal to settle, but 20 against 10 is clear.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, false, ScheduleSwipeItem.SwipeDirection.Undecided)]
    [InlineData(20f, 10f, false, ScheduleSwipeItem.SwipeDirection.Horizontal)]
    [InlineData(10f, 30f, false, ScheduleSwipeItem.SwipeDirection.Vertical)]
    [InlineData(8f, 30f, true, ScheduleSwipeItem.SwipeDirection.Horizontal)]
    [InlineData(-8f, 30f, true, ScheduleSwipeItem.SwipeDirection.Vertical)]
    [InlineData(11f, 10f, false, ScheduleSwipeItem.SwipeDirection.Undecided)]
    public void Swipe_direction(float dx, float dy, bool open, ScheduleSwipeItem.SwipeDirection direction) =>
        Assert.Equal(direction, ScheduleSwipeItem.DecideDirection(dx, dy, open, 8f, 1.2f, 0.65f, 1.1f));

    /// <summary>
    /// Negative values point towards open. At rest the row must pass 0.45 × 100 = 45, so -44 closes
    /// and -46 opens. A speed of 650 overrides the position: -5 opens when flung left and -90
    /// closes when flung right.
    /// </summary>
    [Theory]
    [InlineData(-44f, 0f, false)]
    [InlineData(-46f, 0f, true)]
    [InlineData(-5f, -650f, true)]
    [InlineData(-90f, 650f, false)]
    public void Swipe_release(float offset, float speed, bool opens) =>
        Assert.Equal(opens, ScheduleSwipeItem.ShouldOpenOnRelease(offset, 100f, speed, 650f, 0.45f));
}

using System.Globalization;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Calendar;

/// <summary>
/// The days the home screens name, at chosen instants and device zones: the diary's week and month, and the
/// companionship day, follow the China calendar; the schedules' day is the device's own.
/// </summary>
public class CalendarDayStoryTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public CalendarDayStoryTests(BackendFixture backend) : base(backend) { }

    public static TheoryData<string, string, string, string, string> Instants => new()
    {
        // instant, device zone, China day, that week's Monday, the device's day
        { "2026-05-31T04:00:00Z", "Asia/Shanghai", "2026-05-31", "2026-05-25", "2026-05-31" },     // noon of a Sunday, the month's last day
        { "2026-05-31T16:01:00Z", "Etc/UTC", "2026-06-01", "2026-06-01", "2026-05-31" },           // 00:01 of a Monday in China, a month begun; still May on the device
        { "2026-06-07T15:59:00Z", "America/Los_Angeles", "2026-06-07", "2026-06-01", "2026-06-07" }, // 23:59 of a Sunday in China
        { "2026-12-27T17:00:00Z", "America/Los_Angeles", "2026-12-28", "2026-12-28", "2026-12-27" }, // a Monday in China, a Sunday on the device
        { "2026-12-31T15:59:00Z", "Etc/UTC", "2026-12-31", "2026-12-28", "2026-12-31" },           // 23:59 of the year's last day in China
        { "2026-12-31T16:01:00Z", "America/New_York", "2027-01-01", "2026-12-28", "2026-12-31" },  // 00:01 of a new year in China, the old one on the device
        { "2026-12-31T16:01:00Z", "Asia/Shanghai", "2027-01-01", "2026-12-28", "2027-01-01" },
    };

    [Theory]
    [MemberData(nameof(Instants))]
    public void The_diary_week_and_the_companionship_day_are_chinas_and_the_schedules_day_is_the_devices(
        string instant, string zone, string chinaDay, string monday, string deviceDay)
    {
        // The stand-in writes its diary up to the day it is first asked on: start each instant with none written.
        long uid = backend.State.DemoUser.Uid;
        backend.State.Store.Write(db => db.Exec("DELETE FROM diary_entries WHERE uid = $1", uid));
        DeviceClock.Time = backend.StartClockAt(DateTimeOffset.Parse(instant, CultureInfo.InvariantCulture), TimeZoneInfo.FindSystemTimeZoneById(zone));
        var today = Day(chinaDay);
        Assert.Equal(today, AiDiaryDateUtility.ChinaToday);
        Assert.Equal(today, CompanionshipHistoryController.Today);
        Assert.Equal(Day(deviceDay), ScheduleClock.Today);
        Assert.Equal(Day(monday), AiDiaryRepository.GetWeekStart(today));

        OpenMemorialBook();
        var diary = ui.Get<AiDiaryTabView>("AiDiaryTabContent");
        Assert.True(Until(() => diary.Presenter!.SelectedDate == today && backend.RequestsTo("GET", "/api/diary/entries").Any(r => r.Answered)) && Settled());
        Assert.Equal(today.Year + "年" + today.Month + "月", ui.TextOf("MonthTitleText"));
        // The week shows the stand-in's entries from that Monday to today, and none after.
        var written = backend.State.Store.Read(db => db.Query(
            "SELECT diary_date FROM diary_entries WHERE uid = $1 AND diary_date BETWEEN $2 AND $3 ORDER BY diary_date",
            r => r.GetString(0), uid, monday, chinaDay));
        Assert.True(Until(() => diary.SpawnedItems.Select(c => c.EntryId).Order(StringComparer.Ordinal).SequenceEqual(written)),
            "shown: " + string.Join(",", diary.SpawnedItems.Select(c => c.EntryId)) + " written: " + string.Join(",", written));
    }

    static DateTime Day(string text) => DateTime.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture);
}

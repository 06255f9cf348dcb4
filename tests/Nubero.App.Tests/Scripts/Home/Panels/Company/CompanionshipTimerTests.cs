/*
 * Checks CompanionshipTimer's arithmetic and wording, the parsing of picker values, the loading of
 * the record file and the clamping of the stored ambience choice. The timer tests set the clock
 * through a field and move it between calls, so elapsed time is exact and nothing waits. The file
 * test writes its own leftovers beside the record file and compares both texts after a load.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The session clock, its texts, the picker's values and the local record file, on a driven wall clock.</summary>
public class CompanionshipTimerTests : IDisposable
{
    readonly AppWorld world = new();
    DateTime now = new(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);

    public CompanionshipTimerTests() => CompanionshipClock.UtcNow = () => now;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Rounding up touches only the clock text: 90.5 s shows as 91 s, 00 : 01 : 31, while the words
    /// count whole minutes. Hours run past 24, so 90000 s is 25 hours.
    /// </summary>
    [Theory]
    [InlineData(90.5, true, "00 : 01 : 31", "1分钟")]
    [InlineData(30, true, "00 : 00 : 30", "不到1分钟")]
    [InlineData(7200, true, "02 : 00 : 00", "2小时")]
    [InlineData(3690, true, "01 : 01 : 30", "1小时1分钟")]
    [InlineData(90000, false, "25 : 00 : 00", "25小时")]
    [InlineData(59.9, false, "00 : 00 : 59", "不到1分钟")]
    public void Timer_text_and_duration_words(double seconds, bool roundUp, string text, string words)
    {
        Assert.Equal(text, CompanionshipTimer.TimerText(seconds, roundUp));
        Assert.Equal(words, CompanionshipTimer.DurationWords(seconds));
    }

    /// <summary>
    /// Minutes above 59 are not cut: 30 h and 75 min give 108,000 + 4,500 = 112,500 s. Zero becomes
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 25, 1500)]
    [InlineData(23, 59, 86340)]
    [InlineData(30, 75, 112500)]
    [InlineData(0, 90, 5400)]
    public void The_chosen_length_is_at_least_a_second_and_hours_and_minutes_are_taken_as_given(int hours, int minutes, long seconds) =>
        Assert.Equal(seconds, CompanionshipTimer.WorkSeconds(hours, minutes));

    /// <summary>
    /// Text without digits fails, and so does a number too large for an int; both leave the value
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData("25分钟", true, 25)]
    [InlineData("7", true, 7)]
    [InlineData("小时", false, 0)]
    [InlineData("99999999999分钟", false, 0)]
    public void Picker_values_parse_their_first_digits(string text, bool ok, int value)
    {
        Assert.Equal(ok, CompanyPanelController.TryParseWorkTimeValue(text, out var v));
        Assert.Equal(value, v);
    }

    [Fact]
    public void A_stop_and_a_restart_keep_the_first_start_and_background_time_counts()
    {
        var timer = new CompanionshipTimer();
        timer.Prepare(CompanionshipMode.WorkStudy, 1500);
        Assert.Equal(1500, timer.RemainingSeconds);
        timer.Start();
        long started = timer.StartedAtUtcMs;
        // Stopping does not hold the countdown: the 600 s that pass before the next start still
        // count, leaving 1500 - 600 = 900.
        timer.Stop();
        now = now.AddMinutes(10);
        timer.Start();
        Assert.Equal(started, timer.StartedAtUtcMs);
        Assert.Equal(900, timer.RemainingSeconds);

        // Away longer than what remained: nothing is left, and the session ran its whole length.
        now = now.AddHours(1);
        // By now 4200 s have passed since the first start, so both values are held to the planned
        // length.
        Assert.Equal((0.0, 1500.0), (timer.RemainingSeconds, timer.ElapsedSeconds));

        var rest = new CompanionshipTimer();
        // Rest is given no length, and its elapsed time is not capped by that 0.
        rest.Prepare(CompanionshipMode.RestSleep, 0);
        rest.Start();
        now = now.AddSeconds(599.6);
        var record = rest.Record(true, rest.ElapsedSeconds);
        // The part second is dropped, not rounded: 599.6 s is recorded as 599.
        Assert.Equal((599L, CompanionshipMode.RestSleep), (record.durationSeconds, record.mode));
        Assert.Equal(32, record.sessionId.Length);
    }

    [Fact]
    public void Loading_reads_the_record_file_alone_and_changes_no_file()
    {
        var first = new CompanionshipRecord { sessionId = "a", durationSeconds = 60 };
        StoredCompanionshipRecords.Append(first);
        string path = new CompanionshipStore().FilePath, file = File.ReadAllText(path);
        // A copy left beside the file by a write that never reached its rename.
        var newer = new CompanionshipRecordStore { records = { first, new CompanionshipRecord { sessionId = "b", durationSeconds = 90 } } };
        string temp = System.Text.Json.JsonSerializer.Serialize(newer);
        File.WriteAllText(path + ".tmp", temp);

        // The leftover copy parses and holds one record more, yet only the record file is read.
        Assert.Equal(new[] { "a" }, new CompanionshipStore().Load().records.Select(r => r.sessionId));
        // Equal texts show that the load neither took over the leftover nor removed it.
        Assert.Equal((file, temp), (File.ReadAllText(path), File.ReadAllText(path + ".tmp")));
    }

    [Fact]
    public void The_ambience_choice_is_clamped()
    {
        // The choice is limited when read, to 0 through 2: 9 gives 2 and -3 gives 0.
        PlayerPrefs.SetInt(AccompanyPanelController.SoundKey, 9);
        Assert.Equal(2, AccompanyPanelController.StoredAmbience());
        PlayerPrefs.SetInt(AccompanyPanelController.SoundKey, -3);
        Assert.Equal(0, AccompanyPanelController.StoredAmbience());
    }
}

/*
 * Checks the diary's rules for moods, dates, entry copies and preview text by calling them
 * directly, without a scene or backend. The day test swaps the shared DeviceClock and has to put
 * the system clock back, or later tests would read the wrong day. The preview tests pass in a
 * made-up text measure, so the expected cuts can be worked out by counting characters.
 */
namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

/// <summary>The diary's moods, its China day, its preview cut and its week and month ranges.</summary>
public class AiDiaryVocabularyTests
{
    /// <summary>
    /// Spaces and case are ignored, but the whole code must match, so "unhappy" does not read as
    /// happy. Unknown, empty and null codes fall back to calm without throwing.
    /// </summary>
    [Theory]
    [InlineData(" happy ", AiDiaryMoodLevel.Happy)]
    [InlineData("HAPPY", AiDiaryMoodLevel.Happy)]
    [InlineData("unhappy", AiDiaryMoodLevel.Unhappy)]
    [InlineData("sleepy", AiDiaryMoodLevel.Calm)]
    [InlineData("", AiDiaryMoodLevel.Calm)]
    [InlineData(null, AiDiaryMoodLevel.Calm)]
    public void A_wire_code_reads_as_its_mood_and_anything_else_as_calm(string? code, AiDiaryMoodLevel mood) =>
        Assert.Equal(mood, AiDiaryMoodFormatter.FromApiCode(code));

    [Fact]
    public void No_mood_and_unknown_values_format_as_none_but_travel_as_calm()
    {
        Assert.Equal("calm", AiDiaryMoodFormatter.ToApiCode(AiDiaryMoodLevel.None));
        // 11 has no mood of its own, and the cast lets it through, so the formatter must cope with
        // undefined values.
        Assert.Equal("calm", AiDiaryMoodFormatter.ToApiCode((AiDiaryMoodLevel)11));
        Assert.Equal("未选择", AiDiaryMoodFormatter.GetDisplayName(AiDiaryMoodLevel.None));
        // A blank label gives way to the built-in name; any real label wins over it.
        Assert.Equal("棒！", AiDiaryMoodFormatter.GetDisplayName(AiDiaryMoodLevel.Awesome, " "));
        Assert.Equal("超棒", AiDiaryMoodFormatter.GetDisplayName(AiDiaryMoodLevel.Awesome, "超棒"));
        Assert.Equal("=>_<=", AiDiaryMoodFormatter.GetFace(AiDiaryMoodLevel.Angry));
        Assert.Equal("-", AiDiaryMoodFormatter.GetFace(AiDiaryMoodLevel.None));
        Assert.Equal(new Color(230 / 255f, 219 / 255f, 202 / 255f, 1f), AiDiaryMoodFormatter.GetColor(AiDiaryMoodLevel.None));
        var all = AiDiaryMoodFormatter.GetAllMoods();
        // Overwriting the returned array must not reach the next caller, so each call has to hand
        // out its own copy.
        all[0] = AiDiaryMoodLevel.None;
        Assert.Equal(AiDiaryMoodLevel.Speechless, AiDiaryMoodFormatter.GetAllMoods()[0]);
        Assert.Equal(10, AiDiaryMoodFormatter.All.Distinct().Count());
    }

    /// <summary>
    /// China is eight hours ahead: 15:59 UTC is 23:59 on the same day, while 16:00 is midnight and
    /// already the next day.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, 31, 16, 30, 2027, 1, 1)]
    [InlineData(2026, 12, 31, 15, 59, 2026, 12, 31)]
    [InlineData(2026, 12, 31, 16, 0, 2027, 1, 1)]
    public void Today_is_the_china_day_of_the_utc_clock(int y, int mo, int d, int h, int mi, int ty, int tm, int td)
    {
        DeviceClock.Time = new FakeTimeProvider(new DateTimeOffset(y, mo, d, h, mi, 0, TimeSpan.Zero));
        try { Assert.Equal(new DateTime(ty, tm, td), AiDiaryDateUtility.ChinaToday); }
        finally { DeviceClock.Time = TimeProvider.System; }
    }

    /// <summary>
    /// The 15 hours added to each day check that the time is dropped and the week start comes back
    /// as midnight on Monday.
    /// </summary>
    [Theory]
    [InlineData("2026-12-27", "2026-12-21")] // a Sunday belongs to the week that began six days before
    [InlineData("2026-12-21", "2026-12-21")]
    [InlineData("2027-01-02", "2026-12-28")] // across a year end
    [InlineData("2026-03-01", "2026-02-23")]
    public void Weeks_run_monday_to_sunday(string day, string monday) =>
        Assert.Equal(DateTime.Parse(monday), AiDiaryRepository.GetWeekStart(DateTime.Parse(day).AddHours(15)));

    [Fact]
    public void A_clone_is_independent_but_shares_the_illustration()
    {
        var entry = new AiDiaryEntry { id = "2026-12-27", content = "原文", illustrationSprite = SpriteFactory.FromDrawing(4, 4, _ => { }) };
        var copy = entry.Clone();
        // Changing the copy's text must leave the source alone, while the sprite stays one shared
        // object.
        copy.content = "改了";
        Assert.Equal("原文", entry.content);
        Assert.Same(entry.illustrationSprite, copy.illustrationSprite);
        Assert.Equal(("single", "private", "success", AiDiaryMoodLevel.None, DateTime.MinValue),
            (new AiDiaryEntry().diaryType, new AiDiaryEntry().visibility, new AiDiaryEntry().generationStatus, new AiDiaryEntry().moodLevel, new AiDiaryEntry().date));
    }

    /// <summary>A fake measure: 10 units of width per character, lines of 20 characters, 20 units a line.</summary>
    static float Measure(string s) => (float)Math.Ceiling(Math.Max(1, s.Length) / 20.0) * 20f;

    /// <summary>
    /// Three lines of 20 make 60, so the floor of 72 applies; three lines of 30 make 90. Both
    /// limits then get 0.1 of slack.
    /// </summary>
    [Theory]
    [InlineData(20f, 72.1f)]
    [InlineData(30f, 90.1f)]
    public void The_preview_fits_three_lines_or_72_whichever_is_more(float line, float limit) =>
        Assert.Equal(limit, AiDiaryListItemView.PreviewLimit(line), 3);

    /// <summary>
    /// 73.0 stays 73 and fits; 73.4 rounds up to 74 and overflows.
    /// </summary>
    [Theory]
    [InlineData(73.0f, false)]
    [InlineData(73.4f, true)]
    [InlineData(40f, false)]
    public void A_text_overflows_when_its_height_rounded_up_is_more_than_73(float height, bool overflows) =>
        Assert.Equal(overflows, AiDiaryListItemView.Overflows(height));

    [Fact]
    public void A_collapsed_preview_fits_the_limit_and_never_ends_in_white_space_before_the_dots()
    {
        // 72 units hold three lines of 20: 60 characters, "..." included.
        string text = new string('字', 50) + "          " + new string('尾', 40);
        // The 100 characters fill five lines. With the dots, 57 can stay, which would be 50
        // characters and seven spaces; the spaces are trimmed, leaving 53 in all.
        string preview = AiDiaryListItemView.BuildCollapsedPreview(text, Measure);
        Assert.EndsWith("字...", preview);
        Assert.True(Measure(preview) <= AiDiaryListItemView.PreviewLimit(Measure("Ag")));
        Assert.Equal(new string('字', 50) + "...", preview);
        // "Ag" is the sample measured for the line height. Everything else measures 1000 here, so
        // not even one character fits and only the dots remain.
        Assert.Equal("...", AiDiaryListItemView.BuildCollapsedPreview("长", s => s == "Ag" ? 20f : 1000f));
    }
}

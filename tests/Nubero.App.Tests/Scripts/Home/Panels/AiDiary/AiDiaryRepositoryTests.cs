/*
 * Exercises the diary repository's in-memory view of entries through real requests to a fake
 * backend. A test registers replies, runs a repository coroutine to its end with `RunToEnd`,
 * `Load` or `Detail`, and then queries the cache by date, id, week or month. Counting the recorded
 * requests shows whether an answer came from the cache or the server. The last tests change the
 * stored account, or sign out, to check that one account's entries do not show up under another.
 */
using System.Collections;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

/// <summary>The diary cache: full loads page by page, single days, saves, and the week and month queries.</summary>
public class AiDiaryRepositoryTests : SignedInClientTest
{
    const string Entries = "/api/diary/entries";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case shares this object
    /// with another.
    /// </summary>
    readonly AiDiaryRepository repository = new();

    public AiDiaryRepositoryTests(BackendFixture backend) : base(backend)
    {
        // Noon on 27 December in China. Entries whose day cannot be read are dated by this clock,
        // so the expected dates below depend on it.
        DeviceClock.Time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 27, 4, 0, 0, TimeSpan.Zero));
    }

    void RunToEnd(IEnumerator routine)
    {
        // The wait is in real time, since replies travel over HTTP, and the 30 seconds are only a
        // limit for a routine that hangs.
        var r = runner.StartCoroutine(routine);
        Assert.True(world.host.RunUntilReal(() => r == null || r.isDone, TimeSpan.FromSeconds(30)));
    }

    AiDiaryApiError? Load()
    {
        AiDiaryApiError? error = null;
        // Returns null when no error was reported. That alone does not prove that the load
        // succeeded, so tests also check `TimelineLoaded` or the cache.
        RunToEnd(repository.LoadTimeline(null, e => error = e));
        return error;
    }

    (AiDiaryEntry? entry, AiDiaryApiError? error) Detail(string day)
    {
        // Both start as null, so a result with both null means either that success delivered null
        // or that no callback ran.
        AiDiaryEntry? entry = null;
        AiDiaryApiError? error = null;
        RunToEnd(repository.LoadDetail(DateTime.Parse(day), e => entry = e, e => error = e));
        return (entry, error);
    }

    /// <summary>
    /// With the defaults an entry has no content and an empty preview, as a list record without
    /// full text would. Tests override only the fields they are about.
    /// </summary>
    static object Dto(string day, string? content = null, string mood = "happy", string preview = "", long id = 7) =>
        new { id, diary_date = day, character_id = 1, mood, mood_label = "", mood_source = "ai", preview, content, generated_at = "" };

    static BackendReply Page(int totalPages, params object[] items) => BackendReply.Envelope(new { items, total_pages = totalPages });

    /// <summary>
    /// Rows are the first reply's shape and the number of pages expected to be requested. A total
    /// of 0 or a missing total still means one page. A reply without an items list ends the load at
    /// once, even when it reports 5 pages, whereas an empty list with a total of 2 goes on to page
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("1", 1)]
    [InlineData("absent", 1)]
    [InlineData("3", 3)]
    [InlineData("no items, 5", 1)]
    [InlineData("empty items, 2", 2)]
    public void A_full_load_reads_pages_one_after_another_until_the_last_reported(string first, int pages)
    {
        BackendReply reply = first switch
        {
            "absent" => BackendReply.Envelope(new { items = new[] { Dto("2026-12-20") } }),
            "no items, 5" => BackendReply.Envelope(new { total_pages = 5 }),
            "empty items, 2" => Page(2),
            _ => Page(int.Parse(first), Dto("2026-12-20")),
        };
        // The route with a query answers page 1 only, and the general route below answers the
        // later pages. It also fixes the page size of a full load at 100.
        backend.On("GET", Entries + "?page=1&page_size=100", reply);
        backend.On("GET", Entries, Page(pages, Dto("2026-12-21")));
        Assert.Null(Load());
        var asked = backend.RequestsTo("GET", Entries).Select(r => r.Query["page"]).ToArray();
        // Order matters as well as count: for 3 pages the requests must be exactly 1, 2, 3.
        Assert.Equal(Enumerable.Range(1, pages).Select(p => p.ToString()).ToArray(), asked);
        Assert.True(repository.TimelineLoaded);
    }

    [Fact]
    public void An_error_midway_keeps_the_cache_and_the_loaded_flag_as_they_were()
    {
        // One day is cached beforehand so that there is something the failed load could wrongly
        // drop.
        backend.On("GET", Entries + "/2026-12-01", BackendReply.Envelope(Dto("2026-12-01", "单独取来的一天")));
        Assert.NotNull(Detail("2026-12-01").entry);
        backend.On("GET", Entries + "?page=1&page_size=100", Page(3, Dto("2026-12-20")));
        backend.On("GET", Entries + "?page=2&page_size=100", BackendReply.Envelope(null, 1500, "", 500));
        // Page 1 succeeds and page 2 fails. The day from page 1 must not appear in the cache, so
        // pages are filed only once the whole load has succeeded. Two requests in total show that
        // page 3 was not asked for.
        var error = Load();
        Assert.Equal(1500, error!.Code);
        Assert.False(repository.TimelineLoaded);
        Assert.True(repository.HasDiary(new DateTime(2026, 12, 1)));
        Assert.False(repository.HasDiary(new DateTime(2026, 12, 20)));
        Assert.Equal(2, backend.RequestsTo("GET", Entries).Count);
    }

    [Fact]
    public void List_records_merge_with_the_cache_and_days_that_do_not_read_are_kept_under_their_text_or_id()
    {
        // Loads the full text first, so that the list record for the same day has something to
        // merge with.
        backend.On("GET", Entries + "/2026-12-20", BackendReply.Envelope(Dto("2026-12-20", "整天的全文，很长很长")));
        Assert.True(Detail("2026-12-20").entry!.isDetailLoaded);
        // The list holds a blank-content record for the cached day, a duplicated day, a day in the
        // wrong format, one without a day but with id 42, one with spaces around it, and one with
        // neither day nor id.
        backend.On("GET", Entries, Page(1,
            Dto("2026-12-20", content: " ", mood: "angry", preview: "列表预览"),
            Dto("2026-12-21", content: "旧的"), Dto("2026-12-21", content: "新的"),
            Dto("2026/12/22", content: "格式不对"), Dto("", content: "没有日期", id: 42), Dto(" 2026-12-23 ", content: "带空格"),
            Dto("", content: "没有日期也没有编号", id: 0)));
        Assert.Null(Load());
        // Blank list content must not overwrite the full text or clear the loaded flag, while mood
        // and preview do take the list's values. For the duplicated day below, the later record
        // wins.
        var kept = repository.GetEntryForDate(new DateTime(2026, 12, 20))!;
        Assert.Equal("整天的全文，很长很长", kept.contentFinal);
        Assert.True(kept.isDetailLoaded);
        Assert.Equal(AiDiaryMoodLevel.Angry, kept.moodLevel);
        Assert.Equal("列表预览", kept.preview);
        Assert.Equal("新的", repository.GetEntryForDate(new DateTime(2026, 12, 21))!.content);
        // A day that does not read is cached under its text (trimmed), else its id, and dated today in China.
        var today = AiDiaryDateUtility.ChinaToday;
        Assert.Equal(new DateTime(2026, 12, 27), today);
        Assert.Equal(("2026/12/22", today, "格式不对"), (repository.Find("2026/12/22")!.id, repository.Find("2026/12/22")!.date, repository.Find("2026/12/22")!.content));
        Assert.Equal(("42", today, "没有日期"), (repository.Find("42")!.id, repository.Find("42")!.date, repository.Find("42")!.content));
        Assert.Equal((today, "带空格"), (repository.Find("2026-12-23")!.date, repository.Find("2026-12-23")!.content));
        // With no day and id 0 there is nothing to file the record under, so it is dropped.
        Assert.Null(repository.Find("0"));
        // The five are the 20th, the 21st and the three unreadable days, which count as December
        // because they are dated today. Sending seven records gives five entries: one duplicate
        // and one without a key are gone.
        Assert.Equal(5, repository.GetMonthEntries(new DateTime(2026, 12, 1)).Count);
    }

    [Fact]
    public void A_known_day_answers_without_a_request_and_a_missing_day_leaves_the_cache()
    {
        backend.On("GET", Entries + "/2026-12-24", BackendReply.Envelope(Dto("2026-12-24", "平安夜")));
        // This call fills the cache. The next one must be answered from it, leaving a single
        // request on record.
        Detail("2026-12-24");
        Assert.Equal("平安夜", Detail("2026-12-24").entry!.content);
        Assert.Single(backend.RequestsTo("GET", Entries + "/2026-12-24"));

        // The backend now reports the 24th as missing, but nothing asks for that day again, so the
        // cached entry stays.
        backend.On("GET", Entries + "/2026-12-24", BackendReply.Envelope(null, 1404, "没有", 404));
        // The two replies are served in turn: an entry with empty content, then a 404.
        backend.On("GET", Entries + "/2026-12-25", BackendReply.Envelope(Dto("2026-12-25", content: ""), 200), BackendReply.Envelope(null, 1404, "没有", 404));
        Assert.True(repository.HasDiary(new DateTime(2026, 12, 24)));
        var first = Detail("2026-12-25");
        Assert.True(repository.HasDiary(new DateTime(2026, 12, 25)));
        // Empty content does not count as loaded detail. The entry is cached, yet the next call
        // goes to the server again, receives the 404 and removes the day.
        Assert.False(first.entry!.isDetailLoaded);
        Assert.True(Detail("2026-12-25").error!.IsNotFound);
        Assert.False(repository.HasDiary(new DateTime(2026, 12, 25)));
    }

    [Fact]
    public void A_one_day_reply_is_filed_under_its_own_diary_date()
    {
        // The first reply names another day and the second names none. Neither gets filed under
        // the requested 24th, so the second call still finds no cached day and reaches the server.
        backend.On("GET", Entries + "/2026-12-24", BackendReply.Envelope(Dto("2020-01-01", "平安夜")),
            BackendReply.Envelope(Dto("", "没有日期", id: 42)));
        var (entry, _) = Detail("2026-12-24");
        Assert.Equal(new DateTime(2020, 1, 1), entry!.date);
        Assert.True(repository.HasDiary(new DateTime(2020, 1, 1)));
        Assert.False(repository.HasDiary(new DateTime(2026, 12, 24)));
        (entry, _) = Detail("2026-12-24");
        // Without a day the entry takes its id as key and today as date, the same rule as for list
        // records.
        Assert.Equal(("42", AiDiaryDateUtility.ChinaToday), (entry!.id, entry.date));
        Assert.False(repository.HasDiary(new DateTime(2026, 12, 24)));
    }

    [Fact]
    public void A_saved_text_replaces_what_the_reply_carried_even_without_data()
    {
        backend.On("GET", Entries + "/2026-12-24", BackendReply.Envelope(Dto("2026-12-24", "原来的")));
        Detail("2026-12-24");
        string thirty = "一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十";
        // The first reply carries different text and no day, and the second has no data at all. In
        // both cases the text that was sent must end up in the cache under the day that was asked
        // for.
        backend.On("PUT", Entries + "/2026-12-24/content", BackendReply.Envelope(Dto("", "服务器改写的")), BackendReply.Envelope());
        AiDiaryEntry? saved = null;
        RunToEnd(repository.UpdateContent(new DateTime(2026, 12, 24), thirty, e => saved = e, null));
        // The preview is the first 20 of the 30 characters sent, and the entry is marked as
        // edited.
        Assert.Equal((thirty, thirty[..20], true), (saved!.content, saved.preview, saved.isEdited));
        RunToEnd(repository.UpdateContent(new DateTime(2026, 12, 24), "再改一次", e => saved = e, null));
        Assert.Equal("再改一次", repository.GetEntryForDate(new DateTime(2026, 12, 24))!.contentFinal);

        // The request carries "calm" for `None`, but the reply says "tired", and the reply's mood
        // is the one kept. Its null content must leave the saved text alone.
        backend.On("PUT", Entries + "/2026-12-24/mood", BackendReply.Envelope(Dto("2026-12-24", mood: "tired")));
        AiDiaryApiError? moodError = null;
        AiDiaryEntry? moodSaved = null;
        RunToEnd(repository.UpdateMood(new DateTime(2026, 12, 24), AiDiaryMoodLevel.None, e => moodSaved = e, e => moodError = e));
        Assert.Null(moodError);
        Assert.Equal(AiDiaryMoodLevel.Tired, moodSaved!.moodLevel);
        Assert.Equal("{\"mood\":\"calm\"}", backend.RequestsTo("PUT", Entries + "/2026-12-24/mood").Single().BodyText);
        Assert.Equal(AiDiaryMoodLevel.Tired, repository.GetEntryForDate(new DateTime(2026, 12, 24))!.moodLevel);
        Assert.Equal("再改一次", repository.GetEntryForDate(new DateTime(2026, 12, 24))!.content);

        // A mood reply without a day is filed under its id, not under the day that was sent.
        backend.On("PUT", Entries + "/2026-12-24/mood", BackendReply.Envelope(Dto("", mood: "angry", id: 9)));
        RunToEnd(repository.UpdateMood(new DateTime(2026, 12, 24), AiDiaryMoodLevel.Angry, e => moodSaved = e, null));
        Assert.Equal(("9", AiDiaryMoodLevel.Angry), (moodSaved!.id, moodSaved.moodLevel));
        // The 24th still has its earlier mood, since the reply was filed as a separate entry.
        Assert.Equal(AiDiaryMoodLevel.Tired, repository.GetEntryForDate(new DateTime(2026, 12, 24))!.moodLevel);
    }

    [Fact]
    public void Week_and_month_queries_cover_their_ranges_with_the_selected_day_first()
    {
        // The records sit on both sides of the range edges: 20 December is the Sunday before the
        // week, 28 December the Monday after it, and 1 March the day after February's end.
        backend.On("GET", Entries, Page(1, Dto("2026-12-20"), Dto("2026-12-21"), Dto("2026-12-24"), Dto("2026-12-27"), Dto("2026-12-28"),
            Dto("2026-02-28"), Dto("2026-03-01"), Dto("2026-02-01")));
        Load();
        // A time of day in the argument must not matter. The week runs from Monday the 21st to
        // Sunday the 27th, with the selected day first and the others newest first.
        var week = repository.GetWeekEntries(new DateTime(2026, 12, 24, 9, 0, 0)).Select(e => e.id);
        Assert.Equal(new[] { "2026-12-24", "2026-12-27", "2026-12-21" }, week);
        Assert.Equal(new[] { "2026-12-27", "2026-12-24", "2026-12-21" }, repository.GetWeekEntries(new DateTime(2026, 12, 27)).Select(e => e.id));
        // A month is listed oldest first, unlike a week, and includes both its first and last day.
        Assert.Equal(new[] { "2026-02-01", "2026-02-28" }, repository.GetMonthEntries(new DateTime(2026, 2, 14)).Select(e => e.id));
        repository.ToggleExpanded("2026-12-24");
        // A blank id must be accepted without an exception.
        repository.ToggleExpanded(" ");
        Assert.True(repository.Find("2026-12-24")!.isExpanded);
        repository.ToggleExpanded("2026-12-24");
        Assert.False(repository.Find("2026-12-24")!.isExpanded);
        Assert.Null(repository.Find(""));
    }

    [Fact]
    public void A_day_that_arrives_after_the_account_changed_is_not_filed_for_the_new_account()
    {
        backend.On("GET", Entries + "/2026-12-24", BackendReply.Envelope(Dto("2026-12-24", "上一个账号的日记")).After(600));
        // Starts as a real entry, so the null check at the end proves that the success callback
        // ran and delivered null.
        AiDiaryEntry? entry = new();
        AiDiaryApiError? error = null;
        var r = runner.StartCoroutine(repository.LoadDetail(new DateTime(2026, 12, 24), e => entry = e, e => error = e));
        // The account may change only once the request has reached the backend. Changing it
        // earlier would start the load under the new account and test nothing. The delayed reply
        // keeps the request open meanwhile.
        Assert.True(world.host.RunUntilReal(() => backend.RequestsTo("GET", Entries + "/2026-12-24").Count == 1, TimeSpan.FromSeconds(30)));
        PlayerPrefs.SetString(UserSessionStorage.UID_KEY, (CurrentAccount.uid + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(world.host.RunUntilReal(() => r == null || r.isDone, TimeSpan.FromSeconds(30)));
        Assert.Null(error);
        Assert.Null(entry);
        Assert.False(repository.HasDiary(new DateTime(2026, 12, 24)));
        Assert.Null(repository.Find("2026-12-24"));
    }

    [Fact]
    public void A_full_load_that_ends_after_the_account_changed_files_nothing_and_reports_nothing()
    {
        backend.On("GET", Entries, Page(1, Dto("2026-12-20", "上一个账号的日记")).After(600));
        bool loaded = false;
        AiDiaryApiError? error = null;
        // Unlike a single-day load, which answers with null, a full load overtaken by an account
        // change calls neither callback, so a caller cannot rely on one of them to clear a waiting
        // state.
        var r = runner.StartCoroutine(repository.LoadTimeline(() => loaded = true, e => error = e));
        Assert.True(world.host.RunUntilReal(() => backend.RequestsTo("GET", Entries).Count == 1, TimeSpan.FromSeconds(30)));
        PlayerPrefs.SetString(UserSessionStorage.UID_KEY, (CurrentAccount.uid + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(world.host.RunUntilReal(() => r == null || r.isDone, TimeSpan.FromSeconds(30)));
        Assert.False(loaded);
        Assert.Null(error);
        // The load must not start over by itself for the new account.
        Assert.Single(backend.RequestsTo("GET", Entries));
        Assert.False(repository.TimelineLoaded);
        Assert.False(repository.HasDiary(new DateTime(2026, 12, 20)));
    }

    [Fact]
    public void Signing_out_empties_the_diary_and_a_token_refresh_keeps_it()
    {
        backend.On("GET", Entries, Page(1, Dto("2026-12-20", "上一个账号的日记")));
        Load();
        // A refreshed token belongs to the same account, so the cache and the loaded flag must
        // survive it. Only the logout below clears them.
        UserSessionStorage.MarkSessionRefreshed("TokenChanged");
        Assert.True(repository.TimelineLoaded);
        Assert.True(repository.HasDiary(new DateTime(2026, 12, 20)));
        UserSessionStorage.ClearAllOnLogout();
        Assert.False(repository.TimelineLoaded);
        Assert.False(repository.HasDiary(new DateTime(2026, 12, 20)));
        // A newly built repository must be empty too, so the signed-out account's entries cannot
        // come back through another instance.
        Assert.Empty(new AiDiaryRepository().GetMonthEntries(new DateTime(2026, 12, 1)));
    }
}

/*
 * Drives the diary tab of the memorial book page inside a booted home scene and checks three
 * things together: what the cards show, what the presenter holds, and which requests reached the
 * scripted backend. Each scene test scripts its replies first, then calls Open, which signs in and
 * opens the page, and then waits for cards before touching them. The waits matter because loads
 * and saves finish while the scene is being advanced. Cards are replaced when the list is redrawn,
 * so tests look them up again by day instead of holding on to them.
 */
using Microsoft.AspNetCore.Http;
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

/// <summary>The diary tab's rules in the real home scene, with the diary replies scripted around a fixed China day.</summary>
public class AiDiaryTabSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    /// <summary>
    /// The list is read from this path; a day appended to it addresses one entry, and "/content" or
    /// "/mood" after the day takes the edits.
    /// </summary>
    const string Entries = "/api/diary/entries";
    /// <summary>
    /// Must stay the China day of the clock set in the constructor, as the scripted days and
    /// expected ranges are counted from it.
    /// </summary>
    static readonly DateTime Today = new(2026, 12, 27); // a Sunday

    public AiDiaryTabSceneTests(BackendFixture backend) : base(backend, render: true)
    {
        // 03:00 UTC is 11:00 in China, so both calendars agree on the 27th. xUnit builds a new
        // instance for each test, so the clock is fixed again before each scene boots.
        DeviceClock.Time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 27, 3, 0, 0, TimeSpan.Zero));
    }

    /// <summary>
    /// A null content makes a list item without its full text, which leads the tab to request that
    /// day on its own.
    /// </summary>
    static object Dto(string day, string? content, string mood = "happy") =>
        new { id = 1, diary_date = day, character_id = 1, mood, mood_label = "", mood_source = "ai", preview = "预览" + day, content, generated_at = "" };

    /// <summary>
    /// Three of the four days fall in the week of 21 to 27 December; 17 November lies outside both
    /// that week and that month. Only the 26th lacks content, so only it needs a single-day reply.
    /// Tests wanting another answer for that route register it after this call.
    /// </summary>
    void ScriptWeek()
    {
        backend.On("GET", Entries, BackendReply.Envelope(new
        {
            items = new[] { Dto("2026-12-27", "今天的日记"), Dto("2026-12-26", null), Dto("2026-12-24", "平安夜"), Dto("2026-11-17", "很久以前") },
            total_pages = 1,
        }));
        backend.On("GET", Entries + "/2026-12-26", BackendReply.Envelope(Dto("2026-12-26", "周六的全文")));
    }

    /// <summary>
    /// These lookups run again on each access, so they need the page to be open already.
    /// </summary>
    AiDiaryTabView Diary => ui.Get<AiDiaryTabView>("AiDiaryTabContent");
    AiDiaryTabPresenter Presenter => Diary.Presenter!;
    MemorialBookPageView Page => ui.Get<MemorialBookPageView>(MemorialBookPageView.UIName);

    /// <summary>
    /// Replies must be scripted before this call, because opening the page starts the diary load.
    /// With null args the tests still expect the diary tab, with today selected.
    /// </summary>
    void Open(IUIArgs? args = null)
    {
        BootSignedIn();
        var open = UIRuntime.Service.OpenAsync(MemorialBookPageView.UIName, args);
        Assert.True(Until(() => open.IsCompleted));
        ui.Advance(0.4f);
    }

    /// <summary>
    /// Failure throws from the asserts, with the last 25 log lines as the message, so the method
    /// returns true or not at all. A test may therefore ignore the result.
    /// </summary>
    bool DiaryShown()
    {
        bool ok = Until(() => Diary.SpawnedItems.Count > 0 && Presenter.IsActive);
        Assert.True(ok, string.Join("\n", world.logs.TakeLast(25).Select(l => l.message)));
        Assert.True(Settled());
        return ok;
    }

    /// <summary>
    /// Single also throws when a day has two cards, so each lookup checks that the list holds the
    /// day once.
    /// </summary>
    AiDiaryListItemView Card(string day) => Diary.SpawnedItems.Single(c => c.EntryId == day);

    [Fact]
    public void Activation_selects_today_keeps_or_resets_the_day_clamps_the_future_and_lists_only_once()
    {
        ScriptWeek();
        // Three days ahead is 30 December, which has to be pulled back to the 27th.
        Open(new MemorialBookPageArgs(Today.AddDays(3), MemorialBookTab.AiDiary));
        Assert.True(DiaryShown());
        // The 26th was listed without content, so its card gets this text only after the second
        // request has been answered.
        Assert.True(Until(() => Card("2026-12-26").contentText!.text == "周六的全文"), Card("2026-12-26").contentText!.text + " / " + string.Join(",", backend.Requests.Select(r => r.ToString())));
        Assert.Equal(Today, Presenter.SelectedDate);
        // Newest first, and only the selected week: 17 November came in the same reply but is left
        // out.
        Assert.Equal(new[] { "2026-12-27", "2026-12-26", "2026-12-24" }, Diary.SpawnedItems.Select(c => c.EntryId));
        Assert.Equal("12月27日 周日", ui.TextOf("SelectedDateText"));

        ui.Tap(Diary.WeekDateCells.Single(c => c.Date == new DateTime(2026, 12, 24)).Button!.gameObject);
        Assert.Equal(new DateTime(2026, 12, 24), Presenter.SelectedDate);
        // Leaving for another tab and coming back must keep the chosen 24th and reuse what was
        // loaded, hence the single request for the list and for the 26th.
        ui.Tap("AlbumTabButton");
        ui.Tap("AiDiaryTabButton");
        Assert.Equal(new DateTime(2026, 12, 24), Presenter.SelectedDate);
        Assert.Single(backend.RequestsTo("GET", Entries));
        Assert.Single(backend.RequestsTo("GET", Entries + "/2026-12-26"));

        // Opening the page again with new arguments moves the selection to their day. The November
        // entry comes from the list already held, so the request count stays at one.
        UIRuntime.Service.OpenAsync(MemorialBookPageView.UIName, new MemorialBookPageArgs(new DateTime(2026, 11, 17), MemorialBookTab.AiDiary));
        ui.Frame(2);
        Assert.Equal(new DateTime(2026, 11, 17), Presenter.SelectedDate);
        Assert.Equal(new[] { "2026-11-17" }, Diary.SpawnedItems.Select(c => c.EntryId));
        Assert.Single(backend.RequestsTo("GET", Entries));
    }

    [Fact]
    public void The_date_strip_ends_today_centres_an_older_day_and_shifts_once_per_edge_visit()
    {
        ScriptWeek();
        Open();
        Assert.True(DiaryShown());
        // 21 cells are today and the 20 days before it, scrolled to the right-hand end.
        Assert.Equal(21, Diary.WeekDateCells.Count);
        Assert.Equal((Today.AddDays(-20), Today), (Diary.DateStripStart, Diary.DateStripEnd));
        Assert.Equal(1f, Diary.weekDateScrollRect!.horizontalNormalizedPosition, 2);
        // The last cell is the 27th, which has an entry; the third from the end is the 25th, which
        // has none.
        Assert.True(Diary.WeekDateCells[^1].DiaryMarker!.gameObject.activeSelf);
        Assert.False(Diary.WeekDateCells[^3].DiaryMarker!.gameObject.activeSelf);

        // A day outside the strip is centred with ten days on either side: 40 days back gives 50
        // to 30 days back.
        Diary.SetWeek(Today.AddDays(-40), _ => false);
        Assert.Equal((Today.AddDays(-50), Today.AddDays(-30)), (Diary.DateStripStart, Diary.DateStripEnd));
        // 35 days back already lies on the strip, so the strip must not move.
        Diary.SetWeek(Today.AddDays(-35), _ => false);
        Assert.Equal(Today.AddDays(-50), Diary.DateStripStart);

        var start = Diary.DateStripStart;
        void ScrollTo(float x)
        {
            Diary.weekDateScrollRect!.horizontalNormalizedPosition = x;
            ui.Frame(2);
        }
        // The edge has to be left before it can be reached, so the scroll goes through the middle
        // first. Arriving at the left end then moves the start back by 7 days.
        ScrollTo(0.5f);
        ScrollTo(0f);
        Assert.Equal(start.AddDays(-7), Diary.DateStripStart);
        // Resting at the edge, or drifting only to 0.05 and back, still counts as the same visit
        // and must not shift the strip again.
        ui.Frame(5);
        ScrollTo(0.05f);
        ScrollTo(0f);
        Assert.Equal(start.AddDays(-7), Diary.DateStripStart);
        // Going back to the middle ends the visit, so the next arrival shifts once more, 14 days
        // in total.
        ScrollTo(0.5f);
        ScrollTo(0f);
        Assert.Equal(start.AddDays(-14), Diary.DateStripStart);

        // The strip now runs from 64 to 44 days back, so 13 days back is outside it and gets
        // centred: 23 to 3 days back.
        Diary.SetWeek(Today.AddDays(-13), _ => false);
        Assert.Equal(Today.AddDays(-3), Diary.DateStripEnd);
        // A full 7-day shift would end four days after today, so the end is held at today. A
        // second visit to the right edge leaves it there.
        ScrollTo(0.5f);
        ScrollTo(1f);
        Assert.Equal(Today, Diary.DateStripEnd);
        ScrollTo(0.5f);
        ScrollTo(1f);
        Assert.Equal(Today, Diary.DateStripEnd);
    }

    /// <summary>
    /// Blank text trims to nothing and is refused. The second row is 804 characters as typed but
    /// 800 once trimmed, the longest length accepted; 801 is one too many.
    /// </summary>
    public static TheoryData<string, string?, bool> Edits => new()
    {
        // typed text, tip, saved
        { "   ", "日记内容不能为空", false },
        { "  " + new string('好', 800) + "  ", "日记已保存", true },
        { new string('好', 801), "日记内容过长", false },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Confirming_an_edit_validates_the_trimmed_text(string typed, string? tip, bool saved)
    {
        ScriptWeek();
        backend.On("PUT", Entries + "/2026-12-27/content", BackendReply.Envelope(Dto("2026-12-27", "x")));
        Open();
        Assert.True(DiaryShown());
        ui.Tap(Card("2026-12-27").editActivationButton!.gameObject);
        Assert.True(Until(() => Presenter.EditingEntryId == "2026-12-27"));
        var field = Card("2026-12-27").editInputField!;
        // As a paste past the editor's own limit would: the presenter checks the length itself.
        field.characterLimit = 0;
        field.text = typed;
        // Closing the field is what confirms the edit; no button is tapped.
        field.DeactivateInputField();
        Assert.True(Until(() => TipShown(tip!)));
        // A refused text sends nothing and leaves the editor open on that day, while a saved one
        // sends a single request and closes it.
        Assert.Equal(saved ? 1 : 0, backend.RequestsTo("PUT", Entries + "/2026-12-27/content").Count);
        Assert.Equal(saved ? null : "2026-12-27", Presenter.EditingEntryId);
        // The reply holds "x", so the trimming is checked on the body that was sent, not on what
        // the card shows afterwards.
        if (saved) Assert.Equal(new string('好', 800), (string?)System.Text.Json.Nodes.JsonNode.Parse(backend.RequestsTo("PUT", Entries + "/2026-12-27/content")[0].BodyText)!["content"]);
    }

    [Fact]
    public void A_list_redrawn_while_a_day_is_being_edited_keeps_the_half_typed_text_in_the_open_editor_and_saves_nothing()
    {
        ScriptWeek();
        // The week's other day arrives only once the user is typing, and the list is drawn again then.
        var gate = new TaskCompletionSource();
        // Replaces the reply ScriptWeek registered for this day, and holds it until the gate
        // opens.
        backend.On("GET", Entries + "/2026-12-26", BackendReply.Custom(async ctx =>
        {
            await gate.Task;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync(System.Text.Json.JsonSerializer.Serialize(new { code = 200, message = "success", data = Dto("2026-12-26", "周六的全文") }));
        }));
        backend.On("PUT", Entries + "/2026-12-27/content", BackendReply.Envelope(Dto("2026-12-27", "x")));
        Open();
        // Waits for cards only, without the settling DiaryShown adds, since the 26th's request is
        // still held by the gate.
        Assert.True(Until(() => Diary.SpawnedItems.Count > 0 && Presenter.IsActive));
        ui.Tap(Card("2026-12-27").editActivationButton!.gameObject);
        Assert.True(Until(() => Presenter.EditingEntryId == "2026-12-27"));
        ui.Type("写了一半");
        // Kept on purpose, so that the redraw can be recognised by the card for this day being a
        // different object.
        var typing = Card("2026-12-27");
        Assert.Equal("今天的日记写了一半", typing.editInputField!.text);

        gate.SetResult();
        Assert.True(Until(() => Card("2026-12-26").contentText!.text == "周六的全文" && Card("2026-12-27") != typing));
        ui.Frame(3);
        // Removing the old card takes its open editor away too, and that must not pass for a
        // confirmed edit.
        Assert.Empty(backend.RequestsTo("PUT", Entries + "/2026-12-27/content"));
        Assert.Equal("2026-12-27", Presenter.EditingEntryId);
        var field = Card("2026-12-27").editInputField!;
        Assert.Equal("今天的日记写了一半", field.text);
        // Typed keys go to the focused field, so the added character shows that the new card's
        // editor took over the focus as well as the text.
        ui.Type("的");
        Assert.Equal("今天的日记写了一半的", field.text); // still the open editor
    }

    [Fact]
    public void An_editor_that_grows_line_by_line_keeps_its_first_line_in_view()
    {
        ScriptWeek();
        Open();
        Assert.True(DiaryShown());
        ui.Tap(Card("2026-12-27").editActivationButton!.gameObject);
        Assert.True(Until(() => Presenter.EditingEntryId == "2026-12-27"));
        // Return has to add a line instead of confirming, so the text grows from one line to
        // seven.
        for (int i = 0; i < 6; i++)
        {
            ui.PressKey(KeyCode.Return);
            ui.Type("第" + i + "行");
            ui.Frame(2);
        }
        var card = Card("2026-12-27");
        Assert.StartsWith("今天的日记\n第0行", card.editInputField!.text);
        // A zero offset means the text has not been scrolled, so its first line is still visible.
        Assert.Equal(Vector2.Zero, UiDriver.ScrollOffsetOf(card.contentText!));
    }

    [Fact]
    public void A_failed_save_keeps_the_draft_and_input_is_ignored_while_saving()
    {
        ScriptWeek();
        // The delay keeps the save running long enough to test input during it. The empty message
        // means the tip's wording has to come from the app.
        backend.On("PUT", Entries + "/2026-12-27/content", BackendReply.Envelope(null, 1500, "", 500).After(700));
        Open();
        Assert.True(DiaryShown());
        ui.Tap(Card("2026-12-27").editActivationButton!.gameObject);
        Assert.True(Until(() => Presenter.EditingEntryId == "2026-12-27"));
        var field = Card("2026-12-27").editInputField!;
        field.text = "  新的草稿 ";
        field.DeactivateInputField();
        // Checked without a wait, as the save must already be marked as running when the field has
        // closed.
        Assert.True(Presenter.EditingSaveInProgress);
        Assert.False(Card("2026-12-27").editInputField!.interactable);
        ui.Frame(); // the cards the list replaced leave it at the end of the frame
        // A tap on another card and a second confirm change nothing while the save runs.
        ui.Tap(Card("2026-12-24").editActivationButton!.gameObject);
        // The field is not interactable now, so the event is raised directly to imitate a second
        // confirm.
        Card("2026-12-27").editInputField!.onEndEdit.Invoke("别的");
        Assert.Equal("2026-12-27", Presenter.EditingEntryId);
        Assert.True(Until(() => TipShown("服务开了小差，请稍后重试")));
        Assert.False(Presenter.EditingSaveInProgress);
        // The draft comes back trimmed, without the spaces typed around it, and "别的" has not
        // replaced it.
        Assert.Equal("新的草稿", Card("2026-12-27").editInputField!.text);
        Assert.Single(backend.RequestsTo("PUT", Entries + "/2026-12-27/content"));
    }

    [Fact]
    public void Leaving_the_tab_during_a_save_stops_it_without_a_tip_and_the_next_visit_has_no_edit()
    {
        ScriptWeek();
        backend.On("PUT", Entries + "/2026-12-27/content", BackendReply.Envelope(null, 1500, "", 500).After(500));
        Open();
        Assert.True(DiaryShown());
        ui.Tap(Card("2026-12-27").editActivationButton!.gameObject);
        Assert.True(Until(() => Presenter.EditingEntryId == "2026-12-27"));
        Card("2026-12-27").editInputField!.text = "写了一半";
        Card("2026-12-27").editInputField!.DeactivateInputField();
        // The reply is still delayed here, so the tab is left in the middle of the save. Settling
        // then gives a late failure the chance to show its tip, which must not appear.
        ui.Tap("PostcardTabButton");
        Assert.True(Settled());
        Assert.False(TipShown("服务开了小差，请稍后重试"));
        ui.Tap("AiDiaryTabButton");
        Assert.Null(Presenter.EditingEntryId);
        Assert.False(Presenter.EditingSaveInProgress);
    }

    [Fact]
    public void A_failed_full_load_tips_and_keeps_the_loading_text_until_the_next_visit()
    {
        // The replies are used in order: the first load is refused, the next one succeeds.
        backend.On("GET", Entries, BackendReply.Envelope(null, 1401, "token is empty", 401), BackendReply.Envelope(new { items = new[] { Dto("2026-12-27", "今天") }, total_pages = 1 }));
        Open();
        Assert.True(Until(() => TipShown("登录已失效，请重新登录")));
        Assert.Equal(AiDiaryTabPresenter.LoadingText, ui.TextOf("EmptyStateText"));
        // A failed load is not kept as a result, so coming back asks again; after a successful
        // load the same tab change sends nothing.
        ui.Tap("AlbumTabButton");
        ui.Tap("AiDiaryTabButton");
        Assert.True(Until(() => Diary.SpawnedItems.Count == 1));
        Assert.Equal(2, backend.RequestsTo("GET", Entries).Count);
    }

    [Fact]
    public void The_mood_popup_confirms_calm_for_no_mood_and_the_same_mood_sends_nothing()
    {
        ScriptWeek();
        // Scripted although no request is expected, so that an unwanted save would be answered and
        // show up in the count.
        backend.On("PUT", Entries + "/2026-12-24/mood", BackendReply.Envelope(Dto("2026-12-24", "平安夜", "calm")));
        Open();
        Assert.True(DiaryShown());
        ui.Tap(Card("2026-12-24").moodButton!.gameObject);
        Assert.True(Until(() => UIRuntime.Service.IsOpen(AiDiaryMoodPopupView.UIName)));
        ui.Advance(0.4f);
        var popup = ui.Get<AiDiaryMoodPopupView>(AiDiaryMoodPopupView.UIName);
        // The card's "happy" opens with highlight 3 lit, so confirming straight away picks the
        // mood the entry already has.
        Assert.True(popup.moodHighlights![3]!.gameObject.activeSelf);
        ui.Tap(popup.confirmButton!.gameObject);
        Assert.True(Settled());
        Assert.Empty(backend.RequestsTo("PUT", Entries + "/2026-12-24/mood"));

        var chosen = new List<AiDiaryMoodLevel>();
        // Opened directly with a callback in place of a card, so the chosen mood can be read from
        // the list.
        UIRuntime.Service.OpenAsync(AiDiaryMoodPopupView.UIName, new AiDiaryMoodArgs(AiDiaryMoodLevel.None, chosen.Add));
        ui.Advance(0.4f);
        popup = ui.Get<AiDiaryMoodPopupView>(AiDiaryMoodPopupView.UIName);
        Assert.All(popup.moodHighlights!, h => Assert.False(h!.gameObject.activeSelf));
        // Picking a mood switches to its preview, and tapping the preview goes back to the picker
        // with the pick still lit. Cancelling afterwards must not call the callback.
        ui.Tap("MoodButton_5");
        Assert.True(popup.selectedPreviewRoot!.activeSelf);
        ui.Tap(popup.selectedPreviewButton!.gameObject);
        Assert.True(popup.moodPickerRoot!.activeSelf);
        Assert.True(popup.moodHighlights![5]!.gameObject.activeSelf);
        ui.Tap(popup.cancelButton!.gameObject);
        Assert.Empty(chosen);

        UIRuntime.Service.OpenAsync(AiDiaryMoodPopupView.UIName, new AiDiaryMoodArgs(AiDiaryMoodLevel.None, chosen.Add));
        ui.Advance(0.4f);
        popup = ui.Get<AiDiaryMoodPopupView>(AiDiaryMoodPopupView.UIName);
        // Confirming with nothing picked reports Calm instead of None.
        ui.Tap(popup.confirmButton!.gameObject);
        Assert.Equal(new[] { AiDiaryMoodLevel.Calm }, chosen);
    }

    [Fact]
    public void The_history_button_answers_that_past_days_are_on_the_strip()
    {
        ScriptWeek();
        Open();
        DiaryShown();
        ui.Tap("HistoryButton");
        ui.Frame(2);
        Assert.True(TipShown("历史日记已在当前时间线展示"));
        Shot("diary-history");
    }

    [Fact]
    public void Sharing_a_day_the_server_no_longer_has_tips_and_drops_the_day()
    {
        ScriptWeek();
        backend.On("GET", Entries + "/2026-12-26", BackendReply.Envelope(null, 1404, "没有", 404));
        Open();
        // Two cards are left of the week's three, once the 26th has been answered as missing.
        Assert.True(Until(() => Diary.SpawnedItems.Count == 2));
        ui.Tap(Card("2026-12-24").shareButton!.gameObject);
        Assert.True(Until(() => UIRuntime.Service.IsOpen(AiDiarySharePreviewPopupView.UIName)));
        // The poster gets the month's entries oldest first, the reverse of the cards, and without
        // the one from November.
        var poster = ui.Get<AiDiarySharePreviewPopupView>(AiDiarySharePreviewPopupView.UIName);
        Assert.Equal("平安夜", poster.CurrentArgs!.entry!.content);
        // The 26th answered 1404 while the week loaded: it left the month.
        Assert.Equal(new[] { "2026-12-24", "2026-12-27" }, poster.CurrentArgs.monthEntries.Select(e => e.id));
        Assert.DoesNotContain(Diary.SpawnedItems, c => c.EntryId == "2026-12-26");
    }

    [Fact]
    public void The_diary_date_picker_clamps_to_today_refuses_later_days_and_confirms_the_opening_day()
    {
        ScriptWeek();
        Open();
        Assert.True(DiaryShown());
        var confirmed = new List<DateTime>();
        UIRuntime.Service.OpenAsync(AiDiaryDatePickerPopupView.UIName, new AiDiaryDatePickerArgs(Today.AddDays(5), confirmed.Add, null));
        ui.Advance(0.4f);
        var picker = ui.Get<AiDiaryDatePickerPopupView>(AiDiaryDatePickerPopupView.UIName);
        Assert.Equal(Today, picker.SelectedDate);
        // A day that cannot be chosen keeps its cell but shows nothing in it.
        bool Shown(DateTime day)
        {
            // Cells are matched by day number alone, so Single holds only while no other cell in
            // the grid carries the same number.
            var cell = picker.calendarView!.Cells.Single(c => c.DayNumber == day.Day).transform;
            return Enumerable.Range(0, cell.childCount).Any(i => cell.GetChild(i).gameObject.activeSelf);
        }
        Assert.True(Shown(Today));
        Assert.False(Shown(Today.AddDays(1)));
        // Only the date counts: 23:00 today is later than the clock's 11:00 but still allowed.
        Assert.True(AiDiaryDatePickerPresenter.IsDateAllowed(Today.AddHours(23)));
        // No day is tapped first, so the callback receives the clamped opening day.
        ui.Tap(picker.confirmButton!.gameObject);
        Assert.Equal(new[] { Today }, confirmed);
        Assert.False(UIRuntime.Service.IsOpen(AiDiaryDatePickerPopupView.UIName));

        // Without arguments: today, the repository's diary days as markers, and a confirm that only closes.
        UIRuntime.Service.OpenAsync(AiDiaryDatePickerPopupView.UIName, EmptyUIArgs.Instance);
        ui.Advance(0.4f);
        picker = ui.Get<AiDiaryDatePickerPopupView>(AiDiaryDatePickerPopupView.UIName);
        var presenter = (AiDiaryDatePickerPresenter)picker.Presenter!;
        Assert.Equal(Today, presenter.SelectedDate);
        ui.Tap(picker.confirmButton!.gameObject);
        // Still one entry, so the callback from the first opening was not carried over to the
        // second.
        Assert.Single(confirmed);
        Assert.False(UIRuntime.Service.IsOpen(AiDiaryDatePickerPopupView.UIName));
    }
}

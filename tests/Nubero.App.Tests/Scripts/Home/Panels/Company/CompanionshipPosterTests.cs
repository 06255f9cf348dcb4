/*
 * Checks the share poster from its arguments to the captured image. BuildArgs or the args
 * constructor normalises dates and figures, SetData writes them into the labels of a preview panel
 * view, and StartCapture later answers through a callback. The tests build small object trees by
 * hand, because the view picks its labels and wording from names and parents in the tree. The
 * clock is fixed at 09:30 on 10 March 2026 in China, and the capture tests run frames through the
 * shared AppWorld.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The poster's arguments, texts, text calendar, panel choice and capture size.</summary>
public class CompanionshipPosterTests : IDisposable
{
    readonly AppWorld world = new();

    public CompanionshipPosterTests() => CompanionshipClock.UtcNow = () => new DateTime(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a summary for days of March 2026, with the total always work plus rest. A day given
    /// twice throws, as ToDictionary refuses duplicate keys.
    /// </summary>
    static Dictionary<DateTime, CompanionshipDaySummary> Month(params (int day, long work, long rest)[] days) =>
        days.ToDictionary(d => new DateTime(2026, 3, d.day), d => new CompanionshipDaySummary { WorkSeconds = d.work, RestSeconds = d.rest, TotalSeconds = d.work + d.rest });

    [Fact]
    public void Arguments_without_history_are_today_and_zero_and_an_override_date_wins_over_the_calendar()
    {
        var empty = CompanionshipShareController.BuildArgs((CompanionshipCalendarController?)null, null);
        Assert.Equal((new DateTime(2026, 3, 10), new DateTime(2026, 3, 1), 0, 0L, 0L, 0L, 0),
            (empty.selectedDate, empty.month, empty.activeDays, empty.workSeconds, empty.restSeconds, empty.selectedDaySeconds, empty.monthSummary.Count));

        var go = new GameObject("Calendar");
        // The object is kept inactive so that the calendar already has its history when it is
        // switched on.
        go.SetActive(false);
        var history = go.AddComponent<CompanionshipHistoryController>();
        var calendar = go.AddComponent<CompanionshipCalendarController>();
        calendar.historyController = history;
        go.SetActive(true);
        // Never shown: its day is unset, so today is shared; an override is shared as given.
        Assert.Equal(new DateTime(2026, 3, 10), CompanionshipShareController.BuildArgs(calendar, null).selectedDate);
        // The override loses its time of day: 15:00 on 3 February is shared as midnight of that
        // date.
        Assert.Equal(new DateTime(2026, 2, 3), CompanionshipShareController.BuildArgs(calendar, new DateTime(2026, 2, 3, 15, 0, 0)).selectedDate);

        // Days of 0 s are not active; negative figures count as 0.
        var args = new CompanionshipSharePreviewArgs(new DateTime(2026, 3, 20), new DateTime(2026, 3, 2), 2, -5, 3599, Month((2, 60, 0), (3, 0, 0)));
        Assert.Equal((new DateTime(2026, 3, 1), 0L, 3599L, 60L), (args.month, args.workSeconds, args.restSeconds, args.selectedDaySeconds));
    }

    [Fact]
    public void A_figure_under_its_summary_element_shows_only_the_number_elsewhere_the_sentence()
    {
        // The spaces around the nickname are trimmed before the @ is put in front.
        PlayerPrefs.SetString("nickname", "  小云 ");
        var root = new GameObject(CompanionshipSharePreviewPanelView.UiName, typeof(RectTransform));
        root.SetActive(false);
        var summary = new GameObject("DailySummaryText", typeof(RectTransform));
        summary.transform.SetParent(root.transform, false);
        var inside = new GameObject("Number", typeof(RectTransform)).AddComponent<RichText>();
        // Being a child of DailySummaryText is what makes this label show the bare number; the
        // other labels hang directly under the root.
        inside.transform.SetParent(summary.transform, false);
        var outside = new GameObject("Days", typeof(RectTransform)).AddComponent<RichText>();
        outside.transform.SetParent(root.transform, false);
        var user = new GameObject("User", typeof(RectTransform)).AddComponent<RichText>();
        user.transform.SetParent(root.transform, false);
        var view = root.AddComponent<CompanionshipSharePreviewPanelView>();
        view.dailyMinutesText = inside;
        view.activeDaysText = outside;
        view.userNameText = user;
        root.SetActive(true);

        // The selected day has 3599 s, which is 59 whole minutes. The 60 s of work belong to the
        // month and must not turn up in the daily figure.
        var args = new CompanionshipSharePreviewArgs(new DateTime(2026, 3, 1), new DateTime(2026, 3, 2), 1, 60, 0, Month((2, 3599, 0)));
        view.SetData(args);
        Assert.Equal(("59", "1 天", "@小云"), (inside.text, outside.text, user.text));
        // The same daily figure now goes to a label outside the summary element, so it gets the
        // whole sentence.
        view.dailyMinutesText = outside;
        // Both fields would otherwise point at one label, and the day count and the daily sentence
        // would compete for its text.
        view.activeDaysText = null;
        view.SetData(args);
        Assert.Equal("当天，陪你度过 <color=#F08A18><size=30><b>59</b></size></color> 分钟", outside.text);

        PlayerPrefs.SetString("nickname", "");
        var all = new GameObject("Summary", typeof(RectTransform)).AddComponent<RichText>();
        all.transform.SetParent(root.transform, false);
        view.summaryText = all;
        // The nickname is read again on each SetData: the same view and args now give another
        // name, in the user label and in the summary alike.
        view.SetData(args);
        Assert.Equal("@用户", user.text);
        Assert.Contains("<b>@用户</b>", all.text);
    }

    [Fact]
    public void Poster_paths_match_every_segment_ignoring_case()
    {
        var root = new GameObject(CompanionshipSharePreviewPanelView.UiName, typeof(RectTransform));
        root.SetActive(false);
        Transform t = root.transform;
        // Each new object becomes the parent of the next, which gives one nested path with the
        // label at its end. The casing is mixed on purpose to test the lookup at every level.
        foreach (var name in new[] { "previewpanel", "POSTERROOT", "sharepanel" })
        {
            var child = new GameObject(name, typeof(RectTransform));
            child.transform.SetParent(t, false);
            t = child.transform;
        }
        var label = new GameObject("TEXT (RTX)", typeof(RectTransform)).AddComponent<RichText>();
        label.transform.SetParent(t, false);
        var view = root.AddComponent<CompanionshipSharePreviewPanelView>();
        root.SetActive(true);
        // Null args are accepted, and by the time the call returns the user label has been bound
        // by its path, since no test line assigns it.
        view.SetData(null);
        Assert.Same(label, view.userNameText);
    }

    /// <summary>The text calendar that a poster with a calendar text element shows for the arguments.</summary>
    static string CalendarText(CompanionshipSharePreviewArgs args)
    {
        // A poster with just the calendar label is enough here, as SetData copes with the other
        // labels being absent.
        var root = new GameObject("Poster", typeof(RectTransform));
        var view = root.AddComponent<CompanionshipSharePreviewPanelView>();
        view.calendarText = new GameObject("Calendar", typeof(RectTransform)).AddComponent<RichText>();
        view.calendarText.transform.SetParent(root.transform, false);
        view.SetData(args);
        return view.calendarText.text;
    }

    [Fact]
    public void The_text_calendar_starts_on_the_Sunday_on_or_before_the_first()
    {
        // February 2026 starts on a Sunday; August 2026 on a Saturday.
        var feb = CalendarText(new CompanionshipSharePreviewArgs(new DateTime(2026, 2, 1), new DateTime(2026, 2, 3), 0, 0, 0, null));
        var rows = feb.Split('\n');
        // One heading row and six week rows, whatever the month needs.
        Assert.Equal(7, rows.Length);
        Assert.Equal("<mspace=18>日  一  二  三  四  五  六</mspace>", rows[0]);
        // Single digits are padded to two characters, so the columns line up under the fixed
        // character width. The 3rd is the selected day and gets the white on marked background
        // style.
        Assert.StartsWith("<mspace=18><color=#795B43> 1</color> <color=#795B43> 2</color> <mark=#EBAE47E0><color=#FFFFFF><b> 3</b></color></mark>", rows[1]);
        // The grid has 42 days: 28 of February and then 14 of March, so the last one is 14 in the
        // faded colour of a neighbouring month.
        Assert.EndsWith("<color=#795B4355>14</color></mspace>", rows[6]);

        // 1 August is a Saturday, so six days of July come first, from the 26th, and the 1st
        // closes the row. The 2nd opens the next row in the highlight colour, because it has 60 s.
        var aug = CalendarText(new CompanionshipSharePreviewArgs(new DateTime(2026, 8, 1), new DateTime(2026, 8, 1), 1, 60, 0,
            new() { [new DateTime(2026, 8, 2)] = new CompanionshipDaySummary { TotalSeconds = 60 } }));
        var first = aug.Split('\n')[1];
        Assert.StartsWith("<mspace=18><color=#795B4355>26</color> <color=#795B4355>27</color>", first);
        Assert.EndsWith("<mark=#EBAE47E0><color=#FFFFFF><b> 1</b></color></mark></mspace>", first);
        Assert.StartsWith("<mspace=18><color=#F08A18><b> 2</b></color>", aug.Split('\n')[2]);

        // A day with time is marked as such even when it belongs to the next month, as in the day grid.
        var withNext = CalendarText(new CompanionshipSharePreviewArgs(new DateTime(2026, 2, 1), new DateTime(2026, 2, 3), 0, 0, 0,
            new() { [new DateTime(2026, 3, 1)] = new CompanionshipDaySummary { TotalSeconds = 60 } }));
        // Row 5 is the fifth week, which opens with 1 March because February fills exactly four.
        // The 1st has time and is highlighted, while the 2nd has none and stays faded.
        Assert.StartsWith("<mspace=18><color=#F08A18><b> 1</b></color> <color=#795B4355> 2</color>", withNext.Split('\n')[5]);
    }

    [Fact]
    public void A_placeholder_setup_binds_only_the_given_button_and_its_tap_opens_the_given_poster()
    {
        var page = new GameObject("Page", typeof(RectTransform));
        var controller = page.AddComponent<CompanionshipShareController>();
        // Added after the controller was made: a placeholder setup looks for none of them.
        var named = new GameObject("ShareButton", typeof(RectTransform));
        named.transform.SetParent(page.transform, false);
        named.AddComponent<Button>();
        page.AddComponent<CompanionshipCalendarController>();
        var poster = new GameObject("Poster", typeof(RectTransform));
        var view = poster.AddComponent<CompanionshipSharePreviewPanelView>();
        // The poster starts hidden, so that its being active at the end can only come from the
        // tap. Its view is still found while it is inactive.
        poster.SetActive(false);

        // The child called ShareButton and the calendar on the page are both there to be found,
        // yet the two fields must stay null.
        controller.ConfigurePlaceholderUI(poster, null);
        Assert.Null(controller.shareButton);
        Assert.Null(controller.calendarController);
        Assert.Same(view, controller.previewPanel);

        var button = new GameObject("Placeholder", typeof(RectTransform)).AddComponent<Button>();
        // A null poster leaves the panel from the first call in place: the tap below still opens
        // it.
        controller.ConfigurePlaceholderUI(null, button);
        Assert.Same(button, controller.shareButton);
        // The setup has to attach the click handler itself, as nothing else in the test does.
        button.onClick.Invoke();
        Assert.True(poster.activeSelf);
    }

    [Fact]
    public void The_panel_named_like_the_view_is_chosen_among_two()
    {
        // The panel with the other name is made first, so taking simply the first one found would
        // be likely to pick it.
        var other = new GameObject("OtherPreview", typeof(RectTransform));
        other.AddComponent<CompanionshipSharePreviewPanelView>();
        var named = new GameObject("companionshipSharePreviewPanel", typeof(RectTransform));
        named.AddComponent<CompanionshipSharePreviewPanelView>();
        // This shows that the other panel is a real candidate in the scene, so the name decides
        // the choice.
        Assert.True(other.scene.IsValid());
        Assert.Same(named.GetComponent<CompanionshipSharePreviewPanelView>(), CompanionshipShareController.FindScenePreviewPanel());
    }

    /// <summary>
    /// Halves go to the even neighbour: 750.5 gives 750, 1333.5 gives 1334 and 2.5 gives 2. Sizes
    /// of 0.3 and 0.4 round to 0 and are lifted to 1, because a texture needs at least one pixel
    /// each way.
    /// </summary>
    [Theory]
    [InlineData(750.5f, 1333.5f, 750, 1334)]
    [InlineData(0.3f, 0.4f, 1, 1)]
    [InlineData(10f, 2.5f, 10, 2)]
    public void The_capture_size_rounds_half_to_even_with_a_one_pixel_floor(float w, float h, int pw, int ph) =>
        Assert.Equal((pw, ph), PosterImage.CaptureSize(new Rect(0, 0, w, h)));

    [Fact]
    public void An_unreadable_background_leaves_the_capture_as_it_is_with_a_warning()
    {
        var tex = new Texture2D(4, 4, TextureFormat.RGBA32, false);
        var source = new Texture2D(4, 4, TextureFormat.RGBA32, false);
        // After this call the pixels can no longer be read from script, which is the state the
        // mask has to detect before it samples the sprite.
        source.Apply(false, makeNoLongerReadable: true);
        var image = new GameObject("Bg", typeof(RectTransform)).AddComponent<Image>();
        image.sprite = Sprite.Create(source, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var before = tex.GetPixels32();
        CompanionshipSharePreviewPanelView.ApplyBackgroundAlphaMask(tex, new Rect(0, 0, 4, 4), image);
        // No pixel may differ, so the check has to come before the first write to the capture.
        Assert.Equal(before, tex.GetPixels32());
        Assert.True(world.Logged("[CompanionshipShare] Background sprite is not readable; rounded alpha mask was skipped."));
    }

    [Fact]
    public void The_empty_day_names_the_companion_on_screen()
    {
        // With no companion selector in the scene the general word is used.
        Assert.Equal("社员", CompanionshipDayDetailPage.ResolveCompanionName());
        var selector = new GameObject("Companions").AddComponent<CompanionshipContorl>();
        // The shown name is what follows the Game_Companionship_ prefix of the object's name, so
        // renaming these objects changes the text on the page.
        var tuvel = new GameObject("Game_Companionship_Tuvel");
        var marra = new GameObject("Game_Companionship_Marra");
        selector.companions.AddRange(new[] { tuvel, marra });
        selector.SwitchToIndex(1);
        Assert.Equal("Marra", CompanionshipDayDetailPage.ResolveCompanionName());
        // One step back from index 1 selects index 0.
        selector.SwitchToPrevious();
        Assert.Equal("Tuvel", CompanionshipDayDetailPage.ResolveCompanionName());
    }

    [Fact]
    public void A_capture_without_a_poster_answers_with_nothing_and_is_over_at_once()
    {
        using var tips = new TipRecorder();
        var view = new GameObject("Preview", typeof(RectTransform)).AddComponent<CompanionshipSharePreviewPanelView>();
        view.posterRoot = null;
        var answers = new List<string?>();
        // No frame is run in this test, so the null answer, the log and the tip must all come
        // before StartCapture returns.
        view.StartCapture("poster.png", Application.temporaryCachePath, answers.Add);
        Assert.Equal(new string?[] { null }, answers);
        Assert.True(world.Logged("[CompanionshipShare] PosterRoot is not assigned."));
        Assert.Equal(new[] { "海报区域未配置，无法生成分享图" }, tips);
        // The recorder is emptied so that the last tip below can only come from the save.
        tips.Clear();
        // Saving tries again (the same tip, at once) and then says the save failed.
        view.SavePoster();
        Assert.Equal("海报生成失败，无法保存", tips.Last());
    }

    [Fact]
    public void A_capture_started_while_one_runs_leaves_the_save_and_share_buttons_shown_at_its_end()
    {
        var view = new GameObject("Preview", typeof(RectTransform)).AddComponent<CompanionshipSharePreviewPanelView>();
        var poster = new GameObject("PosterRoot", typeof(RectTransform));
        poster.transform.SetParent(view.transform, false);
        view.posterRoot = (RectTransform)poster.transform;
        view.saveButton = new GameObject("SaveButton", typeof(RectTransform)).AddComponent<Button>();
        view.shareButton = new GameObject("ShareButton", typeof(RectTransform)).AddComponent<Button>();
        var answers = new List<string?>();
        // The buttons are hidden within the call itself, before any frame. Both captures add to
        // the same list, which shows which of them answers.
        view.StartCapture("first.png", Application.temporaryCachePath, answers.Add);
        Assert.False(view.saveButton.gameObject.activeSelf || view.shareButton.gameObject.activeSelf);
        // The first is stopped before it answers; the second records the buttons as they were before either.
        view.StartCapture("second.png", Application.temporaryCachePath, answers.Add);
        // A capture needs frames to finish; the loop ends at the first answer and gives up after
        // ten.
        for (int i = 0; i < 10 && answers.Count == 0; i++) world.host.Frame();
        // One answer for two starts: the stopped capture does not call back. Had the second
        // recorded the buttons as hidden, they would stay hidden after it.
        Assert.Single(answers);
        Assert.True(view.saveButton.gameObject.activeSelf && view.shareButton.gameObject.activeSelf);
    }

    /// <summary>
    /// The native side reports in one string: 1 is success, and 0 is failure with an optional
    /// reason after the bar. Without a reason the log says unknown error.
    /// </summary>
    [Theory]
    [InlineData("1", "[CompanionshipShare] Native iOS photo save completed.")]
    [InlineData("0|denied", "[CompanionshipShare] Native iOS photo save failed: denied")]
    [InlineData("0", "[CompanionshipShare] Native iOS photo save failed: unknown error")]
    public void A_native_photo_save_report_is_read(string message, string logged)
    {
        var view = new GameObject("Preview", typeof(RectTransform)).AddComponent<CompanionshipSharePreviewPanelView>();
        view.OnNativePhotoSaveCompleted(message);
        Assert.True(world.Logged(logged));
    }
}

/*
 * Drives the memorial book through the real home scene as a user would, with taps and typed keys,
 * and checks both the screen and the requests that reach the backend fixture. Each test opens the
 * book from the side bar and then waits with Until, because entries, popups and tips arrive over
 * several frames. Views are looked up by name through the driver, and screenshots are taken at the
 * points worth looking at. Settings that the app reads, such as the window size, the pictures
 * folder and the nickname, are put in place before the step that uses them.
 */
using Nubero.App.Tests.Support;
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Platform;
using Nubero.Platform.Pictures;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

/// <summary>The memorial book in the real home scene: opened from the side bar, against the backend stand-in.</summary>
public class MemorialBookSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public MemorialBookSceneTests(BackendFixture backend) : base(backend, render: true) { }

    /// <summary>
    /// Looked up anew on every use, so it needs the book to be open.
    /// </summary>
    AiDiaryTabView Diary => ui.Get<AiDiaryTabView>("AiDiaryTabContent");

    void OpenFromSidebar() => OpenMemorialBook();

    [Fact]
    public void The_side_bar_opens_the_book_on_todays_week_of_the_diary()
    {
        OpenFromSidebar();
        var today = AiDiaryDateUtility.ChinaToday;
        // Both conditions are needed: cards alone do not show that the week of today has been
        // selected.
        Assert.True(Until(() => Diary.SpawnedItems.Count > 0 && Diary.Presenter!.SelectedDate == today));
        ui.Advance(0.5f);
        Assert.Equal(today.Year + "年" + today.Month + "月", ui.TextOf("MonthTitleText"));
        Shot("memorial-book-diary");
    }

    [Theory]
    [MemberData(nameof(WindowSizes.PhoneAndLaptop), MemberType = typeof(WindowSizes))]
    public void The_diary_cards_line_up_under_the_week_strip_in_any_window(int width, int height)
    {
        // The size is set before the book opens, so the page is laid out for this window from the
        // start.
        Screen.SetSize(width, height);
        OpenFromSidebar();
        Assert.True(Until(() => Diary.SpawnedItems.Count > 0));
        ui.Advance(0.5f);
        // Brings the layout up to date, so the rectangles measured below belong to the current
        // window size.
        Canvas.ForceUpdateCanvases();
        Shot($"memorial-book-diary_{width}x{height}");
        var strip = UiRects.WorldRect(ui.Find("WeekDateScrollView").transform);
        var card = UiRects.WorldRect(Diary.SpawnedItems[0]);
        // The edges are compared in world space to one decimal place, which lets rounding in the
        // layout pass but not a visible offset.
        Assert.Equal(strip.xMin, card.xMin, 1);
        Assert.Equal(strip.xMax, card.xMax, 1);
    }

    AiDiaryListItemView Card(DateTime day) =>
        Diary.SpawnedItems.Single(c => c.EntryId == AiDiaryRepository.FormatDate(day));

    [Fact]
    public void A_card_expands_is_edited_in_place_and_saved_and_its_mood_changes_through_the_popup()
    {
        OpenFromSidebar();
        var today = AiDiaryDateUtility.ChinaToday;
        Assert.True(Until(() => Diary.SpawnedItems.Count > 0 && Diary.Presenter!.SelectedDate == today));
        // The week's texts arrive one day at a time: wait for a long one (the fixed start's week has one).
        Assert.True(Until(() => Diary.SpawnedItems.Any(c => c.toggleButton != null && c.toggleButton.gameObject.activeSelf)));
        // A visible toggle marks a text too long for the collapsed card, so this card can be
        // expanded.
        var card = Diary.SpawnedItems.First(c => c.toggleButton != null && c.toggleButton.gameObject.activeSelf);
        string id = card.EntryId!;
        string collapsed = card.contentText!.text;
        Assert.EndsWith("...", collapsed);
        ui.Tap(card.toggleButton!.gameObject);
        ui.Frame(2);
        // The card is fetched again by its entry id after each change, since the list may have
        // drawn the entry into another card object.
        card = Diary.SpawnedItems.Single(c => c.EntryId == id);
        Assert.Equal("收起", card.toggleText!.text);
        Assert.False(card.contentText!.text.EndsWith("...", StringComparison.Ordinal));
        Shot("memorial-book-expanded");

        ui.Tap(card.editActivationButton!.gameObject);
        Assert.True(Until(() => Diary.Presenter!.EditingEntryId == id));
        card = Diary.SpawnedItems.Single(c => c.EntryId == id);
        Assert.True(card.editInputField!.isFocused);
        string before = card.editInputField.text;
        // Measured after editing has begun and before typing, so the later comparison shows growth
        // caused by the new lines alone.
        float cardHeight = ((RectTransform)card.transform).rect.height;
        // The caret starts at the end: what is typed goes on from the day's text; the card grows with the lines.
        ui.PressKey(KeyCode.Return);
        ui.PressKey(KeyCode.Return);
        ui.Type("今天也很开心。");
        ui.Frame();
        // The two Return presses come out as two line breaks in front of the typed sentence.
        const string typed = "\n\n今天也很开心。";
        Assert.Equal(before + typed, card.editInputField.text);
        Assert.True(((RectTransform)card.transform).rect.height > cardHeight);
        Shot("memorial-book-editing");
        // Tapping the date, outside the input field, ends the edit and saves it; no save button is
        // involved.
        ui.Tap("SelectedDateText");
        Assert.True(Until(() => TipShown("日记已保存")));
        var put = backend.RequestsTo("PUT", "/api/diary/entries/" + id + "/content").Single();
        // The content is sent trimmed, so the expected text is trimmed too. Single on the line
        // above also fails if the edit was sent twice.
        Assert.Equal((before + typed).Trim(), (string?)System.Text.Json.Nodes.JsonNode.Parse(put.BodyText)!["content"]);
        Assert.Null(Diary.Presenter!.EditingEntryId);

        ui.Tap(Diary.SpawnedItems.Single(c => c.EntryId == id).moodButton!.gameObject);
        Assert.True(Until(() => UIRuntime.Service.IsOpen(AiDiaryMoodPopupView.UIName)));
        ui.Advance(0.4f);
        ui.Tap("MoodButton_3");
        ui.Frame(2);
        Assert.Equal("开心", ui.TextOf("SelectedMoodText"));
        Shot("memorial-book-mood");
        // The choice is sent on confirming; tapping a mood button changes the text in the popup.
        ui.Tap(ui.Get<AiDiaryMoodPopupView>(AiDiaryMoodPopupView.UIName).confirmButton!.gameObject);
        Assert.True(Until(() => TipShown("心情已保存")));
        // The whole body is compared, so a further field or another spelling of the mood fails
        // here.
        Assert.Equal("{\"mood\":\"happy\"}", backend.RequestsTo("PUT", "/api/diary/entries/" + id + "/mood").Single().BodyText);
    }

    [Fact]
    public void The_share_button_shows_the_days_poster_and_saves_it_to_the_gallery()
    {
        string pictures = Path.Combine(world.dataDir, "pictures");
        // The app takes its pictures folder from the device settings, so both these and the fake
        // gallery point into the test's own data folder.
        DeviceSettings.Override(picturesDir: pictures);
        var gallery = new FakeGallery(pictures);
        PictureLibrary.Current = gallery;
        OpenFromSidebar();
        PlayerPrefs.SetString("nickname", " 小满 ");
        Assert.True(Until(() => Diary.SpawnedItems.Count > 0));
        ui.Tap(Diary.SpawnedItems[0].shareButton!.gameObject);
        Assert.True(Until(() => UIRuntime.Service.IsOpen(AiDiarySharePreviewPopupView.UIName)));
        ui.Advance(0.4f);
        Assert.Equal("@小满", ui.TextOf("UserNameText"));
        Shot("memorial-book-poster");
        ui.Tap("SaveButton");
        Assert.True(Until(() => TipShown("分享图已保存到相册")));
        var saved = Assert.Single(gallery.Scans);
        Assert.Equal("image/png", saved.mime);
        Assert.StartsWith("ai_diary_share_", Path.GetFileName(saved.path));
        // The poster goes into a "Nubero" folder below the pictures folder, not straight into it.
        Assert.Equal(Path.Combine(pictures, "Nubero"), Path.GetDirectoryName(saved.path));
        // A rough lower bound that tells a drawn picture from an empty or cut-off file; the pixels
        // themselves are not looked at.
        Assert.True(new FileInfo(saved.path).Length > 1000);
    }

    [Fact]
    public void The_postcard_tab_pages_four_at_a_time_and_an_animated_postcard_plays_in_its_details()
    {
        OpenFromSidebar();
        ui.Tap("PostcardTabButton");
        var list = ui.Get<PostcardTabView>("PostcardTabContent");
        var book = ui.Get<MemorialBookPageView>(MemorialBookPageView.UIName).BookPresenter!;
        Assert.True(Until(() => list.ShownCards().Length == 4));
        Assert.True(book.HasMore);
        // Single shows that one page was asked for, so the four cards are one page and the rest
        // waits for a scroll.
        Assert.Equal("4", backend.RequestsTo("GET", "/api/album/postcards").Single().Query["page_size"]);
        ui.Advance(0.5f);
        Shot("memorial-book-postcards");

        ui.Tap(list.ShownCards()[0].gameObject);
        Assert.True(Until(() => UIRuntime.Service.IsOpen(PostcardDetailsPopupView.UIName)));
        var details = ui.Get<PostcardDetailsPopupView>(PostcardDetailsPopupView.UIName);
        // The popup counts as open before its animation has loaded, so the player needs a wait of
        // its own.
        Assert.True(Until(() => details.skeloPlayer!.CurrentAnimation != null));
        ui.Advance(0.6f);
        Assert.Equal("Tuvel 的晒太阳时光", details.titleText!.text);
        Shot("memorial-book-postcard-details");
    }
}

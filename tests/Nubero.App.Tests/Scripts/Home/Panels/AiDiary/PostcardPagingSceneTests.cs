/*
 * Checks how the postcard tab pages, filters, fails and recovers, by scripting the backend's
 * replies and counting the requests that follow. A test scripts its replies with Card and Page
 * first, because opening the book at once asks for page 1, then calls Open and waits for cards to
 * be rendered. Scrolling is imitated by invoking the scroll event with a position, where a y near
 * 0 is the end of the list. The last tests leave paging aside and look at card objects, the poster
 * and the details popup. Book and List go through the open page, so tests that close it keep what
 * they need in a local first.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

/// <summary>The memorial book's postcard paging with scripted replies, in the real home scene.</summary>
public class PostcardPagingSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    const string Postcards = "/api/album/postcards";

    public PostcardPagingSceneTests(BackendFixture backend) : base(backend, render: true) { }

    /// <summary>
    /// A filled asset_url is what makes a postcard animated; an empty one makes it still. The name
    /// carries the id, so lists can be compared by name, and the day is id % 9 + 1: id 2 gives
    /// 2026-12-03 and id 9 gives 2026-12-01.
    /// </summary>
    static object Card(int id, bool animated) => new
    {
        id, date = "2026-12-0" + (id % 9 + 1), icon = "", prop_name = "明信片" + id, resource_url = "", asset_url = animated ? "http://127.0.0.1:9/p" + id + ".zip" : "",
    };

    /// <summary>
    /// The total stays 99 whatever the items are; paging is steered by the items and the number of
    /// pages.
    /// </summary>
    static BackendReply Page(int totalPages, params object[] items) => BackendReply.Envelope(new { items, total_pages = totalPages, total = 99 });

    PostcardTabView List => ui.Get<PostcardTabView>("PostcardTabContent");
    MemorialBookPagePresenter Book => ui.Get<MemorialBookPageView>(MemorialBookPageView.UIName).BookPresenter!;

    /// <summary>
    /// Opens the page directly on the wanted tab instead of through the side bar. Replies have to
    /// be scripted before this call, as the first request goes out during it.
    /// </summary>
    void Open(MemorialBookTab tab = MemorialBookTab.Postcard)
    {
        BootSignedIn();
        var open = UIRuntime.Service.OpenAsync(MemorialBookPageView.UIName, new MemorialBookPageArgs(null, tab));
        Assert.True(Until(() => open.IsCompleted));
        ui.Advance(0.4f);
    }

    PostcardCardView[] Cards() => List.ShownCards();

    int RenderedCount => Cards().Length;

    string[] Shown() => Cards().Select(c => c.nameText!.text).ToArray();

    /// <summary>
    /// Fails at once if the scene does not come to rest, so that later counts are not taken while
    /// replies are still under way.
    /// </summary>
    void Settle() => Assert.True(Settled());

    [Fact]
    public void Pages_arrive_four_at_a_time_until_an_empty_page_ends_paging()
    {
        backend.On("GET", Postcards + "?page=1", Page(5, Card(1, true), Card(2, false), Card(3, false), Card(4, true)));
        // Page 2 is empty although five pages are announced, so it must be the empty page that
        // ends paging and not the page count.
        backend.On("GET", Postcards + "?page=2", Page(5));
        Open();
        Assert.True(Until(() => RenderedCount == 4));
        Assert.True(List.loadingState!.activeSelf == false && List.emptyState!.activeSelf == false);
        List.scrollRect!.onValueChanged.Invoke(new Vector2(0f, 0.05f));
        Assert.True(Until(() => !Book.HasMore));
        // A second scroll after the end must send nothing; the request list below stays at pages 1
        // and 2.
        List.scrollRect.onValueChanged.Invoke(new Vector2(0f, 0.05f));
        Settle();
        Assert.Equal(new[] { "1", "2" }, backend.RequestsTo("GET", Postcards).Select(r => r.Query["page"]));
        Assert.Equal(4, RenderedCount);
    }

    [Fact]
    public void A_filter_with_nothing_loaded_asks_a_further_page_and_renders_only_matches()
    {
        // Ids 10 to 17, all animated: with the two cards of page 1 this makes ten cards and not
        // one still among them.
        var many = Enumerable.Range(10, 8).Select(i => Card(i, true)).ToArray();
        backend.On("GET", Postcards + "?page=1", Page(3, Card(1, true), Card(2, true)));
        backend.On("GET", Postcards + "?page=2", Page(3, many));
        backend.On("GET", Postcards + "?page=3", Page(3, Card(3, false)));
        Open();
        // Two cards leave the list short of its view, so the next page follows by itself.
        Assert.True(Until(() => RenderedCount == 10));
        Settle();
        // Ten cards fill the view, so the list stops by itself after page 2 and page 3 remains for
        // the filter to ask for.
        Assert.Equal(2, backend.RequestsTo("GET", Postcards).Count);
        ui.Tap("FilterToggle");
        Assert.True(List.filterMenu!.activeSelf);
        ui.Tap("FilterStaticButton");
        Assert.Equal("静态", List.filterLabel!.text);
        Assert.False(List.filterMenu.activeSelf);
        // None of the ten loaded cards is still, so the filter would show an empty list; it
        // fetches page 3 instead and renders its one match.
        Assert.True(Until(() => Shown().SequenceEqual(new[] { "明信片3" })));
        Assert.Equal("3", backend.RequestsTo("GET", Postcards).Last().Query["page"]);
        ui.Tap("FilterToggle");
        ui.Tap("FilterDynamicButton");
        // Eleven postcards are loaded by now and the still one is filtered out. The ten are there
        // without a wait, from what is already loaded.
        Assert.Equal(10, RenderedCount);
        Assert.False(Book.HasMore);
    }

    [Fact]
    public void Replies_of_an_older_generation_change_nothing()
    {
        // The two replies are handed out in order: the first request gets the delayed card 1, the
        // second gets card 9 at once, so the older reply arrives last.
        backend.On("GET", Postcards + "?page=1", Page(1, Card(1, false)).After(800), Page(1, Card(9, false)));
        Open();
        Assert.True(Until(() => backend.RequestsTo("GET", Postcards).Count == 1)); // the slow reply is the first request's
        // Leaving while page 1 is under way, then coming back: only the newer reply shows.
        ui.Tap("AlbumTabButton");
        ui.Tap("PostcardTabButton");
        Assert.True(Until(() => RenderedCount == 1));
        Assert.Equal(new[] { "明信片9" }, Shown());
        // Waits past the delayed reply; the same check as before then shows that its late arrival
        // replaced nothing and added nothing.
        Assert.True(Settled());
        Assert.Equal(new[] { "明信片9" }, Shown());
        Assert.Single(Book.LoadedPostcards);

        backend.On("GET", Postcards + "?page=1", Page(1, Card(5, false)).After(600));
        ui.Tap("AlbumTabButton");
        ui.Tap("PostcardTabButton");
        // Taken before the close, because the presenter is reached through the open page.
        var book = Book;
        UIRuntime.Service.Close(MemorialBookPageView.UIName);
        // The page-1 reply under way at the close is dropped; a load-more the sliding list asks for afterwards is not.
        backend.On("GET", Postcards + "?page=1", Page(1, Card(6, false)));
        Assert.True(Settled());
        // Just the absence of card 5 is checked. Whether card 6 was loaded depends on a load-more
        // after the close, which is allowed.
        Assert.DoesNotContain(book.LoadedPostcards, p => p?.id == 5);
    }

    [Fact]
    public void A_scroll_near_the_end_after_the_page_closed_still_asks_for_the_next_page()
    {
        // Scripted without a page number, so each page asked for brings the same four cards, and
        // nine pages leave room for more.
        backend.On("GET", Postcards, Page(9, Card(1, false), Card(2, false), Card(3, false), Card(4, false)));
        Open();
        Assert.True(Until(() => RenderedCount >= 4));
        Settle();
        // Pages are asked for one after another from 1, so the number of requests is also the last
        // page number. After one request, for example, the next must be the second and ask for
        // page 2.
        int asked = backend.RequestsTo("GET", Postcards).Count;
        var list = List;
        UIRuntime.Service.Close(MemorialBookPageView.UIName);
        // The postcard tab is still the page's tab while it slides out: load-more goes on as on an open page.
        list.scrollRect!.onValueChanged.Invoke(new Vector2(0f, 0f));
        Assert.True(Until(() => backend.RequestsTo("GET", Postcards).Count == asked + 1));
        Assert.Equal((asked + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), backend.RequestsTo("GET", Postcards).Last().Query["page"]);
    }

    [Fact]
    public void After_a_failed_first_page_a_scroll_or_a_retry_asks_page_one_again()
    {
        // This reply goes on answering page 1 until another is scripted for it, so the scroll
        // below fails as well.
        backend.On("GET", Postcards + "?page=1", BackendReply.Envelope(null, 500, "", 200));
        Open();
        Assert.True(Until(() => List.errorState!.activeSelf));
        Settle();
        // Nothing arrived, so the next page is page 1 again: each scroll near the end asks for it once.
        int asked = backend.RequestsTo("GET", Postcards).Count;
        List.scrollRect!.onValueChanged.Invoke(new Vector2(0f, 0f));
        // The request is counted before its reply has been handled, so the wait also needs loading
        // to be over.
        Assert.True(Until(() => backend.RequestsTo("GET", Postcards).Count == asked + 1 && !Book.IsLoading));
        Settle();
        Assert.True(List.errorState!.activeSelf);
        Assert.Equal("加载更多失败，点击重试", List.errorText!.text);
        // With no scroll and no tap, the failed list does not go on asking.
        asked = backend.RequestsTo("GET", Postcards).Count;
        // Thirty idle frames give a list that retries by itself the time to show it.
        ui.Frame(30);
        Settle();
        Assert.Equal(asked, backend.RequestsTo("GET", Postcards).Count);

        backend.On("GET", Postcards + "?page=1", Page(1, Card(1, false)));
        ui.Tap("RetryButton");
        Assert.True(Until(() => RenderedCount == 1));
        // Covers the first try, the scroll and the retry: a failed page must not move the page
        // number on.
        Assert.All(backend.RequestsTo("GET", Postcards), r => Assert.Equal("1", r.Query["page"]));
        Assert.False(List.errorState!.activeSelf);
    }

    [Fact]
    public void A_null_postcard_of_a_page_is_kept_as_an_empty_still_card_and_its_tap_opens_nothing()
    {
        // The null stands first in the page, so a list that skipped it would show a different
        // order and count.
        backend.On("GET", Postcards + "?page=1", Page(1, null!, Card(2, true)));
        Open();
        Assert.True(Until(() => RenderedCount == 2));
        Assert.Equal(new[] { "", "明信片2" }, Shown());
        Assert.Null(Book.LoadedPostcards[0]);
        ui.Tap(Cards()[0].gameObject);
        // A few frames pass so that a popup wrongly opened by the tap would have time to appear.
        ui.Frame(3);
        Assert.False(UIRuntime.Service.IsOpen(PostcardDetailsPopupView.UIName));
        ui.Tap("FilterToggle");
        ui.Tap("FilterStaticButton");
        // Without a postcard there is no animation, so the empty card counts as still and passes
        // this filter.
        Assert.Equal(new[] { "" }, Shown());
    }

    [Fact]
    public void A_released_list_keeps_its_card_objects_and_makes_new_ones_afterwards()
    {
        backend.On("GET", Postcards, Page(1, Card(1, false), Card(2, false), Card(3, false)));
        Open();
        Assert.True(Until(() => RenderedCount == 3));
        var content = List.contentRoot!;
        // Copied before the release, so the same card objects can be compared afterwards.
        var before = Cards().ToList();
        List.Release();
        ui.Frame(2);
        Assert.Equal(4, content.childCount); // the hidden template and the three cards, which stay
        Assert.All(before, card => Assert.Same(content, card.transform.parent));
        // A released list has to be initialized again before it takes items.
        List.Initialize();
        List.AppendItems([new PostcardData { id = 7, prop_name = "新的" }]);
        Assert.Equal(5, content.childCount);
        // Child 0 is the template and 1 to 3 are the old cards, so the new one is child 4. It must
        // be a fresh object, not one of the three taken up again.
        var made = content.GetChild(4).GetComponent<PostcardCardView>()!;
        Assert.DoesNotContain(made, before);
        Assert.Equal("新的", made.nameText!.text);
    }

    [Fact]
    public void The_poster_of_an_animated_postcard_plays_it_and_its_hidden_picture_still_gets_the_icon()
    {
        // The poster is opened on its own, without the book, so no postcard replies are scripted.
        BootSignedIn();
        var postcard = new PostcardData { id = 3, date = "2026-12-24", icon = backend.Url("/api/chat/photos/hills.gif"), prop_name = "晒太阳", asset_url = "http://127.0.0.1:9/p3.zip" };
        var open = UIRuntime.Service.OpenAsync(PostcardSharePreviewPopupView.UIName, new PostcardSharePreviewArgs(postcard));
        Assert.True(Until(() => open.IsCompleted));
        var poster = ui.Get<PostcardSharePreviewPopupView>(PostcardSharePreviewPopupView.UIName);
        // The icon is loaded although the picture is hidden behind the animation, so waiting for
        // the sprite is possible before checking that the image is disabled.
        Assert.True(Until(() => poster.postcardImage!.sprite != null));
        Assert.False(poster.postcardImage!.enabled);
        Assert.True(poster.skeloPlayer!.IsPlaying);
        Assert.Equal(("2026-12-24", "纪念册 · 明信片收藏"), (poster.dateText!.text, poster.moodText!.text));

        // Opened again without a postcard while it shows: no animation goes on behind the placeholder.
        UIRuntime.Service.OpenAsync(PostcardSharePreviewPopupView.UIName, EmptyUIArgs.Instance);
        ui.Frame();
        Assert.Equal("纪念册收藏", poster.dateText.text);
        Assert.True(poster.postcardImage.enabled);
        Assert.Null(poster.postcardImage.sprite);
        Assert.False(poster.skeloPlayer.IsPlaying);
    }

    [Fact]
    public void The_details_popup_plays_an_animated_postcard_and_shows_a_still_one_as_its_picture()
    {
        backend.On("GET", Postcards, Page(1, Card(1, true), Card(2, false)));
        Open();
        Assert.True(Until(() => RenderedCount == 2));
        ui.Tap(Cards()[1].gameObject);
        Assert.True(Until(() => UIRuntime.Service.IsOpen(PostcardDetailsPopupView.UIName)));
        var details = ui.Get<PostcardDetailsPopupView>(PostcardDetailsPopupView.UIName);
        Assert.True(details.postcardImage!.enabled);
        Assert.False(details.skeloPlayer!.IsPlaying);
        Assert.Equal(PostcardDetailsPopupView.SeriesText, details.descriptionText!.text);
        // Card 2 is dated the 3rd, because its day is 2 % 9 + 1.
        Assert.Equal("2026-12-03 · 纪念册收藏", details.sourceText!.text);

        // Goes from a still postcard to an animated one in the same popup, so the picture has to
        // be hidden and the player started.
        UIRuntime.Service.OpenAsync(PostcardDetailsPopupView.UIName, new PostcardDetailsPopupArgs(Book.LoadedPostcards[0]!));
        ui.Frame();
        Assert.False(details.postcardImage.enabled);
        Assert.True(details.skeloPlayer.IsPlaying);

        UIRuntime.Service.OpenAsync(PostcardDetailsPopupView.UIName, EmptyUIArgs.Instance);
        ui.Frame();
        Assert.Equal(("Tuvel · 明信片", "纪念册收藏"), (details.titleText!.text, details.sourceText.text));
        Assert.False(details.skeloPlayer.IsPlaying);
        // With no postcard to share, the tap must not open the poster.
        ui.Tap(details.shareButton!.gameObject);
        ui.Frame(3);
        Assert.False(UIRuntime.Service.IsOpen(PostcardSharePreviewPopupView.UIName));
    }
}

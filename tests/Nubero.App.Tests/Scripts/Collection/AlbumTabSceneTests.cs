/*
 * Drives the photo, journal and postcard pages of the book against a backend whose replies a test
 * can replace. A test opens the book, taps tabs and entries, and waits on the pooled entries or on
 * the requests the backend recorded. A replaced reply has to be set before the request it is meant
 * for, which is why some tests call backend.On before they open the book. Where something must not
 * change, the test first lets all requests be answered and runs a few more frames, so that a late
 * change would still be seen.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Collection;

/// <summary>The older book shell's album pages in the real home scene (it stays hidden there, so the test opens it).</summary>
public class AlbumTabSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public AlbumTabSceneTests(BackendFixture backend) : base(backend, render: true) { }

    /// <summary>
    /// Returns with the first photo page filled and in place, so that a tap made next lands on its
    /// target.
    /// </summary>
    PhotoTab OpenBook()
    {
        BootSignedIn();
        Manager.bookui!.gameObject.SetActive(true);
        var photos = ui.Get<PhotoTab>("PhotoTab");
        // The pool also holds entries that are switched off, so only active ones are counted. The
        // seeded photos fill pages of four, four and one, which gives the "1/3" in the first test.
        Assert.True(Until(() => photos.Pool.Count(i => i.gameObject.activeSelf) == 4));
        ui.Advance(0.6f); // the slide-in
        return photos;
    }

    [Fact]
    public void The_photo_page_pages_within_its_bounds_and_every_reply_is_shown_as_it_arrives()
    {
        var photos = OpenBook();
        Assert.Equal("1/3", photos.pageText!.text);
        Assert.False(photos.btnPrev!.interactable);
        int sent = backend.RequestsTo("GET", "/api/album/photos").Count;
        // Called directly, because the previous button is off on page 1. The unchanged request
        // count shows that the call itself stops at the lower bound.
        photos.ChangePage(-1);
        Assert.Equal(sent, backend.RequestsTo("GET", "/api/album/photos").Count);
        Shot("album-photos");

        // Two quick taps: the reply to page 2 comes after the one to page 3 and is shown, under the label of the
        // page last asked for.
        backend.On("GET", "/api/album/photos?page=2", BackendReply.Seeded().After(600));
        ui.Tap(photos.btnNext!.gameObject);
        ui.Tap(photos.btnNext!.gameObject);
        Assert.True(Until(() => photos.pageText!.text == "3/3"));
        // Page 3 has a single entry. Seeing it here proves that its reply was shown before page
        // 2's came in.
        Assert.Single(photos.Pool, i => i.gameObject.activeSelf);
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
        ui.Frame(2);
        // Four entries under "3/3" are the mixed state: the list is from page 2, the last to
        // arrive, and the label from page 3, the last asked for.
        Assert.Equal(4, photos.Pool.Count(i => i.gameObject.activeSelf));
        Assert.Equal("3/3", photos.pageText!.text);
        Assert.False(photos.btnNext!.interactable);
        // Past the upper bound the page stays at 3, as it stayed at 1 below the lower one.
        photos.ChangePage(1);
        Assert.Equal(3, photos.CurrentPage);

        // The entries on screen are page 2's: a tap opens the details of the one tapped.
        int id = photos.Pool[0].id;
        ui.Tap(photos.Pool[0].gameObject);
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/album/photos/" + id).Any(r => r.Answered)) && Settled());
        Assert.True(Until(() => ui.Get<PhotoDetailPanel>("PhotoDetailPanel").placeText!.text.Length > 0));
    }

    /// <summary>
    /// Entry 1 carries the image that must not be loaded, a file address when huge is false and a
    /// web address with too large a body when it is true. Entry 2 carries a good one for
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_photo_whose_address_is_not_on_the_web_or_whose_body_passes_twenty_megabytes_keeps_its_image_as_it_was(bool huge)
    {
        var png = AvatarLoaderTests.Png(5, 3);
        string file = Path.Combine(Path.GetTempPath(), "nubero-album-" + Guid.NewGuid().ToString("N") + ".png");
        // The file exists and holds a valid PNG, so if it is not shown, the reason is its address
        // and not a failed read.
        File.WriteAllBytes(file, png);
        try
        {
            backend.On("GET", "/img/album-huge.png", AvatarLoaderTests.ImagePastTheCap(png));
            backend.On("GET", "/img/album-ok.png", AvatarLoaderTests.Image(png));
            backend.On("GET", "/api/album/photos", BackendReply.Envelope(new
            {
                items = new object[]
                {
                    new { id = 1, date = "2026-12-01", place = "家", asset_url = huge ? backend.Url("/img/album-huge.png") : new Uri(file).AbsoluteUri },
                    new { id = 2, date = "2026-12-02", place = "公园", asset_url = backend.Url("/img/album-ok.png") },
                },
                total_pages = 1,
                total = 2,
            }));
            BootSignedIn();
            // The book is opened here and not through OpenBook, which would wait for four entries
            // where this reply has two.
            Manager.bookui!.gameObject.SetActive(true);
            var photos = ui.Get<PhotoTab>("PhotoTab");
            Assert.True(Until(() => photos.Pool.Count(i => i.gameObject.activeSelf) == 2));
            // The test PNG is 5 pixels wide, so this width shows that the good image came through
            // and that image loading works at all.
            Assert.True(Until(() => photos.Pool[1].photoImage!.sprite?.texture?.width == 5));
            Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
            ui.Frame(3);
            // The entry had no picture before, so "as it was" means none.
            Assert.Null(photos.Pool[0].photoImage!.sprite);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_placeholder_menu_tabs_tip_and_a_journal_shows_its_content_exactly_as_received()
    {
        OpenBook();
        ui.Tap("BookTab0");
        ui.Frame(2);
        Assert.True(TipShown(FavoritesUI.DevelopingTip));
        ui.Tap("BookTab4");
        var journals = ui.Get<DiaryTab>("DiaryTab");
        Assert.True(Until(() => journals.Pool.Count(i => i.gameObject.activeSelf) == 4));
        Assert.True(ui.Get<BookMenuTab>("BookTab4").IsSelected);
        ui.Tap(journals.Pool[0].gameObject);
        var detail = ui.Get<DiaryDetailPanel>("DiaryDetailPanel");
        Assert.True(Until(() => detail.contentText!.text.Length > 0));
        // The JSON is expected raw, with its braces and quotes: the panel does not unpack the
        // blocks into lines of text.
        Assert.Equal("{\"blocks\":[\"今天和 Tuvel 一起装饰了小树。\",\"它把星星挂得歪歪的。\"]}", detail.contentText!.text);
        Shot("album-journal");
    }

    [Fact]
    public void Each_detail_reply_is_shown_as_it_arrives_so_a_late_one_shows_last()
    {
        OpenBook();
        ui.Tap("BookTab4");
        var journals = ui.Get<DiaryTab>("DiaryTab");
        Assert.True(Until(() => journals.Pool.Count(i => i.gameObject.activeSelf) == 4));
        int first = journals.Pool[0].id, second = journals.Pool[1].id;
        // The delay of 800 turns the order round: the first entry is asked for first and answered
        // last.
        backend.On("GET", "/api/album/journals/" + first, BackendReply.Envelope(new { id = first, date = "2026-12-01", content_json = "先点的那篇" }).After(800));
        backend.On("GET", "/api/album/journals/" + second, BackendReply.Envelope(new { id = second, date = "2026-12-02", content_json = "后点的那篇" }));
        var detail = ui.Get<DiaryDetailPanel>("DiaryDetailPanel");
        // Both are asked for directly, one straight after the other, so that the two requests
        // overlap.
        detail.FetchAndShow(first);
        detail.FetchAndShow(second);
        // This state has to be seen before the next wait, or the test would not show that the
        // quicker reply was displayed at all.
        Assert.True(Until(() => detail.contentText!.text == "后点的那篇"));
        // The panel keeps no request order: the earlier entry's reply, arriving later, replaces it.
        Assert.True(Until(() => detail.contentText!.text == "先点的那篇"));
        // The date changes along with the text, so the late reply replaces the entry as a whole.
        Assert.Equal("2026-12-01", detail.dateText!.text);
    }

    [Fact]
    public void A_null_entry_of_a_journal_page_is_left_out_and_the_rest_are_shown_in_their_order()
    {
        backend.On("GET", "/api/album/journals", BackendReply.Envelope(new { items = new object?[] { null, new { id = 3, date = "2026-12-03", summary = "有字的一篇" }, null, new { id = 5, date = "2026-12-05", summary = "第二篇" } }, total_pages = 1 }));
        OpenBook();
        ui.Tap("BookTab4");
        var journals = ui.Get<DiaryTab>("DiaryTab");
        // Waits for the reply and not for a number of entries, so that a wrong number shows up in
        // the comparison below and not as a timeout.
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/album/journals").Any(r => r.Answered)) && Settled());
        ui.Frame(2);
        // The nulls stood first and third. They leave no blank entries behind, and 3 still comes
        // before 5.
        Assert.Equal(new[] { ("有字的一篇", 3), ("第二篇", 5) }, journals.Pool.Where(i => i.gameObject.activeSelf).Select(i => (i.summaryText!.text, i.id)));
        Shot("album-journal-null-entries");
    }

    [Fact]
    public void A_journal_page_is_logged_with_its_secrets_masked()
    {
        // Two kinds of secret are planted: a phone number inside a text people read, and a token
        // in a field of its own.
        backend.On("GET", "/api/album/journals", BackendReply.Envelope(new
        {
            items = new object[] { new { id = 3, date = "2026-12-03", summary = "联系我 13912345678" } },
            total_pages = 1,
            session_token = "tok-journal-77",
        }));
        OpenBook();
        ui.Tap("BookTab4");
        var journals = ui.Get<DiaryTab>("DiaryTab");
        Assert.True(Until(() => journals.Pool.Count(i => i.gameObject.activeSelf) == 1));
        // The reply's own text, nothing before it.
        Assert.Contains(world.logs, l => l.message.StartsWith("{\"") && l.message.Contains("联系我 139****5678"));
        // Searches every log line, so a copy of the reply logged elsewhere without masking would
        // fail the test too.
        Assert.DoesNotContain(world.logs, l => l.message.Contains("tok-journal-77") || l.message.Contains("13912345678"));
    }

    [Fact]
    public void A_still_postcard_does_nothing_on_a_tap_and_an_animated_one_opens_the_full_screen_player()
    {
        // Both postcards have an empty resource_url and differ in asset_url, which is what makes
        // the second one animated. Its archive need not load: the player is expected to open on
        // the tap.
        backend.On("GET", "/api/album/postcards", BackendReply.Envelope(new
        {
            items = new object[]
            {
                new { id = 1, date = "2026-12-01", icon = "", prop_name = "静止明信片", resource_url = "", asset_url = "" },
                new { id = 2, date = "2026-12-02", icon = "", prop_name = "会动的明信片", resource_url = "", asset_url = backend.Url("/missing.zip") },
            },
            total_pages = 1,
            total = 2,
        }));
        OpenBook();
        ui.Tap("BookTab3");
        var postcards = ui.Get<PostcardTab>("PostcardTab");
        Assert.True(Until(() => postcards.Pool.Count(i => i.gameObject.activeSelf) == 2));
        // Shown from hidden: asked for when enabled and again by the show.
        Assert.Equal(2, backend.RequestsTo("GET", "/api/album/postcards").Count);
        ui.Tap(postcards.Pool[0].gameObject);
        // Two frames pass before the check, so that a player opening a little late would still be
        // caught.
        ui.Frame(2);
        Assert.False(ui.IsActive("FullScreenSkeloPlayer"));
        ui.Tap(postcards.Pool[1].gameObject);
        ui.Frame(2);
        Assert.True(ui.IsActive("FullScreenSkeloPlayer"));
    }

    [Fact]
    public void The_postcard_pages_detail_panel_shows_the_icon_without_a_full_picture_keeps_the_last_picture_without_either_and_needs_no_root()
    {
        OpenBook();
        ui.Tap("BookTab3");
        var postcards = ui.Get<PostcardTab>("PostcardTab");
        Assert.True(Until(() => postcards.Pool.Count(i => i.gameObject.activeSelf) > 0));
        Assert.NotNull(postcards.skeloPlayer);
        var panel = postcards.detailPanel!;
        int id = postcards.Pool[0].id;
        panel.gameObject.SetActive(true);
        panel.FetchAndShow(id);
        Assert.True(Until(() => panel.postcardImage!.sprite != null));
        Assert.Equal(postcards.Pool[0].nameText!.text, panel.nameText!.text);
        Assert.True(panel.panelRoot!.activeInHierarchy);
        // Kept to compare by reference: after the next reply it must be the very same sprite, not
        // an equal one loaded again.
        var shown = panel.postcardImage!.sprite;

        // Same id, but now with neither icon nor full picture, so the panel has nothing to put in
        // place of the sprite it shows.
        backend.On("GET", "/api/album/postcards/" + id, BackendReply.Envelope(new { id, prop_name = "没有图的明信片", desc = "写在背面", source = "生日", icon = "", resource_url = "" }));
        panel.FetchAndShow(id);
        Assert.True(Until(() => panel.nameText!.text == "没有图的明信片"));
        Assert.Equal(("写在背面", "生日"), (panel.descText!.text, panel.sourceText!.text));
        // The new name only proves that the texts were set. Waiting on gives a picture change time
        // to happen before the sprite is compared.
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
        ui.Frame(3);
        Assert.Same(shown, panel.postcardImage!.sprite);
        Shot("album-postcard-detail");

        // A panel made without its root or close button comes up and hides all the same.
        var bare = new GameObject("BarePostcardDetail").AddComponent<PostcardDetailPanel>();
        bare.Hide();
        // Hide copes with the missing root and does not make one.
        Assert.Null(bare.panelRoot);
    }

    /// <summary>
    /// A null warning means that none may be logged. Text that is not JSON is such a case, whereas
    /// an empty body counts as a reply without success and warns with an empty message, so its line
    /// ends after the colon. The envelope with code 1500 passes its own message on.
    /// </summary>
    public static TheoryData<BackendReply, string?> PostcardPageReplies() => new()
    {
        { BackendReply.Text("oops"), null },
        { BackendReply.Text(""), "[PostcardTab] 列表返回异常: " },
        { BackendReply.Envelope(null, 1500, "坏了"), "[PostcardTab] 列表返回异常: 坏了" },
    };

    [Theory]
    [MemberData(nameof(PostcardPageReplies))]
    public void A_postcard_page_reply_without_success_warns_with_its_message_and_one_that_does_not_read_changes_nothing(BackendReply reply, string? warning)
    {
        OpenBook();
        ui.Tap("BookTab3");
        var postcards = ui.Get<PostcardTab>("PostcardTab");
        Assert.True(Until(() => postcards.Pool.Count(i => i.gameObject.activeSelf) > 0) && Settled());
        string label = postcards.pageText!.text;
        int shown = postcards.Pool.Count(i => i.gameObject.activeSelf);
        // Replaced only once the seeded page is on screen, so that there is a label and a number
        // of entries that could be lost.
        backend.On("GET", "/api/album/postcards", reply);
        postcards.RefreshList();
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
        ui.Frame(3);
        // All matching lines are gathered, not just the first, so a warning logged twice would
        // fail as well.
        var warnings = world.logs.Where(l => l.message.Contains("列表返回异常")).Select(l => l.message).ToList();
        Assert.Equal(warning == null ? [] : [warning], warnings);
        Assert.Equal((label, shown), (postcards.pageText!.text, postcards.Pool.Count(i => i.gameObject.activeSelf)));
    }
}

/*
 * Exercises a chat message row through its public surface. Most tests take a bound row from Row(),
 * or attach the view to a hierarchy built by hand, then call Configure, let the test world run
 * frames, and read back texts, images, layout sizes and logs. Media loads finish on later frames,
 * so those tests wait with world.Until or a few frames before asserting, and measure stale or
 * repeated work by letting more time pass. xUnit constructs the class anew for each test case, so
 * world and canvas belong to one case, while the backend fixture is shared by the class.
 */
using Microsoft.AspNetCore.Http;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The message row: what its parts show per type, media loads under versions and retries, the avatar long press.</summary>
public class FriendGroupChatMessageItemViewTests : IClassFixture<BackendFixture>, IDisposable
{
    /// <summary>
    /// Supplies the frame clock (Host), the captured Logs and the Backend, so time moves in a test
    /// when the test advances it.
    /// </summary>
    readonly ChatTestWorld world;
    readonly Canvas canvas;

    public FriendGroupChatMessageItemViewTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        canvas = UiDriver.CreateCanvas();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a row from the template for the chosen side, parents it under the canvas and binds it
    /// at once. AutoBind must run before a test reads part fields such as messageText or
    /// mediaImage, which is why callers can use them straight away.
    /// </summary>
    FriendGroupChatMessageItemView Row(bool fromUser = false)
    {
        var go = FriendGroupChatTemplates.BuildRow(fromUser);
        go.transform.SetParent(canvas.transform, false);
        var row = go.GetComponent<FriendGroupChatMessageItemView>()!;
        row.AutoBind();
        return row;
    }

    /// <summary>
    /// Registers a GIF reply for one path. A positive delayMs holds the reply back, which lets a
    /// test decide in which order competing downloads finish.
    /// </summary>
    static void Serve(BackendFixture backend, string path, byte[] bytes, int delayMs = 0)
    {
        var reply = BackendReply.Custom(async ctx =>
        {
            ctx.Response.ContentType = "image/gif";
            await ctx.Response.Body.WriteAsync(bytes);
        });
        backend.On("GET", path, delayMs > 0 ? reply.After(delayMs) : reply);
    }

    /// <summary>
    /// In the image rows, a body equal to the placeholder or to the media address (compared
    /// ignoring case) is hidden, while any other text counts as a caption. Hiding does not blank
    /// the text: bodyText still carries the content.
    /// </summary>
    public static TheoryData<string, string, string, bool, bool, string> Contents => new()
    {
        // type, content, media, bubble, body shown, body text
        { "text", "你好", "", true, true, "你好" },
        { "text", "你好", "https://s/a.png", true, true, "你好" },             // a text row with an address is no media row
        { "sticker", "[表情:开心]", "https://s/a.gif", true, false, "[表情:开心]" }, // stickers never show their text
        { "sticker", "", "https://s/a.gif", false, false, "" },               // a bare sticker has no bubble
        { "image", "海边的照片", "https://s/p.png", true, true, "海边的照片" },     // a caption under a photo
        { "image", "[图片]", "https://s/p.png", true, false, "[图片]" },
        { "image", "HTTPS://S/P.PNG", "https://s/p.png", true, false, "HTTPS://S/P.PNG" },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void Body_caption_and_bubble_follow_the_type(string type, string content, string media, bool bubble, bool bodyShown, string bodyText)
    {
        // Calls the decision function directly, without a row. Comparing the three results as one
        // tuple makes a failure print them together.
        var d = FriendGroupChatMessageItemView.DecideContent(content, "", type, media, hasMediaImage: true, 16);
        Assert.Equal((bubble, bodyShown, bodyText), (d.bubbleVisible, d.bodyVisible, d.bodyText));
    }

    [Fact]
    public void Quotes_come_from_the_content_or_the_caller_and_a_quote_brings_the_bubble_back()
    {
        var row = Row();
        // The first line, after the quote prefix, becomes the quote "A"; what follows the line
        // break becomes the body "B".
        row.Configure("小林", "引用：A\nB", false, "text", "", false, "");
        Assert.Equal(("A", "B"), (row.quoteText!.text, row.messageText!.text));
        // The caller's quote wins over the one in the content and is trimmed, yet the prefixed
        // line is still taken out of the body, so "A" appears nowhere.
        row.Configure("小林", "引用：A\nB", false, "text", "", false, " 原话 ");
        Assert.Equal(("原话", "B"), (row.quoteText.text, row.messageText.text));
        // A sticker with empty content has no bubble by itself; the quote passed last is what
        // enables it here.
        row.Configure("小林", "", false, "sticker", "data:image/gif;base64,R0lGODlhAQABAAAAACw=", false, "[表情包]");
        Assert.True(row.bubbleImage!.enabled);
        // An empty type counts as "text". The same row held a sticker a moment ago, so this also
        // checks that reuse hides the old media.
        row.Configure("小林", "", false, "", "", false, "");
        Assert.Equal("text", row.MessageType);
        Assert.False(row.mediaImage!.gameObject.activeSelf);
    }

    [Fact]
    public void Network_text_is_shown_literally_and_a_mascot_sender_gets_the_badge()
    {
        var row = Row();
        // The sender name has stray spaces and lower case, and must still be recognised and shown
        // as "Marra".
        row.Configure(" marra ", "<b>红</b>", false, "text", "", true, "");
        Assert.False(row.messageText!.richText);
        Assert.Equal("<b>红</b>", row.messageText.text);
        Assert.True(row.signImage!.activeSelf);
        Assert.Equal("社员", row.signText!.text);
        Assert.Equal("Marra", row.nameText!.text);
        // The same mascot name on the user's own side gets neither badge nor name, so the side
        // overrides the name match.
        var own = Row(fromUser: true);
        own.Configure("Marra", "hi", true, "text", "", false, "");
        Assert.False(own.signImage!.activeSelf);
        Assert.False(own.nameRoot!.activeSelf);
    }

    [Fact]
    public void Binding_takes_the_direct_children_by_name_ignoring_case_and_the_rounded_image_keeps_the_templates_material()
    {
        var root = UIStyle.Rect("Row", canvas.transform, new Vector2(600f, 200f));
        // An image whose name holds "Avatar" comes first in the hierarchy; the direct child "avatar" still wins.
        UIStyle.Rect("AvatarFrame", UIStyle.Rect("Column", root, new Vector2(100f, 100f)), new Vector2(90f, 90f)).gameObject.AddComponent<Image>();
        var avatar = UIStyle.Rect("avatar", root, new Vector2(80f, 80f)).gameObject.AddComponent<Image>();
        var bubble = UIStyle.Rect("bubble", root, new Vector2(300f, 80f)).gameObject.AddComponent<Image>();
        UIStyle.Label("MessageText", bubble.transform, "", 28f, Color.black, new Vector2(200f, 40f));
        var media = UIStyle.Rect("MediaImage", bubble.transform, new Vector2(160f, 160f)).gameObject.AddComponent<RawImage>();
        var material = new Material("Tint");
        // Set on the plain RawImage before binding, so the rounded image that replaces it can be
        // checked for having taken the same material instance over.
        ImageExtension.SetMaterial(media, material);
        var row = root.gameObject.AddComponent<FriendGroupChatMessageItemView>();
        row.AutoBind();
        Assert.Same(avatar, row.avatarImage);
        Assert.Same(bubble, row.bubbleImage);
        var rounded = Assert.IsType<RoundedRawImage>(row.mediaImage);
        Assert.Same(material, ImageExtension.MaterialOf(rounded));
        // Configuring the row as a plain text message clears the material, so the template's one
        // lasts only from binding until this call.
        row.Configure("小林", "你好", false);
        Assert.Null(ImageExtension.MaterialOf(rounded));
    }

    [Fact]
    public void A_plain_media_image_the_template_names_is_replaced_by_a_rounded_one()
    {
        var root = UIStyle.Rect("Row", canvas.transform, new Vector2(600f, 200f));
        var plain = UIStyle.Rect("Photo", root, new Vector2(160f, 160f)).gameObject.AddComponent<RawImage>();
        var row = root.gameObject.AddComponent<FriendGroupChatMessageItemView>();
        // The field is filled before AutoBind, and the object is called "Photo", so the
        // replacement has to start from the assigned reference.
        row.mediaImage = plain;
        row.AutoBind();
        Assert.IsType<RoundedRawImage>(row.mediaImage);
        Assert.False(plain.gameObject.activeSelf);
    }

    [Fact]
    public void A_tappable_media_keeps_the_transition_of_its_own_button_and_an_added_one_has_none()
    {
        var withButton = Row();
        var own = withButton.mediaImage!.gameObject.AddComponent<Button>();
        // Set explicitly, so the check does not depend on a new button's default transition.
        own.transition = Selectable.Transition.ColorTint;
        withButton.SetMediaClickHandler(_ => { });
        Assert.Equal(Selectable.Transition.ColorTint, own.transition);

        var bare = Row();
        bare.SetMediaClickHandler(_ => { });
        Assert.Equal(Selectable.Transition.None, bare.mediaImage!.GetComponent<Button>()!.transition);
    }

    /// <summary>
    /// Two schemes refused for a row without local file permission, and one data URI whose payload
    /// is not valid Base64. All three must end in the same fallback.
    /// </summary>
    [Theory]
    [InlineData("ftp://s/a.gif")]
    [InlineData("file:///etc/hosts")]
    [InlineData("data:image/gif;base64,@@")]
    public void Addresses_that_are_not_fetched_show_the_fallback_text(string address)
    {
        var row = Row();
        row.Configure("小林", "", false, "sticker", address, false, "");
        world.Host.Frame(2);
        Assert.False(row.mediaImage!.gameObject.activeSelf);
        Assert.Equal("[表情]", row.messageText!.text);
        Assert.True(row.messageText.gameObject.activeSelf);
        // A bare sticker has no bubble, and its fallback text does not bring one.
        Assert.False(row.bubbleImage!.enabled);
        Assert.Contains(world.Logs, l => l.StartsWith("[FriendGroupChatMessageItemView] media load failed: "));
    }

    /// <summary>The user's own picked photo has only its path until it is sent: it is read from the disk, not fetched.</summary>
    [Fact]
    public void The_users_own_picked_photo_is_read_from_its_file_and_an_unreadable_one_shows_the_fallback()
    {
        // The random name keeps runs that overlap from sharing a directory; it is deleted in the
        // finally block even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "nubero-own-photo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var photo = PhotoCatalog.All[0];
            string file = Path.Combine(dir, "picked.gif");
            File.WriteAllBytes(file, PhotoCatalog.Gif(photo));
            var row = Row(fromUser: true);
            // localFileAllowed is what lets a file address through; without it, a file address is
            // refused and shows the fallback text.
            row.Configure("我", "", true, "image", new Uri(file).AbsoluteUri, false, "", localFileAllowed: true);
            world.Until(() => row.mediaImage!.texture != null);
            Assert.Equal((photo.Width, photo.Height), (row.mediaImage!.texture!.width, row.mediaImage.texture.height));

            var missing = Row(fromUser: true);
            missing.Configure("我", "", true, "image", new Uri(Path.Combine(dir, "gone.gif")).AbsoluteUri, false, "", localFileAllowed: true);
            world.Host.Frame(2);
            Assert.False(missing.mediaImage!.gameObject.activeSelf);
            Assert.Equal("[图片]", missing.messageText!.text);
            Assert.Contains(world.Logs, l => l.StartsWith("[FriendGroupChatMessageItemView] media load failed: ") && l.Contains("gone.gif"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_50_MB_inline_picture_from_a_history_page_shows_the_fallback_without_being_decoded_or_copied()
    {
        // 'A' is a valid Base64 character and the length is a multiple of four, so the refusal
        // comes from size and not from syntax. Decoding would take about 37.5 MiB, well over the 8
        // MiB limit asserted below.
        string huge = "data:image/png;base64," + new string('A', 50 * 1024 * 1024);
        var row = Row();
        // Read after the huge string exists, so only what the row allocates is counted. The
        // counter covers the current thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        row.Configure("小林", "", false, "image", huge, false, "");
        world.Host.Frame(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 8 * 1024 * 1024, "allocated " + allocated + " bytes for a refused picture");
        Assert.False(row.mediaImage!.gameObject.activeSelf);
        Assert.Equal("[图片]", row.messageText!.text);
        Assert.Contains(world.Logs, l => l.Contains("Data URI too large", StringComparison.Ordinal));
    }

    /// <summary>
    /// A text past what the service accepts in one message (2,000 characters) shows its start ending in "…",
    /// whether it came whole from a history page (50 MB: shown without being copied) or was streamed on without end.
    /// </summary>
    [Fact]
    public void A_text_longer_than_a_message_shows_its_first_2000_characters_ending_in_the_cut_mark()
    {
        // 52,428,800 characters take 100 MiB in UTF-16, so even one full copy would break the 8
        // MiB limit. Both long strings are built before the counter is read.
        string huge = new('好', 50 * 1024 * 1024);
        string quote = "原话" + huge;
        var row = Row();
        long before = GC.GetAllocatedBytesForCurrentThread();
        row.Configure("小林", huge, false, "text", "", false, quote);
        world.Host.Frame(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 8 * 1024 * 1024, "allocated " + allocated + " bytes to show a 50 MB text");
        // The row puts line breaks into long text, so they are removed before the visible
        // characters are counted.
        Assert.Equal(new string('好', 2000) + "…", row.messageText!.text.Replace("\n", ""));
        Assert.Equal(new string('好', 16), row.messageText.text[..16]);
        // The two leading characters count towards the limit: 2 + 1998 = 2000, then the cut mark.
        Assert.Equal("原话" + new string('好', 1998) + "…", row.quoteText!.text.Replace("\n", ""));

        var streamed = Row();
        streamed.Configure("Tuvel", "", false);
        // A frame runs every 5,000 appends, so text is taken in while the stream is still growing,
        // as well as at the end.
        for (int i = 0; i < 200_000; i++)
        {
            streamed.AppendText("啊");
            if (i % 5000 == 0) world.Host.Frame();
        }
        world.Host.Frame();
        Assert.False(streamed.HasPendingText);
        // More than 2,000 characters must be kept, or the row could not tell that the text was
        // cut; the upper bound shows that the 200,000 appended ones are not hoarded.
        Assert.InRange(streamed.RawContent.Length, 2001, 40_000);
        Assert.Equal(new string('啊', 2000) + "…", streamed.messageText!.text.Replace("\n", ""));
    }

    [Fact]
    public void Of_three_downloads_only_the_newest_shows_and_it_is_sized_from_its_picture()
    {
        var backend = world.Backend;
        // The delays reverse the order: the newest address answers first, then b after 400 ms and
        // a after 600 ms, so both outdated pictures arrive when the right one is already showing.
        Serve(backend, "/img/a.gif", StickerCatalog.Gif(StickerCatalog.All[0]), delayMs: 600);
        Serve(backend, "/img/b.gif", StickerCatalog.Gif(StickerCatalog.All[1]), delayMs: 400);
        var photo = PhotoCatalog.All[0];
        Serve(backend, "/img/c.gif", PhotoCatalog.Gif(photo));
        var row = Row();
        row.Configure("小林", "", false, "image", backend.Url("/img/a.gif"), false, "");
        row.Configure("小林", "", false, "image", backend.Url("/img/b.gif"), false, "");
        row.Configure("小林", "", false, "image", backend.Url("/img/c.gif"), false, "");
        world.Until(() => row.mediaImage!.texture != null);
        // Runs on past the longest delay, giving the late replies their chance to overwrite the
        // picture. The pixel size then tells which one is shown.
        world.For(0.9);
        var tex = row.mediaImage!.texture!;
        Assert.Equal((photo.Width, photo.Height), (tex.width, tex.height));
        var size = ChatMessageContentRules.MediaSizeFor(photo.Width, photo.Height);
        var le = row.mediaImage.GetComponent<LayoutElement>()!;
        Assert.Equal(size, new Vector2(le.preferredWidth, le.preferredHeight));
    }

    [Fact]
    public void A_download_that_always_fails_is_tried_three_times_then_shows_the_fallback_once()
    {
        var backend = world.Backend;
        // Four failures are queued although three tries are expected, so a surplus try would also
        // fail and be caught by the request count.
        backend.On("GET", "/img/broken.gif", BackendReply.Status(500), BackendReply.Status(500), BackendReply.Status(500), BackendReply.Status(500));
        var row = Row();
        row.Configure("小林", "", false, "sticker", backend.Url("/img/broken.gif"), false, "");
        world.Until(() => backend.RequestsTo("GET", "/img/broken.gif").Count == 1);
        world.Until(() => backend.RequestsTo("GET", "/img/broken.gif").Count == 3 && !row.mediaImage!.gameObject.activeSelf);
        // Leaves time for a fourth request or a second log line to appear before the exact counts
        // are checked.
        world.For(0.3);
        Assert.Equal(3, backend.RequestsTo("GET", "/img/broken.gif").Count);
        Assert.Single(world.Logs, l => l.StartsWith("[FriendGroupChatMessageItemView] media load failed: "));
        Assert.Equal("[表情]", row.messageText!.text);
    }

    [Fact]
    public void Holding_the_avatar_for_0_45_s_raises_the_handler_once_and_a_shorter_press_nothing()
    {
        var row = Row();
        int raised = 0;
        row.SetAvatarLongPressHandler(() => raised++);
        var relay = row.avatarImage!.GetComponent<FriendGroupChatMessageItemView.AvatarLongPressRelay>()!;
        var data = new PointerEventData(null);
        relay.OnPointerDown(data);
        world.Host.Advance(0.3f);
        relay.OnPointerUp(data);
        // 0.3 s held plus this 0.5 s would pass the 0.45 s threshold, so a count of zero proves
        // that release cancelled the timer. The next round checks the same for leaving the avatar.
        world.Host.Advance(0.5f);
        Assert.Equal(0, raised);
        relay.OnPointerDown(data);
        world.Host.Advance(0.3f);
        relay.OnPointerExit(data);
        world.Host.Advance(0.5f);
        Assert.Equal(0, raised);
        relay.OnPointerDown(data);
        world.Host.Advance(0.5f);
        // Still held, now for 1.0 s in total: the handler must not fire a second time during one
        // press.
        world.Host.Advance(0.5f);
        relay.OnPointerUp(data);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// An inline picture, so the photo case needs no backend reply.
    /// </summary>
    static readonly string GifUri = "data:image/gif;base64," + Convert.ToBase64String(StickerCatalog.Gif(StickerCatalog.All[0]));

    /// <summary>Row kinds a suspension must give back as they were: quote and group name, a picture sized by its texture,
    /// a picture that failed (its fallback text) with the mascot badge, an own failed send with the built-in mark.</summary>
    public static TheoryData<string> Kinds => new() { "quote", "photo", "fallback", "failed" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_row_that_gave_up_its_parts_is_built_again_showing_what_it_showed(string kind)
    {
        bool own = kind == "failed";
        var row = Row(own);
        // Gives the row a way to build its parts anew after releasing them. The template must be
        // for the same side as the row itself.
        row.SetRowSource(() => FriendGroupChatTemplates.BuildRow(own));
        switch (kind)
        {
            case "quote": row.Configure("小林", "引用：明天几点\n九点见", false, "text", "", true, ""); break;
            case "photo": row.Configure("小林", "海边的照片", false, "image", GifUri, true, ""); break;
            // The address has no comma and therefore no payload, so the load fails and the row
            // settles on its fallback text.
            case "fallback": row.Configure("Marra", "", false, "sticker", "data:image/gif;base64", false, ""); break;
            default:
                row.Configure("我", "没发出去的这句", true);
                row.SetSendFailureVisible(true);
                break;
        }
        row.SetAvatar(HomeArt.MarraAvatar());
        var rt = (RectTransform)row.transform;
        // Takes the snapshot that is compared before and after. A photo is awaited first, because
        // the snapshot records whether a picture is present, and layout is forced so that it is up
        // to date.
        List<string> Settled()
        {
            world.Until(() => kind != "photo" || row.mediaImage!.texture != null);
            LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
            return ChatTimelineWindowTests.Shown(row);
        }
        var before = Settled();

        row.SetViewportVisible(false);
        Assert.True(row.VisualsSuspended && row.PartsReleased);
        Assert.Empty(row.transform.GetChildren());
        // The failed state must outlive the parts that displayed it, since the children are
        // already gone here.
        Assert.Equal(own, row.IsSendFailureVisible);
        // Built again outside the window (to be measured at a new width): all as before, the picture not loaded again.
        row.RestoreForViewportResize();
        LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        // Only the picture flag may differ from the first snapshot; for the kinds without a
        // picture the replacement changes nothing.
        Assert.Equal(before.Select(l => l.Replace(" picture True", " picture False")), ChatTimelineWindowTests.Shown(row));
        row.SetViewportVisible(false);
        // Back inside the window the row must load its picture again, so the last comparison uses
        // the unaltered snapshot.
        row.SetViewportVisible(true);
        Assert.False(row.PartsReleased);
        Assert.Equal(before, Settled());
    }
}

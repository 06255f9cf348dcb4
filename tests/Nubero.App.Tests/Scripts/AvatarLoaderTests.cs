/*
 * Runs AvatarLoader against a local HTTP backend: an image asks for an address, the backend
 * replies, and the host is stepped until a sprite or a failure arrives. Serve registers a route
 * and returns its address, and Wait steps the host under a real-time limit because the replies
 * cross a real connection. The loader's cache is static, so it is reset both before and after each
 * test. The checks then read the loader's counters, the backend's request log and the warnings
 * collected by Record.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts;

public sealed class AvatarLoaderTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly BackendFixture backend;
    readonly HeadlessHost host = new(0.01f);
    readonly List<string> warnings = new();

    /// <summary>
    /// The backend is shared by the tests of this class while everything else here is made anew for
    /// each test, so its routes and request log must be cleared first.
    /// </summary>
    public AvatarLoaderTests(BackendFixture backend)
    {
        this.backend = backend;
        backend.Reset();
        AvatarLoader.ResetForTests();
        // A fresh bus: the manager's start empties its table.
        MsgManager.Instance.Init(null!).MoveNext();
        Debug.logMessageReceived += Record;
    }

    /// <summary>
    /// The log event is static and would go on calling this object if the handler stayed attached.
    /// The loader is reset while the host still exists.
    /// </summary>
    public void Dispose()
    {
        Debug.logMessageReceived -= Record;
        AvatarLoader.ResetForTests();
        host.Dispose();
    }

    void Record(string message, string stack, LogType type)
    {
        if (type == LogType.Warning) warnings.Add(message);
    }

    /// <summary>
    /// Makes a valid opaque picture in one colour. The default of 4 x 4 pixels matters to the
    /// eviction test, which computes the cached bytes from it.
    /// </summary>
    internal static byte[] Png(int w = 4, int h = 4)
    {
        var tex = new Texture2D(w, h);
        var pixels = Enumerable.Repeat(new Color32(240, 138, 24, 255), w * h).ToArray();
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex.EncodeToPNG();
    }

    internal static BackendReply Image(byte[]? png = null) => BackendReply.Custom(async ctx =>
    {
        ctx.Response.ContentType = "image/png";
        await ctx.Response.Body.WriteAsync(png ?? Png());
    });

    /// <summary>A whole picture followed by padding past the picture cap: only the size of the body is wrong.</summary>
    internal static BackendReply ImagePastTheCap(byte[] png) => BackendReply.Custom(async ctx =>
    {
        ctx.Response.ContentType = "image/png";
        await ctx.Response.Body.WriteAsync(png);
        var block = new byte[1 << 20];
        // The count starts with the picture already sent and goes on while it is at or below the
        // cap, so the body always ends beyond it. No Content-Length is set, so the size shows only
        // as the bytes are read.
        for (long sent = png.Length; sent <= PictureDownload.MaxBytes; sent += block.Length) await ctx.Response.Body.WriteAsync(block);
    });

    string Serve(string path, BackendReply? reply = null)
    {
        backend.On("GET", path, reply ?? Image());
        return backend.Url(path);
    }

    static Image NewImage(string name = "Avatar") => new GameObject(name).AddComponent<Image>();

    /// <summary>
    /// Gives the reply up to thirty seconds of real time and reports a timeout as false, so callers
    /// must assert the result.
    /// </summary>
    bool Wait(Func<bool> condition) => host.RunUntilReal(condition, TimeSpan.FromSeconds(30));

    int RequestsTo(string path) => backend.RequestsTo("GET", path).Count;

    [Fact]
    public void Three_images_of_one_address_share_one_download_and_one_sprite()
    {
        // The delay of 100 ms keeps the first download open while the other two images ask for the
        // same address.
        var url = Serve("/img/shared.png", Image().After(100));
        var images = new[] { NewImage("A"), NewImage("B"), NewImage("C") };
        var told = new List<Sprite?>();
        foreach (var img in images) AvatarLoader.LoadToImage(img, url, null, false, told.Add);
        Assert.Equal(1, AvatarLoader.PendingCount);
        Assert.True(Wait(() => told.Count == 3));

        Assert.Equal(1, RequestsTo("/img/shared.png"));
        var sprite = AvatarLoader.CachedSprite(url);
        Assert.NotNull(sprite);
        Assert.All(images, i => Assert.Same(sprite, i.sprite));
        Assert.All(told, s => Assert.Same(sprite, s));
        // The use count follows the images showing the sprite, not the number of downloads.
        Assert.Equal(3, AvatarLoader.UseCountOf(url));
        // No request carries the session token to an image host.
        Assert.DoesNotContain(backend.RequestsTo("GET", "/img/shared.png"), r => r.Headers.ContainsKey("Authorization"));
    }

    [Fact]
    public void A_picture_larger_than_the_longest_side_is_decoded_scaled_down()
    {
        // A few kilobytes of PNG that would decode to 4096 x 3072 pixels (48 MB) at its native size.
        var url = Serve("/img/huge.png", Image(Png(4096, 3072)));
        Sprite? shown = null;
        AvatarLoader.LoadToImage(NewImage(), url, null, false, s => shown = s);
        Assert.True(Wait(() => shown != null));
        // The longer side is brought down to the limit and the other follows: 4096 x 3072 halved
        // is 2048 x 1536.
        Assert.Equal((AvatarLoader.MaxImageSize, 1536), (shown!.texture.width, shown.texture.height));
    }

    /// <summary>
    /// In the first case the older address replies last and could cover the newer one; in the
    /// second it replies first.
    /// </summary>
    [Theory]
    [InlineData(400, 0)]
    [InlineData(0, 400)]
    public void The_newer_of_two_addresses_wins_whichever_reply_comes_first(int delayA, int delayB)
    {
        var a = Serve("/img/a.png", Image().After(delayA));
        var b = Serve("/img/b.png", Image(Png(8, 8)).After(delayB));
        var image = NewImage();
        AvatarLoader.LoadToImage(image, a);
        AvatarLoader.LoadToImage(image, b);
        // Waiting for both shows that the overtaken download is not thrown away: it ends up in the
        // cache with a use count of zero.
        Assert.True(Wait(() => AvatarLoader.IsCached(a) && AvatarLoader.IsCached(b)));
        Assert.Same(AvatarLoader.CachedSprite(b), image.sprite);
        Assert.Equal(0, AvatarLoader.UseCountOf(a));
        Assert.Equal(1, AvatarLoader.UseCountOf(b));
    }

    [Fact]
    public void A_reward_icon_override_is_not_covered_by_the_slot_s_earlier_download()
    {
        var slow = Serve("/img/slow-icon.png", Image().After(400));
        var image = NewImage("rewardIcon (1)");
        // This reward has an address but no sprite, so the binding starts the slow download for
        // the slot.
        GlobalRewardItemView.BindIcon(image, new RewardDisplayData("HAPPY_COIN", "开心币", 1, null, slow), null);
        var sticker = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        // The second reward has the same address and a sprite of its own. The sprite must win, and
        // the slot's claim on the running download must be dropped.
        GlobalRewardItemView.BindIcon(image, new RewardDisplayData("STICKER", "贴纸", 1, sticker, slow), null);
        // The test waits for the late picture to arrive and runs one more frame, so that it has
        // had its chance to cover the sticker.
        Assert.True(Wait(() => AvatarLoader.IsCached(slow)));
        host.Frame();
        Assert.Same(sticker, image.sprite);
        Assert.True(image.enabled);
        Assert.Equal(0, AvatarLoader.UseCountOf(slow));
    }

    [Fact]
    public void Failed_downloads_show_the_placeholder_cache_nothing_and_try_again_next_time()
    {
        var url = Serve("/img/missing.png", BackendReply.Status(404));
        var placeholder = Sprite.Create(new Texture2D(2, 2));
        var image = NewImage();
        Sprite? told = null;
        bool called = false;
        AvatarLoader.LoadToImage(image, url, placeholder, false, s => { told = s; called = true; });
        Assert.True(Wait(() => called));
        Assert.Same(placeholder, image.sprite);
        Assert.Same(placeholder, told);
        Assert.False(AvatarLoader.IsCached(url));
        Assert.Contains(warnings, w => w.StartsWith("[AvatarLoaderImg] Failed to load avatar: ") && w.EndsWith(", url=" + url));

        called = false;
        // With no placeholder, a failed load leaves the image's present sprite alone and passes
        // that sprite to the callback.
        var before = Sprite.Create(new Texture2D(2, 2));
        var other = NewImage("Other");
        other.sprite = before;
        AvatarLoader.LoadToImage(other, url, null, false, s => { told = s; called = true; });
        Assert.True(Wait(() => called));
        Assert.Same(before, told);
        // The second request proves that the failure was not remembered.
        Assert.Equal(2, RequestsTo("/img/missing.png"));
    }

    [Fact]
    public void A_picture_body_past_twenty_megabytes_fails_without_being_kept()
    {
        var huge = Serve("/img/huge.png", BackendReply.Custom(async ctx =>
        {
            ctx.Response.ContentType = "image/png";
            // The header declares one byte more than the cap while the body is a small valid
            // picture. The warning has to mention the size, which tells this refusal apart from a
            // broken transfer or a decoding failure.
            ctx.Response.ContentLength = PictureDownload.MaxBytes + 1;
            await ctx.Response.Body.WriteAsync(Png());
        }));
        var placeholder = Sprite.Create(new Texture2D(2, 2));
        var image = NewImage();
        bool called = false;
        AvatarLoader.LoadToImage(image, huge, placeholder, false, _ => called = true);
        Assert.True(Wait(() => called));
        Assert.Same(placeholder, image.sprite);
        Assert.False(AvatarLoader.IsCached(huge));
        Assert.Contains(warnings, w => w.StartsWith("[AvatarLoaderImg] Failed to load avatar: ") && w.Contains("larger than"));
    }

    [Fact]
    public void Undecodable_replies_and_slow_hosts_go_through_the_failure_path()
    {
        var junk = Serve("/img/junk.png", BackendReply.Text("not a picture"));
        var slow = Serve("/img/slow.png", Image().After(3000));
        // One second is well below the 3000 ms reply, so the slow address fails by timeout while
        // the other fails in decoding.
        AvatarLoader.downloadTimeoutSeconds = 1;
        var placeholder = Sprite.Create(new Texture2D(2, 2));
        var a = NewImage("A");
        var b = NewImage("B");
        int done = 0;
        AvatarLoader.LoadToImage(a, junk, placeholder, false, _ => done++);
        AvatarLoader.LoadToImage(b, slow, placeholder, false, _ => done++);
        Assert.True(Wait(() => done == 2));
        Assert.Same(placeholder, a.sprite);
        Assert.Same(placeholder, b.sprite);
        // The junk reply arrives successfully and fails only when decoded, which has its own
        // warning, logged once.
        Assert.Single(warnings, w => w == "[AvatarLoaderImg] Avatar decoded to a null texture, url=" + junk);
        // Failed downloads must leave the pending table too, or a later load of the same address
        // would join one that has already ended.
        Assert.Equal(0, AvatarLoader.PendingCount);
    }

    /// <summary>
    /// A local file, another scheme and a relative name are each turned away before any request.
    /// They still end like a failed download, with the placeholder shown and the callback run.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("avatar.png")]
    public void Only_web_addresses_are_fetched(string url)
    {
        var placeholder = Sprite.Create(new Texture2D(2, 2));
        var image = NewImage();
        bool called = false;
        AvatarLoader.LoadToImage(image, url, placeholder, false, _ => called = true);
        Assert.True(Wait(() => called));
        Assert.Same(placeholder, image.sprite);
        Assert.Empty(backend.Requests);
    }

    [Fact]
    public void A_blank_address_releases_the_binding_and_the_kept_picture_goes_when_its_entry_is_evicted()
    {
        var url = Serve("/img/kept.png");
        var image = NewImage();
        AvatarLoader.LoadToImage(image, url);
        Assert.True(Wait(() => image.sprite != null));
        var sprite = image.sprite!;

        bool called = false;
        // A blank address without a placeholder runs no callback and keeps the sprite on screen,
        // but it gives up the image's claim on the entry, so the use count falls to zero.
        AvatarLoader.LoadToImage(image, "   ", null, false, _ => called = true);
        Assert.False(called);
        Assert.Same(sprite, image.sprite);
        Assert.Equal(0, AvatarLoader.UseCountOf(url));

        // The kept picture is no longer in use: the system's low-memory notice takes it, and the image shows no picture.
        Nubero.Testing.Devices.AppNotices.LowMemory();
        Assert.False(AvatarLoader.IsCached(url));
        // The sprite need not be destroyed within the notice itself, so frames are stepped until
        // it is gone.
        Assert.True(Wait(() => !EngineObject.IsAlive(sprite)));
        Assert.True(image.sprite == null);

        var placeholder = Sprite.Create(new Texture2D(2, 2));
        // With a placeholder, a blank address is answered before the call returns, so no waiting
        // is needed here.
        AvatarLoader.LoadToImage(image, "", placeholder, false, s => called = s == placeholder);
        Assert.True(called);
        Assert.Same(placeholder, image.sprite);
    }

    [Fact]
    public void Spaces_around_an_address_share_its_entry_and_letter_case_does_not()
    {
        var url = Serve("/img/Case.png");
        Serve("/img/case.png");
        var a = NewImage("A");
        var b = NewImage("B");
        var c = NewImage("C");
        AvatarLoader.LoadToImage(a, url);
        AvatarLoader.LoadToImage(b, "  " + url + " ");
        AvatarLoader.LoadToImage(c, url.Replace("Case", "case"));
        Assert.True(Wait(() => a.sprite != null && b.sprite != null && c.sprite != null));
        Assert.Same(a.sprite, b.sprite);
        Assert.NotSame(a.sprite, c.sprite);
        // Three images make two entries: the padded address joins the first, and the lower-case
        // path is a separate one.
        Assert.Equal(2, AvatarLoader.CachedCount);
    }

    [Fact]
    public void The_least_recently_used_idle_entry_is_evicted_past_64_and_in_use_ones_stay()
    {
        // A single image is used for all the addresses, so each load releases the one before it
        // and leaves an idle entry that may be evicted.
        var image = NewImage();
        var urls = Enumerable.Range(0, 65).Select(i => Serve($"/img/lru{i}.png")).ToArray();
        for (int i = 0; i < 64; i++)
        {
            var u = urls[i];
            AvatarLoader.LoadToImage(image, u);
            // Waiting for each picture in turn fixes the order of use, on which the choice of the
            // evicted entry depends.
            Assert.True(Wait(() => AvatarLoader.IsCached(u)));
        }
        // Shown again, the first entry moves to the front.
        AvatarLoader.LoadToImage(image, urls[0]);
        Assert.Equal(urls[0], AvatarLoader.LruOrder.First());

        AvatarLoader.LoadToImage(image, urls[64]);
        Assert.True(Wait(() => AvatarLoader.IsCached(urls[64])));
        Assert.Equal(64, AvatarLoader.CachedCount);
        // The first address was shown again, so the second became the oldest idle entry and is the
        // one that makes room for the 65th.
        Assert.False(AvatarLoader.IsCached(urls[1]));
        Assert.True(AvatarLoader.IsCached(urls[0]));
        // 64 entries of 4 x 4 pixels at 4 bytes each make 4096 bytes.
        Assert.Equal(64L * 4 * 4 * 4, AvatarLoader.CachedBytes);
    }

    [Fact]
    public void A_destroyed_image_frees_its_entry_and_the_header_hears_of_avatars()
    {
        var url = Serve("/img/head.png");
        Sprite? heard = null;
        // The observer is added before the load so that the update cannot be missed.
        MsgManager.Instance.AddObserver(MSGInfo.HeadImgUpdate, m => heard = m.data as Sprite);
        var image = NewImage();
        AvatarLoader.LoadToImage(image, url, null, notifyHeadUpdate: true);
        Assert.True(Wait(() => heard != null));
        Assert.Same(AvatarLoader.CachedSprite(url), heard);

        EngineObject.Destroy(image.gameObject);
        // The destroyed object is taken away as the frame runs; only then is its entry unused and
        // open to ReleaseUnused.
        host.Frame();
        AvatarLoader.ReleaseUnused();
        Assert.False(AvatarLoader.IsCached(url));
        Assert.Equal(0, AvatarLoader.TargetStateCount);
    }

    [Fact]
    public void A_missing_image_or_resource_is_logged_and_changes_nothing()
    {
        // A null image is reported by a warning, not an exception, and no request is sent for it.
        AvatarLoader.LoadToImage(null, "http://127.0.0.1/x.png");
        Assert.Contains(warnings, w => w.StartsWith("[AvatarLoaderImg]"));
        var image = NewImage();
        AvatarLoader.LoadFromResources(image, "UI/NoSuchPicture");
        Assert.Null(image.sprite);
        Assert.Empty(backend.Requests);
    }
}

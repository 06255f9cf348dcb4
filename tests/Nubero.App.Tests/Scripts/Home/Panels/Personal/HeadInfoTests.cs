/*
 * Drives HeadInfo, the home header with avatar and nickname, against picture routes served by the
 * test backend. Header builds a header on its own canvas, Url and Png supply the addresses and the
 * pictures behind them, and Until runs frames until a download has ended. The avatar cache belongs
 * to the HeadInfo type and not to one header, so the tests read it through static members and can
 * watch two headers share it. Release of sprites is checked a frame after the last image lets go,
 * by comparing a kept reference with null.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

/// <summary>The home header's avatar: which picture it shows, its shared cache, and what the cache may release.</summary>
public class HeadInfoTests : BackendWorldTest
{
    /// <summary>
    /// The sprite handed to each header as its default avatar. Tests compare by reference with it,
    /// which tells "fell back to the default" from "shows some other picture".
    /// </summary>
    readonly Sprite fallback;

    public HeadInfoTests(BackendFixture backend) : base(backend)
    {
        fallback = Sprite.Create(new Texture2D(4, 4) { name = "default" });
        // Routes exist for pictures 0 to 19. The cache bound test asks for addresses up to
        // HeadInfo.MaxCachedAvatars, so that limit must stay at 19 or below unless this loop grows
        // too.
        for (int i = 0; i < 20; i++) backend.On("GET", "/img/" + i + ".png", Png(i));
    }

    /// <summary>
    /// Encodes an 8 x 8 picture when the request is answered, its red channel set to shade * 10.
    /// Shade 19 gives 190; from 26 on the cast to byte would wrap round.
    /// </summary>
    static BackendReply Png(int shade) => BackendReply.Custom(async ctx =>
    {
        var tex = new Texture2D(8, 8);
        tex.GetPixelSpan().Fill(new Color32((byte)(shade * 10), 0, 0, 255));
        var bytes = tex.EncodeToPNG();
        ctx.Response.ContentType = "image/png";
        await ctx.Response.Body.WriteAsync(bytes);
    });

    string Url(int i) => backend.Url("/img/" + i + ".png");

    /// <summary>
    /// Builds a header on a new canvas, so that several can live side by side in one test. The
    /// image, label and default avatar are assigned before the first frame runs, and that frame is
    /// over when the caller gets the header.
    /// </summary>
    HeadInfo Header(string name = "Header")
    {
        var canvas = UiDriver.CreateCanvas();
        var rt = UiDriver.CreateRect(name, canvas.transform, new Vector2(100, 100));
        var image = UiDriver.CreateRect("Img", rt, new Vector2(80, 80)).gameObject.AddComponent<Image>();
        var label = UiDriver.CreateRect("Name", rt, new Vector2(80, 20)).gameObject.AddComponent<RichText>();
        var head = rt.gameObject.AddComponent<HeadInfo>();
        head.headImg = image;
        head.nikeNameText = label;
        head.defaultAvatar = fallback;
        world.host.Frame();
        return head;
    }

    /// <summary>
    /// The limit is 30 seconds for a condition that depends on real downloads. A false return fails
    /// the surrounding assert, so a stuck load ends as a failed test and not as a hang.
    /// </summary>
    bool Until(Func<bool> condition) => world.host.RunUntilReal(condition, TimeSpan.FromSeconds(30));

    /// <summary>
    /// Saves a sprite as the device's avatar file and returns that same sprite. The caller can then
    /// use Assert.Same, so the save must also make this very object available to the header.
    /// </summary>
    static Sprite LocalAvatar()
    {
        var tex = new Texture2D(6, 6) { name = "local" };
        var sprite = Sprite.Create(tex);
        ImageCacheProcessor.SaveToFixedPath(sprite);
        return sprite;
    }

    [Theory]
    [InlineData("20001", "", "")]
    [InlineData("", "", "")]
    [InlineData("20001", "小新", "小新")]
    public void The_nickname_label_shows_the_nickname_as_given(string uid, string nickname, string shown)
    {
        // Both uid keys are cleared first, so a row without a uid really runs without one. The
        // expected label depends on the nickname alone: a known uid is not shown in its place.
        PlayerPrefs.DeleteKey("uid");
        PlayerPrefs.DeleteKey("user_uid");
        if (uid.Length > 0) PlayerPrefs.SetString("uid", uid);
        var head = Header();
        head.UpdateNikeName(nickname);
        Assert.Equal(shown, head.nikeNameText!.text);
    }

    /// <summary>
    /// Climbs the order of sources from the bottom: default, device file, stored address, address
    /// passed in. Each step adds a source that outranks the one before, so the steps can't be
    /// reordered without losing what they prove.
    /// </summary>
    [Fact]
    public void The_avatar_comes_from_the_pending_address_then_the_stored_one_then_the_device_file_then_the_default()
    {
        var head = Header();
        head.UpdateInfo("小云", "");
        Assert.Same(fallback, head.headImg!.sprite);
        Assert.Equal("小云", head.nikeNameText!.text);
        // With no address passed or stored, the default must come without a request.
        Assert.DoesNotContain(backend.Requests, r => r.Method == "GET");

        var local = LocalAvatar();
        head.UpdateInfo("小云", "");
        Assert.Same(local, head.headImg.sprite);

        // An address that is no http or https one is never fetched: a file or script address from a profile
        // would read this device's files. The picture shown stays.
        head.UpdateInfo("小云", "file:///etc/passwd");
        world.host.Frame(2);
        Assert.Same(local, head.headImg.sprite);
        Assert.DoesNotContain(backend.Requests, r => r.Method == "GET");

        PlayerPrefs.SetString("UserAvatarUrl", Url(1));
        head.UpdateInfo("小云", "");
        // The wait needs both halves: the sprite must have changed from the local one, and the
        // load must have ended. The cache check that follows then reads a finished state.
        Assert.True(Until(() => head.headImg.sprite != local && !head.IsLoading));
        Assert.True(HeadInfo.IsCached(Url(1)));

        head.UpdateInfo("小云", Url(2));
        Assert.True(Until(() => HeadInfo.IsCached(Url(2)) && !head.IsLoading));
        // Url(1) is still the stored address here, so a last request for picture 2 shows that the
        // passed address wins over the stored one.
        Assert.Equal("/img/2.png", backend.Requests.Last(r => r.Method == "GET").Path);
    }

    [Fact]
    public void A_second_header_takes_the_cached_avatar_and_an_inactive_header_loads_the_newest_address_when_shown()
    {
        var first = Header("First");
        first.UpdateInfo("a", Url(3));
        Assert.True(Until(() => HeadInfo.IsCached(Url(3)) && !first.IsLoading));
        // The count is taken after the first download, so an equal count later means the second
        // header was served from the cache.
        int gets = backend.Requests.Count(r => r.Method == "GET");
        var second = Header("Second");
        second.UpdateInfo("a", Url(3));
        world.host.Frame(2);
        Assert.Same(first.headImg!.sprite, second.headImg!.sprite);
        Assert.Equal(gets, backend.Requests.Count(r => r.Method == "GET"));

        // Two addresses arrive while the header is inactive. Neither may be requested until it is
        // shown, and then Url(5) replaces Url(4), which must not turn up in the cache.
        second.gameObject.SetActive(false);
        second.UpdateInfo("a", Url(4));
        second.UpdateInfo("a", Url(5));
        Assert.True(Settled());
        Assert.Equal(gets, backend.Requests.Count(r => r.Method == "GET"));
        second.gameObject.SetActive(true);
        Assert.True(Until(() => HeadInfo.IsCached(Url(5)) && !second.IsLoading));
        Assert.False(HeadInfo.IsCached(Url(4)));
    }

    [Fact]
    public void A_header_disabled_after_a_cached_show_loads_nothing_again_and_one_disabled_mid_download_stops_it()
    {
        var first = Header("First");
        first.UpdateInfo("a", Url(6));
        Assert.True(Until(() => HeadInfo.IsCached(Url(6)) && !first.IsLoading));
        int gets = backend.Requests.Count(r => r.Method == "GET");

        // The cached picture ends the load at once: switching the header off and on asks for nothing again.
        var second = Header("Second");
        second.UpdateInfo("a", Url(6));
        Assert.False(second.IsLoading);
        // A marker picture: had the header kept Url(6) as an unfinished load, switching it on
        // again would put the cached avatar over this one.
        var shownMeanwhile = Sprite.Create(new Texture2D(3, 3));
        second.UpdateImage(shownMeanwhile);
        second.enabled = false;
        second.enabled = true;
        world.host.Frame(2);
        Assert.Same(shownMeanwhile, second.headImg!.sprite);
        Assert.Equal(gets, backend.Requests.Count(r => r.Method == "GET"));

        // Switched off during a download, the header stops it and loads the address again once on.
        var gate = new TaskCompletionSource();
        // The gate holds the reply back until SetResult, which keeps the download open while the
        // header is switched off. Once set, the gate stays open, so the repeated request is
        // answered without waiting.
        backend.On("GET", "/img/slow.png", Png(7).Until(gate.Task));
        second.UpdateInfo("a", backend.Url("/img/slow.png"));
        // The request must have reached the backend before the header is disabled. Otherwise the
        // test could stop a load that had not been sent, and the count of two at the end would not
        // hold.
        Assert.True(Until(() => backend.RequestsTo("GET", "/img/slow.png").Count == 1));
        second.enabled = false;
        Assert.False(second.IsLoading);
        gate.SetResult();
        Assert.True(Settled());
        // The released reply belongs to the stopped download, so its picture must not enter the
        // cache.
        Assert.False(HeadInfo.IsCached(backend.Url("/img/slow.png")));
        second.enabled = true;
        Assert.True(Until(() => HeadInfo.IsCached(backend.Url("/img/slow.png")) && !second.IsLoading));
        Assert.Equal(2, backend.RequestsTo("GET", "/img/slow.png").Count);
    }

    [Fact]
    public void Two_headers_loading_one_address_at_once_each_show_their_download_and_the_uncached_one_is_freed_once_unshown()
    {
        var first = Header("First");
        var second = Header("Second");
        first.UpdateInfo("a", Url(8));
        second.UpdateInfo("a", Url(8));
        Assert.True(Until(() => !first.IsLoading && !second.IsLoading));
        // Neither header finds the address in the cache when it starts, so both download. Two
        // sprites result for one address: one takes the cache entry, the other is listed as
        // waiting because an image still shows it.
        Assert.Equal(2, backend.RequestsTo("GET", "/img/8.png").Count);
        var (a, b) = (first.headImg!.sprite!, second.headImg!.sprite!);
        Assert.NotSame(a, b);
        Assert.Equal(1, HeadInfo.CachedCount);
        Assert.Equal(1, HeadInfo.WaitingForRelease);
        // Shown by nothing any more: the cache keeps its sprite, the other one is freed.
        first.UpdateImage(null);
        second.UpdateImage(null);
        world.host.Frame();
        // Both locals held live sprites above, so comparing equal to null here means that the
        // sprite was destroyed. Which of the two was cached depends on the order of the replies,
        // hence the count.
        Assert.Equal(1, new[] { a, b }.Count(s => s == null));
        Assert.Equal(0, HeadInfo.WaitingForRelease);
    }

    [Fact]
    public void The_cache_is_bounded_and_never_releases_an_avatar_still_shown()
    {
        var head = Header();
        head.UpdateInfo("a", Url(0));
        Assert.True(Until(() => HeadInfo.IsCached(Url(0)) && !head.IsLoading));
        var shown = head.headImg!.sprite!;
        // Others fill the cache past its bound while the first stays on a second image.
        var keeper = UiDriver.CreateRect("Keeper", head.transform, new Vector2(10, 10)).gameObject.AddComponent<Image>();
        keeper.sprite = shown;
        // With picture 0 already cached, these loads make MaxCachedAvatars + 1 addresses, one more
        // than fits. The count then stays at the bound and Url(0), the first one in, has been
        // dropped.
        for (int i = 1; i <= HeadInfo.MaxCachedAvatars; i++)
        {
            head.UpdateInfo("a", Url(i));
            int n = i;
            Assert.True(Until(() => HeadInfo.IsCached(Url(n)) && !head.IsLoading));
        }
        Assert.Equal(HeadInfo.MaxCachedAvatars, HeadInfo.CachedCount);
        Assert.False(HeadInfo.IsCached(Url(0)));
        Assert.True(shown != null && shown.texture != null);
        // The dropped sprite is the one waiting: keeper still shows it, so it left the cache
        // without being destroyed.
        Assert.Equal(1, HeadInfo.WaitingForRelease);

        // This sprite is both cached and shown by the header. ClearCache must empty the cache at
        // once yet leave it and the older one alive until their images let go.
        var last = head.headImg.sprite!;
        HeadInfo.ClearCache();
        Assert.Equal(0, HeadInfo.CachedCount);
        Assert.True(last != null && shown != null);
        keeper.sprite = null;
        head.UpdateImage(null);
        world.host.Frame();
        Assert.True(shown == null && last == null);
        Assert.Equal(0, HeadInfo.WaitingForRelease);
    }

    [Fact]
    public void An_uploaded_avatar_replaces_the_one_cached_under_its_address_and_is_stored()
    {
        var head = Header();
        head.UpdateInfo("a", Url(6));
        Assert.True(Until(() => HeadInfo.IsCached(Url(6)) && !head.IsLoading));
        var old = head.headImg!.sprite!;
        var fresh = Sprite.Create(new Texture2D(4, 4) { name = "fresh" });
        head.SetUploadedAvatar(Url(6), fresh);
        Assert.Same(fresh, head.headImg.sprite);
        // The replaced sprite has lost both its cache entry and its image, so one frame is enough
        // to destroy it.
        world.host.Frame();
        Assert.True(old == null);
        // The uploaded address goes under both preference keys, so readers of either find the new
        // avatar.
        Assert.Equal((Url(6), Url(6)), (PlayerPrefs.GetString("UserAvatarUrl"), PlayerPrefs.GetString("avatar_url")));
        // Neither call may throw. The second has an address but no sprite and must leave no cache
        // entry behind.
        head.SetUploadedAvatar("", fresh);
        head.SetUploadedAvatar(Url(7), null);
        Assert.False(HeadInfo.IsCached(Url(7)));
        HeadInfo.RemoveCachedAvatar(Url(6));
        // Still shown: forgotten by the cache, not released.
        Assert.False(HeadInfo.IsCached(Url(6)));
        Assert.True(fresh != null);
    }

    [Fact]
    public void A_nickname_only_message_changes_the_label_and_logs_the_missing_avatar()
    {
        var head = Header();
        var before = head.headImg!.sprite;
        // Only msg1, the nickname, is filled in. The label is read straight after SendMessage with
        // no frame between, so the header has to handle the message synchronously.
        var msg = MsgData.Obtain();
        msg.msg1 = "新名字";
        MsgManager.Instance.SendMessage(MSGInfo.HeadImgUpdate, msg);
        Assert.Equal("新名字", head.nikeNameText!.text);
        Assert.Same(before, head.headImg.sprite);
        Assert.Contains(world.logs, l => l.message.StartsWith("[HeadInfo] HeadImgUpdate 没有头像数据") && l.type == LogType.Error);
    }

    [Fact]
    public void A_huge_avatar_is_decoded_scaled_down_and_bytes_that_are_no_picture_or_past_twenty_megabytes_keep_the_default()
    {
        // A few kilobytes of PNG that would decode to 4096 x 3072 pixels (48 MB) at its native size.
        backend.On("GET", "/img/huge.png", AvatarLoaderTests.Image(AvatarLoaderTests.Png(4096, 3072)));
        backend.On("GET", "/img/junk.png", BackendReply.Custom(ctx => ctx.Response.Body.WriteAsync("no picture"u8.ToArray()).AsTask()));
        var head = Header();
        head.UpdateInfo("a", backend.Url("/img/huge.png"));
        Assert.True(Until(() => HeadInfo.IsCached(backend.Url("/img/huge.png")) && !head.IsLoading));
        var shown = head.headImg!.sprite!;
        // The 4:3 shape is kept: with the longer side cut from 4096 to 2048, the height is 3072 *
        // 2048 / 4096 = 1536. A change of MaxImageSize needs a new number here.
        Assert.Equal((AvatarLoader.MaxImageSize, 1536), (shown.texture.width, shown.texture.height));

        AssertKeepsDefault("Other", "/img/junk.png");
        Assert.Contains(world.logs, l => l.message == "<color=red>[Avatar]</color> 头像加载失败: 无法解码图片" && l.type == LogType.Warning);

        // A body that says it is past the picture cap is not read at all.
        backend.On("GET", "/img/vast.png", BackendReply.Custom(async ctx =>
        {
            ctx.Response.ContentType = "image/png";
            // The declared length is one byte over the cap while the body is a small valid PNG.
            // The picture itself would decode, so the default avatar can come only from the length
            // being refused.
            ctx.Response.ContentLength = PictureDownload.MaxBytes + 1;
            await ctx.Response.Body.WriteAsync(AvatarLoaderTests.Png(8, 8));
        }));
        AssertKeepsDefault("Third", "/img/vast.png");
    }

    /// <summary>A fresh header given this address ends on the default avatar, with nothing cached under it.</summary>
    void AssertKeepsDefault(string name, string path)
    {
        var head = Header(name);
        // Clearing the image first makes the wait meaningful: it ends when the failed load has put
        // a picture back, not because a default was there from the start.
        head.headImg!.sprite = null;
        head.UpdateInfo("a", backend.Url(path));
        Assert.True(Until(() => !head.IsLoading && head.headImg.sprite != null));
        Assert.Same(fallback, head.headImg.sprite);
        Assert.False(HeadInfo.IsCached(backend.Url(path)));
    }
}

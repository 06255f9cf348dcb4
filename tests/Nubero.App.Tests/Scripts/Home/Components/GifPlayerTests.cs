/*
 * Checks GifPlayer from bytes or address to what appears in the RawImage beside it: decoding,
 * frame timing, looping, refusals and cleanup. Each test gets a fresh world holding one object
 * with both components, and loads finish later through a done or an error callback. Tests
 * therefore wait with world.Until before reading the player, and advance simulated time to measure
 * playback. Helpers write tiny GIFs whose frames differ by colour and count how often the shown
 * texture changes.
 */
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Components;

public class GifPlayerTests : IClassFixture<BackendFixture>, IDisposable
{
    /// <summary>
    /// Four colours of three bytes each, in red, green, blue order; index 2, for example, is (64,
    /// 46, 41).
    /// </summary>
    static readonly byte[] Palette = [255, 158, 184, 255, 255, 255, 64, 46, 41, 240, 138, 24];

    readonly ChatTestWorld world;
    readonly GifPlayer player;
    readonly RawImage image;

    public GifPlayerTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        var go = new GameObject("sticker", typeof(RectTransform));
        image = go.AddComponent<RawImage>();
        player = go.AddComponent<GifPlayer>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Makes 2 x 2 frames, each filled with one palette index, i modulo 4, so neighbouring frames
    /// always differ. The delay is in hundredths of a second: 25 gives 0.25 s.
    /// </summary>
    static byte[] Gif(int frames, int delayCs) =>
        GifWriter.Write(2, 2, Palette, Enumerable.Range(0, frames).Select(i => Enumerable.Repeat((byte)(i % 4), 4).ToArray()).ToList(), delayCs);

    static byte[] Png()
    {
        var tex = new Texture2D(3, 2);
        return tex.EncodeToPNG();
    }

    /// <summary>How many times the shown texture changes over a stretch of headless time.</summary>
    int FrameSwaps(float seconds)
    {
        // Looks at the texture once per host frame, so the step must be shorter than the GIF's
        // delay or several changes would count as one. The small tolerance in the loop keeps
        // rounding from adding an extra frame.
        var host = world.Host;
        int swaps = 0;
        var shown = image.texture;
        double start = host.now;
        while (host.now - start < seconds - 1e-6)
        {
            host.Frame();
            if (image.texture != shown) { swaps++; shown = image.texture; }
        }
        return swaps;
    }

    /// <summary>
    /// The first six bytes decide. "GIF89" is one byte short, and "GIF88a" has the right length but
    /// an unknown version.
    /// </summary>
    [Theory]
    [InlineData("GIF89a\u0001\u0002", true)]
    [InlineData("GIF87a\u0001", true)]
    [InlineData("GIF88a\u0001\u0002", false)]
    [InlineData("GIF89", false)]
    [InlineData("GIF89a", true)]
    public void Gifs_are_told_by_their_signature(string head, bool gif)
    {
        // Exactly six bytes "GIF89a" is more than five, so it counts.
        Assert.Equal(gif, GifPlayer.IsGifSignature(head.Select(c => (byte)c).ToArray()));
    }

    [Fact]
    public void Frames_without_a_delay_play_at_ten_per_second_and_the_speed_factor_divides_the_delays()
    {
        // A step of 5 ms leaves ten steps even in the shortest delay tested, 0.05 s, so no swap is
        // missed.
        world.Host.step = 0.005f;
        bool done = false;
        player.LoadFromBytes(Gif(4, 0), () => done = true, e => Assert.Fail(e));
        world.Until(() => done);
        Assert.True(player.IsGifAnimation);
        Assert.True(player.IsPlaying);
        // The file says 0, and the player stores 0.1 s instead. One second then holds about ten
        // swaps, with one either way for where the count starts.
        Assert.All(player.FrameDelays, d => Assert.Equal(0.1f, d, 4));
        Assert.InRange(FrameSwaps(1f), 9, 11);

        // A factor of 2 turns 0.1 s into 0.05 s, or about twenty swaps a second. The animation is
        // stopped and started again before counting.
        player.playbackSpeed = 2f;
        player.Stop();
        player.Play();
        Assert.InRange(FrameSwaps(1f), 19, 21);

        player.LoadFromBytes(Gif(3, 25));
        world.Until(() => player.FrameCount == 3);
        // The stored delay is 0.25 s although the speed was set to 2, so FrameDelays holds the
        // file's timing and the factor applies only in playback.
        Assert.All(player.FrameDelays, d => Assert.Equal(0.25f, d, 4));
    }

    [Fact]
    public void A_single_frame_gif_does_not_play_and_a_non_looping_one_stops_on_its_last_frame()
    {
        player.LoadFromBytes(Gif(1, 10));
        world.Until(() => player.FrameCount == 1);
        Assert.False(player.IsPlaying);

        player.loop = false;
        player.LoadFromBytes(Gif(3, 10));
        world.Until(() => player.FrameCount == 3);
        // Three frames of 0.1 s are over after 0.3 s, so a full second would show any wrongful
        // second round.
        world.Host.Advance(1f);
        Assert.False(player.IsPlaying);
        // Frame i is drawn in palette colour i: the third frame's is (64, 46, 41).
        var last = ((Texture2D)image.texture!).GetPixel(0, 0);
        Assert.Equal((64, 46, 41), ((int)Math.Round(last.r * 255), (int)Math.Round(last.g * 255), (int)Math.Round(last.b * 255)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_long_thin_picture_keeps_its_own_size(bool gif)
    {
        // 2,100 pixels across and 3 down: far under the decoder's pixel bound, so nothing is scaled.
        byte[] bytes = gif
            ? GifWriter.Write(2100, 3, Palette, [Enumerable.Repeat((byte)1, 2100 * 3).ToArray()], 10)
            : new Texture2D(2100, 3).EncodeToPNG();
        bool done = false;
        player.LoadFromBytes(bytes, () => done = true, e => Assert.Fail(e));
        world.Until(() => done);
        Assert.Equal((2100, 3), (image.texture!.width, image.texture.height));
    }

    [Fact]
    public void A_small_file_that_claims_a_huge_picture_is_refused_before_it_takes_memory()
    {
        // A 2 x 2 GIF whose header claims 65,535 x 65,535 (4.3 billion pixels).
        var bytes = Gif(1, 10);
        // In a GIF header bytes 6 and 7 hold the width and bytes 8 and 9 the height, so only the
        // claimed size changes and the frame data stays as small as before.
        bytes[6] = bytes[7] = bytes[8] = bytes[9] = 0xFF;
        string? error = null;
        player.LoadFromBytes(bytes, () => Assert.Fail("decoded"), e => error = e);
        world.Until(() => error != null);
        Assert.StartsWith("GIF解码失败: ", error);
        Assert.Equal(0, player.FrameCount);
        Assert.Null(image.texture);
    }

    [Fact]
    public void Still_images_show_and_bad_bytes_report_the_loader_refusal()
    {
        bool done = false;
        player.LoadFromBytes(Png(), () => done = true);
        world.Until(() => done);
        Assert.False(player.IsGifAnimation);
        Assert.Equal(3, image.texture!.width);

        string? error = null;
        player.LoadFromBytes([1, 2, 3], null, e => error = e);
        world.Until(() => error != null);
        Assert.Equal("图片加载失败(LoadImage返回false)", error);
        error = null;
        // The signature is right, so these bytes go to the GIF decoder and fail there, while the
        // three bytes above fail as a still image. Either way the picture shown earlier is
        // cleared.
        player.LoadFromBytes("GIF89a garbage"u8.ToArray(), null, e => error = e);
        world.Until(() => error != null);
        Assert.StartsWith("GIF", error);
        Assert.Null(image.texture);
    }

    [Fact]
    public void A_load_while_inactive_waits_for_the_enable_and_a_newer_load_aborts_the_older_download()
    {
        var gif = Gif(2, 10);
        // The delay keeps this download pending when the newer load starts, which is the moment an
        // abort has to work.
        world.Backend.On("GET", "/slow.gif", BackendReply.Custom(ctx => ctx.Response.Body.WriteAsync(gif).AsTask()).After(800));
        world.Backend.On("GET", "/fast.gif", BackendReply.Custom(ctx => ctx.Response.Body.WriteAsync(gif).AsTask()));
        var calls = new List<string>();
        player.gameObject.SetActive(false);
        // The object is inactive, so nothing may be reported yet. The load is remembered and runs
        // once the object is enabled.
        player.LoadFromURL(world.Backend.Url("/fast.gif"), () => calls.Add("inactive-done"), e => calls.Add(e));
        world.For(0.3);
        Assert.Empty(calls);
        player.gameObject.SetActive(true);
        world.Until(() => calls.Count > 0);
        Assert.Equal(["inactive-done"], calls);

        calls.Clear();
        player.LoadFromURL(world.Backend.Url("/slow.gif"), () => calls.Add("slow"), e => calls.Add("slow-error"));
        world.For(0.1);
        player.LoadFromURL(world.Backend.Url("/fast.gif"), () => calls.Add("fast"), e => calls.Add("fast-error"));
        world.Until(() => calls.Count > 0);
        // Gives the slow reply time to arrive after the fast one is done. Neither its success nor
        // its error callback may run, as an aborted load stays silent.
        world.For(1.0);
        Assert.Equal(["fast"], calls);
    }

    [Fact]
    public void A_missing_file_reports_the_download_failure_with_its_code_and_url()
    {
        string url = world.Backend.Url("/api/sticker/files/none.gif");
        string? error = null;
        player.LoadFromURL(url, null, e => error = e);
        world.Until(() => error != null);
        Assert.StartsWith("下载失败: result=ProtocolError", error);
        Assert.Contains("code=404", error);
        Assert.EndsWith("url=" + url, error);
        // There is no waiting here: this refusal is reported before LoadFromURL returns, while a
        // download failure comes later.
        player.LoadFromURL("", null, e => error = e);
        Assert.Equal("URL为空", error);
        Assert.Contains(world.Logs, l => l.Contains("[GifPlayer] URL为空"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:image/png;base64,iVBORw0KGgo=")]
    public void An_address_that_is_not_http_or_https_is_refused_without_a_request_and_the_player_stays_empty(string url)
    {
        string local = world.DataPath("local.png");
        File.WriteAllBytes(local, Png());
        // Attribute arguments must be constants, so "file" stands for the address of a real
        // picture written just above. Because the file is readable, only its scheme can be the
        // reason for the refusal.
        if (url == "file") url = new Uri(local).AbsoluteUri;
        world.Backend.Reset();
        string? error = null;
        bool loaded = false;
        player.LoadFromURL(url, () => loaded = true, e => error = e);
        world.Until(() => error != null);
        Assert.False(loaded);
        Assert.Equal("下载失败: " + NetworkAddress.RefusedText, error);
        Assert.Null(image.texture);
        Assert.Equal(0, player.FrameCount);
        // No request reached the backend, so the address is checked before anything is sent.
        Assert.Empty(world.Backend.Requests);
        player.ReleaseMedia();
    }

    [Fact]
    public void A_gif_cut_inside_a_later_frame_reports_the_decode_failure_and_the_player_stays_empty()
    {
        // Each frame has 300 x 4 = 1200 pixels. Dropping the last 40 bytes damages the second
        // frame and leaves the first whole, yet FrameCount is 0: a GIF is shown complete or not at
        // all.
        var whole = GifWriter.Write(300, 4, Palette, [Enumerable.Repeat((byte)0, 1200).ToArray(), Enumerable.Repeat((byte)1, 1200).ToArray()], 10);
        string? error = null;
        player.LoadFromBytes(whole[..^40], () => Assert.Fail("decoded"), e => error = e);
        world.Until(() => error != null);
        Assert.StartsWith("GIF解码失败: ", error);
        Assert.Equal(0, player.FrameCount);
        Assert.Null(image.texture);
        Assert.True(player.IsGifAnimation); // the media was a GIF; only a release or a new load clears it
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Frames_handed_over_while_inactive_play_once_active_and_a_disabled_player_on_an_active_object_plays()
    {
        Texture2D[] Frames() => [new Texture2D(2, 2), new Texture2D(2, 2), new Texture2D(2, 2)];
        // At 0.02 s a step, a delay of 0.1 s spans about five frames, so roughly ten swaps a
        // second are expected; the range allows for rounding to whole steps.
        world.Host.step = 0.02f;
        player.gameObject.SetActive(false);
        player.PlayCachedFrames(Frames(), [0.1f, 0.1f, 0.1f], loopFrames: true, ownsFrames: true);
        Assert.False(player.IsPlaying);
        player.gameObject.SetActive(true);
        Assert.True(player.IsPlaying);
        Assert.InRange(FrameSwaps(1f), 8, 11);

        // Disabling the component stops playback, but Play works again as long as the game object
        // is active. Only an inactive object makes it wait.
        player.enabled = false;
        Assert.False(player.IsPlaying);
        player.Play();
        Assert.True(player.IsPlaying);
        Assert.InRange(FrameSwaps(1f), 8, 11);
    }

    [Fact]
    public void A_release_stops_every_task_of_the_player_and_a_download_begun_through_the_delayed_load_calls_nothing()
    {
        var gif = Gif(2, 10);
        world.Backend.On("GET", "/late.gif", BackendReply.Custom(ctx => ctx.Response.Body.WriteAsync(gif).AsTask()).After(500));
        var calls = new List<string>();
        // The test starts this coroutine itself, so the release has to reach work that did not
        // begin through the player's own LoadFromURL call.
        player.StartCoroutine(player.DelayedLoadFromURL(world.Backend.Url("/late.gif"), () => calls.Add("done"), e => calls.Add(e)));
        // Waits until the request has reached the backend, so the release falls in the middle of
        // the download and not before it.
        world.Until(() => world.Backend.Requests.Count > 0);
        player.ReleaseMedia();
        // The reply is allowed to finish, and a few more frames run, so that a late callback would
        // have had its chance to show up.
        world.Until(() => world.Backend.Requests.All(r => r.Answered));
        world.Host.Frame(5);
        Assert.Empty(calls);
        Assert.Null(image.texture);
    }

    [Fact]
    public void A_body_past_the_picture_cap_fails_as_a_download_error_and_nothing_is_kept()
    {
        // The blocks begin with a GIF signature, so the body is not turned down for its kind.
        // Sending goes on until the total is past PictureDownload.MaxBytes, and the failure reads
        // DataProcessingError where a missing file gives ProtocolError.
        world.Backend.On("GET", "/huge.gif", BackendReply.Custom(async ctx =>
        {
            var block = new byte[1024 * 1024];
            "GIF89a"u8.CopyTo(block);
            for (long sent = 0; sent <= PictureDownload.MaxBytes; sent += block.Length) await ctx.Response.Body.WriteAsync(block);
        }));
        string url = world.Backend.Url("/huge.gif");
        string? error = null;
        player.LoadFromURL(url, () => Assert.Fail("loaded"), e => error = e);
        world.Until(() => error != null);
        Assert.StartsWith("下载失败: result=DataProcessingError", error);
        Assert.EndsWith("url=" + url, error);
        Assert.Equal(0, player.FrameCount);
        Assert.Null(image.texture);
    }
}

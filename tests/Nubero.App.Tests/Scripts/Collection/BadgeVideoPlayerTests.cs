/*
 * Drives a BadgeVideoPlayer, assembled by hand on a bare canvas, through the ways a playback can
 * end, and checks how often the caller is called back, whether the panel shows and what the
 * display is left with. The constructor installs the fake decoder factory before the player
 * exists. Each test then calls Play and moves time on through the UiDriver, in steps of a
 * thirtieth of a second. FakeVideoDecoder.Made lists the addresses that were opened, which tells a
 * refused address from a played one.
 */
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Scripts.Collection;

/// <summary>The full-screen badge video panel over a fake decoder: every caller is called back exactly once.</summary>
public class BadgeVideoPlayerTests : IDisposable
{
    readonly UiDriver ui = new(step: 1f / 30f);
    readonly BadgeVideoPlayer player;
    readonly GameObject panel;

    public BadgeVideoPlayerTests()
    {
        // The fake video has only five frames, so the 1.5 seconds the tests advance, 45 steps, run
        // past its end.
        VideoPlayer.decoderFactory = FakeVideoDecoder.Factory(frames: 5);
        var canvas = UiDriver.CreateCanvas();
        var host = UiDriver.CreateRect("BadgeVideoPlayer", canvas.transform, new Vector2(400f, 400f));
        // The host stays inactive until the player's three fields are set, so the component first
        // becomes active with its references in place.
        host.gameObject.SetActive(false);
        panel = UiDriver.CreateRect("Panel", host, new Vector2(400f, 400f)).gameObject;
        var display = UiDriver.CreateRect("VideoDisplay", panel.transform, new Vector2(100f, 100f)).gameObject.AddComponent<RawImage>();
        var skip = UiDriver.CreateRect("CloseButton", panel.transform, new Vector2(100f, 50f));
        skip.gameObject.AddComponent<Image>();
        player = host.gameObject.AddComponent<BadgeVideoPlayer>();
        player.panel = panel;
        player.videoDisplay = display;
        player.closeButton = skip.gameObject.AddComponent<Button>();
        host.gameObject.SetActive(true);
    }

    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData("end")]
    [InlineData("error")]
    [InlineData("skip")]
    [InlineData("empty")]
    public void Each_way_a_video_finishes_calls_back_once_and_hides_the_panel(string way)
    {
        player.allowSkip = way == "skip";
        int calls = 0;
        string url = way switch { "error" => "http://127.0.0.1/broken.mp4", "empty" => "", _ => "http://127.0.0.1/badge.mp4" };
        player.Play(url, () => calls++);
        // No frame has run yet, so Play itself shows the panel, for the broken address too. Only
        // the empty address leaves it hidden from the start.
        Assert.Equal(way != "empty", panel.activeSelf);
        // activeSelf ignores the parents, so the panel's own state is needed as well to tell
        // whether the button can be seen.
        Assert.Equal(way == "skip", player.closeButton!.gameObject.activeSelf && panel.activeSelf);
        ui.Frame(2);
        if (way == "skip") ui.Tap(player.closeButton!.gameObject);
        // The wait goes on well after a skip or an error, so a second callback at the video's
        // normal end would be counted.
        ui.Advance(1.5f);
        Assert.Equal(1, calls);
        Assert.False(panel.activeSelf);
        Assert.Null(player.videoDisplay!.texture);
    }

    [Theory]
    [InlineData("file:///tmp/private.mp4")]
    [InlineData("/tmp/private.mp4")]
    [InlineData("../private.mp4")]
    [InlineData("concat:/tmp/a.mp4|/tmp/b.mp4")]
    public void A_video_address_that_is_no_http_or_https_address_is_refused_and_never_opened(string address)
    {
        int calls = 0;
        player.Play(address, () => calls++);
        ui.Advance(0.5f);
        Assert.Equal(1, calls);
        // The address is turned down before a decoder is made, yet the caller is still called back
        // and is not left waiting.
        Assert.Empty(FakeVideoDecoder.Made);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void A_video_plays_into_a_render_texture_of_its_size()
    {
        // A caller may pass no callback at all.
        player.Play("http://127.0.0.1/badge.mp4", null);
        ui.Frame(2);
        var texture = Assert.IsType<RenderTexture>(player.videoDisplay!.texture);
        Assert.Equal((64, 48), (texture.width, texture.height));
    }

    [Fact]
    public void A_second_play_finishes_the_first_caller_at_once_and_only_the_second_waits_for_its_video()
    {
        int first = 0, second = 0;
        player.Play("http://127.0.0.1/one.mp4", () => first++);
        ui.Frame(2);
        player.Play("http://127.0.0.1/two.mp4", () => second++);
        // No frame runs between the second Play and this check, so the first callback comes from
        // inside that call.
        Assert.Equal((1, 0), (first, second));
        Assert.True(panel.activeSelf);
        ui.Advance(1.5f);
        Assert.Equal((1, 1), (first, second));
        Assert.Equal(new[] { "http://127.0.0.1/one.mp4", "http://127.0.0.1/two.mp4" }, FakeVideoDecoder.Made);
    }

    [Fact]
    public void A_video_started_from_a_replaced_callback_takes_the_panel_and_every_caller_is_called_back_once()
    {
        int first = 0, second = 0, third = 0;
        player.Play("http://127.0.0.1/one.mp4", () =>
        {
            first++;
            player.Play("http://127.0.0.1/three.mp4", () => third++);
        });
        ui.Frame(2);
        player.Play("http://127.0.0.1/two.mp4", () => second++);
        // The second Play calls the first callback, which starts the third video before that Play
        // has returned. The third then holds the panel, so the second caller is finished at once
        // and only the third still waits.
        Assert.Equal((1, 1, 0), (first, second, third));
        Assert.True(panel.activeSelf);
        ui.Advance(1.5f);
        Assert.Equal((1, 1, 1), (first, second, third));
        Assert.False(panel.activeSelf);
        Assert.Equal("http://127.0.0.1/three.mp4", FakeVideoDecoder.Made[^1]);
    }
}

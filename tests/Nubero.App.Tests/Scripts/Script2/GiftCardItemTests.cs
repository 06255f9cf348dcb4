/*
 * Drives one GiftCardItem built from the reveal's template and checks which display is active, its
 * scale, the video texture and the logged lines. UiDriver moves time in steps of a thirtieth of a
 * second, so a tween gets on only when a test advances the clock. xUnit makes a new instance for
 * each test, which gives each a fresh card and log list. The log event, the decoder factory and
 * the tweens are static: the constructor must set the first two before a test shows a video, and
 * Dispose detaches the handler and kills the tweens still running.
 */
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Scripts.Script2;

/// <summary>The reveal's card as its template builds it: a local video, the test hooks, and the one animation slot.</summary>
public class GiftCardItemTests : IDisposable
{
    readonly UiDriver ui = new(step: 1f / 30f);
    readonly List<string> logs = new();
    readonly GiftCardItem card;
    /// <summary>
    /// The Guid keeps parallel or repeated runs from sharing a file. One byte of content is enough,
    /// because the fake decoder supplies the frames.
    /// </summary>
    readonly string clip = Path.Combine(Path.GetTempPath(), "nubero-clip-" + Guid.NewGuid().ToString("N") + ".mp4");

    public GiftCardItemTests()
    {
        // Subscribed before the card is built, so messages logged while building are recorded too.
        Debug.logMessageReceived += Record;
        File.WriteAllBytes(clip, [0]);
        VideoPlayer.decoderFactory = FakeVideoDecoder.Factory(frames: 6);
        card = GiftRevealTemplate.Build(UiDriver.CreateCanvas().transform, null).giftCardItem!;
    }

    void Record(string message, string stack, LogType type) => logs.Add(message);

    int Count(string fragment) => logs.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Debug.logMessageReceived -= Record;
        File.Delete(clip);
        Tween.KillAll();
        ui.Dispose();
    }

    [Fact]
    public void A_local_video_plays_at_its_own_size_grows_in_and_ends_once_then_stopping_lets_its_picture_go()
    {
        card.gameObject.SetActive(true);
        int ended = 0;
        card.ShowVideo(clip, () => ended++, animate: true);
        Assert.Equal(clip, FakeVideoDecoder.Made.Single()); // the app's own clip, by its path
        Assert.Equal((1280, 720), (card.VideoTexture!.width, card.VideoTexture.height));
        Assert.Same(card.videoDisplay!.transform, card.ActiveDisplay);

        Assert.True(ui.RunUntil(() => card.videoDisplay.gameObject.activeSelf, 30));
        // Read again, because the 1280x720 texture seen before the first frame has been replaced
        // once the display is active.
        var picture = card.VideoTexture!;
        Assert.Equal((64, 48), (picture.width, picture.height)); // replaced by the clip's size
        Assert.Same(picture, card.videoDisplay.texture);
        Assert.Same(picture, card.videoPlayer!.targetTexture);
        Assert.Equal(64f / 48f, card.videoDisplay.GetComponent<AspectRatioFitter>()!.aspectRatio, 3);
        Assert.True(card.videoDisplay.transform.localScale.X < 0.5f); // growing in
        ui.Advance(0.6f);
        Assert.Equal(GiftCardItem.GrownScale, card.videoDisplay.transform.localScale.X, 2);

        Assert.True(ui.RunUntil(() => ended > 0, 60));
        // Half a second more gives a looping or doubly reported end the time to raise the count to
        // 2.
        ui.Advance(0.5f);
        Assert.Equal(1, ended);

        card.StopVideo();
        Assert.Null(card.VideoTexture);
        Assert.Null(card.videoDisplay.texture);
    }

    [Fact]
    public void Without_a_player_a_video_is_refused_with_a_warning_and_the_shown_display_stays()
    {
        card.gameObject.SetActive(true);
        card.TestOnShow();
        // The warning path has to return before it touches the displays or makes a decoder: the
        // image display opened by TestOnShow stays active and Made stays empty.
        card.videoPlayer = null;
        card.ShowVideo(clip, null, animate: false);
        Assert.Equal(1, Count("[GiftCardItem] 未配置 VideoPlayer 或 videoDisplay"));
        Assert.Same(card.imageDisplay!.transform, card.ActiveDisplay);
        Assert.Empty(FakeVideoDecoder.Made);
    }

    [Fact]
    public void The_test_hooks_open_and_flip_the_image_display_and_log_each_end_once()
    {
        // Starting inactive shows that TestOnShow activates the card itself.
        card.gameObject.SetActive(false);
        card.TestOnShow();
        Assert.True(card.gameObject.activeSelf);
        Assert.Same(card.imageDisplay!.transform, card.ActiveDisplay);
        ui.Advance(0.6f);
        Assert.Equal(1, Count("[GiftCardItem] OnShow 完成"));

        card.TestFlipUpdate();
        // At 0.25 s the flip has passed its midpoint but not its end; the further 0.4 s, 0.65 s in
        // total, takes it past both.
        ui.Advance(0.25f);
        Assert.Equal(1, Count("[GiftCardItem] FlipUpdate 中途"));
        Assert.Equal(0, Count("[GiftCardItem] FlipUpdate 完成"));
        ui.Advance(0.4f);
        Assert.Equal(1, Count("[GiftCardItem] FlipUpdate 完成"));
        Assert.Equal(1f, card.imageDisplay.transform.localScale.X, 2);
    }

    [Fact]
    public void A_hidden_display_rests_at_50_and_one_shown_without_its_growth_keeps_that_until_an_opening_scales_it()
    {
        card.gameObject.SetActive(true);
        card.HideAll();
        Assert.Equal(GiftCardItem.HiddenScale, card.imageDisplay!.transform.localScale.X);
        // The false skips the growth, so the scale of 50 left by HideAll is still there a full
        // second later.
        card.ShowImage(null, false, 1f);
        ui.Advance(1f);
        Assert.Equal(50f, card.imageDisplay.transform.localScale.X);
        card.OnShow(null, 0.5f);
        ui.Advance(0.6f);
        Assert.Equal(0.5f, card.imageDisplay.transform.localScale.X, 2);
        card.ShowImage(null, true, 1f);
        ui.Advance(0.6f);
        Assert.Equal(0.5f, card.imageDisplay.transform.localScale.X, 2);
    }

    [Fact]
    public void A_show_that_interrupts_an_opening_drops_its_completion_and_a_card_without_a_display_acts_at_once()
    {
        card.gameObject.SetActive(true);
        card.TestOnShow();
        // 0.2 s falls inside the opening, which the other tests see finished by 0.6 s. The video
        // then takes over the animation slot, and the opening's completion must stay unlogged.
        ui.Advance(0.2f);
        card.ShowVideo(clip, null, animate: false);
        ui.Advance(1f);
        Assert.Equal(0, Count("OnShow 完成"));

        card.HideAll();
        var order = new List<string>();
        // HideAll left no active display, so there is nothing to animate and the callbacks run
        // inside the calls; the clock isn't advanced before the order is checked.
        card.OnShow(() => order.Add("shown"));
        card.FlipUpdate(() => order.Add("half"), () => order.Add("done"));
        Assert.Equal(["shown", "half", "done"], order);
    }
}

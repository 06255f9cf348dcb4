/*
 * Plays a short badge clip through VideoPlayer in a headless host and checks preparing, playback,
 * looping, pausing, stopping and failing. Each test creates the host first and then a Probe, which
 * builds the player and counts its events. Two kinds of waiting alternate: RunUntilReal waits for
 * a condition within a real time limit, while Advance moves the host by a fixed stretch of time,
 * so frame numbers can be predicted.
 */
using Nubero.Testing;

namespace Nubero.Engine.Tests.Video;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because
/// Ffmpeg.searchFolder is static and one test changes it.
/// </summary>
[Collection(EngineStaticsCollection.Name)]
public class VideoPlayerTests
{
    /// <summary>
    /// Upper limit for each RunUntilReal call; running out of it makes the surrounding Assert.True
    /// fail.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>A player on its own object with every event counted.</summary>
    sealed class Probe
    {
        public readonly VideoPlayer player;
        public int prepared, ended;
        public readonly List<string> errors = new();

        /// <summary>A file is one of the app's own clips; <paramref name="asAddress"/> hands it over as an address instead.</summary>
        public Probe(string source, bool asAddress = false)
        {
            player = new GameObject("Video").AddComponent<VideoPlayer>();
            // Turned off before a source is set, so that the test decides when to call Prepare or
            // Play.
            player.playOnAwake = false;
            if (asAddress) player.url = source;
            else
            {
                player.source = VideoSource.VideoClip;
                player.clipPath = source;
            }
            // The handlers are attached before the constructor returns, so no event raised by a
            // later Prepare or Play goes uncounted.
            player.prepareCompleted += _ => prepared++;
            player.loopPointReached += _ => ended++;
            player.errorReceived += (_, m) => errors.Add(m);
        }
    }

    static string Badge => Path.Combine(RepoFiles.Assets, "Video", "Badges", "badge_tuvel.mp4");

    [Fact]
    public void A_clip_prepares_with_its_size_advances_with_the_clock_plays_its_sound_and_finishes_once()
    {
        using var host = new HeadlessHost(1f / 30f);
        var probe = new Probe(Badge);
        probe.player.Prepare();
        Assert.True(host.RunUntilReal(() => probe.player.isPrepared, Patience));
        Assert.Equal(1, probe.prepared);
        Assert.Equal((320u, 320u), (probe.player.width, probe.player.height));
        Assert.Equal(15f, probe.player.frameRate, 1);
        Assert.InRange(probe.player.length, 2.3, 2.5);
        Assert.Equal(0, probe.player.frame);
        Assert.False(probe.player.isPlaying);

        // Prepared but not playing: the clock and the frame stay put.
        host.Advance(0.5f);
        // At 15 frames per second, a running clock would have reached about frame 7 in this half
        // second.
        Assert.Equal(0, probe.player.frame);

        probe.player.Play();
        // Taken before the clock moves, to compare with the picture one second later; xUnit
        // compares arrays by content, so one changed pixel is enough.
        var firstPixels = ((Texture2D)probe.player.texture!).GetPixels32();
        host.Advance(1f);
        // One second at 15 frames per second gives frame 15, with one frame of tolerance either
        // way.
        Assert.InRange(probe.player.frame, 14, 16);
        Assert.InRange(probe.player.time, 0.95, 1.05);
        Assert.NotEqual(firstPixels, ((Texture2D)probe.player.texture!).GetPixels32());
        // The probe adds no AudioSource; one appears on the player's object during playback, so
        // the test has to wait for it.
        Assert.True(host.RunUntilReal(() => probe.player.GetComponent<AudioSource>() != null, Patience));
        var sound = probe.player.GetComponent<AudioSource>()!;
        Assert.InRange(sound.clip!.length, 2.2f, 2.6f);
        Assert.True(sound.isPlaying);

        Assert.True(host.RunUntilReal(() => probe.ended > 0, Patience));
        Assert.InRange(probe.player.time, 2.3, 2.6);
        Assert.False(probe.player.isPlaying);
        // Another second past the end would expose a second loopPointReached, which the count of 1
        // below rules out.
        host.Advance(1f);
        Assert.Equal(1, probe.ended);
        Assert.Empty(probe.errors);
    }

    [Fact]
    public void A_looping_clip_reports_each_turn_keeps_playing_and_draws_into_its_target_texture()
    {
        using var host = new HeadlessHost(1f / 30f);
        var probe = new Probe(Badge);
        probe.player.isLooping = true;
        var target = new RenderTexture(64, 64);
        probe.player.targetTexture = target;
        // Play is called without Prepare, so it has to prepare the clip itself; the count of 1
        // after two turns shows that looping does not prepare again.
        probe.player.Play();
        Assert.True(host.RunUntilReal(() => probe.ended >= 2, Patience));
        Assert.True(probe.player.isPlaying);
        Assert.Equal(1, probe.prepared);
        Assert.Same(target, probe.player.texture);
        var drawn = target.ToTexture2D()!.GetPixels32();
        // Looks for an opaque pixel whose channels differ: an empty, black or grey texture has
        // none, so real picture content must have arrived.
        Assert.Contains(drawn, c => c.a == 255 && (c.r != c.g || c.g != c.b));
    }

    public static TheoryData<string, string> BadSources => new()
    {
        { "missing", "视频文件不存在" },
        { "broken", "无法读取视频" },
        { "concat", "不支持的视频地址" },
        { "file-address", "不支持的视频地址" },
        { "path-address", "不支持的视频地址" },
        { "relative-address", "不支持的视频地址" },
        { "no-ffmpeg", "ffmpeg" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_source_that_cannot_play_reports_one_error_and_never_prepares(string kind, string fragment)
    {
        using var temp = new TempFolder();
        using var host = new HeadlessHost(1f / 30f);
        // Both "path-address" and "no-ffmpeg" fall through to the plain badge path. They differ in
        // how the probe hands it over: the first as an address, the second as a clip.
        string url = kind switch
        {
            "missing" => temp["nothing-here.mp4"],
            "broken" => temp["broken.mp4"],
            "concat" => "concat:" + Badge,
            "file-address" => new Uri(Badge).AbsoluteUri,
            "relative-address" => Path.GetRelativePath(Environment.CurrentDirectory, Badge),
            _ => Badge,
        };
        // The bytes run 0, 7, 14 and so on, wrapping from 252 to 3, so the file exists and has
        // content but is no video.
        if (kind == "broken") File.WriteAllBytes(url, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
        // Points the search at the temporary folder, where this test puts no ffmpeg.
        if (kind == "no-ffmpeg") Ffmpeg.searchFolder = temp.Path;
        try
        {
            var probe = new Probe(url, asAddress: kind.EndsWith("address", StringComparison.Ordinal) || kind == "concat");
            probe.player.Play();
            Assert.True(host.RunUntilReal(() => probe.errors.Count > 0, Patience));
            // Leaves time for a repeated error or a late prepare to show up before the counts are
            // checked.
            host.Advance(0.5f);
            Assert.Single(probe.errors);
            Assert.Contains(fragment, probe.errors[0]);
            Assert.Equal(0, probe.prepared);
            Assert.False(probe.player.isPlaying);
        }
        finally
        {
            // The setting is static and would outlive this test, so it is cleared even when an
            // assertion throws.
            Ffmpeg.searchFolder = null;
        }
    }

    [Fact]
    public void Pause_holds_the_frame_and_stop_rewinds_so_the_next_play_prepares_again()
    {
        using var host = new HeadlessHost(1f / 30f);
        var probe = new Probe(Badge);
        probe.player.Play();
        Assert.True(host.RunUntilReal(() => probe.player.frame >= 5, Patience));
        probe.player.Pause();
        long held = probe.player.frame;
        host.Advance(0.5f);
        Assert.True(probe.player.isPaused);
        // Half a second of playback would have added about 7 frames, so an equal number proves the
        // hold.
        Assert.Equal(held, probe.player.frame);
        probe.player.Play();
        Assert.True(host.RunUntilReal(() => probe.player.frame > held, Patience));
        Assert.False(probe.player.isPaused);
        probe.player.Stop();
        // A stopped player reports frame -1, unlike a prepared one that has not started, which
        // reports 0.
        Assert.Equal(-1, probe.player.frame);
        Assert.Equal(0, probe.player.time);
        Assert.False(probe.player.isPrepared);
        probe.player.Play();
        Assert.True(host.RunUntilReal(() => probe.player.isPlaying && probe.player.frame >= 1, Patience));
        // Stopping partway does not count as reaching the end.
        Assert.Equal(0, probe.ended);
    }
}

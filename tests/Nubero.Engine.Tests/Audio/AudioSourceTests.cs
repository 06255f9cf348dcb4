/*
 * Checks playback of audio sources: their position over time, pausing, looping, volume and
 * activation. Time passes only through the host, in steps of 0.05 s, so positions are compared
 * with a margin of about one step. The volume test asks the mixer for samples directly instead.
 * NewSource turns playOnAwake off so that playback starts where a test calls for it.
 */
namespace Nubero.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    readonly HeadlessHost host = new(step: 0.05f);

    public void Dispose() => host.Dispose();

    /// <summary>A clip holding one constant value, so mixed output shows the gain.</summary>
    static AudioClip Constant(float seconds, float value = 0.5f, int rate = 8000)
    {
        // The length is whole sample frames, seconds times rate, so 0.3 s at 8000 Hz gives 2400.
        var clip = AudioClip.Create("tone", (int)(seconds * rate), 1, rate, false)!;
        clip.SetData(Enumerable.Repeat(value, clip.samples).ToArray(), 0);
        return clip;
    }

    static AudioSource NewSource(AudioClip clip)
    {
        var src = new GameObject("src").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        return src;
    }

    [Fact]
    public void Play_runs_on_the_frame_clock_and_ends_unless_looping()
    {
        var src = NewSource(Constant(1f));
        src.Play();
        host.Advance(0.5f);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0.44f, 0.56f);

        // 0.5 s and 0.6 s together pass the end of the 1 s clip.
        host.Advance(0.6f);
        Assert.False(src.isPlaying);

        src.loop = true;
        src.Play();
        // 1.25 s into a looping 1 s clip is 0.25 s into its second round.
        host.Advance(1.25f);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0.19f, 0.31f);

        // Sound keeps its own clock when the game clock stops.
        Time.timeScale = 0f;
        float before = src.time;
        host.Advance(0.2f);
        Assert.InRange(src.time - before, 0.15f, 0.25f);
    }

    [Fact]
    public void Pause_holds_the_place_and_stop_rewinds()
    {
        var src = NewSource(Constant(2f));
        src.Play();
        host.Advance(0.5f);
        src.Pause();
        float held = src.time;
        host.Advance(0.5f);
        Assert.False(src.isPlaying);
        // Equality is exact here, because a paused source must not move at all, not even by one
        // step.
        Assert.Equal(held, src.time);

        src.UnPause();
        host.Advance(0.25f);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, held + 0.2f, held + 0.3f);

        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void Mix_applies_source_group_and_listener_volume_and_mute()
    {
        // The clip has the output's own rate and lasts 1 s, far longer than the 64 values
        // rendered, so its end cannot fall inside the buffer.
        var src = NewSource(Constant(1f, 0.5f, AudioSettings.outputSampleRate));
        src.volume = 7f; // clamped
        Assert.Equal(1f, src.volume);
        src.volume = 0.5f;
        var group = new AudioMixerGroup("sfx") { volume = 0.5f };
        src.outputAudioMixerGroup = group;
        AudioListener.volume = 0.5f;
        src.Play();

        var buf = new float[64];
        AudioSettings.mixer.Render(buf);
        // Sample, source, group and listener each contribute 0.5, giving 0.0625.
        Assert.All(buf, s => Assert.Equal(0.5f * 0.5f * 0.5f * 0.5f, s, 5));

        src.mute = true;
        AudioSettings.mixer.Render(buf);
        Assert.All(buf, s => Assert.Equal(0f, s));
        Assert.True(src.isPlaying); // muted sources keep playing silently
    }

    [Fact]
    public void One_shots_count_as_playing_and_play_on_awake_follows_activation()
    {
        var shot = NewSource(Constant(5f));
        // The source's own 5 s clip is never started; if it were, isPlaying would still be true
        // after 0.4 s.
        shot.PlayOneShot(Constant(0.3f));
        Assert.True(shot.isPlaying);
        host.Advance(0.4f);
        Assert.False(shot.isPlaying);

        var go = new GameObject("music");
        // The object is switched off before the component is added, so the clip can be set before
        // the activation that starts it. playOnAwake is left at its default here.
        go.SetActive(false);
        var music = go.AddComponent<AudioSource>();
        music.clip = Constant(5f);
        Assert.False(music.isPlaying);
        go.SetActive(true);
        Assert.True(music.isPlaying);
        go.SetActive(false);
        Assert.False(music.isPlaying);

        using var log = new LogCapture();
        music.Play(); // an inactive source refuses, as it could never be heard
        Assert.False(music.isPlaying);
        Assert.Single(log.Lines, l => l.Type == LogType.Warning && l.Message.StartsWith("[AudioSource]"));
    }
}

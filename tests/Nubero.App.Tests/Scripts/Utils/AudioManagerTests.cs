/*
 * Tests the audio manager: its single instance, the clip table, music cross-fades, the pool of
 * effect sources and its reaction to scene loads. The constructor adds one manager and registers
 * three empty scenes. Frames last 0.1 s, so the expected volumes follow from the number of frames
 * run. Most checks read the AudioSource components directly instead of asking the manager.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Utils;

public class AudioManagerTests : IDisposable
{
    readonly AppWorld world = new(step: 0.1f);
    readonly AudioManager audio;

    public AudioManagerTests()
    {
        AudioManager.AddToScene();
        audio = AudioManager.Instance!;
        SceneManager.RegisterScene("Home", () => { });
        SceneManager.RegisterScene("BubbleGame", () => { });
        SceneManager.RegisterScene("Other", () => { });
    }

    public void Dispose()
    {
        // Instance is static, so the manager's object is destroyed before the world around it
        // goes.
        EngineObject.Destroy(audio.gameObject);
        world.Dispose();
    }

    AudioSource Music => audio.MusicSource!;

    [Fact]
    public void A_second_manager_destroys_its_object_and_the_clip_table_is_the_first_of_each_name_taken_at_start()
    {
        AudioManager.AddToScene();
        // Destruction takes effect with the frame, so the duplicate is counted only after one has
        // run.
        world.host.Frame();
        Assert.Same(audio, AudioManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AudioManager>());

        // The first entry of a name wins even without a clip; entries added after start are not looked up.
        var go = new GameObject("Table");
        // The object is inactive while the component is added and filled. Start-up then runs at
        // SetActive(true), when the table is complete and the old manager is gone.
        go.SetActive(false);
        var table = go.AddComponent<AudioManager>();
        var tone = GeneratedAudio.Effect("yun");
        table.audioDatas = new() { new() { name = "", clip = tone }, new() { name = "a", clip = null }, new() { name = "a", clip = tone } };
        EngineObject.Destroy(audio.gameObject);
        world.host.Frame();
        go.SetActive(true);
        Assert.Same(table, AudioManager.Instance);
        table.audioDatas.Add(new() { name = "late", clip = tone });
        // The name is found but its first entry has no clip, so nothing plays and no "not found"
        // message is logged.
        table.PlaySFX("a");
        Assert.DoesNotContain(table.GetComponents<AudioSource>(), s => s.clip == tone);
        table.PlaySFX("late");
        Assert.True(world.Logged("[AudioManager] PlaySFX clip not found: late"));
        Assert.False(world.Logged("[AudioManager] PlaySFX clip not found: a"));
        EngineObject.Destroy(go);
    }

    [Fact]
    public void A_cross_fade_from_silence_fades_in_over_half_the_duration_and_a_playing_clip_is_left_alone()
    {
        // From silence only the fade-in half runs: 0.5 s, or five frames of 0.2 volume each. Three
        // frames give 0.6 and five give 1.
        audio.PlayMusic("CombBGM", 1f);
        Assert.True(Music.isPlaying);
        Assert.Equal("CombBGM", Music.clip!.name);
        Assert.Equal(0f, Music.volume);
        world.host.Frame(3);
        Assert.Equal(0.6f, Music.volume, 3);
        world.host.Frame(2);
        Assert.Equal(1f, Music.volume);
        // The fade ends in the frame after the one that brought the volume to 1.
        world.host.Frame();
        Assert.False(audio.IsFading);

        // An odd volume serves as a marker: a restarted fade would change it, while a request for
        // the clip already playing leaves it alone.
        Music.volume = 0.5f;
        audio.PlayMusic("CombBGM", 1f);
        Assert.Equal(0.5f, Music.volume);

        // Now both halves run. The old clip first fades down from 0.5, then the new one comes in;
        // 11 frames, or 1.1 s, cover the full second.
        audio.PlayMusic("PuzzleBGM", 1f);
        world.host.Frame(1);
        Assert.Equal("CombBGM", Music.clip!.name);
        Assert.True(Music.volume < 0.5f);
        world.host.Frame(10);
        Assert.Equal("PuzzleBGM", Music.clip!.name);
        Assert.Equal(1f, Music.volume);

        audio.PlayMusic("missing", 1f);
        Assert.True(world.Logged("[AudioManager] PlayMusic clip not found: missing"));
    }

    [Fact]
    public void Stopping_at_once_cancels_a_running_cross_fade()
    {
        audio.PlayMusic("CombBGM", 0f);
        Assert.Equal(1f, Music.volume);
        // One frame into this fade the old clip is still going down. The 30 frames after the stop,
        // 3 s, outlast the 2 s fade, so a fade that survived would have brought a clip back.
        audio.PlayMusic("PuzzleBGM", 2f);
        world.host.Frame();
        audio.StopMusic(0f);
        world.host.Frame(30);
        Assert.False(Music.isPlaying);
        Assert.Null(Music.clip);
        Assert.False(audio.IsFading);
    }

    [Fact]
    public void The_effect_pool_grows_for_the_eleventh_and_loop_keys_replace_their_source()
    {
        Assert.Equal(10, audio.PoolCount);
        // No frame runs between the calls, so the first ten sources are still busy and the
        // eleventh call has to add one.
        for (int i = 0; i < 11; i++) audio.PlaySFX("daojishi");
        Assert.Equal(11, audio.PoolCount);

        audio.StopAllSFX();
        audio.PlaySFX("companionship_background", loop: true, loopKey: "companionship_background");
        // The same loop key takes over from the earlier loop, so one looping source remains
        // instead of two.
        audio.PlaySFX("companionship_background", loop: true, loopKey: "companionship_background");
        var sources = audio.GetComponents<AudioSource>().Where(s => s.isPlaying && s.loop).ToList();
        Assert.Single(sources);
        audio.StopSFX("companionship_background");
        Assert.DoesNotContain(audio.GetComponents<AudioSource>(), s => s.isPlaying);
        // Stopping effects does not shrink the pool.
        Assert.Equal(11, audio.PoolCount);
    }

    [Fact]
    public void Scene_loads_start_game_music_and_home_silences_everything()
    {
        SceneManager.LoadScene("BubbleGame");
        world.host.Frame(15);
        Assert.Equal("bubble_blow", Music.clip!.name);
        SceneManager.LoadScene("Other");
        world.host.Frame(2);
        // Loading a scene such as Other leaves the game music running.
        Assert.True(Music.isPlaying);
        audio.PlaySFX("yun", loop: true);
        // Leaves a long cross-fade and a loop without a key running, so that Home has to end both
        // and not just the current clip.
        audio.PlayMusic("FlappyBGM", 2f);
        SceneManager.LoadScene("Home");
        world.host.Frame(2);
        Assert.False(Music.isPlaying);
        Assert.Null(Music.clip);
        Assert.DoesNotContain(audio.GetComponents<AudioSource>(), s => s.isPlaying);
        // The manager itself lives on through all the scene loads.
        Assert.Same(audio, AudioManager.Instance);
    }
}

using Nubero.Engine.Desktop;
using static SDL.SDL3;

namespace Nubero.Desktop.Tests.Audio;

public class SdlAudioBackendTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        AudioSettings.SetBackend(new NullAudioBackend());
        SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        host.Dispose();
    }

    [Fact]
    public void Without_a_device_the_silent_backend_stays_with_one_log_line()
    {
        // A driver that cannot exist stands for a machine without sound hardware.
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "no-such-driver");
        var lines = new List<string>();
        void OnLog(string m, string s, LogType t) => lines.Add(m);
        Debug.logMessageReceived += OnLog;
        try
        {
            var used = SdlAudioBackend.Install();
            Assert.IsType<NullAudioBackend>(used);
            Assert.Same(used, AudioSettings.backend);
            Assert.Empty(Microphone.devices); // no sound device, no microphone to pretend
        }
        finally { Debug.logMessageReceived -= OnLog; }
        Assert.Single(lines, l => l.StartsWith("[SdlAudioBackend]"));
    }

    [Fact]
    public void A_device_pulls_sound_from_the_mixer_on_its_own_thread()
    {
        // SDL's dummy driver consumes audio in real time like a sound card, without hardware.
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
        var used = SdlAudioBackend.Install();
        Assert.IsType<SdlAudioBackend>(used);

        var clip = AudioClip.Create("tone", 48000, 1, 48000, false)!;
        var data = new float[48000];
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.05f) * 0.2f;
        clip.SetData(data, 0);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        host.Frame();

        // The main thread does not advance the mixer: only the device does.
        Nubero.Testing.TaskWait.Until(() => source.time >= 0.1f);
        Assert.True(source.time >= 0.1f, $"source time {source.time}");
        Assert.True(source.isPlaying);

        // Recording devices feed the microphone's clip from SDL's thread.
        var devices = Microphone.devices;
        Assert.NotEmpty(devices);
        var rec = Microphone.Start(devices[0], false, 1, 16000);
        Assert.NotNull(rec);
        Nubero.Testing.TaskWait.Until(() => Microphone.GetPosition(devices[0]) >= 1600);
        Assert.True(Microphone.GetPosition(devices[0]) >= 1600, $"position {Microphone.GetPosition(devices[0])}");
        Microphone.End(devices[0]);
        Assert.False(Microphone.IsRecording(devices[0]));
    }
}

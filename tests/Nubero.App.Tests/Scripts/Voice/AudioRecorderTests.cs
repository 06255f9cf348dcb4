/*
 * Tests the voice recorder from start to finished WAV, along with its fallbacks for a missing
 * device, a missing permission and a Bluetooth headset, and the bridge to the native Bluetooth
 * part. A null audio backend replaces the microphone: a test starts recording, pushes samples by
 * hand, advances frames where waiting matters, and then stops or cancels. Recording state is read
 * from the recorder, messages from the world's log.
 */
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Voice;

public class AudioRecorderTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly NullAudioBackend audio;
    readonly AudioRecorder recorder;

    public AudioRecorderTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        // Read after the world has been built; the cast throws at once if another backend is
        // installed.
        audio = (NullAudioBackend)AudioSettings.backend;
        audio.microphoneDevices = new[] { "Null Microphone", "Headset" };
        recorder = world.Add<AudioRecorder>("mic");
        // With Bluetooth on, a start first waits for the headset link. Switching it off lets the
        // other tests expect isRecording right after StartRecording.
        recorder.enableBluetoothSco = false;
        world.Host.Frame();
    }

    public void Dispose() => world.Dispose();

    static float[] Tone(int n) => Enumerable.Range(0, n).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray();

    [Fact]
    public void A_stop_returns_the_captured_part_and_keeps_it_as_the_last_recording()
    {
        recorder.StartRecording();
        Assert.True(recorder.isRecording);
        audio.PushMicrophoneSamples(Tone(16000));
        var wav = recorder.StopAndGetWav();
        // 16000 samples of 2 bytes plus the 44-byte header make 32044.
        Assert.Equal(32044, wav!.Length);
        Assert.Equal(wav, File.ReadAllBytes(world.DataPath("last_recording.wav")));
        Assert.Equal(world.DataPath("last_recording.wav"), recorder.GetLastRecordingPath());
        Assert.Equal(("LastRecording", 16000), (recorder.lastRecordingClip!.name, recorder.lastRecordingClip.samples));

        // An empty capture clears the last recording in memory.
        recorder.StartRecording();
        // No samples were pushed since the start, so the stop returns null and not a WAV with only
        // a header.
        Assert.Null(recorder.StopAndGetWav());
        Assert.Null(recorder.GetLastRecordingWav());
        Assert.Contains("[AudioRecorder] Empty recording ignored", world.Logs);
    }

    [Fact]
    public void A_capture_that_filled_its_buffer_keeps_the_whole_recording()
    {
        recorder.maxRecordSeconds = 1;
        recorder.StartRecording();
        // One second holds 16000 samples, so the last 4000 of these 20000 do not fit and the WAV
        // is again 32044 bytes.
        audio.PushMicrophoneSamples(Tone(20000));
        world.Host.Frame(3); // the device has stopped by itself
        // The device is no longer running at this point, which must not be taken for an empty
        // capture.
        var wav = recorder.StopAndGetWav();
        Assert.Equal(32044, wav!.Length);
        Assert.DoesNotContain("[AudioRecorder] Empty recording ignored", world.Logs);
    }

    /// <summary>
    /// Seconds are kept within 1 to 300. At 8000 samples a second, a request for 500 gives a clip
    /// of 300 * 8000 = 2400000 samples.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(500, 300)]
    [InlineData(60, 60)]
    public void The_buffer_length_is_clamped(int seconds, int expected)
    {
        recorder.maxRecordSeconds = seconds;
        recorder.sampleRate = 8000;
        recorder.StartRecording();
        Assert.Equal(expected * 8000, recorder.recordingClip!.samples);
        recorder.CancelRecording();
    }

    [Fact]
    public void A_missing_device_falls_back_to_the_default_and_a_second_start_only_warns()
    {
        // This name is not among the backend's devices, so the recorder clears it, and the empty
        // name selects the default device.
        recorder.microphoneDevice = "Unplugged";
        recorder.StartRecording();
        Assert.Equal("", recorder.microphoneDevice);
        var clip = recorder.recordingClip;
        // The running capture must go on in the same clip; a new clip would lose what was recorded
        // so far.
        recorder.StartRecording();
        Assert.Same(clip, recorder.recordingClip);
        Assert.Contains("[AudioRecorder] 已经在录音中", world.Logs);
        recorder.CancelRecording();
        // Null asks about the default device, the one the fallback used.
        Assert.False(Microphone.IsRecording(null));
    }

    [Fact]
    public void Without_permission_a_press_only_asks_for_it()
    {
        MicrophonePermission.granted = false;
        // The press only sends the request. The answer arrives by the next frame, but recording
        // does not start by itself: the user has to press again.
        recorder.StartRecording();
        Assert.False(recorder.isRecording);
        world.Host.Frame();
        Assert.True(recorder.HasMicrophonePermission());
        Assert.Contains("[AudioRecorder] Microphone permission granted. Press and hold again to record.", world.Logs);
    }

    [Fact]
    public void The_bluetooth_wait_polls_for_a_second_and_a_stop_during_it_records_nothing()
    {
        recorder.enableBluetoothSco = true;
        recorder.StartRecording();
        Assert.True(recorder.IsStartingRecording);
        // 0.35 s is well inside the wait of about a second, so the stop meets a start that is
        // still pending.
        world.Host.Advance(0.35f);
        Assert.Null(recorder.StopAndGetWav());
        Assert.False(recorder.IsStartingRecording);
        // Runs past the time when the wait would have ended, to show that the abandoned start does
        // not begin recording later.
        world.Host.Advance(1.2f);
        Assert.False(recorder.isRecording);
        // The link was given up exactly once.
        Assert.Equal(1, Nubero.Platform.Native.DesktopBluetoothSco.stopCalls);

        // No headset link: capture starts after about a second of polling all the same.
        recorder.StartRecording();
        world.Host.Advance(0.9f);
        Assert.False(recorder.isRecording);
        world.Host.Advance(0.2f);
        Assert.True(recorder.isRecording);
        recorder.CancelRecording();

        // With a link the wait ends at the first poll that sees it.
        Nubero.Platform.Native.DesktopBluetoothSco.available = true;
        recorder.StartRecording();
        // 0.12 s is far short of the full wait, so recording can only have started because the
        // link was seen.
        world.Host.Advance(0.12f);
        Assert.True(recorder.isRecording);
        recorder.CancelRecording();
    }

    [Fact]
    public void The_bluetooth_bridge_reaches_the_native_sco_manager_by_its_class_name()
    {
        // Reading Instance creates and initialises the bridge, so its success message is expected
        // straight away.
        var bridge = BluetoothAudioBridge.Instance;
        Assert.Contains("[BluetoothAudioBridge] ✅ 初始化成功", world.Logs);
        Assert.False(bridge.IsBluetoothScoAvailable());
        Assert.Equal("MODE_NORMAL", bridge.GetAudioMode());
        bridge.StartBluetoothSco();
        Assert.Equal(1, Nubero.Platform.Native.DesktopBluetoothSco.startCalls);
        // The start call reached the native side, but no headset is available, so the link stays
        // off.
        Assert.False(bridge.IsScoOn());
        // Destroyed at once rather than at the end of the frame, so that the next read of Instance
        // builds a new bridge.
        EngineObject.DestroyImmediate(bridge.gameObject);

        // A phone without the native part: the bridge stays uninitialised and answers with its fixed texts.
        Nubero.Platform.Native.DesktopBluetoothSco.missing = true;
        var bare = BluetoothAudioBridge.Instance;
        Assert.Contains("[BluetoothAudioBridge] ❌ 初始化失败: ScoManager 为 null", world.Logs);
        Assert.Equal("未初始化", bare.GetAudioMode());
        Assert.Equal("❌ BluetoothAudioBridge 未初始化", bare.GetDebugInfo());
    }
}

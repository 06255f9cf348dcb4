/*
 * Checks microphone recording without a device, by pushing samples into the null audio backend and
 * reading back the clip and write position. Start gives the clip, pushed samples fill it, and End
 * resets the position to 0. The ramp gives neighbouring samples different values, so a misplaced
 * one shows up.
 */
namespace Nubero.Engine.Tests.Audio;

public class MicrophoneTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Field initialisers run in order, so the host exists before its backend is read here.
    /// </summary>
    readonly NullAudioBackend backend = (NullAudioBackend)AudioSettings.backend;

    public void Dispose() => host.Dispose();

    static float[] Ramp(int n, float start = 0f) => Enumerable.Range(0, n).Select(i => start + i / 100000f).ToArray();

    [Fact]
    public void Recording_fills_the_clip_keeps_a_full_buffer_readable_and_end_resets()
    {
        var clip = Microphone.Start(null, false, 1, 16000);
        Assert.NotNull(clip);
        Assert.Equal((16000, 1, 16000), (clip!.samples, clip.channels, clip.frequency));
        Assert.True(Microphone.IsRecording(null));

        backend.PushMicrophoneSamples(Ramp(4000));
        Assert.Equal(4000, Microphone.GetPosition(null));
        var head = new float[4000];
        clip.GetData(head, 0);
        Assert.Equal(Ramp(4000), head);

        // Filling the buffer ends a non-looping recording, but its length stays readable until End.
        backend.PushMicrophoneSamples(Ramp(20000));
        host.Frame();
        Assert.False(Microphone.IsRecording(null));
        // 24000 samples were pushed in all; the position stops at the clip's 16000 instead of
        // wrapping to 8000.
        Assert.Equal(16000, Microphone.GetPosition(null));

        Microphone.End(null);
        Assert.Equal(0, Microphone.GetPosition(null));
        // Samples that arrive after End must not move the position.
        backend.PushMicrophoneSamples(Ramp(10));
        Assert.Equal(0, Microphone.GetPosition(null));
    }

    [Fact]
    public void Looping_recording_wraps_its_write_position()
    {
        string device = Microphone.devices[0];
        var clip = Microphone.Start(device, true, 1, 8000)!;
        // 300 samples more than the clip holds, so the write position wraps to 300 and sample 8000
        // of the ramp, 1.08, replaces the 1.0 at index 0.
        backend.PushMicrophoneSamples(Ramp(8000 + 300, 1f));
        Assert.True(Microphone.IsRecording(device));
        Assert.Equal(300, Microphone.GetPosition(device));
        var first = new float[1];
        clip.GetData(first, 0);
        Assert.Equal(1f + 8000 / 100000f, first[0], 6);
    }

    [Fact]
    public void Missing_devices_and_bad_arguments_give_no_clip()
    {
        using var log = new LogCapture();
        Assert.Null(Microphone.Start("no such mic", false, 1, 16000));
        Assert.Null(Microphone.Start(null, false, 0, 16000));
        backend.microphoneDevices = Array.Empty<string>();
        Assert.Empty(Microphone.devices);
        Assert.Null(Microphone.Start(null, false, 1, 16000));
        // One error is logged for each of the three refusals: unknown device, zero length and no
        // device at all.
        Assert.Equal(3, log.Errors("[Microphone]").Count());
        Assert.False(Microphone.IsRecording(null));
    }
}

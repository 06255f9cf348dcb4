/*
 * Checks WAV encoding and decoding and the loading of sound files as clips. The first two tests
 * call the codec directly with bytes in memory, while the last goes through Resources with files
 * in a temporary folder. A headless host lives as long as each test, and Dispose clears the static
 * root folder so that it does not point at a deleted directory.
 */
using System.Text;

namespace Nubero.Engine.Tests.Audio;

public class AudioFileTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly TempFolder folder = new();

    public void Dispose()
    {
        Resources.rootFolder = null!;
        host.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData(WavSampleFormat.Pcm8, 1, 1f / 100)]
    [InlineData(WavSampleFormat.Pcm16, 2, 1f / 30000)]
    [InlineData(WavSampleFormat.Pcm24, 1, 1f / 8000000)]
    [InlineData(WavSampleFormat.Pcm32, 2, 1e-6f)]
    [InlineData(WavSampleFormat.Float32, 2, 0f)]
    public void Wav_round_trip_keeps_samples_channels_and_rate(WavSampleFormat format, int channels, float tolerance)
    {
        // There are 200 frames whatever the channel count, so stereo gets 400 interleaved values.
        // The first is then set to -1, the negative end of the range, which integer formats must
        // hold without wrapping.
        var samples = Enumerable.Range(0, 200 * channels).Select(i => MathF.Sin(i * 0.1f) * 0.9f).ToArray();
        samples[0] = -1f;
        var clip = WavFile.Decode(WavFile.Encode(samples, channels, 22050, format), "rt");
        Assert.Equal((200, channels, 22050), (clip.samples, clip.channels, clip.frequency));
        var back = new float[samples.Length];
        clip.GetData(back, 0);
        for (int i = 0; i < samples.Length; i++) Assert.InRange(back[i] - samples[i], -tolerance - 1e-7f, tolerance + 1e-7f);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = WavFile.Encode(new float[] { 0.1f, 0.2f }, 1, 8000);
        // The first 36 bytes hold the 12-byte RIFF header and the 24-byte format chunk, so the cut
        // falls just before the data chunk.
        var noData = good[..36];
        var bits12 = (byte[])good.Clone();
        // Byte 34 is the low byte of the bits-per-sample field.
        bits12[34] = 12;
        var noFmt = (byte[])good.Clone();
        // Renaming the chunk id at byte 12 makes the format an unknown chunk while the data chunk
        // stays intact.
        Encoding.ASCII.GetBytes("junk").CopyTo(noFmt, 12);
        return new TheoryData<string, byte[]>
        {
            { "Not a RIFF/WAVE", Array.Empty<byte>() },
            { "Not a RIFF/WAVE", Encoding.ASCII.GetBytes("RIFX\0\0\0\0WAVEfmt ") },
            { "no data chunk", noData },
            { "Unsupported WAV encoding", bits12 },
            { "no format chunk", noFmt },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_wav_files_say_what_is_wrong(string expected, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Decode(file));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Resources_load_clips_from_sound_files_and_log_broken_ones()
    {
        Resources.rootFolder = folder.Path;
        Directory.CreateDirectory(folder["Sounds"]);
        File.WriteAllBytes(folder["Sounds/flap.wav"], WavFile.Encode(new float[800], 1, 8000));
        // The RIFF and WAVE marks are right, but the seven bytes after them are too few for a
        // chunk header.
        File.WriteAllBytes(folder["Sounds/broken.wav"], Encoding.ASCII.GetBytes("RIFF????WAVEnothing"));
        File.WriteAllBytes(folder["Sounds/broken2.ogg"], Encoding.ASCII.GetBytes("OggS this is not vorbis at all, not at all"));
        using var log = new LogCapture();

        var clip = Resources.Load<AudioClip>("Sounds/flap");
        Assert.NotNull(clip);
        // 800 samples at 8000 Hz last 0.1 s.
        Assert.Equal(("flap", 0.1f), (clip!.name, clip.length));
        Assert.Null(Resources.Load<AudioClip>("Sounds/broken"));
        Assert.Null(Resources.Load<AudioClip>("Sounds/broken2"));
        Assert.Equal(2, log.Errors("[Audio]").Count());
    }
}

/*
 * Checks the bytes that WavUtility.FromFloatArray produces: a 44-byte header followed by 16-bit
 * little-endian samples. Fields are read back at fixed offsets with the framework's own binary
 * readers.
 */
using System.Buffers.Binary;
using System.Text;

namespace Nubero.App.Tests.Scripts.Voice;

public class WavUtilityTests
{
    [Fact]
    public void Samples_are_clamped_scaled_and_rounded_down()
    {
        // Values are clamped to -1..1, multiplied by 32767 and floored: -0.5 gives -16383.5 and so
        // -16384, while 0.5 gives 16383.
        var wav = WavUtility.FromFloatArray(new[] { -1.0f, -0.5f, 0.5f, 1.0f, 1.5f, -2f, 0f }, 1, 16000);
        var values = Enumerable.Range(0, 7).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        Assert.Equal(new short[] { -32767, -16384, 16383, 32767, 32767, -32767, 0 }, values);
        Assert.Equal(new byte[] { 0x01, 0x80 }, wav[44..46]); // -32767 little-endian
    }

    [Theory]
    [InlineData(16000, 1, 16000)]
    [InlineData(8, 2, 44100)]
    public void The_header_describes_16_bit_pcm(int sampleCount, int channels, int rate)
    {
        var wav = WavUtility.FromFloatArray(new float[sampleCount], channels, rate);
        int Int(int at) => BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at));
        short Short(int at) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at));
        Assert.Equal(44 + 2 * sampleCount, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        Assert.Equal(36 + 2 * sampleCount, Int(4));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal((16, (short)1, (short)channels, rate), (Int(16), Short(20), Short(22), Int(24)));
        // For 2 channels at 44100 this is 176400 bytes a second and 4 bytes per sample frame.
        Assert.Equal((channels * rate * 2, (short)(channels * 2), (short)16), (Int(28), Short(32), Short(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(2 * sampleCount, Int(40));
    }
}

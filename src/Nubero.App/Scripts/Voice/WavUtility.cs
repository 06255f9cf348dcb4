/// <summary>Float samples to a 16-bit PCM WAV file in memory.</summary>
public static class WavUtility
{
    const int HeaderSize = 44;

    /// <summary>
    /// A RIFF/WAVE file of the interleaved samples: each is clamped to -1..1, scaled by 32767 and rounded down,
    /// so full scale is -32767..32767.
    /// </summary>
    public static byte[] FromFloatArray(float[] samples, int channels, int sampleRate)
    {
        int dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        WriteInt(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        WriteInt(span[16..], 16);
        WriteShort(span[20..], 1);
        WriteShort(span[22..], (short)channels);
        WriteInt(span[24..], sampleRate);
        WriteInt(span[28..], channels * sampleRate * 2);
        WriteShort(span[32..], (short)(channels * 2));
        WriteShort(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        WriteInt(span[40..], dataSize);
        int o = HeaderSize;
        foreach (var s in samples)
        {
            WriteShort(span[o..], (short)Math.Floor(Math.Clamp(s, -1f, 1f) * 32767f));
            o += 2;
        }
        return bytes;
    }

    static void WriteInt(Span<byte> to, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(to, v);

    static void WriteShort(Span<byte> to, short v) => System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(to, v);
}

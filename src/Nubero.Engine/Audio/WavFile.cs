using System.Buffers.Binary;

namespace Nubero.Engine;

/// <summary>
/// Reads and writes RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32/64-bit float, any channel count.
/// </summary>
public static class WavFile
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a whole file. Throws <see cref="InvalidDataException"/> saying what is wrong with a bad one.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> file, string name = "")
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF/WAVE file.");
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> pcm = default;
        bool haveData = false;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            // Writers that stream leave the size unset; take what the file holds.
            int avail = (int)Math.Min(size, file.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (avail < 16) throw new InvalidDataException("WAV format chunk is too short.");
                var f = file.Slice(body, avail);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = file.Slice(body, avail);
                haveData = true;
                if (haveFormat) break;
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        if (!haveFormat) throw new InvalidDataException("WAV file has no format chunk.");
        if (!haveData) throw new InvalidDataException("WAV file has no data chunk.");
        if (channels == 0) throw new InvalidDataException("WAV file declares no channels.");
        if (rate <= 0) throw new InvalidDataException($"WAV file declares an invalid sample rate {rate}.");
        bool isFloat = format == FormatFloat && bits is 32 or 64;
        bool isPcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        if (!isFloat && !isPcm) throw new InvalidDataException($"Unsupported WAV encoding (format {format}, {bits} bits).");

        int bytesPer = bits / 8;
        int count = pcm.Length / bytesPer;
        count -= count % channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            samples[i] = (isFloat, bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.FromInterleaved(name, samples, channels, rate);
    }

    /// <summary>Encodes interleaved samples (clamped to -1..1) as a WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int frequency, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        int bytesPer = format switch { WavSampleFormat.Pcm8 => 1, WavSampleFormat.Pcm16 => 2, WavSampleFormat.Pcm24 => 3, _ => 4 };
        int dataLen = samples.Length * bytesPer;
        var file = new byte[44 + dataLen];
        var o = file.AsSpan();
        "RIFF"u8.CopyTo(o);
        BinaryPrimitives.WriteInt32LittleEndian(o[4..], 36 + dataLen);
        "WAVEfmt "u8.CopyTo(o[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(o[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(o[20..], format == WavSampleFormat.Float32 ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(o[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(o[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(o[28..], frequency * channels * bytesPer);
        BinaryPrimitives.WriteUInt16LittleEndian(o[32..], (ushort)(channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(o[34..], (ushort)(bytesPer * 8));
        "data"u8.CopyTo(o[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(o[40..], dataLen);
        var d = o[44..];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            var s = d.Slice(i * bytesPer, bytesPer);
            switch (format)
            {
                case WavSampleFormat.Pcm8: s[0] = (byte)Math.Clamp(MathF.Round(v * 128f) + 128, 0, 255); break;
                case WavSampleFormat.Pcm16: BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Clamp(MathF.Round(v * 32768f), short.MinValue, short.MaxValue)); break;
                case WavSampleFormat.Pcm24:
                    int x = (int)Math.Clamp(MathF.Round(v * 8388608f), -8388608, 8388607);
                    s[0] = (byte)x; s[1] = (byte)(x >> 8); s[2] = (byte)(x >> 16);
                    break;
                case WavSampleFormat.Pcm32: BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue)); break;
                default: BinaryPrimitives.WriteSingleLittleEndian(s, v); break;
            }
        }
        return file;
    }
}

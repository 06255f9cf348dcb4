using NVorbis;

namespace Nubero.Engine;

/// <summary>Decodes Ogg Vorbis files into clips.</summary>
public static class OggFile
{
    /// <summary>Decodes a whole stream. Throws <see cref="InvalidDataException"/> for data that is not Ogg Vorbis.</summary>
    public static AudioClip Decode(Stream stream, string name = "")
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels <= 0 || rate <= 0) throw new InvalidDataException("Ogg stream declares no channels or rate.");
            var samples = new List<float>(reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * channels, 1 << 26) : 1 << 16);
            var chunk = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
                samples.AddRange(new ReadOnlySpan<float>(chunk, 0, n));
            int whole = samples.Count - samples.Count % channels;
            if (whole == 0) throw new InvalidDataException("Ogg stream holds no samples.");
            return AudioClip.FromInterleaved(name, samples.GetRange(0, whole).ToArray(), channels, rate);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or EndOfStreamException or NotSupportedException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("Not a readable Ogg Vorbis stream: " + e.Message, e);
        }
    }
}

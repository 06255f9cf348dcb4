using BenchmarkDotNet.Attributes;

namespace Nubero.Benchmarks.Chat;

/// <summary>A full 60 s, 16 kHz single-channel recording encoded as a WAV in one go (about 1.9 MB).</summary>
[MemoryDiagnoser]
public class VoiceEncodingBenchmarks
{
    float[] samples = [];

    [GlobalSetup]
    public void Setup() => samples = Enumerable.Range(0, 60 * 16000).Select(i => MathF.Sin(i * 0.01f) * 0.6f).ToArray();

    [Benchmark]
    public int EncodeSixtySeconds() => WavUtility.FromFloatArray(samples, 1, 16000).Length;
}

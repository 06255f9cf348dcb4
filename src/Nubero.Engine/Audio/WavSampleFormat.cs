namespace Nubero.Engine;

/// <summary>Sample encodings of WAV files.</summary>
public enum WavSampleFormat
{
    Pcm8,
    Pcm16,
    Pcm24,
    Pcm32,
    Float32,
}

namespace Nubero.Engine;

/// <summary>Receives captured mono samples (-1..1) at the rate capture was started with; may be called from any thread.</summary>
public delegate void AudioCaptureSink(ReadOnlySpan<float> samples);

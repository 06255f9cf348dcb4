namespace Nubero.Engine;

/// <summary>One playing sound inside the mixer: a source's main clip or one of its one-shots.</summary>
internal sealed class AudioVoice
{
    public AudioClip? clip;
    /// <summary>Read position in clip frames (fractional when the pitch or rates differ).</summary>
    public double position;
    public volatile bool playing;
    public bool paused;
    public bool loop;
    public bool oneShot;
    public float volume = 1f;
    /// <summary>Extra factor of a one-shot.</summary>
    public float scale = 1f;
    public float pitch = 1f;
    public float pan;
    public bool mute;
    public bool ignorePause;
    public AudioMixerGroup? group;
    /// <summary>Output frames of silence before the voice starts (delayed plays).</summary>
    public long delayFrames;
}

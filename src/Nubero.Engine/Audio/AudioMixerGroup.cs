namespace Nubero.Engine;

/// <summary>A named output that scales the volume of every source routed to it.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    float vol = 1f;

    public AudioMixerGroup(string name) => this.name = name;

    /// <summary>0..1.</summary>
    public float volume
    {
        get => vol;
        set => vol = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool mute { get; set; }

    internal float gain => mute ? 0f : vol;
}

namespace Nubero.Engine;

/// <summary>How a 3D source fades with distance (kept as a setting; sources here play in 2D).</summary>
public enum AudioRolloffMode
{
    Logarithmic,
    Linear,
    Custom,
}

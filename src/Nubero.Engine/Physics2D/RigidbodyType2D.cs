namespace Nubero.Engine;

/// <summary>How a body moves: by the simulation, only by its own velocity, or not at all.</summary>
public enum RigidbodyType2D
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}

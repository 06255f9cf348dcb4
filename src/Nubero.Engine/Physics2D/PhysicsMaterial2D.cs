/*
 * Holds the two surface values that Collider2D hands to contact resolution, with setters that keep
 * them in range.
 */
namespace Nubero.Engine;

/// <summary>Surface of a collider: friction and bounciness (0 none, 1 full rebound).</summary>
public sealed class PhysicsMaterial2D : EngineObject
{
    float frictionValue = 0.4f;
    float bouncinessValue;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(string name) => this.name = name;

    public float friction
    {
        get => frictionValue;
        // Math.Max passes NaN through, so it is caught first; there is no upper limit.
        set => frictionValue = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public float bounciness
    {
        get => bouncinessValue;
        set => bouncinessValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

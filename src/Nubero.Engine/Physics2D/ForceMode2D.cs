namespace Nubero.Engine;

/// <summary>A force acting over the next step, or an impulse changing velocity at once.</summary>
public enum ForceMode2D
{
    Force = 0,
    Impulse = 1,
}

namespace Nubero.Engine.Skelo;

/// <summary>How a key moves to the next one.</summary>
public enum CurveType
{
    Linear,
    Stepped,
    Bezier,
}

namespace Nubero.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stops while the time scale is 0.</summary>
    Normal,
    UnscaledTime,
}

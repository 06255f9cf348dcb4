namespace Nubero.Engine;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Filled with the background colour (there is no sky in 2D).</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Keeps what cameras below drew.</summary>
    Depth = 3,
    Nothing = 4,
}

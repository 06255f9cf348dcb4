namespace Nubero.Engine;

/// <summary>The cameras behind <see cref="WebCamTexture"/>: the desktop's webcam or test card, or a test's fake.</summary>
public interface ICameraProvider
{
    WebCamDevice[] devices { get; }

    /// <summary>Starts a camera by name (0 for a size or rate: the camera's default); null when it cannot be opened.</summary>
    ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps);
}

/// <summary>A running camera. Read on the main thread once a frame.</summary>
public interface ICameraFeed : IDisposable
{
    /// <summary>Size of the frames delivered; 0 before the first.</summary>
    int width { get; }
    int height { get; }

    /// <summary>Clockwise degrees the picture must be turned to stand upright.</summary>
    int rotationAngle { get; }

    /// <summary>The picture arrives upside down.</summary>
    bool verticallyMirrored { get; }

    /// <summary>Copies a frame newer than the last one into <paramref name="target"/> (resizing it); false when none came.</summary>
    bool TryUpdate(Texture2D target);
}

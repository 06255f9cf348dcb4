namespace Nubero.Engine;

/// <summary>One camera of the device: its name (to open it by), which way it faces and the sizes it offers.</summary>
public readonly struct WebCamDevice
{
    public WebCamDevice(string name, bool isFrontFacing, Resolution[]? availableResolutions = null)
    {
        this.name = name;
        this.isFrontFacing = isFrontFacing;
        this.availableResolutions = availableResolutions;
    }

    public string name { get; }
    public bool isFrontFacing { get; }

    /// <summary>Sizes the camera can deliver; null when it does not say.</summary>
    public Resolution[]? availableResolutions { get; }
}

namespace Nubero.Engine;

/// <summary>A picture size in pixels with a rate in frames a second.</summary>
public struct Resolution
{
    public int width;
    public int height;
    public int refreshRate;

    public Resolution(int width, int height, int refreshRate = 30)
    {
        this.width = width;
        this.height = height;
        this.refreshRate = refreshRate;
    }

    public override string ToString() => $"{width} x {height} @ {refreshRate}Hz";
}

namespace Nubero.Platform.Location;

/// <summary>The compass on the desktop: no reading until a heading is set (<see cref="SetHeading"/>), and only while enabled.</summary>
public sealed class DesktopCompass : ICompass
{
    float heading;
    double setAt;

    public bool enabled { get; set; }
    public float magneticHeading => enabled && setAt > 0 ? heading : 0f;
    public float trueHeading => magneticHeading;
    public float headingAccuracy => enabled && setAt > 0 ? 5f : 0f;
    public double timestamp => enabled ? setAt : 0;

    public void SetHeading(float degrees)
    {
        heading = ((degrees % 360f) + 360f) % 360f;
        setAt = Math.Max((WallClock.UtcNow.UtcDateTime - DateTime.UnixEpoch).TotalSeconds, setAt + 0.001);
    }
}

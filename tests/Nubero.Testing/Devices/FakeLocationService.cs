using Nubero.Platform.Location;

namespace Nubero.Testing.Devices;

/// <summary>
/// A location service for scene tests: after <see cref="Start"/> its status walks through <see cref="script"/>, one
/// entry per read (the last one stays), with <see cref="fix"/> as the last fix.
/// </summary>
public sealed class FakeLocationService : ILocationService
{
    readonly Queue<LocationServiceStatus> pending = new();
    LocationServiceStatus current = LocationServiceStatus.Stopped;

    public LocationServiceStatus[] script = { LocationServiceStatus.Initializing, LocationServiceStatus.Running };
    public LocationInfo fix = new(31.2304f, 121.4737f, 0f, 8f, 8f, 1_700_000_000);
    public bool isEnabledByUser { get; set; } = true;
    public int starts { get; private set; }

    public LocationServiceStatus status
    {
        get
        {
            if (pending.Count > 0) current = pending.Dequeue();
            return current;
        }
    }

    public LocationInfo lastData => current == LocationServiceStatus.Running ? fix : default;

    public void Start(float desiredAccuracyInMeters = 10f, float updateDistanceInMeters = 10f)
    {
        starts++;
        pending.Clear();
        foreach (var s in script) pending.Enqueue(s);
        current = LocationServiceStatus.Initializing;
    }

    public void Stop()
    {
        pending.Clear();
        current = LocationServiceStatus.Stopped;
    }
}

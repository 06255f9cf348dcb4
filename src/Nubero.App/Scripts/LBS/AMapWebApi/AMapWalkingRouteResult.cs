/// <summary>The first walking path of a route: its length and time.</summary>
public sealed class AMapWalkingRouteResult
{
    public int DistanceMeters;
    public int DurationSeconds;
}

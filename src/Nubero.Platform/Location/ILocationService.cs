namespace Nubero.Platform.Location;

/// <summary>
/// The device location service: whether the user enabled it, start with a desired accuracy and update distance,
/// a status that goes initialising → running (or failed), the last fix (WGS-84), and stop.
/// </summary>
public interface ILocationService
{
    bool isEnabledByUser { get; }
    LocationServiceStatus status { get; }
    LocationInfo lastData { get; }
    void Start(float desiredAccuracyInMeters = 10f, float updateDistanceInMeters = 10f);
    void Stop();
}

public enum LocationServiceStatus
{
    Stopped,
    Initializing,
    Running,
    Failed,
}

/// <summary>One fix: degrees (WGS-84), metres, and the time it was taken in seconds since 1970-01-01 UTC.</summary>
public readonly record struct LocationInfo(float latitude, float longitude, float altitude, float horizontalAccuracy, float verticalAccuracy, double timestamp);

/// <summary>
/// The device compass: headings in degrees (0 is north) and when they were read; a timestamp of 0 means no reading
/// yet. It reads only while <see cref="enabled"/> is set.
/// </summary>
public interface ICompass
{
    bool enabled { get; set; }
    float magneticHeading { get; }
    float trueHeading { get; }
    float headingAccuracy { get; }
    double timestamp { get; }
}

namespace Nubero.LocalBackend;

/// <summary>The part of the day a greeting is for (China wall clock).</summary>
public enum DayPeriod
{
    Morning,
    Noon,
    Afternoon,
    Evening,
    Night,
}

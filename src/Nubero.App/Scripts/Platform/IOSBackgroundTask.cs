/// <summary>The phone's background-task calls of the other mobile system; on this build they do nothing.</summary>
public static class IOSBackgroundTask
{
    public const string DefaultTaskName = "NuberoBackgroundTask";

    public static bool Begin(string taskName) => false;

    public static void End() { }

    public static bool IsActive() => false;

    public static double GetRemainingSeconds() => 0.0;
}

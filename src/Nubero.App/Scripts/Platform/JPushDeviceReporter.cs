/// <summary>Reports the device's push registration to the backend once push is started and consented to.</summary>
public static class JPushDeviceReporter
{
    /// <summary>Whether push is initialised and the user consented; set by the push start-up.</summary>
    public static Func<bool> isReady = () => false;

    /// <summary>The report itself, installed by the push start-up.</summary>
    public static Action? report;

    internal static int reportRequests;

    /// <summary>Starts a report when push is ready; never fails towards the caller.</summary>
    public static void ReportNow()
    {
        reportRequests++;
        try
        {
            if (isReady()) report?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogWarning("[JPushDeviceReporter] 上报失败: " + e.Message);
        }
    }
}

/// <summary>
/// Reports task progress events to the backend, one POST per report, without waiting and without telling the
/// caller about failures. <see cref="ReportOnce"/> drops a repeat of the same code within 0.5 s of unscaled
/// time, so one user action never counts twice.
/// </summary>
public static class TaskEventReporter
{
    static TaskEventReporter() => EngineRuntime.OnReset(ResetForTests);

    const float RepeatWindowSeconds = 0.5f;
    static readonly Dictionary<string, float> lastReported = new(StringComparer.Ordinal);
    static int resets;

    /// <summary>Each code that went out, in order.</summary>
    public static event Action<string>? Reported;

    /// <summary>
    /// Each code the backend has counted (its reply came back as a success), so lists can show it; a reply to a
    /// report made for another user (or in a world since reset) is not passed on: it counted for someone else.
    /// </summary>
    public static event Action<string>? Acknowledged;

    /// <summary>Reports the trimmed code unless it was reported less than 0.5 s ago; a blank code is ignored.</summary>
    public static void ReportOnce(string? eventCode)
    {
        var code = eventCode?.Trim();
        if (string.IsNullOrEmpty(code)) return;
        float now = Time.unscaledTime;
        if (lastReported.TryGetValue(code, out var last) && now - last < RepeatWindowSeconds) return;
        lastReported[code] = now;
        Report(code);
    }

    /// <summary>Reports the code once per call, with no de-duplication; a blank code is ignored.</summary>
    public static void Report(string? eventCode)
    {
        var code = eventCode?.Trim();
        if (string.IsNullOrEmpty(code)) return;
        Debug.Log("[TaskEventReporter] 上报任务事件: " + code);
        try { Reported?.Invoke(code); }
        catch (Exception e) { Debug.LogException(e); }
        long uid = CurrentAccount.uid;
        int world = resets;
        new TaskCurrencyClient().ReportTaskEvent(code, () =>
        {
            if (uid != CurrentAccount.uid || world != resets) return;
            try { Acknowledged?.Invoke(code); }
            catch (Exception e) { Debug.LogException(e); }
        }, null);
    }

    internal static void ResetForTests()
    {
        resets++;
        lastReported.Clear();
        Reported = null;
        Acknowledged = null;
    }
}

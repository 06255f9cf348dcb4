/*
 * Takes events through the same steps: refuse a blank id or message, check that the SDK is ready,
 * copy the caller's fields, log, then hand over to the SDK. Initialize starts the SDK, then sends
 * a waiting sign-in and the app-start event. Design and Progression also flush that sign-in before
 * their own event, so it precedes them in the SDK. The static fields hold only the waiting sign-in
 * and the app-start flag.
 */
using System.Globalization;
using System.Text;
using Nubero.Platform.Analytics;

/// <summary>
/// The one analytics facade: design, progression and error events to the SDK, one outbound log line each.
/// Events before the SDK is initialised are dropped, except the sign-in success, which waits in one slot.
/// </summary>
public static class GameAnalyticsTracker
{
    /// <summary>
    /// Registered on first use of the class, so an engine reset also clears the static state below.
    /// </summary>
    static GameAnalyticsTracker() => EngineRuntime.OnReset(ResetState);

    static bool s_AppStartReported;
    static bool s_HasPendingAuthentication;
    static bool s_PendingAuthenticationIsNewUser;
    static string? s_PendingAuthenticationLoginType;

    static IAnalyticsSdk Sdk => AnalyticsSdk.Current;

    public static void Initialize()
    {
        if (Sdk.IsInitialized) return;
        // Set before Initialize, so the SDK starts with advertising id tracking already off.
        Sdk.SetEnabledAdvertisingIdTracking(false);
        Sdk.Initialize();
        // This call and the next check IsInitialized themselves. If the SDK is not ready when
        // Initialize returns, both do nothing, and the waiting sign-in goes out with a later
        // Design or Progression call.
        FlushPendingAuthentication();
        ReportAppStart();
    }

    public static void InitializeForUser(string userId) => Initialize();

    public static void InitializeForStoredUser() => Initialize();

    public static void ReportAppStart()
    {
        if (s_AppStartReported || !Sdk.IsInitialized) return;
        // Set before sending, so app start is reported at most once until ResetState. An early
        // call, made before the SDK is ready, returns above and leaves the flag unset, so a later
        // call can still report.
        s_AppStartReported = true;
        Design(GameAnalyticsEventIds.AppStart, 0f, null);
    }

    public static bool Design(string eventId, float value, IDictionary<string, object?>? fields)
    {
        if (string.IsNullOrWhiteSpace(eventId)) return false;
        if (!Sdk.IsInitialized)
        {
            Debug.LogWarning("[GA] skipped design (SDK not initialized): " + eventId);
            return false;
        }
        // Keeps the order of events: a sign-in that happened earlier reaches the SDK before this
        // one. SendAuthenticationSuccess calls back into Design, but the slot is empty by then, so
        // the nested flush returns at once.
        FlushPendingAuthentication();
        var copy = AddEventMetadata(fields);
        Debug.Log("[GA_OUTBOUND] category=design event_id=" + eventId + ", value=" + value.ToString(CultureInfo.InvariantCulture)
                  + ", custom_fields=" + FormatFields(copy));
        Sdk.AddDesignEvent(eventId, value, copy, false);
        return true;
    }

    public static bool Progression(ProgressionStatus status, string part1, string? part2, string? part3, int score, IDictionary<string, object?>? fields)
    {
        if (string.IsNullOrWhiteSpace(part1)) return false;
        // Used in the log lines only; the SDK gets the separate parts. Null parts leave their
        // colons, so "minigame", "flappy", null is logged as "minigame:flappy:".
        string id = part1 + ":" + part2 + ":" + part3;
        if (!Sdk.IsInitialized)
        {
            Debug.LogWarning("[GA] skipped progression (SDK not initialized): " + id);
            return false;
        }
        FlushPendingAuthentication();
        var copy = AddEventMetadata(fields);
        Debug.Log("[GA_OUTBOUND] category=progression status=" + status + ", event_id=" + id + ", score=" + score
                  + ", custom_fields=" + FormatFields(copy));
        // Trailing blank parts are left out, but a gap in the middle keeps its place: ("minigame",
        // "flappy", null) gives two parts, ("minigame", null, null) gives one, and ("a", null,
        // "c") gives "a", "", "c".
        string[] parts = !string.IsNullOrWhiteSpace(part3) ? new[] { part1, part2 ?? "", part3 }
            : string.IsNullOrWhiteSpace(part2) ? new[] { part1 }
            : new[] { part1, part2 };
        Sdk.AddProgressionEvent(status, parts, score, copy, false);
        return true;
    }

    public static void Error(ErrorSeverity severity, string message, IDictionary<string, object?>? fields)
    {
        // Returns without a warning, unlike Design and Progression, and does not flush a waiting
        // sign-in.
        if (!Sdk.IsInitialized || string.IsNullOrWhiteSpace(message)) return;
        var copy = AddEventMetadata(fields);
        Debug.Log("[GA] error severity=" + severity + ", message=" + message + ", fields=" + FormatFields(copy));
        Sdk.AddErrorEvent(severity, message, copy, false);
    }

    public static void ReportAuthenticationSuccess(bool isNewUser, string loginType)
    {
        bool ready = Sdk.IsInitialized;
        Debug.Log("[GA] ReportAuthenticationSuccess invoked, login_type=" + loginType + ", is_new_user=" + (isNewUser ? "True" : "False")
                  + ", design_events=" + (isNewUser ? "register:success,login:success" : "login:success")
                  + ", sdk_initialized=" + (ready ? "True" : "False"));
        if (ready)
        {
            SendAuthenticationSuccess(isNewUser, loginType);
            return;
        }
        // There is one slot, so a second sign-in before the SDK is ready replaces the first. The
        // flag marks the slot as filled, since the login type may be null.
        s_HasPendingAuthentication = true;
        s_PendingAuthenticationIsNewUser = isNewUser;
        s_PendingAuthenticationLoginType = loginType;
        Debug.Log("[GA] queued authentication event until SDK initialization: " + (isNewUser ? "register:success" : "login:success"));
    }

    public static void FlushPendingAuthentication()
    {
        if (!Sdk.IsInitialized || !s_HasPendingAuthentication) return;
        bool isNew = s_PendingAuthenticationIsNewUser;
        string loginType = s_PendingAuthenticationLoginType ?? "";
        // The slot is copied and emptied before sending. Design flushes as well, so with the flag
        // still set the two methods would call each other without end.
        s_HasPendingAuthentication = false;
        s_PendingAuthenticationLoginType = null;
        SendAuthenticationSuccess(isNew, loginType);
    }

    public static void SendAuthenticationSuccess(bool isNewUser, string loginType)
    {
        // A new user yields two events, register and then login, so login counts include new
        // users.
        if (isNewUser) Design(GameAnalyticsEventIds.RegisterSuccess, 0f, null);
        Design(GameAnalyticsEventIds.LoginSuccess, 0f, new Dictionary<string, object?> { ["login_type"] = loginType });
    }

    /// <summary>A copy of the caller's fields (never the caller's own map).</summary>
    public static Dictionary<string, object?> AddEventMetadata(IDictionary<string, object?>? fields) =>
        fields == null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(fields);

    /// <summary>
    /// Builds the text for log lines, such as "{login_type=guest, score=3}"; null or empty fields
    /// give "{}". Numbers use the invariant culture, so 1.5 keeps its point on a device that writes
    /// decimal commas.
    /// </summary>
    public static string FormatFields(IDictionary<string, object?>? fields)
    {
        if (fields == null || fields.Count == 0) return "{}";
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (key, value) in fields)
        {
            if (!first) sb.Append(", ");
            first = false;
            sb.Append(key).Append('=').Append(value switch
            {
                null => "null",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString(),
            });
        }
        return sb.Append('}').ToString();
    }

    /// <summary>Back to the start of a process (tests).</summary>
    internal static void ResetState()
    {
        s_AppStartReported = false;
        s_HasPendingAuthentication = false;
        s_PendingAuthenticationIsNewUser = false;
        s_PendingAuthenticationLoginType = null;
    }
}

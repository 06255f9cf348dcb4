using System.Collections;

/// <summary>
/// Presence: while a group or direct chat is open the backend hears "focused" at once and every 10 s while the
/// app has focus and the screen shows; closing, disabling, destroying or pausing the app tells it "not focused".
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const float PresenceHeartbeatSeconds = 10f;
    Coroutine? presenceHeartbeat;
    long presenceGroupId;
    bool presenceIsDm;
    bool presenceReportingActive;

    public bool PresenceHeartbeatRunning => presenceHeartbeat != null;
    public bool PresenceReportingActive => presenceReportingActive;

    public bool UsesPresenceReporting => mode is ChatPanelMode.Group or ChatPanelMode.DirectMessage;

    void StartPresenceReporting(long targetId, bool direct)
    {
        if (targetId <= 0 || client == null) return;
        presenceGroupId = targetId;
        presenceIsDm = direct;
        presenceReportingActive = true;
        ReportPresenceFocused(true);
        StartPresenceHeartbeat();
    }

    public void ReportPresenceFocused(bool focused)
    {
        if (!presenceReportingActive || presenceGroupId < 1 || client == null) return;
        client.ReportPresence(presenceGroupId, presenceIsDm, focused);
    }

    /// <summary>Reporting off; when asked, the backend hears "not focused" first (before the client goes).</summary>
    void StopPresenceReporting(bool reportUnfocused)
    {
        StopPresenceHeartbeat();
        if (reportUnfocused && presenceReportingActive && presenceGroupId > 0) ReportPresenceFocused(false);
        presenceReportingActive = false;
        presenceGroupId = 0;
    }

    void StartPresenceHeartbeat()
    {
        StopPresenceHeartbeat();
        presenceHeartbeat = StartCoroutine(PresenceHeartbeatLoop());
    }

    void StopPresenceHeartbeat()
    {
        if (presenceHeartbeat != null) StopCoroutine(presenceHeartbeat);
        presenceHeartbeat = null;
    }

    /// <summary>Real time, so a changed time scale keeps the period; a tick without focus or view sends nothing.</summary>
    IEnumerator PresenceHeartbeatLoop()
    {
        while (presenceReportingActive && presenceGroupId >= 1)
        {
            yield return new WaitForSecondsRealtime(PresenceHeartbeatSeconds);
            if (presenceReportingActive && Application.isFocused && IsVisible) ReportPresenceFocused(true);
        }
        presenceHeartbeat = null;
    }

    /// <summary>The app paused: "not focused", reporting kept for the return.</summary>
    void PausePresenceReporting()
    {
        if (!presenceReportingActive || presenceGroupId <= 0 || !UsesPresenceReporting) return;
        StopPresenceHeartbeat();
        ReportPresenceFocused(false);
    }

    void ResumePresenceReporting()
    {
        if (!presenceReportingActive || presenceGroupId <= 0 || !UsesPresenceReporting || !IsVisible) return;
        ReportPresenceFocused(true);
        if (presenceHeartbeat == null) StartPresenceHeartbeat();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PausePresenceReporting();
        else ResumePresenceReporting();
    }
}

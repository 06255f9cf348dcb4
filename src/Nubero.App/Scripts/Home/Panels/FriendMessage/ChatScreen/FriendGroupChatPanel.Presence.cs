using System.Collections;

/// <summary>While a group or direct chat is in view its presence is reported every 10 s; it pauses when hidden.</summary>
public sealed partial class FriendGroupChatPanel
{
    public const float PresenceHeartbeatSeconds = 10f;
    Coroutine? presenceHeartbeat;

    public bool PresenceHeartbeatRunning => presenceHeartbeat != null;

    void StartPresenceHeartbeat()
    {
        StopPresenceHeartbeat();
        if (mode == ChatPanelMode.CompanionAi || currentGroupId < 1 || !isActiveAndEnabled) return;
        presenceHeartbeat = StartCoroutine(PresenceHeartbeatRoutine());
    }

    void StopPresenceHeartbeat()
    {
        if (presenceHeartbeat != null) StopCoroutine(presenceHeartbeat);
        presenceHeartbeat = null;
    }

    IEnumerator PresenceHeartbeatRoutine()
    {
        while (true)
        {
            if (IsVisible) client?.ReportPresence(currentGroupId, mode == ChatPanelMode.DirectMessage, true);
            yield return new WaitForSecondsRealtime(PresenceHeartbeatSeconds);
        }
    }
}

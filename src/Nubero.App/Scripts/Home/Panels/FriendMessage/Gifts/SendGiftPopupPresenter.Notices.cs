using Nubero.UI;

/// <summary>
/// The level-up notices after an upgraded send: read on the process-wide task host (the popup is closed by
/// then), shown one by one, each acknowledged alone right after its popup was closed, the next opened only
/// after that answer. The sequence completes the opener's flow
/// after the last notice, after a failed read, or when the flow is found inactive before a popup; a flow found
/// inactive once its popup opened, or a popup closed from outside, ends it without that.
/// </summary>
public sealed partial class SendGiftPopupPresenter
{
    void StartAffinityNoticeSequence()
    {
        affinityNoticeClient.GetAffinityNotices(
            data => OpenNextAffinityNotice(data?.Items, 0),
            error =>
            {
                Debug.LogWarning("[SendGiftPopup] 拉取好感度升级通知失败: " + SafeMessage(error));
                CompleteFlow();
            });
    }

    void OpenNextAffinityNotice(List<AffinityLevelUpNotice>? notices, int index)
    {
        while (true)
        {
            if (notices == null || index >= notices.Count)
            {
                CompleteFlow();
                return;
            }
            if (!FlowActive())
            {
                CompleteFlow();
                return;
            }
            if (notices[index] != null) break;
            index++;
        }
        var notice = notices[index];
        GameAnalyticsTracker.Design("affection:feedback_view", 0f, null);
        string keys = BuildUnlockedContentKeys(notice.UnlockModuleItems);
        if (keys.Length > 0)
        {
            GameAnalyticsTracker.Design("affection:unlock", notice.Level, new Dictionary<string, object?> { ["character_id"] = notice.CharacterId });
            GameAnalyticsTracker.Design("role:content_unlock", 0f, new Dictionary<string, object?>
            {
                ["character_id"] = notice.CharacterId, ["content_type"] = keys, ["level"] = notice.Level,
            });
        }
        int at = index;
        var args = new AffinityLevUpPopArgs(notice.CharacterId, notice.LevelFrom, notice.Level, notice.LevelFromName, notice.LevelName,
            notice.UpgradeCopy, notice.UnlockModuleItems?.Cast<AffinityUnlockModule?>().ToList(), notice.Rewards?.FirstOrDefault(),
            () => AckAndOpenNextAffinityNotice(notices, at, notice.Id));
        _ = OpenAffinityLevelUpAsync(args);
    }

    async Task OpenAffinityLevelUpAsync(AffinityLevUpPopArgs args)
    {
        try
        {
            await UIService.OpenAsync(AffinityLevUpPopPresenter.PopupName, args);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            args.OnClosed?.Invoke();
            return;
        }
        // The flow ended while the popup opened: it closes again, unacknowledged, and the sequence ends there.
        if (!FlowActive()) UIService.Close(AffinityLevUpPopPresenter.PopupName);
    }

    void AckAndOpenNextAffinityNotice(List<AffinityLevelUpNotice> notices, int index, long id)
    {
        affinityNoticeClient.AckAffinityNotices(new[] { id },
            _ => OpenNextAffinityNotice(notices, index + 1),
            error =>
            {
                Debug.LogWarning("[SendGiftPopup] 确认好感度升级通知失败: " + SafeMessage(error));
                OpenNextAffinityNotice(notices, index + 1);
            });
    }

    bool FlowActive() => openArgs?.IsFlowActive is not { } query || query();

    /// <summary>The trimmed non-blank keys of the modules, in order, joined with ",".</summary>
    public static string BuildUnlockedContentKeys(IEnumerable<AffinityUnlockModule?>? modules) =>
        string.Join(",", (modules ?? Array.Empty<AffinityUnlockModule?>())
            .Where(m => m != null && !string.IsNullOrWhiteSpace(m.Key)).Select(m => m!.Key!.Trim()));
}

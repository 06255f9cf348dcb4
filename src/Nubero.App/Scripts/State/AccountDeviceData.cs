/// <summary>
/// What this device keeps of one account beside its session: its unsent chat messages, its check-in count, its
/// friend-welcome marks, its confirmed companion schedule cards, its settings and unlocks. Signing out and
/// deleting the account remove all of it (the session store then clears the session and the profile answers),
/// so the next account on the device starts as new.
/// </summary>
public static class AccountDeviceData
{
    /// <summary>Preferences of the signed-in account kept under fixed names.</summary>
    static readonly string[] AccountKeys =
    [
        SettingsPanel.AllowFriendPrefKey, CharacterSwitchSync.PendingKey,
        "minigame_ShakeBoom_unlocked", "minigame_ZzzTuvel_unlocked", "selected_skin_propcode", "zidqr_xsnn_rlmz_gtvwz",
    ];

    /// <summary>The companions whose schedule cards the device keeps.</summary>
    static readonly long[] CompanionIds = [1, 2];

    /// <summary>
    /// What a confirmation of signing out or deleting the account must say about the account's unsent chat messages
    /// (they are removed with it), or "" when there are none.
    /// </summary>
    public static string UnsentMessagesWarning()
    {
        int count = ChatOutbox.CountOwner(ChatOutbox.DefaultPath, CurrentAccount.uid);
        return count > 0 ? count + " 条未发送的消息将被删除" : "";
    }

    /// <summary>Removes everything the device keeps of the signed-in account (call before the session is cleared).</summary>
    public static void ForgetSignedInAccount() => Forget(CurrentAccount.uid, CurrentAccount.userId);

    public static void Forget(long uid, long userId)
    {
        if (uid > 0)
        {
            int removed = ChatOutbox.ForgetOwner(ChatOutbox.DefaultPath, uid);
            if (removed > 0) Debug.Log("[AccountDeviceData] removed " + removed + " unsent chat message(s) of the account");
        }
        foreach (var key in AccountKeys) PlayerPrefs.DeleteKey(key);
        foreach (long id in new[] { uid, userId }.Where(i => i > 0))
        {
            PlayerPrefs.DeleteKey(CheckinProgress.KeyPrefix + id);
            PlayerPrefs.DeleteKey(FriendMessagePanel.WelcomeKeyFor(FriendMessagePanel.InitiatorWelcomePendingKey, id));
            PlayerPrefs.DeleteKey(FriendMessagePanel.WelcomeKeyFor(FriendMessagePanel.InitiatorWelcomeSentKey, id));
        }
        foreach (long companion in CompanionIds) PlayerPrefs.DeleteKey(SchedulePanelController.BuildAiScheduleCardPrefsKey(companion));
        MedalShowItem.ClearAllSlots(10);
        PlayerPrefs.Save();
    }
}

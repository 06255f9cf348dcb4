using System.Globalization;

/// <summary>
/// What this device keeps of one account beside its session: its unsent chat messages, its check-in count, its
/// friend-welcome marks, its confirmed companion schedule cards, its character switch not yet told to the
/// service, the coin balance last shown and its read cursors. Each lives under the account (the outbox names its
/// owner, the preferences carry its id), so signing out keeps it for that account's next sign-in and another
/// account on the device neither sees nor sends it. Deleting the account removes all of it and its last voice
/// recording, and the log files, which hold what the account sent and received, start anew.
/// </summary>
public static class AccountDeviceData
{
    /// <summary>The companions whose schedule cards the device keeps.</summary>
    static readonly long[] CompanionIds = [1, 2];

    /// <summary><paramref name="key"/> for the signed-in account: with its uid after "_", as is when no one is signed in.</summary>
    public static string KeyFor(string key) => KeyFor(key, CurrentAccount.uid);

    public static string KeyFor(string key, long uid) => uid > 0 ? key + "_" + uid.ToString(CultureInfo.InvariantCulture) : key;

    /// <summary>
    /// What the account deletion's confirmation must say about the account's unsent chat messages (they are removed
    /// with it), or "" when there are none.
    /// </summary>
    public static string UnsentMessagesWarning()
    {
        int count = ChatOutbox.CountOwner(ChatOutbox.DefaultPath, CurrentAccount.uid);
        return count > 0 ? count + " 条未发送的消息将被删除" : "";
    }

    /// <summary>Removes everything the device keeps of the signed-in account, which was deleted (call before the session is cleared).</summary>
    public static void ForgetSignedInAccount() => Forget(CurrentAccount.uid, CurrentAccount.userId);

    public static void Forget(long uid, long userId)
    {
        if (uid > 0)
        {
            int removed = ChatOutbox.ForgetOwner(ChatOutbox.DefaultPath, uid);
            if (removed > 0) Debug.Log("[AccountDeviceData] removed " + removed + " unsent chat message(s) of the account");
            PlayerPrefs.DeleteKey(KeyFor(CharacterSwitchSync.PendingKey, uid));
            foreach (long companion in CompanionIds)
            {
                string cards = SchedulePanelController.BuildAiScheduleCardPrefsKey(companion, uid);
                PlayerPrefs.DeleteKey(cards);
                foreach (string aside in ForgivingStore.AsideCopies(Path.Combine(Application.persistentDataPath, cards + ".json"))) DeleteFile(aside);
            }
            HomeChromeMemory.Forget(uid);
            ChatUnreadState.ForgetCursors(uid, CompanionIds);
        }
        foreach (long id in new[] { uid, userId }.Where(i => i > 0))
        {
            PlayerPrefs.DeleteKey(CheckinProgress.KeyPrefix + id);
            PlayerPrefs.DeleteKey(FriendMessagePanel.WelcomeKeyFor(FriendMessagePanel.InitiatorWelcomePendingKey, id));
            PlayerPrefs.DeleteKey(FriendMessagePanel.WelcomeKeyFor(FriendMessagePanel.InitiatorWelcomeSentKey, id));
        }
        PlayerPrefs.Save();
        DeleteFile(Path.Combine(Application.persistentDataPath, AudioRecorder.LastRecordingFileName));
        Debug.ClearLogFile();
        LogToFile.ClearOpenFiles();
        Debug.Log("[AccountDeviceData] 账号已注销，日志已清空");
    }

    static void DeleteFile(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("[AccountDeviceData] 无法删除 " + Path.GetFileName(path) + ": " + e.Message); }
    }
}

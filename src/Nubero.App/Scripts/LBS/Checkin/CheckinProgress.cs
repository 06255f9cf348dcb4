/// <summary>The local number of check-ins, per user; the server's total wins when it gives one.</summary>
public static class CheckinProgress
{
    public const string KeyPrefix = "checkin_total_count_";

    /// <summary>
    /// Reads the profile anew on each call, uid before id, so the count follows a change of user.
    /// </summary>
    public static string BuildKey()
    {
        var profile = UserProfileManager.Instance.CurrentData;
        if (profile != null && profile.uid > 0) return KeyPrefix + profile.uid;
        if (profile != null && profile.id > 0) return KeyPrefix + profile.id;
        return KeyPrefix + "guest";
    }

    public static int Current => PlayerPrefs.GetInt(BuildKey(), 0);

    public static int Advance(int serverTotal)
    {
        string key = BuildKey();
        // A server total of 1 or more replaces the local count even when it is lower; with 0, a
        // stored 4 becomes 5.
        int next = serverTotal >= 1 ? serverTotal : PlayerPrefs.GetInt(key, 0) + 1;
        PlayerPrefs.SetInt(key, next);
        PlayerPrefs.Save();
        return next;
    }
}

/// <summary>The session store as the social client leans on it.</summary>
internal static class SocialCoreServices
{
    /// <summary>The stored session version; a failing read counts as 0.</summary>
    public static int SessionVersion()
    {
        try { return UserSessionStorage.GetSessionVersion(); }
        catch (Exception) { return 0; }
    }

    /// <summary>
    /// Stores the signed-in user's uid and nickname. Another uid than the stored one is another session: the
    /// session store moves the session version, so clients started under the old user drop their replies.
    /// </summary>
    public static void StoreProfile(long uid, string nickname)
    {
        long previous = UserSessionStorage.GetUid();
        if (previous > 0 && previous != uid) UserSessionStorage.MarkSessionSwitched(previous, uid);
        UserSessionStorage.WriteUid(uid);
        PlayerPrefs.SetString("nickname", nickname ?? "");
        PlayerPrefs.Save();
    }
}

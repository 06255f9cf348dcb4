namespace Chat;

/// <summary>
/// The few core services the social client leans on (session preferences, analytics), reached through one
/// place so the client does not care how the session store and the tracker are put together.
/// </summary>
internal static class SocialCoreServices
{
    /// <summary>Analytics design events go here (the tracker is wired in by the app; tests can watch it).</summary>
    internal static Action<string, float>? DesignSink;

    public static void TrackDesign(string eventId, float value)
    {
        try { DesignSink?.Invoke(eventId, value); }
        catch (Exception e) { Debug.LogWarning("[GroupChatClient] 埋点失败: " + e.GetType().Name); }
    }

    /// <summary>The stored login token; a failing read counts as empty.</summary>
    public static string StoredToken()
    {
        try { return PlayerPrefs.GetString("token", "") ?? ""; }
        catch (Exception) { return ""; }
    }

    /// <summary>
    /// Stores the signed-in user's uid and nickname in the session. A different uid is a different session, so
    /// the session version moves with it and clients started under the old user drop their replies.
    /// </summary>
    public static void StoreProfile(long uid, string nickname)
    {
        string text = uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool changed = PlayerPrefs.GetString("uid", "") != text;
        PlayerPrefs.SetString("uid", text);
        PlayerPrefs.SetString("user_uid", text);
        PlayerPrefs.SetString("nickname", nickname ?? "");
        if (changed) PlayerPrefs.SetInt("session_version", PlayerPrefs.GetInt("session_version", 0) + 1);
        PlayerPrefs.Save();
    }

    /// <summary>A new, never pooled, event source for an absolute address.</summary>
    public static EventSource CreateEventSource(string url) => new(url);
}

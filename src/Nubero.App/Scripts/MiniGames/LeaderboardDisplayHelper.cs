/// <summary>The name a rank row shows: this device's nickname on the user's own row, else the server's, else a placeholder.</summary>
public static class LeaderboardDisplayHelper
{
    public static string ResolveNickname(string? serverNickname, long entryUserId)
    {
        string server = serverNickname?.Trim() ?? "";
        long me = GetCurrentInternalUserId();
        string local = (PlayerPrefs.GetString("nickname", "") ?? "").Trim();
        if (entryUserId == me && me > 0 && entryUserId > 0 && local.Length > 0) return local;
        if (server.Length > 0) return server;
        if (entryUserId < 1) return "游客";
        return "用户" + entryUserId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The signed-in user's internal id: "user_id", or "auth_user_id" when that is blank; 0 when the text is not
    /// a number (a garbled "user_id" makes no row the user's own).
    /// </summary>
    public static long GetCurrentInternalUserId()
    {
        string text = PlayerPrefs.GetString(UserSessionStorage.INTERNAL_USER_ID_KEY, "") ?? "";
        if (string.IsNullOrWhiteSpace(text)) text = PlayerPrefs.GetString("auth_user_id", "") ?? "";
        return long.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long id) ? id : 0;
    }
}

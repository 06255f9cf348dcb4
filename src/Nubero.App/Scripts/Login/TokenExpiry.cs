using System.Globalization;

/// <summary>
/// Reads the stored token expiry ("token_expire") and compares it in UTC. Accepted: Unix seconds or
/// milliseconds, a server wall-clock time "yyyy-MM-dd HH:mm:ss" (UTC+8), or an ISO time with its offset.
/// </summary>
public static class TokenExpiry
{
    /// <summary>The expiry as a UTC instant, or null when the text is empty or unreadable.</summary>
    public static DateTimeOffset? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number))
        {
            try { return number > 100_000_000_000L ? DateTimeOffset.FromUnixTimeMilliseconds(number) : DateTimeOffset.FromUnixTimeSeconds(number); }
            catch (ArgumentOutOfRangeException) { return null; }
        }
        if (DateTime.TryParseExact(text, BackendTime.WallClockFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var wall))
            return BackendTime.FromWallClock(wall);
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var iso)) return iso;
        return null;
    }

    /// <summary>
    /// True once the expiry has passed. An unreadable expiry is not taken as passed: the backend decides, and
    /// an expired session comes back as "1401".
    /// </summary>
    public static bool HasExpired(string? text, DateTimeOffset nowUtc)
    {
        var at = Parse(text);
        if (at == null)
        {
            if (!string.IsNullOrWhiteSpace(text)) Debug.LogWarning("[GameManager] token_expire 无法解析，交由服务器判断");
            return false;
        }
        return nowUtc >= at.Value;
    }
}

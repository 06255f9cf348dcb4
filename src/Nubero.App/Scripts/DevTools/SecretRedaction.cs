using System.Text.RegularExpressions;

/// <summary>
/// Keeps tokens out of the developer tools' logs, on screen and in the log file: the value of any "token=" query
/// parameter, any "Bearer ..." value, and the given token itself wherever it appears become "***".
/// </summary>
public static partial class SecretRedaction
{
    public const string Mask = "***";

    [GeneratedRegex(@"([?&]token=)[^&\s""']*", RegexOptions.IgnoreCase)]
    private static partial Regex TokenQuery();

    [GeneratedRegex(@"(Bearer\s+)[^\s""',}]+", RegexOptions.IgnoreCase)]
    private static partial Regex BearerValue();

    public static string Redact(string? text, params string?[] secrets)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        foreach (var secret in secrets)
        {
            var s = StripBearer(secret);
            // Very short values would mask ordinary words; real tokens are long.
            if (s.Length >= 6) text = text.Replace(s, Mask, StringComparison.Ordinal);
        }
        text = TokenQuery().Replace(text, "$1" + Mask);
        return BearerValue().Replace(text, "$1" + Mask);
    }

    /// <summary>The token without a leading "Bearer " (any case), trimmed.</summary>
    public static string StripBearer(string? token)
    {
        var t = (token ?? "").Trim();
        return t.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? t["Bearer ".Length..].Trim() : t;
    }
}

using System.Text.RegularExpressions;

/// <summary>
/// What a log line may not hold in the clear: bearer tokens, the values of every token-like field (any name that
/// ends in "token", as verify_token or refresh_token), of code and password fields, and phone numbers (kept as their
/// first three and last four digits). Everything else of the line is kept.
/// </summary>
public static class LogSecrets
{
    static readonly Regex Bearer = new(@"Bearer\s+[A-Za-z0-9\-\._~\+/=]+", RegexOptions.CultureInvariant);
    static readonly Regex Phone = new(@"(?<!\d)1[3-9]\d{9}(?!\d)", RegexOptions.CultureInvariant);
    const string Names = @"[A-Za-z0-9_]*token|code|verify_code|password";
    // A JSON string field ("code":"123456"; the envelope's numeric "code":200 is no secret) or a query pair (code=…).
    static readonly Regex JsonSecret = new(@"(""(?:" + Names + @")""\s*:\s*"")[^""]*", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase);
    static readonly Regex PairSecret = new(@"(\b(?:" + Names + @")=)[^\s&,}""]+", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase);

    public static string Mask(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        string s = Bearer.Replace(text, "Bearer ***");
        s = JsonSecret.Replace(s, "$1***");
        s = PairSecret.Replace(s, "$1***");
        return Phone.Replace(s, m => m.Value[..3] + "****" + m.Value[^4..]);
    }
}

namespace Nubero.App.Tests.Scripts.Chat;

/// <summary>
/// The token a client sends: the stored preference as it is now (also when written past the session's token
/// cache), else the client's configured one, behind "Bearer " as it is; no header without either.
/// Rows: stored preference, configured token, expected Authorization header.
/// </summary>
public static class StoredTokenCases
{
    public static readonly TheoryData<string, string, string?> Rows = new()
    {
        { "written-past-the-cache", "fallback", "Bearer written-past-the-cache" },
        { "Bearer abc", "", "Bearer Bearer abc" },
        { "", "fallback", "Bearer fallback" },
        { "", "", null },
    };

    /// <summary>Caches another token, then stores the row's one past that cache.</summary>
    public static void Store(string stored)
    {
        HttpConfig.Token = "cached";
        PlayerPrefs.SetString("token", stored);
    }
}

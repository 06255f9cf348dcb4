/// <summary>The older sign-in record of <see cref="GlobalStore"/>.</summary>
[Serializable]
public class AuthData
{
    public string? token;
    /// <summary>
    /// Absolute Unix seconds, not a duration; the token counts as expired from that second on.
    /// </summary>
    public long tokenExpireTime;
    public string? refreshToken;
    public string? userId;
    public string? phoneNumber;
    public bool isLoggedIn;
    public long loginTime;

    /// <summary>
    /// Clears memory only; GlobalStore.Logout deletes the stored keys itself.
    /// </summary>
    public void Reset()
    {
        token = refreshToken = userId = phoneNumber = null;
        tokenExpireTime = loginTime = 0;
        isLoggedIn = false;
    }
}

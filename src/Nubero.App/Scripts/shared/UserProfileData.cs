/// <summary>
/// Holds one user's profile as serializable fields, which Reset empties in place to null and zero
/// so the instance can be reused.
/// </summary>
[Serializable]
public class UserProfileData
{
    public string? nickname;
    public string? avatarUrl;
    public int gender;
    public string? birthday;
    public string? mbti;
    public string? city;
    public string? signature;
    public int level;

    public void Reset()
    {
        nickname = avatarUrl = birthday = mbti = city = signature = null;
        gender = level = 0;
    }
}

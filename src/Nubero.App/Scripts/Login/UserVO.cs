/// <summary>The user record of the sign-in replies.</summary>
[Serializable]
public class UserVO
{
    public long id;
    public long uid;
    public string? nickname;
    public string? avatar_url;
    public string? phone_number;
    public string? gender;
    public string? birth_date;
    public string? city_name;
    public string? mbti_type;
    public string? openid;
    public string? created_at;
    /// <summary>The character the backend has as current (0 when it did not say).</summary>
    public int current_character_id;
}

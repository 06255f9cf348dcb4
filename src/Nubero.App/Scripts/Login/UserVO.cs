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
}

/// <summary>The body of the profile update: the six fields a user edits, in wire order.</summary>
[Serializable]
public class UpdateProfileRequest
{
    public string birth_date = "";
    public string city_name = "";
    public string gender = "";
    public string mbti_type = "";
    public string nickname = "";
    public string phone_number = "";

    public static UpdateProfileRequest FromProfileData(UserProfileData data) => new()
    {
        birth_date = data.birth_date ?? "",
        city_name = data.city_name ?? "",
        gender = data.gender ?? "",
        mbti_type = data.mbti_type ?? "",
        nickname = data.nickname ?? "",
        phone_number = data.phone_number ?? "",
    };
}

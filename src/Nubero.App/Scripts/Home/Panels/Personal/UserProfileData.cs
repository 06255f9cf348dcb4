/// <summary>
/// The signed-in user's profile: the reply's <c>data</c>, the preference cache and the in-memory copy. Fields in
/// wire order; every read makes a new instance.
/// </summary>
[Serializable]
public class UserProfileData
{
    public const string GenderHidden = "不展示";
    public const string Unset = "未设置";

    public string avatar_url = "";
    public string birth_date = "";
    public string city_name = "";
    public string created_at = "";
    public string gender = "";
    public int id;
    public long uid;
    public int level;
    public int level_score;
    public string mbti_type = "";
    public string nickname = "";
    public string openid = "";
    public string phone_number = "";

    /// <summary>A record from the cached preferences; absent keys give the placeholders.</summary>
    public static UserProfileData Load() => new()
    {
        uid = UserSessionStorage.GetUid(),
        nickname = PlayerPrefs.GetString("nickname", ""),
        phone_number = PlayerPrefs.GetString("phone_number", ""),
        gender = PlayerPrefs.GetString("gender", GenderHidden),
        birth_date = PlayerPrefs.GetString("birth_date", GenderHidden),
        mbti_type = PlayerPrefs.GetString("mbti_type", Unset),
        city_name = PlayerPrefs.GetString("city_name", Unset),
        avatar_url = PlayerPrefs.GetString("avatar_url", ""),
    };

    /// <summary>Writes the record to the preferences and flushes them to disk.</summary>
    public void Save()
    {
        if (uid > 0) UserSessionStorage.WriteUid(uid);
        UserSessionStorage.WriteProfileFields(nickname, avatar_url, phone_number, gender, birth_date, city_name, mbti_type);
        if (!string.IsNullOrEmpty(avatar_url)) PlayerPrefs.SetString("UserAvatarUrl", avatar_url);
        PlayerPrefs.Save();
    }

    /// <summary>JSON nulls read as empty text.</summary>
    public UserProfileData Normalized()
    {
        avatar_url ??= ""; birth_date ??= ""; city_name ??= ""; created_at ??= ""; gender ??= "";
        mbti_type ??= ""; nickname ??= ""; openid ??= ""; phone_number ??= "";
        return this;
    }

    public UserVO ToUser() => new()
    {
        id = id, uid = uid, nickname = nickname, avatar_url = avatar_url, phone_number = phone_number, gender = gender,
        birth_date = birth_date, city_name = city_name, mbti_type = mbti_type, openid = openid, created_at = created_at,
    };
}

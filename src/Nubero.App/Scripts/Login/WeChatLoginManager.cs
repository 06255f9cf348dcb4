/// <summary>The messaging-app sign-in.</summary>
public class WeChatLoginManager : MonoBehaviour
{
    /// <summary>The user record of the messaging-app sign-in reply.</summary>
    [Serializable]
    public class UserInfo
    {
        public int id;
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
}

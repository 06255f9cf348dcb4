public partial class GlobalStore
{
    /// <summary>The store's own profile snapshot (kept under "user_profile"); not the signed-in profile record.</summary>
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
}

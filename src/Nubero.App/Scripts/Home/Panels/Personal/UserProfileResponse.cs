/// <summary>The reply of the profile fetch; readers only test whether <see cref="data"/> is present.</summary>
[Serializable]
public class UserProfileResponse
{
    public int code;
    public UserProfileData? data;

    /// <summary>The reply's record, or none for a reply without data or text that is not the reply.</summary>
    public static UserProfileData? Parse(string? text, string tag)
    {
        if (!FieldJson.TryFromJson<UserProfileResponse>(text, out var reply, out var error))
        {
            Debug.LogWarning(tag + " 资料解析失败: " + error);
            return null;
        }
        return reply?.data?.Normalized();
    }
}

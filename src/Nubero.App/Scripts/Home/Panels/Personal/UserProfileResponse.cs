using System.Collections;

/// <summary>The reply of the profile fetch; readers only test whether <see cref="data"/> is present.</summary>
[Serializable]
public class UserProfileResponse
{
    public int code;
    public UserProfileData? data;

    /// <summary>The reply's record, or none for a reply without data or text that is not the reply.</summary>
    public static UserProfileData? Parse(string? text, string tag)
    {
        return FieldJson.TryFromJson<UserProfileResponse>(text, out var reply, out _) ? reply?.data?.Normalized() : null;
    }

    /// <summary>Fetches the profile; a reply with a record reaches <paramref name="onData"/>, one without it and a failure are logged.</summary>
    public static IEnumerator Fetch(string tag, Action<UserProfileData> onData) =>
        HttpRequestManager.Instance.GetRaw("/api/users/profile", text =>
        {
            var data = Parse(text, tag);
            if (data == null) Debug.Log(tag + " 返回数据为空");
            else onData(data);
        }, error => Debug.Log(tag + " 获取用户资料失败：" + error));
}

using System.Collections;

/// <summary>
/// The one in-memory profile of the process: filled lazily from the preferences, replaced by the profile page's
/// fetch, cleared by the session storage, and pushed to the backend on the persistent task runner so that a push
/// outlives the page that asked for it.
/// </summary>
public class UserProfileManager : Manager<UserProfileManager>
{
    const string Tag = "[ProfileManager]";
    const string ProfileEndpoint = "/api/users/profile";

    public UserProfileData? CurrentData;
    public string avatar_url = "";

    public void EnsureData() => CurrentData ??= UserProfileData.Load();

    public void Init(UserProfileData data)
    {
        CurrentData = data;
        data.Save();
    }

    /// <summary>Sets the five editable texts as given (nothing is validated), fills the avatar address, then pushes.</summary>
    public void UpdateProfile(string gender, string birth, string city, string mbti, string nickname, Action<bool>? onComplete)
    {
        EnsureData();
        var data = CurrentData!;
        data.gender = gender;
        data.birth_date = birth;
        data.city_name = city;
        data.mbti_type = mbti;
        data.nickname = nickname;
        if (!string.IsNullOrWhiteSpace(avatar_url)) data.avatar_url = avatar_url;
        else if (string.IsNullOrWhiteSpace(data.avatar_url))
        {
            string stored = PlayerPrefs.GetString("UserAvatarUrl", "");
            data.avatar_url = !string.IsNullOrWhiteSpace(stored) ? stored : PlayerPrefs.GetString("avatar_url", "");
        }
        SyncToServer(onComplete);
    }

    public void UpdateNickname(string name, Action<bool>? onComplete)
    {
        EnsureData();
        CurrentData!.nickname = name;
        SyncToServer(onComplete);
    }

    public void UpdateAvatar(string url, Action<bool>? onComplete)
    {
        EnsureData();
        CurrentData!.avatar_url = url;
        SyncToServer(onComplete);
    }

    /// <summary>Caches the record, then posts its six editable fields; the cache keeps the values whatever the answer.</summary>
    public void SyncToServer(Action<bool>? onComplete)
    {
        if (CurrentData == null) return;
        CurrentData.Save();
        CoroutineRunner.Run(Push(FieldJson.ToJson(UpdateProfileRequest.FromProfileData(CurrentData)), onComplete));
    }

    IEnumerator Push(string body, Action<bool>? onComplete)
    {
        // The body and the reply hold the phone number: it is logged masked.
        Debug.Log(Tag + " 同步资料: " + LogSecrets.Mask(body));
        yield return HttpRequestManager.Instance.PostRaw(ProfileEndpoint, body, reply =>
        {
            CurrentData?.Save();
            Debug.Log(Tag + " 同步成功: " + BackendCall.ForLog(LogSecrets.Mask(reply)));
            onComplete?.Invoke(true);
        }, error =>
        {
            Debug.LogWarning(Tag + " 同步失败: " + error);
            onComplete?.Invoke(false);
        });
    }
}

using Nubero.Platform.Login;

/// <summary>
/// The messaging-app sign-in: asks the app's login SDK for an authorisation code and exchanges it with the
/// backend for a session. The app id is a setting (NUBERO_WECHAT_APP_ID), never a constant.
/// </summary>
public class WeChatLoginManager : MonoBehaviour
{
    public const string AppIdSetting = "NUBERO_WECHAT_APP_ID";
    public const string NotInstalledTip = "未安装对应的应用，请先安装后再试";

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

    /// <summary>The app id of the build; read from the setting when left empty.</summary>
    public string appId = "";

    bool busy;

    public string AppId => string.IsNullOrWhiteSpace(appId) ? (Environment.GetEnvironmentVariable(AppIdSetting) ?? "").Trim() : appId.Trim();

    public static bool IsAppInstalled => MessagingLoginSdk.Current.IsInstalled;

    /// <summary>
    /// Signs in through the messaging app. Ends in one callback: the session reply, or a code and a user text
    /// (-1 "not installed", -2 missing app id, -3 cancelled or refused, else the backend's code).
    /// </summary>
    public void Login(Action<LoginResponse>? onSuccess, Action<int, string>? onError)
    {
        if (busy)
        {
            Debug.LogWarning("[WeChatLoginManager] 登录进行中，忽略重复请求");
            return;
        }
        var sdk = MessagingLoginSdk.Current;
        if (!sdk.IsInstalled)
        {
            Debug.Log("[WeChatLoginManager] not installed");
            onError?.Invoke(-1, NotInstalledTip);
            return;
        }
        string id = AppId;
        if (id.Length == 0)
        {
            Debug.LogError("[WeChatLoginManager] 缺少 AppId 设置 " + AppIdSetting);
            onError?.Invoke(-2, "登录配置缺失");
            return;
        }
        busy = true;
        sdk.RequestAuthCode(id, result =>
        {
            if (this == null) return;
            if (result.Status != MessagingLoginStatus.Success || string.IsNullOrEmpty(result.Code))
            {
                busy = false;
                Debug.LogWarning("[WeChatLoginManager] 授权未完成: " + result.Status);
                onError?.Invoke(result.Status == MessagingLoginStatus.NotInstalled ? -1 : -3,
                    result.Status == MessagingLoginStatus.NotInstalled ? NotInstalledTip : "授权已取消");
                return;
            }
            StartCoroutine(AuthApiClient.WeChatLogin(result.Code, reply =>
            {
                busy = false;
                onSuccess?.Invoke(reply);
            }, error =>
            {
                busy = false;
                onError?.Invoke(error.Code, string.IsNullOrEmpty(error.Message) ? "登录失败" : error.Message);
            }));
        });
    }

    /// <summary>The user record of a messaging-app sign-in in the form the session store keeps.</summary>
    public static UserInfo ToUserInfo(UserVO user) => new()
    {
        id = (int)Math.Clamp(user.id, int.MinValue, int.MaxValue),
        uid = user.uid,
        nickname = user.nickname,
        avatar_url = user.avatar_url,
        phone_number = user.phone_number,
        gender = user.gender,
        birth_date = user.birth_date,
        city_name = user.city_name,
        mbti_type = user.mbti_type,
        openid = user.openid,
        created_at = user.created_at,
    };
}

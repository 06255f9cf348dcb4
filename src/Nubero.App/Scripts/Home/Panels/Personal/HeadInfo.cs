using Nubero.Engine.UI;

/// <summary>
/// The home header: the user's avatar and nickname. <see cref="UpdateInfo"/> takes them from the profile; the
/// "HeadImgUpdate" bus message brings a new avatar sprite and nickname.
/// </summary>
public class HeadInfo : MonoBehaviour
{
    static readonly Dictionary<string, Sprite> avatarCache = new(StringComparer.Ordinal);

    public RichText? nikeNameText;
    public Image? headImg;
    public Sprite? defaultAvatar;
    public Sprite? avatarSprite;
    public string nickname = "";
    public string pendingAvatarUrl = "";
    public bool hasProfileUpdate;

    /// <summary>Destroys every cached avatar sprite with its texture.</summary>
    public static void ClearCache()
    {
        foreach (var sprite in avatarCache.Values)
        {
            if (sprite == null) continue;
            Destroy(sprite.texture);
            Destroy(sprite);
        }
        avatarCache.Clear();
    }

    internal static int CachedCount => avatarCache.Count;

    internal static void Cache(string url, Sprite sprite) => avatarCache[url] = sprite;

    protected override void Start()
    {
        MsgManager.Instance.AddObserver(MSGInfo.HeadImgUpdate, HeadImgUpdate);
        if (headImg != null && headImg.sprite == null && defaultAvatar != null) headImg.sprite = defaultAvatar;
    }

    protected override void OnDestroy() => MsgManager.Instance.RemoveObserver(MSGInfo.HeadImgUpdate, HeadImgUpdate);

    /// <summary>Shows the nickname and refreshes the avatar from the address (the stored one when empty).</summary>
    public void UpdateInfo(string? nikeName, string? avatarUrl)
    {
        UpdateNikeName(nikeName ?? "");
        hasProfileUpdate = true;
        pendingAvatarUrl = avatarUrl?.Trim() ?? "";
        string url = pendingAvatarUrl.Length > 0 ? pendingAvatarUrl : PlayerPrefs.GetString("UserAvatarUrl", "").Trim();
        if (url.Length == 0)
        {
            if (headImg != null && defaultAvatar != null) headImg.sprite = defaultAvatar;
            return;
        }
        if (headImg == null)
        {
            Debug.LogWarning("[HeadInfo] headImg 未绑定，跳过头像加载");
            return;
        }
        AvatarLoader.LoadToImage(headImg, url, defaultAvatar, false, sprite => { if (sprite != null) avatarSprite = sprite; });
    }

    public void UpdateNikeName(string nikeName)
    {
        nickname = nikeName ?? "";
        if (nikeNameText == null) return;
        nikeNameText.text = nickname.Length > 0 ? nickname : "未登录";
    }

    /// <summary>Shows the sprite now.</summary>
    public void UpdateImage(Sprite? sprite)
    {
        if (headImg == null)
        {
            Debug.LogWarning("[HeadInfo] headImg is not assigned, skip image update.");
            return;
        }
        avatarSprite = sprite;
        headImg.sprite = sprite != null ? sprite : defaultAvatar;
    }

    public void HeadImgUpdate(MsgData msg)
    {
        if (msg.data is Sprite sprite)
        {
            avatarSprite = sprite;
            if (headImg != null) headImg.sprite = sprite;
        }
        else Debug.LogError("[HeadInfo] HeadImgUpdate 没有头像数据");
        if (!string.IsNullOrEmpty(msg.msg1)) UpdateNikeName(msg.msg1);
    }
}

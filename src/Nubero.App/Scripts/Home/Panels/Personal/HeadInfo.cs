using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The home header: the user's avatar and nickname. <see cref="UpdateInfo"/> takes them from the profile; the avatar
/// comes from the pending address, else the stored one, else the device avatar file, else the default picture.
/// Downloaded avatars are shared by every header in a cache of at most <see cref="MaxCachedAvatars"/> sprites; a
/// sprite that an image still shows is never released, only forgotten by the cache and released once nothing
/// shows it any more. The "HeadImgUpdate" bus message brings a new avatar sprite and nickname.
/// </summary>
public class HeadInfo : MonoBehaviour
{
    public const int MaxCachedAvatars = 16;
    public const int DownloadTimeoutSeconds = 10;

    static readonly Dictionary<string, Sprite> avatarCache = new(StringComparer.Ordinal);
    static readonly LinkedList<string> cacheOrder = new();
    // Sprites the cache let go of while an image still showed them.
    static readonly List<Sprite> released = new();

    static HeadInfo() => EngineRuntime.OnReset(() =>
    {
        avatarCache.Clear();
        cacheOrder.Clear();
        released.Clear();
    });

    public RichText? nikeNameText;

    public Image? headImg;
    public Sprite? defaultAvatar;
    public string pendingAvatarUrl = "";
    public bool hasProfileUpdate;
    public bool avatarRefreshPending;
    Coroutine? avatarLoadRoutine;
    bool avatarLoadEnded;

    internal static int CachedCount => avatarCache.Count;
    internal static int WaitingForRelease => released.Count;
    internal static bool IsCached(string url) => avatarCache.ContainsKey(url);
    internal bool IsLoading => avatarLoadRoutine != null;

    internal static void Cache(string url, Sprite sprite)
    {
        if (avatarCache.TryGetValue(url, out var old) && !ReferenceEquals(old, sprite)) Release(old);
        avatarCache[url] = sprite;
        Touch(url);
        while (avatarCache.Count > MaxCachedAvatars && cacheOrder.Last != null) Forget(cacheOrder.Last.Value);
    }

    static void Touch(string url)
    {
        cacheOrder.Remove(url);
        cacheOrder.AddFirst(url);
    }

    static void Forget(string url)
    {
        cacheOrder.Remove(url);
        if (avatarCache.Remove(url, out var sprite)) Release(sprite);
    }

    /// <summary>Drops one cached avatar and releases it unless an image still shows it.</summary>
    public static void RemoveCachedAvatar(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !avatarCache.ContainsKey(url)) return;
        Forget(url);
        ReleaseUnshown();
    }

    /// <summary>Empties the cache; sprites still on screen are released once nothing shows them.</summary>
    public static void ClearCache()
    {
        foreach (var sprite in avatarCache.Values) Release(sprite);
        avatarCache.Clear();
        cacheOrder.Clear();
        ReleaseUnshown();
    }

    static void Release(Sprite? sprite)
    {
        if (sprite == null || released.Contains(sprite)) return;
        released.Add(sprite);
    }

    /// <summary>Destroys the let-go sprites (with their images) that no image in the loaded scenes shows.</summary>
    static void ReleaseUnshown()
    {
        if (released.Count == 0) return;
        var shown = new HashSet<Sprite>();
        foreach (var image in FindObjectsOfType<Image>(includeInactive: true))
            if (image.sprite != null) shown.Add(image.sprite);
        for (int i = released.Count - 1; i >= 0; i--)
        {
            var sprite = released[i];
            if (sprite != null && shown.Contains(sprite)) continue;
            released.RemoveAt(i);
            if (sprite == null) continue;
            if (sprite.texture != null) Destroy(sprite.texture);
            Destroy(sprite);
        }
    }

    protected override void Start()
    {
        MsgManager.Instance.AddObserver(MSGInfo.HeadImgUpdate, HeadImgUpdate);
        // Until the profile arrives the header shows the avatar file kept on this device.
        if (!hasProfileUpdate && headImg != null && ImageCacheProcessor.GetFixedLocalSprite() is { } local) headImg.sprite = local;
    }

    protected override void OnEnable() => RefreshPendingAvatar();

    protected override void OnDisable()
    {
        // A load cut short by hiding the header starts again when it shows.
        if (avatarLoadRoutine == null) return;
        StopLoad();
        avatarRefreshPending = true;
    }

    protected override void OnDestroy() => MsgManager.Instance.RemoveObserver(MSGInfo.HeadImgUpdate, HeadImgUpdate);

    /// <summary>Shows the nickname and refreshes the avatar from the address (the stored one when empty).</summary>
    public void UpdateInfo(string? nikeName, string? avatarUrl)
    {
        UpdateNikeName(nikeName ?? "");
        hasProfileUpdate = true;
        pendingAvatarUrl = avatarUrl ?? "";
        avatarRefreshPending = true;
        StopLoad();
        RefreshPendingAvatar();
    }

    void StopLoad()
    {
        if (avatarLoadRoutine != null) StopCoroutine(avatarLoadRoutine);
        avatarLoadRoutine = null;
    }

    void RefreshPendingAvatar()
    {
        if (!isActiveAndEnabled || !avatarRefreshPending) return;
        avatarRefreshPending = false;
        string url = pendingAvatarUrl.Length > 0 ? pendingAvatarUrl : PlayerPrefs.GetString("UserAvatarUrl", "");
        if (url.Length == 0)
        {
            var local = ImageCacheProcessor.GetFixedLocalSprite();
            if (headImg != null && (local != null || defaultAvatar != null)) Show(local != null ? local : defaultAvatar);
            DebugEX.Log("没有头像 URL，保留本地或默认头像");
            return;
        }
        if (headImg == null)
        {
            Debug.LogWarning("[HeadInfo] headImg 未绑定，跳过头像加载");
            return;
        }
        // A load that ends in its first step (a cached picture, an address not fetched) leaves no handle behind.
        avatarLoadEnded = false;
        var routine = StartCoroutine(LoadAvatar(url));
        if (!avatarLoadEnded) avatarLoadRoutine = routine;
    }

    void EndAvatarLoad()
    {
        avatarLoadRoutine = null;
        avatarLoadEnded = true;
    }

    IEnumerator LoadAvatar(string url)
    {
        if (headImg == null)
        {
            Debug.LogWarning("[HeadInfo] headImg is not assigned, skip avatar loading.");
            EndAvatarLoad();
            yield break;
        }
        if (avatarCache.TryGetValue(url, out var cached) && cached != null)
        {
            Touch(url);
            Show(cached);
            EndAvatarLoad();
            yield break;
        }
        if (!NetworkAddress.IsFetchable(url))
        {
            Debug.LogWarning("<color=red>[Avatar]</color> 头像地址不是 http/https，跳过: " + url);
            if (headImg.sprite == null && defaultAvatar != null) Show(defaultAvatar);
            EndAvatarLoad();
            yield break;
        }
        using var request = PictureDownload.Get(url);
        request.timeout = DownloadTimeoutSeconds;
        yield return request.SendWebRequest();
        Task<DecodedImage>? decoding = null;
        if (request.result == WebRequestResult.Success)
        {
            decoding = ImageConversion.DecodeAsync(request.downloadHandler?.data, AvatarLoader.MaxImageSize);
            yield return decoding;
        }
        EndAvatarLoad();
        var tex = new Texture2D(2, 2);
        if (decoding != null && tex.LoadImage(decoding.CompletedResult()))
        {
            var sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), 100f);
            // Another header cached the address meanwhile: this sprite is shown uncached and freed once nothing shows it.
            if (avatarCache.TryGetValue(url, out var raced) && raced != null) Release(sprite);
            else Cache(url, sprite);
            Show(sprite);
            Debug.Log("<color=green>[Avatar]</color> 头像加载成功: " + url);
        }
        else
        {
            Destroy(tex);
            Debug.LogWarning("<color=red>[Avatar]</color> 头像加载失败: " + (decoding == null ? request.error : "无法解码图片"));
            if (headImg != null && headImg.sprite == null && defaultAvatar != null) Show(defaultAvatar);
        }
    }

    void Show(Sprite? sprite)
    {
        if (headImg != null) headImg.sprite = sprite;
        ReleaseUnshown();
    }

    public void UpdateNikeName(string nikeName)
    {
        if (nikeNameText == null)
        {
            Debug.LogWarning("[HeadInfo] nikeNameText is not assigned, skip nickname update.");
            return;
        }
        nikeNameText.text = nikeName ?? "";
    }

    /// <summary>Shows the sprite now; a running or pending avatar load is dropped.</summary>
    public void UpdateImage(Sprite? sprite)
    {
        avatarRefreshPending = false;
        StopLoad();
        if (headImg == null)
        {
            Debug.LogWarning("[HeadInfo] headImg is not assigned, skip image update.");
            return;
        }
        Show(sprite);
    }

    /// <summary>Caches a freshly uploaded avatar under its address, stores the address and shows it.</summary>
    public void SetUploadedAvatar(string? url, Sprite? sprite)
    {
        if (string.IsNullOrWhiteSpace(url) || sprite == null) return;
        Cache(url, sprite);
        PlayerPrefs.SetString("UserAvatarUrl", url);
        PlayerPrefs.SetString("avatar_url", url);
        PlayerPrefs.Save();
        Show(sprite);
    }

    public void HeadImgUpdate(MsgData msg)
    {
        if (msg.data is Sprite sprite) Show(sprite);
        // The profile page sends its nickname alone on leaving; the avatar stays.
        else Debug.LogError("[HeadInfo] HeadImgUpdate 没有头像数据，保留当前头像");
        if (!string.IsNullOrEmpty(msg.msg1)) UpdateNikeName(msg.msg1);
    }
}

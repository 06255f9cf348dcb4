/// <summary>The home header: the user's avatar and nickname, updated through the "HeadImgUpdate" message.</summary>
public class HeadInfo : MonoBehaviour
{
    static readonly Dictionary<string, Sprite> avatarCache = new(StringComparer.Ordinal);

    public Sprite? avatarSprite;
    public string nickname = "";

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

    protected override void Start() => MsgManager.Instance.AddObserver(MSGInfo.HeadImgUpdate, HeadImgUpdate);

    protected override void OnDestroy() => MsgManager.Instance.RemoveObserver(MSGInfo.HeadImgUpdate, HeadImgUpdate);

    public void HeadImgUpdate(MsgData msg)
    {
        if (msg.data != null) avatarSprite = msg.data as Sprite;
        else Debug.LogError("[HeadInfo] HeadImgUpdate 没有头像数据");
        if (!string.IsNullOrEmpty(msg.msg1)) nickname = msg.msg1;
    }
}

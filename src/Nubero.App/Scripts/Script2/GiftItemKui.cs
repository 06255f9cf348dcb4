using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>
/// The gift-box reveal over the blurred home screen: props are queued (their assets download at once), the
/// reveal opens with <see cref="PrepareWithSN"/>, the box is tapped open and each prop shows on the card until
/// the last is closed. The caller's <see cref="onComplete"/> runs at most once: at the final exit of a reveal in
/// which the box was opened (or that ended at once for want of a box), or after the video of a badge that took
/// it over; a badge right after a mini-game drops it.
/// </summary>
public sealed partial class GiftItemKui : MonoBehaviour
{
    public const string LoginRewardMarker = "__LOGIN_REWARD__";

    [Serializable]
    public sealed class PropHintMapping
    {
        public string typeCode = "";
        public string hintText = "";
    }

    public SkeletonGraphic? GiftBoxAnimation;
    public SkeletonGraphic? ClickAnimation;
    public SkeletonGraphic? CardAnimation;
    public GiftCardItem? giftCardItem;
    public Button? closeButton;
    public Button? ignoreButton;
    public Button? clickButton;
    public RichText? propNameText;
    public RichText? propHintText;
    public string defaultHintText = "请查收您的礼物";
    public List<PropHintMapping> propHintMappings = new();
    public Action? onComplete;

    static readonly Vector2 OffScreenPos = new(10000f, 10000f);
    const float WaitClickInterval = 1.2f;

    readonly Queue<GiftHttp.Prop> propQueue = new();
    readonly Dictionary<long, string> localAssetPaths = new();
    readonly Dictionary<long, Sprite> spriteCache = new();
    readonly HashSet<long> downloadingIds = new();
    string marker = "";
    bool isWaitingForClick;
    bool _giftWasOpened;
    bool _hideIgnoreButton;
    string _lastShownTypeCode = "";

    public int QueuedCount => propQueue.Count;
    public bool IsWaitingForClick => isWaitingForClick;
    public IReadOnlyDictionary<long, string> LocalAssetPaths => localAssetPaths;
    public IReadOnlyDictionary<long, Sprite> SpriteCache => spriteCache;
    public string LastShownTypeCode => _lastShownTypeCode;
    public string Marker => marker;

    protected override void Awake()
    {
        closeButton?.onClick.AddListener(OnCloseButtonClicked);
        ignoreButton?.onClick.AddListener(FinalExit);
        clickButton?.onClick.AddListener(OnBoxClick);
    }

    /// <summary>Queues a prop (twice when given twice) and starts its asset download unless it is known or under way.</summary>
    public void EnqueueProp(GiftHttp.Prop? prop)
    {
        if (prop == null) return;
        propQueue.Enqueue(prop);
        if (localAssetPaths.ContainsKey(prop.prop_id) || downloadingIds.Contains(prop.prop_id) || string.IsNullOrEmpty(prop.asset_url)) return;
        if (!gameObject.activeInHierarchy) gameObject.SetActive(true);
        StartCoroutine(DownloadAsset(prop.prop_id, prop.asset_url!, prop.type_code ?? ""));
    }

    /// <summary>Opens the reveal over the props now queued.</summary>
    public void PrepareWithSN(string? sn)
    {
        OpenBlur();
        marker = sn ?? "";
        gameObject.SetActive(true);
        ResetInternalState(false);
        _hideIgnoreButton = marker == LoginRewardMarker;
        ShowFirstItemFlow();
    }

    public void ForceClose() => FinalExit();

    /// <summary>Ends the reveal: stops every task, drops this reveal's images, turns the blur off, then completes.</summary>
    public void FinalExit()
    {
        bool opened = _giftWasOpened;
        _giftWasOpened = false;
        ResetInternalState(true);
        ClearCache();
        CloseBlur();
        // A badge's icon load the exit stopped held the caller's completion: it runs now instead.
        var stopped = completionAwaitingIcon;
        completionAwaitingIcon = null;
        stopped?.Invoke();
        if (!opened) return;
        var done = onComplete;
        onComplete = null;
        done?.Invoke();
    }

    void ResetInternalState(bool stopDownloads)
    {
        if (stopDownloads) StopAllCoroutines();
        _lastShownTypeCode = "";
        isWaitingForClick = false;
        _hideIgnoreButton = false;
        closeButton?.gameObject.SetActive(false);
        giftCardItem!.gameObject.SetActive(false);
        giftCardItem.StopVideo();
        // A grow or flip still running would show the name, hint and close button again over a closed reveal.
        Tween.Kill(giftCardItem);
        ignoreButton?.gameObject.SetActive(false);
        clickButton?.gameObject.SetActive(false);
        propNameText?.gameObject.SetActive(false);
        propHintText?.gameObject.SetActive(false);
        HideGraphic(GiftBoxAnimation);
        HideGraphic(ClickAnimation);
        HideGraphic(CardAnimation);
    }

    static void HideGraphic(SkeletonGraphic? graphic)
    {
        if (graphic == null) return;
        graphic.rectTransform.anchoredPosition = OffScreenPos;
        graphic.gameObject.SetActive(false);
    }

    public void ClearCache()
    {
        foreach (var sprite in spriteCache.Values)
        {
            var texture = sprite.texture;
            EngineObject.DestroyImmediate(sprite);
            EngineObject.DestroyImmediate(texture);
        }
        spriteCache.Clear();
        localAssetPaths.Clear();
        downloadingIds.Clear();
    }

    // The home and its two blur objects are scene data the reveal needs.
    static void OpenBlur() => HomeContorl.Instance!.OpenBlurEffect();

    static void CloseBlur() => HomeContorl.Instance!.CloseBlurEffect();
}

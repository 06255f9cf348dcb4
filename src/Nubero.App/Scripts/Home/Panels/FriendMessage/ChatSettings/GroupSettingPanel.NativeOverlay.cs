using Nubero.Engine.UI;

/// <summary>
/// The page hosted inside a native chat overlay: the host, not the page, closes it, so a user's close and a swipe
/// on the main page become requests to the host, and input stays locked until the host answers. The chat screen
/// takes this path only when its native chat bridge reports support, which the desktop host never does.
/// </summary>
public sealed partial class GroupSettingPanel
{
    bool nativeOverlayPresentation;
    bool nativeOverlayClosePending;
    bool nativeOverlayBackDrag;
    bool nativeOverlayInputLocked;
    Button? nativeOverlayStyledBackButton;
    ColorBlock nativeOverlayBackButtonColors;
    SpriteState nativeOverlayBackButtonSprites;

    public event Action? NativeOverlayCloseRequested;
    /// <summary>A swipe on the main page while hosted: phase "begin", "update" or "end", the distance and whether it committed.</summary>
    public event Action<string, float, bool>? NativeOverlayBackDragChanged;

    public bool IsNativeOverlayPresentation => nativeOverlayPresentation;
    public bool IsNativeOverlayClosePending => nativeOverlayClosePending;
    public bool IsNativeInputLocked => nativeOverlayInputLocked;

    public void PrepareForNativeOverlayPresentation()
    {
        SetNativeInputLocked(false);
        nativeOverlayPresentation = true;
        nativeOverlayClosePending = false;
        SetUp();
        RefreshReferences();
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        gameObject.transform.parent?.SetAsLastSibling();
        var root = panelRoot ?? gameObject;
        var group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        group.ignoreParentGroups = true;
        group.alpha = 1f;
        group.interactable = true;
        group.blocksRaycasts = true;
        root.transform.SetAsLastSibling();
    }

    /// <summary>The host has closed its overlay: the page goes at once and says so.</summary>
    public void CompleteNativeOverlayClose()
    {
        ClearNativeOverlayFlags();
        Hide(true, true);
        SetNativeInputLocked(false);
    }

    /// <summary>The host gives the page up without a close: it goes at once and silently.</summary>
    public void CancelNativeOverlayPresentation()
    {
        bool presenting = nativeOverlayPresentation;
        ClearNativeOverlayFlags();
        if (presenting) Hide(false, true);
        SetNativeInputLocked(false);
    }

    /// <summary>The host refused to close: the page takes input again and may ask once more.</summary>
    public void RetryNativeOverlayClose()
    {
        nativeOverlayClosePending = false;
        SetNativeInputLocked(false);
    }

    void ClearNativeOverlayFlags()
    {
        nativeOverlayPresentation = false;
        nativeOverlayClosePending = false;
        nativeOverlayBackDrag = false;
    }

    void RequestNativeOverlayClose()
    {
        if (nativeOverlayClosePending) return;
        nativeOverlayClosePending = true;
        SetNativeInputLocked(true);
        NativeOverlayCloseRequested?.Invoke();
    }

    void BeginNativeOverlayBackDrag()
    {
        nativeOverlayBackDrag = true;
        nativeOverlayClosePending = true;
        SetNativeInputLocked(true);
        NativeOverlayBackDragChanged?.Invoke("begin", 0f, false);
    }

    void EndNativeOverlayBackDrag(float horizontalPixels, bool committed)
    {
        nativeOverlayBackDrag = false;
        var listeners = NativeOverlayBackDragChanged;
        listeners?.Invoke("end", horizontalPixels, committed);
        if (listeners != null || !committed) return;
        // Nobody hosts the swipe: close the page the ordinary way.
        ClearNativeOverlayFlags();
        SetNativeInputLocked(false);
        Back();
    }

    /// <summary>Locks the page while the host decides; the back button keeps its normal look meanwhile.</summary>
    void SetNativeInputLocked(bool locked)
    {
        if (nativeOverlayInputLocked == locked) return;
        nativeOverlayInputLocked = locked;
        var group = (panelRoot ?? gameObject).GetComponent<CanvasGroup>();
        if (locked)
        {
            if (group != null) group.interactable = false;
            if (backButton != null)
            {
                nativeOverlayStyledBackButton = backButton;
                nativeOverlayBackButtonColors = backButton.colors;
                nativeOverlayBackButtonSprites = backButton.spriteState;
                var colors = backButton.colors;
                colors.disabledColor = colors.normalColor;
                colors.fadeDuration = 0f;
                backButton.colors = colors;
                var sprites = backButton.spriteState;
                sprites.disabledSprite = (backButton.targetGraphic as Image)?.sprite;
                backButton.spriteState = sprites;
            }
            return;
        }
        if (nativeOverlayStyledBackButton != null)
        {
            nativeOverlayStyledBackButton.colors = nativeOverlayBackButtonColors;
            nativeOverlayStyledBackButton.spriteState = nativeOverlayBackButtonSprites;
            nativeOverlayStyledBackButton = null;
        }
        if (group != null) group.interactable = true;
    }
}

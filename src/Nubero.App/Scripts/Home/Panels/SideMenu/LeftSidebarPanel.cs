using Nubero.Engine.UI;

/// <summary>
/// The home left side bar: slides in from the left over a dimming layer with the user's header (avatar,
/// nickname, user number) and the entries of the pages that open from it; a tap on the dimming layer or the
/// back key closes it.
/// </summary>
public class LeftSidebarPanel : MonoBehaviour, INavigationBackHandler
{
    public RectTransform? sidebar;
    public GameObject? dimLayer;
    public CanvasGroup? sidebarGroup;
    public Image? avatarImage;
    public Sprite? localAvatarSprite;
    public RichText? nicknameText;
    public RichText? uidText;
    public string uidPrefix = "UID: ";
    public float duration = 0.3f;
    public Ease showEase = Ease.OutCubic;
    public Ease hideEase = Ease.InCubic;
    public bool fade = true;
    public Vector2 shownPosition = Vector2.Zero;
    public Vector2 hiddenPosition = new(-620f, 0f);

    public bool isOpen;

    /// <summary>Raised when the side bar opens, before it slides in.</summary>
    public event Action? Shown;

    protected override void Awake()
    {
        if (sidebar != null) sidebar.anchoredPosition = hiddenPosition;
        if (sidebarGroup != null)
        {
            sidebarGroup.alpha = fade ? 0f : 1f;
            sidebarGroup.blocksRaycasts = false;
            sidebarGroup.interactable = false;
        }
        if (dimLayer != null)
        {
            dimLayer.SetActive(false);
            var button = dimLayer.GetComponent<Button>() ?? dimLayer.AddComponent<Button>();
            button.onClick.AddListener(Hide);
        }
    }

    protected override void OnDisable() => EdgeSwipeBackController.Instance?.Unregister(this);

    // The back key closes the open side bar; it slides, so there is no drag-back.
    public int BackPriority => NavigationBackPriority.High;
    public bool IsBackHandlerActive => isOpen;
    public bool CanNavigateBack => isOpen;
    public bool SupportsInteractiveDrag => false;
    public RectTransform? GetDragTarget() => null;
    public void OnBackDragBegin() { }
    public void OnBackDragUpdate(float horizontalPixels) { }
    public void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed) { if (committed) Hide(); }
    public void NavigateBack() => Hide();

    /// <summary>Slides the side bar in and refreshes its profile header.</summary>
    public void Show()
    {
        if (sidebar == null) return;
        isOpen = true;
        var gm = GameManager.Instance;
        if (gm != null) gm.RefreshCachedLeftSidebarPresentation();
        try { Shown?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        if (dimLayer != null) dimLayer.SetActive(true);
        EdgeSwipeBackController.Instance?.Register(this);
        Slide(shownPosition, 1f, showEase, true);
    }

    /// <summary>Slides the side bar out and turns its input off; nothing when it is closed.</summary>
    public void Hide()
    {
        if (!isOpen || sidebar == null) return;
        isOpen = false;
        EdgeSwipeBackController.Instance?.Unregister(this);
        if (dimLayer != null) dimLayer.SetActive(false);
        Slide(hiddenPosition, fade ? 0f : 1f, hideEase, false);
    }

    public void Toggle()
    {
        if (isOpen) Hide();
        else Show();
    }

    void Slide(Vector2 to, float alpha, Ease ease, bool input)
    {
        var rt = sidebar!;
        Tween.Kill(rt);
        Tween.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, to, duration, rt).SetEase(ease).SetUpdate(true);
        var cg = sidebarGroup;
        if (cg == null) return;
        cg.blocksRaycasts = input;
        cg.interactable = input;
        Tween.Kill(cg);
        Tween.To(() => cg.alpha, a => cg.alpha = a, alpha, duration, cg).SetEase(ease).SetUpdate(true);
    }

    /// <summary>Sets the avatar image's sprite; no sprite hides the image.</summary>
    public void SetAvatar(Sprite? sprite)
    {
        if (avatarImage == null) return;
        avatarImage.sprite = sprite;
        avatarImage.enabled = sprite != null;
    }

    /// <summary>Puts the user's nickname, user number and avatar into the header.</summary>
    public void SyncUserInfo(string? avatarUrl, string? nickname, string? uidText)
    {
        if (nicknameText != null) nicknameText.text = string.IsNullOrWhiteSpace(nickname) ? "" : nickname.Trim();
        if (this.uidText != null) this.uidText.text = string.IsNullOrEmpty(uidText) ? "" : uidPrefix + uidText;
        if (avatarImage == null || string.IsNullOrWhiteSpace(avatarUrl)) return;
        avatarImage.enabled = true;
        if (localAvatarSprite != null) avatarImage.sprite = localAvatarSprite;
        AvatarLoader.LoadToImage(avatarImage, avatarUrl, localAvatarSprite);
    }
}

using Nubero.Engine.UI;

/// <summary>
/// The avatar sheet of the profile pages: it slides up from the bottom over a fading background, never closes on an
/// outside tap or a tap on that background, and hands the new avatar sprite on as soon as the crop is done.
/// </summary>
public class EditHeadPageUI : EditHeadPageBase
{
    public Button? bkCloseButton;
    public CanvasGroup? bkCanvasGroup;
    public RectTransform? contentRT;
    public float animDuration = 0.35f;
    public Action<Sprite>? callbackSprite;

    /// <summary>Where the content waits below the screen.</summary>
    static readonly Vector2 Lowered = new(0f, -1000f);

    protected override void ApplyPanelSettings()
    {
        base.ApplyPanelSettings();
        clickPriority = 20;
        closeOnOutsideClick = false;
    }

    protected override void CacheComponentReferences()
    {
        base.CacheComponentReferences();
        // The background is a button in the layout, yet tapping it must do nothing.
        bkCloseButton?.onClick.RemoveAllListeners();
        closeOnOutsideClick = false;
    }

    public override bool HandleOutsideClick() => false;

    public override void Show()
    {
        closeOnOutsideClick = false;
        BindButtons();
        base.Show();
        if (bkCanvasGroup != null)
        {
            bkCanvasGroup.alpha = 0f;
            bkCanvasGroup.TweenFade(1f, animDuration);
        }
        if (contentRT != null)
        {
            // A slide-out still running would close the sheet just opened when it completes.
            Tween.Kill(contentRT);
            contentRT.anchoredPosition = Lowered;
            contentRT.TweenAnchorPos(Vector2.Zero, animDuration).SetEase(Ease.Linear);
        }
    }

    public override void Hide()
    {
        bkCanvasGroup?.TweenFade(0f, animDuration);
        // The base hide runs only when the content's slide-out completes.
        contentRT?.TweenAnchorPos(Lowered, animDuration).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (this != null) base.Hide();
        });
    }

    public void SetSpriteCallbackAction(Action<Sprite>? action) => callbackSprite = action;

    protected override void OnCustomCropperShowing(CustomAvatarCropper cropper) => cropper.gameObject.SetActive(true);

    protected override void OnSpriteReady(Sprite sprite) => callbackSprite?.Invoke(sprite);

    protected override void AfterUploadStored(string url, Sprite? sprite) => UserProfileManager.Instance.avatar_url = url;
}

/*
 * Shows one collected postcard enlarged in a popup and opens its share poster. Opening runs the
 * nested presenter's OnOpen, which hands the arguments to SetData; this fills the texts and then
 * lets either the skeleton player or the still image show. The close buttons raise CloseClicked,
 * which the presenter turns into a close through UIService, while the share button opens the
 * poster popup with currentPostcard. OnCreate calls AutoWire before BindButtons, because a button
 * still null at binding gets no listener.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// One collected postcard large: its animation when it has one (else its picture frame), its name, the series
/// line and where it comes from; the share button opens its poster on top.
/// </summary>
public sealed class PostcardDetailsPopupView : UIView
{
    public const string UIName = "PostcardDetailsPopup";
    public const string SeriesText = "「本兔！一同迎来」系列纪念明信片";

    public Button? backgroundCloseButton, closeButton, shareButton;
    public RectTransform? posterRoot;
    public Image? postcardImage;
    public PostcardSkeloPlayer? skeloPlayer;
    public RichText? titleText, descriptionText, sourceText, closeHintText;

    PostcardData? currentPostcard;
    /// <summary>
    /// True once BindButtons has run; before that OnDestroy has no listeners to remove.
    /// </summary>
    bool bound;

    public event Action? CloseClicked;

    public PostcardData? CurrentPostcard => currentPostcard;

    new sealed class Presenter : UIPresenter
    {
        readonly PostcardDetailsPopupView view;
        public Presenter(PostcardDetailsPopupView view) => this.view = view;
        public override void OnInitialize() => view.CloseClicked += Close;
        /// <summary>
        /// Arguments of another type become null through the cast, and SetData then shows its
        /// default texts.
        /// </summary>
        public override void OnOpen(IUIArgs args) => view.SetData(args as PostcardDetailsPopupArgs);
        public override void Dispose() => view.CloseClicked -= Close;
        void Close() => UIService.Close(UIName);
    }

    protected override UIPresenter CreatePresenter() => new Presenter(this);

    protected override void OnCreate()
    {
        AutoWire();
        BindButtons();
    }

    protected override void OnDisable() => skeloPlayer?.Hide();

    protected override void OnDestroy()
    {
        if (!bound) return;
        backgroundCloseButton?.onClick.RemoveListener(RaiseClose);
        closeButton?.onClick.RemoveListener(RaiseClose);
        shareButton?.onClick.RemoveListener(OnShare);
    }

    void RaiseClose() => CloseClicked?.Invoke();

    /// <summary>
    /// The task can be discarded because OpenSharePreview catches and logs a failed open itself.
    /// </summary>
    void OnShare() => _ = OpenSharePreview();

    void BindButtons()
    {
        bound = true;
        backgroundCloseButton?.onClick.AddListener(RaiseClose);
        closeButton?.onClick.AddListener(RaiseClose);
        shareButton?.onClick.AddListener(OnShare);
    }

    /// <summary>
    /// Fills just the fields that are still null, so references set beforehand win and a repeated
    /// call from SetData keeps what was found.
    /// </summary>
    public void AutoWire()
    {
        var t = transform;
        backgroundCloseButton ??= GetComponent<Button>();
        closeButton ??= PostcardPopupLookup.ButtonNamed(t, "CloseButton", "deletctButton");
        shareButton ??= PostcardPopupLookup.ButtonNamed(t, "ShareButton");
        posterRoot ??= PostcardPopupLookup.Path(t, "PreviewPanel/PosterRoot") as RectTransform;
        postcardImage ??= (PostcardPopupLookup.Path(t, "PreviewPanel/PosterRoot/PostcardImage")
            ?? PostcardPopupLookup.Path(t, "PreviewPanel/PosterRoot/PostcardFrame/Image"))?.GetComponent<Image>();
        // The search includes inactive objects because the player deactivates its own object once
        // hidden.
        skeloPlayer ??= GetComponentInChildren<PostcardSkeloPlayer>(true);
        titleText ??= PostcardPopupLookup.Path(t, "PreviewPanel/PosterRoot/TitleText")?.GetComponent<RichText>();
        descriptionText ??= PostcardPopupLookup.Path(t, "PreviewPanel/PosterRoot/DescriptionText")?.GetComponent<RichText>();
        sourceText ??= PostcardPopupLookup.Path(t, "PreviewPanel/PosterRoot/SourceText")?.GetComponent<RichText>();
        closeHintText ??= PostcardPopupLookup.Path(t, "PreviewPanel/CloseHintText")?.GetComponent<RichText>();
    }

    public void SetData(PostcardDetailsPopupArgs? args)
    {
        AutoWire();
        currentPostcard = args?.postcard;
        var p = currentPostcard;
        PostcardPopupLookup.SetLiteral(titleText, string.IsNullOrEmpty(p?.prop_name) ? "Tuvel · 明信片" : p.prop_name);
        PostcardPopupLookup.SetLiteral(descriptionText, SeriesText);
        PostcardPopupLookup.SetLiteral(sourceText, !string.IsNullOrEmpty(p?.date) ? p.date + " · 纪念册收藏" : "纪念册收藏");
        PostcardPopupLookup.SetLiteral(closeHintText, "点击空白处关闭");
        // Needs both a player and a non-empty asset_url; if either is missing, the still image is
        // enabled instead. A true result also proves that p is not null, which the Play call below
        // relies on.
        bool animated = skeloPlayer != null && !string.IsNullOrEmpty(p?.asset_url);
        if (postcardImage != null)
        {
            postcardImage.enabled = !animated;
            postcardImage.sprite = null;
        }
        // Loops, with close-on-tap off, so closing stays with the popup's own buttons.
        if (animated) skeloPlayer!.Play(p!.id, p.asset_url!, true, false);
        else skeloPlayer?.Hide();
    }

    public async Task OpenSharePreview()
    {
        if (currentPostcard == null) return;
        try { await UIRuntime.Service.OpenAsync(PostcardSharePreviewPopupView.UIName, new PostcardSharePreviewArgs(currentPostcard)); }
        catch (Exception e) { Debug.LogError("[PostcardDetails] Open share preview failed: " + e); }
    }
}

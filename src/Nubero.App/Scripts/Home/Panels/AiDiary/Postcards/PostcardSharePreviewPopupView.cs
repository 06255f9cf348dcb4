/*
 * Shows a collected postcard as a poster that can be saved or shared as an image. The nested
 * presenter passes the opening arguments to SetData, which fills the texts, starts the icon
 * download and chooses between animation and still image. Save and share go through one
 * SharePosterCapture, which AutoWire supplies with the poster and background to read from the
 * screen. The download in flight is held in imageRoutine, so that a new SetData can stop it before
 * loading the next picture.
 */
using System.Collections;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// A collected postcard as a poster: the user's name, the postcard's date, its picture or animation and the
/// series lines, saved to the gallery or shared with the same capture as the diary poster.
/// </summary>
public sealed class PostcardSharePreviewPopupView : UIView
{
    public const string UIName = "PostcardSharePreviewPopup";

    public Button? backgroundCloseButton, closeButton, saveButton, shareButton;
    public RectTransform? posterRoot;
    public Image? backgroundImage, postcardImage;
    public PostcardSkeloPlayer? skeloPlayer;
    public RichText? userNameText, dateText, descriptionText, moodText;

    PostcardData? currentPostcard;
    Coroutine? imageRoutine;
    SharePosterCapture? capture;

    public event Action? CloseClicked;

    /// <summary>
    /// Created on first use, which AutoWire triggers, and then kept: both buttons share one
    /// capture, so a second press replaces one that still waits for its frame.
    /// </summary>
    public SharePosterCapture Capture => capture ??= new SharePosterCapture(this, SharePosterCapture.Postcard);

    new sealed class Presenter : UIPresenter
    {
        readonly PostcardSharePreviewPopupView view;
        public Presenter(PostcardSharePreviewPopupView view) => this.view = view;
        public override void OnInitialize() => view.CloseClicked += Close;
        public override void OnOpen(IUIArgs args) => view.SetData(args as PostcardSharePreviewArgs);
        public override void Dispose() => view.CloseClicked -= Close;
        void Close() => UIService.Close(UIName);
    }

    protected override UIPresenter CreatePresenter() => new Presenter(this);

    protected override void OnCreate()
    {
        AutoWire();
        BindButtons();
    }

    /// <summary>Both close buttons raise <see cref="CloseClicked"/>; save and share capture the poster.</summary>
    void BindButtons()
    {
        backgroundCloseButton?.onClick.AddListener(RaiseClose);
        closeButton?.onClick.AddListener(RaiseClose);
        saveButton?.onClick.AddListener(Save);
        shareButton?.onClick.AddListener(Share);
    }

    protected override void OnDisable() => skeloPlayer?.Hide();

    protected override void OnDestroy()
    {
        // Reads the field, not the property, so teardown does not create a capture; Stop ends one
        // that still waits for its frame.
        capture?.Stop();
        backgroundCloseButton?.onClick.RemoveListener(RaiseClose);
        closeButton?.onClick.RemoveListener(RaiseClose);
        saveButton?.onClick.RemoveListener(Save);
        shareButton?.onClick.RemoveListener(Share);
    }

    void RaiseClose() => CloseClicked?.Invoke();

    void Save() => Capture.SavePoster();
    void Share() => Capture.SharePoster();

    public void AutoWire()
    {
        var t = transform;
        backgroundCloseButton ??= GetComponent<Button>();
        closeButton ??= PostcardPopupLookup.ButtonNamed(t, "CloseButton", "deletctButton");
        saveButton ??= PostcardPopupLookup.ButtonNamed(t, "SaveButton");
        shareButton ??= PostcardPopupLookup.ButtonNamed(t, "ShareButton");
        posterRoot ??= PostcardPopupLookup.Path(t, "PreviewPanel/PosterRoot") as RectTransform;
        backgroundImage ??= PostcardPopupLookup.Path(t, "background")?.GetComponent<Image>();
        postcardImage ??= PostcardPopupLookup.Path(t, "PreviewPanel/PosterRoot/PosterSkyImage_Replace")?.GetComponent<Image>();
        skeloPlayer ??= GetComponentInChildren<PostcardSkeloPlayer>(true);
        userNameText ??= PostcardPopupLookup.Path(t, "PreviewPanel/PosterRoot/UserNameText")?.GetComponent<RichText>();
        dateText ??= PostcardPopupLookup.Path(t, "PreviewPanel/PosterRoot/DateText")?.GetComponent<RichText>();
        descriptionText ??= PostcardPopupLookup.Path(t, "PreviewPanel/PosterRoot/DiaryText")?.GetComponent<RichText>();
        moodText ??= PostcardPopupLookup.Path(t, "PreviewPanel/PosterRoot/MoodText")?.GetComponent<RichText>();
        // The capture ends without a picture while its posterRoot is null. The background gives
        // the screen area to read; without it, the area of posterRoot is used.
        Capture.posterRoot = posterRoot;
        Capture.backgroundImage = backgroundImage;
    }

    public void SetData(PostcardSharePreviewArgs? args)
    {
        AutoWire();
        currentPostcard = args?.postcard;
        var p = currentPostcard;
        // Spaces around the stored nickname are cut, so " abc " gives "来自@abc"; a blank one falls
        // back to the fixed text.
        string user = (PlayerPrefs.GetString("nickname", "") ?? "").Trim();
        PostcardPopupLookup.SetLiteral(userNameText, "来自@" + (user.Length > 0 ? user : "用户名五字"));
        PostcardPopupLookup.SetLiteral(dateText, string.IsNullOrEmpty(p?.date) ? "纪念册收藏" : p.date);
        PostcardPopupLookup.SetLiteral(descriptionText, PostcardDetailsPopupView.SeriesText);
        PostcardPopupLookup.SetLiteral(moodText, "纪念册 · 明信片收藏");
        // Stops the download for the previous postcard, which could otherwise finish later and put
        // its picture on this one.
        if (imageRoutine != null) StopCoroutine(imageRoutine);
        imageRoutine = null;
        bool animated = skeloPlayer != null && !string.IsNullOrEmpty(p?.asset_url);
        if (postcardImage != null)
        {
            postcardImage.enabled = !animated;
            postcardImage.sprite = null;
            // A plain beige fill shows until LoadImage sets a sprite, and stays if the download
            // yields none.
            postcardImage.color = new Color(245f / 255f, 232f / 255f, 214f / 255f, 1f);
        }
        if (!string.IsNullOrEmpty(p?.icon))
        {
            var started = StartCoroutine(LoadImage(p.icon));
            // LoadImage can finish inside StartCoroutine and has then cleared imageRoutine
            // already; storing the handle would leave a finished routine in the field.
            if (started != null && !started.isDone) imageRoutine = started;
        }
        if (animated) skeloPlayer!.Play(p!.id, p.asset_url!, true, false);
        else skeloPlayer?.Hide();
    }

    IEnumerator LoadImage(string url)
    {
        Sprite? sprite = null;
        // A new dictionary is passed each time, so this view keeps no sprite cache between
        // postcards.
        yield return CollectionPictures.Load(url, new Dictionary<string, Sprite>(), (s, _) => sprite = s);
        imageRoutine = null;
        if (sprite == null || postcardImage == null) yield break;
        postcardImage.sprite = sprite;
        // The image colour multiplies the sprite, so white removes the beige tint.
        postcardImage.color = Color.white;
    }
}

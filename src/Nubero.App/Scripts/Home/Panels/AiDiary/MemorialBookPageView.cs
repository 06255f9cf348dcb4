/*
 * Finds the page's buttons, labels and tab contents in the template, raises clicks as events and
 * shows the tab the presenter chooses. OnCreate wires the parts, initializes the tab views and
 * binds the buttons. Clicks leave through CloseClicked and TabClicked, and the presenter answers
 * with SetActiveTab and the Activate and Deactivate methods. AutoWire runs again before several of
 * these steps, so it must stay repeatable. Missing parts are tolerated: absent album or postcard
 * content is replaced by a placeholder.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The memorial book page: a back button and a tab bar over three contents, the AI diary tab, the album
/// placeholder and the postcard list. The presenter decides; this view wires the template and shows the tab.
/// </summary>
public sealed class MemorialBookPageView : UIView
{
    public const string UIName = "MemorialBookPage";
    public const string AlbumPlaceholder = "相册内容待接入";

    public Button? backButton, aiDiaryTabButton, albumTabButton, postcardTabButton;
    public RichText? aiDiaryTabText, albumTabText, postcardTabText;
    public GameObject? aiDiaryTabRoot, albumTabRoot, postcardTabRoot;
    public AiDiaryTabView? aiDiaryTabView;
    public RichText? albumTabPlaceholderText;
    public PostcardTabView? postcardTabView;

    /// <summary>
    /// True while the click listeners are attached, so that UnbindButtons does its work once per
    /// binding.
    /// </summary>
    bool bound;

    public event Action? CloseClicked;
    public event Action<MemorialBookTab>? TabClicked;

    public PostcardTabView? PostcardTab => postcardTabView;
    public MemorialBookPagePresenter? BookPresenter => Presenter as MemorialBookPagePresenter;

    protected override UIPresenter CreatePresenter() => new MemorialBookPagePresenter(this);

    protected override void OnCreate()
    {
        // Must come first: a tab view not yet found would be skipped by the null-conditional
        // Initialize calls below.
        AutoWire();
        aiDiaryTabView?.Initialize();
        postcardTabView?.Initialize();
        BindButtons();
    }

    protected override void OnDestroy()
    {
        UnbindButtons();
        ReleaseTabs();
    }

    static Transform? Deep(Transform t, params string[] names) => AiDiaryTabView.Deep(t, names);
    static Transform? PathFind(Transform t, string path) => AiDiaryTabView.PathFind(t, path);

    /// <summary>
    /// Fills only the fields that are still null, so references set in the template win and
    /// repeated calls keep what was found or built earlier.
    /// </summary>
    void AutoWire()
    {
        var t = transform;
        backButton ??= Deep(t, "BackButton")?.GetComponent<Button>();
        aiDiaryTabButton ??= Deep(t, "AiDiaryTabButton", "DiaryTabButton")?.GetComponent<Button>();
        albumTabButton ??= Deep(t, "AlbumTabButton")?.GetComponent<Button>();
        postcardTabButton ??= Deep(t, "PostcardTabButton")?.GetComponent<Button>();
        // The label under the tab bar button is preferred; a search by the text object's own name
        // is the fallback. Both the AiDiary and the shorter Diary names are accepted.
        aiDiaryTabText ??= (PathFind(t, "TabBar/AiDiaryTabButton/Label") ?? PathFind(t, "TabBar/DiaryTabButton/Label")
            ?? Deep(t, "AiDiaryTabText", "DiaryTabText"))?.GetComponent<RichText>();
        albumTabText ??= (PathFind(t, "TabBar/AlbumTabButton/Label") ?? Deep(t, "AlbumTabText"))?.GetComponent<RichText>();
        postcardTabText ??= (PathFind(t, "TabBar/PostcardTabButton/Label") ?? Deep(t, "PostcardTabText"))?.GetComponent<RichText>();
        aiDiaryTabRoot ??= Deep(t, "AiDiaryTabContent", "DiaryTabContent")?.gameObject;
        albumTabRoot ??= Deep(t, "AlbumTabContent")?.gameObject;
        postcardTabRoot ??= Deep(t, "PostcardTabContent")?.gameObject;
        // With a diary root present the component must sit on that root; only without one are the
        // page's children searched.
        aiDiaryTabView ??= aiDiaryTabRoot != null ? aiDiaryTabRoot.GetComponent<AiDiaryTabView>() : GetComponentInChildren<AiDiaryTabView>(true);
        postcardTabView ??= postcardTabRoot?.GetComponent<PostcardTabView>();
        // Three cases: no album root builds a whole placeholder, a wired label is restyled and
        // refilled, and an empty root gets a new label. A root that already has children is left
        // alone, which also stops later calls from adding a second label.
        if (albumTabRoot == null) albumTabRoot = PlaceholderContent("AlbumTabContent", AlbumPlaceholder);
        else if (albumTabPlaceholderText != null)
        {
            StylePlaceholder(albumTabPlaceholderText);
            albumTabPlaceholderText.text = AlbumPlaceholder;
        }
        else if (albumTabRoot.transform.childCount == 0) PlaceholderText(albumTabRoot.transform, AlbumPlaceholder);
        // This placeholder carries no PostcardTabView, so postcardTabView stays null and the
        // presenter sends no postcard request.
        if (postcardTabRoot == null) postcardTabRoot = PlaceholderContent("PostcardTabContent", "明信片内容待接入");
        // Turns off the buttons' own state transitions, leaving the selected look to StyleTab.
        foreach (var b in new[] { aiDiaryTabButton, albumTabButton, postcardTabButton })
            if (b != null) b.transition = Selectable.Transition.None;
    }

    /// <summary>
    /// Builds a content area stretched over the page with insets of 64 at each side, 132 at the
    /// bottom and 300 at the top. In a 1080 by 1920 page that leaves 952 by 1488. It starts
    /// inactive, and SetActiveTab shows it when its tab is chosen.
    /// </summary>
    GameObject PlaceholderContent(string name, string message)
    {
        var rt = UIStyle.Rect(name, transform, Vector2.Zero);
        rt.gameObject.AddComponent<CanvasGroup>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(64f, 132f);
        rt.offsetMax = new Vector2(-64f, -300f);
        PlaceholderText(rt, message);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    static void PlaceholderText(Transform parent, string message)
    {
        var rt = UIStyle.Stretched("PlaceholderText", parent);
        rt.pivot = new Vector2(0.5f, 0.5f);
        var label = rt.gameObject.AddComponent<RichText>();
        StylePlaceholder(label);
        label.text = message;
    }

    static void StylePlaceholder(RichText label)
    {
        label.fontSize = 28f;
        label.color = new Color(147f / 255f, 103f / 255f, 55f / 255f, 1f);
        label.alignment = TextAlignmentOptions.Center;
        // Keeps the label from taking pointer input, as it is only there to be read.
        label.raycastTarget = false;
    }

    void BindButtons()
    {
        AutoWire();
        // Removes listeners from an earlier binding first; otherwise one click would raise its
        // event twice.
        UnbindButtons();
        bound = true;
        backButton?.onClick.AddListener(RaiseClose);
        aiDiaryTabButton?.onClick.AddListener(RaiseDiary);
        albumTabButton?.onClick.AddListener(RaiseAlbum);
        postcardTabButton?.onClick.AddListener(RaisePostcard);
    }

    /// <summary>
    /// Removal works because the same named methods are passed as in BindButtons; a lambda written
    /// anew here would not match the one added.
    /// </summary>
    void UnbindButtons()
    {
        if (!bound) return;
        bound = false;
        backButton?.onClick.RemoveListener(RaiseClose);
        aiDiaryTabButton?.onClick.RemoveListener(RaiseDiary);
        albumTabButton?.onClick.RemoveListener(RaiseAlbum);
        postcardTabButton?.onClick.RemoveListener(RaisePostcard);
    }

    void RaiseClose() => CloseClicked?.Invoke();
    void RaiseDiary() => TabClicked?.Invoke(MemorialBookTab.AiDiary);
    void RaiseAlbum() => TabClicked?.Invoke(MemorialBookTab.Album);
    void RaisePostcard() => TabClicked?.Invoke(MemorialBookTab.Postcard);

    static readonly Color SelectedText = new(74f / 255f, 48f / 255f, 31f / 255f, 1f);
    static readonly Color NormalText = new(226f / 255f, 204f / 255f, 175f / 255f, 1f);

    public void SetActiveTab(MemorialBookTab tab)
    {
        // Ensures the roots exist, placeholders included, before they are switched on or off.
        AutoWire();
        StyleTab(aiDiaryTabButton, aiDiaryTabText, tab == MemorialBookTab.AiDiary);
        StyleTab(albumTabButton, albumTabText, tab == MemorialBookTab.Album);
        StyleTab(postcardTabButton, postcardTabText, tab == MemorialBookTab.Postcard);
        aiDiaryTabRoot?.SetActive(tab == MemorialBookTab.AiDiary);
        albumTabRoot?.SetActive(tab == MemorialBookTab.Album);
        postcardTabRoot?.SetActive(tab == MemorialBookTab.Postcard);
    }

    static void StyleTab(Button? button, RichText? label, bool selected)
    {
        if (label != null)
        {
            label.fontStyle = selected ? FontStyles.Bold : FontStyles.Normal;
            label.color = selected ? SelectedText : NormalText;
        }
        // An unselected tab's image becomes fully transparent through alpha 0 rather than being
        // disabled; a button without an image is skipped.
        if (button?.GetComponent<Image>() is { } image) image.color = new Color(1f, 1f, 1f, selected ? 1f : 0f);
    }

    /// <summary>
    /// Both arguments go to the diary tab unchanged; without a diary view the call does nothing.
    /// </summary>
    public void ActivateAiDiary(DateTime? initialDate, bool resetDate)
    {
        AutoWire();
        aiDiaryTabView?.Activate(initialDate, resetDate);
    }

    public void DeactivateAiDiary() => aiDiaryTabView?.Deactivate();

    /// <summary>
    /// Only prepares the list; the presenter follows with RefreshPostcards, which requests the
    /// first page.
    /// </summary>
    public void ActivatePostcards()
    {
        AutoWire();
        postcardTabView?.ResetItems();
    }

    /// <summary>
    /// Closes the player only; making running requests stale is the presenter's part, done just
    /// before this call.
    /// </summary>
    public void DeactivatePostcards() => postcardTabView?.ClosePlayer();

    /// <summary>
    /// Called from the presenter's Dispose and from OnDestroy, so the tabs' Release methods must
    /// bear being called more than once.
    /// </summary>
    public void ReleaseTabs()
    {
        aiDiaryTabView?.Release();
        postcardTabView?.Release();
    }
}

/*
 * Shows one found user and turns taps on the row or its add button into events that carry the view
 * or its uid. Parts come either from Bind or from AutoBind, which keeps references that lie inside
 * the row and searches for the rest. Configure binds first and then fills the row;
 * SetAddButtonState afterwards decides whether the button or the status label is seen. Listeners
 * are attached in OnEnable and taken off in OnDisable, with a flag against attaching them twice.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The add-friend screen's search result: a found user with an add button, or in its place a status label
/// ("已申请", "已是好友"). Parts are found by keywords, then by layout, so any row template works; the row never
/// calls the backend, it reports taps.
/// </summary>
public sealed class FriendAddResultItemView : MonoBehaviour
{
    public const string RequestedLabel = "已申请";
    public const string StatusLabelName = "RequestStatusText";

    public class UidEvent : UIEvent<string> { }

    public Button? itemButton;
    public Button? addButton;
    public Image? avatarImage;
    public RichText? titleText;
    public RichText? nameText;
    public RichText? previewText;
    public RichText? requestStatusText;
    public string uid = "";
    public UidEvent onAddFriend = new();
    public UidEvent onItemClicked = new();
    /// <summary>
    /// True from OnEnable to OnDisable; a second OnEnable in between would otherwise make each tap
    /// report twice.
    /// </summary>
    bool listening;

    public event Action<FriendAddResultItemView>? AddClicked;
    public event Action<FriendAddResultItemView>? ItemClicked;

    public string Uid => uid;

    protected override void Awake() => AutoBind();

    protected override void OnEnable()
    {
        // Bound again here, before the listeners go on, so that a button missing or moved out of
        // the row since Awake is replaced first.
        AutoBindButtons();
        if (listening) return;
        itemButton?.onClick.AddListener(HandleItemClick);
        addButton?.onClick.AddListener(HandleAddClick);
        listening = true;
    }

    protected override void OnDisable()
    {
        itemButton?.onClick.RemoveListener(HandleItemClick);
        addButton?.onClick.RemoveListener(HandleAddClick);
        listening = false;
    }

    /// <summary>
    /// Code subscribers run before the UIEvent. The uid is read only after they return, so if one
    /// of them reconfigures the row, the UIEvent carries the new uid.
    /// </summary>
    void HandleItemClick()
    {
        ItemClicked?.Invoke(this);
        onItemClicked.Invoke(uid);
    }

    void HandleAddClick()
    {
        AddClicked?.Invoke(this);
        onAddFriend.Invoke(uid);
    }

    /// <summary>
    /// Stores the references as given, nulls included. Listeners are attached by OnEnable and not
    /// here.
    /// </summary>
    public void Bind(Button? item, Button? add, Image? avatar, RichText? title, RichText? displayName, RichText? preview, RichText? status)
    {
        itemButton = item;
        addButton = add;
        avatarImage = avatar;
        titleText = title;
        nameText = displayName;
        previewText = preview;
        requestStatusText = status;
    }

    /// <summary>
    /// The buttons must come first: the text and avatar searches skip whatever lies under the add
    /// button, so its caption or icon isn't taken for the user's name or picture.
    /// </summary>
    public void AutoBind()
    {
        AutoBindButtons();
        AutoBindTexts();
        // Unlike AutoBindTexts, this search also covers texts under the add button; with false it
        // never builds a label.
        AutoBindRequestStatusText(false);
        avatarImage ??= FriendRowLookup.Avatar(gameObject, i => FriendRowLookup.IsUnder(i.transform, addButton));
    }

    public void AutoBindButtons()
    {
        // A reference that points outside this row is dropped, so the search below finds the row's
        // own button instead.
        if (itemButton != null && !FriendRowLookup.IsUnder(itemButton.transform, this)) itemButton = null;
        if (addButton != null && !FriendRowLookup.IsUnder(addButton.transform, this)) addButton = null;
        // Inactive buttons count too, because the add button is switched off while the status
        // label shows.
        var buttons = GetComponentsInChildren<Button>(true);
        if (addButton == null)
        {
            var others = buttons.Where(b => b.gameObject != gameObject).ToList();
            var keyword = FriendRowLookup.ByKeyword(buttons, "add", "plus", "request", "invite", "apply", "friend");
            // A keyword hit on a child wins. If the hit is the row's own button, or there is none,
            // the rightmost child is taken: with children at x 10 and 200, the one at 200. The
            // row's own button serves as add button only when no child has one.
            addButton = keyword != null && keyword.gameObject != gameObject ? keyword
                : others.Count > 0 ? others.OrderByDescending(b => b.transform.position.X).First()
                : keyword;
        }
        if (itemButton == null) itemButton = FriendRowLookup.EnsureRowButton(gameObject, GetComponent<Button>());
        else if (itemButton.targetGraphic == null) itemButton.targetGraphic = GetComponent<Graphic>() ?? FriendRowLookup.LargestGraphic(gameObject);
    }

    void AutoBindTexts()
    {
        // As with the buttons, texts outside this row are dropped before the search; those inside
        // it are kept.
        titleText = titleText != null && FriendRowLookup.IsUnder(titleText.transform, this) ? titleText : null;
        nameText = nameText != null && FriendRowLookup.IsUnder(nameText.transform, this) ? nameText : null;
        previewText = previewText != null && FriendRowLookup.IsUnder(previewText.transform, this) ? previewText : null;
        requestStatusText = requestStatusText != null && FriendRowLookup.IsUnder(requestStatusText.transform, this) ? requestStatusText : null;
        var candidates = GetComponentsInChildren<RichText>(true).Where(t => !FriendRowLookup.IsUnder(t.transform, addButton)).ToList();
        if (candidates.Count == 0) return;
        // Looked up before the others, and left out of the leftovers below, so that a status label
        // isn't used there as title, name or preview.
        requestStatusText ??= candidates.FirstOrDefault(LooksLikeStatus);
        titleText ??= FriendRowLookup.ByKeyword(candidates, "title", "tag", "label", "honor");
        nameText ??= FriendRowLookup.ByKeyword(candidates, "name", "nick", "nickname", "user");
        previewText ??= FriendRowLookup.ByKeyword(candidates, "preview", "desc", "content", "message", "tip");
        // Texts without a telling name fill the gaps in reading order: title, then name, then
        // preview. With "NameText", "A" and "B", the name is found by keyword, "A" becomes the
        // title and "B" the preview. A single unnamed text becomes the title.
        var rest = FriendRowLookup.InReadingOrder(candidates).Where(t => t != titleText && t != nameText && t != previewText && t != requestStatusText).ToList();
        int next = 0;
        if (titleText == null && next < rest.Count) titleText = rest[next++];
        if (nameText == null && next < rest.Count) nameText = rest[next++];
        if (previewText == null && next < rest.Count) previewText = rest[next];
    }

    /// <summary>
    /// Either the object's name or its present text is enough, so a label already reading "已申请" is
    /// recognised whatever it is called.
    /// </summary>
    static bool LooksLikeStatus(RichText t)
        => FriendRowLookup.Contains(t.gameObject.name, ["status", "state", "requested", "applied", "requesttext", "applytext"]) || (t.text ?? "").Trim() == RequestedLabel;

    /// <summary>The label shown in place of the add button; built over the add button when asked and missing.</summary>
    public RichText? AutoBindRequestStatusText(bool create)
    {
        if (requestStatusText != null && FriendRowLookup.IsUnder(requestStatusText.transform, this)) return requestStatusText;
        requestStatusText = GetComponentsInChildren<RichText>(true).FirstOrDefault(LooksLikeStatus);
        if (requestStatusText != null || !create) return requestStatusText;
        // Sharing the add button's parent lets the rect values copied below mean the same place;
        // without a button the label goes directly under the row.
        var parent = addButton != null && addButton.transform.parent != null ? addButton.transform.parent : transform;
        var label = UIStyle.Label(StatusLabelName, parent, "", 24f, Color.white, new Vector2(160f, 60f));
        if (addButton != null && addButton.transform is RectTransform add && label.transform is RectTransform rt)
        {
            rt.anchorMin = add.anchorMin;
            rt.anchorMax = add.anchorMax;
            rt.pivot = add.pivot;
            rt.anchoredPosition = add.anchoredPosition;
            rt.sizeDelta = add.sizeDelta;
            rt.localScale = add.localScale;
            // Placed right after the button, so it is drawn over it.
            if (add.parent == parent) rt.SetSiblingIndex(add.GetSiblingIndex() + 1);
        }
        label.enableWordWrapping = false;
        // Hidden until SetAddButtonState shows it, so creating the label doesn't change how the
        // row looks.
        label.gameObject.SetActive(false);
        requestStatusText = label;
        return label;
    }

    /// <summary>
    /// Binding comes first because the setters silently skip missing parts. Null texts clear their
    /// labels, but a null avatar keeps the present picture, so a reused row needs a new one. The
    /// button and status state are left alone.
    /// </summary>
    public void Configure(string? rowUid, string? displayName, string? title, string? preview, Sprite? avatar)
    {
        AutoBind();
        uid = rowUid ?? "";
        SetTitle(title);
        SetName(displayName);
        SetPreview(preview);
        if (avatar != null) SetAvatar(avatar);
    }

    public void SetVisible(bool visible) => gameObject.SetActive(visible);

    /// <summary>
    /// Shows either the button or the label. (true, ...) ignores the label text; (false, "已是好友")
    /// hides the button and shows that text; (false, null) or a blank text shows "已申请".
    /// </summary>
    public void SetAddButtonState(bool enabled, string? label)
    {
        AutoBindButtons();
        if (enabled)
        {
            if (addButton != null)
            {
                addButton.gameObject.SetActive(true);
                addButton.interactable = true;
            }
            var status = AutoBindRequestStatusText(false);
            if (status != null) status.gameObject.SetActive(false);
            return;
        }
        if (addButton != null)
        {
            addButton.interactable = false;
            addButton.gameObject.SetActive(false);
        }
        // Asked to create, the call returns a label in every case, which is why the null check is
        // waived.
        var created = AutoBindRequestStatusText(true)!;
        created.text = string.IsNullOrWhiteSpace(label) ? RequestedLabel : label!;
        created.gameObject.SetActive(true);
    }

    /// <summary>
    /// Only blocks or allows the tap; the button stays visible and no status label appears, unlike
    /// SetAddButtonState.
    /// </summary>
    public void SetAddButtonEnabled(bool enabled)
    {
        AutoBindButtons();
        if (addButton != null) addButton.interactable = enabled;
    }

    /// <summary>Loads the trimmed address into the avatar, the current picture standing in meanwhile; a blank one changes nothing.</summary>
    public void SetAvatarUrl(string? url)
    {
        // Looked up here as well, so an address can be set before Awake has bound the row.
        avatarImage ??= FriendRowLookup.Avatar(gameObject, i => FriendRowLookup.IsUnder(i.transform, addButton));
        if (avatarImage == null || string.IsNullOrWhiteSpace(url)) return;
        avatarImage.enabled = true;
        AvatarLoader.LoadToImage(avatarImage, url.Trim(), avatarImage.sprite);
    }

    public void SetName(string? text) { if (nameText != null) nameText.text = text ?? ""; }
    public void SetTitle(string? text) { if (titleText != null) titleText.text = text ?? ""; }
    public void SetPreview(string? text) { if (previewText != null) previewText.text = text ?? ""; }
    /// <summary>
    /// Trims the uid, whereas Configure stores it as given.
    /// </summary>
    public void SetUid(string? text) => uid = (text ?? "").Trim();

    public void SetAvatar(Sprite? sprite)
    {
        if (avatarImage == null || sprite == null) return;
        avatarImage.sprite = sprite;
    }
}

/*
 * Shows one person or character in a member grid and turns taps into events for whoever built the
 * grid. Create runs once, from Awake or the first Configure, and uses Bind to find the child parts
 * that were not assigned. Configure then stores the ids and mode, clears the selection and fills
 * in the name and avatar. IsSelected, IsOwner and Mode are the state that counts: RefreshMarks
 * derives the toggle, the marks and the button from them, so it has to run after they change. Taps
 * on the button or the toggle both end in SetSelected, which raises SelectionChanged only on a
 * real change.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// One cell of the chat settings' member grids: avatar and name, with marks for the owner, a ticked candidate
/// and a removable member. It shows what it is given and reports taps; it knows nothing of the backend.
/// </summary>
public sealed class GroupSettingMemberItemView : MonoBehaviour
{
    public enum DisplayMode { Display = 0, Select = 1, Remove = 2 }

    /// <summary>
    /// Parts assigned beforehand are kept; Bind searches only for those still null.
    /// </summary>
    public Button? itemButton;
    public Toggle? selectionToggle;
    public Image? avatarImage;
    public RichText? nameText;
    public GameObject? selectedMark;
    public GameObject? removeMark;
    public GameObject? ownerMark;
    /// <summary>
    /// Counted in text elements, not chars; a value below 1 turns shortening off.
    /// </summary>
    public int maxDisplayNameCharacters = 6;
    public Sprite? defaultAvatarSprite;
    /// <summary>
    /// True only while RefreshMarks writes the toggle, so that HandleToggle can tell that write
    /// from a user's tap.
    /// </summary>
    bool suppressToggleCallback;
    bool created;

    public long MemberId { get; private set; }
    public long SubjectId { get; private set; }
    public bool IsCharacter { get; private set; }
    public bool IsOwner { get; private set; }
    public bool IsSelected { get; private set; }
    public DisplayMode Mode { get; private set; }

    public event Action<GroupSettingMemberItemView>? Clicked;
    public event Action<GroupSettingMemberItemView, bool>? SelectionChanged;

    protected override void Awake() => Create();

    /// <summary>
    /// The cell's creation, once: a cell cloned inactive is configured before it first wakes, so its first
    /// <see cref="Configure"/> creates it.
    /// </summary>
    void Create()
    {
        if (created) return;
        created = true;
        Bind();
        // Must be read before ShowAvatar first replaces the sprite, or a member's picture would
        // become the default.
        if (defaultAvatarSprite == null && avatarImage != null) defaultAvatarSprite = avatarImage.sprite;
        if (nameText != null)
        {
            // The name stays on one line and may run past its box; its length is limited by
            // FormatDisplayName instead.
            nameText.enableWordWrapping = false;
            nameText.overflowMode = TextOverflowMode.Overflow;
            nameText.maxVisibleLines = 99999;
        }
    }

    protected override void OnEnable()
    {
        // Removing first keeps a single subscription, so one tap is not handled twice.
        itemButton?.onClick.RemoveListener(HandleClick);
        itemButton?.onClick.AddListener(HandleClick);
        selectionToggle?.onValueChanged.RemoveListener(HandleToggle);
        selectionToggle?.onValueChanged.AddListener(HandleToggle);
        RefreshMarks();
    }

    protected override void OnDisable()
    {
        itemButton?.onClick.RemoveListener(HandleClick);
        selectionToggle?.onValueChanged.RemoveListener(HandleToggle);
    }

    /// <summary>The first element in hierarchy order (hidden ones included) with one of the names and the component.</summary>
    T? Named<T>(bool includeSelf, params string[] names) where T : Component =>
        GetComponentsInChildren<T>(true).FirstOrDefault(c => (includeSelf || c.transform != transform)
            && names.Any(n => string.Equals(c.gameObject.name, n, StringComparison.OrdinalIgnoreCase)));

    /// <summary>
    /// The order matters: the avatar is found before the button, because an added button may need
    /// it as its target graphic. Repeated calls keep what was already found.
    /// </summary>
    void Bind()
    {
        itemButton ??= GetComponent<Button>() ?? GetComponentsInChildren<Button>(true).FirstOrDefault();
        selectionToggle ??= GetComponentsInChildren<Toggle>(true).FirstOrDefault(t => t.transform != transform);
        avatarImage ??= Named<Image>(true, "Avatar", "Head", "Icon") ?? GetComponentsInChildren<Image>(true).FirstOrDefault();
        nameText ??= Named<RichText>(true, "Name", "Nickname", "Title", "Text") ?? GetComponentsInChildren<RichText>(true).FirstOrDefault();
        selectedMark ??= Named<Transform>(false, "Selected", "SelectedMark", "Checkmark")?.gameObject;
        removeMark ??= Named<Transform>(false, "Remove", "Delete", "RemoveMark", "DeleteMark")?.gameObject;
        ownerMark ??= Named<Transform>(false, "Owner", "OwnerMark", "GroupOwner")?.gameObject;
        if (itemButton == null)
        {
            itemButton = gameObject.AddComponent<Button>();
            itemButton.transition = Selectable.Transition.None;
            itemButton.targetGraphic = GetComponent<Graphic>() ?? avatarImage;
        }
    }

    /// <summary>
    /// Reusing a cell for another member drops its selection without raising SelectionChanged.
    /// </summary>
    public void Configure(long memberId, long subjectId, bool isCharacter, string? displayName, string? avatarUrl, Sprite? avatarFallback, bool isOwner, DisplayMode displayMode)
    {
        Create();
        Bind();
        MemberId = memberId;
        SubjectId = subjectId;
        Mode = displayMode;
        IsCharacter = isCharacter;
        IsOwner = isOwner;
        IsSelected = false;
        SetDisplayName(displayName);
        ShowAvatar(avatarUrl, avatarFallback);
        RefreshMarks();
    }

    /// <summary>The fallback (else the template's picture) at once, the picture at the address when it loads.</summary>
    void ShowAvatar(string? avatarUrl, Sprite? avatarFallback)
    {
        if (avatarImage == null) return;
        var picture = avatarFallback ?? defaultAvatarSprite;
        avatarImage.sprite = picture;
        avatarImage.enabled = true;
        string url = (avatarUrl ?? "").Trim();
        if (url.Length > 0) AvatarLoader.LoadToImage(avatarImage, url, picture);
    }

    /// <summary>The name under the avatar (shortened as <see cref="FormatDisplayName"/> says).</summary>
    void SetDisplayName(string? displayName)
    {
        if (nameText == null) return;
        nameText.gameObject.SetActive(true);
        nameText.enabled = true;
        nameText.text = FormatDisplayName(displayName, maxDisplayNameCharacters);
        LayoutRebuilder.ForceRebuildLayoutImmediate(nameText.rectTransform);
    }

    /// <summary>The trimmed name, cut after <paramref name="maxCharacters"/> text elements with "..." when longer.</summary>
    public static string FormatDisplayName(string? value, int maxCharacters)
    {
        // With a limit of 6, "Alexandra" reaches a seventh element at index 6 and becomes
        // "Alexan...", while "Sophie" ends first, leaves cut at -1 and stays whole. ElementIndex
        // is a char position, so the cut never splits a surrogate pair or a combined character.
        string text = (value ?? "").Trim();
        if (maxCharacters < 1 || text.Length == 0) return text;
        var elements = StringInfo.GetTextElementEnumerator(text);
        int count = 0, cut = -1;
        while (elements.MoveNext())
        {
            if (count == maxCharacters)
            {
                cut = elements.ElementIndex;
                break;
            }
            count++;
        }
        return cut < 0 ? text : text[..cut] + "...";
    }

    /// <summary>
    /// State and marks are updated before the event, so a listener already sees the new selection.
    /// </summary>
    public void SetSelected(bool selected, bool notify)
    {
        bool changed = IsSelected != selected;
        IsSelected = selected;
        RefreshMarks();
        if (changed && notify) SelectionChanged?.Invoke(this, selected);
    }

    void RefreshMarks()
    {
        if (selectionToggle != null)
        {
            selectionToggle.gameObject.SetActive(Mode == DisplayMode.Select);
            // Writing isOn can call HandleToggle; the finally clears the flag even if a listener
            // throws, otherwise later taps would be ignored.
            suppressToggleCallback = true;
            try { selectionToggle.isOn = IsSelected; }
            finally { suppressToggleCallback = false; }
        }
        selectedMark?.SetActive(Mode == DisplayMode.Select && IsSelected);
        // The owner cannot be picked for removal: the mark stays hidden and the button below is
        // disabled.
        removeMark?.SetActive(Mode == DisplayMode.Remove && !IsOwner);
        ownerMark?.SetActive(IsOwner);
        if (itemButton != null) itemButton.interactable = !(Mode == DisplayMode.Remove && IsOwner);
    }

    /// <summary>
    /// In Select mode SelectionChanged comes before Clicked, which is raised in every mode.
    /// </summary>
    void HandleClick()
    {
        if (Mode == DisplayMode.Select) SetSelected(!IsSelected, true);
        Clicked?.Invoke(this);
    }

    void HandleToggle(bool value)
    {
        if (suppressToggleCallback || Mode != DisplayMode.Select) return;
        SetSelected(value, true);
    }
}

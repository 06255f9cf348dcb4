/*
 * Holds one member's identity, selection and lock, and keeps the toggle, the row button and the
 * "社员" sign in step with them. Taps on either control end in SetSelected, which stores the state,
 * updates the toggle and reports only real changes that were asked to notify. Owners set state
 * quietly with SetSelected(value) and SetLocked. AutoBind fills in the parts left unassigned, and
 * a toggle change made by code is kept from coming back as a user's choice.
 */
using Nubero.Engine.UI;

/// <summary>
/// One selectable member row (a companion or a friend): avatar, name, the companions' "社员" sign, and a toggle,
/// the row as a button, or both. The row keeps its own selection and reports each change the user makes; its
/// owner sets it back when a choice is refused. A locked row stays as it is locked.
/// </summary>
public sealed class FriendCreateGroupMemberItemView : MonoBehaviour
{
    public class MemberSelectionEvent : UIEvent<(long memberId, bool companion, bool selected)> { }

    public Button? itemButton;
    public Toggle? selectionToggle;
    public GameObject? selectedMark;
    public Image? avatarImage;
    public RichText? nameText;
    public GameObject? signImage;
    public RichText? signText;
    public CanvasGroup? canvasGroup;
    public float lockedAlpha = 0.45f;
    public long memberId;
    public bool isCompanion = true;
    public bool isSelected;
    public bool isLocked;
    /// <summary>
    /// The id that decides the sign; 0 for a friend. It follows memberId unless
    /// SetCompanionCharacterId sets it apart.
    /// </summary>
    long companionCharacterId;
    public MemberSelectionEvent onSelectionChanged = new();
    /// <summary>
    /// True only while SyncToggle writes to the toggle, so HandleToggleChanged can tell code from a
    /// user.
    /// </summary>
    bool suppressToggleEvent;
    /// <summary>
    /// Frame of the last user toggle; -1 matches no frame, so the first row tap always counts.
    /// </summary>
    int lastToggleFrame = -1;

    public event Action<FriendCreateGroupMemberItemView, bool>? SelectionChanged;

    public long MemberId => memberId;
    public bool IsCompanion => isCompanion;
    public bool IsSelected => isSelected;
    public bool IsLocked => isLocked;
    public string DisplayName => nameText?.text ?? "";
    public Sprite? AvatarSprite => avatarImage?.sprite;

    protected override void Awake() => AutoBind();

    protected override void OnEnable()
    {
        itemButton?.onClick.AddListener(HandleItemClicked);
        selectionToggle?.onValueChanged.AddListener(HandleToggleChanged);
        // The toggle may have been saved in another state; isSelected wins, and no event is
        // raised.
        SyncToggle();
    }

    protected override void OnDisable()
    {
        itemButton?.onClick.RemoveListener(HandleItemClicked);
        selectionToggle?.onValueChanged.RemoveListener(HandleToggleChanged);
    }

    public void Bind(Button? button, Toggle? toggle, GameObject? mark, Image? avatar, RichText? displayName)
    {
        itemButton = button;
        selectionToggle = toggle;
        selectedMark = mark;
        avatarImage = avatar;
        nameText = displayName;
    }

    /// <summary>
    /// Selection and lock are not reset, so the owner of a reused row sets them separately. A null
    /// avatar keeps the old picture, and a name is dropped if no label is bound yet.
    /// </summary>
    public void Configure(long id, string? displayName, bool companion, Sprite? avatar)
    {
        memberId = id;
        isCompanion = companion;
        companionCharacterId = companion ? id : 0;
        SetName(displayName);
        SetAvatar(avatar);
        ApplyCompanionSignState();
    }

    public void SetName(string? name)
    {
        if (nameText != null) nameText.text = string.IsNullOrEmpty(name) ? "" : name;
    }

    public void SetAvatar(Sprite? sprite)
    {
        if (avatarImage == null || sprite == null) return;
        avatarImage.sprite = sprite;
        avatarImage.enabled = true;
    }

    public void SetAvatarUrl(string? url)
    {
        avatarImage ??= FindAvatarImage();
        if (avatarImage == null || string.IsNullOrWhiteSpace(url)) return;
        avatarImage.enabled = true;
        AvatarLoader.LoadToImage(avatarImage, url.Trim(), avatarImage.sprite);
    }

    /// <summary>
    /// The sign's id is worked out again here and in SetCompanion, so the two may be called in
    /// either order.
    /// </summary>
    public void SetMemberId(long id)
    {
        memberId = id;
        companionCharacterId = isCompanion ? id : 0;
        ApplyCompanionSignState();
    }

    public void SetCompanion(bool companion)
    {
        isCompanion = companion;
        companionCharacterId = companion ? memberId : 0;
        ApplyCompanionSignState();
    }

    /// <summary>
    /// Call this after Configure, SetMemberId or SetCompanion, since each of them overwrites the
    /// id. For a friend it stays 0 whatever is passed.
    /// </summary>
    public void SetCompanionCharacterId(long id)
    {
        companionCharacterId = isCompanion ? id : 0;
        ApplyCompanionSignState();
    }

    public void SetSelected(bool selected) => SetSelected(selected, false);

    public void SetSelected(bool selected, bool notify)
    {
        // A locked row can still be selected but not deselected, which is what lets SetLocked
        // select it after setting the lock.
        if (isLocked && !selected) return;
        bool changed = isSelected != selected;
        isSelected = selected;
        // Runs even when nothing changed, to bring a toggle that differs back in line.
        SyncToggle();
        // An owner refusing a choice sets the row back without notify, so its handler isn't called
        // again.
        if (!changed || !notify) return;
        SelectionChanged?.Invoke(this, selected);
        onSelectionChanged.Invoke((memberId, isCompanion, selected));
    }

    public void ToggleSelected()
    {
        if (!isLocked) SetSelected(!isSelected, true);
    }

    /// <summary>
    /// With selectedWhenLocked false the selection stays as it was; it isn't cleared. Unlocking
    /// restores full opacity and both controls, and also keeps the selection.
    /// </summary>
    public void SetLocked(bool locked, bool selectedWhenLocked)
    {
        isLocked = locked;
        if (locked && selectedWhenLocked) SetSelected(true, false);
        canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        canvasGroup.alpha = locked ? lockedAlpha : 1f;
        if (itemButton != null) itemButton.interactable = !locked;
        if (selectionToggle != null) selectionToggle.interactable = !locked;
        SyncToggle();
    }

    public void SetVisible(bool visible) => gameObject.SetActive(visible);

    void SyncToggle()
    {
        if (selectionToggle == null || selectionToggle.isOn == isSelected) return;
        // Writing isOn raises onValueChanged, which would otherwise report this as a user's
        // choice. The finally clears the flag even if a listener throws; left set, it would
        // silence later taps.
        suppressToggleEvent = true;
        try { selectionToggle.isOn = isSelected; }
        finally { suppressToggleEvent = false; }
    }

    void HandleToggleChanged(bool value)
    {
        if (suppressToggleEvent) return;
        lastToggleFrame = Time.frameCount;
        SetSelected(value, true);
    }

    void HandleItemClicked()
    {
        // One tap can reach both the toggle and the row button. If the toggle has already handled
        // it in this frame, a second flip would undo it: false to true and back to false.
        if (lastToggleFrame == Time.frameCount || isLocked) return;
        SetSelected(!isSelected, true);
    }

    /// <summary>
    /// The sign shows only for a companion whose id is 1 or 2. Companion 3 gets none, and neither
    /// does a friend with member id 1, because the stored id is then 0.
    /// </summary>
    void ApplyCompanionSignState()
    {
        // Lets the setters work before Awake has bound the sign.
        if (signImage == null || signText == null) BindSign();
        bool show = isCompanion && companionCharacterId is 1 or 2;
        signImage?.SetActive(show);
        if (signText != null) signText.text = show ? "社员" : "";
    }

    // ---- binding ----

    bool InSelectionLook(Component c)
        => (selectedMark != null && c.transform.IsChildOf(selectedMark.transform)) || FriendRowLookup.IsUnder(c.transform, selectionToggle);

    bool InSign(Component c)
        => (signImage != null && c.transform.IsChildOf(signImage.transform)) || FriendRowLookup.IsUnder(c.transform, signText);

    /// <summary>
    /// Skips the toggle and the selected mark, so a tick image isn't taken for the portrait.
    /// </summary>
    Image? FindAvatarImage() => FriendRowLookup.Avatar(gameObject, InSelectionLook);

    /// <summary>
    /// Assigned parts are kept and only gaps are filled. The order matters: the toggle supplies the
    /// mark, and both must be known before the avatar search can skip them.
    /// </summary>
    public void AutoBind()
    {
        selectionToggle ??= GetComponentsInChildren<Toggle>(true).FirstOrDefault();
        itemButton ??= GetComponent<Button>() ?? FriendRowLookup.ByKeyword(GetComponentsInChildren<Button>(true), "item", "row", "member", "select", "button");
        // With neither control the row couldn't be tapped, so it becomes a button itself, without
        // a press effect.
        if (itemButton == null && selectionToggle == null)
        {
            itemButton = gameObject.AddComponent<Button>();
            itemButton.transition = Selectable.Transition.None;
        }
        if (itemButton != null && itemButton.targetGraphic == null) itemButton.targetGraphic = GetComponent<Graphic>() ?? FriendRowLookup.LargestGraphic(gameObject);
        selectedMark ??= selectionToggle?.graphic?.gameObject
            ?? FriendRowLookup.Named(transform, "SelectedMark", "CheckMark", "Checked", "Tick", "Selected", "Choose", "Chosen")?.gameObject;
        avatarImage ??= FindAvatarImage();
        if (nameText == null)
        {
            // The sign may not be bound yet at this point, so texts with "Sign" in their name are
            // left out as well; otherwise "社员" could be taken for the name.
            var texts = GetComponentsInChildren<RichText>(true).Where(t => !InSign(t) && !t.gameObject.name.Contains("Sign", StringComparison.OrdinalIgnoreCase)).ToList();
            nameText = FriendRowLookup.ByKeyword(texts, "name", "nick", "nickname", "user", "member") ?? FriendRowLookup.InReadingOrder(texts).FirstOrDefault();
        }
        BindSign();
        canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    void BindSign()
    {
        // A hit inside the toggle or the selected mark is rejected, since switching the sign off
        // would hide part of the selection look.
        if (signImage == null && FriendRowLookup.ByKeyword(GetComponentsInChildren<Image>(true), "sign") is { } sign && !InSelectionLook(sign)) signImage = sign.gameObject;
        signText ??= FriendRowLookup.ByKeyword(GetComponentsInChildren<RichText>(true), "sign");
    }
}

/*
 * Lets the user pick members for a new group and hands the choice to whoever listens. Friend and
 * companion setters feed RefreshMergedMembers, which writes companions, then friends, into one
 * reusable row list. The rows' IsSelected flags are the truth: RefreshSelectionViews copies them
 * into two id sets, and the next merge uses those sets to restore the selection. Row changes pass
 * through HandleMemberSelectionChanged, which applies the limits and refreshes the count, button
 * and avatar strip. Complete raises the request and blocks further ones until
 * SetSubmitting(false). Show reinstates the default companions, so custom ones must be set after
 * it.
 */
using System.Globalization;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The create-group screen stacked on the conversation list: one list of the two companions followed by the
/// user's friends, the count line, a strip of the chosen avatars and the complete button. It sends nothing
/// itself: completing raises <see cref="CreateGroupRequested"/> with a generated name, and the list posts it.
/// </summary>
public sealed partial class FriendCreateGroupPanel : MonoBehaviour
{
    public const int MinCompanionCount = 1;
    public const int MaxCompanionCount = 2;
    public const int MaxFriendCount = 1;
    /// <summary>
    /// "Other" leaves out the user. With no friend chosen both companions are needed; with one
    /// friend a single companion is enough.
    /// </summary>
    public const int MinOtherMemberCount = 2;
    /// <summary>
    /// Equals MaxCompanionCount plus MaxFriendCount (2 + 1 = 3). Raising one of those alone would
    /// still leave this total refusing the extra member.
    /// </summary>
    public const int MaxOtherMemberCount = 3;
    /// <summary>
    /// Counts the user too: two companions, the user and one friend make exactly four names, so a
    /// selection within the limits is never cut short.
    /// </summary>
    public const int MaxGeneratedGroupNameMemberCount = 4;
    /// <summary>
    /// Placeholders in order: chosen companions, companion limit, chosen friends, friend limit. One
    /// companion and one friend give "已添加社员 1/2 好友 1/1".
    /// </summary>
    public const string DefaultCountFormat = "已添加社员 {0}/{1} 好友 {2}/{3}";

    /// <summary>
    /// A mutable object shared with the caller: NormalizeCompanionMembers overwrites displayName on
    /// the very instances it is given.
    /// </summary>
    public sealed class MemberData
    {
        /// <summary>
        /// A character id for a companion and a user uid for a friend. The two ranges may overlap,
        /// so an id means nothing without its kind.
        /// </summary>
        public long id;
        public string displayName = "";
        public string avatarUrl = "";
        public Sprite? avatar;
    }

    /// <summary>
    /// Pairs a member with its kind for one merge pass; the flag decides which selection set the id
    /// is looked up in and how the row is named.
    /// </summary>
    public readonly record struct MemberEntry(MemberData Data, bool Companion);

    /// <summary>
    /// Carries the same values as CreateGroupRequested. Complete raises both, so a listener
    /// attached to the two of them handles one group twice.
    /// </summary>
    public class CreateGroupEvent : UIEvent<(string name, long[] characterIds, long[] friendUids)> { }

    public GameObject? panelRoot;
    public Button? closeButton;
    public Button? completeButton;
    public Image? completeButtonBackground;
    public RichText? completeButtonText;
    public GameObject? completeButtonDisabledObject;
    public Sprite? completeButtonEnabledSprite;
    public Button? companionTabButton;
    public Button? friendTabButton;
    public RichText? companionTabText;
    public RichText? friendTabText;
    public Image? companionTabSelectedImage;
    public Image? friendTabSelectedImage;
    public GameObject? companionContent;
    /// <summary>Normally the same object as <see cref="companionContent"/>: companions and friends share one list.</summary>
    public GameObject? friendContent;
    /// <summary>Every row of the list, companions then friends.</summary>
    public FriendCreateGroupMemberItemView[] companionItems = [];
    /// <summary>Kept empty: its rows are adopted into <see cref="companionItems"/>.</summary>
    public FriendCreateGroupMemberItemView[] friendItems = [];
    /// <summary>
    /// The template for companion and friend rows alike when the list is merged; friendItemPrefab
    /// is used only if this one is missing.
    /// </summary>
    public FriendCreateGroupMemberItemView? companionItemPrefab;
    public FriendCreateGroupMemberItemView? friendItemPrefab;
    public RichText? selectedCountText;
    public Transform? selectedAvatarContainer;
    public GameObject? selectedAvatarTemplate;
    public GameObject? selectedAvatarAddPlaceholder;
    public InputField? groupNameInput;
    public bool hideOnAwake = true;
    /// <summary>
    /// When false, CanCompleteSelection accepts any selection, even an empty one, and Complete can
    /// then send empty id arrays. The limits on choosing a row still apply.
    /// </summary>
    public bool requireSelection = true;
    /// <summary>
    /// When false the panel stays open after Complete, and closing it is up to the listener or the
    /// user.
    /// </summary>
    public bool hideOnComplete;
    public bool playOpenAnimation = true;
    /// <summary>
    /// Used for opening and closing alike, as are the switch and the distance; only the ease
    /// differs, because Hide passes its own.
    /// </summary>
    public float openAnimationDuration = 0.3f;
    public float openAnimationOffscreenDistance = 1200f;
    public Ease openAnimationEase = Ease.OutCubic;
    public string selectedCountFormat = DefaultCountFormat;
    public string defaultGroupName = "群聊";
    /// <summary>
    /// These names do not reach the screen: normalizing replaces them with the fixed companion
    /// names. The avatars and the ids 1 and 2 are what count here.
    /// </summary>
    public MemberData?[] defaultCompanionMembers = [new() { id = 1, displayName = "伙伴 1" }, new() { id = 2, displayName = "伙伴 2" }];
    public Color activeTabColor = new(0.72f, 0.31f, 0.25f, 1f);
    public Color inactiveTabColor = new(0.83f, 0.47f, 0.5f, 1f);
    public Color activeTabImageColor = new(1f, 1f, 1f, 1f);
    public Color inactiveTabImageColor = new(1f, 1f, 1f, 0f);
    // Kept for scenes that set them; the tab look changes at once.
    public bool playTabSwitchAnimation = true;
    public float tabSwitchAnimationDuration = 0.22f;
    public float tabSwitchAnimationDistance = 70f;
    public Ease tabSwitchInEase = Ease.OutCubic;
    public Ease tabSwitchOutEase = Ease.InCubic;
    public Color completeButtonEnabledTextColor = new(0.72f, 0.31f, 0.25f, 1f);
    public Color completeButtonDisabledTextColor = new(0.83f, 0.47f, 0.5f, 1f);
    public CreateGroupEvent onCreateGroup = new();
    public UIEvent onClosed = new();

    /// <summary>
    /// With selectedFriendUids, a copy of what the rows say. It has to outlive a merge, because
    /// rows are reused for other members and lose their own selection.
    /// </summary>
    readonly HashSet<long> selectedCharacterIds = new();
    readonly HashSet<long> selectedFriendUids = new();
    MemberData[] currentCompanionMembers = [];
    MemberData[] currentFriendMembers = [];
    /// <summary>
    /// Spare rows with no member at present. They stay in the list for reuse, and RefreshTabs keeps
    /// hidden whatever is in here.
    /// </summary>
    readonly HashSet<FriendCreateGroupMemberItemView> unavailableMemberItems = new();
    /// <summary>
    /// Pool of avatar copies that only grows while the panel lives; unused ones are switched off,
    /// not destroyed.
    /// </summary>
    internal readonly List<GameObject> selectedAvatarViews = new();
    /// <summary>
    /// Keys already drawn in the current pass. The number of keys also gives the next pool index,
    /// so it must be cleared before each pass.
    /// </summary>
    readonly HashSet<string> selectedAvatarSourceKeys = new();
    /// <summary>
    /// True only while Show activates the root. Awake then skips its Hide, which would close the
    /// panel being opened, and OnEnable leaves the default members to Show.
    /// </summary>
    bool showingFromCode;
    bool showingCompanions = true;
#pragma warning disable CS0414 // part of the panel's state; no step reads it
    bool hasExplicitCompanionMembers;
#pragma warning restore CS0414
    /// <summary>
    /// Set by Complete and cleared only through SetSubmitting(false), so the listener must report
    /// when its request has ended, whether it succeeded or failed.
    /// </summary>
    bool isSubmitting;
    readonly FriendPanelOpenAnimationState openAnimationState = new();

    /// <summary>
    /// Arguments are the group name, the chosen character ids and the chosen friend uids, in that
    /// order.
    /// </summary>
    public event Action<string, long[], long[]>? CreateGroupRequested;

    /// <summary>
    /// Stays true during the closing animation, because the root is deactivated only in Hide's
    /// callback. Check IsClosing as well to tell an open panel from one on its way out.
    /// </summary>
    public bool IsVisible => panelRoot != null && panelRoot.activeSelf;
    public bool IsClosing => openAnimationState.IsClosing;
    public bool IsSubmitting => isSubmitting;
    public bool ShowingCompanions => showingCompanions;

    protected override void Awake()
    {
        if (panelRoot == null) panelRoot = gameObject;
        AutoBind();
        if (hideOnAwake && !showingFromCode) Hide();
    }

    protected override void OnEnable()
    {
        // Binding comes first so that buttons and rows found by search also get their listeners
        // below.
        AutoBind();
        if (!showingFromCode) RefreshDefaultCompanionMembers();
        // Paired with the removal in OnDisable. Without that pairing, each reactivation would add
        // another listener and one tap would run Close or Complete several times.
        closeButton?.onClick.AddListener(Close);
        completeButton?.onClick.AddListener(Complete);
        SubscribeRows();
        RefreshTabs();
        RefreshSelectionViews();
    }

    protected override void OnDisable()
    {
        FriendPanelOpenAnimator.Stop(panelRoot, openAnimationState, true);
        closeButton?.onClick.RemoveListener(Close);
        completeButton?.onClick.RemoveListener(Complete);
        UnsubscribeRows();
    }

    protected override void OnDestroy()
    {
        FriendPanelOpenAnimator.Stop(panelRoot, openAnimationState, true);
        // The strip's copies were instantiated by this panel, so it destroys them itself; entries
        // already gone are skipped.
        foreach (var view in selectedAvatarViews) if (view != null) EngineObject.Destroy(view);
        selectedAvatarViews.Clear();
    }

    // ---- showing and hiding ----

    public void Show()
    {
        // Show may be the first call on a panel whose Awake has not run, so the references are
        // bound here too.
        AutoBind();
        // Must come before the members are refreshed: the merge restores whatever the id sets
        // hold, and an old selection would otherwise reappear.
        ClearSelection();
        if (panelRoot != null)
        {
            FriendPanelOpenAnimator.PrepareForShow(panelRoot, openAnimationState);
            showingFromCode = true;
            // The finally block resets the flag even if activation throws; left true, it would
            // stop later activations from loading the default companions.
            try { panelRoot.SetActive(true); }
            finally { showingFromCode = false; }
            // Moves the panel behind its siblings in order, so it is drawn on top of them.
            panelRoot.transform.SetAsLastSibling();
            FriendPanelOpenAnimator.Play(panelRoot, openAnimationState, playOpenAnimation, openAnimationDuration, openAnimationOffscreenDistance, openAnimationEase);
        }
        // Replaces companions given earlier through SetCompanionMembers. Friends are kept, since
        // currentFriendMembers is not touched.
        RefreshDefaultCompanionMembers();
        RefreshTabs();
        RefreshSelectionViews();
    }

    public void Close() => Hide();

    public void Hide()
    {
        // A second call during the closing animation is ignored, so the animation does not restart
        // and onClosed is not raised again for the same closing.
        if (panelRoot == null || openAnimationState.IsClosing) return;
        // Read before the animation starts, because the callback deactivates the root first and
        // IsVisible would be false by then.
        bool wasVisible = IsVisible;
        // The callback runs against this captured object, even if panelRoot is assigned anew in
        // the meantime.
        var root = panelRoot;
        FriendPanelOpenAnimator.PlayHide(root, openAnimationState, playOpenAnimation, openAnimationDuration, openAnimationOffscreenDistance, Ease.InCubic, () =>
        {
            root.SetActive(false);
            if (wasVisible) onClosed.Invoke();
        });
    }

    public void SetSubmitting(bool submitting)
    {
        // An unchanged value returns early; a change only needs the button redrawn, as the
        // selection is unaffected.
        if (isSubmitting == submitting) return;
        isSubmitting = submitting;
        RefreshCompleteButton();
    }

    // ---- members ----

    public void SetFriendMembers(MemberData?[]? members)
    {
        AutoBind();
        // Null means no friends, and null entries are dropped.
        currentFriendMembers = (members ?? []).Where(m => m != null).Select(m => m!).ToArray();
        // Merge first, then refresh. If uid 50 was chosen and the new list lacks it, no row is
        // selected for it, and the following refresh drops 50 from the set, the count and the
        // avatar strip.
        RefreshMergedMembers();
        RefreshSelectionViews();
    }

    public void SetCompanionMembers(MemberData?[]? members)
    {
        AutoBind();
        hasExplicitCompanionMembers = true;
        // Whatever is passed, the result is characters 1 and 2; other ids are discarded.
        currentCompanionMembers = NormalizeCompanionMembers(members);
        RefreshMergedMembers();
        RefreshSelectionViews();
    }

    public void SetDefaultCompanionMembers(MemberData?[]? members)
    {
        // Null becomes an empty array because GetDefaultCompanionMembers queries the field
        // directly; an empty array leads to the built-in pair.
        defaultCompanionMembers = members ?? [];
        RefreshDefaultCompanionMembers();
        RefreshTabs();
        RefreshSelectionViews();
    }

    public void SelectCompanionTab() => RefreshDefaultCompanionMembers();

    /// <summary>The tab look again; the one list of companions and friends stays as it is.</summary>
    public void SelectFriendTab() => RefreshTabs();

    public void RefreshCompanionTab()
    {
        showingCompanions = true;
        RefreshDefaultCompanionMembers();
        RefreshTabs();
        RefreshSelectionViews();
        Debug.Log(Tag + "CompanionTabButton refreshed default members");
    }

    public void RefreshDefaultCompanionMembers()
    {
        // Does not redraw the count or the avatar strip. Callers that may have changed the
        // selection follow up with RefreshSelectionViews.
        AutoBind();
        hasExplicitCompanionMembers = false;
        currentCompanionMembers = NormalizeCompanionMembers(GetDefaultCompanionMembers());
        RefreshMergedMembers();
        Debug.Log(Tag + "merged default companion count=" + currentCompanionMembers.Length.ToString(CultureInfo.InvariantCulture));
    }

    MemberData?[] GetDefaultCompanionMembers()
    {
        var given = defaultCompanionMembers.Where(m => m != null).Select(m => m!).ToArray();
        // The configured list is used only if it holds both ids. With id 1 alone the whole list is
        // passed over, its picture included, and a bare pair is created.
        if (given.Any(m => m.id > 0) && given.Any(m => m.id == 1) && given.Any(m => m.id == 2)) return given;
        return [new MemberData { id = 1 }, new MemberData { id = 2 }];
    }

    /// <summary>Exactly character 1 then character 2, named Tuvel and Marra; their pictures stay.</summary>
    public static MemberData[] NormalizeCompanionMembers(IEnumerable<MemberData?>? members)
    {
        var list = (members ?? []).Where(m => m != null).Select(m => m!).ToList();
        // The first entry with a matching id wins over later duplicates, and a missing character
        // gets an entry without a picture.
        var one = list.FirstOrDefault(m => m.id == 1) ?? new MemberData { id = 1 };
        var two = list.FirstOrDefault(m => m.id == 2) ?? new MemberData { id = 2 };
        // Written into the caller's object, not a copy, so "伙伴 1" in the defaults reads "Tuvel"
        // after the first merge.
        one.displayName = GetCompanionGroupName(1);
        two.displayName = GetCompanionGroupName(2);
        return [one, two];
    }

    /// <summary>
    /// Shared by the row labels and the generated group name so the two agree. Another positive id
    /// is shown as digits, 7 as "7"; zero or less gives an empty string.
    /// </summary>
    public static string GetCompanionGroupName(long id) => id switch
    {
        1 => "Tuvel",
        2 => "Marra",
        > 0 => id.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };

    /// <summary>
    /// The trimmed name, else the id as digits: a blank name with id 42 shows "42", and with id 0
    /// nothing.
    /// </summary>
    static string FriendName(MemberData m)
        => !string.IsNullOrWhiteSpace(m.displayName) ? m.displayName.Trim() : m.id > 0 ? m.id.ToString(CultureInfo.InvariantCulture) : "";

    void RefreshMergedMembers()
    {
        var entries = new List<MemberEntry>();
        // Nothing may have been loaded yet when friends arrive first; the defaults then fill the
        // two leading rows.
        var companions = currentCompanionMembers.Length > 0 ? currentCompanionMembers : NormalizeCompanionMembers(GetDefaultCompanionMembers());
        foreach (var c in companions) entries.Add(new(c, true));
        foreach (var f in currentFriendMembers) entries.Add(new(f, false));
        // The handler is detached while rows are rewritten, so their changes are not taken for the
        // user's choices. It also has to happen before the row array is replaced below.
        UnsubscribeRows();
        EnsureMemberItemCount(entries.Count, companionItemPrefab ?? friendItemPrefab);
        // Row i shows entry i. With two companions and three friends there are five entries; if
        // seven rows exist, rows 5 and 6 are cleared, marked as spare and hidden.
        for (int i = 0; i < companionItems.Length; i++)
        {
            var row = companionItems[i];
            if (row == null) continue;
            row.AutoBind();
            if (i < entries.Count)
            {
                var (data, companion) = entries[i];
                // Looked up by id and kind, not by row: when the list shifts, a friend who moves
                // from row 3 to row 4 keeps the selection and row 3 takes that of its new member.
                bool selected = (companion ? selectedCharacterIds : selectedFriendUids).Contains(data.id);
                unavailableMemberItems.Remove(row);
                row.Configure(data.id, companion ? GetCompanionGroupName(data.id) : FriendName(data), companion, data.avatar);
                row.SetAvatarUrl(data.avatarUrl);
                row.SetSelected(selected, false);
                // Rows may have been created or placed in another order, so the sibling index is
                // set to keep companions above friends on screen.
                row.transform.SetSiblingIndex(i);
                FriendRowLookup.SetRowVisible(row.gameObject, true);
            }
            else
            {
                row.SetSelected(false, false);
                unavailableMemberItems.Add(row);
                FriendRowLookup.SetRowVisible(row.gameObject, false);
            }
        }
        friendItems = [];
        // Attached again only once all rows have their final member and state, including any rows
        // just created.
        SubscribeRows();
        RefreshTabs();
    }

    void EnsureMemberItemCount(int count, FriendCreateGroupMemberItemView? template)
    {
        // Grows the list to the wanted length and never shrinks it. With nothing to show, the
        // existing rows are only hidden and kept as spares.
        if (count < 1)
        {
            foreach (var row in companionItems)
            {
                if (row == null) continue;
                unavailableMemberItems.Add(row);
                FriendRowLookup.SetRowVisible(row.gameObject, false);
            }
            return;
        }
        if (companionItems.Length >= count) return;
        // Without a prefab, the first row already in the list serves as the template.
        template ??= companionItems.FirstOrDefault(r => r != null);
        var parent = companionContent != null ? companionContent.transform : friendContent != null ? friendContent.transform
            : panelRoot != null ? panelRoot.transform : template?.transform.parent;
        var rows = new List<FriendCreateGroupMemberItemView>(companionItems);
        // Starts at the present length: with 4 rows and a count of 6, rows 4 and 5 are added and
        // the existing ones stay untouched.
        for (int i = rows.Count; i < count; i++)
        {
            FriendCreateGroupMemberItemView row;
            if (template != null && parent != null)
            {
                var go = EngineObject.Instantiate(template.gameObject, parent, false);
                go.name = template.gameObject.name + "_" + i.ToString(CultureInfo.InvariantCulture);
                row = go.GetComponent<FriendCreateGroupMemberItemView>() ?? go.AddComponent<FriendCreateGroupMemberItemView>();
            }
            else
            {
                Debug.LogWarning(Tag + "friendItemPrefab is not assigned, created a runtime fallback item.");
                row = CreateRuntimeMemberItem(parent ?? (panelRoot ?? gameObject).transform, i, companion: true);
            }
            row.AutoBind();
            row.SetCompanion(true);
            // A new row has no member yet, so it stays hidden until a merge configures it.
            // Listening to it is also left to the caller.
            unavailableMemberItems.Add(row);
            FriendRowLookup.SetRowVisible(row.gameObject, false);
            rows.Add(row);
        }
        companionItems = rows.ToArray();
    }

    /// <summary>The row built when no template exists: a bar with an avatar, the name and a hidden selection mark.</summary>
    static FriendCreateGroupMemberItemView CreateRuntimeMemberItem(Transform parent, int index, bool companion)
    {
        // Only a parent without a layout gets one, so an existing arrangement is respected.
        // Without any layout, runtime rows would all sit at the same spot.
        if (parent.GetComponent<LayoutGroup>() == null)
        {
            var list = parent.gameObject.AddComponent<VerticalLayoutGroup>();
            list.spacing = 8f;
            list.childControlWidth = true;
            // The group sets the width but leaves the height alone, so each row keeps the 76 units
            // given by its sizeDelta.
            list.childControlHeight = false;
            list.childForceExpandWidth = true;
            list.childForceExpandHeight = false;
            parent.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        var go = new GameObject((companion ? "Companion" : "Friend") + "MemberRuntimeItem_" + index.ToString(CultureInfo.InvariantCulture), typeof(RectTransform));
        var row = (RectTransform)go.transform;
        row.SetParent(parent, false);
        // Anchored to both upper corners with a width delta of 0, the row is as wide as its parent
        // and hangs from the top edge.
        row.anchorMin = new Vector2(0f, 1f);
        row.anchorMax = new Vector2(1f, 1f);
        row.pivot = new Vector2(0.5f, 1f);
        row.sizeDelta = new Vector2(0f, 76f);
        var background = go.AddComponent<Image>();
        background.color = new Color(1f, 1f, 1f, 0.04f);
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.ColorTint;
        button.targetGraphic = background;
        var element = go.AddComponent<LayoutElement>();
        element.minHeight = element.preferredHeight = 76f;
        var layout = go.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(16, 16, 8, 8);
        layout.spacing = 12f;
        layout.childAlignment = TextAnchor.MiddleLeft;
        layout.childControlHeight = true;
        layout.childControlWidth = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;

        var avatar = UIStyle.Rect("Avatar", row, new Vector2(54f, 54f)).gameObject.AddComponent<Image>();
        avatar.color = new Color(0.85f, 0.85f, 0.85f, 1f);
        var avatarSize = avatar.gameObject.AddComponent<LayoutElement>();
        avatarSize.minWidth = avatarSize.preferredWidth = avatarSize.minHeight = avatarSize.preferredHeight = 54f;

        var name = UIStyle.Label("NameText", row, "", 24f, new Color(0.18f, 0.16f, 0.15f, 1f), new Vector2(0f, 34f), TextAlignmentOptions.Left);
        name.enableWordWrapping = false;
        // Keeps the label from catching taps meant for the row's button.
        name.raycastTarget = false;
        var nameSize = name.gameObject.AddComponent<LayoutElement>();
        nameSize.flexibleWidth = 1f;
        nameSize.preferredHeight = 34f;

        var mark = UIStyle.Rect("SelectedMark", row, new Vector2(30f, 30f)).gameObject.AddComponent<Image>();
        mark.color = new Color(0.72f, 0.31f, 0.25f, 1f);
        mark.gameObject.SetActive(false);

        var view = go.AddComponent<FriendCreateGroupMemberItemView>();
        // The parts just built are handed over explicitly before AutoBind runs.
        view.Bind(button, null, mark.gameObject, avatar, name);
        view.AutoBind();
        view.SetCompanion(companion);
        return view;
    }

    /// <summary>At least <paramref name="count"/> rows, adopted as the list's rows.</summary>
    public void EnsureCompanionMemberItemCount(int count)
    {
        EnsureMemberItemCount(count, companionItemPrefab);
        // Goes through the setter so that new rows are listened to. It also types every row as a
        // companion and lifts the spare mark, which holds until the next merge.
        SetCompanionItems(companionItems);
    }

    /// <summary>Rows for the companions (the current ones, else the defaults) and <paramref name="friendCount"/> friends.</summary>
    public void EnsureFriendMemberItemCount(int friendCount)
    {
        int companions = currentCompanionMembers.Length > 0 ? currentCompanionMembers.Length : NormalizeCompanionMembers(GetDefaultCompanionMembers()).Length;
        // For three friends this asks for 2 + 3 = 5 rows; a negative count is taken as zero. Added
        // rows stay hidden until the members are merged.
        EnsureMemberItemCount(companions + Math.Max(0, friendCount), companionItemPrefab ?? friendItemPrefab);
    }

    /// <summary>Replaces the rows: each is bound, typed as a companion and listened to.</summary>
    public void SetCompanionItems(FriendCreateGroupMemberItemView?[]? rows)
    {
        // Has to precede the replacement: afterwards the old rows can no longer be reached and
        // would go on calling the handler.
        UnsubscribeRows();
        companionItems = (rows ?? []).Where(r => r != null).Select(r => r!).ToArray();
        foreach (var row in companionItems)
        {
            unavailableMemberItems.Remove(row);
            row.AutoBind();
            row.SetCompanion(true);
        }
        SubscribeRows();
        RefreshTabs();
        RefreshSelectionViews();
    }

    /// <summary>Adopts the rows only while the list has none (their kinds unchanged); the friend array stays empty.</summary>
    public void SetFriendItems(FriendCreateGroupMemberItemView?[]? rows)
    {
        if (companionItems.Length == 0)
        {
            companionItems = (rows ?? []).Where(r => r != null).Select(r => r!).ToArray();
            foreach (var row in companionItems)
            {
                unavailableMemberItems.Remove(row);
                row.AutoBind();
            }
        }
        friendItems = [];
        SubscribeRows();
        RefreshTabs();
        RefreshSelectionViews();
    }

    // Every row reports to the handler once, however often the list is rebuilt or the panel activated.
    void SubscribeRows()
    {
        foreach (var row in AllRows)
        {
            if (row == null) continue;
            // Removing a handler that is not attached does nothing, so this is fine on first use
            // too.
            row.SelectionChanged -= HandleMemberSelectionChanged;
            row.SelectionChanged += HandleMemberSelectionChanged;
        }
    }

    void UnsubscribeRows()
    {
        foreach (var row in AllRows) if (row != null) row.SelectionChanged -= HandleMemberSelectionChanged;
    }

    // ---- selection ----

    IEnumerable<FriendCreateGroupMemberItemView> AllRows => companionItems.Concat(friendItems);

    IEnumerable<FriendCreateGroupMemberItemView> LiveRows => AllRows.Where(r => r != null);

    (int companions, int friends) CountSelected()
    {
        // Counts members, not rows: two selected rows for the same id count once, and a row
        // without a positive id does not count.
        var rows = LiveRows.Where(r => r.IsSelected && r.MemberId > 0).ToList();
        return (rows.Where(r => r.IsCompanion).Select(r => r.MemberId).Distinct().Count(), rows.Where(r => !r.IsCompanion).Select(r => r.MemberId).Distinct().Count());
    }

    /// <summary>A choice within the limits: at most two companions, one friend, three others in all.</summary>
    public static bool CanSelect(bool companion, int companions, int friends)
        => !(companion ? companions > MaxCompanionCount : friends > MaxFriendCount) && companions + friends <= MaxOtherMemberCount;

    /// <summary>Both characters, one character and a friend, or both characters and a friend.</summary>
    public static bool CanComplete(int companions, int friends)
        => companions is >= MinCompanionCount and <= MaxCompanionCount && friends <= MaxFriendCount
           && companions + friends is >= MinOtherMemberCount and <= MaxOtherMemberCount;

    /// <summary>Whether the selection as it stands now (the row just chosen included) keeps within the limits for that kind.</summary>
    bool CanSelectMember(bool companion)
    {
        // The row is already selected when this is asked, so the counts include it and CanSelect
        // compares with ">" instead of ">=". Choosing a second friend gives f = 2, above the limit
        // of 1, and is refused.
        var (c, f) = CountSelected();
        return CanSelect(companion, c, f);
    }

    public bool CanCompleteSelection()
    {
        if (!requireSelection) return true;
        var (c, f) = CountSelected();
        return CanComplete(c, f);
    }

    void HandleMemberSelectionChanged(FriendCreateGroupMemberItemView? row, bool selected)
    {
        if (row == null) return;
        if (selected)
        {
            // Over the limit, the row is switched back and nothing else changes: the id sets and
            // views still describe the selection before this choice.
            if (!CanSelectMember(row.IsCompanion))
            {
                row.SetSelected(false, false);
                return;
            }
        }
        var set = row.IsCompanion ? selectedCharacterIds : selectedFriendUids;
        if (selected) set.Add(row.MemberId);
        else set.Remove(row.MemberId);
        RefreshSelectionViews();
    }

    public void SetMemberSelected(long id, bool companion, bool selected)
    {
        // Kind is compared as well as id, since a character and a friend may share a number. An
        // unknown member is ignored.
        var row = LiveRows.FirstOrDefault(r => r.MemberId == id && r.IsCompanion == companion);
        if (row == null) return;
        // Selected first and tested afterwards, because the limit check counts the rows as they
        // stand; a choice over the limit is then taken back.
        row.SetSelected(selected, false);
        if (selected && !CanSelectMember(companion)) row.SetSelected(false, false);
        RefreshSelectionViews();
    }

    public void ClearSelection()
    {
        selectedCharacterIds.Clear();
        selectedFriendUids.Clear();
        // Clearing the sets alone would not last: the refresh below refills them from the rows.
        foreach (var row in AllRows) row?.SetSelected(false, false);
        RefreshSelectionViews();
    }

    public long[] GetSelectedCharacterIds() => SelectedIds(true);
    public long[] GetSelectedFriendUids() => SelectedIds(false);

    /// <summary>
    /// Ids come in row order without duplicates, read from the rows and not from the sets.
    /// </summary>
    long[] SelectedIds(bool companion)
        => LiveRows.Where(r => r.IsSelected && r.IsCompanion == companion && r.MemberId > 0).Select(r => r.MemberId).Distinct().ToArray();

    void SyncSelectedIdsFromItems()
    {
        selectedCharacterIds.Clear();
        selectedFriendUids.Clear();
        foreach (var id in GetSelectedCharacterIds()) selectedCharacterIds.Add(id);
        foreach (var id in GetSelectedFriendUids()) selectedFriendUids.Add(id);
    }

    // ---- views ----

    public void RefreshSelectionViews()
    {
        // The count, button and strip read the rows directly; the sets are brought up to date here
        // for the next merge, which depends on them.
        SyncSelectedIdsFromItems();
        RefreshSelectedCount();
        RefreshCompleteButton();
        RefreshSelectedAvatarViews();
    }

    void RefreshSelectedCount()
    {
        if (selectedCountText == null) return;
        var (c, f) = CountSelected();
        selectedCountText.text = FormatSelectedCount(selectedCountFormat, c, f);
    }

    /// <summary>The count line; "伙伴" in a format reads "社员"; a broken format gives the plain counts.</summary>
    public static string FormatSelectedCount(string? format, int companions, int friends)
    {
        // The fallback without any wording: two companions and one friend give "2/2 1/1".
        string plain = companions.ToString(CultureInfo.InvariantCulture) + "/" + MaxCompanionCount.ToString(CultureInfo.InvariantCulture) + " "
            + friends.ToString(CultureInfo.InvariantCulture) + "/" + MaxFriendCount.ToString(CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(format)) return plain;
        // The format can be edited in the scene, so a stray brace or an index such as {4} is
        // expected here and must not stop the refresh.
        try { return string.Format(CultureInfo.InvariantCulture, format.Replace("伙伴", "社员"), companions, MaxCompanionCount, friends, MaxFriendCount); }
        catch (FormatException) { return plain; }
    }

    void RefreshCompleteButton()
    {
        bool can = !isSubmitting && CanCompleteSelection();
        // Binds by itself because SetSubmitting can get here without AutoBind having run.
        BindCompleteButton();
        if (completeButton == null) return;
        completeButton.interactable = can;
        var colors = completeButton.colors;
        // All states are tinted white so the button does not add a colour of its own; enabled and
        // disabled differ by sprite, marker object and text colour instead.
        colors.normalColor = colors.highlightedColor = colors.pressedColor = colors.selectedColor = colors.disabledColor = Color.white;
        colors.colorMultiplier = 1f;
        completeButton.colors = colors;
        completeButtonDisabledObject?.SetActive(!can);
        if (completeButtonBackground != null)
        {
            // When a disabled marker exists it takes the place of the background; without one the
            // background stays on, or the button would vanish.
            completeButtonBackground.enabled = can || completeButtonDisabledObject == null;
            if (can && completeButtonEnabledSprite != null) completeButtonBackground.sprite = completeButtonEnabledSprite;
        }
        if (completeButtonText != null) completeButtonText.color = can ? completeButtonEnabledTextColor : completeButtonDisabledTextColor;
    }

    void RefreshSelectedAvatarViews()
    {
        // Everything is switched off first and only the entries needed are switched on again, so a
        // shorter selection leaves no old avatars behind.
        foreach (var view in selectedAvatarViews) view?.SetActive(false);
        selectedAvatarSourceKeys.Clear();
        if (selectedAvatarContainer == null || selectedAvatarTemplate == null) return;
        selectedAvatarTemplate.SetActive(false);
        foreach (var row in LiveRows.Where(r => r.IsSelected))
        {
            // The set returns false for a member already drawn, which leaves the index unchanged
            // and the strip without gaps.
            if (!selectedAvatarSourceKeys.Add(MemberKey(row))) continue;
            // The key was just added, so the third distinct member has index 2.
            int index = selectedAvatarSourceKeys.Count - 1;
            while (selectedAvatarViews.Count <= index)
            {
                var copy = EngineObject.Instantiate(selectedAvatarTemplate, selectedAvatarContainer, false);
                copy.name = selectedAvatarTemplate.name + "_" + selectedAvatarViews.Count.ToString(CultureInfo.InvariantCulture);
                selectedAvatarViews.Add(copy);
            }
            var entry = selectedAvatarViews[index];
            entry.SetActive(true);
            var image = entry.GetComponent<Image>() ?? entry.GetComponentsInChildren<Image>(true).FirstOrDefault();
            if (image != null && row.AvatarSprite != null)
            {
                image.sprite = row.AvatarSprite;
                image.enabled = true;
            }
            var label = entry.GetComponentsInChildren<RichText>(true).FirstOrDefault();
            if (label != null) label.text = row.DisplayName;
        }
        selectedAvatarAddPlaceholder ??= FindAddPlaceholder();
        if (selectedAvatarAddPlaceholder != null)
        {
            selectedAvatarAddPlaceholder.SetActive(true);
            // New copies are appended to the container, so the placeholder is moved back to the
            // end each time.
            selectedAvatarAddPlaceholder.transform.SetAsLastSibling();
        }
    }

    /// <summary>
    /// The prefix keeps character 1 ("c:1") apart from a friend with uid 1 ("f:1").
    /// </summary>
    static string MemberKey(FriendCreateGroupMemberItemView row)
        => (row.IsCompanion ? "c:" : "f:") + row.MemberId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The companion tab shows as the current one, over the one list of companions and friends.</summary>
    void RefreshTabs()
    {
        showingCompanions = true;
        FriendRowLookup.SetRowVisible(companionContent, true);
        // With a shared list both fields hold the same object, and hiding it would hide the
        // companions too.
        if (friendContent != null && friendContent != companionContent) FriendRowLookup.SetRowVisible(friendContent, false);
        foreach (var row in AllRows)
            if (row != null) FriendRowLookup.SetRowVisible(row.gameObject, !unavailableMemberItems.Contains(row));
        PaintTab(companionTabText, companionTabSelectedImage, activeTabColor, activeTabImageColor);
        PaintTab(friendTabText, friendTabSelectedImage, inactiveTabColor, inactiveTabImageColor);
    }

    static void PaintTab(RichText? label, Image? indicator, Color labelColor, Color indicatorColor)
    {
        if (label != null)
        {
            label.color = labelColor;
            label.fontStyle = FontStyles.Normal;
        }
        if (indicator != null)
        {
            // The indicator stays enabled for both tabs; the inactive one disappears through its
            // colour, whose default alpha is 0.
            indicator.enabled = true;
            indicator.color = indicatorColor;
        }
    }

    // ---- the group name and completing ----

    /// <summary>The chosen companions, the user, then the chosen friend, joined by "、"; "..." after four names.</summary>
    public string BuildSelectedGroupName()
    {
        var names = new List<string>();
        var keys = new HashSet<string>();
        // Companions take the fixed names by id, whatever the row displays.
        foreach (var row in LiveRows.Where(r => r.IsSelected && r.IsCompanion && r.MemberId > 0))
            if (keys.Add(MemberKey(row))) names.Add(GetCompanionGroupName(row.MemberId));
        // Added without condition, and CurrentUserName always returns visible text, so the
        // generated name is never blank.
        names.Add(CurrentUserName());
        foreach (var row in LiveRows.Where(r => r.IsSelected && !r.IsCompanion && r.MemberId > 0))
            if (keys.Add(MemberKey(row))) names.Add(!string.IsNullOrWhiteSpace(row.DisplayName) ? row.DisplayName.Trim() : row.MemberId.ToString(CultureInfo.InvariantCulture));
        return JoinGroupName(names);
    }

    public static string JoinGroupName(IEnumerable<string?> names)
    {
        // Blank names are removed before counting, so they neither leave empty separators nor
        // trigger the "...".
        var list = names.Where(n => !string.IsNullOrWhiteSpace(n)).Select(n => n!).ToList();
        if (list.Count == 0) return "";
        // Five names A to E give "A、B、C、D..."; four are joined in full.
        string joined = string.Join("、", list.Take(MaxGeneratedGroupNameMemberCount));
        return list.Count > MaxGeneratedGroupNameMemberCount ? joined + "..." : joined;
    }

    /// <summary>The stored nickname, else the stored uid as text ("uid", or "user_uid" when that key is missing), else "用户".</summary>
    public static string CurrentUserName()
    {
        string nickname = PlayerPrefs.GetString("nickname", "").Trim();
        if (nickname.Length > 0) return nickname;
        // Only a missing "uid" key leads to "user_uid". If "uid" exists but is blank, the result
        // is the generic "用户".
        string uid = PlayerPrefs.GetString(PlayerPrefs.HasKey("uid") ? "uid" : "user_uid", "").Trim();
        return uid.Length > 0 ? uid : "用户";
    }

    public string GetGroupName()
    {
        string generated = BuildSelectedGroupName();
        if (!string.IsNullOrWhiteSpace(generated)) return generated;
        string typed = (groupNameInput?.text ?? "").Trim();
        if (typed.Length > 0) return typed;
        return string.IsNullOrEmpty(defaultGroupName) ? "群聊" : defaultGroupName;
    }

    public void Complete()
    {
        if (isSubmitting || !CanCompleteSelection())
        {
            // A refused attempt redraws everything, so the button and count match the actual
            // selection again.
            RefreshSelectionViews();
            return;
        }
        string name = GetGroupName();
        var characters = GetSelectedCharacterIds();
        var friends = GetSelectedFriendUids();
        // Set before the events are raised: a listener or second tap that reaches Complete again
        // returns early, and a listener that calls SetSubmitting(false) at once is not
        // overwritten.
        isSubmitting = true;
        RefreshCompleteButton();
        CreateGroupRequested?.Invoke(name, characters, friends);
        onCreateGroup.Invoke((name, characters, friends));
        if (hideOnComplete) Hide();
    }

    // ---- binding ----

    public void AutoBind()
    {
        // Fills only what is still empty, so scene assignments win and repeated calls are
        // harmless. Most public entry points call it because they may run before Awake.
        if (panelRoot == null) panelRoot = gameObject;
        var root = panelRoot.transform;
        closeButton ??= FriendRowLookup.ByKeyword(panelRoot.GetComponentsInChildren<Button>(true), "CloseBtn", "CloseButton", "Close", "BackBtn", "Back", "Return");
        BindCompleteButton();
        var texts = panelRoot.GetComponentsInChildren<RichText>(true);
        // Tabs are searched for only if at least one of the four references is set. Otherwise the
        // panel counts as having none, and a text that merely reads "好友" is not taken for a tab.
        if (companionTabButton != null || friendTabButton != null || companionTabText != null || friendTabText != null)
        {
            companionTabText ??= TabLabel(texts, "伙伴");
            friendTabText ??= TabLabel(texts, "好友");
            companionTabButton ??= companionTabText?.GetComponentInParent<Button>(true);
            friendTabButton ??= friendTabText?.GetComponentInParent<Button>(true);
        }
        // Tried in order: the parent of the first member row, the content of a scroll view with a
        // fitting name, then an object with one of the known content names.
        companionContent ??= panelRoot.GetComponentsInChildren<FriendCreateGroupMemberItemView>(true).FirstOrDefault()?.transform.parent?.gameObject
            ?? panelRoot.GetComponentsInChildren<ScrollRect>(true).FirstOrDefault(sr => sr.content != null && FriendRowLookup.Contains(sr.gameObject.name, ListKeywords))?.content?.gameObject
            ?? FriendRowLookup.Named(root, ListContentNames)?.gameObject;
        // Sharing the companions' object is the normal case and is what keeps RefreshTabs from
        // hiding the list.
        friendContent ??= companionContent;
        // If no text has a fitting name, the wording decides: with spaces removed it must contain
        // "已添加", the start of the default count format.
        selectedCountText ??= FriendRowLookup.ByKeyword(texts, "SelectedCount", "SelectedCountText", "CountText", "MemberCount")
            ?? texts.FirstOrDefault(t => (t.text ?? "").Replace(" ", "").Contains("已添加", StringComparison.Ordinal));
        selectedAvatarContainer ??= FriendRowLookup.Named(root, "SelectedAvatarContainer", "SelectedAvatars", "SelectedMemberContainer", "SelectedMembers", "SelectedList", "SelectedContent");
        if (selectedAvatarContainer != null)
        {
            selectedAvatarTemplate ??= FriendRowLookup.Named(selectedAvatarContainer, "SelectedAvatarItem", "AvatarItem", "SelectedItem", "MemberAvatarItem")?.gameObject;
        }
        selectedAvatarAddPlaceholder ??= FindAddPlaceholder();
        groupNameInput ??= panelRoot.GetComponentsInChildren<InputField>(true).FirstOrDefault();
        if (companionContent != null)
        {
            // Rows are collected from the scene, inactive ones included, only while no usable row
            // is known. An empty array passes this test too; later calls keep the rows already
            // managed.
            if (companionItems.All(r => r == null)) companionItems = companionContent.GetComponentsInChildren<FriendCreateGroupMemberItemView>(true);
            friendItems = [];
        }
        foreach (var row in AllRows) row?.AutoBind();
    }

    /// <summary>The complete button and its background, label and disabled marker, where still empty.</summary>
    void BindCompleteButton()
    {
        var searchRoot = panelRoot ?? gameObject;
        completeButton ??= FriendRowLookup.ByKeyword(searchRoot.GetComponentsInChildren<Button>(true),
            "CompleteBtn", "CompleteButton", "Complete", "DoneBtn", "Done", "Finish", "Confirm", "CreateGroup", "Create");
        if (completeButton == null) return;
        completeButtonBackground ??= completeButton.GetComponent<Image>();
        completeButtonText ??= completeButton.GetComponentsInChildren<RichText>(true).FirstOrDefault();
        completeButtonDisabledObject ??= FriendRowLookup.Named(completeButton.transform, "Incomplete", "Disabled", "Disable", "Unselect")?.gameObject;
    }

    GameObject? FindAddPlaceholder() => selectedAvatarContainer == null ? null
        : FriendRowLookup.Named(selectedAvatarContainer, "Add+", "AddPlus", "AddPlaceholder", "SelectedAdd")?.gameObject;

    static readonly string[] ListKeywords = ["member", "friend", "companion", "message"];
    static readonly string[] ListContentNames = ["MemberContent", "MembersContent", "MessageScrollContent", "CompanionContent", "PartnerContent", "CharacterContent",
        "FriendContent", "FriendsContent", "MemberList", "MembersList", "CompanionList", "PartnerList", "CharacterList", "FriendList", "FriendsList", "Content"];

    /// <summary>
    /// The whole text must match once spaces are removed: "伙 伴" is accepted, while a row labelled
    /// "伙伴 1" is not mistaken for the tab.
    /// </summary>
    static RichText? TabLabel(IEnumerable<RichText> texts, string label)
        => texts.FirstOrDefault(t => (t.text ?? "").Trim().Replace(" ", "") == label);

    const string Tag = "[FriendCreateGroupPanel] ";
}

using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// One row of the conversation list: avatar, name, time, a one-line preview cut to fit with "......", the unread
/// badge, and for the two mascots the "社员" sign and the affinity level. Parts are found by name and position, so a
/// template needs no wiring; a tap reports the row with its conversation id.
/// </summary>
public sealed class FriendMessageItemView : MonoBehaviour
{
    public const string PreviewEllipsis = "......";
    public const float GroupListAvatarSize = 100f;
    internal const string SignText = "社员";

    public Button? button;
    public Image? avatarImage;
    public RichText? nameText;
    public RichText? dateText;
    public RichText? previewText;
    public GameObject? unreadBadge;
    public RichText? unreadText;
    public GameObject? signImage;
    public RichText? signText;
    public GameObject? affinityLevelRoot;
    public RichText? affinityLevelText;
    public Sprite? defaultAvatarSprite;
    /// <summary>A row built in code has no time label: its labels are never taken for one by position.</summary>
    public bool withoutTimeLabel;
    string conversationId = "";
    string currentGroupCustomAvatarUrl = "";
    bool listening;

    public event Action<FriendMessageItemView>? Clicked;

    public string ConversationId => conversationId;
    internal string CurrentGroupCustomAvatarUrl => currentGroupCustomAvatarUrl;
    internal UnreadBadgeState Badge { get; private set; }

    /// <summary>The address of the single picture the row shows (empty for none, or for a group's mosaic).</summary>
    internal string AvatarUrl { get; private set; } = "";

    protected override void Awake()
    {
        AutoBind();
        // A row of the list is filled before it is first shown, so its picture may already be a conversation's:
        // a default taken from the template before then stays.
        if (avatarImage != null && defaultAvatarSprite == null) defaultAvatarSprite = avatarImage.sprite;
    }

    protected override void OnEnable()
    {
        if (button != null && !listening)
        {
            button.onClick.AddListener(HandleClick);
            listening = true;
        }
    }

    protected override void OnDisable()
    {
        if (button != null && listening) button.onClick.RemoveListener(HandleClick);
        listening = false;
    }

    void HandleClick() => Clicked?.Invoke(this);

    public void Bind(Button? itemButton, Image? avatar, RichText? displayName, RichText? date, RichText? preview, GameObject? badge, RichText? unread)
    {
        button = itemButton;
        avatarImage = avatar;
        nameText = displayName;
        dateText = date;
        previewText = preview;
        unreadBadge = badge;
        unreadText = unread;
    }

    /// <summary>Finds the references still missing: by names first, then labels by their place (top line, left to right).</summary>
    public void AutoBind()
    {
        if (button == null)
        {
            button = GetComponent<Button>();
            if (button == null)
            {
                button = gameObject.AddComponent<Button>();
                button.transition = Selectable.Transition.None;
            }
        }
        if (button.targetGraphic == null) button.targetGraphic = GetComponent<Graphic>() ?? FindLargestGraphic();
        AutoBindTexts();
        AutoBindImages();
        AutoBindAffinityLevel();
    }

    /// <summary>The level badge: the descendant named exactly "LV", and the first label inside it.</summary>
    void AutoBindAffinityLevel()
    {
        if (affinityLevelRoot == null) affinityLevelRoot = FindDescendantByExactName(transform, "LV")?.gameObject;
        if (affinityLevelText == null && affinityLevelRoot != null) affinityLevelText = affinityLevelRoot.GetComponentsInChildren<RichText>(true).FirstOrDefault();
    }

    void AutoBindTexts()
    {
        var labels = GetComponentsInChildren<RichText>(true);
        if (labels.Length == 0) return;
        nameText ??= FindTextByName(labels, "name", "display");
        dateText ??= FindTextByName(labels, "datetext", "date", "time");
        previewText ??= FindTextByName(labels, "preview", "message", "content", "desc");
        signText ??= FindTextByName(labels, "sign");
        affinityLevelText ??= FindTextByName(labels, "affinitylevel", "affinity", "favorlevel");
        var ordered = labels.ToList();
        ordered.Sort(CompareTextPosition);
        nameText ??= ordered[0];
        if (withoutTimeLabel)
        {
            if (ordered.Count > 1) previewText ??= ordered[1];
        }
        else
        {
            if (ordered.Count > 1) dateText ??= ordered[1];
            if (ordered.Count > 2) previewText ??= ordered[2];
        }
        if (previewText != null) ApplyPreviewTextStyle(previewText);
        unreadText ??= ordered.FirstOrDefault(l => l.transform.parent != null && l.transform.parent.name.ToLowerInvariant().Contains("badge"));
    }

    void AutoBindImages()
    {
        // Every picture bound already: a render of the list looks for none (each row is set on every render).
        if (avatarImage != null && unreadBadge != null && signImage != null && affinityLevelRoot != null) return;
        var images = GetComponentsInChildren<Image>(true);
        if (images.Length == 0) return;
        avatarImage ??= FindAvatarImage(images);
        unreadBadge ??= FindUnreadBadge(images);
        if (signImage == null && FindNamedImage(images, "sign") is { } sign && sign != avatarImage) signImage = sign.gameObject;
        if (affinityLevelRoot == null && FindNamedImage(images, "affinitylevel", "affinity", "favorlevel") is { } level && level != avatarImage)
            affinityLevelRoot = level.gameObject;
    }

    public void Configure(string? id, string? displayName, string? date, string? preview, int unreadCount, Sprite? avatar)
    {
        conversationId = id ?? "";
        if (nameText != null) nameText.text = displayName ?? "";
        if (dateText != null)
        {
            bool blank = string.IsNullOrWhiteSpace(date);
            dateText.text = blank ? "" : date!;
            dateText.gameObject.SetActive(!blank);
        }
        ApplyPreviewText(previewText, preview);
        if (avatar != null && avatarImage != null)
        {
            GroupAvatarMosaicView.Hide(avatarImage);
            currentGroupCustomAvatarUrl = "";
            avatarImage.sprite = avatar;
            avatarImage.enabled = true;
        }
        bool mascot = IsCompanionSignTarget(conversationId);
        if (signImage != null) signImage.SetActive(mascot);
        if (signText != null) signText.text = mascot ? SignText : "";
        SetAffinityLevel(0);
        SetUnread(unreadCount);
    }

    public void SetUnread(int unreadCount) => SetUnread(unreadCount < 1 ? UnreadBadgeState.None : new UnreadBadgeState(UnreadBadgeKind.Count, unreadCount));

    public void SetUnread(UnreadBadgeState badgeState)
    {
        Badge = badgeState;
        if (unreadBadge != null) unreadBadge.SetActive(badgeState.Kind != UnreadBadgeKind.None);
        if (unreadText == null) return;
        bool count = badgeState.Kind == UnreadBadgeKind.Count;
        unreadText.gameObject.SetActive(count);
        unreadText.text = count ? badgeState.CountText : "";
    }

    public void SetAffinityLevel(int level)
    {
        bool shown = level >= 1 && IsCompanionSignTarget(conversationId);
        if (affinityLevelRoot != null) affinityLevelRoot.SetActive(shown);
        if (affinityLevelText != null) affinityLevelText.text = shown ? string.Format(CultureInfo.InvariantCulture, "LV.{0}", level) : "";
    }

    public void SetAvatarUrl(string? avatarUrl) => SetSingleAvatarUrl(avatarUrl, clearGroupCustomAvatarUrl: true);

    /// <summary>
    /// A group's picture: its own when it has one (the row's default while a new one loads); otherwise the mosaic of
    /// its members over the row's default picture.
    /// </summary>
    public void SetGroupAvatar(string? customAvatarUrl, IReadOnlyList<GroupMemberInfo>? members, Func<GroupMemberInfo?, Sprite?>? localAvatarResolver)
    {
        AutoBindImages();
        if (avatarImage == null) return;
        defaultAvatarSprite ??= avatarImage.sprite;
        if (string.IsNullOrWhiteSpace(customAvatarUrl))
        {
            // A group without its own picture: the round mosaic of up to four members over the default picture.
            currentGroupCustomAvatarUrl = "";
            AvatarUrl = "";
            avatarImage.sprite = defaultAvatarSprite;
            GroupAvatarMosaicView.Show(avatarImage, members, defaultAvatarSprite, GroupListAvatarSize, m => localAvatarResolver?.Invoke(m));
            return;
        }
        GroupAvatarMosaicView.Hide(avatarImage);
        string url = customAvatarUrl.Trim();
        // Another group's picture must not stay while this one loads.
        if (!string.Equals(url, currentGroupCustomAvatarUrl, StringComparison.Ordinal)) avatarImage.sprite = defaultAvatarSprite;
        currentGroupCustomAvatarUrl = url;
        SetSingleAvatarUrl(url, clearGroupCustomAvatarUrl: false);
    }

    void SetSingleAvatarUrl(string? avatarUrl, bool clearGroupCustomAvatarUrl)
    {
        AutoBindImages();
        if (avatarImage == null) return;
        defaultAvatarSprite ??= avatarImage.sprite;
        GroupAvatarMosaicView.Hide(avatarImage);
        if (clearGroupCustomAvatarUrl) currentGroupCustomAvatarUrl = "";
        avatarImage.enabled = true;
        AvatarUrl = avatarUrl?.Trim() ?? "";
        if (string.IsNullOrWhiteSpace(avatarUrl))
        {
            avatarImage.sprite = defaultAvatarSprite;
            return;
        }
        AvatarLoader.LoadToImage(avatarImage, avatarUrl.Trim(), avatarImage.sprite);
    }

    public static void ApplyPreviewTextStyle(RichText label)
    {
        label.enableWordWrapping = false;
        label.overflowMode = TextOverflowMode.Overflow;
        label.richText = false;
    }

    public static void ApplyPreviewText(RichText? label, string? preview)
    {
        if (label == null) return;
        ApplyPreviewTextStyle(label);
        // A label without width, or a preview that fits, shows the text whole: at most one message's length (what
        // the service accepts), so a longer text from the server costs a row what a long message does.
        string value = TextElements.Prefix(preview ?? "", ChatMessageContentRules.MaxShownCharacters, out _);
        label.text = TruncatePreviewText(value, label.rectTransform.rect.width, s => label.GetPreferredValues(s).X);
    }

    /// <summary>The value when it fits; else its longest prefix that fits with "......"; else "......" alone.</summary>
    /// <remarks>
    /// Text added after a whole text element never makes a line narrower, so once a start of the value is wider
    /// than the label, no longer prefix fits either: the search begins at the first of the starts of 16, 32, 64 ...
    /// whole text elements that is too wide, and costs what the label can show, not what the value holds.
    /// </remarks>
    public static string TruncatePreviewText(string value, float availableWidth, Func<string, float> measure)
    {
        if (value.Length == 0) return "";
        if (availableWidth <= 1f) return value;
        string? tooWide = ShortestStartTooWide(value, availableWidth, measure);
        if (tooWide == null && measure(value) <= availableWidth) return value;
        string searched = tooWide ?? value;
        for (int n = searched.Length; n >= 1; n--)
        {
            string candidate = searched[..n] + PreviewEllipsis;
            if (measure(candidate) <= availableWidth) return candidate;
        }
        return PreviewEllipsis;
    }

    const int FirstMeasuredElements = 16;

    /// <summary>
    /// The first 16, 32, 64 ... whole text elements of the value, the first of them wider than the width; none when
    /// no start shorter than the value is.
    /// </summary>
    static string? ShortestStartTooWide(string value, float width, Func<string, float> measure)
    {
        for (int elements = FirstMeasuredElements; ; elements *= 2)
        {
            string start = TextElements.Prefix(value, elements, out bool cut);
            if (!cut) return null;
            if (measure(start) > width) return start;
        }
    }

    public static bool IsCompanionSignTarget(string? id) =>
        string.Equals(id, "ai:1", StringComparison.OrdinalIgnoreCase) || string.Equals(id, "ai:2", StringComparison.OrdinalIgnoreCase);

    static RichText? FindTextByName(RichText[] labels, params string[] keywords)
        => labels.FirstOrDefault(l => keywords.Any(k => l.gameObject.name.Contains(k, StringComparison.OrdinalIgnoreCase)));

    static Image? FindNamedImage(Image[] images, params string[] keywords)
        => images.FirstOrDefault(i => keywords.Any(k => i.gameObject.name.ToLowerInvariant().Contains(k)));

    static Transform? FindDescendantByExactName(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (string.Equals(child.name, name, StringComparison.OrdinalIgnoreCase)) return child;
            if (FindDescendantByExactName(child, name) is { } hit) return hit;
        }
        return null;
    }

    /// <summary>Top to bottom (labels less than 2 units apart count as one line), then left to right.</summary>
    static int CompareTextPosition(RichText a, RichText b)
    {
        var pa = a.transform.position;
        var pb = b.transform.position;
        if (MathF.Abs(pa.Y - pb.Y) >= 2f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    /// <summary>An image named like an avatar; else the largest one of roughly square shape; else the first.</summary>
    static Image FindAvatarImage(Image[] images)
    {
        if (FindNamedImage(images, "avatar", "head", "portrait", "icon") is { } named) return named;
        var squares = images.Where(i => i.rectTransform.rect.width > 0f && i.rectTransform.rect.height > 0f)
            .Where(i => i.rectTransform.rect.width / i.rectTransform.rect.height is >= 0.65f and <= 1.55f);
        return squares.OrderBy(i => (Graphic)i, BySizeDescending).FirstOrDefault() ?? images[0];
    }

    /// <summary>An image named like a badge that is not the avatar; else the unread label's parent when it is not the row.</summary>
    GameObject? FindUnreadBadge(Image[] images)
    {
        var badge = FindNamedImage(images, "badge", "unread", "red", "tip");
        if (badge != null && badge != avatarImage) return badge.gameObject;
        var parent = unreadText != null ? unreadText.transform.parent : null;
        return parent != null && parent != transform ? parent.gameObject : null;
    }

    static readonly IComparer<Graphic> BySizeDescending = Comparer<Graphic>.Create(CompareGraphicSizeDescending);

    /// <summary>Larger rect area first (ordered with a stable sort, so equal areas keep their hierarchy order).</summary>
    static int CompareGraphicSizeDescending(Graphic a, Graphic b)
    {
        float sa = a.rectTransform.rect.width * a.rectTransform.rect.height, sb = b.rectTransform.rect.width * b.rectTransform.rect.height;
        return sb.CompareTo(sa);
    }

    Graphic? FindLargestGraphic()
    {
        return GetComponentsInChildren<Graphic>(true).OrderBy(g => g, BySizeDescending).FirstOrDefault();
    }
}

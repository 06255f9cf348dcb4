using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The list's row views: the unified rows (<see cref="companionItems"/>, one view per conversation in list
/// order), the former friend rows (<see cref="friendItems"/>, kept hidden here; the older chat screen fills
/// them), their templates, and which rows carry a conversation now. Rows are made when more are needed (a copy of the
/// set's template, else a row built in code), configured again in place and hidden rather than destroyed; the arrays
/// grow and never shrink.
/// </summary>
public partial class FriendMessagePanel
{
    public const string RuntimeItemWarning = "[FriendMessagePanel] friendItemPrefab is not assigned, created a runtime fallback item.";
    public const string RuntimeItemName = "FriendMessageRuntimeItem_";

    public FriendMessageItemView[]? companionItems;
    public FriendMessageItemView[]? friendItems;
    public FriendMessageItemView? friendItemPrefab;
    /// <summary>The sideways slide of the rows between two tabs; nothing starts it since the list became one.</summary>
    public float tabSwitchAnimationDuration = 0.22f;
    public float tabSwitchAnimationDistance = 80f;
    readonly HashSet<FriendMessageItemView> unavailableMessageItems = new();

    /// <summary>Raised by <see cref="SelectFriendTab"/>.</summary>
    public event Action? FriendTabSelected;

    /// <summary>Rows of the former friend list (hidden here).</summary>
    public IReadOnlyList<FriendMessageItemView> FriendItems => friendItems ?? [];

    /// <summary>Both former tabs show and refresh the one list.</summary>
    public void SelectCompanionTab() => SelectUnifiedMessageList();

    public void SelectFriendTab()
    {
        SelectUnifiedMessageList();
        FriendTabSelected?.Invoke();
    }

    /// <summary>Sets these references at once; every given row is available.</summary>
    public void Bind(Button? back, Button? companionTab, Button? friendTab, Button? add, RichText? companionText, RichText? friendText,
        FriendMessageItemView[]? companions, FriendMessageItemView[]? friends, GameObject? empty)
    {
        backButton = back;
        companionTabButton = companionTab;
        friendTabButton = friendTab;
        addButton = add;
        companionTabText = companionText;
        friendTabText = friendText;
        companionItems = companions;
        friendItems = friends;
        emptyState = empty;
        SetItemsAvailable(companionItems, true);
        SetItemsAvailable(friendItems, true);
    }

    public void SetCompanionItems(FriendMessageItemView[]? items) => ReplaceItems(ref companionItems, items);

    public void SetFriendItems(FriendMessageItemView[]? items) => ReplaceItems(ref friendItems, items);

    void ReplaceItems(ref FriendMessageItemView[]? set, FriendMessageItemView[]? items)
    {
        UnbindItems();
        set = items;
        SetItemsAvailable(set, true);
        BindItems();
        RefreshTabs(false);
    }

    /// <summary>The unified rows, at least <paramref name="count"/> of them.</summary>
    public FriendMessageItemView[] EnsureCompanionItemCount(int count) => EnsureItemCount(ref companionItems, count, companionItemPrefab);

    /// <summary>The former friend rows, at least <paramref name="count"/> of them.</summary>
    public FriendMessageItemView[] EnsureFriendItemCount(int count) => EnsureItemCount(ref friendItems, count, friendItemPrefab);

    FriendMessageItemView[] EnsureItemCount(ref FriendMessageItemView[]? set, int count, FriendMessageItemView? prefab)
    {
        UnbindItems();
        set = EnsureMessageItemCount(set, count, listContent, prefab);
        BindItems();
        return set;
    }

    /// <summary>
    /// Below 1 every row becomes unavailable and hidden; up to the current number the rows stay as they are;
    /// beyond it new rows follow the current ones, each unavailable and hidden until it carries a conversation.
    /// </summary>
    FriendMessageItemView[] EnsureMessageItemCount(FriendMessageItemView[]? current, int count, Transform? parent, FriendMessageItemView? prefab)
    {
        current ??= [];
        if (count < 1)
        {
            SetItemsAvailable(current, false);
            SetItemsVisible(current, false);
            return current;
        }
        if (count <= current.Length) return current;
        var template = prefab != null ? prefab : current.FirstOrDefault(v => v != null);
        var under = parent != null ? parent : template != null && template.transform.parent != null ? template.transform.parent : transform;
        var rows = new FriendMessageItemView[count];
        Array.Copy(current, rows, current.Length);
        for (int i = current.Length; i < count; i++)
        {
            FriendMessageItemView view;
            if (template != null)
            {
                var go = EngineObject.Instantiate(template.gameObject, under, false);
                go.name = template.gameObject.name + "_" + i.ToString(CultureInfo.InvariantCulture);
                view = go.GetComponent<FriendMessageItemView>() ?? go.AddComponent<FriendMessageItemView>();
                view.AutoBind();
            }
            else
            {
                Debug.LogWarning(RuntimeItemWarning);
                view = CreateRuntimeMessageItem(under, i);
            }
            SetMessageItemAvailable(view, false);
            SetItemActiveState(view, false);
            rows[i] = view;
        }
        return rows;
    }

    /// <summary>A plain row made in code: avatar, name and preview (its time is never shown).</summary>
    FriendMessageItemView CreateRuntimeMessageItem(Transform parent, int index)
    {
        if (parent.GetComponent<LayoutGroup>() == null)
        {
            var column = parent.gameObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 8f;
            column.padding = new RectOffset();
            column.childControlWidth = column.childForceExpandWidth = true;
            column.childControlHeight = column.childForceExpandHeight = false;
            var fitter = parent.GetComponent<ContentSizeFitter>() ?? parent.gameObject.AddComponent<ContentSizeFitter>();
            fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        var row = new GameObject(RuntimeItemName + index.ToString(CultureInfo.InvariantCulture), typeof(RectTransform)).GetComponent<RectTransform>()!;
        row.SetParent(parent, false);
        row.anchorMin = new Vector2(0f, 1f);
        row.anchorMax = new Vector2(1f, 1f);
        row.pivot = new Vector2(0.5f, 1f);
        row.sizeDelta = new Vector2(0f, 92f);
        var background = row.gameObject.AddComponent<Image>();
        background.color = new Color(1f, 1f, 1f, 0.04f);
        var button = row.gameObject.AddComponent<Button>();
        button.transition = Selectable.Transition.ColorTint;
        button.targetGraphic = background;
        var element = row.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = element.minHeight = 92f;
        var line = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        line.padding = new RectOffset(18, 18, 10, 10);
        line.spacing = 14f;
        line.childAlignment = TextAnchor.MiddleLeft;
        line.childControlHeight = true;
        line.childControlWidth = false;
        line.childForceExpandWidth = line.childForceExpandHeight = false;

        var avatarRt = new GameObject("Avatar", typeof(RectTransform)).GetComponent<RectTransform>()!;
        avatarRt.SetParent(row, false);
        avatarRt.sizeDelta = new Vector2(62f, 62f);
        var avatar = avatarRt.gameObject.AddComponent<Image>();
        avatar.color = new Color(0.85f, 0.85f, 0.85f, 1f);
        var avatarSize = avatarRt.gameObject.AddComponent<LayoutElement>();
        avatarSize.minWidth = avatarSize.preferredWidth = avatarSize.minHeight = avatarSize.preferredHeight = 62f;

        var textRoot = new GameObject("TextRoot", typeof(RectTransform)).GetComponent<RectTransform>()!;
        textRoot.SetParent(row, false);
        var textSize = textRoot.gameObject.AddComponent<LayoutElement>();
        textSize.flexibleWidth = 1f;
        textSize.preferredHeight = 62f;
        var lines = textRoot.gameObject.AddComponent<VerticalLayoutGroup>();
        lines.spacing = 4f;
        lines.childAlignment = TextAnchor.MiddleLeft;
        lines.childControlWidth = lines.childControlHeight = true;
        lines.childForceExpandWidth = true;
        lines.childForceExpandHeight = false;
        RichText Label(string name, float size, Color color, bool bold)
        {
            var rt = new GameObject(name, typeof(RectTransform)).GetComponent<RectTransform>()!;
            rt.SetParent(textRoot, false);
            var label = rt.gameObject.AddComponent<RichText>();
            label.text = "";
            label.fontSize = size;
            label.color = color;
            label.fontStyle = bold ? FontStyles.Bold : FontStyles.Normal;
            label.alignment = TextAlignmentOptions.Left;
            label.raycastTarget = false;
            label.enableWordWrapping = false;
            rt.gameObject.AddComponent<LayoutElement>().preferredHeight = size + 8f;
            return label;
        }
        var name = Label("NameText", 26f, new Color(0.18f, 0.16f, 0.15f, 1f), true);
        var preview = Label("PreviewText", 20f, new Color(0.44f, 0.40f, 0.38f, 1f), false);
        preview.overflowMode = TextOverflowMode.Ellipsis;

        var view = row.gameObject.AddComponent<FriendMessageItemView>();
        view.withoutTimeLabel = true;
        view.Bind(button, avatar, name, null, preview, null, null);
        view.AutoBind();
        return view;
    }

    /// <summary>A row is available when it is present and carries a conversation now.</summary>
    public bool IsMessageItemAvailable(FriendMessageItemView? item) => item != null && !unavailableMessageItems.Contains(item);

    void SetItemsAvailable(FriendMessageItemView[]? items, bool available)
    {
        foreach (var item in items ?? []) SetMessageItemAvailable(item, available);
    }

    void SetMessageItemAvailable(FriendMessageItemView? item, bool available)
    {
        if (item == null) return;
        if (available) unavailableMessageItems.Remove(item);
        else unavailableMessageItems.Add(item);
    }

    /// <summary>Shown: opaque, interactable, hit and active; hidden: the reverse.</summary>
    static void SetItemActiveState(FriendMessageItemView? item, bool visible)
    {
        if (item == null) return;
        if (item.GetComponent<CanvasGroup>() is { } group)
        {
            group.alpha = visible ? 1f : 0f;
            group.interactable = visible;
            group.blocksRaycasts = visible;
        }
        if (item.gameObject.activeSelf != visible) item.gameObject.SetActive(visible);
    }

    void SetItemsVisible(FriendMessageItemView[]? items, bool visible)
    {
        foreach (var item in items ?? []) SetItemActiveState(item, visible && IsMessageItemAvailable(item));
    }

    /// <summary>The request row's taps open the requests; the unified rows' open their conversations; the former friend rows get none.</summary>
    void BindItems()
    {
        if (friendRequestItem != null)
        {
            friendRequestItem.Clicked -= HandleFriendRequestItemClicked;
            friendRequestItem.Clicked += HandleFriendRequestItemClicked;
        }
        foreach (var item in companionItems ?? [])
        {
            if (item == null) continue;
            item.Clicked -= HandleItemClicked;
            item.Clicked += HandleItemClicked;
        }
        foreach (var item in friendItems ?? [])
            if (item != null) item.Clicked -= HandleItemClicked;
    }

    void UnbindItems()
    {
        if (friendRequestItem != null) friendRequestItem.Clicked -= HandleFriendRequestItemClicked;
        foreach (var item in (companionItems ?? []).Concat(friendItems ?? []))
            if (item != null) item.Clicked -= HandleItemClicked;
    }

    /// <summary>Every row of both sets stops its running tweens, of its rect and of its canvas group.</summary>
    void StopRowTweens()
    {
        foreach (var item in (companionItems ?? []).Concat(friendItems ?? []))
        {
            if (item == null) continue;
            Tween.Kill(item.transform);
            if (item.GetComponent<CanvasGroup>() is { } group) Tween.Kill(group);
        }
    }

    /// <summary>
    /// The list view after every render: the unified rows that carry a conversation show, the former friend rows and
    /// tabs stay hidden, and the empty tip shows when there is neither a request row nor a conversation.
    /// </summary>
    void RefreshTabs(bool animate)
    {
        _ = animate; // the list has one look: nothing to animate between
        StopRowTweens();
        showingCompanions = true;
        if (friendRequestItem != null) friendRequestItem.gameObject.SetActive(true);
        // The unified rows show while the list shows them; the former friend list stays hidden.
        SetItemsVisible(companionItems, showingCompanions);
        SetItemsVisible(friendItems, false);
        HideFormerTabs();
        if (emptyState != null) emptyState.SetActive(friendRequestItem == null && !(companionItems ?? []).Any(IsMessageItemAvailable));
    }
}

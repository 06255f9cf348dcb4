using Nubero.Engine.UI;

/// <summary>
/// Binding a list page whose template leaves references unset: by object names under the title bar, the list
/// content and the add menu, the stacked screens by their components or names, and by position for the title bar's
/// buttons. It only fills what is missing and may run again. The former companion and friend tabs, when a page still
/// has them, are found by their texts and kept hidden: the list is one list now. The badge drivers sit on the tab
/// buttons and on the add button, whose dot tells of friend requests not yet seen.
/// </summary>
public partial class FriendMessagePanel
{
    public Button? companionTabButton;
    public Button? friendTabButton;
    public RichText? companionTabText;
    public RichText? friendTabText;
    public UnreadBadgeView companionUnreadBadge = new();
    public UnreadBadgeView friendUnreadBadge = new();
    public UnreadBadgeView addFriendUnreadBadge = new();

    static readonly string[] BackKeywords = ["close", "back", "return", "btnback", "closebtn"];
    static readonly string[] AddKeywords = ["add", "plus", "create", "btnadd", "addbtn"];

    public void AutoBind()
    {
        var root = panelRoot != null ? panelRoot.transform : transform;
        var titleBar = FindChildByName(root, "TitleBar");
        var navBar = FindChildByName(root, "NavBar");
        listContent ??= FindContentRoot(root);
        BindAddActionMenu(titleBar ?? root);
        BindStackedScreens(root);
        if (titleBar != null) BindTitleBarButtons(titleBar);
        if (BindFormerTabs(titleBar, navBar)) BindBadges();
        BindRows();
    }

    /// <summary>
    /// The add-friend, create-group and chat screens below the page, when the scene did not set them; each screen
    /// bound binds itself and holds the list's handlers (once each). The chat screen is never made here.
    /// </summary>
    void BindStackedScreens(Transform root)
    {
        if (friendAddPanel == null)
        {
            friendAddPanel = root.GetComponentInChildren<FriendAddPanel>(true);
            if (friendAddPanel == null && FindChildByNames(root, "AddFriends", "AddFirends", "FriendAddPanel", "AddFriendPanel") is { } addPage)
                friendAddPanel = addPage.GetComponent<FriendAddPanel>() ?? addPage.gameObject.AddComponent<FriendAddPanel>();
        }
        if (friendAddPanel != null)
        {
            friendAddPanel.AutoBind();
            BindFriendAddPanelEvents();
        }
        createGroupPanel ??= root.GetComponentInChildren<FriendCreateGroupPanel>(true)
            ?? FindChildByNames(root, "CreateGroup", "CreateGroupPanel", "CreateGroupPage", "CreateGroupChat", "CreateGroupChatPanel", "GroupCreatePanel")?.GetComponent<FriendCreateGroupPanel>();
        if (createGroupPanel != null)
        {
            createGroupPanel.AutoBind();
            BindCreateGroupPanelEvents();
        }
        AutoBindGroupChatPanel(false);
    }

    /// <summary>
    /// The badge drivers, bound once a title or navigation bar holds a label: the tab badges on the former tab
    /// buttons (when a page has them), the add-friend badge on the add button.
    /// </summary>
    void BindBadges()
    {
        if (companionTabButton != null) companionUnreadBadge.AutoBind(companionTabButton.transform);
        if (friendTabButton != null) friendUnreadBadge.AutoBind(friendTabButton.transform);
        if (addButton != null) addFriendUnreadBadge.AutoBind(addButton.transform);
    }

    /// <summary>
    /// The request row (named "FreindRequest" or "FriendRequest" under the content), and, while no unified row is
    /// available, every row view already under the content as the unified rows (else the one named "Mess").
    /// </summary>
    void BindRows()
    {
        AutoBindFriendRequestItem();
        if (listContent != null && !(companionItems ?? []).Any(IsMessageItemAvailable))
        {
            static bool IsRequestRow(FriendMessageItemView v) =>
                string.Equals(v.name, "FreindRequest", StringComparison.OrdinalIgnoreCase) || string.Equals(v.name, "FriendRequest", StringComparison.OrdinalIgnoreCase);
            var found = listContent.GetComponentsInChildren<FriendMessageItemView>(true).Where(v => !IsRequestRow(v)).ToArray();
            if (found.Length == 0 && FindChildByName(listContent, "Mess") is { } mess)
                found = [mess.GetComponent<FriendMessageItemView>() ?? mess.gameObject.AddComponent<FriendMessageItemView>()];
            companionItems = found;
        }
        friendItems ??= [];
        foreach (var item in (companionItems ?? []).Concat(friendItems))
            if (item != null) item.AutoBind();
    }

    /// <summary>
    /// The request row: when none is set, the object "FreindRequest" or "FriendRequest" under the content, with its row
    /// view. It binds again whenever it exists, and gets the bare "新的朋友" contents the first time only.
    /// </summary>
    void AutoBindFriendRequestItem()
    {
        if (friendRequestItem == null && listContent != null && FindChildByNames(listContent, "FreindRequest", "FriendRequest") is { } requestRow)
            friendRequestItem = requestRow.GetComponent<FriendMessageItemView>() ?? requestRow.gameObject.AddComponent<FriendMessageItemView>();
        if (friendRequestItem == null) return;
        friendRequestItem.AutoBind();
        if (friendRequestEntryInitialized) return;
        friendRequestItem.Configure(FriendRequestsId, FriendRequestsTitle, "", "", 0, null);
        friendRequestEntryInitialized = true;
    }

    /// <summary>Depth first in child order, the root itself not tested; names equal ignoring case; inactive objects too.</summary>
    public static Transform? FindChildByName(Transform? root, string childName)
    {
        if (root == null) return null;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (string.Equals(child.name, childName, StringComparison.OrdinalIgnoreCase)) return child;
            if (FindChildByName(child, childName) is { } deeper) return deeper;
        }
        return null;
    }

    public static Transform? FindChildByNames(Transform? root, params string[] childNames)
    {
        foreach (var name in childNames)
            if (FindChildByName(root, name) is { } found) return found;
        return null;
    }

    /// <summary>The object at the path "MessageScroll/Viewport/Content", else the first "Content" anywhere below the first "MessageScroll".</summary>
    static RectTransform? FindContentRoot(Transform root) =>
        (root.Find("MessageScroll/Viewport/Content") ?? FindChildByName(FindChildByName(root, "MessageScroll"), "Content")) as RectTransform;

    void BindAddActionMenu(Transform searchRoot)
    {
        addActionMenu ??= FindChildByNames(searchRoot, "AddActionMenu", "ActionMenu", "AddMenu", "PlusMenu", "AddFriendMenu", "FriendActionMenu")?.gameObject;
        if (addActionMenu == null) return;
        var menu = addActionMenu.transform;
        createGroupButton ??= FirstButtonAtOrBelow(FindChildByName(menu, "Group"));
        addFriendButton ??= FirstButtonAtOrBelow(FindChildByNames(menu, "Friends", "AddFriends", "AddFirends"));
    }

    static Button? FirstButtonAtOrBelow(Transform? t) => t == null ? null : t.GetComponent<Button>() ?? t.GetComponentsInChildren<Button>(true).FirstOrDefault();

    bool IsInsideAddMenu(Transform t) => addActionMenu != null && (t == addActionMenu.transform || t.IsChildOf(addActionMenu.transform));

    /// <summary>Back is the first named so from the left, else the leftmost; add the first named so, else the rightmost.</summary>
    void BindTitleBarButtons(Transform titleBar)
    {
        var buttons = titleBar.GetComponentsInChildren<Button>(true).Where(b => b.transform != titleBar && !IsInsideAddMenu(b.transform)).OrderBy(b => b.transform.position.X).ToList();
        if (buttons.Count == 0) return;
        static bool Named(Button b, string[] keywords) => keywords.Any(k => b.gameObject.name.ToLowerInvariant().Contains(k, StringComparison.Ordinal));
        backButton ??= buttons.FirstOrDefault(b => Named(b, BackKeywords)) ?? buttons[0];
        addButton ??= buttons.FirstOrDefault(b => Named(b, AddKeywords)) ?? buttons[^1];
    }

    /// <summary>
    /// The former tab labels, by their texts only ("伙伴", "好友", spaces ignored), so that a page's own title in the
    /// same bar is never taken for a tab; the list view keeps the tabs hidden. Their buttons are the labels' own (one is
    /// added when missing).
    /// </summary>
    bool BindFormerTabs(Transform? titleBar, Transform? navBar)
    {
        var labels = new[] { titleBar, navBar }.Where(t => t != null).SelectMany(t => t!.GetComponentsInChildren<RichText>(true).Where(l => l.transform != t))
            .Where(l => !IsInsideAddMenu(l.transform)).Distinct().OrderBy(l => l.transform.position.X).ToList();
        if (labels.Count == 0) return false;
        // Trimmed, then every space character (plain, no-break, ideographic …) taken out; line breaks and tabs stay.
        static string Squeezed(RichText l) =>
            string.Concat((l.text ?? "").Trim().Where(c => char.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.SpaceSeparator));
        companionTabText ??= labels.FirstOrDefault(l => Squeezed(l) == "伙伴");
        friendTabText ??= labels.FirstOrDefault(l => Squeezed(l) == "好友");
        companionTabButton ??= TabButtonOf(companionTabText);
        friendTabButton ??= TabButtonOf(friendTabText);
        return true;
    }

    static Button? TabButtonOf(RichText? label)
    {
        if (label == null) return null;
        var button = label.GetComponent<Button>();
        if (button == null)
        {
            button = label.gameObject.AddComponent<Button>();
            button.transition = Selectable.Transition.None;
        }
        button.targetGraphic ??= label;
        return button;
    }

    void HideFormerTabs()
    {
        foreach (var button in new[] { companionTabButton, friendTabButton })
        {
            if (button == null) continue;
            button.interactable = false;
            button.gameObject.SetActive(false);
        }
        foreach (var label in new[] { companionTabText, friendTabText })
            if (label != null) label.gameObject.SetActive(false);
    }
}

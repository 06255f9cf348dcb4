/*
 * Creates the panel's object tree in code and binds its controls straight to the fields of a new
 * GroupChatTestUI. Build is the main entry: it lays out a fixed header, a scrolling column of
 * sections and a log card, then returns the component with the panel hidden. Loading the
 * configuration and hooking the panel's buttons are left to the component's own initialization.
 * The small helpers each build one kind of row, so that sizes and offsets stay consistent.
 * RowContainer is a separate entry, called by FindUnboundControls when a panel has no group list.
 * Several row names and field orders are also what that lookup searches for, so change them
 * together.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds the group chat developer panel in the app's look: a cream page with the configuration, the profile, the
/// group actions and list, group creation, friends and unlocks in one scrolling column, and the log below it.
/// </summary>
public static class GroupChatTestUITemplate
{
    public const string PanelName = "GroupChatTestPanel";
    /// <summary>
    /// The column's bottom argument (420 + 20 = 440) and the log card's height (420 - 20 = 400)
    /// both derive from this, so the two areas move together.
    /// </summary>
    const float LogHeight = 420f;
    const float RowWidth = 702f;

    public static GroupChatTestUI Build(Transform parent)
    {
        // The component sits beside the panel, not on it, so hiding the panel leaves the
        // component's object active and its coroutines can run.
        var host = UIStyle.Rect("GroupChatTestUI", parent, Vector2.Zero);
        var ui = host.gameObject.AddComponent<GroupChatTestUI>();
        // Has to be set before the component initializes, since LoadConfig and CleanBaseUrl fall
        // back to it.
        ui.defaultBaseUrl = AppEnvironmentConfig.Current.DefaultBaseUrl;

        var root = UIStyle.Stretched(PanelName, parent);
        // Drawn above the older chat screen, which comes to the front of its siblings when it opens.
        var layer = root.gameObject.AddComponent<Canvas>();
        layer.overrideSorting = true;
        layer.sortingOrder = 1;
        // A nested Canvas needs a raycaster of its own; without it the controls below would get no
        // clicks.
        root.gameObject.AddComponent<GraphicRaycaster>();
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        ui.panelRoot = root.gameObject;
        var title = UIStyle.Label("Title", root, "群聊调试面板", 36f, UIStyle.Ink, new Vector2(460f, 56f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -80f));
        ui.closeButton = UIStyle.PillButton("GroupChatTestCloseButton", root, new Vector2(150f, 68f), "关闭", false);
        HomeWidgets.At((RectTransform)ui.closeButton.transform, 1f, 1f, new Vector2(-100f, -80f));
        ui.closeButton.GetComponent<Image>()!.color = UIStyle.Card;
        ui.statusText = UIStyle.Label("GroupChatTestStatus", root, "", 24f, UIStyle.Secondary, new Vector2(700f, 36f));
        HomeWidgets.At(ui.statusText.rectTransform, 0.5f, 1f, new Vector2(0f, -130f));

        // Child heights are not controlled here, so the rows keep the heights they are built with,
        // such as 88 for a field row and 72 for a button row.
        var (_, column) = ScrollListTemplate.Build(root, 170f, LogHeight + 20f, new RectOffset(24, 24, 8, 24), 12f, controlChildHeight: false, expandChildWidth: true);
        // Names the object two levels above the column, so it relies on ScrollListTemplate.Build
        // nesting the column at least that deep.
        column.parent!.parent!.name = "PanelScroll";

        Section(column, "服务器");
        ui.baseUrlInput = FieldRow(column, "BaseUrlRow", "Base URL", "http://...");
        ui.tokenInput = FieldRow(column, "TokenRow", "Token", "登录后自动填入");
        ui.tokenInput.contentType = InputField.ContentType.Password;
        ui.groupIdInput = FieldRow(column, "GroupIdRow", "GroupId", "1");
        var save = ButtonRow(column, "SaveRow", ("SaveButton", "保存配置"));
        ui.saveButton = save[0];

        // FindUnboundControls searches for this row by name.
        var profile = Row(column, "ProfileRow", 88f);
        var uidTitle = UIStyle.Label("UidTitle", profile, "UID", 26f, UIStyle.Secondary, new Vector2(120f, 40f), TextAlignmentOptions.Left);
        HomeWidgets.At(uidTitle.rectTransform, 0f, 0.5f, new Vector2(8f, 0f));
        // The same text as UidPlaceholder, by which FindUidLabel recognizes this label.
        ui.uidText = UIStyle.Label("UidText", profile, "Not loaded", 28f, UIStyle.Ink, new Vector2(300f, 40f), TextAlignmentOptions.Left);
        HomeWidgets.At(ui.uidText.rectTransform, 0f, 0.5f, new Vector2(110f, 0f));
        // The offset of 196 is the load button's width of 180 plus a gap of 16.
        ui.copyUidButton = SmallPill(profile, "CopyUidButton", "复制", new Vector2(-196f, 0f), 110f);
        ui.loadProfileButton = SmallPill(profile, "LoadProfileButton", "加载资料", Vector2.Zero, 180f);

        Section(column, "群聊");
        // ButtonRow returns the buttons in argument order, so the indexes below must follow any
        // reordering here.
        var groupActions = ButtonRow(column, "GroupActionRow", ("ListGroupsButton", "群列表"), ("LoadHistoryButton", "历史"), ("MarkReadButton", "已读"));
        (ui.listGroupsButton, ui.loadHistoryButton, ui.markReadButton) = (groupActions[0], groupActions[1], groupActions[2]);
        var streamActions = ButtonRow(column, "StreamActionRow", ("ConnectButton", "连接事件"), ("DisconnectButton", "断开"), ("ClearLogButton", "清空日志"));
        (ui.connectButton, ui.disconnectButton, ui.clearLogButton) = (streamActions[0], streamActions[1], streamActions[2]);
        ui.messageInput = FieldRow(column, "MessageRow", "消息", "说点什么…");
        ui.sendButton = ButtonRow(column, "SendRow", ("SendButton", "发送"))[0];
        ui.groupListContent = ListContainer(column);
        // Goes under the root and not into the list, because RenderGroups destroys all children of
        // the list.
        ui.rowTemplate = RowTemplate(root);

        Section(column, "创建群聊");
        // Three fields at steps of 100 make the height 300. LookUpCreateGroupFields reads them by
        // position, so the order name, AI ids, friend uids must hold.
        var create = UIStyle.Rect("GroupCreateRow", column, new Vector2(RowWidth, 3 * 100f));
        ui.groupNameInput = FieldAt(create, "GroupNameInput", "群名", "新的群聊", 0);
        ui.characterIdsInput = FieldAt(create, "CharacterIdsInput", "AI 角色", "1,2", 1);
        ui.friendUidsInput = FieldAt(create, "FriendUidsInput", "好友 UID", "逗号分隔，可空", 2);
        ui.createGroupButton = ButtonRow(column, "CreateRow", ("CreateGroupButton", "创建"))[0];

        Section(column, "好友");
        // The lookup takes field 0 as the UID and field 1 as the greeting.
        var friend = UIStyle.Rect("FriendRow", column, new Vector2(RowWidth, 2 * 100f));
        ui.friendUidInput = FieldAt(friend, "FriendUidInput", "好友 UID", "10004", 0);
        ui.friendGreetingInput = FieldAt(friend, "FriendGreetingInput", "打招呼", "你好", 1);
        var friendActions = ButtonRow(column, "FriendActionRow", ("SearchFriendButton", "搜索"), ("RequestFriendButton", "申请"), ("ListFriendsButton", "好友列表"));
        (ui.searchFriendButton, ui.requestFriendButton, ui.listFriendsButton) = (friendActions[0], friendActions[1], friendActions[2]);
        // The request buttons go into rows of their own below. The lookup expects them inside this
        // row, so here their binding depends on the direct assignments.
        var requests = UIStyle.Rect("FriendRequestRow", column, new Vector2(RowWidth, 2 * 100f));
        ui.friendRequestIdInput = FieldAt(requests, "FriendRequestIdInput", "申请 ID", "1", 0);
        ui.friendRequestStatusInput = FieldAt(requests, "FriendRequestStatusInput", "状态", "PENDING / ALL", 1);
        // Starts the request lists filtered; StatusFilter turns "ALL" or a blank field into no
        // filter.
        ui.friendRequestStatusInput.text = "PENDING";
        var requestActions = ButtonRow(column, "RequestListRow", ("ListReceivedFriendRequestsButton", "收到的"), ("ListSentFriendRequestsButton", "发出的"));
        (ui.listReceivedFriendRequestsButton, ui.listSentFriendRequestsButton) = (requestActions[0], requestActions[1]);
        var answer = ButtonRow(column, "RequestAnswerRow", ("AcceptFriendRequestButton", "同意"), ("RejectFriendRequestButton", "拒绝"));
        (ui.acceptFriendRequestButton, ui.rejectFriendRequestButton) = (answer[0], answer[1]);

        Section(column, "角色");
        var unlock = ButtonRow(column, "UnlockRow", ("UnlockCharacter1Button", "解锁 Tuvel"), ("UnlockCharacter2Button", "解锁 Marra"));
        (ui.unlockCharacter1Button, ui.unlockCharacter2Button) = (unlock[0], unlock[1]);

        // A child of the root and not of the column, so the log stays in place while the sections
        // scroll.
        var logCard = UIStyle.Panel("Log", root, new Vector2(RowWidth, LogHeight - 20f), UIStyle.Card, 24f, shadow: false);
        HomeWidgets.At(logCard.rectTransform, 0.5f, 0f, new Vector2(0f, 20f));
        var (logScroll, logContent) = ScrollListTemplate.Build(logCard.rectTransform, 12f, 12f, new RectOffset(20, 20, 8, 8), 0f, controlChildHeight: true, expandChildWidth: true);
        logScroll.gameObject.name = "LogScroll";
        ui.logScroll = logScroll;
        ui.logText = UIStyle.Label("LogText", logContent, "", 22f, UIStyle.Ink, new Vector2(660f, 30f), TextAlignmentOptions.TopLeft);
        ui.logText.enableWordWrapping = true;
        // The label grows with its text, which gives AppendLog a taller content to scroll to the
        // end of.
        ui.logText.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // Placed under the parent so that it can be clicked while the panel is hidden.
        var toggle = UIStyle.PillButton("GroupChatTestToggle", parent, new Vector2(140f, 64f), "调试", primary: true);
        HomeWidgets.At((RectTransform)toggle.transform, 1f, 0.5f, new Vector2(-90f, 200f));
        // Attached here because HookButtons has no entry for the toggle. TogglePanel initializes
        // the component itself if that hasn't happened yet.
        toggle.onClick.AddListener(ui.TogglePanel);
        // Hidden for now; Start sets it from showFloatingToggle.
        toggle.gameObject.SetActive(false);
        ui.floatingToggle = toggle.gameObject;
        // Start reads this state, so the panel initializes hidden and doesn't request the group
        // list until it is shown.
        root.gameObject.SetActive(false);
        return ui;
    }

    /// <summary>The group row container made at run time when the panel has none.</summary>
    public static RectTransform RowContainer(Transform panelRoot)
    {
        var rt = ListContainer(panelRoot, new RectOffset(16, 16, 8, 8));
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        // The anchors span the parent's width, so -32 means 32 narrower than the parent: 718 in a
        // parent of 750. The height of 260 gives way to the one the ContentSizeFitter works out.
        rt.sizeDelta = new Vector2(-32f, 260f);
        rt.anchoredPosition = new Vector2(0f, -276f);
        return rt;
    }

    /// <summary>A top-down list of rows at their own height, growing with them.</summary>
    static RectTransform ListContainer(Transform parent, RectOffset? padding = null)
    {
        var rt = UIStyle.Rect("GroupListContent", parent, new Vector2(RowWidth, 0f));
        // With the pivot at the top edge, added rows extend the list downwards.
        rt.pivot = new Vector2(0.5f, 1f);
        var layout = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        if (padding != null) layout.padding = padding;
        layout.spacing = 8f;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        // Rows keep their own height and only their width is set by the layout. Three rows of 96
        // with two gaps of 8 make the list 304 high, plus any padding.
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        rt.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return rt;
    }

    static GroupChatListItemUI RowTemplate(RectTransform root)
    {
        var holder = UIStyle.Rect("Templates", root, Vector2.Zero);
        // Only the holder is inactive. The template isn't drawn, yet its own active flag stays on,
        // so a copy placed in the visible list shows at once.
        holder.gameObject.SetActive(false);
        var row = UIStyle.Panel("GroupChatListItem", holder, new Vector2(RowWidth, 96f), UIStyle.Card, 24f, shadow: false);
        // RenderGroups fetches this component from each copy and configures it, so it must stay on
        // the row's top object.
        var item = row.gameObject.AddComponent<GroupChatListItemUI>();
        item.groupNameText = UIStyle.Label("GroupNameText", row.rectTransform, "", 28f, UIStyle.Ink, new Vector2(460f, 40f), TextAlignmentOptions.Left, bold: true);
        HomeWidgets.At(item.groupNameText.rectTransform, 0f, 0.5f, new Vector2(24f, 16f));
        item.groupIdText = UIStyle.Label("GroupIdText", row.rectTransform, "", 22f, UIStyle.Secondary, new Vector2(460f, 32f), TextAlignmentOptions.Left);
        HomeWidgets.At(item.groupIdText.rectTransform, 0f, 0.5f, new Vector2(24f, -22f));
        item.enterButton = SmallPill(row.rectTransform, "EnterButton", "进入", new Vector2(-16f, 0f), 130f, primary: true);
        return item;
    }

    static void Section(RectTransform column, string title) =>
        UIStyle.Label("Section_" + title, column, title, 26f, UIStyle.Accent, new Vector2(RowWidth, 44f), TextAlignmentOptions.Left, bold: true);

    static RectTransform Row(RectTransform column, string name, float height) => UIStyle.Rect(name, column, new Vector2(RowWidth, height));

    static InputField FieldRow(RectTransform column, string name, string label, string hint)
    {
        // The height of 88 is the field's 80 with 4 above and 4 below, matching the offsets in
        // FieldAt.
        var row = Row(column, name, 88f);
        return FieldAt(row, name + "Input", label, hint, 0);
    }

    static InputField FieldAt(RectTransform row, string name, string label, string hint, int index)
    {
        var caption = UIStyle.Label(name + "Label", row, label, 24f, UIStyle.Secondary, new Vector2(140f, 40f), TextAlignmentOptions.Left);
        // Each index moves down by 100. The caption (24 down, 40 high) and the field (4 down, 80
        // high) share a middle line, at 44 for index 0 and 244 for index 2.
        HomeWidgets.At(caption.rectTransform, 0f, 1f, new Vector2(8f, -24f - index * 100f));
        // Leaves 150 of the row for the caption, which is 140 wide and starts at 8.
        var field = HomeWidgets.TextField(name, row, new Vector2(RowWidth - 150f, 80f), hint);
        HomeWidgets.At((RectTransform)field.transform, 1f, 1f, new Vector2(0f, -4f - index * 100f));
        // Covers the hint as well as the typed text, including labels that are inactive at the
        // moment.
        foreach (var t in field.GetComponentsInChildren<RichText>(true)) t.fontSize = 26f;
        return field;
    }

    static Button[] ButtonRow(RectTransform column, string name, params (string name, string text)[] buttons)
    {
        var row = Row(column, name, 72f);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 12f;
        // The layout sets the button sizes, so the 200 given below isn't final. Three buttons
        // share 702 - 2 × 12 = 678, and a single one gets the full 702.
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandHeight = true;
        return buttons.Select(b =>
        {
            // A button alone in its row is styled as the primary action; those sharing a row get
            // the plain card colour instead.
            var button = UIStyle.PillButton(b.name, row, new Vector2(200f, 72f), b.text, primary: buttons.Length == 1);
            if (buttons.Length > 1) button.GetComponent<Image>()!.color = UIStyle.Card;
            // Relies on the pill button containing at least one label.
            button.GetComponentsInChildren<RichText>(true)[0].fontSize = 26f;
            return button;
        }).ToArray();
    }

    static Button SmallPill(RectTransform row, string name, string text, Vector2 offsetFromRight, float width, bool primary = false)
    {
        var button = UIStyle.PillButton(name, row, new Vector2(width, 64f), text, primary);
        // Anchored to the right edge at mid height, so a negative x moves the button left into the
        // row.
        HomeWidgets.At((RectTransform)button.transform, 1f, 0.5f, offsetFromRight);
        if (!primary) button.GetComponent<Image>()!.color = UIStyle.Card;
        button.GetComponentsInChildren<RichText>(true)[0].fontSize = 24f;
        return button;
    }
}

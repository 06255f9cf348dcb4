/*
 * Builds the console's object tree: BuildUI makes the canvas, the toggle button and the main
 * panel, then one scroll list per tab, which that tab's method fills through the row helpers. On
 * the way, inputs are registered by key in _fields and choice rows in _toggles, and the labels and
 * containers that replies and stream events go to are kept in fields. Buttons pass an action name
 * to Send, and the request is built from the inputs read back by key, so keys and action names
 * must match on both sides. BuildUI has to run before LoadConfig, which fills the two
 * configuration inputs.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The console's interface, built in code: its canvas, the toggle button, the configuration bar, tabs and their rows.</summary>
public partial class APITestPanel
{
    public const int FS = 26, FS_S = 22;
    public const float ROW_H = 72f, BTN_H = 68f, FIELD_H = 68f;
    static readonly Color C_BG = UIStyle.Hex(0x0D1117), C_PANEL = UIStyle.Hex(0x161B22), C_SECTION = UIStyle.Hex(0x21262D),
        C_INPUT = UIStyle.Hex(0x0D1117), C_BORDER = UIStyle.Hex(0x30363D), C_BTN = UIStyle.Hex(0x1F6FEB), C_BTN_RED = UIStyle.Hex(0xB91C1C),
        C_BTN_GRN = UIStyle.Hex(0x15803D), C_TAB_ACT = UIStyle.Hex(0x1F6FEB), C_TAB_OFF = UIStyle.Hex(0x21262D), C_TEXT = UIStyle.Hex(0xE6EDF3),
        C_MUTED = UIStyle.Hex(0x8B949E), C_ACCENT = UIStyle.Hex(0x58A6FF), C_LOG_BG = UIStyle.Hex(0x010409);
    static Color ColText => C_TEXT;
    static Color ColMuted => C_MUTED;

    const string SampleMessages = "[{\"role\":\"user\",\"content\":\"今晚一起吃饭？\"},{\"role\":\"assistant\",\"content\":\"可以呀，几点？\"}]";

    /// <summary>A row of choices, the first selected; its value is the selected choice's.</summary>
    sealed class ToggleRow
    {
        public readonly List<(Button button, string value)> choices = new();
        /// <summary>
        /// Read through Choice(key) when a request is built. Select keeps it in step with the
        /// highlighted button, so change it there and not directly.
        /// </summary>
        public string value = "";
    }

    void BuildUI()
    {
        var canvasRt = UIStyle.Rect("APITestCanvas", transform, Vector2.Zero);
        var canvas = canvasRt.gameObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.overrideSorting = true;
        // Together with overrideSorting this draws the console over canvases of a lower order.
        canvas.sortingOrder = 9999;
        var scaler = canvasRt.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        canvasRt.gameObject.AddComponent<GraphicRaycaster>();

        // The button comes first, so the open console covers it; "关闭" hides the console again.
        var toggle = MakeButton(canvasRt, "ToggleBtn", "API 测试", C_BTN, 80f);
        var trt = (RectTransform)toggle.transform;
        trt.sizeDelta = new Vector2(180f, 80f);
        HomeWidgets.At(trt, 1f, 1f, new Vector2(-12f, -12f));
        toggle.onClick.AddListener(ToggleMainPanel);

        var main = UIStyle.Stretched("MainPanel", canvasRt);
        main.gameObject.AddComponent<Image>().color = C_BG;
        _mainPanel = main.gameObject;

        var config = Bar(main, "ConfigBar", 0f, 110f, C_PANEL, 16, 8f);
        Label(config, "Base URL:", FS_S, C_MUTED, 120f);
        // The production address is only the placeholder. LoadConfig sets the text itself, from
        // the saved preference or else the configured address.
        _inputBaseUrl = MakeField(config, "BaseUrlInput", AppEnvironmentConfig.Current.ProductionBaseUrl, FIELD_H, flexible: 1f);
        Gap(config, 8f);
        Label(config, "Token:", FS_S, C_MUTED, 80f);
        _inputToken = MakeField(config, "TokenInput", "Bearer eyJhbGci…", FIELD_H, flexible: 1.2f);
        // Masks the token on screen only; the field's text remains the full token, which OnSave
        // stores and requests use.
        _inputToken.contentType = InputField.ContentType.Password;
        Gap(config, 8f);
        Fixed(MakeButton(config, "SaveBtn", "保存", C_BTN, BTN_H), 100f).onClick.AddListener(OnSave);
        Fixed(MakeButton(config, "CloseBtn", "关闭", C_BTN_RED, BTN_H), 90f).onClick.AddListener(() => main.gameObject.SetActive(false));

        var tabs = Bar(main, "TabBar", 110f, 88f, C_SECTION, 8, 4f);
        string[] names = { "好友", "角色", "群聊", "SSE实时", "回复建议" };
        for (int i = 0; i < names.Length; i++)
        {
            // A copy per pass, because the click handler captures the variable: with i itself, a
            // click on any tab would see its final value, 5.
            int index = i;
            _tabBtns[i] = MakeButton(tabs, "Tab_" + i, names[i], C_TAB_OFF, 72f);
            _tabBtns[i].gameObject.AddComponent<LayoutElement>().flexibleWidth = 1f;
            _tabBtns[i].onClick.AddListener(() => SwitchTab(index));
        }

        var area = UIStyle.Stretched("ContentArea", main);
        // Starts the content below both bars: 110 for ConfigBar plus 88 for TabBar is 198. A
        // change to either height must be carried over here.
        area.offsetMax = new Vector2(0f, -198f);
        // The index is the tab number shared by _tabPanels, _tabBtns, _responseText and the tab
        // argument of Send. Those arrays hold five entries, so another tab needs them enlarged
        // along with this loop and the names.
        for (int i = 0; i < 5; i++)
        {
            var (scroll, _) = ScrollListTemplate.Build(area, 0f, 0f, new RectOffset(12, 12, 12, 40), 6f, controlChildHeight: false, expandChildWidth: true);
            scroll.gameObject.name = "TabPanel_" + i;
            _tabPanels[i] = scroll;
        }
        FriendsTab(_tabPanels[0].content!);
        CharactersTab(_tabPanels[1].content!);
        GroupsTab(_tabPanels[2].content!);
        StreamTab(_tabPanels[3].content!);
        SuggestionsTab(_tabPanels[4].content!);
        // Needs the panels and tab buttons in place: it activates the first panel, hides the other
        // four and tints the buttons to match.
        SwitchTab(0);
        // Comes after the tabs are built, because it reaches only labels that exist by now, those
        // in hidden panels included. Log rows and suggestion buttons appear later and are given
        // the font as they are added.
        UseChineseFont(canvasRt);
        main.gameObject.SetActive(false);
    }

    void FriendsTab(RectTransform c)
    {
        Form(c, 0, "搜索用户   GET /api/friend/search", "搜索", "fSearch", ("UID", "fSearchUid", "10086"));
        Form(c, 0, "发起好友申请   POST /api/friend/requests", "发送申请", "fReq", ("UID", "fReqUid", "10086"), ("打招呼", "fReqGreeting", "你好"));
        Section(c, "同意 / 拒绝申请");
        Row(c, "申请 ID", "fHandleId", "1");
        var pair = HRow(c, "HandleButtons", BTN_H);
        // Made by hand because two actions share one row; ActionButton would give each button a
        // row of its own.
        Flexible(MakeButton(pair, "Btn_fAccept", "✓ 同意", C_BTN_GRN, BTN_H)).onClick.AddListener(() => Send("fAccept", 0));
        Flexible(MakeButton(pair, "Btn_fReject", "✗ 拒绝", C_BTN_RED, BTN_H)).onClick.AddListener(() => Send("fReject", 0));
        string[] statuses = { "PENDING", "ACCEPTED", "REJECTED", APITestRequests.AllChoice };
        Section(c, "收到的申请   GET /api/friend/requests");
        // A status serves as both label and value, hence the pair (s, s). Received and sent
        // requests have separate keys, so their filters are chosen independently, each starting at
        // PENDING.
        Toggles(c, "fRecvStatus", statuses.Select(s => (s, s)).ToArray());
        ActionButton(c, "查询", "fRecv", 0);
        Section(c, "发出的申请   GET /api/friend/requests/sent");
        Toggles(c, "fSentStatus", statuses.Select(s => (s, s)).ToArray());
        ActionButton(c, "查询", "fSent", 0);
        Form(c, 0, "好友列表   GET /api/friend/list", "获取列表", "fList");
        // Stored under the tab number, where SetResponse looks it up; without it a reply to this
        // tab would be dropped silently.
        _responseText[0] = ResponseArea(c, 0);
    }

    void CharactersTab(RectTransform c)
    {
        Section(c, "角色列表   GET /api/user/characters");
        Toggles(c, "cScope", ("unlocked（已解锁）", "unlocked"), ("all（含未解锁）", "all"));
        ActionButton(c, "获取列表", "cList", 1);
        Form(c, 1, "当前角色   GET /api/user/characters/current", "获取当前角色", "cCurrent");
        Section(c, "解锁角色   POST /api/user/characters/unlock");
        Row(c, "character_id", "cUnlockId", "3");
        var check = MakeButton(HRow(c, "SetCurrentRow", BTN_H), "SetCurrentCheck", "[ ] 解锁后切换为当前", C_SECTION, BTN_H);
        // This flag lives in _setCurrent, not in _toggles, and Send hands it to the request
        // builder directly. The label is rewritten on each click to show it, and its first text,
        // "[ ]", matches the field's initial false.
        Flexible(check).onClick.AddListener(() =>
        {
            _setCurrent = !_setCurrent;
            check.GetComponentInChildren<RichText>()!.text = (_setCurrent ? "[✓]" : "[ ]") + " 解锁后切换为当前";
        });
        ActionButton(c, "解锁", "cUnlock", 1);
        Form(c, 1, "切换角色   POST /api/user/characters/switch", "切换", "cSwitch", ("character_id", "cSwitchId", "1"));
        _responseText[1] = ResponseArea(c, 1);
    }

    void GroupsTab(RectTransform c)
    {
        Form(c, 2, "创建群聊   POST /api/chat/groups", "创建", "gCreate",
            ("群名（可空）", "gName", ""), ("character_ids（逗号分隔，可空）", "gCharIds", "1,2"), ("friend_uids（逗号分隔，可空）", "gFriendUids", ""));
        Form(c, 2, "群聊列表   GET /api/chat/groups", "获取列表", "gList");
        Form(c, 2, "群聊详情   GET /api/chat/groups/{id}", "获取详情", "gDetail", ("group_id", "gDetailId", ""));
        Form(c, 2, "加角色   POST /api/chat/groups/{id}/characters", "加入角色", "gAddChar",
            ("group_id", "gAddCharGid", ""), ("character_id", "gAddCharCid", ""));
        Form(c, 2, "历史消息   GET /api/chat/groups/{id}/messages", "获取历史", "gHist",
            ("group_id", "gHistGid", ""), ("limit", "gHistLimit", "20"), ("cursor_time（RFC3339，可空）", "gHistCursorTime", ""), ("cursor_id（可空）", "gHistCursorId", ""));
        Form(c, 2, "标记已读   POST /api/chat/groups/{id}/read", "标记已读", "gRead", ("group_id", "gReadGid", ""), ("up_to_message_id", "gReadMid", ""));
        _responseText[2] = ResponseArea(c, 2);
    }

    /// <summary>
    /// _responseText[3] stays null, as this tab has no response area: events go to the log, and the
    /// reply to a streamed post goes to _sendRespText as well as the log.
    /// </summary>
    void StreamTab(RectTransform c)
    {
        Section(c, "群事件订阅   GET /api/chat/groups/{id}/events");
        Row(c, "group_id", "sseGid", "");
        _sseStatusText = UIStyle.Label("SseStatus", c, "[ 未连接 ]", FS_S, C_MUTED, new Vector2(1000f, 40f), TextAlignmentOptions.Left);
        var buttons = HRow(c, "SseButtons", BTN_H);
        Flexible(MakeButton(buttons, "SseConnectBtn", "连接", C_BTN_GRN, BTN_H)).onClick.AddListener(SseConnect);
        Flexible(MakeButton(buttons, "SseDisconnectBtn", "断开", C_BTN_RED, BTN_H)).onClick.AddListener(SseDisconnect);
        Flexible(MakeButton(buttons, "SseClearBtn", "清空日志", C_BTN, BTN_H)).onClick.AddListener(ClearLog);
        var logBox = UIStyle.Panel("SseLog", c, new Vector2(1000f, 600f), C_LOG_BG, 0f, shadow: false);
        var (logScroll, logContent) = ScrollListTemplate.Build(logBox.rectTransform, 0f, 0f, new RectOffset(8, 8, 8, 8), 2f, controlChildHeight: false, expandChildWidth: true);
        // LogEvent adds its rows to the content and uses the scroll to move to the newest one.
        _logScroll = logScroll;
        _logContent = logContent;

        Section(c, "发送消息   POST /api/chat/groups/{id}/messages  (SSE)");
        // Separate from sseGid, so a message can be posted to another group than the one
        // subscribed to.
        Row(c, "group_id", "sendGid", "");
        Row(c, "text", "sendText", "你好");
        Row(c, "mentions（character_ids，逗号）", "sendMentions", "");
        Row(c, "mention_user_ids（逗号）", "sendMentionUids", "");
        Row(c, "reply_to_message_id（可空）", "sendReplyTo", "");
        Toggles(c, "sendMode", ("normal", "normal"), ("discuss", "discuss"), (APITestRequests.NoModeChoice, APITestRequests.NoModeChoice));
        ActionButton(c, "发送（SSE流）", "sseSend", 3);
        var reply = UIStyle.Panel("SendReply", c, new Vector2(1000f, 180f), C_LOG_BG, 0f, shadow: false);
        // SendStreamed replaces this text when a post starts, then appends a line per event and
        // "[done]" when the stream closes.
        _sendRespText = UIStyle.Label("SendReplyText", reply.rectTransform, "（等待发送）", FS_S, Ok, new Vector2(980f, 170f), TextAlignmentOptions.TopLeft);
        _sendRespText.enableWordWrapping = true;
    }

    void SuggestionsTab(RectTransform c)
    {
        Section(c, "回复建议   POST /api/chat/suggestions  (SSE)");
        Row(c, "character_id（可空）", "sugCid", "");
        UIStyle.Label("SugMessagesLabel", c, "消息历史（JSON 数组）：", FS_S, C_MUTED, new Vector2(1000f, 40f), TextAlignmentOptions.Left);
        var messages = MakeField(c, "sugMessages", "{\"role\":\"user\",\"content\":\"今晚一起吃饭？\"}...", 160f);
        messages.lineType = InputField.LineType.MultiLineNewline;
        // Real text, not a hint, so the request has a valid array from the start. The placeholder
        // shows only once the field is emptied.
        messages.text = SampleMessages;
        // Row registers the fields it makes, but this one is made directly to get its height of
        // 160 and several lines. Without this entry F("sugMessages") would give an empty string.
        _fields["sugMessages"] = messages;
        ActionButton(c, "获取建议（SSE）", "sug", 4);
        Section(c, "建议结果（点击填入 SSE 发送框）");
        var box = UIStyle.Panel("SuggestionArea", c, new Vector2(1000f, 300f), C_SECTION, 0f, shadow: false);
        var (_, sugContent) = ScrollListTemplate.Build(box.rectTransform, 0f, 0f, new RectOffset(8, 8, 8, 8), 4f, controlChildHeight: false, expandChildWidth: true);
        // AddSuggestion puts a button here for each suggestion that has text; a click copies that
        // text into "sendText" and switches to tab 3. A new request empties the container first.
        _sugContent = sugContent;
        _responseText[4] = ResponseArea(c, 4);
    }

    // ---- building blocks ----

    static RectTransform Bar(RectTransform parent, string name, float top, float height, Color color, int padding, float spacing)
    {
        var bar = UIStyle.Rect(name, parent, Vector2.Zero);
        // Anchored along the parent's top edge with the pivot on the bar's own top, so a width
        // delta of 0 means full width and -top places the upper edge. TabBar, with top 110 and
        // height 88, covers 110 to 198.
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = new Vector2(1f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(0f, height);
        bar.anchoredPosition = new Vector2(0f, -top);
        bar.gameObject.AddComponent<Image>().color = color;
        var layout = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(padding, padding, padding, padding);
        layout.spacing = spacing;
        layout.childAlignment = TextAnchor.MiddleLeft;
        layout.childControlWidth = layout.childControlHeight = true;
        // Spare width goes only to children with a flexible width, in proportion: of 220 spare
        // units the address field (1) gets 100 and the token field (1.2) gets 120.
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        return bar;
    }

    static RectTransform HRow(RectTransform parent, string name, float height)
    {
        var row = UIStyle.Rect(name, parent, new Vector2(1000f, height));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8f;
        layout.padding = new RectOffset(4, 4, 4, 4);
        layout.childAlignment = TextAnchor.MiddleLeft;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = false;
        // Unlike in Bar, children are stretched to the row's height, less the padding of 4 above
        // and below.
        layout.childForceExpandHeight = true;
        return row;
    }

    static RichText Label(RectTransform parent, string text, float size, Color color, float width)
    {
        var label = UIStyle.Label("Label", parent, text, size, color, new Vector2(width, 40f), TextAlignmentOptions.Left);
        var le = label.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = width;
        // A minimum equal to the preferred width keeps a crowded row from squeezing the label; the
        // space is taken from children that can shrink.
        le.minWidth = width;
        return label;
    }

    /// <summary>
    /// The layout's spacing applies on both sides of the gap as well: in ConfigBar, a gap of 8 with
    /// a spacing of 8 puts 24 units between the neighbours.
    /// </summary>
    static void Gap(RectTransform parent, float width) => UIStyle.Rect("Gap", parent, new Vector2(width, 1f)).gameObject.AddComponent<LayoutElement>().preferredWidth = width;

    static Button Fixed(Button button, float width)
    {
        // MakeButton has already added a LayoutElement for the minimum height. This second one
        // sets only widths and leaves the height to the first.
        var le = button.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = width;
        le.minWidth = width;
        return button;
    }

    static Button Flexible(Button button)
    {
        button.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1f;
        return button;
    }

    static void Section(RectTransform parent, string title)
    {
        var bar = UIStyle.Panel("Section", parent, new Vector2(1000f, 56f), C_SECTION, 0f, shadow: false);
        var label = UIStyle.Label("Title", bar.rectTransform, title, FS_S, C_ACCENT, Vector2.Zero, TextAlignmentOptions.Left);
        UIStyle.Stretch(label.rectTransform);
        label.rectTransform.offsetMin = new Vector2(12f, 0f);
    }

    void Row(RectTransform parent, string label, string key, string hint)
    {
        var row = HRow(parent, "Row_" + key, ROW_H);
        // The label's width is estimated from its character count: "group_id" has 8, so 14 * 8 +
        // 20 = 132 units.
        Label(row, label + ":", FS_S, C_MUTED, 14f * label.Length + 20f);
        Gap(row, 8f);
        // Keys must be unique across all tabs, since a repeated key replaces the earlier field and
        // leaves it unread. The hint is only a placeholder: until something is typed, F(key) gives
        // an empty string, not "10086".
        _fields[key] = MakeField(row, key, hint, FIELD_H, flexible: 1f);
    }

    /// <summary>A request's section: its title, a field row per parameter, and the button that sends it.</summary>
    void Form(RectTransform parent, int tab, string title, string buttonText, string action, params (string label, string key, string hint)[] rows)
    {
        Section(parent, title);
        foreach (var (label, key, hint) in rows) Row(parent, label, key, hint);
        ActionButton(parent, buttonText, action, tab);
    }

    /// <summary>
    /// The tab picks the response area for a plain request. For "sseSend" and "sug" Send ignores it
    /// and takes the streamed path, which writes to labels of its own.
    /// </summary>
    void ActionButton(RectTransform parent, string text, string action, int tab) =>
        Flexible(MakeButton(HRow(parent, "Row_" + action, BTN_H), "Btn_" + action, text, C_BTN, BTN_H)).onClick.AddListener(() => Send(action, tab));

    void Toggles(RectTransform parent, string key, params (string label, string value)[] choices)
    {
        var row = HRow(parent, "Toggles_" + key, BTN_H);
        // At least one choice is required, as the first supplies the initial value.
        var toggle = new ToggleRow { value = choices[0].value };
        foreach (var (label, value) in choices)
        {
            var button = Flexible(MakeButton(row, "Choice_" + key + "_" + value, label, C_SECTION, BTN_H));
            toggle.choices.Add((button, value));
            // No copy is needed here, unlike in the tab loop: a foreach variable is new on each
            // pass, so each handler keeps its own value.
            button.onClick.AddListener(() => Select(toggle, value));
        }
        Select(toggle, toggle.value);
        _toggles[key] = toggle;
    }

    static void Select(ToggleRow row, string value)
    {
        row.value = value;
        // Repaints the whole row, which also clears the previous choice. Values must differ within
        // a row, or two buttons would light up together.
        foreach (var (button, v) in row.choices) Tint(button, v == value ? C_BTN : C_SECTION);
    }

    RichText ResponseArea(RectTransform parent, int tab)
    {
        Section(parent, "─── 响应 ───");
        var box = UIStyle.Panel("ResponseArea_" + tab, parent, new Vector2(1000f, 400f), C_LOG_BG, 0f, shadow: false);
        var (_, content) = ScrollListTemplate.Build(box.rectTransform, 0f, 0f, new RectOffset(10, 10, 8, 8), 0f, controlChildHeight: false, expandChildWidth: true);
        var label = UIStyle.Label("ResponseText_" + tab, content, "（等待请求）", FS_S, Ok, new Vector2(960f, 40f), TextAlignmentOptions.TopLeft);
        label.enableWordWrapping = true;
        // The label grows with its text, so a reply taller than the 400-unit box can be scrolled.
        // This relies on controlChildHeight being false, which leaves the height to the fitter.
        label.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return label;
    }

    /// <summary>A button tinted by its colour block: the colour, 1.2 times it when highlighted, 0.7 times when pressed.</summary>
    static Button MakeButton(RectTransform parent, string name, string text, Color color, float height)
    {
        var rt = UIStyle.Rect(name, parent, new Vector2(200f, height));
        var image = rt.gameObject.AddComponent<Image>();
        // White, because the button's state colour is multiplied with the image's own; any other
        // colour here would darken every tint.
        image.color = Color.white;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        Tint(button, color);
        var label = UIStyle.Label("Text", rt, text, FS, C_TEXT, Vector2.Zero);
        UIStyle.Stretch(label.rectTransform);
        label.enableWordWrapping = true;
        rt.gameObject.AddComponent<LayoutElement>().minHeight = height;
        return button;
    }

    static void Tint(Button button, Color color)
    {
        var block = button.colors;
        block.normalColor = color;
        block.highlightedColor = color * 1.2f;
        block.pressedColor = color * 0.7f;
        // Same as the normal colour, so a button that stays selected after a click still shows the
        // tint given by Select or SwitchTab.
        block.selectedColor = color;
        button.colors = block;
    }

    static InputField MakeField(RectTransform parent, string name, string hint, float height, float flexible = 0f)
    {
        var box = UIStyle.Rect(name, parent, new Vector2(1000f, height));
        var bg = box.gameObject.AddComponent<Image>();
        bg.color = C_INPUT;
        var outline = box.gameObject.AddComponent<Outline>();
        outline.effectColor = C_BORDER;
        outline.effectDistance = new Vector2(1f, -1f);
        var area = UIStyle.Stretched("TextArea", box);
        area.offsetMin = new Vector2(12f, 4f);
        area.offsetMax = new Vector2(-12f, -4f);
        // Clips text longer than the field to the padded area, so it does not run over the border
        // or the neighbouring controls.
        area.gameObject.AddComponent<RectMask2D>();
        // Fields taller than 100 units count as multi-line and start at the top left: the messages
        // field, at 160, does, while the usual height of 68 centres its line vertically. The
        // placeholder follows the same rule, so the text does not jump when typing starts.
        var text = UIStyle.Label("Text", area, "", FS, C_TEXT, Vector2.Zero, height > 100f ? TextAlignmentOptions.TopLeft : TextAlignmentOptions.Left);
        UIStyle.Stretch(text.rectTransform);
        var placeholder = UIStyle.Label("Placeholder", area, hint, FS, C_MUTED, Vector2.Zero,
            height > 100f ? TextAlignmentOptions.TopLeft : TextAlignmentOptions.Left);
        UIStyle.Stretch(placeholder.rectTransform);
        var field = box.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.textComponent = text;
        field.placeholder = placeholder;
        field.textViewport = area;
        field.caretColor = C_ACCENT;
        var le = box.gameObject.AddComponent<LayoutElement>();
        le.minHeight = height;
        le.preferredHeight = height;
        // Passed for fields that share a horizontal row with labels. The messages field stands
        // alone in its column and keeps the default of 0, which leaves the width to the list.
        if (flexible > 0f) le.flexibleWidth = flexible;
        return field;
    }
}

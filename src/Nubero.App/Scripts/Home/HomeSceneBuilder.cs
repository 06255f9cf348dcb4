using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds the home scene: the audio manager, the central <see cref="GameManager"/>, the home canvas at the reference size with
/// our backdrop, the character large in the middle, the header, the home controls, the home panels, the left
/// side bar and the login page as an overlay.
/// </summary>
public static class HomeSceneBuilder
{
    public const string SceneName = "Home";
    public const string ComingSoonTip = "该功能即将开放，敬请期待";

    public static void Build()
    {
        AudioManager.AddToScene();
        FrameRenderer.clearColor = UIStyle.Cream;
        var es = new GameObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();

        var gmObject = new GameObject("GameManager");
        gmObject.SetActive(false);
        var gm = gmObject.AddComponent<GameManager>();

        // The connections to the backend's origins are opened before the first request and kept warm.
        var prewarmer = new GameObject("ConnectionPreWarmer").AddComponent<ConnectionPreWarmer>();
        prewarmer.baseUrls = new[] { HttpConfig.BaseUrl, HttpConfig.ChatBaseUrl }.Where(u => !string.IsNullOrWhiteSpace(u)).Distinct().ToList();
        new GameObject("ConnectionWarmupManager").AddComponent<ConnectionWarmupManager>();

        var canvasGo = new GameObject("UIRoot", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(750f, 1624f);
        gm.ScaleCanvasForTablet();
        scaler.matchWidthOrHeight = gm.canvasMatchWidthOrHeight;
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = (RectTransform)canvasGo.transform;

        gm.homeCanvasScaler = scaler;
        // The backdrop covers the window at its own aspect, whatever the window's shape.
        var background = UIStyle.Stretched("Background", root);
        background.gameObject.AddComponent<Image>();
        background.gameObject.AddComponent<HomeBackdrop>();

        var home = UIStyle.Stretched("Home", root);
        home.gameObject.SetActive(false);
        var control = home.gameObject.AddComponent<HomeContorl>();
        control.gameManager = gm;
        control.homeRoot = home.gameObject;

        // The stage in the middle: the character, large and central, standing on its rug, with its name plate.
        // It shrinks evenly on a short window, so it stays between the header and the input bar.
        var stage = UIStyle.Rect("Stage", home, new Vector2(750f, 1624f));
        stage.gameObject.AddComponent<HomeStageFitter>();
        HomeWidgets.Picture("Rug", stage, HomeArt.Rug(), new Vector2(480f, 140f), new Vector2(0f, -388f)).raycastTarget = false;
        var characterRoot = UIStyle.Rect("HomeCharacter", stage, new Vector2(600f, 772f), new Vector2(0f, -20f));
        var character = UIStyle.Rect("Character", characterRoot, new Vector2(600f, 772f));
        var skeleton = character.gameObject.AddComponent<SkeletonGraphic>();
        var touch = character.gameObject.AddComponent<handleCatTouch>();
        var appearance = characterRoot.gameObject.AddComponent<HomeCharacterAppearanceController>();
        appearance.characterSkeleton = skeleton;
        var bubbleAnchor = UIStyle.Rect("ChatBubbleAnchor", characterRoot, new Vector2(520f, 200f));
        HomeWidgets.At(bubbleAnchor, 0.5f, 1f, new Vector2(0f, 150f));
        var nameTag = UIStyle.Panel("CharacterNameTag", stage, new Vector2(180f, 56f), new Color(1f, 1f, 1f, 0.92f), 28f);
        nameTag.rectTransform.anchoredPosition = new Vector2(0f, -470f);
        var characterName = UIStyle.Label("CharacterName", nameTag.rectTransform, "", 28f, UIStyle.Primary, new Vector2(180f, 56f), bold: true);
        control.appearance = appearance;
        control.catTouch = touch;
        control.characterNameText = characterName;

        // The header: avatar and nickname; it opens the left side bar.
        var header = UIStyle.Panel("HeadInfo", home, new Vector2(380f, 112f), new Color(1f, 1f, 1f, 0.94f), 56f);
        HomeWidgets.At(header.rectTransform, 0f, 1f, new Vector2(32f, -72f));
        var headImg = UIStyle.Rect("HeadImg", header.rectTransform, new Vector2(88f, 88f));
        HomeWidgets.At(headImg, 0f, 0.5f, new Vector2(12f, 0f));
        var headImage = headImg.gameObject.AddComponent<Image>();
        headImage.sprite = HomeArt.DefaultAvatar();
        headImage.cornerRadius = 44f;
        headImage.raycastTarget = false;
        var nickname = UIStyle.OneLine(UIStyle.Label("NikeName", header.rectTransform, "", 30f, UIStyle.Ink, new Vector2(250f, 42f), TextAlignmentOptions.Left, true));
        HomeWidgets.At(nickname.rectTransform, 0f, 0.5f, new Vector2(116f, 18f));
        var companion = UIStyle.Label("Companion", header.rectTransform, "", 22f, UIStyle.Secondary, new Vector2(250f, 32f), TextAlignmentOptions.Left);
        HomeWidgets.At(companion.rectTransform, 0f, 0.5f, new Vector2(116f, -22f));
        var head = header.gameObject.AddComponent<HeadInfo>();
        head.headImg = headImage;
        head.nikeNameText = nickname;
        head.defaultAvatar = HomeArt.DefaultAvatar();
        var headButton = header.gameObject.AddComponent<Button>();
        headButton.targetGraphic = header;
        var opener = header.gameObject.AddComponent<LeftSidebarOpenButton>();
        opener.openButton = headButton;
        control.companionText = companion;

        // The wallet chip.
        var wallet = UIStyle.Panel("WalletChip", home, new Vector2(190f, 72f), new Color(1f, 1f, 1f, 0.94f), 36f);
        HomeWidgets.At(wallet.rectTransform, 1f, 1f, new Vector2(-32f, -92f));
        HomeWidgets.Picture("Coin", wallet.rectTransform, RewardIconArt.Coin(), new Vector2(52f, 52f), new Vector2(-58f, 0f));
        control.coinBalanceText = UIStyle.Label("CoinBalance", wallet.rectTransform, "--", 30f, UIStyle.Ink, new Vector2(110f, 44f), TextAlignmentOptions.Left, true);
        control.coinBalanceText.rectTransform.anchoredPosition = new Vector2(28f, 0f);

        // The column of home controls on the right.
        var column = UIStyle.Rect("UserChoose", home, new Vector2(120f, 480f));
        HomeWidgets.At(column, 1f, 1f, new Vector2(-28f, -210f));
        var taskButton = HomeWidgets.IconButton("taskPanelEntry", column, "task", "任务");
        HomeWidgets.At((RectTransform)taskButton.transform, 0.5f, 1f, Vector2.Zero);
        taskButton.gameObject.AddComponent<TaskPanelEntry>().button = taskButton;
        var gameButton = HomeWidgets.IconButton("GameChooseButton", column, "game", "游戏");
        HomeWidgets.At((RectTransform)gameButton.transform, 0.5f, 1f, new Vector2(0f, -166f));
        // Its handle beside it folds out the tray of quick game entries.
        var gameHandle = HomeGamePanelTemplate.Build(column, new Vector2(-90f, -166f));
        // The book and collection pair on the left edge; it belongs to the bottom controls, so it hides with them.
        var choose = UIStyle.Rect("UserChooseItem", column, new Vector2(112f, 320f));
        HomeWidgets.At(choose, 0f, 1f, new Vector2(36f - (750f - 28f - 120f), -350f));
        var pin = choose.gameObject.AddComponent<LeftEdgePin>();
        pin.edge = home;
        var bookButton = HomeWidgets.IconButton("BookButton", choose, "book", "纪念册", 96f);
        HomeWidgets.At((RectTransform)bookButton.transform, 0.5f, 1f, Vector2.Zero);
        var favoriteButton = HomeWidgets.IconButton("FavoriteButton", choose, "star", "收藏册", 96f);
        HomeWidgets.At((RectTransform)favoriteButton.transform, 0.5f, 1f, new Vector2(0f, -156f));
        var chooseItem = choose.gameObject.AddComponent<UserChooseItem>();
        chooseItem.bookBtn = bookButton;
        chooseItem.favoriteBtn = favoriteButton;
        var switchButton = HomeWidgets.IconButton("SwitchCharacterButton", column, "switch", "换角色");
        HomeWidgets.At((RectTransform)switchButton.transform, 0.5f, 1f, new Vector2(0f, -332f));
        control.switchCharacterButton = switchButton;
        var mapButton = HomeWidgets.IconButton("CityMapButton", column, "map", "地图");
        HomeWidgets.At((RectTransform)mapButton.transform, 0.5f, 1f, new Vector2(0f, -498f));
        mapButton.onClick.AddListener(() => UIPanelManager.Instance.OpenAmapWebTestScene());
        // The conversation list with the overall unread badge.
        var messagesButton = HomeWidgets.IconButton("HomeFriendMessageButton", column, "mail", "", 96f);
        HomeWidgets.At((RectTransform)messagesButton.transform, 0.5f, 1f, new Vector2(0f, -684f));
        var messageBadge = UIStyle.Panel("UnreadBadge", messagesButton.transform, new Vector2(48f, 36f), UIStyle.Error, 18f, shadow: false);
        HomeWidgets.At(messageBadge.rectTransform, 1f, 1f, new Vector2(4f, 4f));
        messageBadge.raycastTarget = false;
        UIStyle.Label("UnreadText", messageBadge.transform, "", 20f, Color.white, new Vector2(48f, 36f), bold: true);
        messageBadge.gameObject.SetActive(false);
        var messagesEntry = messagesButton.gameObject.AddComponent<HomeFriendMessageEntry>();
        messagesEntry.chatButton = messagesButton;

        // The chat with the character: the speech bubble over it and the input bar at the bottom.
        var chat = HomeChatTemplate.Build(home, bubbleAnchor, characterRoot, skeleton, touch);
        appearance.homeChatController = chat.controller;
        var aboveHead = bubbleAnchor.gameObject.AddComponent<SpeechBubbleAboveHead>();
        aboveHead.character = skeleton;
        aboveHead.bubble = (RectTransform)chat.speechBubble.transform;
        var input = chat.inputWrapper;
        control.chatPlaceholderText = chat.placeholder;
        control.chatInputField = chat.inputField;

        // The side menu on the right edge, the panels and the side bar above the home screen.
        var sideMenu = SideMenuTemplates.BuildSideMenu(home, OpenSideMenuEntry);
        var panels = UIStyle.Stretched("Panels", root);
        // The outside blocker is transparent: its filter lets taps inside the open panels and on the bottom controls
        // through, and it stops taking taps once no panel that closes on an outside tap is open.
        var blocker = UIStyle.Stretched("OutsideBlocker", panels);
        blocker.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        var outside = blocker.gameObject.AddComponent<UnifiedOutsideClickHandler>();
        HomeChatTemplate.AddOutsideClickGuards(chat);
        var gameChoose = GameChooseTemplate.Build(panels);
        var dailyPlan = DailyPlanTemplate.Build(panels);
        var friendMessage = FriendMessageTemplate.Build(panels);
        var chatHistory = ChatHistoryTemplate.Build(panels, home);
        var schedule = ScheduleTemplates.Build(panels);
        var company = CompanyTemplates.Build(panels);
        var profile = UserProfileTemplate.Build(panels);
        // The avatar sheets share one crop view, above them.
        var cropper = CustomAvatarCropperTemplate.Build(panels);
        var settings = SettingsTemplate.Build(panels);
        var profileSheet = EditHeadPageTemplate.Build<EditHeadPageUI>(panels, "EditHeadPageUI", cropper);
        profile.editHeadPageUI = profileSheet;
        var olderSheet = EditHeadPageTemplate.Build<EditHeadPage>(panels, "EditHeadPage", null);
        olderSheet.trimora = EditHeadPageTemplate.BuildPlatformCropper(panels);
        cropper.transform.SetAsLastSibling();
        SettingsPanel.ApplyStoredSound();
        var managerGo = new GameObject("UIPanelManager");
        managerGo.SetActive(false);
        var manager = managerGo.AddComponent<UIPanelManager>();
        manager.dailyPlanPanel = dailyPlan;
        manager.chatHistoryPanel = chatHistory;
        manager.editHeadPageUI = profileSheet;
        manager.editHeadPage = olderSheet;
        manager.friendMessagePanel = friendMessage;
        manager.schedulePanel = schedule;
        manager.gameChoosePanel = gameChoose;
        manager.companyPanel = company.company;
        manager.workModePanel = company.work;
        manager.restModePanel = company.rest;
        manager.workBackPanel = company.older.workBack;
        manager.restBackPanel = company.older.restBack;
        manager.workCompletePanel = company.older.workComplete;
        manager.workTimeSelectPanel = company.older.workTimeSelect;
        manager.settingsPanel = settings;
        manager.outsideBlocker = blocker.gameObject;
        manager.clickManager = managerGo.AddComponent<UnifiedPanelClickManager>();
        outside.panelManager = manager;
        // The task centre and the schedule sheets open on their own here, not as home panels: their fields stay
        // empty and warn as unbound at start.
        // The city map's page is drawn behind every canvas: the backdrop and the home controls step aside while it is open.
        var mapVisibility = managerGo.AddComponent<AMapKestrelVisibilityConfig>();
        mapVisibility.hideWhenMapOpen.Add(background.gameObject);
        mapVisibility.hideWhenMapOpen.Add(home.gameObject);
        manager.amapVisibilityConfig = mapVisibility;
        // The city map's spot sheet is the home scene's, on its own layer among the map's; the map takes it from here.
        manager.amapSpotDetailPanel = AMapSpotDetailPanel.Build(AMapWebViewHomeOverlayTemplate.BuildSpotDetailLayer());
        manager.userChoose = column.gameObject;
        manager.inputWrapper = input.gameObject;
        outside.userChooseRect = column;
        outside.inputWrapperRect = (RectTransform)input.transform;
        manager.sideMenuPanelController = sideMenu.menu;
        gameButton.onClick.AddListener(() => UIPanelManager.Instance.ShowPanel("GameChoose"));

        // The older chat screen beside the chat screen, and its home button.
        var chatUI = ChatUITemplate.Build(panels);
        chatUI.friendMessagePanel = friendMessage;
        chatUI.gameObject.SetActive(false);
        // Under 收藏册 in the left-edge group, clear of the affinity card and pinned to the edge with the pair.
        choose.sizeDelta = new Vector2(choose.sizeDelta.X, 476f);
        var oldChat = HomeWidgets.IconButton("HomeGroupChatEntry", choose, "chat", "旧版群聊", 96f);
        HomeWidgets.At((RectTransform)oldChat.transform, 0.5f, 1f, new Vector2(0f, -312f));
        var entry = oldChat.gameObject.AddComponent<HomeGroupChatEntry>();
        entry.groupChatButton = oldChat;
        entry.chatUI = chatUI;
        // The group chat developer panel over it, opened from its debug button.
        var debugPanel = GroupChatTestUITemplate.Build(panels);
        debugPanel.chatUI = chatUI;
        chatUI.debugPanel = debugPanel;

        // The chat with the current character in the chat screen: a round button just above the input bar.
        var chatButton = HomeWidgets.IconButton("CharacterChatButton", home, "chat", "", 96f);
        HomeWidgets.At((RectTransform)chatButton.transform, 1f, 0f, new Vector2(-40f, 196f));
        var chatEntry = chatButton.gameObject.AddComponent<CharacterChatEntry>();
        chatEntry.chatButton = chatButton;
        chatEntry.gameManager = gm;
        chatEntry.panelManager = manager;
        chatEntry.friendMessagePanel = friendMessage;
        HomeOutsideClickWidgets.Place(panels, chatHistory, gameChoose, chatButton);

        // While the keyboard is up, taps on the round buttons beside the input bar are dropped: a finger
        // reaching for the keys lands there by accident. The input bar itself and its send button take taps.
        var clickBlocker = es.AddComponent<KeyboardClickBlocker>();
        clickBlocker.blockedTargets = new List<GameObject> { chat.voiceButton.gameObject, chatButton.gameObject };

        // The affinity frame under the badge slots; a tap opens the give-gift panel for the home character.
        var avatarFrame = AvatarFrameTemplate.Build(home, gm.OpenSendGiftUI);
        // The bubble stays under the frame and between the controls on either side.
        aboveHead.ceiling = (RectTransform)avatarFrame.transform;
        aboveHead.beside = new Component?[] { bookButton, favoriteButton, gameHandle, gameButton, switchButton, taskButton, mapButton, messagesButton, home.Find("HomeGroupChatEntry"), chat.voiceButton }
            .Select(c => c != null ? c.transform as RectTransform : null).ToArray();

        var sidebar = SideMenuTemplates.BuildLeftSidebar(root, key => OpenSidebarEntry(gm, schedule, key));
        opener.sidebar = sidebar;

        // The collection book above the side bar: its page, the badge video panel, the badge picker, the slots.
        var collection = CollectionTemplate.Build(root, home);
        chatEntry.characterTab = collection.characterTab;
        gm.favoritesUI = collection.favorites;
        gm.medalUI = collection.medalUI;
        gm.bookui = collection.book;
        gm.openMemorialBookPage = MemorialBookEntry.Open;
        avatarFrame.characterTab = collection.characterTab;
        avatarFrame.characterDatabase = collection.characterTab.characterDatabase;
        // The gift-box reveal of a sign-in's reward props, under the badge video panel it plays badges on.
        var reveal = GiftRevealTemplate.Build(root, control);
        collection.videoPlayer.transform.SetAsLastSibling();
        gm.LoginRewardPropsReceived += props =>
        {
            foreach (var prop in props) reveal.EnqueueProp(prop);
            reveal.onComplete = () => Debug.Log("[GameManager] 登录奖励展示完毕");
            gm.pendingRewardCallback = () => reveal.PrepareWithSN(GiftItemKui.LoginRewardMarker);
        };
        gm.sendGiftUI = SendGiftTemplate.Build(root);

        var personal = PersonalTemplate.Build(root);
        // One wheel picker for the profile page and the wizard, a home panel set up with the others at start.
        var picker = ProfilePickerTemplate.Build(root, "ScrollPickerPanel");
        personal.scrollPicker = picker;
        if (profile.userProfileEditPanel != null) profile.userProfileEditPanel.scrollPicker = picker;
        manager.scrollPickerPanel = picker;
        // The wizard lies above the home panels: its avatar sheet and crop view live inside it.
        var personalPage = personal.GetComponent<PersonalUI>()!;
        var personalCropper = CustomAvatarCropperTemplate.Build(personal.transform);
        personalPage.editHeadPageUI = EditHeadPageTemplate.Build<EditHeadPageUI>(personal.transform, "PersonalEditHeadPageUI", personalCropper);
        personalCropper.transform.SetAsLastSibling();
        manager.personalEditHeadPageUI = personalPage.editHeadPageUI;

        var tips = Resources.Load<GameObject>(Nubero.CommonUI.CommonUITemplates.TipsManagerPath);
        if (tips != null) EngineObject.Instantiate(tips, root, false).name = "TipsManager";

        gm.headInfo = head;
        gm.appearanceController = appearance;
        // The login page is made when first shown, where it stands among the pages: under the first-profile wizard.
        gm.buildLoginPage = () =>
        {
            var login = PlaceBefore(LoginPageTemplate.Build(root), root, personal.transform);
            login.gameObject.SetActive(false);
            return (login.gameObject, login.phoneLogin != null ? login.phoneLogin.gameObject : null);
        };
        gm.leftSidebarPanel = sidebar;
        gm.userProfileUI = profile;
        gm.personalUI = personal.gameObject;
        gm.scheduleShiftTargets = new Transform[] { characterRoot, nameTag.transform, input.transform };

        // Wiring is complete: the components wake in order, the manager last so that the page hooks exist.
        home.gameObject.SetActive(true);
        managerGo.SetActive(true);
        gmObject.SetActive(true);
    }

    /// <summary>Puts a panel built later where it would have stood among the panels: just before <paramref name="next"/>'s.</summary>
    static T PlaceBefore<T>(T built, Transform panels, Transform next) where T : Component
    {
        static Transform Under(Transform parent, Transform t)
        {
            while (t.parent != null && t.parent != parent) t = t.parent;
            return t;
        }
        Under(panels, built.transform).SetSiblingIndex(Under(panels, next).GetSiblingIndex());
        return built;
    }

    static async Task OpenFleaMarket()
    {
        try { await Nubero.UI.UIRuntime.Service.OpenAsync(FleaMarketPageView.UIName); }
        catch (Exception e) { Debug.LogException(e); }
    }

    static void OpenSidebarEntry(GameManager gm, SchedulePanelController schedule, string key)
    {
        switch (key)
        {
            case "schedule":
                gm.leftSidebarPanel?.Hide();
                schedule.ShowSchedulePanel();
                break;
            case "company":
                (UIPanelManager.Instance.GetPanel("Company") as CompanyPanelController)?.ShowCompanyPanel();
                break;
            case "book":
                gm.OpenBookUI();
                break;
            case "map":
                gm.leftSidebarPanel?.Hide();
                UIPanelManager.Instance.OpenAmapWebTestScene();
                break;
            case "flea":
                gm.leftSidebarPanel?.Hide();
                _ = OpenFleaMarket();
                break;
            case "favorites" when gm.favoritesUI != null:
                gm.OpenFavoritesUI();
                break;
            case "profile" when gm.userProfileUI != null:
                gm.leftSidebarPanel?.Hide();
                gm.userProfileUI.gameObject.SetActive(true);
                break;
            case "settings":
                gm.leftSidebarPanel?.Hide();
                UIPanelManager.Instance.ShowPanel("Settings");
                break;
            default:
                TipsManager.Show(ComingSoonTip);
                break;
        }
    }

    static void OpenSideMenuEntry(string key)
    {
        // Sessions start only on the accompany page, through the Company entries.
        if ((key == "work" || key == "rest") && UIPanelManager.Instance.GetPanel("Company") is CompanyPanelController company)
        {
            if (key == "work") company.OpenWorkAccompanyPanel();
            else company.OpenRestAccompanyPanel();
            return;
        }
        string panel = key switch { "work" => "WorkMode", "rest" => "RestMode", "schedule" => "Schedule", "message" => "FriendMessage", _ => "" };
        var manager = UIPanelManager.Instance;
        if (panel.Length > 0 && manager.GetPanel(panel) != null) manager.ShowPanel(panel);
        else TipsManager.Show(ComingSoonTip);
    }
}

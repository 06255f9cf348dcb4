/*
 * Builds the task centre's object tree in code and returns its DailyPlanPanel with the root still
 * inactive. Build works from back to front: the tap-catching background, the card with wallet,
 * tabs, points bar and task list, and last the panel component. Labels, tabs and containers are
 * stored in fields of the DailyTaskPanelView on the card, and panel and view end up holding each
 * other. Chests and task rows are not created during the build: ChestButton and TaskRow are handed
 * to the view as factories. Many offsets add up from neighbouring sizes, so check those before
 * changing one.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds the task centre panel: "DaylyPlanPanel" with its background "BK" and its card "Task".</summary>
public static class DailyPlanTemplate
{
    /// <summary>
    /// Makes a new tree under the parent on each call and keeps no reference to it, so the caller
    /// owns the returned panel and has to show it.
    /// </summary>
    public static DailyPlanPanel Build(Transform parent)
    {
        var root = UIStyle.Stretched("DaylyPlanPanel", parent);
        // Switched off before anything is added, so the tree is built and wired while inactive and
        // no half-built card appears.
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<CanvasGroup>();

        var bk = UIStyle.DimMask("BK", root);
        bk.color = new Color(0f, 0f, 0f, 0.001f); // the manager's blocker dims; this one only takes the tap
        var bkButton = bk.gameObject.AddComponent<Button>();
        // With no transition, a press on the background gives no visual feedback.
        bkButton.transition = Selectable.Transition.None;

        var card = UIStyle.Panel("Task", root, new Vector2(750f, 1260f), UIStyle.Cream, 48f);
        // The same position as DailyPlanPanel.cardShownPosition, where the opening slide ends;
        // change both together, or the card comes to rest somewhere other than where it is laid
        // out.
        var cardRt = card.rectTransform;
        // The card's bottom corners sit below the screen's edge.
        HomeWidgets.At(cardRt, 0.5f, 0f, new Vector2(0f, -48f));
        // Replaces the height of 1260 given above. DailyPlanPanel.cardOffset (1400) has to stay
        // larger than this height for the slide to move the card by more than its own length.
        cardRt.sizeDelta = new Vector2(750f, 1300f);

        var title = UIStyle.Label("Title", cardRt, "每日计划", 40f, UIStyle.Ink, new Vector2(400f, 60f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(title.rectTransform, 0f, 1f, new Vector2(40f, -40f));
        var close = HomeWidgets.IconButton("CloseButton", cardRt, "close", "", 72f);
        HomeWidgets.At((RectTransform)close.transform, 1f, 1f, new Vector2(-32f, -34f));

        var view = cardRt.gameObject.AddComponent<DailyTaskPanelView>();
        // The wallet: happy coins and diamonds.
        view.coinBalanceText = WalletChip(cardRt, "CoinChip", RewardIconArt.Coin(), new Vector2(262f, -44f));
        // The coin chip starts at 262 and is 150 wide, so it ends at 412 and leaves a gap of 16
        // before this one.
        view.diamondBalanceText = WalletChip(cardRt, "DiamondChip", RewardIconArt.Diamond(), new Vector2(428f, -44f));

        // Tabs.
        var tabs = UIStyle.Rect("Tabs", cardRt, new Vector2(670f, 76f));
        HomeWidgets.At(tabs, 0.5f, 1f, new Vector2(0f, -128f));
        var tabBg = tabs.gameObject.AddComponent<Image>();
        tabBg.color = UIStyle.Hex(0xF3E6D6);
        tabBg.cornerRadius = 38f;
        var group = tabs.gameObject.AddComponent<ToggleGroup>();
        // Tabs are 324 wide and centred at -165 and 165: they cover -327 to -3 and 3 to 327, which
        // leaves 6 between them and 8 at either end of the 670 wide bar.
        view.dailyTab = Tab(tabs, "DailyTab", "每日任务", group, -165f, true);
        view.newbieTab = Tab(tabs, "NewbieTab", "新手任务", group, 165f, false);
        view.newbieTabObject = view.newbieTab.gameObject;

        // The points bar with its chests.
        var pointsCard = UIStyle.Panel("PointsCard", cardRt, new Vector2(670f, 230f), Color.white, 32f);
        HomeWidgets.At(pointsCard.rectTransform, 0.5f, 1f, new Vector2(0f, -228f));
        view.pointsText = UIStyle.Label("PointsText", pointsCard.rectTransform, "今日活跃度 0", 32f, UIStyle.Ink, new Vector2(400f, 44f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(view.pointsText.rectTransform, 0f, 1f, new Vector2(32f, -26f));
        view.periodText = UIStyle.Label("PeriodText", pointsCard.rectTransform, "每日 0 点刷新", 24f, UIStyle.Secondary, new Vector2(260f, 36f), TextAlignmentOptions.Right);
        HomeWidgets.At(view.periodText.rectTransform, 1f, 1f, new Vector2(-32f, -30f));
        var track = UIStyle.Rect("PointsTrack", pointsCard.rectTransform, new Vector2(560f, 20f));
        HomeWidgets.At(track, 0.5f, 1f, new Vector2(-10f, -134f));
        var trackImage = track.gameObject.AddComponent<Image>();
        trackImage.color = UIStyle.Hex(0xF3E6D6);
        trackImage.cornerRadius = 10f;
        var fill = UIStyle.Rect("PointsFill", track, Vector2.Zero);
        fill.anchorMin = Vector2.Zero;
        // With both offsets at zero the anchors alone set the fill's width, as a share of the
        // track: 0.04 of 560 is 22.4, just over the 20 that its two rounded ends take up.
        fill.anchorMax = new Vector2(0.04f, 1f);
        fill.offsetMin = fill.offsetMax = Vector2.Zero;
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = UIStyle.Accent;
        fillImage.cornerRadius = 10f;
        view.pointsFill = fill;
        var chestRow = UIStyle.Rect("ChestRow", pointsCard.rectTransform, new Vector2(560f, 120f));
        // Same width and x offset as the track, so a given share of the row lies above the same
        // share of the bar. Created after the track, the chests are drawn over it.
        HomeWidgets.At(chestRow, 0.5f, 1f, new Vector2(-10f, -88f));
        view.chestRow = chestRow;
        view.chestFactory = ChestButton;

        // The task list.
        var scroll = UIStyle.Rect("TaskScroll", cardRt, Vector2.Zero);
        scroll.anchorMin = Vector2.Zero;
        scroll.anchorMax = Vector2.One;
        scroll.offsetMin = new Vector2(40f, 60f);
        // The points card starts 228 below the card's top and is 230 high, so it ends at 458; the
        // list begins 20 lower. The side insets of 40 leave 750 - 80 = 670, the width of a task
        // row.
        scroll.offsetMax = new Vector2(-40f, -478f);
        var scrollImage = scroll.gameObject.AddComponent<Image>();
        // Fully transparent, yet still a raycast target, so a drag that starts between two rows
        // can reach the list.
        scrollImage.color = new Color(1f, 1f, 1f, 0f);
        scroll.gameObject.AddComponent<RectMask2D>();
        var (_, content) = UIStyle.VerticalList(scroll, scroll, "Content", new RectOffset(0, 0, 4, 24), 18f);
        view.listContent = content;
        view.rowFactory = TaskRow;
        view.emptyText = UIStyle.Label("EmptyText", scroll, "今天的任务都完成啦", 28f, UIStyle.Secondary, new Vector2(600f, 60f));
        // The text says that today's tasks are all done, so it stays hidden until the view knows
        // the list is empty. Its parent is the scroll area, not the content, which keeps it out of
        // the row layout.
        view.emptyText.gameObject.SetActive(false);

        var panel = root.gameObject.AddComponent<DailyPlanPanel>();
        panel.panelName = "DailyPlanPanel";
        panel.panelRoot = root.gameObject;
        // Only a fade, because DailyPlanPanel slides the card itself.
        panel.animationType = PanelAnimationType.FadeOnly;
        // Also the length of the card's slide, and equal to the default backgroundGuardSeconds, so
        // background taps are ignored for about as long as the card is rising.
        panel.tweenDuration = 0.3f;
        panel.taskCard = cardRt;
        panel.clickableRect = cardRt;
        panel.hideBottomUIOnShow = true;
        panel.view = view;
        view.panel = panel;
        bkButton.onClick.AddListener(panel.OnBackgroundClicked);
        // Unlike the background, this button is not held back by the guard time. The manager is
        // looked up at the tap, under the key "DailyPlan" that DailyPlanPanel.Close uses too, not
        // under panelName. If it does not count the panel as open, the panel hides itself, which
        // does nothing when already closed.
        close.onClick.AddListener(() => { if (UIPanelManager.Instance.IsPanelOpen("DailyPlan")) UIPanelManager.Instance.HidePanel("DailyPlan"); else panel.Hide(); });
        return panel;
    }

    /// <summary>
    /// Returns only the balance label, since the icon and the chip's frame stay as built.
    /// </summary>
    static RichText WalletChip(RectTransform parent, string name, Sprite icon, Vector2 position)
    {
        var chip = UIStyle.Panel(name, parent, new Vector2(150f, 60f), Color.white, 30f, shadow: false);
        HomeWidgets.At(chip.rectTransform, 0f, 1f, position);
        HomeWidgets.Picture("Icon", chip.rectTransform, icon, new Vector2(44f, 44f), new Vector2(-44f, 0f));
        var label = UIStyle.Label("Balance", chip.rectTransform, "0", 28f, UIStyle.Ink, new Vector2(84f, 40f), TextAlignmentOptions.Left, true);
        label.rectTransform.anchoredPosition = new Vector2(26f, 0f);
        return label;
    }

    static Toggle Tab(RectTransform tabs, string name, string text, ToggleGroup group, float x, bool on)
    {
        var rt = UIStyle.Rect(name, tabs, new Vector2(324f, 62f), new Vector2(x, 0f));
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = new Color(1f, 1f, 1f, 0f);
        bg.cornerRadius = 30f;
        var on_ = UIStyle.Rect("On", rt, new Vector2(324f, 62f));
        var onImage = on_.gameObject.AddComponent<Image>();
        onImage.color = Color.white;
        onImage.cornerRadius = 31f;
        // The highlight lets taps through to the transparent background image below it, which is
        // the toggle's target.
        onImage.raycastTarget = false;
        UIStyle.Label("Text", rt, text, 28f, UIStyle.Ink, new Vector2(324f, 62f), bold: true);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        // The toggle shows this white pill only while it is on; the caption is created after the
        // pill and so stays readable on top of it.
        toggle.graphic = onImage;
        toggle.group = group;
        toggle.isOn = on;
        return toggle;
    }

    /// <summary>
    /// Gives a chest at the middle of the row, with an empty label and no click listener; its place
    /// along the bar, its points and its action are left to the user of the factory.
    /// </summary>
    static Button ChestButton(Transform row)
    {
        var rt = UIStyle.Rect("Chest", row, new Vector2(96f, 120f));
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        var image = HomeWidgets.Picture("ChestImage", rt, HomeArt.Chest(false, false), new Vector2(88f, 88f), new Vector2(0f, 14f));
        // The chest's root has no graphic of its own, so the button gets its taps through this
        // child image.
        image.raycastTarget = true;
        var label = UIStyle.Label("Need", rt, "", 22f, UIStyle.Secondary, new Vector2(96f, 30f), bold: true);
        HomeWidgets.At(label.rectTransform, 0.5f, 0f, new Vector2(0f, -10f));
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    /// <summary>
    /// Gives a row with empty texts and no listener on its action button; the fields of the
    /// DailyTaskItemView are the way to fill it.
    /// </summary>
    static DailyTaskItemView TaskRow(Transform content)
    {
        var card = UIStyle.Panel("TaskItem", content, new Vector2(670f, 150f), Color.white, 28f, shadow: false);
        // Tells the list's layout the row height, which must match the 150 of the panel above.
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = 150f;
        var rt = card.rectTransform;
        var item = rt.gameObject.AddComponent<DailyTaskItemView>();
        var badge = UIStyle.Panel("Badge", rt, new Vector2(88f, 88f), UIStyle.Hex(0xFFEBD6), 44f, shadow: false);
        HomeWidgets.At(badge.rectTransform, 0f, 0.5f, new Vector2(28f, 0f));
        HomeWidgets.Picture("Star", badge.rectTransform, HomeArt.Icon("star", 0xF08A18), new Vector2(56f, 56f));
        item.titleText = UIStyle.Label("Title", rt, "", 30f, UIStyle.Ink, new Vector2(330f, 42f), TextAlignmentOptions.Left, true);
        // The text column starts at 136: badge inset 28, badge width 88 and a gap of 20. At 330
        // wide it ends at 466, clear of the action button, which begins at 670 - 24 - 140 = 506.
        HomeWidgets.At(item.titleText.rectTransform, 0f, 1f, new Vector2(136f, -22f));
        item.descriptionText = UIStyle.Label("Description", rt, "", 24f, UIStyle.Secondary, new Vector2(330f, 34f), TextAlignmentOptions.Left);
        HomeWidgets.At(item.descriptionText.rectTransform, 0f, 1f, new Vector2(136f, -66f));
        item.rewardIcon = HomeWidgets.Picture("RewardIcon", rt, RewardIconArt.Coin(), new Vector2(32f, 32f));
        HomeWidgets.At(item.rewardIcon.rectTransform, 0f, 0f, new Vector2(136f, 20f));
        item.rewardText = UIStyle.Label("Reward", rt, "", 22f, UIStyle.Accent, new Vector2(300f, 32f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(item.rewardText.rectTransform, 0f, 0f, new Vector2(176f, 20f));
        item.progressText = UIStyle.Label("Progress", rt, "", 24f, UIStyle.Secondary, new Vector2(140f, 32f), bold: true);
        HomeWidgets.At(item.progressText.rectTransform, 1f, 1f, new Vector2(-24f, -22f));
        var action = UIStyle.PillButton("ActionButton", rt, new Vector2(140f, 60f), "去完成", true);
        HomeWidgets.At((RectTransform)action.transform, 1f, 0f, new Vector2(-24f, 24f));
        item.actionButton = action;
        item.actionImage = action.GetComponent<Image>();
        // The label is searched for among the button's children and may be null, hence the check
        // before its font size is set.
        item.actionText = action.GetComponentInChildren<RichText>();
        if (item.actionText != null) item.actionText.fontSize = 26f;
        return item;
    }
}

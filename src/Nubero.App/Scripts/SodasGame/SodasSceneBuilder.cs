/*
 * Lays out the shake challenge's scene in code and hands its widgets to the components that drive
 * it. Register ties the scene name and its alias to Build, which makes the canvas, the manager and
 * one ShakeChallengeUI, then fills that component's fields as each widget is made. Build ends with
 * ResultPanel, which returns the result card and gives it a link back to the same screen. Whatever
 * belongs to a later stage is left inactive, so the layout starts with the title, the first mascot
 * and the buttons.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds "SodasGame": Tuvel hugging the bottle, the countdown, timer and count, help and the result panel.</summary>
public static class SodasSceneBuilder
{
    public const string SceneName = "SodasGame";
    public const string DesktopAlias = "SodasGamePC";

    public static void Register()
    {
        // Build is passed as a delegate, not called, so registering creates no objects.
        SceneManager.RegisterScene(SceneName, Build);
        SceneManager.RegisterAlias(DesktopAlias, SceneName);
    }

    public static void Build()
    {
        AudioManager.AddToScene();
        FrameRenderer.clearColor = UIStyle.Cream;
        var root = MiniGameWidgets.Canvas("Canvas");
        // The backdrop covers a window of any shape at its own aspect (a stretched one draws an oval sun).
        var bg = UIStyle.Stretched("Background", root).gameObject.AddComponent<Image>();
        bg.gameObject.AddComponent<HomeBackdrop>();
        new GameObject("ShakeChallengeManager").AddComponent<ShakeChallengeManager>();
        var ui = root.gameObject.AddComponent<ShakeChallengeUI>();

        // Low enough to keep clear of the 返回 / 帮助 row; the subtitle says it in one line.
        var title = UIStyle.Label("Title", root, "摇汽水", 64f, UIStyle.Ink, new Vector2(600f, 90f), bold: true, position: new Vector2(0f, 570f));
        // A child of the title, so hiding titleObj hides this line with it, and its offset is
        // measured from the title.
        UIStyle.Label("Subtitle", title.rectTransform, "倒计时后快速摇晃手机或按方向键，摇满 80 下就喷啦！", 24f, UIStyle.Primary, new Vector2(660f, 40f), position: new Vector2(0f, -64f));
        ui.titleObj = title.gameObject;

        // The three mascots share one size and position, so two active at once would be drawn over
        // each other; just the first starts active.
        ui.startSkeletonGraphic = Mascot("StartTuvel", root, true);
        ui.gameSkeletonGraphic = Mascot("ShakeTuvel", root, false);
        ui.gameOverSkeletonGraphic = Mascot("OverTuvel", root, false);

        ui.startGameBtn = UIStyle.PillButton("StartGameButton", root, new Vector2(340f, 96f), "开始挑战", true);
        HomeWidgets.At((RectTransform)ui.startGameBtn.transform, 0.5f, 0f, new Vector2(0f, 200f));
        ui.exitBtn = BackButton.Build("ExitButton", root, new Vector2(100f, -84f)); // in line with 帮助
        ui.helpBtn = UIStyle.PillButton("HelpButton", root, new Vector2(150f, 68f), "帮助", false);
        HomeWidgets.At((RectTransform)ui.helpBtn.transform, 1f, 1f, new Vector2(-100f, -90f));

        // Sits at nearly the title's height (560 against 570), so the title has to be hidden while
        // this panel shows.
        var game = UIStyle.Rect("SodasGameUI", root, new Vector2(700f, 200f), new Vector2(0f, 560f));
        ui.timerText = UIStyle.Label("TimerText", game, "0.0s", 56f, UIStyle.Primary, new Vector2(300f, 80f), bold: true, position: new Vector2(-160f, 0f));
        // The 80 is plain text here, in the subtitle and in the help body, so a new goal means
        // changing all three.
        ui.countText = UIStyle.Label("CountText", game, "0/80", 56f, UIStyle.Accent, new Vector2(300f, 80f), bold: true, position: new Vector2(160f, 0f));
        game.gameObject.SetActive(false);
        ui.sodasGameUI = game.gameObject.AddComponent<SodasGameUI>();

        var countdown = UIStyle.Rect("TimeDownUI", root, new Vector2(400f, 200f), new Vector2(0f, 420f));
        var timeDown = countdown.gameObject.AddComponent<TimeDownUI>();
        timeDown.readyImg = UIStyle.Label("Ready", countdown, "准备", 80f, UIStyle.Accent, new Vector2(400f, 120f), bold: true);
        // Order matters: index 0 holds "3" and index 2 holds "1". ToArray runs the lazy Select
        // once, so each label is created a single time. All of them share the centre with the
        // ready label.
        timeDown.timeImgs = new[] { "3", "2", "1" }.Select(n =>
            (Graphic?)UIStyle.Label("Count" + n, countdown, n, 120f, UIStyle.Accent, new Vector2(200f, 160f), bold: true)).ToArray();
        // Called after readyImg and timeImgs are filled, so the reset has its graphics to work on.
        timeDown.ResetUI();
        countdown.gameObject.SetActive(false);
        ui.timeDownUI = timeDown;

        // Over a dim layer, so 返回, 帮助 and 开始挑战 around it neither show nor take taps.
        var (help, card) = MiniGameWidgets.DimmedCard("SodasHelpUI", root, "Card", new Vector2(620f, 520f));
        UIStyle.Label("Title", card.rectTransform, "玩法", 44f, UIStyle.Ink, new Vector2(560f, 64f), bold: true, position: new Vector2(0f, 190f));
        UIStyle.Label("Body", card.rectTransform, "每改变一次摇晃方向算一下，\n越快摇满 80 下得分越高：\n5 秒内加 50 分，8 秒内加 20 分。", 28f, UIStyle.Primary, new Vector2(560f, 220f), position: new Vector2(0f, 20f));
        UIStyle.PillButton("CloseHelpButton", card.rectTransform, new Vector2(260f, 80f), "知道了", true, new Vector2(0f, -180f));
        // The group is on the dim layer, the card's parent, so one alpha fades both. It is added
        // before SodasHelpUI, so the panel finds it there, starting fully transparent.
        help.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        ui.sodasHelpUI = help.gameObject.AddComponent<SodasHelpUI>();
        help.gameObject.SetActive(false);

        // Made last, so the card is the canvas's last child and draws over its earlier siblings.
        ui.sodasGameOverUI = ResultPanel(root, ui);
    }

    static SkeletonGraphic Mascot(string name, RectTransform root, bool active)
    {
        // The object is switched off before the skeleton component is added, so the component
        // wakes with its data name already set: at once when active is true, otherwise when the
        // mascot is first shown.
        var rt = UIStyle.Rect(name, root, new Vector2(520f, 680f), new Vector2(0f, -60f));
        rt.gameObject.SetActive(false);
        var g = rt.gameObject.AddComponent<SkeletonGraphic>();
        g.skeletonDataName = "tuvel";
        rt.gameObject.SetActive(active);
        return g;
    }

    static SodasGameOverUI ResultPanel(RectTransform root, ShakeChallengeUI screen)
    {
        var card = UIStyle.Panel("SodasGameOverUI", root, new Vector2(640f, 1060f), UIStyle.Card, 44f);
        var rt = card.rectTransform;
        // Built hidden: the panel wakes, and binds its buttons, when it first shows.
        card.gameObject.SetActive(false);
        card.gameObject.AddComponent<CanvasGroup>();
        var ui = card.gameObject.AddComponent<SodasGameOverUI>();
        // The link back to the screen, set like the other fields while the card is inactive, so it
        // is in place before the panel wakes.
        ui.shakeChallengeUI = screen;
        UIStyle.Label("Title", rt, "挑战完成", 46f, UIStyle.Ink, new Vector2(560f, 64f), bold: true, position: new Vector2(0f, 460f));
        UIStyle.Label("CurrentCaption", rt, "本次", 26f, UIStyle.Secondary, new Vector2(240f, 36f), position: new Vector2(-140f, 384f));
        UIStyle.Label("HighCaption", rt, "最佳", 26f, UIStyle.Secondary, new Vector2(240f, 36f), position: new Vector2(140f, 384f));
        ui.currentScoreText = UIStyle.Label("SodasCurrentScore", rt, "0", 64f, UIStyle.Accent, new Vector2(260f, 80f), bold: true, position: new Vector2(-140f, 324f));
        ui.maxScoreText = UIStyle.Label("SodasMaxScore", rt, "0", 64f, UIStyle.Primary, new Vector2(260f, 80f), bold: true, position: new Vector2(140f, 324f));
        ui.currentScoreTimeText = UIStyle.Label("SodasCurrentTime", rt, "", 24f, UIStyle.Secondary, new Vector2(260f, 36f), position: new Vector2(-140f, 270f));
        ui.maxScoreTimeText = UIStyle.Label("SodasMaxTime", rt, "", 24f, UIStyle.Secondary, new Vector2(260f, 36f), position: new Vector2(140f, 270f));
        // The badge keeps a clear gap to the times above it and to 排行榜 below.
        var best = UIStyle.Panel("SodasIsBest", rt, new Vector2(180f, 48f), UIStyle.Pink, 24f, shadow: false, position: new Vector2(0f, 204f));
        UIStyle.Label("Text", best.rectTransform, "新纪录！", 26f, Color.white, new Vector2(180f, 48f), bold: true);
        // Hidden by default, so a result shows no record badge until isBestBadge is switched on.
        best.gameObject.SetActive(false);
        ui.isBestBadge = best.gameObject;
        UIStyle.Label("RankCaption", rt, "排行榜", 30f, UIStyle.Ink, new Vector2(560f, 44f), bold: true, position: new Vector2(0f, 140f));
        // Centred at -165 and 530 tall, the list runs from 100, just under its caption, down to
        // about the top of the buttons at -428, so a taller list needs the buttons moved too.
        ui.rankContainer = MiniGameWidgets.RankContainer(rt, new Vector2(580f, 530f), new Vector2(0f, -165f));
        ui.rankItemTemplate = MiniGameWidgets.RankRowTemplate(rt);
        ui.restartButton = UIStyle.PillButton("SodasRestartButton", rt, new Vector2(250f, 84f), "再来一次", true, new Vector2(-140f, -470f));
        ui.mainMenuButton = UIStyle.PillButton("SodasMainMenuButton", rt, new Vector2(250f, 84f), "回到首页", false, new Vector2(140f, -470f));
        return ui;
    }
}

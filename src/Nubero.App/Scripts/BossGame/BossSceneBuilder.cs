/*
 * Creates the whole scene in code and wires its widgets into the fields of BossGameUI, which sits
 * on the canvas root. Register hands Build to the SceneManager under SceneName. Build adds the
 * layers from back to front, so the order of the calls is also the drawing order, and it adds the
 * help and result overlays last. Help and Result each build one overlay and return its component
 * for BossGameUI to keep. Parts that belong to a later state are created here too, but inactive.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds "BossGame": the office, Tuvel at the desk, the boss, the nap bar, help and the result screen.</summary>
public static class BossSceneBuilder
{
    public const string SceneName = "BossGame";

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build()
    {
        AudioManager.AddToScene();
        // The wall beside the office picture in a wide window.
        FrameRenderer.clearColor = UIStyle.Hex(0xFFF1DC);
        var root = MiniGameWidgets.Canvas("Canvas");
        var bg = UIStyle.Stretched("Background", root).gameObject.AddComponent<Image>();
        bg.sprite = BossArt.Office();
        // The picture is decoration only and must not catch presses.
        bg.raycastTarget = false;
        // The whole office in a window wider than the picture (the cream beside it), not a stretched one.
        var fit = bg.gameObject.AddComponent<AspectRatioFitter>();
        // The ratio is width to height: a window 1624 high gets a picture 750 wide.
        fit.aspectRatio = 375f / 812f;
        fit.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        var ui = root.gameObject.AddComponent<BossGameUI>();
        root.gameObject.AddComponent<BossGameTestBootstrap>();

        // Boss, both Tuvels and the desk are placed relative to this stage, so moving it moves the
        // scene as one and keeps their spacing.
        var stage = UIStyle.Rect("BossPanel", root, new Vector2(750f, 1200f), new Vector2(0f, -40f));
        ui.bossPanel = stage.gameObject;
        var boss = MiniGameWidgets.Skeleton("Boss", stage, "boss", new Vector2(420f, 560f), new Vector2(620f, BossAnimator.RestY), "111");
        ui.bossSkeletonGraphic = boss;
        var animator = boss.gameObject.AddComponent<BossAnimator>();
        // Repeats the x at which the skeleton is created above; change both together, or the boss
        // starts from another place than the one it is drawn at.
        animator.spawnX = 620f;
        animator.activeX = 110f;
        ui.bossAnimator = animator;
        // The sleeping and working Tuvel share skeleton, size and position, so swapping which one
        // is active changes the pose without a jump. Keep the two lines in step.
        ui.playerSkeletonGraphic = MiniGameWidgets.Skeleton("PlayerTuvel", stage, "tuvel", new Vector2(520f, 680f), new Vector2(-40f, -60f), BossGameUI.PLYAER_SLEEP);
        ui.workingSkeletonGraphic = MiniGameWidgets.Skeleton("WorkingTuvel", stage, "tuvel", new Vector2(520f, 680f), new Vector2(-40f, -60f), "Game_Work_Working_tuvel");
        ui.workingSkeletonGraphic.gameObject.SetActive(false);
        // Added after the characters so that it is drawn in front of them.
        HomeWidgets.Picture("Desk", stage, BossArt.Desk(), new Vector2(700f, 300f), new Vector2(0f, -330f));
        boss.gameObject.SetActive(false);

        var title = UIStyle.Rect("GameTitle", root, new Vector2(700f, 200f), new Vector2(0f, 600f));
        UIStyle.Label("Title", title, "偷偷打盹", 64f, UIStyle.Ink, new Vector2(600f, 90f), bold: true, position: new Vector2(0f, 20f));
        UIStyle.Label("Subtitle", title, "按住屏幕打个盹，老板来了快松手！", 26f, UIStyle.Primary, new Vector2(660f, 40f), position: new Vector2(0f, -50f));
        // Title and subtitle hang under one object, so BossGameUI can switch them together.
        ui.gameTitleObj = title.gameObject;

        // Parent of everything seen only during play; score, bar and warning show or hide with it.
        var game = UIStyle.Rect("GameUI", root, new Vector2(750f, 1624f));
        UIStyle.Stretch(game);
        ui.scoreText = UIStyle.Label("ScoreText", game, "0.0", 72f, UIStyle.Accent, new Vector2(400f, 100f), bold: true, position: new Vector2(0f, 600f));
        // Under its number, where the result's score card covers both.
        UIStyle.Label("ScoreCaption", game, "得分", 26f, UIStyle.Secondary, new Vector2(200f, 36f), position: new Vector2(0f, 530f));
        ui.progressBar = MiniGameWidgets.FillBar("ProgressBar", game, new Vector2(560f, 40f), new Vector2(0f, -640f));
        // A child of the bar, so its 44 units are counted from the bar and it follows when the bar
        // moves.
        UIStyle.Label("Caption", (RectTransform)ui.progressBar.transform, "打盹进度", 24f, UIStyle.Secondary, new Vector2(300f, 36f), position: new Vector2(0f, 44f));
        var warning = UIStyle.Rect("WarningSign", game, new Vector2(420f, 120f), new Vector2(0f, 440f));
        HomeWidgets.Picture("Alarm", warning, BossArt.Alarm(), new Vector2(96f, 96f), new Vector2(-150f, 0f));
        var warningCard = UIStyle.Panel("Card", warning, new Vector2(280f, 84f), UIStyle.Error, 42f, position: new Vector2(50f, 0f));
        UIStyle.Label("Text", warningCard.rectTransform, "老板来了！", 36f, Color.white, new Vector2(280f, 84f), bold: true);
        // Inactive on its own account as well as through its parent, so activating gameUI does not
        // bring up the warning.
        warning.gameObject.SetActive(false);
        ui.warningSign = warning.gameObject;
        game.gameObject.SetActive(false);
        ui.gameUI = game.gameObject;

        ui.startGameBtn = UIStyle.PillButton("StartGameButton", root, new Vector2(340f, 96f), "开始挑战", true);
        // Placed from the bottom edge, 180 units up, while the bars below are placed from the top
        // corners; they keep their distance from the edges when the window's height changes.
        HomeWidgets.At((RectTransform)ui.startGameBtn.transform, 0.5f, 0f, new Vector2(0f, 180f));
        var topBar = UIStyle.Rect("TopBar", root, new Vector2(200f, 100f));
        HomeWidgets.At(topBar, 0f, 1f, new Vector2(0f, -40f));
        ui.backGameBtn = BackButton.Build("BackButton", topBar, new Vector2(40f, -10f));
        // Despite the field's name, this is the help button.
        ui.bossBtn = UIStyle.PillButton("HelpButton", root, new Vector2(150f, 68f), "帮助", false);
        HomeWidgets.At((RectTransform)ui.bossBtn.transform, 1f, 1f, new Vector2(-40f, -56f));

        // Both overlays come after everything else, so their dim layers cover the play screen and
        // its buttons.
        ui.bossHelp = Help(root);
        ui.bossOverUI = Result(root);
    }

    static BossHelp Help(RectTransform root)
    {
        var layer = UIStyle.Stretched("BossHelp", root);
        var dim = layer.gameObject.AddComponent<Image>();
        dim.color = UIStyle.Dim;
        var card = UIStyle.Panel("Card", layer, new Vector2(640f, 640f), UIStyle.Cream, 40f);
        UIStyle.Label("Title", card.rectTransform, "玩法", 44f, UIStyle.Ink, new Vector2(560f, 64f), bold: true, position: new Vector2(0f, 250f));
        UIStyle.Label("Body", card.rectTransform,
            "按住屏幕任意处，Tuvel 就偷偷打盹，进度条满一次得 1 分，越快越多。\n感叹号出现时老板要来了：赶紧松手假装工作，松得及时还有奖励。\n老板在时打盹会被抓到；太久不打盹也会结束。",
            28f, UIStyle.Primary, new Vector2(560f, 340f), position: new Vector2(0f, 20f));
        var close = UIStyle.PillButton("CloseButton", card.rectTransform, new Vector2(260f, 80f), "知道了", true, new Vector2(0f, -240f));
        // Starts transparent and inactive, so nothing of the panel is seen until it is opened.
        layer.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var help = layer.gameObject.AddComponent<BossHelp>();
        help.closeBtn = close;
        layer.gameObject.SetActive(false);
        return help;
    }

    static BossOverUI Result(RectTransform root)
    {
        var layer = UIStyle.Stretched("BossOverUI", root);
        var dim = layer.gameObject.AddComponent<Image>();
        dim.color = UIStyle.Dim;
        // Unlike the help layer, this one is left active: BossOverUI binds its buttons in Start
        // and then hides itself there.
        var ui = layer.gameObject.AddComponent<BossOverUI>();
        // Has to be set before Start runs, since ResetUI uses the group without a null check.
        ui.canvasGroup = layer.gameObject.AddComponent<CanvasGroup>();

        // TopPanel and BottomPanel are full-size wrappers whose resting position is zero, because
        // ShowGameOverUI moves them to 800 and -800 and back to zero. Place a card by its own
        // position, not by its panel's.
        var top = UIStyle.Stretched("TopPanel", layer);
        // Low enough to leave the 返回 / 帮助 row above it in view.
        var card = UIStyle.Panel("ScoreCard", top, new Vector2(640f, 400f), UIStyle.Card, 44f, position: new Vector2(0f, 452f));
        var rt = card.rectTransform;
        UIStyle.Label("Title", rt, "被发现啦", 46f, UIStyle.Ink, new Vector2(560f, 64f), bold: true, position: new Vector2(0f, 140f));
        UIStyle.Label("CurrentCaption", rt, "本次", 26f, UIStyle.Secondary, new Vector2(240f, 36f), position: new Vector2(-140f, 64f));
        UIStyle.Label("HighCaption", rt, "最佳", 26f, UIStyle.Secondary, new Vector2(240f, 36f), position: new Vector2(140f, 64f));
        ui.currentScoreText = UIStyle.Label("BossCurrentScore", rt, "0.0", 64f, UIStyle.Accent, new Vector2(260f, 80f), bold: true, position: new Vector2(-140f, 0f));
        ui.maxScoreText = UIStyle.Label("BossMaxScore", rt, "0.0", 64f, UIStyle.Primary, new Vector2(260f, 80f), bold: true, position: new Vector2(140f, 0f));
        var best = UIStyle.Panel("BossIsBest", rt, new Vector2(180f, 48f), UIStyle.Pink, 24f, shadow: false, position: new Vector2(0f, -110f));
        UIStyle.Label("Text", best.rectTransform, "新纪录！", 26f, Color.white, new Vector2(180f, 48f), bold: true);
        // CalculateAndSetScores turns the badge on when the run is a new best.
        best.gameObject.SetActive(false);
        ui.isBestImage = best.gameObject;
        ui.topPanel = top;

        var bottom = UIStyle.Stretched("BottomPanel", layer);
        // 900 high around -230, the card reaches up to 220, which leaves 32 units below the score
        // card's lower edge at 252.
        var board = UIStyle.Panel("RankCard", bottom, new Vector2(640f, 900f), UIStyle.Card, 44f, position: new Vector2(0f, -230f));
        var brt = board.rectTransform;
        UIStyle.Label("RankCaption", brt, "排行榜", 30f, UIStyle.Ink, new Vector2(560f, 44f), bold: true, position: new Vector2(0f, 400f));
        ui.rankContainer = MiniGameWidgets.RankContainer(brt, new Vector2(580f, 700f), new Vector2(0f, 10f));
        // The row template is handed to MiniGameRankList as the prefab, along with the container
        // above and the pool in BossOverUI.
        ui.rankItemPrefab = MiniGameWidgets.RankRowTemplate(brt);
        ui.restartButton = UIStyle.PillButton("BossRestartButton", brt, new Vector2(250f, 84f), "再来一次", true, new Vector2(-140f, -390f));
        ui.mainMenuButton = UIStyle.PillButton("BossMainMenuButton", brt, new Vector2(250f, 84f), "回到首页", false, new Vector2(140f, -390f));
        ui.bottomPanel = bottom;
        return ui;
    }
}

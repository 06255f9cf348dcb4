using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds "FlappyBird": the world (camera, scrolling sky and ground, the flyer's body, the pooled column
/// pairs with their score triggers) and the screens over it (start, guide, help, in-run score, result).
/// </summary>
public static class FlappySceneBuilder
{
    public const string SceneName = "FlappyBird";
    const float FloorY = -4.4f;

    public static void Build()
    {
        AudioManager.AddToScene();
        FrameRenderer.clearColor = UIStyle.Hex(0xBFE3F0);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.backgroundColor = UIStyle.Hex(0xBFE3F0);

        var sky = new GameObject("Background");
        var skyScroll = sky.AddComponent<InfiniteBackground>();
        skyScroll.speed = 0.6f;
        skyScroll.panelWidth = 6f;
        for (int i = 0; i < 2; i++) MiniGameWidgets.WorldSprite("Sky_" + i, sky.transform, MiniGameArt.Sky(), new Vector3(i * 6f, 0f, 0f), -10);

        // The templates stay active under one inactive holder: they never run, and their copies come out active.
        var templates = new GameObject("Templates");
        templates.SetActive(false);

        Floors(templates.transform);

        var template = ObstacleTemplate(templates.transform);
        var spawner = new GameObject("ObstacleCreat").AddComponent<ObstacleCreat>();
        spawner.obstacle = template;
        var spawnPoint = new GameObject("SpawnPoint").transform;
        spawnPoint.position = new Vector3(3.6f, 0.4f, 0f);
        spawner.spawnPoint = spawnPoint;
        new GameObject("SimpleObjectPool").AddComponent<SimpleObjectPool>();

        var playerGo = MiniGameWidgets.WorldSprite("Player", null, MiniGameArt.Flyer(), PlayerScript.StartPosition, 10).gameObject;
        playerGo.tag = "Player";
        playerGo.AddComponent<CircleCollider2D>().radius = 0.3f;
        var rb = playerGo.AddComponent<Rigidbody2D>();
        rb.gravityScale = 1.1f;
        rb.constraints = RigidbodyConstraints2D.FreezeAll;
        playerGo.AddComponent<Animator>().runtimeAnimatorController = FlyerAnimation.Controller();
        var player = playerGo.AddComponent<PlayerScript>();
        player.rb = rb;
        player.sound = playerGo.AddComponent<AudioSource>();
        AudioManager.ConfigureManagedSource(player.sound);
        player.soundClips = new[] { GeneratedAudio.Effect("flappy_flap"), GeneratedAudio.Effect("flappy_hit") };

        var root = MiniGameWidgets.Canvas("Canvas");
        // In a laptop window the run keeps the phone's view: columns come in at its edge, the sky covers it.
        PhoneCanvasFit.On(root.GetComponent<CanvasScaler>()!, cam);
        var gm = new GameObject("FlappyBirdGameManager").AddComponent<FlappyBirdGameManager>();
        gm.ObstacleCreat = spawner;
        gm.player = player;

        var scoreLabel = UIStyle.Label("ScoreText", root, "0", 96f, Color.white, new Vector2(300f, 120f), bold: true);
        HomeWidgets.At(scoreLabel.rectTransform, 0.5f, 1f, new Vector2(0f, -200f));
        // White digits pass over white clouds: a dark rim keeps them readable on any sky.
        var rim = scoreLabel.gameObject.AddComponent<Outline>();
        rim.effectColor = new Color(0.24f, 0.16f, 0.1f, 0.85f);
        rim.effectDistance = new Vector2(3f, -3f);
        gm.gameUI = scoreLabel.gameObject.AddComponent<FlappyBirdGameUI>();
        gm.gameUI.scoreText = scoreLabel;
        scoreLabel.gameObject.SetActive(false);

        gm.exitBtn = BackButton.Build("ExitButton", root, new Vector2(100f, -84f)); // in line with 帮助
        gm.helpBtn = UIStyle.PillButton("HelpButton", root, new Vector2(150f, 68f), "帮助", false);
        HomeWidgets.At((RectTransform)gm.helpBtn.transform, 1f, 1f, new Vector2(-100f, -90f));

        // Start screen, then the how-to panel.
        var guide = Card("GameGuideUI", root, new Vector2(600f, 520f), "怎么玩",
            "点击屏幕让小鸟飞高一点，\n穿过柱子之间的空隙得 1 分，\n碰到柱子或地面就结束。");
        var guideUi = guide.AddComponent<GameGuideUI>();
        guideUi.startBtn = UIStyle.PillButton("GuideStartButton", guide.transform, new Vector2(320f, 88f), "开始游戏", true, new Vector2(0f, -170f));
        guide.SetActive(false);
        gm.gameGuideUI = guideUi;

        var start = Card("GameStartUI", root, new Vector2(600f, 460f), "飞飞小鸟", "穿过越多柱子，分数越高");
        var startBtn = UIStyle.PillButton("TitleStartButton", start.transform, new Vector2(320f, 88f), "开始", true, new Vector2(0f, -140f));
        start.AddComponent<StartButton>().button = startBtn;
        gm.gameStartUI = start;

        // Over a dim layer, so 返回, 帮助 and the start card around it neither show nor take taps.
        var (helpLayer, helpCard) = MiniGameWidgets.DimmedCard("HelpUI", root, "Card", new Vector2(620f, 520f));
        Fill(helpCard, "帮助", "柱子会越来越快、越来越密，\n空隙也越来越窄，直到 60 分。\n成绩会提交到排行榜。");
        UIStyle.PillButton("CloseButton", helpCard.transform, new Vector2(260f, 80f), "知道了", true, new Vector2(0f, -180f));
        var help = helpLayer.gameObject;
        help.AddComponent<CanvasGroup>().alpha = 0f;
        help.AddComponent<MiniGameFadePanel>();
        help.SetActive(false);
        gm.helpUI = help;

        gm.gameOverUI = ResultPanel(root);
    }

    /// <summary>
    /// Floor pieces slide left (their up axis turned a quarter left); each one entering the trigger at the
    /// right edge lays the next one beside it, overlapping so the frames it takes to notice leave no gap.
    /// The start pieces lie clear of the trigger but for the rightmost, which reaches into it and so lays the
    /// first new piece at once: the trigger is thinner than the pieces' overlap, so its neighbour stays clear.
    /// </summary>
    static void Floors(Transform templates)
    {
        const float width = 3f, triggerX = 6f, triggerWidth = 0.05f, overlap = 0.3f, clear = 0.02f, seam = 0.05f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        float y = FloorY - 0.7f, triggerLeft = triggerX - triggerWidth / 2f;
        var template = FloorPiece(width, templates);
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(triggerX, y, 0f);
        var trigger = ground.AddComponent<BoxCollider2D>();
        trigger.size = new Vector2(triggerWidth, 0.4f);
        trigger.isTrigger = true;
        var spawn = new GameObject("FloorSpawnPoint").transform;
        // A piece enters once its left edge passes the trigger's right edge.
        float entered = triggerX + triggerWidth / 2f + width / 2f;
        spawn.SetPositionAndRotation(new Vector3(entered + width - overlap, y, 0f), turn);
        var g = ground.AddComponent<Ground>();
        g.floor = template;
        g.spawnPoint = spawn;
        // The rightmost start piece overlaps its neighbour by a seam; the first piece laid lands within a piece's
        // width of it as long as a frame moves the floor less than overlap - triggerWidth - clear - seam.
        float besideTrigger = triggerLeft - clear - width / 2f;
        float[] starts = [besideTrigger + width - seam, .. Enumerable.Range(0, 5).Select(i => besideTrigger - i * (width - overlap))];
        foreach (float x in starts)
            EngineObject.Instantiate(template, new Vector3(x, y, 0f), turn);
    }

    static GameObject FloorPiece(float width, Transform templates)
    {
        var piece = new GameObject("FloorPiece") { tag = "Floor" };
        piece.transform.SetParent(templates, false);
        piece.AddComponent<BoxCollider2D>().size = new Vector2(1.4f, width);
        // A moving body, so the ground's trigger notices it.
        piece.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        piece.AddComponent<Floor>();
        var look = MiniGameWidgets.WorldSprite("Look", piece.transform, MiniGameArt.Ground(), Vector3.Zero, 5);
        look.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        look.transform.localScale = new Vector3(width / 6f, 1f, 1f);
        return piece;
    }

    static GameObject Card(string name, RectTransform root, Vector2 size, string title, string body)
    {
        var card = UIStyle.Panel(name, root, size, UIStyle.Cream, 40f);
        Fill(card, title, body);
        return card.gameObject;
    }

    /// <summary>A card's title at its top and its body text in the middle.</summary>
    static void Fill(Image card, string title, string body)
    {
        var size = card.rectTransform.sizeDelta;
        UIStyle.Label("Title", card.rectTransform, title, 44f, UIStyle.Ink, new Vector2(size.X - 60f, 64f), bold: true, position: new Vector2(0f, size.Y / 2f - 70f));
        UIStyle.Label("Body", card.rectTransform, body, 28f, UIStyle.Primary, new Vector2(size.X - 60f, 200f), position: new Vector2(0f, 10f));
    }

    static GameOverUI ResultPanel(RectTransform root)
    {
        var card = UIStyle.Panel("GameOverUI", root, new Vector2(640f, 1060f), UIStyle.Card, 44f);
        var rt = card.rectTransform;
        // Built hidden: the panel wakes, and binds its buttons, when it first shows.
        card.gameObject.SetActive(false);
        var ui = card.gameObject.AddComponent<GameOverUI>();
        UIStyle.Label("Title", rt, "游戏结束", 46f, UIStyle.Ink, new Vector2(560f, 64f), bold: true, position: new Vector2(0f, 460f));
        UIStyle.Label("CurrentCaption", rt, "本次", 26f, UIStyle.Secondary, new Vector2(240f, 36f), position: new Vector2(-140f, 384f));
        UIStyle.Label("HighCaption", rt, "最高", 26f, UIStyle.Secondary, new Vector2(240f, 36f), position: new Vector2(140f, 384f));
        ui.currentScoreText = UIStyle.Label("CurrentScore", rt, "0", 72f, UIStyle.Accent, new Vector2(240f, 90f), bold: true, position: new Vector2(-140f, 320f));
        ui.highScoreText = UIStyle.Label("HighScore", rt, "0", 72f, UIStyle.Primary, new Vector2(240f, 90f), bold: true, position: new Vector2(140f, 320f));
        var best = UIStyle.Panel("IsBest", rt, new Vector2(180f, 48f), UIStyle.Pink, 24f, shadow: false, position: new Vector2(0f, 250f));
        UIStyle.Label("Text", best.rectTransform, "新纪录！", 26f, Color.white, new Vector2(180f, 48f), bold: true);
        best.gameObject.SetActive(false);
        ui.is_bestImage = best.gameObject;
        UIStyle.Label("RankCaption", rt, "排行榜", 30f, UIStyle.Ink, new Vector2(560f, 44f), bold: true, position: new Vector2(0f, 196f));
        var container = MiniGameWidgets.RankContainer(rt, new Vector2(580f, 600f), new Vector2(0f, -130f));
        ui.rankContainer = container;
        ui.rankItemTemplate = MiniGameWidgets.RankRowTemplate(rt);
        ui.restartButton = UIStyle.PillButton("RestartButton", rt, new Vector2(250f, 84f), "再来一次", true, new Vector2(-140f, -470f));
        ui.mainMenuButton = UIStyle.PillButton("MainMenuButton", rt, new Vector2(250f, 84f), "回到首页", false, new Vector2(140f, -470f));
        return ui;
    }

    /// <summary>A pair: two top and two bottom variants with "Obstacle" colliders, the "ADDScore" opening between.</summary>
    static GameObject ObstacleTemplate(Transform templates)
    {
        var pair = new GameObject("ObstaclePair");
        pair.transform.SetParent(templates, false);
        var top = new GameObject("Top").transform;
        top.SetParent(pair.transform, false);
        var bottom = new GameObject("Bottom").transform;
        bottom.SetParent(pair.transform, false);
        var tops = new GameObject[2];
        var bottoms = new GameObject[2];
        for (int v = 0; v < 2; v++)
        {
            tops[v] = Piece(top, v, true);
            bottoms[v] = Piece(bottom, v, false);
        }
        var gap = new GameObject("ScoreTrigger") { tag = "ADDScore" };
        gap.transform.SetParent(pair.transform, false);
        var trigger = gap.AddComponent<BoxCollider2D>();
        trigger.size = new Vector2(0.3f, 2.6f);
        trigger.isTrigger = true;
        var variants = pair.AddComponent<ObstacleVariantRandomizer>();
        variants.topVariants = tops;
        variants.bottomVariants = bottoms;
        variants.topVariantsUseNegativeY = false;
        pair.AddComponent<ObstacleMove>();
        return pair;
    }

    static GameObject Piece(Transform holder, int variant, bool top)
    {
        var piece = new GameObject((top ? "Top_" : "Bottom_") + variant);
        piece.transform.SetParent(holder, false);
        var body = MiniGameWidgets.WorldSprite("Body", piece.transform, MiniGameArt.Column(variant, top), Vector3.Zero, 2).gameObject;
        body.tag = "Obstacle";
        var box = body.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1.1f, 8f);
        box.offset = new Vector2(0f, top ? 4f : -4f);
        return piece.gameObject;
    }
}

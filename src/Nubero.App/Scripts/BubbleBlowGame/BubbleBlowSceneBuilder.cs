/*
 * Builds the whole scene in code and wires it into one BubbleBlowGameManager. Build creates the
 * canvas and the manager first, then adds the background, play area, HUD, result card and start
 * screen, storing the parts in the manager's fields as it goes. The small helpers below assemble
 * one kind of object each. Those fields must be filled before the manager's Start runs, since it
 * subscribes to the character, the supply bar and the exit button there and skips any that are
 * null.
 */
using Nubero.Engine.UI;
using Nubero.UI;

namespace Assets.Scripts.BubbleBlowGame;

/// <summary>
/// Builds "BubbleGame": the scrolling sky, Tuvel waiting on the meadow and the falling Tuvel, the bubble
/// template, the score, water and supply bar, the start screen and the result screen.
/// </summary>
public static class BubbleBlowSceneBuilder
{
    public const string SceneName = "BubbleGame";
    /// <summary>
    /// Height of one sky panel and also the step between panels; the background gets the same
    /// value, so the two can't drift apart.
    /// </summary>
    const float PanelHeight = 1624f;

    /// <summary>
    /// Hands Build over as a delegate under the scene's name; nothing is created by this call
    /// itself.
    /// </summary>
    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build()
    {
        AudioManager.AddToScene();
        FrameRenderer.clearColor = UIStyle.Hex(0xBFE3F0);
        var root = MiniGameWidgets.Canvas("Canvas");
        var manager = new GameObject("BubbleBlowGameManager").AddComponent<BubbleBlowGameManager>();
        manager.canvasRect = root;

        var bgRoot = UIStyle.Stretched("Background", root);
        var bg = bgRoot.gameObject.AddComponent<BubbleBackground>();
        bg.bgHeight = PanelHeight;
        bg.canvasHalfHeight = PanelHeight / 2f;
        // Stacks the panels upwards without gaps, at y 0, 1624 and 3248. The aspect ratio is not
        // kept, so the picture fills the full panel size and the edges meet.
        RectTransform Panel(string name, int i)
        {
            var image = HomeWidgets.Picture(name, bgRoot, BubbleBlowArt.Sky(i), new Vector2(750f, PanelHeight), new Vector2(0f, i * PanelHeight));
            image.preserveAspect = false;
            return image.rectTransform;
        }
        bg.bgA = Panel("SkyA", 0);
        bg.bgB = Panel("SkyB", 1);
        bg.bgC = Panel("SkyC", 2);
        var meadow = HomeWidgets.Picture("PrepareImage", bgRoot, BubbleBlowArt.Meadow(), new Vector2(750f, 600f), new Vector2(0f, -520f));
        meadow.preserveAspect = false;
        bg.prepareImage = meadow.rectTransform;
        manager.background = bg;

        var play = UIStyle.Stretched("PlayArea", root);
        // Bubbles, their spawn point and both mascots share this parent, so the manager can copy
        // anchored positions from one to another without converting them.
        manager.bubbleContainer = play;
        var spawn = UIStyle.Rect("BubbleSpawnPoint", play, new Vector2(10f, 10f), new Vector2(0f, -560f));
        manager.bubbleSpawnPoint = spawn;
        manager.characterSpawnPoint = UIStyle.Rect("CharacterSpawnPoint", play, new Vector2(10f, 10f), new Vector2(0f, 200f));

        // Two separate mascots are made at the same place: this one only waits, and the other
        // takes over on the first catch.
        manager.prepareCharacter = Mascot("PrepareTuvel", play, new Vector2(0f, 200f));
        // The waiting Tuvel never moves, also while the start screen is up.
        manager.prepareCharacter.SetMovementEnabled(false);
        manager.character = Mascot("BubbleTuvel", play, new Vector2(0f, 200f));
        // Replaces the component's default of 900. From the waiting height of 200, the first
        // flight rises at most 220 units and then hovers.
        manager.character.maxAnchoredY = 420f;
        // Stays off until the manager's OnCaptureSuccess turns it on.
        manager.character.gameObject.SetActive(false);
        manager.bubblePrefab = BubbleTemplate(play);

        var hud = UIStyle.Stretched("GameUI", root);
        var gameUI = hud.gameObject.AddComponent<BubbleBlowUI>();
        gameUI.scoreText = UIStyle.Label("ScoreText", hud, "0", 72f, UIStyle.Accent, new Vector2(300f, 100f), bold: true, position: new Vector2(0f, 650f));
        gameUI.flightTimeText = UIStyle.Label("FlightTimeText", hud, "0s", 30f, UIStyle.Primary, new Vector2(200f, 44f), position: new Vector2(250f, 700f));
        UIStyle.Label("WaterCaption", hud, "泡泡水", 24f, UIStyle.Secondary, new Vector2(160f, 36f), position: new Vector2(250f, 640f));
        // The "5" is only the text before the first update; StartGame writes the real
        // bubbleWaterMax over it.
        gameUI.bubbleWaterText = UIStyle.Label("BubbleWaterText", hud, "5", 40f, UIStyle.Primary, new Vector2(160f, 56f), bold: true, position: new Vector2(250f, 592f));
        // Low enough that its caption reads as the bar's, not the score's, and the water count stays clear of it.
        var barSlider = MiniGameWidgets.FillBar("SupplyBar", hud, new Vector2(520f, 30f), new Vector2(0f, 520f));
        UIStyle.Label("Caption", (RectTransform)barSlider.transform, "补给", 24f, UIStyle.Secondary, new Vector2(200f, 34f), position: new Vector2(0f, 36f));
        var bar = barSlider.gameObject.AddComponent<BubbleProgressBar>();
        bar.slider = barSlider;
        gameUI.progressBar = bar;
        // Empty until ShowMilestoneBonus fills it and fades it out; the supply label below works
        // the same way through ShowSupplyEffect.
        gameUI.milestoneText = UIStyle.Label("MilestoneText", hud, "", 56f, UIStyle.Accent, new Vector2(400f, 80f), bold: true, position: new Vector2(0f, 420f));
        gameUI.supplyText = UIStyle.Label("SupplyText", hud, "", 48f, UIStyle.Success, new Vector2(400f, 70f), bold: true, position: new Vector2(0f, 340f));
        // Hidden behind the start screen; StartGame shows it, as it does the prepare hint.
        hud.gameObject.SetActive(false);
        manager.gameUI = gameUI;

        var prepare = UIStyle.Label("PrepareGameUI", root, "按住屏幕吹泡泡，松手发射，接住 Tuvel！", 28f, UIStyle.Primary, new Vector2(680f, 44f), position: new Vector2(0f, -720f));
        prepare.gameObject.SetActive(false);
        manager.prepareGameUI = prepare.gameObject;

        manager.exitBtn = MiniGameWidgets.BackPill("ExitButton", root);

        manager.overUI = Result(root);
        StartScreen(root);
    }

    /// <summary>
    /// The skeleton graphic and the controller sit on one object, so moving the controller's rect
    /// moves the picture. Without skeletonAnim set, the mascot would still move, but its animation
    /// calls would silently do nothing.
    /// </summary>
    static BubbleCharacterController Mascot(string name, RectTransform parent, Vector2 position)
    {
        var graphic = MiniGameWidgets.Skeleton(name, parent, "tuvel", new Vector2(280f, 360f), position, BubbleCharacterController.ANIM_FALL);
        var mascot = graphic.gameObject.AddComponent<BubbleCharacterController>();
        mascot.skeletonAnim = graphic;
        return mascot;
    }

    /// <summary>
    /// Left inactive so that the template itself is never seen or played with; the manager's
    /// SpawnBubbleCharging copies it and activates the copy.
    /// </summary>
    static BlowBubble BubbleTemplate(RectTransform parent)
    {
        var rt = UIStyle.Rect("BlowBubbleTemplate", parent, new Vector2(600f, 600f));
        MiniGameWidgets.Skeleton("Graphic", rt, "bubble", new Vector2(600f, 600f), Vector2.Zero, "Game_Bubble_big_tuvel");
        var bubble = rt.gameObject.AddComponent<BlowBubble>();
        rt.gameObject.SetActive(false);
        return bubble;
    }

    static BubbleBlowOverUI Result(RectTransform root)
    {
        var parts = MiniGameWidgets.ResultCard("BubbleBlowOverUI", root, "Bubble", "游戏结束");
        // BubbleBlowOverUI looks up this group on its own object in Start and fades it in when
        // shown, so the result screen can't appear without it.
        parts.Card.gameObject.AddComponent<CanvasGroup>();
        var ui = parts.Card.gameObject.AddComponent<BubbleBlowOverUI>();
        ui.thisScoreText = parts.CurrentScore;
        ui.bestScoreText = parts.HighScore;
        ui.isBestBadge = parts.IsBest;
        ui.rankContainer = parts.RankContainer;
        ui.rankItemPrefab = parts.RankTemplate;
        ui.restartBtn = parts.Restart;
        ui.mainMenuBtn = parts.MainMenu;
        return ui;
    }

    /// <summary>
    /// The help text states rules that live as manager defaults: the bubble shrinks after 3 seconds
    /// (maxPressDuration) and a refill gives 5 water (bubbleWaterMax). Change those and this text
    /// has to follow.
    /// </summary>
    static void StartScreen(RectTransform root)
    {
        var parts = MiniGameWidgets.StartScreen("BubbleBlowStartUI", root, "Bubble", 0.9f, "吹泡泡",
            "按得越久泡泡越大，大泡泡才能接住 Tuvel", 28f, new Vector2(660f, 44f), 320f,
            "按住屏幕吹泡泡，按得越久泡泡越大（超过 3 秒又会变小）。\n松手发射，够大的泡泡能裹住 Tuvel 飞一会儿，按多久飞多久。\n飞行会攒补给，装满就补满 5 份泡泡水；下落会消耗补给，耗尽游戏结束。");
        var ui = parts.Layer.gameObject.AddComponent<BubbleBlowStartUI>();
        (ui.startBtn, ui.tutorialBtn, ui.exitBtn, ui.tutorialPanel, ui.tutorialCloseBtn) = (parts.Start, parts.Tutorial, parts.Exit, parts.TutorialPanel, parts.TutorialClose);
    }
}

/*
 * Creates the scene's objects in code and wires them together. Build makes the camera, canvas and
 * manager, then adds each piece and assigns it to the fields of the manager, animator, UI or comb
 * that work with it, while the private helpers make the panels and the result and start screens.
 * The order matters where a later step reads an earlier result: the bar must exist before the comb
 * receives it, and the mood icon and score label before the popup's end points are taken from
 * them.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds "CombGame": Tuvel with the grooming zone over him, the catch bar and mood icon beside him, the comb,
/// hearts and score, and the start, transition, confirmation, heart-break and result screens.
/// </summary>
public static class CombSceneBuilder
{
    public const string SceneName = "CombGame";
    static readonly Vector2 TrackPosition = new(270f, -20f);

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build()
    {
        AudioManager.AddToScene();
        FrameRenderer.clearColor = UIStyle.Cream;
        var camGo = new GameObject("GameCamera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 8.12f;

        var root = MiniGameWidgets.Canvas("Canvas");
        // The backdrop covers a window of any shape at its own aspect (a stretched one draws an oval sun).
        var bg = UIStyle.Stretched("Background", root).gameObject.AddComponent<Image>();
        bg.gameObject.AddComponent<HomeBackdrop>();

        var manager = new GameObject("CombGameManager").AddComponent<CombGameManager>();
        var animator = manager.gameObject.AddComponent<CombDeruzaAnimator>();
        manager.deruzaAnimator = animator;

        var tuvel = MiniGameWidgets.Skeleton("CombTuvel", root, "tuvel", new Vector2(500f, 660f), new Vector2(-90f, -30f), CombDeruzaAnimator.Anim.CalmIdle);
        // The animator and the manager's eye field get the same skeleton, so both act on one
        // character.
        animator.skeletonGraphic = tuvel;
        manager.eyeSkeletonGraphic = tuvel;
        manager.eyeBoneName = "eyes";
        manager.maxOffset = 12f;
        // Size and position repeat those of CombTuvel, so the shaking figure covers the same spot
        // when it is shown; change both together.
        var shake = MiniGameWidgets.Skeleton("ShakeTuvel", root, "tuvel", new Vector2(500f, 660f), new Vector2(-90f, -30f), CombDeruzaAnimator.Anim.Shake);
        shake.gameObject.SetActive(false);
        animator.shakeEffect = shake;
        var hearts = MiniGameWidgets.Skeleton("HeartEffect", root, "heart", new Vector2(170f, 150f), new Vector2(-90f, 330f), "heart_good");
        hearts.gameObject.SetActive(false);
        animator.heartEffect = hearts;

        // The area is a child of Tuvel's rectangle and so moves with him. It covers 340 x 420 of
        // his 500 x 660, and GroomingZone turns it into a collider in world space.
        var groomArea = UIStyle.Rect("GroomingArea", tuvel.rectTransform, new Vector2(340f, 420f), new Vector2(0f, 20f));
        var zone = new GameObject("GroomingZone").AddComponent<GroomingZone>();
        zone.area = groomArea;
        zone.gameCamera = cam;

        var track = UIStyle.Panel("BarTrack", root, new Vector2(110f, 720f), UIStyle.Hex(0xEADBC8), 55f, shadow: false, position: TrackPosition);
        track.raycastTarget = false;
        // The height of 160 is twice the bar controller's halfCatchHeight of 80, so the drawn bar
        // matches the window that counts as a catch; change them together. At its upper limit of
        // 270 the bar's edge reaches 350, within the track's half height of 360.
        var bar = UIStyle.Panel("QATBar", track.rectTransform, new Vector2(90f, 160f), UIStyle.Hex(0x9CD37A), 40f, shadow: false);
        bar.raycastTarget = false;
        manager.qatBar = bar.gameObject.AddComponent<QATBarController>();
        // The icon has the same parent as the bar, which lets IsInsideBar compare their anchored y
        // values directly.
        var icon = HomeWidgets.Picture("MoodIcon", track.rectTransform, CombArt.MoodIcon(), new Vector2(72f, 72f));
        manager.moodIcon = icon.gameObject.AddComponent<MoodIconController>();

        var ui = root.gameObject.AddComponent<CombGameUI>();
        manager.combGameUI = ui;
        // The score and the popup share a space offset from the icon's track by the popup's fixed start offset,
        // so a flight starts on the icon and ends on the score.
        var scoreLayer = UIStyle.Rect("ScoreLayer", root, Vector2.Zero, TrackPosition - ScorePopupAnimator.StartOffset);
        // Subtracting the layer's own position cancels its offset, so the label appears at (0,
        // 640) of the root however the layer is shifted.
        ui.scoreText = UIStyle.Label("ScoreText", scoreLayer, "0", 72f, UIStyle.Accent, new Vector2(300f, 100f), bold: true,
            position: new Vector2(0f, 640f) - scoreLayer.anchoredPosition);
        UIStyle.Label("ScoreCaption", root, "得分", 26f, UIStyle.Secondary, new Vector2(200f, 36f), position: new Vector2(0f, 708f));
        // The hearts stand at x 200, 264 and 328, and their order in the array is the order in
        // which UpdateFailureCount breaks them.
        ui.failureHearts = Enumerable.Range(0, 3).Select(i =>
            (Image?)HomeWidgets.Picture("Heart_" + (i + 1), root, CombArt.Heart(false), new Vector2(56f, 52f), new Vector2(200f + i * 64f, 650f))).ToArray();
        ui.heartNormal = CombArt.Heart(false);
        ui.heartBroken = CombArt.Heart(true);
        ui.progressBar = MiniGameWidgets.FillBar("ProgressBar", root, new Vector2(480f, 32f), new Vector2(-90f, -440f));
        ui.backBtn = MiniGameWidgets.BackPill("BackButton", root);
        // ScoreItem holds the grooming hint, not a score; CombGameUI shows it while the comb is
        // being dragged.
        var hint = UIStyle.Label("ScoreItem", root, "向上梳，让心情待在绿条里", 26f, UIStyle.Primary, new Vector2(520f, 40f), position: new Vector2(-60f, 440f));
        ui.scoreItem = hint.gameObject;
        var popup = HomeWidgets.Picture("ScorePopup", scoreLayer, CombArt.Star(), new Vector2(72f, 72f));
        var popupAnimator = popup.gameObject.AddComponent<ScorePopupAnimator>();
        // The popup stays hidden until PlayScorePopup activates it for a flight.
        popup.gameObject.SetActive(false);
        ui.scorePopup = popupAnimator;
        ui.moodIconRect = icon.rectTransform;
        ui.scoreTargetRect = ui.scoreText.rectTransform;

        var comb = HomeWidgets.Picture("Comb", root, CombArt.Comb(), new Vector2(240f, 100f), new Vector2(-90f, -600f));
        // The player drags the comb, so its image has to receive pointer rays, unlike the track
        // and the bar.
        comb.raycastTarget = true;
        var combController = comb.gameObject.AddComponent<CombController>();
        // This reads the manager's field, so it must come after the bar has been assigned above.
        combController.qatBar = manager.qatBar;
        combController.gameCamera = cam;
        // A layer mask is a set of bits, not a layer number: layer 8 becomes 1 << 8 = 256.
        // GroomingZone puts its collider on that same layer.
        combController.groomingLayerMask = 1 << GroomingZone.GroomingLayer;
        manager.combController = combController;

        // The helpers write their out values straight into the UI's fields and return the object
        // that CombGameUI switches on and off.
        ui.roundTransitionPanel = Transition(root, out ui.transitionMoodText);
        ui.confirmExitPanel = ConfirmExit(root, out ui.confirmExitYesBtn, out ui.confirmExitNoBtn);
        ui.heartBreakPanel = HeartBreak(root);
        manager.combGameOverUI = Result(root, manager);
        manager.combGameStartUI = StartScreen(root);
    }

    static GameObject Transition(RectTransform root, out TextGraphic? moodText)
    {
        var card = UIStyle.Panel("RoundTransitionPanel", root, new Vector2(480f, 220f), UIStyle.Card, 40f, position: new Vector2(0f, 160f));
        UIStyle.Label("Caption", card.rectTransform, "下一轮心情", 28f, UIStyle.Secondary, new Vector2(440f, 40f), position: new Vector2(0f, 50f));
        moodText = UIStyle.Label("TransitionMoodText", card.rectTransform, "", 56f, UIStyle.Accent, new Vector2(440f, 80f), bold: true, position: new Vector2(0f, -20f));
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    static GameObject ConfirmExit(RectTransform root, out Button? yes, out Button? no)
    {
        var (layer, card) = MiniGameWidgets.DimmedCard("ConfirmExitPanel", root, "Card", new Vector2(560f, 340f));
        UIStyle.Label("Text", card.rectTransform, "确定要退出吗？", 32f, UIStyle.Ink, new Vector2(500f, 120f), position: new Vector2(0f, 50f));
        yes = UIStyle.PillButton("ConfirmExitYesButton", card.rectTransform, new Vector2(200f, 80f), "退出", false, new Vector2(-115f, -100f));
        no = UIStyle.PillButton("ConfirmExitNoButton", card.rectTransform, new Vector2(200f, 80f), "继续", true, new Vector2(115f, -100f));
        layer.gameObject.SetActive(false);
        // The dimming layer is returned rather than the card, so hiding it removes both.
        return layer.gameObject;
    }

    static HeartBreakPanel HeartBreak(RectTransform root)
    {
        var (layer, card) = MiniGameWidgets.DimmedCard("HeartBreakPanel", root, "Content", new Vector2(600f, 340f));
        UIStyle.Label("Text", card.rectTransform, "Tuvel 生气了！", 36f, UIStyle.Error, new Vector2(520f, 56f), bold: true, position: new Vector2(0f, 110f));
        // The layer is not deactivated here as the other panels are, because HeartBreakPanel hides
        // itself in its first Awake.
        var panel = layer.gameObject.AddComponent<HeartBreakPanel>();
        // Only the card is scaled when the popup opens and closes; the dimming layer around it
        // keeps its size.
        panel.contentRect = card.rectTransform;
        // The hearts stand at x -170, 0 and 170. There are three, as in the row of small hearts,
        // so a failure count points to the same heart in both.
        panel.bigHearts = Enumerable.Range(0, 3).Select(i =>
            (SkeletonGraphic?)MiniGameWidgets.Skeleton("BigHeart_" + (i + 1), card.rectTransform, "heart", new Vector2(150f, 132f), new Vector2(-170f + i * 170f, -30f), "heart_good")).ToArray();
        return panel;
    }

    static CombGameOverUI Result(RectTransform root, CombGameManager manager)
    {
        var parts = MiniGameWidgets.ResultCard("CombGameOverUI", root, "Comb", "梳毛完成");
        var ui = parts.Card.gameObject.AddComponent<CombGameOverUI>();
        // RestartGame starts the next game through this reference.
        ui.manager = manager;
        ui.Use(parts);
        ui.Bind();
        parts.Card.gameObject.SetActive(false);
        return ui;
    }

    static CombGameStartUI StartScreen(RectTransform root)
    {
        // The how-to text states rules as fixed numbers: 10 s inside the bar, 3 s outside while
        // combing, 3 failures. It does not follow the game's settings, so it has to be edited
        // along with them.
        var parts = MiniGameWidgets.StartScreen("CombGameStartUI", root, "Comb", 0.92f, "梳毛时光",
            "按住梳子在 Tuvel 身上向上梳，\n让心情图标留在绿条里。", 30f, new Vector2(640f, 100f), 300f,
            "按住下方的梳子，拖到 Tuvel 身上向上梳毛，绿条会升高；不梳它就往下掉。\n心情图标待在绿条里满 10 秒，这一轮就完成啦，离开越少分越高。\n梳着毛却让图标在外面待满 3 秒会惹它生气，生气 3 次游戏结束。");
        // The tuple below pairs its fields by position. Four of the five are buttons, so a swapped
        // pair would still compile and wire the wrong action.
        var ui = parts.Layer.gameObject.AddComponent<CombGameStartUI>();
        (ui.startBtn, ui.tutorialBtn, ui.exitBtn, ui.tutorialPanel, ui.tutorialCloseBtn) = (parts.Start, parts.Tutorial, parts.Exit, parts.TutorialPanel, parts.TutorialClose);
        return ui;
    }
}

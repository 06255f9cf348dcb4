using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds "PuzzleGame": the stage with its curtain and Tuvel, the eight poses' pieces with their target areas,
/// the outline and reference pictures, the score and time texts, the start and guide screens and the result.
/// </summary>
public static class PuzzleSceneBuilder
{
    public const string SceneName = "PuzzleGame";
    public const int Styles = 8;
    static readonly Vector2 CharacterPosition = new(0f, 170f);
    static readonly Vector2 PieceHome = new(0f, -520f);

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build()
    {
        FrameRenderer.clearColor = UIStyle.Cream;
        var root = MiniGameWidgets.Canvas("Canvas");
        var bg = UIStyle.Stretched("Background", root).gameObject.AddComponent<Image>();
        bg.sprite = HomeArt.Background();
        bg.raycastTarget = false;

        var manager = new GameObject("PuzzleGameManager").AddComponent<PuzzleGameManager>();
        var ui = root.gameObject.AddComponent<PuzzleGameUI>();
        ui.puzzleGameManager = manager;
        manager.puzzleGameUI = ui;

        var stage = UIStyle.Panel("Stage", root, new Vector2(620f, 700f), UIStyle.Hex(0xF6E2C6), 40f, position: CharacterPosition);
        stage.raycastTarget = false;
        ui.characterAnim = MiniGameWidgets.Skeleton("PuzzleTuvel", root, "tuvel", new Vector2(PuzzleArt.Width, PuzzleArt.Height), CharacterPosition, PuzzleGameUI.CHAR_BLANK);
        ui.characterAnim.gameObject.SetActive(false);
        ui.characterOutlineImage = Picture("CharacterOutline", root, PuzzleArt.Silhouette(1), CharacterPosition);
        ui.characterOutlineImage.gameObject.SetActive(false);
        ui.referenceImage = Picture("ReferenceImage", root, PuzzleArt.Reference(1), CharacterPosition);
        ui.referenceImage.gameObject.SetActive(false);
        ui.outlineSprites = Enumerable.Range(1, Styles).Select(s => (Sprite?)PuzzleArt.Silhouette(s)).ToArray();
        ui.referenceSprites = Enumerable.Range(1, Styles).Select(s => (Sprite?)PuzzleArt.Reference(s)).ToArray();
        ui.curtainAnim = MiniGameWidgets.Skeleton("Curtain", root, "curtain", new Vector2(640f, 720f), CharacterPosition, PuzzleGameUI.CURTAIN_CLOSE);
        ui.curtainAnim.startingLoop = false;

        var targets = UIStyle.Rect("TargetArea", root, new Vector2(PuzzleArt.Width, PuzzleArt.Height), CharacterPosition);
        var tray = UIStyle.Panel("PieceTray", root, new Vector2(360f, 360f), UIStyle.Hex(0xFFFFFF, 0.6f), 36f, shadow: false, position: PieceHome);
        tray.raycastTarget = false;
        UIStyle.Label("Caption", tray.rectTransform, "把拼图拖回原位", 24f, UIStyle.Secondary, new Vector2(340f, 36f), position: new Vector2(0f, 205f));
        manager.typeContainers = Enumerable.Range(1, Styles).Select(s => (GameObject?)PieceSet(root, targets, s)).ToArray();

        var scorePanel = UIStyle.Rect("ScorePanel", root, new Vector2(400f, 120f), new Vector2(0f, 650f));
        ui.scoreText = UIStyle.Label("ScoreText", scorePanel, "0", 64f, UIStyle.Accent, new Vector2(400f, 90f), bold: true);
        ui.scoreTargetPoint = ui.scoreText.rectTransform;
        ui.scorePanel = scorePanel.gameObject;
        var timerPanel = UIStyle.Rect("TimerPanel", root, new Vector2(200f, 120f), CharacterPosition);
        ui.timeText = UIStyle.Label("TimeText", timerPanel, "", 40f, UIStyle.Primary, new Vector2(200f, 60f), bold: true);
        ui.timeText.transform.localScale = Vector3.One * PuzzleGameUI.TimeTextScale;
        ui.timerPanel = timerPanel.gameObject;
        timerPanel.gameObject.SetActive(false);

        ui.backBtn = UIStyle.PillButton("BackButton", root, new Vector2(150f, 68f), "返回", false);
        HomeWidgets.At((RectTransform)ui.backBtn.transform, 0f, 1f, new Vector2(40f, -56f));

        var start = UIStyle.Rect("ShowTime", root, new Vector2(700f, 300f), new Vector2(0f, -440f));
        ui.showTimeCanvasGroup = start.gameObject.AddComponent<CanvasGroup>();
        UIStyle.Label("Title", start, "拼图", 64f, UIStyle.Ink, new Vector2(600f, 90f), bold: true, position: new Vector2(0f, 80f));
        UIStyle.Label("Subtitle", start, "记住 Tuvel 的造型，再把拼图拖回原位", 28f, UIStyle.Primary, new Vector2(660f, 40f), position: new Vector2(0f, 10f));
        ui.guideBtn = UIStyle.PillButton("GuideButton", start, new Vector2(200f, 72f), "玩法", false, new Vector2(0f, -90f));
        ui.startBtn = UIStyle.PillButton("StartGameButton", root, new Vector2(340f, 96f), "开始", true);
        HomeWidgets.At((RectTransform)ui.startBtn.transform, 0.5f, 0f, new Vector2(0f, 120f));
        ui.startBtn.gameObject.AddComponent<CanvasGroup>();
        ui.guidePanel = Guide(root);

        var panel = UIStyle.Stretched("GameOverPanel", root);
        panel.gameObject.AddComponent<Image>().color = UIStyle.Dim;
        manager.gameOverPanel = panel.gameObject.AddComponent<CanvasGroup>();
        manager.puzzleGameOverUI = Result(panel, manager);
        panel.gameObject.SetActive(false);
    }

    static Image Picture(string name, RectTransform root, Sprite sprite, Vector2 position)
    {
        var image = HomeWidgets.Picture(name, root, sprite, new Vector2(PuzzleArt.Width, PuzzleArt.Height), position);
        image.preserveAspect = false;
        return image;
    }

    /// <summary>One pose's pieces, placed in turn from the tray, each with its target area over the stage.</summary>
    static GameObject PieceSet(RectTransform root, RectTransform targets, int style)
    {
        var container = UIStyle.Stretched("Type_" + style, root);
        float pw = PuzzleArt.Width / (float)PuzzleArt.Columns, ph = PuzzleArt.Height / (float)PuzzleArt.Rows;
        for (int k = 0; k < PuzzleArt.Columns * PuzzleArt.Rows; k++)
        {
            int col = k % PuzzleArt.Columns, row = k / PuzzleArt.Columns;
            var at = new Vector2(-PuzzleArt.Width / 2f + pw * (col + 0.5f), PuzzleArt.Height / 2f - ph * (row + 0.5f));
            var target = UIStyle.Rect("Target_" + style + "_" + (k + 1), targets, new Vector2(pw, ph), at);
            var piece = HomeWidgets.Picture("Piece_" + (k + 1), container, PuzzleArt.Piece(style, k), new Vector2(pw, ph), PieceHome);
            piece.raycastTarget = true;
            piece.preserveAspect = false;
            piece.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
            piece.gameObject.AddComponent<DraggablePieceUI>().targetTransform = target;
            piece.gameObject.SetActive(false);
        }
        container.gameObject.SetActive(false);
        return container.gameObject;
    }

    static GameObject Guide(RectTransform root)
    {
        var layer = UIStyle.Stretched("GuidePanel", root);
        layer.gameObject.AddComponent<Image>().color = UIStyle.Dim;
        var card = UIStyle.Panel("Card", layer, new Vector2(620f, 560f), UIStyle.Cream, 40f);
        UIStyle.Label("Title", card.rectTransform, "玩法", 44f, UIStyle.Ink, new Vector2(560f, 64f), bold: true, position: new Vector2(0f, 210f));
        UIStyle.Label("Body", card.rectTransform,
            "Tuvel 会摆 5 秒造型，记住它！\n幕布落下后，拼图一块一块出现，把每块拖到它原来的位置，每块只能放一次。\n重合度达到 40% 就能进入下一轮。",
            28f, UIStyle.Primary, new Vector2(560f, 300f), position: new Vector2(0f, 10f));
        var close = UIStyle.PillButton("GuideCloseButton", card.rectTransform, new Vector2(240f, 80f), "知道了", true, new Vector2(0f, -210f));
        close.onClick.AddListener(() => layer.gameObject.SetActive(false));
        layer.gameObject.SetActive(false);
        return layer.gameObject;
    }

    static PuzzleGameOverUI Result(RectTransform panel, PuzzleGameManager manager)
    {
        var parts = MiniGameWidgets.ResultCard("PuzzleGameOverUI", panel, "Puzzle", "拼图结束");
        var ui = parts.Card.gameObject.AddComponent<PuzzleGameOverUI>();
        ui.manager = manager;
        ui.Use(parts);
        ui.Bind();
        return ui;
    }
}

/*
 * Assembles the puzzle scene in code when the scene manager calls the registered build method.
 * World sprites and a UI canvas are laid out around one shared stage position, so both must keep
 * the same units. The build runs top to bottom: camera and backdrop, the manager and UI components
 * that refer to each other, the pose pictures and pieces, then the panels. Helpers create
 * sub-trees and hand back the object or component for the caller to wire up. Several objects are
 * switched off while their fields are filled, so that their components wake with everything in
 * place.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds "PuzzleGame": the stage with its curtain and Tuvel, the eight poses' pieces with their target areas,
/// the outline and reference pictures, the score and time texts, the start and guide screens and the result.
/// </summary>
public static class PuzzleSceneBuilder
{
    public const string SceneName = "PuzzleGame";
    /// <summary>
    /// Poses are numbered from 1 to this count. The outline, reference and piece-set arrays are all
    /// built from it, so element i of each belongs to pose i + 1.
    /// </summary>
    public const int Styles = 8;
    /// <summary>
    /// Used both as a world position (stage sprite, hint) and as a canvas position (character,
    /// curtain, targets). Moving it shifts them together; giving one of them its own value would
    /// break the overlap.
    /// </summary>
    static readonly Vector2 CharacterPosition = new(0f, 170f);
    /// <summary>
    /// Shared by the tray and the pieces, so the pieces start at the tray's centre. The 360-unit
    /// tray spans y from -700 to -340, above the lower edge at -812.
    /// </summary>
    static readonly Vector2 PieceHome = new(0f, -520f);
    const float HalfHeight = 812f, StageWidth = 620f, StageHeight = 700f;
    const float HintWidth = PuzzleArt.Width * 0.6f, HintHeight = PuzzleArt.Height * 0.6f, WarmUpScale = 0.5f;

    /// <summary>
    /// Only hands over the build method; no object is created until the scene manager runs it.
    /// </summary>
    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build()
    {
        AudioManager.AddToScene();
        FrameRenderer.clearColor = UIStyle.Cream;
        // The backdrop and the stage are world sprites, so the opening hint and the world pieces show above them.
        MiniGameWidgets.WorldCamera(HalfHeight, UIStyle.Cream);
        // The visible half width follows from the screen's shape: 1080 by 1920 gives 812 * 0.5625
        // = 456.75, so the background has to cover about 913.5 by 1624. The Max keeps a zero
        // screen height from dividing by zero.
        float halfWidth = HalfHeight * Screen.width / MathF.Max(1f, Screen.height);
        Cover(MiniGameWidgets.WorldSprite("Background", null, HomeArt.Background(), Vector3.Zero, -20), 2f * halfWidth, 2f * HalfHeight);
        Cover(MiniGameWidgets.WorldSprite("Stage", null, PuzzleArt.Stage((int)StageWidth, (int)StageHeight), new Vector3(CharacterPosition.X, CharacterPosition.Y, 0f), -10),
            StageWidth + 40f, StageHeight + 40f);
        var root = MiniGameWidgets.Canvas("Canvas");

        // The manager lives on its own object and the UI component on the canvas root; each needs
        // the other, so both are created before the two references are set.
        var manager = new GameObject("PuzzleGameManager").AddComponent<PuzzleGameManager>();
        var ui = root.gameObject.AddComponent<PuzzleGameUI>();
        ui.puzzleGameManager = manager;
        manager.puzzleGameUI = ui;

        ui.characterAnim = MiniGameWidgets.Skeleton("PuzzleTuvel", root, "tuvel", new Vector2(PuzzleArt.Width, PuzzleArt.Height), CharacterPosition, PuzzleGameUI.CHAR_BLANK);
        ui.characterAnim.gameObject.SetActive(false);
        ui.characterOutlineImage = Picture("CharacterOutline", root, PuzzleArt.Silhouette(1), CharacterPosition);
        ui.characterOutlineImage.gameObject.SetActive(false);
        // ToArray runs the drawing now and once. Element 0 holds pose 1, so a pose number must be
        // lowered by one before it is used as an index.
        ui.outlineSprites = Enumerable.Range(1, Styles).Select(s => (Sprite?)PuzzleArt.Silhouette(s)).ToArray();
        ui.referenceSprites = Enumerable.Range(1, Styles).Select(s => (Sprite?)PuzzleArt.Reference(s)).ToArray();
        // The scene opens its curtain once for the opening hint on the stage.
        ui.curtainAnim = MiniGameWidgets.Skeleton("Curtain", root, "curtain", new Vector2(640f, 720f), CharacterPosition, PuzzleGameUI.CURTAIN_OPEN);
        // Looping is turned off both in the component's start setting and in the animation set on
        // track 0, so neither route repeats the opening. Without an animation state the second
        // step is skipped.
        ui.curtainAnim.startingLoop = false;
        ui.curtainAnim.AnimationState?.SetAnimation(0, PuzzleGameUI.CURTAIN_OPEN, false);

        var targets = UIStyle.Rect("TargetArea", root, new Vector2(PuzzleArt.Width, PuzzleArt.Height), CharacterPosition);
        // ToArray matters here: the query creates objects as it is enumerated, so it has to finish
        // before the reference picture is added to the canvas after the pieces.
        manager.typeContainers = Enumerable.Range(1, Styles).Select(s => PieceSet(root, targets, s)).ToArray();
        // The finished pose is drawn over the pieces where they were dropped: the whole picture, however they lie.
        ui.referenceImage = Picture("ReferenceImage", root, PuzzleArt.Reference(1), CharacterPosition);
        ui.referenceImage.gameObject.SetActive(false);

        var scorePanel = UIStyle.Rect("ScorePanel", root, new Vector2(400f, 120f), new Vector2(0f, 650f));
        ui.scoreText = UIStyle.Label("ScoreText", scorePanel, "0", 64f, UIStyle.Accent, new Vector2(400f, 90f), bold: true);
        // The score text's own rectangle doubles as the target point, so moving the panel moves
        // both.
        ui.scoreTargetPoint = ui.scoreText.rectTransform;
        ui.scorePanel = scorePanel.gameObject;
        // The timer is centred on the stage, over the character's place, and stays hidden until
        // something activates it.
        var timerPanel = UIStyle.Rect("TimerPanel", root, new Vector2(200f, 120f), CharacterPosition);
        ui.timeText = UIStyle.Label("TimeText", timerPanel, "", 40f, UIStyle.Primary, new Vector2(200f, 60f), bold: true);
        ui.timeText.transform.localScale = Vector3.One * PuzzleGameUI.TimeTextScale;
        ui.timerPanel = timerPanel.gameObject;
        timerPanel.gameObject.SetActive(false);

        ui.backBtn = MiniGameWidgets.BackPill("BackButton", root);

        var start = UIStyle.Rect("ShowTime", root, new Vector2(700f, 300f), new Vector2(0f, -440f));
        ui.showTimeCanvasGroup = start.gameObject.AddComponent<CanvasGroup>();
        UIStyle.Label("Title", start, "拼图", 64f, UIStyle.Ink, new Vector2(600f, 90f), bold: true, position: new Vector2(0f, 80f));
        UIStyle.Label("Subtitle", start, "记住 Tuvel 的造型，再把拼图拖回原位", 28f, UIStyle.Primary, new Vector2(660f, 40f), position: new Vector2(0f, 10f));
        ui.guideBtn = UIStyle.PillButton("GuideButton", start, new Vector2(200f, 72f), "玩法", false, new Vector2(0f, -90f));
        // The start button is a child of the canvas root, not of the start block, so the block's
        // canvas group does not fade it. It therefore gets a canvas group of its own.
        ui.startBtn = UIStyle.PillButton("StartGameButton", root, new Vector2(340f, 96f), "开始", true);
        HomeWidgets.At((RectTransform)ui.startBtn.transform, 0.5f, 0f, new Vector2(0f, 120f));
        ui.startBtn.gameObject.AddComponent<CanvasGroup>();
        ui.guidePanel = Guide(root);

        // Created before the start button's listener below, which captures the hint in order to
        // hide it.
        var hint = OpeningHint(manager);
        WarmUpPieces();
        // The hint belongs to the start screen; the run takes the stage.
        ui.startBtn.onClick.AddListener(() => hint.SetActive(false));

        // Added to the canvas last, so that it lies over the other children. It is deactivated
        // only after the result card has been built and bound inside it.
        var panel = UIStyle.Stretched("GameOverPanel", root);
        panel.gameObject.AddComponent<Image>().color = UIStyle.Dim;
        manager.gameOverPanel = panel.gameObject.AddComponent<CanvasGroup>();
        manager.puzzleGameOverUI = Result(panel, manager);
        panel.gameObject.SetActive(false);
    }

    /// <summary>Scales a world sprite so that it covers the given size in world units.</summary>
    static SpriteRenderer Cover(SpriteRenderer r, float width, float height)
    {
        // The sprite must already be set, since its size is read without a check.
        var sprite = r.sprite!;
        float w = sprite.rect.width / sprite.pixelsPerUnit, h = sprite.rect.height / sprite.pixelsPerUnit;
        // Taking the larger ratio fills both directions and keeps the proportions, with overflow
        // on one side. A sprite of 2 by 1 units asked to cover 4 by 4 gets max(2, 4) = 4 and is
        // drawn 8 by 4. The previous local scale is overwritten.
        float scale = MathF.Max(width / w, height / h);
        r.transform.localScale = new Vector3(scale, scale, 1f);
        return r;
    }

    /// <summary>Tuvel's first pose in a red frame on the stage: the opening hint, played when the scene starts.</summary>
    static GameObject OpeningHint(PuzzleGameManager manager)
    {
        var go = new GameObject("GuideEffect");
        // Kept inactive until the fields below are set; activating it at the end lets the effect
        // wake with its manager, picture and frame present.
        go.SetActive(false);
        go.transform.position = new Vector3(CharacterPosition.X, CharacterPosition.Y, 0f);
        var effect = go.AddComponent<GuideEffect>();
        effect.puzzleGameManager = manager;
        effect.character = Cover(MiniGameWidgets.WorldSprite("Character", go.transform, PuzzleArt.Reference(1), Vector3.Zero, 2), HintWidth, HintHeight);
        effect.character.gameObject.SetActive(false);
        // The frame is 40 units larger than the hint in each direction, a margin of 20 per side,
        // and its sorting order 3 puts it in front of the character's 2.
        effect.redFrame = Cover(MiniGameWidgets.WorldSprite("RedFrame", go.transform, PuzzleArt.RedFrame((int)HintWidth + 40, (int)HintHeight + 40), Vector3.Zero, 3),
            HintWidth + 40f, HintHeight + 40f);
        // White with zero alpha leaves the frame's colours unchanged but invisible, even once its
        // object is active.
        effect.redFrame.color = new Color(1f, 1f, 1f, 0f);
        effect.redFrame.gameObject.SetActive(false);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// The first pose's four pieces in world space at the stage's corners, each draggable once; kept hidden, since
    /// pieces showing before 开始 read as the game's own, cut by the curtain around the hint.
    /// </summary>
    static GameObject WarmUpPieces()
    {
        var holder = new GameObject("WarmUpPieces");
        holder.SetActive(false);
        float pw = PuzzleArt.Width / (float)PuzzleArt.Columns, ph = PuzzleArt.Height / (float)PuzzleArt.Rows;
        for (int k = 0; k < PuzzleArt.Columns * PuzzleArt.Rows; k++)
        {
            // Pieces are numbered row by row. With two columns, k = 2 gives column 0, row 1, the
            // lower left piece.
            int col = k % PuzzleArt.Columns, row = k / PuzzleArt.Columns;
            var go = new GameObject("WorldPiece_" + (k + 1));
            go.SetActive(false);
            go.transform.SetParent(holder.transform, false);
            // Offsets are taken from the stage position (0, 170): the left column is at x = -200
            // and the right at 200, the top row at y = 360 and the next at -50.
            go.transform.position = new Vector3(CharacterPosition.X + (col == 0 ? -1f : 1f) * 200f, CharacterPosition.Y + (row == 0 ? 190f : -220f), 0f);
            // Orders from 4 upwards put the pieces in front of the hint's 2 and 3, and give each
            // its own order where they overlap.
            var sprite = Cover(MiniGameWidgets.WorldSprite("Picture", go.transform, PuzzleArt.Piece(1, k), Vector3.Zero, 4 + k), pw * WarmUpScale, ph * WarmUpScale);
            // The collider sits on the unscaled parent, so its size is in world units. On the
            // picture child it would be multiplied by that child's scale.
            go.AddComponent<BoxCollider2D>().size = new Vector2(pw * WarmUpScale, ph * WarmUpScale);
            go.AddComponent<DraggablePiece>().spriteRenderers = [sprite];
            // This sets only the piece's own flag; under the inactive holder it stays inactive in
            // the hierarchy.
            go.SetActive(true);
        }
        return holder;
    }

    static Image Picture(string name, RectTransform root, Sprite sprite, Vector2 position)
    {
        var image = HomeWidgets.Picture(name, root, sprite, new Vector2(PuzzleArt.Width, PuzzleArt.Height), position);
        // The picture fills its rectangle exactly, so outline, reference and target grid share the
        // same bounds.
        image.preserveAspect = false;
        return image;
    }

    /// <summary>One pose's pieces, placed in turn from the tray, each with its target area over the stage.</summary>
    static GameObject PieceSet(RectTransform root, RectTransform targets, int style)
    {
        var container = UIStyle.Stretched("Type_" + style, root);
        // The tray the pieces wait in shows with its pose's pieces, so it is away while the start block holds its place.
        var tray = UIStyle.Panel("PieceTray", container, new Vector2(360f, 360f), UIStyle.Hex(0xFFFFFF, 0.6f), 36f, shadow: false, position: PieceHome);
        // The tray is only a backing and must not take pointer events.
        tray.raycastTarget = false;
        UIStyle.Label("Caption", tray.rectTransform, "把拼图拖回原位", 24f, UIStyle.Secondary, new Vector2(340f, 36f), position: new Vector2(0f, 205f));
        float pw = PuzzleArt.Width / (float)PuzzleArt.Columns, ph = PuzzleArt.Height / (float)PuzzleArt.Rows;
        for (int k = 0; k < PuzzleArt.Columns * PuzzleArt.Rows; k++)
        {
            int col = k % PuzzleArt.Columns, row = k / PuzzleArt.Columns;
            // Centre of the piece's cell, measured from the middle of the target area with y
            // upwards, so row 0 is at the top. In a two by two grid, k = 0 lands at (-Width/4,
            // Height/4) and k = 3 at (Width/4, -Height/4).
            var at = new Vector2(-PuzzleArt.Width / 2f + pw * (col + 0.5f), PuzzleArt.Height / 2f - ph * (row + 0.5f));
            // The targets of all poses lie in the same area on top of each other, so the name
            // carries the pose as well as the piece number.
            var target = UIStyle.Rect("Target_" + style + "_" + (k + 1), targets, new Vector2(pw, ph), at);
            var piece = HomeWidgets.Picture("Piece_" + (k + 1), container, PuzzleArt.Piece(style, k), new Vector2(pw, ph), PieceHome);
            // Dragging needs pointer hits, so this is set explicitly, unlike on the tray.
            piece.raycastTarget = true;
            piece.preserveAspect = false;
            // A piece starts both transparent and inactive, so showing it takes activating the
            // object and raising the alpha.
            piece.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
            piece.gameObject.AddComponent<DraggablePieceUI>().targetTransform = target;
            piece.gameObject.SetActive(false);
        }
        container.gameObject.SetActive(false);
        return container.gameObject;
    }

    static GameObject Guide(RectTransform root)
    {
        var (layer, card) = MiniGameWidgets.DimmedCard("GuidePanel", root, "Card", new Vector2(620f, 560f));
        UIStyle.Label("Title", card.rectTransform, "玩法", 44f, UIStyle.Ink, new Vector2(560f, 64f), bold: true, position: new Vector2(0f, 210f));
        // The 5 seconds and the 40% are plain text, not read from any constant, so a change to
        // those rules must be repeated here.
        UIStyle.Label("Body", card.rectTransform,
            "Tuvel 会摆 5 秒造型，记住它！\n幕布落下后，拼图一块一块出现，把每块拖到它原来的位置，每块只能放一次。\n重合度达到 40% 就能进入下一轮。",
            28f, UIStyle.Primary, new Vector2(560f, 300f), position: new Vector2(0f, 10f));
        var close = UIStyle.PillButton("GuideCloseButton", card.rectTransform, new Vector2(240f, 80f), "知道了", true, new Vector2(0f, -210f));
        // Closing only hides the layer, so the same guide can be opened again.
        close.onClick.AddListener(() => layer.gameObject.SetActive(false));
        layer.gameObject.SetActive(false);
        return layer.gameObject;
    }

    static PuzzleGameOverUI Result(RectTransform panel, PuzzleGameManager manager)
    {
        var parts = MiniGameWidgets.ResultCard("PuzzleGameOverUI", panel, "Puzzle", "拼图结束");
        var ui = parts.Card.gameObject.AddComponent<PuzzleGameOverUI>();
        // The manager and the card's parts are handed over before Bind is called; keep that order.
        ui.manager = manager;
        ui.Use(parts);
        ui.Bind();
        return ui;
    }
}

using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds "BubblePopGame": a world at one unit per reference pixel with the cat, the bubble template and its
/// four kinds' animators, the edge around the upper half, the tutorial circle, and the back button over it.
/// </summary>
public static class BubblePopSceneBuilder
{
    public const string SceneName = "BubblePopGame";
    public const float HalfHeight = 812f;
    /// <summary>The back button's bottom edge below the screen's top, in reference pixels.</summary>
    const float BackButtonBottom = MiniGameWidgets.BackPillTop + BackButton.Size;
    /// <summary>How far a bubble's drawing reaches past its collider, in world units.</summary>
    const float BubbleOverhang = 16f;

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build()
    {
        FrameRenderer.clearColor = UIStyle.Hex(0xCFEAF6);
        var cam = MiniGameWidgets.WorldCamera(HalfHeight, UIStyle.Hex(0xCFEAF6));

        var room = MiniGameWidgets.WorldSprite("background", null, BubblePopArt.Room(), Vector3.Zero, -10);
        float halfWidth = HalfHeight * Screen.width / MathF.Max(1f, Screen.height);
        var area = new GameObject("GameCanvas", typeof(RectTransform));
        var areaRect = (RectTransform)area.transform;
        areaRect.sizeDelta = new Vector2(halfWidth * 2f, HalfHeight * 2f);

        var wallGo = new GameObject("Wall");
        var edgeHolder = new GameObject("WallEdge");
        edgeHolder.AddComponent<EdgeCollider2D>();
        var wall = wallGo.AddComponent<HandleWall>();
        wall.mainCamera = cam;
        wall.sprite = edgeHolder;

        var catGo = new GameObject("Cat");
        catGo.transform.position = new Vector3(0f, -280f, 0f);
        MiniGameWidgets.WorldSprite("Picture", catGo.transform, BubblePopArt.Cat(), Vector3.Zero, 5);
        var catAnimator = catGo.AddComponent<Animator>();
        catAnimator.runtimeAnimatorController = CatController();
        var catScript = catGo.AddComponent<CatScript>();
        catGo.AddComponent<BubblePopLook>().baseScale = 1.4f;

        var controllerGo = new GameObject("GameController");
        controllerGo.SetActive(false);
        var game = controllerGo.AddComponent<GameController>();
        game.cat = catGo;
        game.wall = wallGo;
        game.canvasRect = areaRect;
        game.background = room.gameObject;
        game.controllers = BubblePopArt.Kinds.Select(k => (RuntimeAnimatorController?)BubbleController(k)).ToArray();
        game.bubbleTemplate = BubbleTemplate();
        game.helpCirclePrefab = HelpCircleTemplate();
        catScript.gameController = game;

        var root = MiniGameWidgets.Canvas("Canvas");
        var ui = root.gameObject.AddComponent<BubbleGmaeUI>();
        ui.backBtn = MiniGameWidgets.BackPill("BackButton", root);
        // The screen fits by height at one reference pixel a world unit, so the back button's bottom edge is a
        // fixed world height; bubble centres stay a radius, the padding and a drawing's overhang below it.
        var mover = game.bubbleTemplate.GetComponent<bubbleRamdomMove>()!;
        mover.maxHeightWorld = HalfHeight - BackButtonBottom - (mover.CalculateBubbleRadius() + mover.boundaryPadding) - BubbleOverhang;
        controllerGo.SetActive(true);
    }

    /// <summary>The cat's controller; its name lets the app's parameter wrapper find it.</summary>
    public static AnimatorController CatController()
    {
        var c = new AnimatorController("catAnimator");
        c.AddBool("isFull").AddTrigger("bubbleCreated").AddTrigger("bubblePopped");
        var idle = c.AddState("idle", 1.2f, loop: true);
        var blowClip = new AnimationClip("blow", 0.9f).AddEvent(0.55f, nameof(CatScript.HandleRandomBubble));
        var blow = c.AddState("blow", blowClip);
        blow.tag = "blow";
        var react = c.AddState("react", 0.5f);
        react.tag = "react";
        idle.AddTransition("blow").When("bubbleCreated").WhenNot("isFull");
        idle.AddTransition("react").When("bubblePopped");
        blow.AddTransition("blow").WithExitTime(1f).When("bubbleCreated").WhenNot("isFull");
        blow.AddTransition("idle").WithExitTime(1f);
        react.AddTransition("idle").WithExitTime(1f);
        return c;
    }

    /// <summary>One bubble kind: hidden until "requireStart", its appearing state, drifting, popping on "Touched".</summary>
    public static AnimatorController BubbleController(string kind)
    {
        var c = new AnimatorController("bubble" + kind);
        c.AddTrigger("requireStart").AddTrigger("Touched");
        var hidden = c.AddState("hidden", 1f, loop: true);
        hidden.tag = "hidden";
        var prev = c.AddState("bubble" + kind + "-prev", 0.5f);
        prev.tag = "prev";
        var idle = c.AddState("bubble" + kind + "-idle", 2f, loop: true);
        var pop = c.AddState("bubble" + kind + "-pop", 0.35f);
        pop.tag = "pop";
        hidden.AddTransition(prev).When("requireStart");
        prev.AddTransition(pop).When("Touched");
        prev.AddTransition(idle).WithExitTime(1f);
        idle.AddTransition(pop).When("Touched");
        return c;
    }

    static GameObject BubbleTemplate()
    {
        var go = new GameObject("BubbleTemplate");
        go.SetActive(false);
        go.transform.position = new Vector3(140f, 60f, 0f);
        var picture = MiniGameWidgets.WorldSprite("Picture", go.transform, BubblePopArt.Bubble("Cat"), Vector3.Zero, 10);
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.freezeRotation = true;
        go.AddComponent<CircleCollider2D>().radius = 86f;
        go.AddComponent<Animator>();
        var audio = go.AddComponent<AudioSource>();
        // Each pop plays its own bubble's source.
        audio.clip = GeneratedAudio.Effect("bubble_pop");
        audio.playOnAwake = false;
        go.AddComponent<BubbleClickHandler>();
        go.AddComponent<bubbleRamdomMove>();
        go.AddComponent<BubblePopLook>().sprite = picture;
        go.AddComponent<BubbleKindPicture>();
        return go;
    }

    static GameObject HelpCircleTemplate()
    {
        var go = new GameObject("HelpCircleTemplate");
        go.SetActive(false);
        MiniGameWidgets.WorldSprite("Picture", go.transform, BubblePopArt.HelpCircle(), Vector3.Zero, 20);
        return go;
    }
}

using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The pieces every game's screens are made of: a screen canvas, a rank row template, the back pill, a dimmed card, a start screen, a result card.</summary>
public static class MiniGameWidgets
{
    public static RectTransform Canvas(string name)
    {
        var canvasGo = new GameObject(name, typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(750f, 1624f);
        PhoneCanvasFit.On(scaler);
        canvasGo.AddComponent<GraphicRaycaster>();
        UIStyle.EnsureEventSystem();
        return (RectTransform)canvasGo.transform;
    }

    /// <summary>A hidden row: place badge, name, score and a crown shown for first place.</summary>
    public static RankItem RankRowTemplate(Transform parent, float width = 560f)
    {
        var row = UIStyle.Panel("RankItemTemplate", parent, new Vector2(width, 64f), UIStyle.Cream, 20f, shadow: false);
        var item = row.gameObject.AddComponent<RankItem>();
        var crown = HomeWidgets.Picture("Crown", row.rectTransform, MiniGameArt.Crown(), new Vector2(44f, 36f), new Vector2(-width / 2f + 36f, 2f));
        crown.gameObject.SetActive(false);
        item.huangguanImg = crown;
        item.playerNameText = UIStyle.Label("Name", row.rectTransform, "", 26f, UIStyle.Ink, new Vector2(width - 220f, 40f), TextAlignmentOptions.Left, position: new Vector2(-20f, 0f));
        item.scoreText = UIStyle.Label("Score", row.rectTransform, "", 28f, UIStyle.Accent, new Vector2(140f, 40f), TextAlignmentOptions.Right, true, new Vector2(width / 2f - 90f, 0f));
        row.gameObject.SetActive(false);
        return item;
    }

    /// <summary>A vertical list holder for rank rows under a card.</summary>
    public static RectTransform RankContainer(Transform parent, Vector2 size, Vector2 position)
    {
        var rt = UIStyle.Rect("RankContainer", parent, size, position);
        var layout = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10f;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        return rt;
    }

    /// <summary>The scene's main camera: orthographic, one world unit per reference pixel over the given half height.</summary>
    public static Camera WorldCamera(float halfHeight, Color background)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = halfHeight;
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>A world sprite object at a local position under an optional parent, drawn in the given order.</summary>
    public static SpriteRenderer WorldSprite(string name, Transform? parent, Sprite sprite, Vector3 localPosition, int order)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A skeleton shown as a UI graphic, looping its first animation; built inactive so it loads its data once.</summary>
    public static SkeletonGraphic Skeleton(string name, RectTransform parent, string skeleton, Vector2 size, Vector2 position, string loop) =>
        HomeWidgets.LoopingSkeleton(UIStyle.Rect(name, parent, size, position), skeleton, loop);

    /// <summary>A rounded bar that only shows a value (0..1): a track and a pink fill, not draggable.</summary>
    public static Slider FillBar(string name, RectTransform parent, Vector2 size, Vector2 position)
    {
        var back = UIStyle.Panel(name, parent, size, UIStyle.Hex(0xEADBC8), size.Y / 2f, shadow: false, position: position);
        back.raycastTarget = false;
        var area = UIStyle.Rect("Fill Area", back.rectTransform, Vector2.Zero);
        UIStyle.Stretch(area);
        var fill = UIStyle.Panel("Fill", area, Vector2.Zero, UIStyle.Pink, size.Y / 2f, shadow: false);
        fill.raycastTarget = false;
        var slider = back.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.fillRect = fill.rectTransform;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.value = 0f;
        return slider;
    }

    /// <summary>How far the back button's top edge sits below the screen's top, in reference pixels.</summary>
    public const float BackPillTop = 50f;

    /// <summary>The app's back button at the top left of a game screen.</summary>
    public static Button BackPill(string name, RectTransform parent) => BackButton.Build(name, parent, new Vector2(40f, -BackPillTop));

    /// <summary>A full-screen dimmed layer with a cream card in its middle.</summary>
    public static (RectTransform layer, Image card) DimmedCard(string name, RectTransform parent, string cardName, Vector2 cardSize)
    {
        var layer = UIStyle.Stretched(name, parent);
        layer.gameObject.AddComponent<Image>().color = UIStyle.Dim;
        return (layer, UIStyle.Panel(cardName, layer, cardSize, UIStyle.Cream, 40f));
    }

    /// <summary>The parts of a start screen the game's start screen binds.</summary>
    public sealed record StartScreenParts(RectTransform Layer, Button Start, Button Tutorial, Button Exit, GameObject TutorialPanel, Button TutorialClose);

    /// <summary>
    /// A start screen over the game: title, subtitle, 开始, 玩法 and 返回, and the hidden rules card that 玩法 opens;
    /// buttons are named with the game's prefix ("CombStartButton", "CombTutorialPanel" ...).
    /// </summary>
    public static StartScreenParts StartScreen(string name, RectTransform parent, string prefix, float veil, string title,
        string subtitle, float subtitleSize, Vector2 subtitleBox, float subtitleY, string rules)
    {
        var layer = UIStyle.Stretched(name, parent);
        layer.gameObject.AddComponent<Image>().color = UIStyle.Hex(0xFFF6E8, veil);
        UIStyle.Label("Title", layer, title, 64f, UIStyle.Ink, new Vector2(600f, 90f), bold: true, position: new Vector2(0f, 420f));
        UIStyle.Label("Subtitle", layer, subtitle, subtitleSize, UIStyle.Primary, subtitleBox, position: new Vector2(0f, subtitleY));
        var start = UIStyle.PillButton(prefix + "StartButton", layer, new Vector2(340f, 96f), "开始", true, new Vector2(0f, -300f));
        var tutorialButton = UIStyle.PillButton(prefix + "TutorialButton", layer, new Vector2(340f, 84f), "玩法", false, new Vector2(0f, -420f));
        var exit = BackPill(prefix + "ExitButton", layer);
        // A cream pill vanishes on the cream veil: it stands out as a white card with a soft shadow (the back disc is white already).
        tutorialButton.targetGraphic!.color = UIStyle.Card;
        UIStyle.AddSoftShadow(tutorialButton.gameObject, 12f, 0.15f);
        // The rules card over a dim layer, so the start screen's buttons do not show around it.
        var (tutorial, card) = DimmedCard(prefix + "TutorialPanel", layer, "Card", new Vector2(620f, 600f));
        UIStyle.Label("Title", card.rectTransform, "玩法", 44f, UIStyle.Ink, new Vector2(560f, 64f), bold: true, position: new Vector2(0f, 230f));
        UIStyle.Label("Body", card.rectTransform, rules, 26f, UIStyle.Primary, new Vector2(560f, 360f), position: new Vector2(0f, 10f));
        var close = UIStyle.PillButton(prefix + "TutorialClose", card.rectTransform, new Vector2(240f, 80f), "知道了", true, new Vector2(0f, -230f));
        tutorial.gameObject.SetActive(false);
        return new StartScreenParts(layer, start, tutorialButton, exit, tutorial.gameObject, close);
    }

    /// <summary>The parts of a result card the game's result screen binds.</summary>
    public sealed record ResultCardParts(Image Card, RichText CurrentScore, RichText HighScore, GameObject IsBest,
        RectTransform RankContainer, RankItem RankTemplate, Button Restart, Button MainMenu);

    /// <summary>
    /// A result card: title, this run and the best side by side, the new-best badge, the rank list and the two
    /// buttons; objects are named with the game's prefix ("CombCurrentScore", "CombRestartButton" ...).
    /// </summary>
    public static ResultCardParts ResultCard(string name, Transform parent, string prefix, string title, string bestCaption = "最高")
    {
        var card = UIStyle.Panel(name, parent, new Vector2(640f, 1060f), UIStyle.Card, 44f);
        var rt = card.rectTransform;
        UIStyle.Label("Title", rt, title, 46f, UIStyle.Ink, new Vector2(560f, 64f), bold: true, position: new Vector2(0f, 460f));
        UIStyle.Label("CurrentCaption", rt, "本次", 26f, UIStyle.Secondary, new Vector2(240f, 36f), position: new Vector2(-140f, 384f));
        UIStyle.Label("HighCaption", rt, bestCaption, 26f, UIStyle.Secondary, new Vector2(240f, 36f), position: new Vector2(140f, 384f));
        var current = UIStyle.Label(prefix + "CurrentScore", rt, "0", 64f, UIStyle.Accent, new Vector2(260f, 80f), bold: true, position: new Vector2(-140f, 324f));
        var high = UIStyle.Label(prefix + "HighScore", rt, "0", 64f, UIStyle.Primary, new Vector2(260f, 80f), bold: true, position: new Vector2(140f, 324f));
        var best = UIStyle.Panel(prefix + "IsBest", rt, new Vector2(180f, 48f), UIStyle.Pink, 24f, shadow: false, position: new Vector2(0f, 250f));
        UIStyle.Label("Text", best.rectTransform, "新纪录！", 26f, Color.white, new Vector2(180f, 48f), bold: true);
        best.gameObject.SetActive(false);
        UIStyle.Label("RankCaption", rt, "排行榜", 30f, UIStyle.Ink, new Vector2(560f, 44f), bold: true, position: new Vector2(0f, 190f));
        var container = RankContainer(rt, new Vector2(580f, 600f), new Vector2(0f, -130f));
        var template = RankRowTemplate(rt);
        var restart = UIStyle.PillButton(prefix + "RestartButton", rt, new Vector2(250f, 84f), "再来一次", true, new Vector2(-140f, -470f));
        var home = UIStyle.PillButton(prefix + "MainMenuButton", rt, new Vector2(250f, 84f), "回到首页", false, new Vector2(140f, -470f));
        return new ResultCardParts(card, current, high, best.gameObject, container, template, restart, home);
    }
}

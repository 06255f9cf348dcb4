/*
 * Builds a self-contained demo scene in code, with its own small helpers for rects, panels and
 * labels. Register hands the builder to the scene manager under the scene's name; BuildEngineDemo
 * then creates the event system, the canvas and the fixed items, and BuildList adds the scrolled
 * rows. Direct children of the canvas are placed from its top centre and nested ones from their
 * parent's centre, so the same helper reads a position differently depending on the parent.
 */
using Nubero.Engine.UI;
using SkiaSharp;

namespace Nubero.Desktop.Demo;

/// <summary>
/// Scenes that show the engine on its own, for smoke tests and a quick look at a new machine:
/// "EngineDemo" has Chinese text, a drawn picture, rounded cards and buttons, a scrolled list and a
/// developer readout drawn on top.
/// </summary>
internal static class DemoScenes
{
    public const string engineDemo = "EngineDemo";

    static readonly Color cream = Hex(0xFFF6E8), card = Hex(0xFFFFFF), ink = Hex(0x402E29), secondary = Hex(0x948A80),
        brown = Hex(0x6A4E3A), orange = Hex(0xF08A18), pink = Hex(0xFF9EB8);

    /// <summary>
    /// Passes the builder as a delegate, so registering creates no objects by itself.
    /// </summary>
    public static void Register() => SceneManager.RegisterScene(engineDemo, BuildEngineDemo);

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1: 0xF08A18 gives 240, 138 and 24, or about 0.94,
    /// 0.54 and 0.09, fully opaque.
    /// </summary>
    static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    static void BuildEngineDemo()
    {
        FrameRenderer.clearColor = cream;
        var es = new GameObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        es.AddComponent<DemoReadout>();

        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(750, 1624);
        // Zero matches the width alone: the canvas stays 750 units wide and its height follows the
        // window's shape. A 450 pixel wide window is drawn at a scale of 0.6.
        scaler.matchWidthOrHeight = 0f;
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = canvasGo.transform;

        // Negative y runs down from the top edge. The title is centred at 110 with a height of 70,
        // so it covers 75 to 145; the card below starts at 180.
        Label(root, "Title", "Nubero 引擎演示", 44, ink, new Vector2(0, -110), new Vector2(680, 70), TextAnchor.MiddleCenter, FontStyle.Bold);

        // A card with our mascot's face and a greeting.
        var cardRt = Panel(root, "Card", card, new Vector2(0, -330), new Vector2(680, 300), 28f);
        // Measured from the card's centre: the face covers x from -320 to -120, 20 units inside
        // the card's left edge at -340, and the texts start at -100.
        var face = Rect(cardRt, "Avatar", new Vector2(-220, 0), new Vector2(200, 200));
        // The 200 x 200 size must match the coordinates fixed in DrawFace.
        face.gameObject.AddComponent<Image>().sprite = SpriteFactory.FromDrawing(200, 200, DrawFace, name: "demo-face");
        Label(cardRt, "Greeting", "你好，我是图沃！\n今天也一起加油吧 ✨", 30, ink, new Vector2(100, 30), new Vector2(400, 120), TextAnchor.MiddleLeft);
        Label(cardRt, "Hint", "轻点下方按钮开始聊天", 24, secondary, new Vector2(100, -70), new Vector2(400, 40), TextAnchor.MiddleLeft);

        // A radius of 48 is half the height of 96, which rounds the ends fully.
        var button = Panel(root, "StartButton", orange, new Vector2(0, -560), new Vector2(400, 96), 48f);
        button.gameObject.AddComponent<Button>();
        Label(button, "Text", "开始聊天", 34, Color.white, Vector2.Zero, new Vector2(400, 96), TextAnchor.MiddleCenter, FontStyle.Bold);

        BuildList(root);
    }

    static void BuildList(Transform root)
    {
        // Centred at 1090 and 820 high, the list covers 680 to 1500 of the 1624 reference height.
        // Its mask clips the rows that reach beyond it.
        var view = Panel(root, "MessageList", Hex(0xFBEBD6), new Vector2(0, -1090), new Vector2(680, 820), 28f);
        view.gameObject.AddComponent<RectMask2D>();
        var content = Rect(view, "Content", Vector2.Zero, Vector2.Zero);
        // Anchored across the top edge with the pivot at the top, the content takes the list's
        // width and grows downwards as rows are added.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(20, 20, 20, 20);
        group.spacing = 16;
        group.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        string[] lines = { "早上好呀！", "今天的任务完成了吗？", "一起去城市地图打卡吧", "收到一份新礼物 🎁", "日记已经更新", "玛拉想和你聊聊天" };
        for (int i = 0; i < 24; i++)
        {
            var row = Panel(content, "Row" + i, card, Vector2.Zero, new Vector2(10, 10), 24f);
            // Asks the layout for 110, since the 10 x 10 given above is only a starting size. At
            // that height, 24 rows, 23 gaps of 16 and 40 of padding make 3048 units of content for
            // an 820 high view.
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 110;
            var dot = Panel(row, "Dot", i % 2 == 0 ? pink : brown, Vector2.Zero, new Vector2(56, 56), 28f);
            dot.anchorMin = dot.anchorMax = new Vector2(0, 0.5f);
            // Counted from the row's left edge: the dot covers 32 to 88, clear of the text that
            // starts at 110.
            dot.anchoredPosition = new Vector2(60, 0);
            // The six lines repeat through the remainder, so the row with i = 6 is numbered 7 and
            // shows the first line again.
            var text = Label(row, "Text", $"第 {i + 1} 条 · {lines[i % lines.Length]}", 28, ink, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleLeft);
            text.anchorMin = new Vector2(0, 0);
            text.anchorMax = new Vector2(1, 1);
            // Offsets are distances from the anchors, so they are set after the anchors are
            // stretched. The text then fills the row except for 110 on the left and 20 on the
            // right.
            text.offsetMin = new Vector2(110, 0);
            text.offsetMax = new Vector2(-20, 0);
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        // Start part way down, so the list shows it scrolls.
        Canvas.ForceUpdateCanvases();
        // 1 is the top and 0 the bottom, so 0.6 lies 40 percent down: about 891 of the 2228 units
        // that do not fit. The fraction needs the content's real height, hence the forced layout
        // just before.
        scroll.verticalNormalizedPosition = 0.6f;
    }

    /// <summary>
    /// Paints from back to front on a 200 x 200 canvas whose y grows downwards, with the features
    /// mirrored around x = 100. One paint is reused, so each change of colour or style holds for
    /// the shapes after it.
    /// </summary>
    static void DrawFace(SKCanvas c)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Color = new SKColor(0xFF, 0x9E, 0xB8);
        c.DrawCircle(100, 100, 92, p);
        p.Color = new SKColor(0xFF, 0xF6, 0xE8);
        c.DrawOval(100, 118, 62, 52, p);
        p.Color = new SKColor(0x40, 0x2E, 0x29);
        c.DrawCircle(74, 100, 10, p);
        c.DrawCircle(126, 100, 10, p);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 6;
        p.StrokeCap = SKStrokeCap.Round;
        using var smile = new SKPath();
        smile.MoveTo(82, 130);
        // The control point at y 146 lies below the ends at 130, which bends the mouth into a
        // smile.
        smile.QuadTo(100, 146, 118, 130);
        c.DrawPath(smile, p);
        // Back to filling, or the cheeks would be drawn as outlines 6 wide. Their alpha of 0x90,
        // about 56 percent, lets the face show through.
        p.Style = SKPaintStyle.Fill;
        p.Color = new SKColor(0xF0, 0x8A, 0x18, 0x90);
        c.DrawCircle(56, 128, 12, p);
        c.DrawCircle(144, 128, 12, p);
    }

    /// <summary>
    /// Parents first without keeping the world position, then sets size and position relative to
    /// that parent.
    /// </summary>
    static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rounded panel, anchored at the top centre of its parent (or the centre for nested ones).</summary>
    static RectTransform Panel(Transform parent, string name, Color color, Vector2 position, Vector2 size, float radius)
    {
        var rt = Rect(parent, name, position, size);
        // Looks for a Canvas on the parent itself, not further up, so only direct children of the
        // canvas move to the top centre.
        if (parent.GetComponent<Canvas>() != null) rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return rt;
    }

    static RectTransform Label(Transform parent, string name, string text, int size, Color color, Vector2 position, Vector2 box,
        TextAnchor anchor, FontStyle style = FontStyle.Normal)
    {
        var rt = Rect(parent, name, position, box);
        if (parent.GetComponent<Canvas>() != null) rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = anchor;
        t.fontStyle = style;
        // Keeps the text from taking the pointer, so a tap on the start button's label reaches the
        // button.
        t.raycastTarget = false;
        return rt;
    }
}

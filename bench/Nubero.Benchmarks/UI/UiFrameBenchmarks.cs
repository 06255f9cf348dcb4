using BenchmarkDotNet.Attributes;
using Nubero.Engine;
using Nubero.Engine.UI;

namespace Nubero.Benchmarks.UI;

/// <summary>
/// One headless frame of UI (layout and drawing into the 750 x 1624 frame surface):
/// "widgets300": a screen of 100 cells, each a rounded card, an icon and a Chinese label, fully laid out again every frame;
/// "scroll2000": a scroll view over 2,000 rows (card and label each), scrolled a little every frame;
/// "scroll2000-relayout": the same list with its whole layout rebuilt every frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    const string Pool = "今天天气很好我们一起去公园散步吧你想吃什么晚饭记得早点休息明天见谢谢你的礼物陪伴是最长情的告白";

    [Params("widgets300", "scroll2000", "scroll2000-relayout")]
    public string scenario = "widgets300";

    HeadlessHost? host;
    HeadlessRenderer? renderer;
    RectTransform? layoutRoot;
    ScrollRect? scroll;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        renderer = new HeadlessRenderer(750, 1624);
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        if (scenario == "widgets300") BuildGrid(canvas.transform);
        else BuildList(canvas.transform);
        host.Frame(3);
    }

    static RectTransform Rect(string name, Transform parent)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        return rt;
    }

    static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    static string Words(int i) => Pool.Substring(i * 7 % (Pool.Length - 6), 4 + i % 3);

    void BuildGrid(Transform canvas)
    {
        var grid = Stretch(Rect("Grid", canvas));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(140, 150);
        g.spacing = new Vector2(8, 8);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 5;
        g.padding = new RectOffset(11, 11, 10, 10);
        for (int i = 0; i < 100; i++)
        {
            var cell = Rect("Cell" + i, grid);
            var card = cell.gameObject.AddComponent<Image>();
            card.cornerRadius = 24;
            var icon = Rect("Icon", cell);
            icon.sizeDelta = new Vector2(60, 60);
            icon.anchoredPosition = new Vector2(0, 25);
            var iconImg = icon.gameObject.AddComponent<Image>();
            iconImg.color = Color.FromHex(0xF08A18);
            iconImg.cornerRadius = 30;
            var label = Stretch(Rect("Label", cell), 6);
            label.offsetMax = new Vector2(-6, -90);
            var text = label.gameObject.AddComponent<RichText>();
            text.fontSize = 24;
            text.alignment = TextAlignmentOptions.Center;
            text.color = Color.FromHex(0x402E29);
            text.text = Words(i);
        }
        layoutRoot = grid;
    }

    void BuildList(Transform canvas)
    {
        var view = Stretch(Rect("Scroll View", canvas));
        view.gameObject.AddComponent<Image>().color = Color.FromHex(0xFFF6E8);
        view.gameObject.AddComponent<RectMask2D>();
        var content = Rect("Content", view);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        v.spacing = 12;
        v.padding = new RectOffset(24, 24, 12, 12);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 2000; i++)
        {
            var row = Rect("Row" + i, content);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 110;
            row.gameObject.AddComponent<Image>().cornerRadius = 24;
            var label = Stretch(Rect("Label", row), 20);
            var text = label.gameObject.AddComponent<RichText>();
            text.fontSize = 28;
            text.alignment = TextAlignmentOptions.Left;
            text.color = Color.FromHex(0x402E29);
            text.text = $"第{i + 1}条 {Words(i)}";
        }
        scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        layoutRoot = content;
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        if (scenario != "scroll2000") LayoutRebuilder.MarkLayoutForRebuild(layoutRoot!);
        if (scroll != null) scroll.verticalNormalizedPosition = 0.5f + 0.3f * MathF.Sin(frame * 0.05f);
        host!.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer?.Dispose();
        host?.Dispose();
    }
}

using BenchmarkDotNet.Attributes;
using Nubero.Engine;
using Nubero.Engine.UI;
using Nubero.Benchmarks.Frames;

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

    static RectTransform Rect(string name, Transform parent) => FrameScenes.Rect(name, parent);

    static RectTransform Stretch(RectTransform rt, float inset = 0f) => FrameScenes.Stretch(rt, inset);

    static string Words(int i) => FrameScenes.Words(i);

    void BuildGrid(Transform canvas) => layoutRoot = FrameScenes.CardGrid(canvas, shadows: false);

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

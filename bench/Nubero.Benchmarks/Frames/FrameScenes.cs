/*
 * Builds UI trees in code for rendering measurements, with content that depends only on the index,
 * so repeated builds carry the same texts. ScaledCanvas makes the root, and CardGrid or List fills
 * it. Both are put together from Rect, which creates a parented node, and Stretch, which fits a
 * node to its parent. Nothing is kept between calls; the caller owns the returned objects.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Benchmarks.Frames;

/// <summary>The screens the frame benchmarks draw: a card grid with the design's soft shadows and a long list.</summary>
internal static class FrameScenes
{
    public const string Pool = "今天天气很好我们一起去公园散步吧你想吃什么晚饭记得早点休息明天见谢谢你的礼物陪伴是最长情的告白";

    /// <summary>
    /// Cuts 4 to 6 characters out of Pool. The modulus leaves room for the longest cut: Pool has 47
    /// characters, so starts stay within 0 to 40. For i = 6 the start is 42 % 41 = 1 and the length
    /// 4. A negative i can give a negative start, which Substring rejects.
    /// </summary>
    public static string Words(int i) => Pool.Substring(i * 7 % (Pool.Length - 6), 4 + i % 3);

    public static Canvas ScaledCanvas(string name = "Canvas")
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>
    /// With the anchors on the parent's corners, sizeDelta is relative to the parent's size: an
    /// inset of 20 makes the rect 40 smaller each way. It overwrites size and position, so adjust
    /// offsets only afterwards.
    /// </summary>
    public static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// 100 cells of 140 x 150 in five columns: a white card (radius 24, with <paramref name="shadows"/> the soft
    /// shadow), an orange icon, a label. Returns the grid, the root of its layout.
    /// </summary>
    public static RectTransform CardGrid(Transform canvas, bool shadows = true)
    {
        var grid = Stretch(Rect("Grid", canvas));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Five columns need 5 * 140 + 4 * 8 + 22 = 754 units of width, and the 20 rows 20 * 150 +
        // 19 * 8 + 20 = 3172 of height.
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
            if (shadows)
            {
                var shadow = cell.gameObject.AddComponent<Shadow>();
                shadow.effectColor = new Color(0f, 0f, 0f, 0.12f);
                shadow.effectDistance = new Vector2(0f, -6f);
                shadow.blurRadius = 18f;
            }
            var icon = Rect("Icon", cell);
            icon.sizeDelta = new Vector2(60, 60);
            icon.anchoredPosition = new Vector2(0, 25);
            var iconImg = icon.gameObject.AddComponent<Image>();
            iconImg.color = Color.FromHex(0xF08A18);
            iconImg.cornerRadius = 30;
            var label = Stretch(Rect("Label", cell), 6);
            // Must follow Stretch, which would overwrite it. In a cell 150 high the label then
            // spans 6 to 60 from the bottom, below the icon, which starts at 70.
            label.offsetMax = new Vector2(-6, -90);
            var text = label.gameObject.AddComponent<RichText>();
            text.fontSize = 24;
            text.alignment = TextAlignmentOptions.Center;
            text.color = Color.FromHex(0x402E29);
            text.text = Words(i);
        }
        return grid;
    }

    /// <summary>A full-screen scroll view over <paramref name="rows"/> rows (a rounded card and a label each).</summary>
    public static (ScrollRect scroll, RectTransform content) List(Transform canvas, int rows)
    {
        var view = Stretch(Rect("Scroll View", canvas));
        view.gameObject.AddComponent<Image>().color = Color.FromHex(0xFFF6E8);
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiDriver.CreateVerticalList("Content", view, 12, new RectOffset(24, 24, 12, 12));
        for (int i = 0; i < rows; i++) Row(content, i);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        return (scroll, content);
    }

    /// <summary>
    /// The index is zero-based while the label counts from one, so row 0 reads as number 1. Callers
    /// adding rows later should continue the index to keep names and numbers unique.
    /// </summary>
    public static RectTransform Row(RectTransform content, int i)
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
        return row;
    }
}

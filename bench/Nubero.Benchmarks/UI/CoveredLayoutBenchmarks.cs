using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Nubero.Engine;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Benchmarks.UI;

/// <summary>
/// A page over a list inside the layout that holds both, drawn at 750 x 1624: a column fills the screen with the
/// full-screen page and leaves the list of 3 or 500 labelled rows out of its layout, so every change to a row marks
/// the column. One frame: a row near the top grows or shrinks under the page. Ratios against the 3 rows.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CoveredLayoutBenchmarks
{
    UiDriver? ui;
    LayoutElement row = null!;
    int frame;

    void Setup(int count)
    {
        ui = new UiDriver(render: true, width: 750, height: 1624);
        var canvas = UiDriver.CreateCanvas();
        var column = UiDriver.CreateRect("Column", canvas.transform, Vector2.Zero);
        column.anchorMin = Vector2.Zero;
        column.anchorMax = Vector2.One;
        column.sizeDelta = Vector2.Zero;
        column.gameObject.AddComponent<VerticalLayoutGroup>();
        var list = UiDriver.CreateVerticalList("List", column, 8);
        list.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        for (int i = 0; i < count; i++)
        {
            var item = UiDriver.CreateRect("Row" + i, list, new Vector2(700, 120));
            item.gameObject.AddComponent<Image>().color = Color.FromHex(0xFFFFFF);
            var line = item.gameObject.AddComponent<HorizontalLayoutGroup>();
            line.childForceExpandWidth = false;
            var label = UiDriver.CreateRect("Label", item, Vector2.Zero).gameObject.AddComponent<Nubero.Engine.UI.Text>();
            label.text = "群聊" + i + "：周末一起去公园野餐吧";
            label.fontSize = 28;
            var size = item.gameObject.AddComponent<LayoutElement>();
            size.preferredHeight = 120;
            if (i == 1) row = size;
        }
        var page = UiDriver.CreateRect("Page", column, Vector2.Zero).gameObject.AddComponent<Image>();
        page.color = Color.FromHex(0xFFF6E8);
        ui.Frame(3);
    }

    [GlobalSetup(Target = nameof(RowUnderPage3))]
    public void Setup3() => Setup(3);

    [GlobalSetup(Target = nameof(RowUnderPage500))]
    public void Setup500() => Setup(500);

    [GlobalCleanup]
    public void Cleanup()
    {
        ui?.Dispose();
        ui = null;
    }

    void RowUnderPage()
    {
        frame++;
        row.preferredHeight = frame % 2 == 0 ? 120 : 140;
        ui!.Frame();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("row under page")]
    public void RowUnderPage3() => RowUnderPage();

    [Benchmark, BenchmarkCategory("row under page")]
    public void RowUnderPage500() => RowUnderPage();
}

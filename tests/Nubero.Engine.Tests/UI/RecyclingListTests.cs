using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

/// <summary>
/// A recycling list keeps rows only for the items in view (and its margin), puts each where the items above it
/// end, measures each item once per width, and binds only the rows a data change adds.
/// </summary>
public class RecyclingListTests : IDisposable
{
    readonly UiDriver ui = new(render: true, width: 450, height: 975);
    public void Dispose() => ui.Dispose();

    sealed class Fixture
    {
        public RecyclingList list = null!;
        public ScrollRect scroll = null!;
        public List<string> items = new();
        public readonly Dictionary<string, int> measures = new();
        public readonly List<string> bound = new();

        /// <summary>Item height from its text: "tall" items are 300 high, others 100.</summary>
        public static float HeightOf(string item) => item.StartsWith("tall") ? 300f : 100f;

        public string ShownText(RectTransform row) => row.GetComponent<LayoutElement>()!.name;
    }

    Fixture Build(int count, Func<int, string>? item = null)
    {
        var f = new Fixture();
        var canvas = UiDriver.CreateCanvas();
        var view = UiDriver.CreateRect("view", canvas.transform, Vector2.Zero);
        view.anchorMin = Vector2.Zero;
        view.anchorMax = Vector2.One;
        view.sizeDelta = Vector2.Zero;
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiDriver.CreateRect("content", view, Vector2.Zero);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        f.scroll = view.gameObject.AddComponent<ScrollRect>();
        f.scroll.content = content;
        f.scroll.horizontal = false;
        f.scroll.inertia = false;
        f.list = view.gameObject.AddComponent<RecyclingList>();
        f.list.scroll = f.scroll;
        f.list.spacing = 10f;
        f.list.padding = new RectOffset(20, 20, 30, 40);
        f.list.margin = 200f;
        for (int i = 0; i < count; i++) f.items.Add(item?.Invoke(i) ?? "item" + i);
        f.list.Setup(
            _ =>
            {
                var row = UiDriver.CreateRect("row", content, Vector2.Zero);
                row.gameObject.AddComponent<Image>();
                row.gameObject.AddComponent<LayoutElement>();
                return row;
            },
            (row, i) =>
            {
                var e = row.GetComponent<LayoutElement>()!;
                e.preferredHeight = Fixture.HeightOf(f.items[i]);
                row.name = f.items[i];
                f.bound.Add(f.items[i]);
            },
            i => f.items[i],
            measureRow: (row, i) =>
            {
                f.measures[f.items[i]] = f.measures.GetValueOrDefault(f.items[i]) + 1;
                return LayoutUtility.GetPreferredHeight(row);
            });
        f.list.SetItems(count);
        ui.Frame(2);
        return f;
    }

    /// <summary>
    /// Every shown row shows its item right under the one before, and the rows cover the view. Once every item
    /// was measured, each row stands where the items above it end and the content is as tall as them all.
    /// </summary>
    static void AssertPlaced(Fixture f)
    {
        var content = f.scroll.content!;
        var rows = f.list.ShownRows();
        Assert.NotEmpty(rows);
        for (int k = 0; k < rows.Count; k++)
        {
            var row = rows[k];
            Assert.True(row.gameObject.activeSelf);
            Assert.Equal(Fixture.HeightOf(row.name), row.rect.height, 2);
            if (k == 0) continue;
            Assert.Equal(f.items.IndexOf(rows[k - 1].name) + 1, f.items.IndexOf(row.name));
            Assert.Equal(-rows[k - 1].anchoredPosition.Y + rows[k - 1].rect.height + f.list.spacing, -row.anchoredPosition.Y, 2);
        }
        float viewTop = content.anchoredPosition.Y, viewBottom = viewTop + ((RectTransform)f.scroll.transform).rect.height;
        Assert.True(-rows[0].anchoredPosition.Y <= Math.Max(viewTop, f.list.padding.top));
        var last = rows[^1];
        Assert.True(-last.anchoredPosition.Y + last.rect.height >= viewBottom || last.name == f.items[^1]);
        if (f.items.Any(i => !f.measures.ContainsKey(i))) return;
        float y = f.list.padding.top;
        var tops = new Dictionary<string, float>();
        foreach (var item in f.items)
        {
            tops[item] = y;
            y += Fixture.HeightOf(item) + f.list.spacing;
        }
        foreach (var row in rows) Assert.Equal(tops[row.name], -row.anchoredPosition.Y, 2);
        Assert.Equal(y - f.list.spacing + f.list.padding.bottom, content.rect.height, 1);
    }

    [Fact]
    public void Ten_thousand_items_scrolled_end_to_end_keep_a_window_of_rows_each_bound_to_its_item()
    {
        var f = Build(10_000, i => i % 7 == 3 ? "tall" + i : "item" + i);
        AssertPlaced(f);
        long made = f.list.rowsMade;
        Assert.InRange(made, 5, 30);
        for (float p = 1f; p >= 0f; p -= 0.05f)
        {
            f.scroll.verticalNormalizedPosition = p;
            ui.Frame();
            AssertPlaced(f);
        }
        f.list.ScrollTo(5000);
        ui.Frame();
        AssertPlaced(f);
        Assert.Equal("item5000", f.list.ShownRows().First(r => -r.anchoredPosition.Y + r.rect.height > f.scroll.content!.anchoredPosition.Y).name);
        Assert.InRange(f.list.rowsMade, made, made + 10);
        // Scrolled back over the same items: none measured twice.
        f.scroll.verticalNormalizedPosition = 1f;
        ui.Frame();
        f.scroll.verticalNormalizedPosition = 0f;
        ui.Frame();
        Assert.All(f.measures.Values, n => Assert.Equal(1, n));
    }

    [Fact]
    public void A_new_width_measures_the_shown_items_again()
    {
        var f = Build(50);
        var shown = f.list.ShownRows().Select(r => r.name).ToList();
        ((RectTransform)f.scroll.transform).sizeDelta = new Vector2(-100, 0);
        ui.Frame(2);
        Assert.All(shown, item => Assert.Equal(2, f.measures[item]));
        AssertPlaced(f);
    }

    [Theory]
    [InlineData("append at the end, viewed at the end")]
    [InlineData("prepend, viewed in the middle")]
    [InlineData("prepend, viewed at the top")]
    [InlineData("remove one on screen")]
    public void A_data_change_binds_only_the_rows_it_adds_and_keeps_what_is_on_screen_in_place(string change)
    {
        var f = Build(1000);
        if (change.Contains("at the end")) f.list.ScrollToEnd();
        else if (change.Contains("middle")) f.list.ScrollTo(500);
        ui.Frame();
        var before = f.list.ShownRows().ToDictionary(r => r.name, r => r.position.Y);
        f.bound.Clear();
        string[] added = [];
        switch (change)
        {
            case "append at the end, viewed at the end":
                added = ["new0", "new1"];
                f.items.AddRange(added);
                f.list.SetItems(f.items.Count);
                f.list.ScrollToEnd();
                break;
            case "prepend, viewed in the middle":
            case "prepend, viewed at the top":
                added = Enumerable.Range(0, 20).Select(i => "old" + i).ToArray();
                f.items.InsertRange(0, added);
                f.list.SetItems(f.items.Count);
                break;
            case "remove one on screen":
                f.items.Remove(f.list.ShownRows()[3].name);
                f.list.SetItems(f.items.Count);
                break;
        }
        ui.Frame(2);
        AssertPlaced(f);
        var now = f.list.ShownRows();
        if (change == "prepend, viewed at the top")
        {
            // The top of the list stays in view: the new items show there, bound once each.
            Assert.Equal("old0", now[0].name);
            Assert.All(f.bound, b => Assert.StartsWith("old", b));
            return;
        }
        // Bound now: only items that had no row before (the added ones, or one moving up into the window).
        Assert.All(f.bound, b => Assert.False(before.ContainsKey(b), b + " was bound again"));
        Assert.InRange(f.bound.Count, 0, Math.Max(1, added.Length));
        if (change.StartsWith("append")) Assert.Contains("new1", now.Select(r => r.name));
        else if (change.StartsWith("prepend"))
        {
            // The same items on screen, each where it was.
            Assert.Equal(before.Keys.Order(), now.Select(r => r.name).Order());
            foreach (var row in now) Assert.Equal(before[row.name], row.position.Y, 1);
        }
    }

    [Fact]
    public void A_refreshed_item_is_bound_and_measured_again_alone()
    {
        var f = Build(100);
        var row = f.list.RowAt(2)!;
        f.bound.Clear();
        f.items[2] = "tall-now";
        f.list.SetItems(f.items.Count); // a new key: a new binding
        ui.Frame();
        Assert.Equal(["tall-now"], f.bound);
        f.bound.Clear();
        f.list.Refresh(4);
        ui.Frame();
        Assert.Equal(["item4"], f.bound);
        Assert.Equal(2, f.measures["item4"]);
        AssertPlaced(f);
        Assert.Equal(2, f.list.IndexOf(f.list.RowAt(2)!));
        Assert.Equal(-1, f.list.IndexOf(row.gameObject.activeSelf ? UiDriver.CreateRect("other", row.parent!, Vector2.Zero) : row));
    }
}

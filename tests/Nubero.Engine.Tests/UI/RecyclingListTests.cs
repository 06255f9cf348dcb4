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
            // Drawn and hit-tested top to bottom: the content's children follow the items.
            Assert.True(row.GetSiblingIndex() > rows[k - 1].GetSiblingIndex(), row.name + " out of child order");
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
    [InlineData("prepend by insert, viewed at the top, not pinned")]
    [InlineData("remove one on screen by index")]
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
            case "prepend by insert, viewed at the top, not pinned":
                // A reader at the very top of a chat: older items come in above and what they read stays put.
                f.list.pinTop = false;
                added = Enumerable.Range(0, 20).Select(i => "old" + i).ToArray();
                f.items.InsertRange(0, added);
                f.list.InsertItems(0, added.Length);
                break;
            case "remove one on screen by index":
                int gone = f.items.IndexOf(f.list.ShownRows()[3].name);
                f.items.RemoveAt(gone);
                f.list.RemoveItems(gone, 1);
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
            // The same items on screen, each where it was (at the top, new ones fill the margin above).
            if (change.Contains("not pinned")) Assert.Subset(now.Select(r => r.name).ToHashSet(), before.Keys.ToHashSet());
            else Assert.Equal(before.Keys.Order(), now.Select(r => r.name).Order());
            foreach (var row in now.Where(r => before.ContainsKey(r.name))) Assert.Equal(before[row.name], row.position.Y, 1);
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

    [Fact]
    public void Items_with_rows_of_their_own_are_placed_shown_and_hidden_with_the_window_but_never_pooled_and_measured_again_on_request()
    {
        var f = Build(300);
        var content = f.scroll.content!;
        var own = new Dictionary<string, RectTransform>();
        f.list.SetOwnRows(i => own.GetValueOrDefault(f.items[i]));
        foreach (int at in new[] { 1, 150, 299 })
        {
            var card = UiDriver.CreateRect("card" + at, content, Vector2.Zero);
            card.gameObject.AddComponent<Image>();
            card.gameObject.AddComponent<LayoutElement>().preferredHeight = 100f;
            own[card.name] = card;
            f.items.Insert(at, card.name);
            f.list.InsertItems(at, 1);
        }
        ui.Frame();
        f.bound.Clear();
        for (float p = 1f; p >= 0f; p -= 0.02f)
        {
            f.scroll.verticalNormalizedPosition = p;
            ui.Frame();
            AssertPlaced(f);
            var shown = f.list.ShownRows();
            foreach (var (name, card) in own)
            {
                // Shown exactly while its item is in the window, and only ever as itself.
                Assert.Equal(shown.Contains(card), card.gameObject.activeSelf);
                Assert.Equal(name, card.name);
            }
            Assert.DoesNotContain(f.list.AllRows(), r => !own.ContainsValue(r) && own.ContainsKey(r.name));
        }
        // A row of its own that grew is measured again, not bound again; the rows below move down with it.
        f.list.ScrollTo(150);
        ui.Frame();
        var grown = own["card150"];
        var below = f.list.RowAt(152)!;
        float belowY = below.anchoredPosition.Y;
        int binds = f.bound.Count;
        grown.GetComponent<LayoutElement>()!.preferredHeight = 300f;
        f.list.Remeasure("card150");
        ui.Frame();
        Assert.Equal(binds, f.bound.Count);
        Assert.Equal(300f, grown.rect.height, 1);
        Assert.Equal(belowY - 200f, below.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_taller_bottom_padding_lengthens_the_list_and_the_end_scrolls_to_it()
    {
        var f = Build(100);
        f.list.ScrollToEnd();
        ui.Frame();
        var content = f.scroll.content!;
        float height = content.rect.height;
        f.list.padding.bottom += 150;
        ui.Frame();
        Assert.Equal(height + 150f, content.rect.height, 1);
        f.list.ScrollToEnd();
        ui.Frame();
        float viewBottom = content.anchoredPosition.Y + ((RectTransform)f.scroll.transform).rect.height;
        Assert.Equal(content.rect.height, viewBottom, 1);
        Assert.True(f.list.atEnd);
    }

    [Fact]
    public void A_bindable_list_shown_directly_binds_only_the_rows_its_changes_concern()
    {
        var f = Build(0);
        var source = new BindableList<string>(Enumerable.Range(0, 1000).Select(i => "item" + i));
        // One leading entry of the list's own, then the bindable items: the caller's callbacks read both.
        f.items = new List<string> { "header" };
        f.items.AddRange(source);
        source.Bind(c =>
        {
            f.items.Clear();
            f.items.Add("header");
            f.items.AddRange(source);
        });
        f.list.Show(source, leadingItems: 1);
        ui.Frame();
        AssertPlaced(f);
        Assert.Equal("header", f.list.ShownRows()[0].name);

        int Bound(Action change)
        {
            f.bound.Clear();
            change();
            ui.Frame();
            AssertPlaced(f);
            return f.bound.Count;
        }
        Assert.Equal(1, Bound(() => source.Insert(0, "new")));
        Assert.Equal("new", f.list.ShownRows()[1].name);
        Assert.Equal(1, Bound(() => source[2] = "changed"));
        Assert.InRange(Bound(() => source.RemoveAt(0)), 0, 1); // at most the row that comes into view below
        Assert.Equal("item0", f.list.ShownRows()[1].name);
        // A move from far below to the top binds the one row that came into view.
        Assert.Equal(1, Bound(() => source.Move(900, 0)));
        Assert.Equal("item900", f.list.ShownRows()[1].name);
        Assert.Equal(1001, f.list.itemCount);

        // Disabled, the list stops following; enabled again, it shows what the source holds then.
        f.list.enabled = false;
        Assert.Equal(1, source.BoundCount); // the fixture's own copy only
        source.ResetTo(["only"]);
        f.list.enabled = true;
        ui.Frame();
        Assert.Equal(2, f.list.itemCount);
        Assert.Equal(["header", "only"], f.list.ShownRows().Select(r => r.name));
    }
}

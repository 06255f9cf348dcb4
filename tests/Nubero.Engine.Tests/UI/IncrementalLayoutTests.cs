using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

/// <summary>
/// Layouts rebuilt in place after a change must place everything exactly where a layout of the same tree built
/// from nothing does, and the group names the first child it placed (those before it kept their places); a change
/// at the end of a long list must not lay the rest of it out again.
/// </summary>
public class IncrementalLayoutTests : IDisposable
{
    // Drawn, so the renderer keeps each row's index among its siblings (what in-place layouts start from).
    readonly UiDriver ui = new(render: true, width: 450, height: 975);
    public void Dispose() => ui.Dispose();

    static RectTransform List(Transform parent) => UiDriver.CreateVerticalList("List", parent, 6, new RectOffset(8, 12, 4, 10));

    /// <summary>Rows of three kinds: a fixed height, a wrapping label (its height follows the width), two cells side by side.</summary>
    static RectTransform Row(RectTransform list, int i)
    {
        var row = UiDriver.CreateRect("Row" + i, list, new Vector2(10, 10));
        row.gameObject.AddComponent<CountingLayoutElement>();
        switch (i % 3)
        {
            case 0:
                row.gameObject.AddComponent<LayoutElement>().preferredHeight = 40 + i % 7;
                break;
            case 1:
                var label = row.gameObject.AddComponent<RichText>();
                label.fontSize = 20;
                label.enableWordWrapping = true;
                label.text = string.Concat(Enumerable.Repeat("行" + i + " ", 2 + i % 5));
                break;
            default:
                var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
                h.spacing = 4;
                h.childForceExpandHeight = false;
                for (int c = 0; c < 2; c++)
                {
                    var cell = UiDriver.CreateRect("Cell" + c, row, new Vector2(10, 10));
                    var le = cell.gameObject.AddComponent<LayoutElement>();
                    le.preferredHeight = 20 + 10 * c + i % 4;
                    le.flexibleWidth = 1 + c;
                }
                break;
        }
        return row;
    }

    static (RectTransform outer, RectTransform list) Build(int rows)
    {
        var outer = UiDriver.CreateRect("Outer", UiDriver.CreateCanvas().transform, new Vector2(400, 900));
        var list = List(outer);
        for (int i = 0; i < rows; i++) Row(list, i);
        return (outer, list);
    }

    static RectTransform Child(RectTransform list, string name) => (RectTransform)list.Find(name)!;

    public static TheoryData<string> Changes => new()
    {
        "append", "remove last", "remove middle", "destroy at end of frame", "insert at top", "move to the middle",
        "longer label", "taller row", "cell of a row", "hide a row", "show it again", "ignored by the layout",
        "wider list", "spacing and padding", "append and remove in one frame", "moved by code, then append",
        "bare row shown again", "scaled row, scale used", "nothing",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_laid_out_in_place_matches_a_layout_built_from_nothing(string change)
    {
        var (outer, list) = Build(30);
        ui.Frame(2);
        var group = list.GetComponent<VerticalLayoutGroup>()!;
        var placedBefore = list.children.ToDictionary(c => c, c => Place((RectTransform)c));
        group.TakeFirstPlacedChild(0);
        group.TakeFirstPlacedChild(1);
        switch (change)
        {
            case "append": Row(list, 30); Row(list, 31); break;
            case "remove last": EngineObject.DestroyImmediate(Child(list, "Row29").gameObject); break;
            case "remove middle": EngineObject.DestroyImmediate(Child(list, "Row14").gameObject); break;
            case "destroy at end of frame": EngineObject.Destroy(Child(list, "Row29").gameObject); ui.Frame(); Row(list, 30); break;
            case "insert at top": Row(list, 30).SetAsFirstSibling(); break;
            case "move to the middle": Child(list, "Row2").SetSiblingIndex(17); break;
            case "longer label": Child(list, "Row16").GetComponent<RichText>()!.text = string.Concat(Enumerable.Repeat("很长的一行字 ", 12)); break;
            case "taller row": Child(list, "Row9").GetComponent<LayoutElement>()!.preferredHeight = 120; break;
            case "cell of a row": ((RectTransform)Child(list, "Row11").Find("Cell1")!).GetComponent<LayoutElement>()!.preferredHeight = 90; break;
            case "hide a row": Child(list, "Row10").gameObject.SetActive(false); break;
            case "show it again": Child(list, "Row10").gameObject.SetActive(false); ui.Frame(); Child(list, "Row10").gameObject.SetActive(true); break;
            case "ignored by the layout": Child(list, "Row12").GetComponent<LayoutElement>()!.ignoreLayout = true; break;
            case "wider list": outer.sizeDelta = new Vector2(250, 900); break;
            case "spacing and padding":
                var v = list.GetComponent<VerticalLayoutGroup>()!;
                v.spacing = 2;
                v.padding = new RectOffset(20, 4, 9, 1);
                break;
            case "append and remove in one frame":
                Row(list, 30);
                EngineObject.DestroyImmediate(Child(list, "Row28").gameObject);
                break;
            case "bare row shown again":
                var bare = UiDriver.CreateRect("Bare", list, new Vector2(10, 10));
                bare.SetSiblingIndex(8);
                ui.Frame();
                bare.gameObject.SetActive(false);
                ui.Frame();
                bare.gameObject.SetActive(true);
                break;
            case "scaled row, scale used":
                list.GetComponent<VerticalLayoutGroup>()!.childScaleHeight = true;
                ui.Frame();
                Child(list, "Row20").localScale = new Vector3(1f, 1.5f, 1f);
                LayoutRebuilder.MarkLayoutForRebuild(list); // a new scale alone asks for no layout
                break;
            case "moved by code, then append":
                Child(list, "Row5").anchoredPosition = new Vector2(33, -1000);
                Row(list, 30);
                break;
        }
        ui.Frame(2);

        // Every child before the first one the group names is where and as large as it was on that axis.
        for (int axis = 0; axis < 2; axis++)
        {
            int from = group.TakeFirstPlacedChild(axis);
            if (change == "nothing") Assert.Equal(int.MaxValue, from);
            for (int i = 0; i < Math.Min(from, list.childCount); i++)
                if (placedBefore.TryGetValue(list.GetChild(i), out var was))
                    Assert.Equal(was[axis], Place((RectTransform)list.GetChild(i))[axis]);
        }

        var fresh = EngineObject.Instantiate(outer.gameObject, outer.parent, false);
        var freshList = (RectTransform)fresh.transform.Find("List")!;
        LayoutRebuilder.ForceRebuildLayoutImmediate(freshList);
        Assert.Equal(Boxes(freshList), Boxes(list));
    }

    /// <summary>A child's place and size across (x) and down (y).</summary>
    static (float, float)[] Place(RectTransform rt) => [(rt.localPosition.X, rt.rect.width), (rt.localPosition.Y, rt.rect.height)];

    static List<string> Boxes(RectTransform root)
    {
        var boxes = new List<string>();
        void Walk(RectTransform rt, string path)
        {
            if (!rt.gameObject.activeSelf) return;
            var r = rt.rect;
            var p = rt.localPosition;
            boxes.Add($"{path}: {p.X:F2},{p.Y:F2} {r.width:F2}x{r.height:F2}");
            foreach (var c in rt.children) if (c is RectTransform k) Walk(k, path + "/" + k.name);
        }
        Walk(root, root.name);
        return boxes;
    }

    [Fact]
    public void Appending_to_a_long_list_lays_out_the_new_row_not_the_others()
    {
        var (_, list) = Build(300);
        ui.Frame(2);
        // The first layout sizes every row after measuring it, so the next rebuild measures them once more.
        Row(list, 999);
        ui.Frame();
        EngineObject.DestroyImmediate(Child(list, "Row999").gameObject);
        ui.Frame();
        var old = Child(list, "Row150").GetComponent<CountingLayoutElement>()!;
        int before = old.calculated;

        var added = Row(list, 300).GetComponent<CountingLayoutElement>()!;
        ui.Frame();
        EngineObject.DestroyImmediate(Child(list, "Row299").gameObject);
        ui.Frame();

        Assert.Equal(before, old.calculated);
        Assert.True(added.calculated > 0);
        var last = Child(list, "Row300");
        var prev = Child(list, "Row298");
        // The new row sits one spacing below the row that is now before it.
        Assert.Equal(prev.localPosition.Y + prev.rect.yMin - 6f, last.localPosition.Y + last.rect.yMax, 3);
    }

    [Fact]
    public void A_row_that_changes_but_keeps_its_height_moves_none_of_the_rows_after_it()
    {
        var (_, list) = Build(300);
        ui.Frame(2);
        // The first layout sizes every row after measuring it: one more pass measures them again.
        Child(list, "Row0").GetComponent<LayoutElement>()!.minHeight = 1;
        ui.Frame();
        var group = list.GetComponent<VerticalLayoutGroup>()!;
        group.TakeFirstPlacedChild(1);
        var later = Child(list, "Row250");
        long laterPlaced = later.placedSeenY;
        var changed = Child(list, "Row21");
        var element = changed.GetComponent<LayoutElement>()!;
        element.minHeight = element.preferredHeight; // a new setting, the same height
        ui.Frame();
        Assert.True(changed.placedSeenY > laterPlaced, "the changed row was not placed");
        Assert.Equal(laterPlaced, later.placedSeenY);
        Assert.Equal(21, group.TakeFirstPlacedChild(1));
    }
}

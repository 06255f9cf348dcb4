/*
 * Checks that the bounds tables the renderer keeps between frames stay correct when the tree
 * changes. The main test draws a list once to fill the tables, makes one named change, draws again
 * and saves both the picture and the tables as text. Forget then drops the cached state, and a
 * second draw of the unchanged scene supplies the values to compare with. The last test uses a
 * marker in drawIndex to show that an append leaves earlier rows untouched.
 */
using Nubero.Engine.UI;
using Nubero.Testing;
using SkiaSharp;

namespace Nubero.Engine.Tests.UI;

/// <summary>
/// The renderer's bounds tables, kept from the first changed child on, must equal tables built from nothing for
/// the same tree after every kind of change, and a frame drawn through them must match one drawn without them.
/// </summary>
public class IncrementalBoundsTests : IDisposable
{
    readonly UiDriver ui = new(render: true, width: 450, height: 975);
    public void Dispose() => ui.Dispose();

    static RectTransform Row(Transform list, int i)
    {
        var row = UiDriver.CreateRect("Row" + i, list, new Vector2(300 + i % 4 * 20, 50));
        row.gameObject.AddComponent<Image>().color = new Color(0.2f + i % 5 * 0.15f, 0.5f, 0.8f, 1f);
        // These rows are 300 wide, so they end 150 from their middle, while the badge spans 155 to
        // 185. It lies wholly outside its row, and the row's own rect is not enough as bounds for
        // the subtree.
        if (i % 4 == 0) UiDriver.CreateRect("Badge", row, new Vector2(30, 30), new Vector2(170, 20)).gameObject.AddComponent<Image>();
        if (i == 5)
        {
            // Placed by hand, pinned to the top edge (the list grows downwards).
            row.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
            row.anchorMin = row.anchorMax = new Vector2(0.5f, 1f);
        }
        return row;
    }

    static (RectTransform list, RectTransform other) Build(int rows)
    {
        var canvas = UiDriver.CreateCanvas();
        var list = UiDriver.CreateRect("List", canvas.transform, Vector2.Zero);
        list.anchorMin = new Vector2(0, 1);
        list.anchorMax = new Vector2(1, 1);
        list.pivot = new Vector2(0.5f, 1);
        list.sizeDelta = Vector2.Zero;
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        v.childControlWidth = false;
        v.spacing = 4;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < rows; i++) Row(list, i);
        var other = UiDriver.CreateRect("Other", canvas.transform, new Vector2(200, 200), new Vector2(0, -300));
        return (list, other);
    }

    /// <summary>
    /// Goes through the whole subtree, since a cache left on a descendant could carry an old value
    /// into the table meant to be fresh. With drawKidsFrom at 0, the next table starts at the first
    /// child.
    /// </summary>
    static void Forget(Transform t)
    {
        t.drawCache = null;
        t.drawKidsFrom = 0;
        foreach (var c in t.children) Forget(c);
    }

    /// <summary>
    /// Writes the values out as text, so a table read before Forget cannot change when the next
    /// draw rebuilds it. Only the first drawn entries of order are listed.
    /// </summary>
    static string Table(Transform t)
    {
        var n = SubtreeBounds.Children(t);
        var parts = new List<string> { $"self {n.self} axis {n.axis} drawn {n.drawn} of {n.kidCount}" };
        for (int k = 0; k < n.drawn; k++) parts.Add($"{n.order[k]}:{n.kids[n.order[k]]}");
        return string.Join("\n", parts);
    }

    /// <summary>
    /// Each name needs a matching case in the switch below, which has no default: an unmatched name
    /// would run with no change made.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "append", "remove last", "remove middle", "destroy first", "move to front", "move middle to end", "hide middle",
        "show again", "move a row", "reparent out", "reparent in", "resize a row", "disable a graphic", "grow a badge", "two at once",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Tables_kept_from_the_first_changed_child_equal_fresh_ones_and_draw_the_same_frame(string change)
    {
        var (list, other) = Build(40);
        ui.Frame(2);
        // Fills the tables before the change; without this draw there would be nothing kept to
        // test.
        ui.renderer!.RenderNow();
        var rows = list.GetChildren();
        switch (change)
        {
            case "append": Row(list, 40); break;
            case "remove last": EngineObject.DestroyImmediate(rows[^1].gameObject); break;
            case "remove middle": EngineObject.DestroyImmediate(rows[17].gameObject); break;
            case "destroy first": EngineObject.DestroyImmediate(rows[0].gameObject); break;
            case "move to front": rows[30].SetAsFirstSibling(); break;
            case "move middle to end": rows[12].SetAsLastSibling(); break;
            case "hide middle": rows[20].gameObject.SetActive(false); break;
            case "show again":
                // The row must be drawn as hidden first, so that showing it changes tables that
                // already leave it out.
                rows[20].gameObject.SetActive(false);
                ui.Frame();
                ui.renderer.RenderNow();
                rows[20].gameObject.SetActive(true);
                break;
            // Row 5 ignores the layout; the group would put any other row back in its place.
            case "move a row": ((RectTransform)rows[5]).anchoredPosition += new Vector2(40, -600); break;
            case "reparent out": rows[9].SetParent(other, false); break;
            case "reparent in": UiDriver.CreateRect("Guest", other, new Vector2(50, 50)).SetParent(list, false); break;
            case "resize a row": ((RectTransform)rows[25]).sizeDelta = new Vector2(420, 90); break;
            case "disable a graphic": rows[33].GetComponent<Image>()!.enabled = false; break;
            // Row 8 has a badge because 8 is a multiple of 4. The change is two levels below the
            // list, yet the list's entry for the row must grow with it.
            case "grow a badge": ((RectTransform)rows[8].GetChild(0)).sizeDelta = new Vector2(200, 300); break;
            // Changes child 3 and adds a child at index 40, so the tables may be kept only up to
            // child 3, the earlier of the two.
            case "two at once":
                rows[3].gameObject.SetActive(false);
                Row(list, 41);
                break;
        }
        ui.Frame();
        ui.renderer.RenderNow();
        using var kept = ui.renderer.ReadBitmap();
        var canvas = list.parent!;
        // Must be read before Forget clears them. No ui.Frame runs between the two draws, so
        // layout stays as it is and only the tables are rebuilt.
        var keptTables = new[] { Table(canvas), Table(list), Table(other) };
        Forget(canvas);
        FrameDirty.Touch();
        ui.renderer.RenderNow();
        using var fresh = ui.renderer.ReadBitmap();
        Assert.Equal(new[] { Table(canvas), Table(list), Table(other) }, keptTables);
        // No tolerance: a single differing pixel fails the case.
        Assert.Equal(0, FrameCostTests.MaxDifference(kept, fresh));
    }

    [Fact]
    public void An_append_to_a_long_list_maps_only_the_new_row_into_the_table()
    {
        var (list, _) = Build(300);
        ui.Frame(2);
        ui.renderer!.RenderNow();
        var rows = list.GetChildren();
        rows[150].drawIndex = -7; // set again by every pass of the table that reaches it
        Row(list, 300);
        ui.Frame();
        ui.renderer.RenderNow();
        // The marker survives only if the pass skipped row 150; sibling indexes start at 0, so -7
        // cannot be a real one.
        Assert.Equal(-7, rows[150].drawIndex);
        Assert.Equal(300, list.GetChild(300).drawIndex);
        // The 300 kept rows must still be counted along with the new one.
        Assert.Equal(301, SubtreeBounds.Children(list).drawn);
    }
}

/*
 * Checks the layout groups and fitters against positions and sizes worked out by hand. Root and
 * Item build the rectangles, and Box turns the result into left, top and size so the expected
 * numbers read like a drawing. Tests on a bare Root force the rebuild themselves, or use a fitter
 * that acts at once, while those on a canvas step a frame and so also cover the marking of layouts
 * as changed.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

public class LayoutTests : IDisposable
{
    readonly UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Has no canvas above it, so the groups placed on it are laid out by an explicit
    /// ForceRebuildLayoutImmediate.
    /// </summary>
    static RectTransform Root(Vector2 size)
    {
        var rt = (RectTransform)new GameObject("root", typeof(RectTransform)).transform;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// An argument left at -1 means the element states no wish for that value. The 10 x 10 start
    /// size is a filler that shows up in results wherever a group does not control the size.
    /// </summary>
    static RectTransform Item(Transform parent, string name, float prefW = -1, float prefH = -1, float flexW = -1, float flexH = -1, float minH = -1)
    {
        var rt = UiDriver.CreateRect(name, parent, new Vector2(10, 10));
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = prefW;
        le.preferredHeight = prefH;
        le.flexibleWidth = flexW;
        le.flexibleHeight = flexH;
        le.minHeight = minH;
        return rt;
    }

    /// <summary>Left, top edges measured from the parent's top-left corner, and size.</summary>
    static (float left, float top, float w, float h) Box(RectTransform rt)
    {
        var parent = (RectTransform)rt.parent!;
        var pr = parent.rect;
        var r = rt.rect;
        var lp = rt.localPosition;
        // Local y points up, so the top distance is the parent's upper edge minus the child's:
        // with edges at 250 and 220 it is 30. Adding the rect's edges to localPosition makes the
        // result independent of the pivot.
        return (lp.X + r.xMin - pr.xMin, pr.yMax - (lp.Y + r.yMax), r.width, r.height);
    }

    [Fact]
    public void Vertical_group_stacks_with_padding_and_spacing_and_shares_flexible_space()
    {
        var root = Root(new Vector2(300, 500));
        var g = root.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(10, 20, 30, 40);
        g.spacing = 5;
        g.childControlWidth = g.childControlHeight = true;
        g.childForceExpandWidth = true;
        g.childForceExpandHeight = false;
        var a = Item(root, "a", prefH: 100);
        var b = Item(root, "b", prefH: 50, flexH: 1);
        var c = Item(root, "c", prefH: 50, flexH: 3);
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);

        // 500 - 70 padding - 10 spacing - 200 preferred = 220 spare, split 1:3 between b and c.
        Assert.Equal((10f, 30f, 270f, 100f), Box(a));
        // b gets 50 + 55 = 105 and c gets 50 + 165 = 215. Each top is the one before plus its
        // height and the spacing: 30 + 100 + 5 = 135, then 135 + 105 + 5 = 245. The width is 300 -
        // 10 - 20 = 270.
        Assert.Equal((10f, 135f, 270f, 105f), Box(b));
        Assert.Equal((10f, 245f, 270f, 215f), Box(c));
        // The group's own preferred height is 280; the spare space it hands out is not part of it.
        Assert.Equal(30 + 40 + 200 + 10, g.preferredHeight, 3);
    }

    [Fact]
    public void Horizontal_group_aligns_fixed_children_and_force_expand_spreads_them()
    {
        var root = Root(new Vector2(400, 100));
        var g = root.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 10;
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        g.childAlignment = TextAnchor.MiddleCenter;
        var a = UiDriver.CreateRect("a", root, new Vector2(50, 20));
        var b = UiDriver.CreateRect("b", root, new Vector2(70, 40));
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        // 130 wide content centred in 400: starts at 135.
        Assert.Equal((135f, 40f, 50f, 20f), Box(a));
        // b starts after a and the gap, at 135 + 50 + 10. Each child is centred in the height of
        // 100 on its own, giving tops of 40 and 30.
        Assert.Equal((195f, 30f, 70f, 40f), Box(b));

        g.childForceExpandWidth = true;
        g.childControlWidth = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        // Controlled widths: the 390 left after spacing split evenly.
        Assert.Equal(195f, Box(a).w, 3);
        Assert.Equal(205f, Box(b).left, 3);

        // Reverse order puts b first.
        g.reverseArrangement = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Assert.Equal(0f, Box(b).left, 3);
    }

    /// <summary>
    /// No rebuild is forced here: hiding a child or setting ignoreLayout has to mark the group as
    /// changed by itself, and the next frame must close the gap.
    /// </summary>
    [Fact]
    public void Group_relayouts_in_the_frame_after_a_child_is_hidden_or_ignores_layout()
    {
        var canvas = UiDriver.CreateCanvas();
        var root = UiDriver.CreateRect("list", canvas.transform, new Vector2(300, 600));
        var g = root.gameObject.AddComponent<VerticalLayoutGroup>();
        g.childForceExpandHeight = false;
        var a = Item(root, "a", prefH: 100);
        var b = Item(root, "b", prefH: 100);
        var c = Item(root, "c", prefH: 100);
        ui.Frame();
        Assert.Equal(200f, Box(c).top, 3);
        b.gameObject.SetActive(false);
        ui.Frame();
        Assert.Equal(100f, Box(c).top, 3);
        a.GetComponent<LayoutElement>()!.ignoreLayout = true;
        ui.Frame();
        // With b hidden and a ignored, c is the one child left in the stack and moves to the top.
        Assert.Equal(0f, Box(c).top, 3);
    }

    /// <summary>
    /// Cells repeat every 110 across and 60 down. Item 5 along rows is column 2, row 1, so (220,
    /// 60); along columns it is column 1, row 2, so (110, 120). Starting at the right mirrors
    /// column 2 to column 0. Starting at the bottom puts item 0 in the last row, at 120.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 5, 220f, 60f)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 5, 110f, 120f)]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, 5, 0f, 60f)]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, 0, 0f, 120f)]
    public void Grid_fills_cells_from_the_start_corner_along_the_start_axis(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int index, float left, float top)
    {
        // Three cells of 100 and two gaps of 10 fill the width of 320 exactly, so alignment cannot
        // shift the expected positions.
        var root = Root(new Vector2(320, 400));
        var g = root.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 10);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        g.startCorner = corner;
        g.startAxis = axis;
        // Seven items in three columns need three rows, the last one partly filled. Their 1 x 1
        // size must give way to the cell size.
        var items = Enumerable.Range(0, 7).Select(i => UiDriver.CreateRect("i" + i, root, new Vector2(1, 1))).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        var box = Box(items[index]);
        Assert.Equal(100f, box.w, 3);
        Assert.Equal(50f, box.h, 3);
        Assert.Equal(left, box.left, 3);
        Assert.Equal(top, box.top, 3);
        // 3 rows of 50 and 2 gaps.
        Assert.Equal(170f, g.preferredHeight, 3);
    }

    [Fact]
    public void Content_size_fitter_sizes_a_list_to_its_children()
    {
        var canvas = UiDriver.CreateCanvas();
        var content = UiDriver.CreateRect("content", canvas.transform, new Vector2(300, 10));
        // With the pivot at the top edge, the list grows downwards as rows are added.
        content.pivot = new Vector2(0.5f, 1f);
        var g = content.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(0, 0, 8, 12);
        g.spacing = 4;
        g.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 5; i++) Item(content, "row" + i, prefH: 60);
        ui.Frame();
        Assert.Equal(8 + 5 * 60 + 4 * 4 + 12, content.rect.height, 3);

        // A child added later must resize the list in the next frame: 336 becomes 8 + 360 + 20 +
        // 12 = 400.
        Item(content, "row5", prefH: 60);
        ui.Frame();
        Assert.Equal(8 + 6 * 60 + 5 * 4 + 12, content.rect.height, 3);

        var minFit = content.GetComponent<ContentSizeFitter>()!;
        minFit.horizontalFit = ContentSizeFitter.FitMode.MinSize;
        ui.Frame();
        // The rows state no minimum width and the side padding is 0, so fitting to the minimum
        // shrinks the width to nothing.
        Assert.Equal(0f, content.rect.width, 3);
    }

    /// <summary>
    /// The ratio is width over height, in a 400 x 300 parent. Fitting 2 is bound by the width: 400
    /// x 200. Covering with 2 is bound by the height: 600 x 300. Fitting 0.5 is bound by the
    /// height: 150 x 300.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 2f, 400f, 200f)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 2f, 600f, 300f)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 0.5f, 150f, 300f)]
    public void Aspect_fitter_fits_inside_or_covers_the_parent(AspectRatioFitter.AspectMode mode, float ratio, float w, float h)
    {
        var parent = Root(new Vector2(400, 300));
        var child = UiDriver.CreateRect("c", parent, new Vector2(10, 10));
        var f = child.gameObject.AddComponent<AspectRatioFitter>();
        f.aspectRatio = ratio;
        f.aspectMode = mode;
        // Read without a frame or a rebuild, so the fitter must apply its size as soon as its
        // properties are set.
        Assert.Equal(w, child.rect.width, 3);
        Assert.Equal(h, child.rect.height, 3);
    }
}

/*
 * Tests name lookup over a small hierarchy, both through FindDeep and FindAllDeep on a transform
 * and through the UI driver's own Find. Both tests build the same tree with Tree(), and the
 * expected results depend on the order in which its children are attached. xUnit creates a new
 * instance for each case, so each one gets its own driver, disposed afterwards.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

public class TransformSearchTests : IDisposable
{
    readonly UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Panel is attached before List, so its BtnClose comes first in tree order; the twin under
    /// List differs only in case and is inactive.
    /// </summary>
    Transform Tree()
    {
        var root = new GameObject("Root").transform;
        var panel = new GameObject("Panel").transform;
        panel.SetParent(root, false);
        var closeA = new GameObject("BtnClose").transform;
        closeA.SetParent(panel, false);
        var list = new GameObject("List").transform;
        list.SetParent(root, false);
        var closeB = new GameObject("btnclose").transform;
        closeB.SetParent(list, false);
        closeB.gameObject.SetActive(false);
        new GameObject("ItemTitle").transform.SetParent(list, false);
        return root;
    }

    [Theory]
    [InlineData("BtnClose", StringComparison.Ordinal, false, "Root/Panel/BtnClose")]
    [InlineData("btnclose", StringComparison.Ordinal, false, "Root/List/btnclose")]
    [InlineData("BTNCLOSE", StringComparison.OrdinalIgnoreCase, false, "Root/Panel/BtnClose")]
    [InlineData("Title", StringComparison.Ordinal, true, "Root/List/ItemTitle")]
    [InlineData("Root", StringComparison.Ordinal, false, null)]
    [InlineData("Missing", StringComparison.Ordinal, false, null)]
    public void Deep_search_is_depth_first_with_the_chosen_comparison(string name, StringComparison comparison, bool contains, string? path)
    {
        var found = Tree().FindDeep(name, comparison, contains);
        Assert.Equal(path, found?.gameObject.GetPath());
    }

    [Fact]
    public void Several_names_find_the_first_in_tree_order_and_all_matches_can_be_listed()
    {
        var root = Tree();
        // List wins although ItemTitle is named first: a parent is visited before its child, and
        // the order of the arguments does not count.
        Assert.Equal("List", root.FindDeep("ItemTitle", "List")!.name);
        Assert.Equal(2, root.FindAllDeep("btnclose", StringComparison.OrdinalIgnoreCase).Count);
        Assert.Same(root.Find("List/btnclose")!.gameObject, ui.Find("btnclose"));
        Assert.Same(root.Find("Panel/BtnClose")!.gameObject, ui.Find("Root/Panel/BtnClose"));
        Assert.False(ui.IsActive("btnclose"));
    }
}

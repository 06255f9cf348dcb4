/*
 * Checks how bindable values and lists notify the callbacks bound to them, and when those bindings
 * end. Tests write down what each callback hears and compare the whole record, so a missing, extra
 * or misordered notification fails. Binding normally calls back at once with the present state,
 * and runNow: false leaves that out. A UiDriver is held for the length of each test, and the last
 * test ties bindings to a component's life.
 */
using Nubero.Testing;

namespace Nubero.Engine.Tests.Core;

/// <summary>
/// A bindable value and a bindable list tell each bound view every change once, with what changed; a binding made
/// for a component ends when the component is disabled or destroyed, so a later change reaches nobody.
/// </summary>
public class BindableTests : IDisposable
{
    readonly UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    sealed class View : MonoBehaviour { }

    [Fact]
    public void A_value_tells_its_views_each_change_once_and_not_after_they_end()
    {
        var value = new Bindable<int>(1);
        var first = new List<int>();
        var second = new List<int>();
        // Runs at once, so first starts with 1; second is bound without that and hears 2 as its
        // first value.
        var a = value.Bind(first.Add);
        value.Bind(second.Add, runNow: false);
        value.Value = 1; // equal: told to nobody
        value.Value = 2;
        a.Dispose();
        // Disposing twice must be harmless: the count below stays at 1, for the binding that is
        // left.
        a.Dispose();
        value.Value = 3;
        Assert.Equal([1, 2], first);
        Assert.Equal([2, 3], second);
        Assert.Equal(1, value.BoundCount);
    }

    [Fact]
    public void A_view_that_throws_or_ends_another_mid_change_leaves_the_rest_consistent()
    {
        var value = new Bindable<string>("a");
        var heard = new List<string>();
        IDisposable? later = null;
        // The exception must not escape the assignment to Value further down, or the test would
        // end there.
        value.Bind(_ => throw new InvalidOperationException("faulty view"), runNow: false);
        // later is still null here. It is filled by the next binding, before any change can run
        // this callback.
        value.Bind(v => later!.Dispose(), runNow: false);
        later = value.Bind(v => heard.Add("late " + v), runNow: false);
        value.Bind(v => heard.Add("last " + v), runNow: false);
        value.Value = "b";
        // The view ended by another during the change is not called; the one after the faulty view is.
        Assert.Equal(["last b"], heard);
    }

    [Fact]
    public void A_list_tells_each_change_with_what_it_brought_or_took()
    {
        var list = new BindableList<string>(["a", "b"]);
        var told = new List<string>();
        // Each record reads: kind, index, items brought, items taken, and the index moved from,
        // which is -1 for anything but a move. Binding itself yields the first record, a Reset
        // with the present items.
        list.Bind(c => told.Add($"{c.Kind} {c.Index} +{string.Join("", c.Items)} -{string.Join("", c.OldItems)} {c.From}"));
        list.Add("c");
        list.Insert(0, "z");
        // Inserting nothing, setting an equal item, removing a missing one, resetting to equal
        // content and clearing an empty list leave no record.
        list.InsertRange(4, []);
        list[1] = "A";
        list[1] = "A";
        // The list is z, A, b, c here, so c goes from 3 to 0 and b is then found at index 3.
        list.Move(3, 0);
        list.Remove("b");
        list.Remove("missing");
        list.RemoveRange(1, 2);
        list.ResetTo(["x", "y"]);
        list.ResetTo(["x", "y"]);
        list.Clear();
        list.Clear();
        Assert.Equal([
            "Reset 0 +ab - -1",
            "Insert 2 +c - -1",
            "Insert 0 +z - -1",
            "Replace 1 +A -a -1",
            "Move 0 +c -c 3",
            "Remove 3 + -b -1",
            "Remove 1 + -zA -1",
            "Reset 0 +xy -c -1",
            "Reset 0 + -xy -1",
        ], told);
        Assert.Empty(list);
    }

    [Fact]
    public void A_views_copy_of_a_list_followed_change_by_change_equals_the_list()
    {
        var list = new BindableList<int>();
        var copy = new List<int>();
        list.Bind(c =>
        {
            switch (c.Kind)
            {
                case ListChangeKind.Insert: copy.InsertRange(c.Index, c.Items); break;
                case ListChangeKind.Remove: copy.RemoveRange(c.Index, c.Count); break;
                case ListChangeKind.Replace: copy[c.Index] = c.Items[0]; break;
                // Index is the place after the item has been taken out, so the removal has to come
                // before the insertion.
                case ListChangeKind.Move: copy.RemoveAt(c.From); copy.Insert(c.Index, c.Items[0]); break;
                default: copy.Clear(); copy.AddRange(c.Items); break;
            }
        });
        // A fixed seed keeps the run repeatable, so a failure comes back at the same step.
        var random = new System.Random(7);
        for (int step = 0; step < 500; step++)
        {
            int n = list.Count;
            // A case whose guard fails falls through to Add. An empty list therefore grows, and a
            // reset can happen only at steps divisible by 50.
            switch (random.Next(5))
            {
                case 0: list.Insert(random.Next(n + 1), step); break;
                case 1 when n > 0: list.RemoveAt(random.Next(n)); break;
                case 2 when n > 0: list[random.Next(n)] = -step; break;
                case 3 when n > 1: list.Move(random.Next(n), random.Next(n)); break;
                case 4 when step % 50 == 0: list.ResetTo(Enumerable.Range(0, random.Next(8))); break;
                default: list.Add(step); break;
            }
            // Compared after every step, so a failure points at the change that caused it and not
            // at a later one.
            Assert.Equal(list, copy);
        }
    }

    [Fact]
    public void A_components_bindings_end_when_it_is_disabled_or_destroyed()
    {
        var value = new Bindable<int>(0);
        var list = new BindableList<int>();
        var go = new GameObject("view");
        var view = go.AddComponent<View>();
        var heard = new List<string>();
        // Binding through the component lets it end the binding. This one runs at once and gives
        // "value 0"; the list binding waits for its first change.
        value.Bind(view, v => heard.Add("value " + v));
        list.Bind(view, c => heard.Add("list " + c.Kind), runNow: false);
        Assert.Equal(2, view.BindingsHeld);
        value.Value = 1;
        list.Add(1);
        view.enabled = false;
        value.Value = 2;
        list.Add(2);
        Assert.Equal(["value 0", "value 1", "list Insert"], heard);
        // The bindings are gone from the value and the list themselves, not just silenced while
        // the component is off.
        Assert.Equal(0, value.BoundCount);
        Assert.Equal(0, list.BoundCount);

        // Bound again when it came back; destroyed, it hears nothing more.
        view.enabled = true;
        value.Bind(view, v => heard.Add("again " + v), runNow: false);
        // Destroys within this call, so the next change needs no frame in between.
        EngineObject.DestroyImmediate(go);
        value.Value = 3;
        Assert.Equal(0, value.BoundCount);
        Assert.DoesNotContain("again 3", heard);
        // A binding made for a destroyed component ends at once.
        value.Bind(view, v => heard.Add("dead " + v), runNow: false);
        value.Value = 4;
        Assert.Equal(0, value.BoundCount);
    }
}

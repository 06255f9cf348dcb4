/*
 * Exercises the CompanionshipUIAnimator motions on bare RectTransforms, with no scene loaded. Box
 * builds the objects; a test starts a motion, moves time on with world.host.Advance, and reads
 * position, alpha and active flags partway and at the end. xUnit makes a new instance per test, so
 * each one gets its own AppWorld and disposes it afterwards.
 */
using Nubero.Engine.UI;
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The shared motion: resting places, interrupted exits, cross-fades and staggered rows.</summary>
public class CompanionshipUIAnimatorTests : IDisposable
{
    readonly AppWorld world = new(step: 0.02f);

    public void Dispose() => world.Dispose();

    static GameObject Box(string name, Transform? parent = null, Vector2 position = default)
    {
        var go = new GameObject(name, typeof(RectTransform));
        // Parented before the position is set, so the given position is relative to the parent.
        if (parent != null) go.transform.SetParent(parent, false);
        ((RectTransform)go.transform).anchoredPosition = position;
        return go;
    }

    [Fact]
    public void An_exit_interrupted_by_an_entry_ends_at_the_first_resting_place_and_stays_active()
    {
        var page = Box("Page", position: new Vector2(10, 20));
        var rect = (RectTransform)page.transform;
        bool exited = false;
        // The exit heads from X 10 towards 58, and 0.05 s is short enough to catch it on the way.
        CompanionshipUIAnimator.PlayExit(page, new Vector2(48, 0), onComplete: () => exited = true);
        world.host.Advance(0.05f);
        Assert.True(rect.anchoredPosition.X > 10);

        CompanionshipUIAnimator.PlayEnter(page, new Vector2(-48, 0));
        var group = page.GetComponent<CanvasGroup>()!;
        // The entry starts at the resting place plus its offset, 10 - 48 = -38, not at the point
        // the exit had reached.
        Assert.Equal((0f, -38f), (group.alpha, rect.anchoredPosition.X));
        world.host.Advance(0.5f);
        // The overtaken exit must neither call back nor deactivate the page later, or a page just
        // brought in would vanish.
        Assert.False(exited);
        Assert.True(page.activeSelf);
        Assert.Equal((1f, new Vector2(10, 20), true), (group.alpha, rect.anchoredPosition, group.interactable));

        // A later exit runs out and deactivates, back at rest; one on an inactive object only calls back.
        CompanionshipUIAnimator.PlayExit(page, new Vector2(48, 0), onComplete: () => exited = true);
        world.host.Advance(0.5f);
        Assert.Equal((true, false, new Vector2(10, 20)), (exited, page.activeSelf, rect.anchoredPosition));
        int calls = 0;
        // No time passes before the check, so the callback has to run inside the call itself; the
        // null result means no motion was started.
        Assert.Null(CompanionshipUIAnimator.PlayExit(page, new Vector2(48, 0), onComplete: () => calls++));
        Assert.Equal((1, false), (calls, page.activeSelf));

        // Only the object's own flag counts: an active page under a hidden parent still exits.
        var parent = Box("Parent");
        var child = Box("Child", parent.transform);
        parent.SetActive(false);
        int childCalls = 0;
        Assert.NotNull(CompanionshipUIAnimator.PlayExit(child, new Vector2(48, 0), onComplete: () => childCalls++));
        Assert.Equal(0, childCalls);
        world.host.Advance(0.5f);
        Assert.Equal((1, false), (childCalls, child.activeSelf));
    }

    [Fact]
    public void Cross_fade_of_one_object_just_shows_it_and_staggered_rows_skip_inactive_children()
    {
        var module = Box("Module");
        CompanionshipUIAnimator.SetCanvasVisible(module, false);
        // The module is both the outgoing and the incoming side; fading it out as the old one
        // would leave it hidden, so it must end visible and interactable.
        Assert.Null(CompanionshipUIAnimator.CrossFadeModule(module, module));
        Assert.Null(CompanionshipUIAnimator.CrossFadeModule(null, null));
        var g = module.GetComponent<CanvasGroup>()!;
        Assert.Equal((1f, true), (g.alpha, g.interactable));

        var content = Box("Content");
        var a = Box("A", content.transform);
        var b = Box("B", content.transform);
        var c = Box("C", content.transform);
        b.SetActive(false);
        CompanionshipUIAnimator.PlayStaggeredChildren(content.transform);
        world.host.Advance(0.02f);
        float aMoved = ((RectTransform)a.transform).anchoredPosition.Y, cMoved = ((RectTransform)c.transform).anchoredPosition.Y;
        // After a single step A has left its start offset of -14 while C still waits there for its
        // turn. The missing CanvasGroup on B shows the inactive row was left untouched.
        Assert.True(aMoved > -14f && cMoved == -14f, $"a {aMoved}, c {cMoved}");
        Assert.Null(b.GetComponent<CanvasGroup>());
        world.host.Advance(0.5f);
        Assert.Equal(Vector2.Zero, ((RectTransform)c.transform).anchoredPosition);
    }
}

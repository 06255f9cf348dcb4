/*
 * Checks how the task jump router answers a key: a registered target runs its callback and returns
 * true, an unknown or null key returns false and raises a tip, and "warehouse" depends on a
 * GameManager and its page being there. The constructor and Dispose both reset the static
 * ShellState around the test, and the AppWorld supplies the log lines that are checked.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Home.Panels.DailyPlan;

public class TaskJumpRouterTests : IDisposable
{
    readonly AppWorld world = new();

    public TaskJumpRouterTests() => ShellState.Reset();

    public void Dispose()
    {
        ShellState.Reset();
        world.Dispose();
    }

    [Fact]
    public void Registered_targets_open_their_screen_and_the_rest_show_a_tip()
    {
        var tips = new List<string>();
        TaskJumpRouter.TipRequested += tips.Add;
        int opened = 0;
        TaskJumpRouter.Register("schedule", () => opened++);
        // Registered as "schedule", so this succeeds only when Jump trims the key and ignores its
        // case.
        Assert.True(TaskJumpRouter.Jump(" Schedule "));
        Assert.False(TaskJumpRouter.Jump("city_map"));
        Assert.False(TaskJumpRouter.Jump(null));

        // "warehouse" needs the collection page of the home scene.
        Assert.False(TaskJumpRouter.Jump("warehouse"));
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.enterAppOnStart = false;
        gm.OpenOwnedPropsUI();
        Assert.True(world.Logged("[GameManager] FavoritesUI is missing, cannot open owned props."));
        var page = new GameObject("FavoritesUI");
        page.SetActive(false);
        gm.favoritesUI = page.AddComponent<FavoritesUI>();
        // A page without an owned-prop tab only warns and stays closed.
        Assert.True(TaskJumpRouter.Jump("warehouse"));
        Assert.True(world.Logged("[FavoritesUI] No owned-prop tab is available."));
        Assert.False(page.activeSelf);
        Assert.Equal(1, opened);
        // The three tips come from "city_map", null and the first "warehouse"; the later
        // "warehouse" jump returns true and adds none.
        Assert.Equal(Enumerable.Repeat(TaskJumpRouter.NotAvailableTip, 3), tips);
    }
}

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
        Assert.True(TaskJumpRouter.Jump(" Schedule "));
        Assert.False(TaskJumpRouter.Jump("city_map"));
        Assert.False(TaskJumpRouter.Jump(null));

        // "warehouse" needs the collection page of the home scene.
        Assert.False(TaskJumpRouter.Jump("warehouse"));
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.enterAppOnStart = false;
        gm.favoritesUI = new GameObject("FavoritesUI");
        gm.favoritesUI.SetActive(false);
        // A collection page without an owned-prop tab only warns and stays closed.
        var favorites = gm.favoritesUI.AddComponent<FavoritesUI>();
        int ownedProps = 0;
        gm.OwnedPropsRequested += () => ownedProps++;
        gm.OwnedPropsRequested += favorites.OpenOwnedPropTab;
        Assert.True(TaskJumpRouter.Jump("warehouse"));
        Assert.False(gm.favoritesUI.activeSelf);
        Assert.Equal((1, 1), (opened, ownedProps));
        Assert.Equal(Enumerable.Repeat(TaskJumpRouter.NotAvailableTip, 3), tips);
    }
}

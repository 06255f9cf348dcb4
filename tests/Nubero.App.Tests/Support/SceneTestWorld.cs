using Nubero.Testing;

namespace Nubero.App.Tests.Support;

/// <summary>The set-up of a scene test: a UI driver on its own data folder, pointed at the class's backend stand-in.</summary>
public abstract class SceneTestWorld : BackendWorldTest
{
    protected readonly UiDriver ui;

    /// <summary><paramref name="render"/>: draw each frame (labels then lay out their text as on screen).</summary>
    protected SceneTestWorld(BackendFixture backend, bool render = false) : base(backend, origin => AppWorld.WithDriver(origin, render))
    {
        ui = world.ui!;
    }

    public override void Dispose()
    {
        ui.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Runs frames (waiting on the wall clock for network replies) until the condition holds or time is up. The
    /// patience only bounds a hang: it is generous, so a loaded machine's slow replies still arrive within it.
    /// </summary>
    protected bool Until(Func<bool> condition, double seconds = 30) => ui.host.RunUntilReal(condition, TimeSpan.FromSeconds(seconds));
}

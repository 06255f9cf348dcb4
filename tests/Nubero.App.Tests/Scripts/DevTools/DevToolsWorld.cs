using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.DevTools;

/// <summary>A fresh app world for a developer scene: a UI driver on its own data folder, pointed at the backend stand-in.</summary>
public abstract class DevToolsWorld : IClassFixture<BackendFixture>, IDisposable
{
    protected readonly BackendFixture backend;
    protected readonly AppWorld world;
    protected readonly UiDriver ui;

    protected DevToolsWorld(BackendFixture backend, bool render = false)
    {
        this.backend = backend;
        backend.Reset();
        UiDriver? driver = null;
        world = new AppWorld(origin: backend.BaseUrl, makeHost: dir => (driver = new UiDriver(render: render, dataDir: dir, step: 1f / 30f)).host);
        ui = driver!;
        AppScenes.Register();
        HttpConfig.ApplySavedEnvironment();
    }

    public void Dispose()
    {
        ui.Dispose();
        world.Dispose();
    }

    protected bool Until(Func<bool> condition) => ui.host.RunUntilReal(condition, TimeSpan.FromSeconds(10));
}

using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.DevTools;

/// <summary>A fresh app world for a developer scene: a UI driver on its own data folder, pointed at the backend stand-in.</summary>
public abstract class DevToolsWorld : SceneTestWorld
{
    protected DevToolsWorld(BackendFixture backend, bool render = false) : base(backend, render)
    {
        AppScenes.Register();
        HttpConfig.ApplySavedEnvironment();
    }
}

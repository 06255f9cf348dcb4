using Nubero.Testing;

namespace Nubero.App.Tests.Support;

/// <summary>
/// A test against the class's backend stand-in: the stand-in reset, and a fresh app world pointed at it that reads
/// the stand-in's clock (a fake at a fixed instant; move it with <c>backend.Clock.Advance</c>).
/// </summary>
public abstract class BackendWorldTest : IClassFixture<BackendFixture>, IDisposable
{
    protected readonly BackendFixture backend;
    protected readonly AppWorld world;

    /// <param name="makeWorld">Makes the world for the stand-in's address; a plain host's by default.</param>
    protected BackendWorldTest(BackendFixture backend, Func<string, AppWorld>? makeWorld = null)
    {
        this.backend = backend;
        backend.Reset();
        world = makeWorld?.Invoke(backend.BaseUrl) ?? new AppWorld(origin: backend.BaseUrl);
        DeviceClock.Time = backend.Clock;
    }

    /// <summary>
    /// Runs frames until every request the app sent has been answered and its reply handled on the main thread:
    /// the event to wait on before reading what a reply changed (the stand-in having answered is not enough).
    /// </summary>
    protected bool Settled() => world.host.RunUntilSettled();

    public virtual void Dispose() => world.Dispose();
}

using Nubero.Testing;

namespace Nubero.Engine.Tests.Net;

/// <summary>
/// A network test against the class's backend stand-in: the stand-in reset, and the main-thread queue and the
/// HTTP client settings fresh for each test.
/// </summary>
public abstract class StandInNetTest : IClassFixture<BackendFixture>, IDisposable
{
    protected readonly BackendFixture backend;

    protected StandInNetTest(BackendFixture backend)
    {
        this.backend = backend;
        backend.Reset();
        MainThread.Clear();
        HttpClientSettings.ResetToDefaults();
    }

    public void Dispose() => MainThread.Clear();
}

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>A test with a stand-in of its own, reached by plain HTTP.</summary>
public abstract class StandInTest : IDisposable
{
    protected readonly StandInClient client = new();

    public void Dispose() => client.Dispose();
}

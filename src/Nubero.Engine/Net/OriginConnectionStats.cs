namespace Nubero.Engine;

/// <summary>A snapshot of the client's connections and requests to one origin.</summary>
public readonly record struct OriginConnectionStats(int OpenConnections, int ActiveRequests, long KeepAliveRequests)
{
    /// <summary>Open connections not carrying a request now (an estimate: the pool does not report its own state).</summary>
    public int IdleConnections => Math.Max(0, OpenConnections - ActiveRequests);
}

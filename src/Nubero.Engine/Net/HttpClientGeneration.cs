namespace Nubero.Engine;

/// <summary>
/// One shared client built from one set of settings. When the settings change it is retired and disposed
/// as soon as its last request ends, so a change never cuts a transfer in flight.
/// Guarded by the settings lock.
/// </summary>
internal sealed class HttpClientGeneration
{
    public readonly HttpClient Client;
    int uses;
    bool retired;

    public HttpClientGeneration(SocketsHttpHandler handler)
    {
        Client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public void AddUse() => uses++;

    public void RemoveUse()
    {
        uses--;
        if (retired && uses == 0) Client.Dispose();
    }

    public void Retire()
    {
        retired = true;
        if (uses == 0) Client.Dispose();
    }
}

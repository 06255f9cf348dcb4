namespace Nubero.Engine;

/// <summary>The running send of a <see cref="WebRequest"/>: yield it from a frame-stepped task or await it.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    internal void Finish() => Complete();
}

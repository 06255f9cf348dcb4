namespace Nubero.Engine;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No usable reply: name lookup, connect, TLS, time-out, reset, abort, unsupported address.</summary>
    ConnectionError,
    /// <summary>The server answered with status 400 or above (after redirects); body and headers are kept.</summary>
    ProtocolError,
    /// <summary>The reply arrived but the download handler could not take it (file write, decode).</summary>
    DataProcessingError,
}

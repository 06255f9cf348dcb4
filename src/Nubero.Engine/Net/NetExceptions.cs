namespace Nubero.Engine;

/// <summary>The host name could not be resolved (raised by the connect callback, classified by the request).</summary>
internal sealed class NameResolutionException(Exception? inner) : IOException("name resolution failed", inner);

/// <summary>The connect phase ran past its time-out.</summary>
internal sealed class ConnectTimeoutException() : IOException("connect timed out");

/// <summary>The TCP connect failed (refused, unreachable).</summary>
internal sealed class ConnectFailedException(Exception inner) : IOException("connect failed", inner);

namespace Nubero.Engine;

/// <summary>Kinds of log message, as the log-message event names them.</summary>
public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

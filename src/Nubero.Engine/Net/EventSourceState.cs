namespace Nubero.Engine;

public enum EventSourceState
{
    Initial,
    Connecting,
    Open,
    /// <summary>Waiting to re-send after a failure (automatic re-send switched on).</summary>
    Retrying,
    Closing,
    Closed,
}

namespace Nubero.Engine;

/// <summary>Waits the given scaled seconds (frozen while the time scale is 0); at least one frame.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

namespace Nubero.Engine;

/// <summary>Waits a number of frames (1 = the next frame).</summary>
public sealed class WaitForFrames : CustomYieldInstruction
{
    int remaining;

    public WaitForFrames(int frames) => remaining = Math.Max(1, frames);

    public override bool keepWaiting => --remaining > 0;
}

using Nubero.UI;

namespace Nubero.App.Tests.UIFramework;

/// <summary>A probe view that counts taps on the dimmed blocker.</summary>
internal sealed class BlockerProbeView : ProbeView, IInputBlockerClickHandler
{
    public int blockerTaps;

    public void OnInputBlockerClicked() => blockerTaps++;
}

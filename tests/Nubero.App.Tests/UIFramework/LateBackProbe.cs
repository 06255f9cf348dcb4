using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.UIFramework;

/// <summary>Stands in for the home scene's back handler: takes the back key only when the framework does not.</summary>
[DefaultExecutionOrder(1000)]
internal sealed class LateBackProbe : MonoBehaviour
{
    public int handled;

    protected override void LateUpdate()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !UIRuntime.ClaimBackKey()) handled++;
    }
}

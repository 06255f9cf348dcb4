/*
 * Computes a centred viewport once, in Awake, and assigns it to the main camera, which must exist
 * by then.
 */
using Nubero.Engine.UI;

/// <summary>Letterboxes or pillarboxes the main camera to the 750:1624 portrait design aspect.</summary>
public class ForceResolution : MonoBehaviour
{
    const float DesignAspect = 750f / 1624f;

    protected override void Awake() => Apply();

    internal static Rect ViewportFor(float screenWidth, float screenHeight)
    {
        // Screen aspect relative to the design: 1500 by 1624 gives 2, so the viewport is 0.5 wide
        // and starts at 0.25.
        float r = screenWidth / screenHeight / DesignAspect;
        return r >= 1f
            ? new Rect((1f - 1f / r) / 2f, 0f, 1f / r, 1f)
            : new Rect(0f, (1f - r) / 2f, 1f, r);
    }

    void Apply() => Camera.main!.rect = ViewportFor(Screen.width, Screen.height);
}

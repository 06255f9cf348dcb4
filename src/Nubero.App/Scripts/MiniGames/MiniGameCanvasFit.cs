using Nubero.Engine.UI;

/// <summary>
/// A mini-game canvas fits the window by its width, as on a phone, unless the window is wider than the 750 x 1624
/// layout: then by its height, so that the top row, the title and the start button stay in view (a laptop window).
/// Chosen again on a live resize.
/// </summary>
public class MiniGameCanvasFit : MonoBehaviour
{
    public CanvasScaler? scaler;

    public static float MatchFor(float width, float height) => height > 0 && width / height > 750f / 1624f ? 1f : 0f;

    protected override void Awake() => Refit(Screen.width, Screen.height);
    protected override void OnEnable() => Screen.sizeChanged += Refit;
    protected override void OnDisable() => Screen.sizeChanged -= Refit;

    void Refit(int width, int height)
    {
        if (scaler != null) scaler.matchWidthOrHeight = MatchFor(width, height);
    }
}

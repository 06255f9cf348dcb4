using Nubero.Engine.UI;

/// <summary>
/// A canvas laid out for the 750 x 1624 phone screen fits the window by its width, as on a phone, unless the window
/// is wider than that layout: then by its height, so that the top row, the title and the bottom buttons stay in view
/// at their phone size (a laptop window). A world camera given to it draws in the phone-shaped middle of such a
/// window, so that nothing of its world pops up or runs out short of the window's edges. Chosen again on a live resize.
/// </summary>
public class PhoneCanvasFit : MonoBehaviour
{
    const float PhoneAspect = Nubero.Platform.Shell.PhoneScreen.Aspect;

    public CanvasScaler? scaler;
    public Camera? worldCamera;

    public static float MatchFor(float width, float height) => Nubero.Platform.Shell.PhoneScreen.MatchFor(width, height);

    /// <summary>The camera's part of the window: all of it, or the phone-shaped middle of a wider one.</summary>
    internal static Rect ViewportFor(float width, float height)
    {
        if (MatchFor(width, height) < 1f) return new Rect(0f, 0f, 1f, 1f);
        float share = PhoneAspect * height / width;
        return new Rect((1f - share) / 2f, 0f, share, 1f);
    }

    /// <summary>Fits <paramref name="scaler"/> now and on every resize.</summary>
    public static PhoneCanvasFit On(CanvasScaler scaler, Camera? worldCamera = null)
    {
        var fit = scaler.gameObject.GetComponent<PhoneCanvasFit>() ?? scaler.gameObject.AddComponent<PhoneCanvasFit>();
        fit.scaler = scaler;
        fit.worldCamera = worldCamera ?? fit.worldCamera;
        fit.Refit(Screen.width, Screen.height);
        return fit;
    }

    protected override void Awake() => Refit(Screen.width, Screen.height);
    protected override void OnEnable() => Screen.sizeChanged += Refit;
    protected override void OnDisable() => Screen.sizeChanged -= Refit;

    void Refit(int width, int height)
    {
        if (scaler != null) scaler.matchWidthOrHeight = MatchFor(width, height);
        if (worldCamera != null) worldCamera.rect = ViewportFor(width, height);
    }
}

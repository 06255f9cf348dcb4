using Nubero.Engine.UI;

namespace Nubero.Platform.Shell;

/// <summary>
/// The phone screen the app's canvases are laid out for (750 x 1624): such a canvas fits the window by its width, as
/// on a phone, unless the window is wider than that shape; then by its height, so that what is made for a phone keeps
/// its phone size (a card stays a phone's width) in a laptop window.
/// </summary>
public static class PhoneScreen
{
    public static readonly Vector2 ReferenceResolution = new(750f, 1624f);

    public const float Aspect = 750f / 1624f;

    /// <summary>The canvas scaler's width-or-height match for a window of this size.</summary>
    public static float MatchFor(float width, float height) => height > 0 && width / height > Aspect ? 1f : 0f;

    /// <summary>Keeps <paramref name="scaler"/> on the phone's layout now and on every resize of the window.</summary>
    public static void Fit(CanvasScaler scaler)
    {
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = MatchFor(Screen.width, Screen.height);
        var follower = scaler.gameObject.GetComponent<Follower>() ?? scaler.gameObject.AddComponent<Follower>();
        follower.scaler = scaler;
    }

    sealed class Follower : MonoBehaviour
    {
        public CanvasScaler? scaler;

        protected override void OnEnable() => Screen.sizeChanged += Refit;
        protected override void OnDisable() => Screen.sizeChanged -= Refit;

        void Refit(int width, int height)
        {
            if (scaler != null) scaler.matchWidthOrHeight = MatchFor(width, height);
        }
    }
}

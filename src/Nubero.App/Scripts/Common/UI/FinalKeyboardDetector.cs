/*
 * Measures how much of the screen the keyboard covers, raises an event when that share changes and
 * draws the latest value on screen. Update asks the engine for the keyboard's area first and falls
 * back on AndroidRatio, which compares the display height with the visible frame.
 */
using Nubero.Engine.UI;

/// <summary>
/// A developer probe: each frame it measures the keyboard as a share of the screen and raises
/// <see cref="OnHeightRatioChanged"/> when that share changes. Nothing in the app listens.
/// </summary>
public class FinalKeyboardDetector : MonoBehaviour
{
    public static FinalKeyboardDetector? Instance { get; private set; }

    public event Action<float>? OnHeightRatioChanged;

    /// <summary>
    /// Starts below any real share, so the first Update reports even when the keyboard is down and
    /// the ratio is 0.
    /// </summary>
    float _lastRatio = -1f;

    internal float LastRatio => _lastRatio;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        float ratio = 0f;
        var area = KeyboardHeightDetector.engineKeyboardArea();
        if (area != null && Screen.height > 0) ratio = area.Value.height / Screen.height;
        if (area == null || ratio <= 0.01f) ratio = AndroidRatio();
        if (Mathf.Approximately(ratio, _lastRatio)) return;
        _lastRatio = ratio;
        OnHeightRatioChanged?.Invoke(ratio);
        Debug.Log($"[Keyboard] Current Ratio: {ratio}");
    }

    static float AndroidRatio()
    {
        try
        {
            int decorHeight = KeyboardHeightDetector.displayHeightSource();
            var frame = KeyboardHeightDetector.visibleFrameProbe(1);
            if (frame.Missing != null || decorHeight <= 0) return 0f;
            float covered = decorHeight - frame.Height;
            // Gaps of up to 12% of the display count as no keyboard. With a display of 2400, a
            // frame of 2200 leaves 200, under the limit of 288, and gives 0; a frame of 1500
            // leaves 900 and gives 0.375.
            return covered > 0.12f * decorHeight ? covered / decorHeight : 0f;
        }
        catch (Exception)
        {
            return 0f;
        }
    }

    void OnGUI()
    {
        var saved = GUI.matrix;
        var savedColor = GUI.color;
        GUI.matrix = Matrix4x4.CreateScale(3f, 3f, 1f);
        GUI.color = Color.red;
        GUI.Label(new Rect(10, 10, 300, 30), string.Format("KB Ratio: {0:F2}", _lastRatio));
        GUI.Label(new Rect(10, 40, 300, 30), string.Format("Screen H: {0}", Screen.height));
        GUI.matrix = saved;
        GUI.color = savedColor;
    }
}

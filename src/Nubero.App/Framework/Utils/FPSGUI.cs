/*
 * Averages the frame rate over windows of at least one second and draws the latest result. Update
 * gathers time and frames and sets fpsTime when a window closes; OnGUI only reads it through
 * Label, so 0.00 shows until the first window ends.
 */
using System.Globalization;

/// <summary>Frame-rate counter: frames per second over the last full second, drawn top-left as "FPS : 59.98".</summary>
public class FPSGUI : MonoBehaviour
{
    public const int fontsize = 20;

    public float currentTime;
    /// <summary>
    /// Value of currentTime at which the running window began.
    /// </summary>
    public float lateTime;
    public float framesNum;
    public float fpsTime;
    public GUIStyle labelFont = new();
    public Color fontcolor = new(1f, 1f, 1f, 1f);

    GUIStyle? background;

    internal string Label => "FPS : " + fpsTime.ToString("F2", CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        labelFont = new GUIStyle { fontSize = fontsize, normal = new GUIStyleState(fontcolor, Color.clear) };
    }

    protected override void Update()
    {
        currentTime += Time.deltaTime;
        framesNum++;
        float elapsed = currentTime - lateTime;
        if (elapsed < 1f) return;
        // Dividing by the real elapsed time corrects for overshoot: 60 frames in 1.0003 s give
        // 59.98, not 60.
        fpsTime = framesNum / elapsed;
        lateTime = currentTime;
        framesNum = 0;
    }

    void OnGUI()
    {
        background ??= new GUIStyle(GUI.skin.box) { normal = new GUIStyleState(Color.white, new Color(0f, 0f, 0f, 0.5f)) };
        string text = Label;
        var size = labelFont.CalcSize(text);
        GUI.Box(new Rect(20, 20, size.X + 20, size.Y + 10), "", background);
        GUI.Label(new Rect(20, 20, 100, 100), text, labelFont);
    }
}

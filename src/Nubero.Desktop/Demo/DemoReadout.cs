namespace Nubero.Desktop.Demo;

/// <summary>A developer readout of the frame rate, drawn with the immediate-mode GUI over the demo.</summary>
internal sealed class DemoReadout : MonoBehaviour
{
    float fps;
    GUIStyle? background;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f) fps = fps <= 0f ? 1f / dt : Mathf.Lerp(fps, 1f / dt, 0.1f);
    }

    void OnGUI()
    {
        string text = $"FPS : {fps:F2}";
        var size = GUI.skin.label.CalcSize(text);
        background ??= new GUIStyle(GUI.skin.box) { normal = new GUIStyleState(Color.white, new Color(0f, 0f, 0f, 0.5f)) };
        GUI.Box(new Rect(8, 8, size.X + 20, size.Y + 10), "", background);
        GUI.Label(new Rect(18, 13, size.X + 4, size.Y + 4), text);
    }
}

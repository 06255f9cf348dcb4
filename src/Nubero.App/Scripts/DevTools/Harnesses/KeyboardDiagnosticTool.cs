using System.Globalization;
using Nubero.Platform.Native;
using Nubero.Engine.UI;

/// <summary>
/// Measures the soft keyboard's height three ways (the engine's keyboard area, the window's visible bottom, the
/// visible frame's height) and shows the chosen one in an on-screen readout with a mode row and a reset.
/// </summary>
public class KeyboardDiagnosticTool : MonoBehaviour
{
    public string logText = "等待测试...";
    public float detectedRatio;
    /// <summary>0 off, 1 the engine's keyboard area, 2 the window's visible bottom, 3 the visible frame's height.</summary>
    public int testMode;

    AndroidJavaObject? decorView;
    AndroidJavaObject? rect;
    int screenHeight;

    protected override void Awake()
    {
        try
        {
            using var activity = NfcAndroid.Activity();
            using var window = activity!.Call<AndroidJavaObject>("getWindow");
            decorView = window.Call<AndroidJavaObject>("getDecorView");
            screenHeight = decorView.Call<int>("getHeight");
            rect = new AndroidJavaObject("android.graphics.Rect");
            logText = "Android 原生环境初始化成功";
        }
        catch (Exception e)
        {
            logText = "初始化失败: " + e.Message;
        }
    }

    protected override void OnDestroy()
    {
        rect?.Dispose();
        decorView?.Dispose();
    }

    protected override void Update()
    {
        switch (testMode)
        {
            case 1: MeasureEngineKeyboard(); break;
            case 2: MeasureVisibleBottom(); break;
            case 3: MeasureVisibleHeight(); break;
        }
    }

    void MeasureEngineKeyboard()
    {
        // The screen height is the window's, read once at the start (0 without the native window).
        float screen = screenHeight;
        if (TouchScreenKeyboard.visible)
        {
            float raw = TouchScreenKeyboard.area.height;
            detectedRatio = raw / screen;
            logText = string.Format(CultureInfo.InvariantCulture, "[模式1: Kestrel API]\n键盘可见: Yes\n原始高度: {0}\n屏幕高度: {1}\n比例: {2:F2}", raw, screen, detectedRatio);
        }
        else logText = "[模式1: Kestrel API]\n状态: 键盘未开启 (TouchScreenKeyboard.visible = false)";
    }

    // The window's readings need the native view; without it the start's failure text stays.
    bool ReadVisibleFrame()
    {
        if (decorView == null || rect == null) return false;
        decorView.Call("getWindowVisibleDisplayFrame", rect);
        return true;
    }

    void MeasureVisibleBottom()
    {
        if (!ReadVisibleFrame()) return;
        int bottom = rect!.Get<int>("bottom");
        int diff = screenHeight - bottom;
        detectedRatio = (float)diff / screenHeight;
        logText = string.Format(CultureInfo.InvariantCulture,
            "[模式2: DecorView]\n总高度: {0}\n可见底部(Bottom): {1}\n差值(Diff): {2}\n比例: {3:F2}\n(注: 若Diff始终是0或固定小数值，说明Window没Resize)",
            screenHeight, bottom, diff, detectedRatio);
    }

    void MeasureVisibleHeight()
    {
        if (!ReadVisibleFrame()) return;
        int visible = rect!.Call<int>("height");
        int diff = screenHeight - visible;
        detectedRatio = (float)diff / screenHeight;
        logText = string.Format(CultureInfo.InvariantCulture, "[模式3: DisplayFrame]\n总高度: {0}\nRect可见高度: {1}\n差值: {2}\n比例: {3:F2}",
            screenHeight, visible, diff, detectedRatio);
    }

    /// <summary>Stops measuring: mode 0, "已停止", ratio 0.</summary>
    public void ResetDetection()
    {
        testMode = 0;
        logText = "已停止";
        detectedRatio = 0f;
    }

    void OnGUI()
    {
        var saved = GUI.matrix;
        float scale = Screen.width / 800f;
        GUI.matrix = Matrix4x4.CreateScale(scale, scale, 1f);
        GUILayout.BeginArea(new Rect(20, 20, 760, 600));
        var title = new GUIStyle(GUI.skin.label) { fontSize = 30 };
        title.normal.textColor = Color.white;
        GUILayout.Label("<b>键盘高度检测排查工具</b>", title);
        GUILayout.BeginHorizontal();
        if (GUILayout.Button("模式1: Kestrel Native", GUILayout.Height(80))) testMode = 1;
        if (GUILayout.Button("模式2: DecorView", GUILayout.Height(80))) testMode = 2;
        if (GUILayout.Button("模式3: DispFrame", GUILayout.Height(80))) testMode = 3;
        GUILayout.EndHorizontal();
        if (GUILayout.Button("重置/停止检测", GUILayout.Height(60))) ResetDetection();
        GUILayout.Space(20);
        var box = new GUIStyle(GUI.skin.box) { fontSize = 25, alignment = TextAnchor.UpperLeft };
        GUILayout.Box(logText, box, GUILayout.Width(700), GUILayout.ExpandHeight(true));
        GUILayout.EndArea();
        GUI.matrix = saved;
    }
}

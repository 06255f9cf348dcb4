using Nubero.Engine.UI;

/// <summary>
/// Developer aid: an on-screen button (top right) that sends the smoke-test event, with a status line under
/// it. Development builds show it only while <see cref="ShowRuntimeButton"/> is switched on.
/// </summary>
public class GameAnalyticsSmokeTestButton : MonoBehaviour
{
    public const string ButtonText = "发送 GameAnalytics 测试事件";

    /// <summary>The developer switch: off, so no build shows the button unless a developer turns it on.</summary>
    public static bool ShowRuntimeButton;

    static GameAnalyticsSmokeTestButton? _instance;

    GameAnalyticsSmokeTest? _test;
    string _status = "等待点击";
    GUIStyle? statusStyle;

    public string Status => _status;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void CreateForDevelopmentBuild()
    {
        if (!ShowRuntimeButton || _instance != null) return;
        var go = new GameObject(nameof(GameAnalyticsSmokeTestButton));
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<GameAnalyticsSmokeTestButton>();
    }

    protected override void Awake()
    {
        _test = GetComponent<GameAnalyticsSmokeTest>() ?? gameObject.AddComponent<GameAnalyticsSmokeTest>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    void OnGUI()
    {
        float x = Screen.width - 260;
        if (GUI.Button(new Rect(x, 20, 240, 44), ButtonText) && _test != null)
        {
            _status = "发送中...";
            _test.StartCoroutine(_test.SendWhenInitialized());
        }
        // Dark under the light label text, so it reads over the cream screens too.
        statusStyle ??= new GUIStyle(GUI.skin.label) { normal = new GUIStyleState(Color.white, new Color(0f, 0f, 0f, 0.5f)) };
        GUI.Label(new Rect(x, 68, 240, 24), _status, statusStyle);
    }
}

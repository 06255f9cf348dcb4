using Nubero.Engine.UI;

/// <summary>
/// Developer aid: an on-screen button (top right) that sends the smoke-test event, with a status line under
/// it. Its start-up hook creates nothing, so no build shows it unless a scene adds the component.
/// </summary>
public class GameAnalyticsSmokeTestButton : MonoBehaviour
{
    public const string ButtonText = "发送 GameAnalytics 测试事件";

    // Declared for the developer who switches the button on; nothing reads them.
    public static bool ShowRuntimeButton;
#pragma warning disable CS0169
    static GameAnalyticsSmokeTestButton? _instance;
#pragma warning restore CS0169

    GameAnalyticsSmokeTest? _test;
    string _status = "等待点击";

    public string Status => _status;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void CreateForDevelopmentBuild() { }

    protected override void Awake()
    {
        _test = gameObject.AddComponent<GameAnalyticsSmokeTest>();
    }

    void OnGUI()
    {
        float x = Screen.width - 260;
        if (GUI.Button(new Rect(x, 20, 240, 44), ButtonText))
        {
            _status = "发送中...";
            _test!.StartCoroutine(_test.SendWhenInitialized());
        }
        GUI.Label(new Rect(x, 68, 240, 24), _status);
    }
}

using Nubero.Engine.UI;

/// <summary>
/// While the soft keyboard is up, swaps the event system's input module for a <see cref="BlockInputModule"/>
/// that drops touches over the blocked objects; swaps back when the keyboard goes.
/// </summary>
public class KeyboardClickBlocker : MonoBehaviour
{
    public List<GameObject> blockedTargets = new();

    EventSystem? _eventSystem;
    BaseInputModule? _originalModule;
    BlockInputModule? _blockModule;
    bool _keyboardVisible;

    public void AddTarget(GameObject? go)
    {
        if (go == null || blockedTargets.Contains(go)) return;
        blockedTargets.Add(go);
    }

    public void RemoveTarget(GameObject? go)
    {
        if (go != null) blockedTargets.Remove(go);
    }

    protected override void Awake() => _eventSystem = GetComponent<EventSystem>();

    protected override void Start()
    {
        _originalModule = GetComponent<BaseInputModule>();
        _blockModule = gameObject.AddComponent<BlockInputModule>();
        _blockModule.SetUp(blockedTargets, _eventSystem);
        _blockModule.enabled = false;
    }

    protected override void Update()
    {
        bool visible = TouchScreenKeyboard.visible;
        if (visible == _keyboardVisible) return;
        _keyboardVisible = visible;
        if (_originalModule != null) _originalModule.enabled = !visible;
        _blockModule!.enabled = visible;
        Debug.Log("[KeyboardClickBlocker] 键盘" + (visible ? "弹出" : "收起") + "，射线拦截" + (visible ? "开启" : "关闭"));
    }
}

using Nubero.Engine.UI;

/// <summary>Drops every frame whose first touch lies over a blocked object; passes the other touch frames to the regular module.</summary>
public class BlockInputModule : BaseInputModule
{
    List<GameObject> _blocked = new();
    EventSystem? _es;
    BaseInputModule? _fallback;
    readonly List<RaycastResult> _raycastResults = new();

    public void SetUp(List<GameObject> blocked, EventSystem? es)
    {
        _blocked = blocked;
        _es = es;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _fallback = GetComponents<BaseInputModule>().FirstOrDefault(m => !ReferenceEquals(m, this));
    }

    public override bool IsModuleSupported() => true;

    public override bool ShouldActivateModule() => true;

    public override void Process()
    {
        var es = _es!;
        if (Input.touchCount == 0)
        {
            UpdateSelected(es);
            return;
        }
        var touch = Input.GetTouch(0);
        // A lift or cancel still goes through (unless over a blocked object): dropping it would leave the
        // regular module with a press that never ends, so no tap elsewhere could complete.
        _raycastResults.Clear();
        es.RaycastAll(new PointerEventData(es) { position = touch.position }, _raycastResults);
        foreach (var hit in _raycastResults)
        {
            for (var t = hit.gameObject != null ? hit.gameObject.transform : null; t != null; t = t.parent)
            {
                if (!_blocked.Contains(t.gameObject)) continue;
                Debug.Log("[BlockInputModule] 射线被屏蔽，命中: " + hit.gameObject!.name);
                UpdateSelected(es);
                return;
            }
        }
        _fallback?.Process();
    }

    /// <summary>
    /// Text typed on the desktop's keyboard reaches the field being edited through its update event: a frame
    /// whose pointer input is dropped still delivers it, or what the user typed in that frame would be lost.
    /// </summary>
    static void UpdateSelected(EventSystem es)
    {
        var selected = es.currentSelectedGameObject;
        if (selected != null) ExecuteEvents.Execute(selected, new BaseEventData(es), ExecuteEvents.updateSelectedHandler);
    }
}

using Nubero.Engine.UI;

/// <summary>
/// A persistent selected look for tabs and chips: one child root shown while selected and one while not, with at
/// most one selected button per group (the group root, else the parent).
/// </summary>
public sealed class SelectableButtonVisual : MonoBehaviour, ISelectHandler, IDeselectHandler
{
    public GameObject? selectedUiRoot;
    public GameObject? unselectedUiRoot;
    public Transform? groupRoot;
    public bool selectOnClick = true;
    public bool deselectOnFocusLost;
    public GameObject? linkedContentPanel;
    public bool startSelected;

    static readonly Dictionary<int, SelectableButtonVisual> SelectedByGroup = new();

    Button? _button;
    bool _isSelected;

    public bool IsSelected => _isSelected;

    static SelectableButtonVisual()
    {
        EngineRuntime.OnReset(SelectedByGroup.Clear);
    }

    int GroupKey => (groupRoot != null ? groupRoot : transform.parent != null ? transform.parent : transform).GetInstanceID();

    void ApplyVisualState()
    {
        if (selectedUiRoot != null) selectedUiRoot.SetActive(_isSelected);
        if (unselectedUiRoot != null) unselectedUiRoot.SetActive(!_isSelected);
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        ApplyVisualState();
    }

    protected override void OnEnable()
    {
        if (_button == null) _button = GetComponent<Button>();
        if (_button != null && selectOnClick) _button.onClick.AddListener(Select);
        if (startSelected || (linkedContentPanel != null && linkedContentPanel.activeInHierarchy)) Select();
        else
        {
            _isSelected = false;
            ApplyVisualState();
        }
    }

    protected override void OnDisable()
    {
        if (_button != null && selectOnClick) _button.onClick.RemoveListener(Select);
        Leave();
    }

    void Leave()
    {
        int key = GroupKey;
        if (SelectedByGroup.TryGetValue(key, out var current) && ReferenceEquals(current, this)) SelectedByGroup.Remove(key);
        _isSelected = false;
        ApplyVisualState();
    }

    public void Select()
    {
        if (!isActiveAndEnabled) return;
        int key = GroupKey;
        if (SelectedByGroup.TryGetValue(key, out var other) && other != null && !ReferenceEquals(other, this))
        {
            SelectedByGroup.Remove(key);
            other._isSelected = false;
            other.ApplyVisualState();
        }
        SelectedByGroup[key] = this;
        _isSelected = true;
        ApplyVisualState();
        var es = EventSystem.current;
        if (es != null) es.SetSelectedGameObject(gameObject);
    }

    public void SetSelectedFromCode(bool selected)
    {
        if (selected) Select();
        else Leave();
    }

    public void OnSelect(BaseEventData eventData) => Select();

    public void OnDeselect(BaseEventData eventData)
    {
        if (deselectOnFocusLost && _isSelected) Leave();
    }

    /// <summary>
    /// Editing aid, for a tool that adds the component to a button: fills unset state roots from the descendants
    /// (inactive ones included) by name; the unselected names are tested first. Nothing calls it while the app runs.
    /// </summary>
    public void TryAutoBindStateRoots()
    {
        foreach (var t in GetComponentsInChildren<Transform>(true))
        {
            if (t == transform) continue;
            string n = t.name.ToLowerInvariant();
            if (unselectedUiRoot == null && (n.Contains("unselectedui") || n.Contains("unselected_ui") || n.Contains("unselected")))
                unselectedUiRoot = t.gameObject;
            else if (selectedUiRoot == null && (n.Contains("selectedui") || n.Contains("selected_ui") || n == "selected"))
                selectedUiRoot = t.gameObject;
        }
    }
}

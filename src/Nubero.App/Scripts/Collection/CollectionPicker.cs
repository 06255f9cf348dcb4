using Nubero.Engine.UI;

/// <summary>
/// A row of toggle items showing one page of records: it collects its items (inactive ones included) when
/// created, wires each item's button to select it, and keeps the current and the last selection.
/// </summary>
public abstract class CollectionPicker<TItem> : MonoBehaviour where TItem : MonoBehaviour
{
    public ScrollRect? scrollRect;

    protected readonly List<TItem> _items = new();
    protected TItem? _currentSelected;
    protected TItem? _lastSelected;
    RectTransform? _contentRect;

    public IReadOnlyList<TItem> Items => _items;

    public TItem? CurrentSelected => _currentSelected;

    protected abstract Button? ButtonOf(TItem item);

    protected abstract bool HasRecord(TItem item);

    protected abstract void SetState(TItem item, bool selected);

    /// <summary>Tells the page about the newly selected item.</summary>
    protected abstract void OnSelected(TItem item);

    protected override void Awake()
    {
        _contentRect = scrollRect != null ? scrollRect.content : null;
        _items.Clear();
        _items.AddRange(GetComponentsInChildren<TItem>(true));
        foreach (var item in _items)
        {
            var button = ButtonOf(item);
            if (button == null) continue;
            var target = item;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => OnItemSelected(target));
        }
    }

    /// <summary>Forgets the selection, turns every marker off and selects the first item when it shows a record.</summary>
    protected void FinishRefresh()
    {
        foreach (var item in _items) SetState(item, false);
        if (_items.Count > 0 && HasRecord(_items[0])) OnItemSelected(_items[0]);
    }

    public void OnItemSelected(TItem? item)
    {
        if (item == null || !HasRecord(item) || item == _currentSelected) return;
        if (_currentSelected != null)
        {
            _lastSelected = _currentSelected;
            SetState(_lastSelected, false);
        }
        _currentSelected = item;
        SetState(item, true);
        // The row is not scrolled: a running scroll of its content stops here.
        if (_contentRect != null) Tween.Kill(_contentRect);
        OnSelected(item);
    }
}

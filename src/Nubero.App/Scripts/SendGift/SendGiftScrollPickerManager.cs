/*
 * Binds gift records to the slots found under it and keeps at most one slot selected. Awake
 * collects the slots and hooks their buttons; after that SendGiftUI drives it through
 * RefreshStaticList and RefreshQuantity. A tap goes through OnItemSelected, which moves the
 * selection frame and hands the record to the panel's Select.
 */
using Nubero.Engine.UI;

/// <summary>The fixed grid of backpack slots of the older give-gift panel: records bound in order, one slot selected at a time.</summary>
public sealed class SendGiftScrollPickerManager : MonoBehaviour
{
    public SendGiftUI? sendGift;
    public ScrollRect? scrollRect;

    /// <summary>
    /// Filled once in Awake, in hierarchy order; slot i shows record i.
    /// </summary>
    readonly List<SendGiftScrollToggleItem> _items = new();
    SendGiftScrollToggleItem? _currentSelected;
    SendGiftScrollToggleItem? _lastSelected;
    RectTransform? _contentRect;
    /// <summary>
    /// Set by the first RefreshStaticList, so that Start does not bind again over a list the panel
    /// has already rendered.
    /// </summary>
    bool _hasExternalRefresh;

    protected override void Awake()
    {
        scrollRect ??= GetComponent<ScrollRect>() ?? GetComponentInParent<ScrollRect>();
        _contentRect = scrollRect?.content;
        // Inactive slots are collected too. A slot without a button still shows a record but
        // cannot be tapped.
        foreach (var slot in GetComponentsInChildren<SendGiftScrollToggleItem>(true))
        {
            _items.Add(slot);
            if (slot.button == null) continue;
            slot.button.onClick.RemoveAllListeners();
            var s = slot;
            slot.button.onClick.AddListener(() => OnItemSelected(s));
        }
    }

    protected override void Start()
    {
        if (!_hasExternalRefresh && sendGift != null && sendGift.sendGiftDatas.Count > 0) RefreshStaticList(sendGift.sendGiftDatas, null);
    }

    /// <summary>
    /// Rebinds each slot and then selects the preferred record or nothing. With 3 records and 8
    /// slots, slots 0 to 2 are filled and 3 to 7 emptied; with 10 records the last two are not
    /// shown.
    /// </summary>
    public void RefreshStaticList(IReadOnlyList<SendGiftData>? records, SendGiftData? preferred)
    {
        _hasExternalRefresh = true;
        records ??= Array.Empty<SendGiftData>();
        if (records.Count > _items.Count)
            Debug.LogWarning(string.Format("[SendGiftScrollPickerManager] Gift count {0} exceeds fixed backpack slots {1}; extra gifts are not instantiated.", records.Count, _items.Count));
        if (_currentSelected != null) _currentSelected.SetState(false, true);
        // Forgotten before reselecting: OnItemSelected ignores the current slot, so the same gift
        // could not be selected again after a refresh.
        _currentSelected = null;
        for (int i = 0; i < _items.Count; i++) _items[i].Bind(i < records.Count ? records[i] : null);
        if (records.Count > 0)
        {
            if (_items.Count == 0)
            {
                Debug.LogWarning("[SendGiftScrollPickerManager] No fixed backpack slots were found.");
                return;
            }
            if (preferred != null)
            {
                int index = IndexOf(records, preferred);
                // A preferred record that is not listed, or lies beyond the last slot, ends in no
                // selection.
                if (index >= 0 && index < _items.Count)
                {
                    OnItemSelected(_items[index]);
                    return;
                }
            }
        }
        sendGift?.ShowNoSelection();
    }

    /// <summary>
    /// Compares references, so another record with the same prop id does not match.
    /// </summary>
    static int IndexOf(IReadOnlyList<SendGiftData> records, SendGiftData record)
    {
        for (int i = 0; i < records.Count; i++)
            if (ReferenceEquals(records[i], record)) return i;
        return -1;
    }

    public void OnItemSelected(SendGiftScrollToggleItem? slot)
    {
        // Empty slots and the slot already selected are ignored. The quantity is not checked here;
        // the slot's button is disabled at zero.
        if (slot == null || slot.data == null || ReferenceEquals(slot, _currentSelected)) return;
        _lastSelected = _currentSelected;
        _lastSelected?.SetState(false, false);
        _currentSelected = slot;
        slot.SetState(true, false);
        SnapToItem(slot);
        sendGift?.Select(slot.data);
    }

    /// <summary>
    /// Changes only what the slot displays; the caller updates the record itself.
    /// </summary>
    public void RefreshQuantity(SendGiftData record, int quantity)
    {
        foreach (var slot in _items)
            if (ReferenceEquals(slot.data, record)) slot.SetQuantity(quantity);
    }

    // The grid does not scroll: a running tween of its content stops and the layout settles.
    public void SnapToItem(SendGiftScrollToggleItem slot)
    {
        if (_contentRect != null) Tween.Kill(_contentRect);
        Canvas.ForceUpdateCanvases();
    }
}

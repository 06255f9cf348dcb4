/*
 * Forwards UI events to callbacks held in a list of entries, so behaviour can be attached as data
 * instead of by writing a handler class. Each interface method passes its event type and data to
 * Execute, which invokes the entries whose eventID matches.
 */
namespace Nubero.Engine.UI;

/// <summary>Receives every event on its object and calls the callbacks of the matching entries (added and removed at run time).</summary>
public class EventTrigger : MonoBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>The callbacks of one entry.</summary>
    public class TriggerEvent : UIEvent<BaseEventData> { }

    /// <summary>An event type and its callbacks.</summary>
    public class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    /// <summary>
    /// Not null even after a null assignment, which the setter turns into an empty list. An
    /// assigned list is kept, not copied, so the caller's later edits take effect.
    /// </summary>
    List<Entry> entries = new();

    /// <summary>The entries; add to or remove from this list at any time.</summary>
    public List<Entry> triggers { get => entries; set => entries = value ?? new(); }

    /// <summary>
    /// Entries run in list order and several may share a type: with PointerClick, Drag,
    /// PointerClick, a click invokes the first and third. Null entries and null callbacks are
    /// skipped.
    /// </summary>
    void Execute(EventTriggerType id, BaseEventData eventData)
    {
        // Loops over a copy, so a callback may edit the list: an entry it adds waits for the next
        // event, and one it removes may still run in this pass.
        foreach (var e in entries.ToArray())
            if (e != null && e.eventID == id) e.callback?.Invoke(eventData);
    }

    /// <summary>
    /// An override must call the base method, or the entries for that event are not invoked.
    /// Callbacks receive the data typed as BaseEventData and must cast it to PointerEventData to
    /// read pointer fields.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Execute(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);
    /// <summary>
    /// The object passed on is still an AxisEventData, so a callback can cast it to read moveDir
    /// and moveVector.
    /// </summary>
    public virtual void OnMove(AxisEventData eventData) => Execute(EventTriggerType.Move, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Execute(EventTriggerType.Cancel, eventData);
}

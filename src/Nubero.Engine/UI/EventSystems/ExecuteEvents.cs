/*
 * Delivers a UI event by finding the components on an object that implement a handler interface
 * and running a delegate on them. The static delegates each bind one interface to its method,
 * narrowing the event data where the method needs a more specific type. Execute serves a single
 * object and ExecuteHierarchy climbs the parents until Execute finds a handler, while
 * CanHandleEvent and GetEventHandler answer the same question without calling a handler. Both
 * sending and asking filter through ShouldSend, so they agree on which components count.
 */
namespace Nubero.Engine.UI;

/// <summary>Sends events to handler components: to one object, or to the nearest handler up the tree.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// Null data fails the cast too and throws. When a delegate below throws this inside Execute,
    /// it is caught and logged, so that handler misses the event but still counts as found.
    /// </summary>
    public static T ValidateEventData<T>(BaseEventData data) where T : class =>
        data as T ?? throw new ArgumentException($"Invalid event data: expected {typeof(T).Name}, got {data?.GetType().Name ?? "null"}.");

    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, d) => h.OnPointerEnter(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, d) => h.OnPointerExit(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, d) => h.OnPointerDown(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, d) => h.OnPointerUp(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, d) => h.OnPointerClick(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, d) => h.OnBeginDrag(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IDragHandler> dragHandler = (h, d) => h.OnDrag(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, d) => h.OnEndDrag(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IDropHandler> dropHandler = (h, d) => h.OnDrop(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, d) => h.OnScroll(ValidateEventData<PointerEventData>(d));
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IMoveHandler> moveHandler = (h, d) => h.OnMove(ValidateEventData<AxisEventData>(d));
    public static readonly EventFunction<ISubmitHandler> submitHandler = (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> cancelHandler = (h, d) => h.OnCancel(d);

    /// <summary>
    /// A component that is not a Behaviour has no enabled state to check, so only being destroyed
    /// rules it out.
    /// </summary>
    static bool ShouldSend(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Calls every enabled T handler on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : IEventSystemHandler
    {
        if (target == null) return false;
        var comps = target.components;
        T[]? handlers = null;
        int count = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && ShouldSend(comps[i]))
            {
                // Allocated at the first match, so objects without a handler cost no array; the
                // component count is the upper bound. Collecting before calling lets handlers add
                // or remove components without disturbing the scan.
                handlers ??= new T[comps.Count];
                handlers[count++] = h;
            }
        }
        for (int i = 0; i < count; i++)
        {
            // Caught per handler, so one that throws does not keep the event from those after it.
            try { functor(handlers![i], eventData); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // Counts handlers found, not calls that succeeded: if the only handler throws, this is
        // still true and ExecuteHierarchy stops climbing there.
        return count > 0;
    }

    /// <summary>Sends to the nearest object from <paramref name="root"/> upwards that handles T; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> callbackFunction) where T : IEventSystemHandler
    {
        // A null root gives a null transform, so the loop is skipped and the result is null.
        for (var t = root?.transform; t != null; t = t.parent)
            if (Execute(t.gameObject, eventData, callbackFunction)) return t.gameObject;
        return null;
    }

    public static bool CanHandleEvent<T>(GameObject? go) where T : IEventSystemHandler
    {
        if (go == null) return false;
        // Same test as in Execute, but it stops at the first match and allocates no array.
        foreach (var c in go.components)
            if (c is T && ShouldSend(c)) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with an enabled T handler.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : IEventSystemHandler
    {
        for (var t = root?.transform; t != null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }
}

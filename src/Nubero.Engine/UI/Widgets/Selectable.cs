/*
 * Tracks hover, press and selection as separate flags, reduces them to one state by priority and
 * shows that state on the target graphic. Event handlers change a flag and then re-evaluate;
 * property setters and canvas group changes reach the same transition through OnSetProperty.
 * Enabled instances register in a static list, which FindSelectable searches when OnMove needs a
 * neighbour. The selection itself belongs to the EventSystem, and the selected flag here only
 * mirrors it. Subclasses that override OnEnable or OnDisable must call the base, or registration
 * and state reset are lost.
 */
namespace Nubero.Engine.UI;

/// <summary>
/// Base of the interactive widgets: interactable state (including canvas groups above), pointer and
/// selection state, and the transition of the target graphic between normal, highlighted, pressed,
/// selected and disabled looks.
/// </summary>
[DisallowMultipleComponent]
public class Selectable : MonoBehaviour, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }

    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    /// <summary>
    /// Holds the enabled instances in the order they were enabled: OnEnable adds, OnDisable
    /// removes.
    /// </summary>
    static readonly List<Selectable> all = new();

    /// <summary>
    /// The delegate is bound to this one list object, so the list has to be emptied in place and
    /// not replaced.
    /// </summary>
    static Selectable() => EngineRuntime.OnReset(all.Clear);

    [SerializeField] Navigation nav = Navigation.defaultNavigation;
    [SerializeField] Transition transitionValue = Transition.ColorTint;
    [SerializeField] ColorBlock colorsValue = ColorBlock.defaultColorBlock;
    [SerializeField] SpriteState spriteStateValue;
    [SerializeField] Graphic? target;
    [SerializeField] bool interactableValue = true;

    /// <summary>
    /// Cached result of the canvas group check. OnEnable reads it afresh and RefreshGroups updates
    /// it, so IsInteractable does not query the groups on each call.
    /// </summary>
    bool groupsAllowInteraction = true;
    bool pointerInside, pointerDown, selected;

    /// <summary>
    /// Copies the list on each call, so callers may enable or disable widgets while looping over
    /// the result; use allSelectableCount when only the number is needed.
    /// </summary>
    public static Selectable[] allSelectablesArray => all.ToArray();
    public static int allSelectableCount => all.Count;

    public Navigation navigation { get => nav; set { nav = value; } }
    public Transition transition { get => transitionValue; set { transitionValue = value; OnSetProperty(); } }
    public ColorBlock colors { get => colorsValue; set { colorsValue = value; OnSetProperty(); } }
    public SpriteState spriteState { get => spriteStateValue; set { spriteStateValue = value; OnSetProperty(); } }

    /// <summary>The graphic the transitions change (the graphic on this object unless set).</summary>
    public Graphic? targetGraphic { get => target; set { target = value; OnSetProperty(); } }

    /// <summary>
    /// Reads as null when the target graphic is not an Image, which makes the sprite swap code skip
    /// it.
    /// </summary>
    public Image? image { get => target as Image; set => targetGraphic = value; }

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            // The flag is already false here, so a state evaluated while the selection is being
            // cleared comes out as Disabled.
            if (!value && EventSystem.current != null && EventSystem.current.currentSelectedGameObject == gameObject)
                EventSystem.current.SetSelectedGameObject(null);
            OnSetProperty();
        }
    }

    /// <summary>Interactable itself and not blocked by a canvas group.</summary>
    public virtual bool IsInteractable() => interactableValue && groupsAllowInteraction;

    public bool IsActive() => isActiveAndEnabled;

    protected bool isPointerInside => pointerInside;
    protected bool isPointerDown => pointerDown;
    protected bool hasSelection => selected;

    protected SelectionState currentSelectionState
    {
        get
        {
            // The order of these tests is the priority. A widget that is held, selected and
            // hovered is Pressed; after release it is Selected, and it shows Highlighted only once
            // it is deselected with the pointer still inside.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (selected) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        if (target == null) target = GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
        // Groups and selection are read before the transition because the state depends on both.
        // The selected flag was cleared on disable, so it is restored here if the EventSystem
        // still points at this object.
        groupsAllowInteraction = CanvasGroup.IsInteractable(transform);
        if (EventSystem.current != null && EventSystem.current.currentSelectedGameObject == gameObject) selected = true;
        DoStateTransition(currentSelectionState, true);
    }

    protected override void OnDisable()
    {
        all.Remove(this);
        InstantClearState();
    }

    protected override void OnCanvasGroupChanged() => RefreshGroups();
    protected override void OnTransformParentChanged() => RefreshGroups();

    void RefreshGroups()
    {
        bool allow = CanvasGroup.IsInteractable(transform);
        // An unchanged answer stops here, so unrelated group or parent changes do not restart a
        // colour fade.
        if (allow == groupsAllowInteraction) return;
        groupsAllowInteraction = allow;
        OnSetProperty();
    }

    void OnSetProperty()
    {
        // Changes made while inactive are only stored; the transition in OnEnable shows them
        // later.
        if (isActiveAndEnabled) DoStateTransition(currentSelectionState, false);
    }

    protected virtual void InstantClearState()
    {
        // Clearing the flags keeps a widget that was disabled while held from coming back pressed.
        // The look is undone directly because DoStateTransition returns early on an inactive
        // widget.
        pointerInside = pointerDown = selected = false;
        switch (transitionValue)
        {
            case Transition.ColorTint:
                target?.CrossFadeColor(Color.white, 0f, true, true);
                break;
            case Transition.SpriteSwap:
                if (image != null) image.overrideSprite = null;
                break;
        }
    }

    /// <summary>
    /// The instant argument matters only for the colour tint, where it replaces the fade duration
    /// with zero; a sprite swap is immediate either way.
    /// </summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!isActiveAndEnabled) return;
        switch (transitionValue)
        {
            case Transition.ColorTint:
                {
                    var c = state switch
                    {
                        SelectionState.Highlighted => colorsValue.highlightedColor,
                        SelectionState.Pressed => colorsValue.pressedColor,
                        SelectionState.Selected => colorsValue.selectedColor,
                        SelectionState.Disabled => colorsValue.disabledColor,
                        _ => colorsValue.normalColor,
                    };
                    target?.CrossFadeColor(c * colorsValue.colorMultiplier, instant ? 0f : colorsValue.fadeDuration, true, true);
                    break;
                }
            case Transition.SpriteSwap:
                // Normal maps to null, which removes the override so that the image shows its own
                // sprite again.
                if (image != null)
                    image.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => spriteStateValue.highlightedSprite,
                        SelectionState.Pressed => spriteStateValue.pressedSprite,
                        SelectionState.Selected => spriteStateValue.selectedSprite,
                        SelectionState.Disabled => spriteStateValue.disabledSprite,
                        _ => null,
                    };
                break;
        }
    }

    protected void EvaluateAndTransitionToSelectionState() => DoStateTransition(currentSelectionState, false);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        var es = EventSystem.current;
        // With navigation mode None a press does not take the selection, though it still shows as
        // pressed.
        if (IsInteractable() && nav.mode != Navigation.Mode.None && es != null) es.SetSelectedGameObject(gameObject, eventData);
        // Set even when not interactable; the state stays Disabled because that is tested first.
        pointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // There is no interactable check, so a widget disabled during a press still drops the flag
        // on release.
        pointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // Leaves pointerDown alone, so a held widget keeps its pressed look while the pointer is
        // outside.
        pointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        selected = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        selected = false;
        EvaluateAndTransitionToSelectionState();
    }

    /// <summary>Makes this the selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        // Does nothing while the EventSystem is in the middle of a selection change, so a select
        // or deselect handler cannot start a nested one.
        if (es == null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // Explicit targets may be inactive, unlike those found by the search. In that case the
        // event stays unused and the selection does not move.
        if (next != null && next.IsActive())
        {
            eventData.Use();
            next.Select();
        }
    }

    /// <summary>
    /// Explicit returns the assigned target, even null, without searching. Otherwise the mode is
    /// tested as a bit mask, so a mode with both axis bits searches in all four directions.
    /// </summary>
    public virtual Selectable? FindSelectableOnLeft() => nav.mode == Navigation.Mode.Explicit ? nav.selectOnLeft : (nav.mode & Navigation.Mode.Horizontal) != 0 ? FindSelectable(new Vector2(-1, 0)) : null;
    public virtual Selectable? FindSelectableOnRight() => nav.mode == Navigation.Mode.Explicit ? nav.selectOnRight : (nav.mode & Navigation.Mode.Horizontal) != 0 ? FindSelectable(new Vector2(1, 0)) : null;
    public virtual Selectable? FindSelectableOnUp() => nav.mode == Navigation.Mode.Explicit ? nav.selectOnUp : (nav.mode & Navigation.Mode.Vertical) != 0 ? FindSelectable(new Vector2(0, 1)) : null;
    public virtual Selectable? FindSelectableOnDown() => nav.mode == Navigation.Mode.Explicit ? nav.selectOnDown : (nav.mode & Navigation.Mode.Vertical) != 0 ? FindSelectable(new Vector2(0, -1)) : null;

    /// <summary>The nearest interactable selectable in a screen direction.</summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        var from = Centre(this);
        Selectable? best = null;
        float bestScore = float.MinValue;
        foreach (var s in all)
        {
            if (s == this || !s || !s.IsInteractable() || s.nav.mode == Navigation.Mode.None) continue;
            var d = Centre(s) - from;
            float dot = Vector2.Dot(dir, d);
            // Drops candidates behind or exactly sideways, and also those with the same centre,
            // which keeps the division below away from zero.
            if (dot <= 0f) continue;
            // Equals the cosine of the angle divided by the distance, so being straight ahead
            // counts as well as being near. Looking right, an offset of (100, 0) scores 100 /
            // 10000 = 0.01 and beats (60, 60) with 60 / 7200 = 0.0083. On a tie the one enabled
            // earlier wins.
            float score = dot / d.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    static Vector2 Centre(Selectable s)
    {
        if (s.transform is not RectTransform rt) return new Vector2(s.transform.position.X, s.transform.position.Y);
        // Uses the middle of the rectangle instead of the transform position, which would shift
        // with the pivot.
        var c = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        return new Vector2(c.X, c.Y);
    }
}

/*
 * Holds an on/off value that clicks, submits and code all change through one path, Set, which
 * stores the value, lets the group correct it, fades the check mark and then raises the callback.
 * The toggle registers with its group while it is active and enabled: OnEnable joins, and
 * OnDisable leaves but keeps the reference for the next enable. The group in turn calls back into
 * the toggle to switch it on or off.
 */
namespace Nubero.Engine.UI;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on (and, unless the group allows it, never none).</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None, Fade }

    /// <summary>The value-changed callbacks of a toggle.</summary>
    public class ToggleEvent : UIEvent<bool> { }

    [SerializeField] bool on;
    [SerializeField] ToggleGroup? groupValue;
    [SerializeField] Graphic? checkGraphic;
    [SerializeField] ToggleTransition transitionMode = ToggleTransition.Fade;

    ToggleEvent changed = new();

    public ToggleEvent onValueChanged { get => changed; set => changed = value ?? new(); }

    /// <summary>The check mark shown while on.</summary>
    public Graphic? graphic { get => checkGraphic; set { checkGraphic = value; PlayEffect(true); } }

    public ToggleTransition toggleTransition { get => transitionMode; set => transitionMode = value; }

    public bool isOn { get => on; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? group
    {
        get => groupValue;
        set => SetToggleGroup(value, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(groupValue, false);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        SetToggleGroup(null, false, keepReference: true);
        base.OnDisable();
    }

    /// <summary>
    /// Leaves the current group, then joins newGroup if this toggle is active. Joining can itself
    /// switch the toggle on, when the group forbids all off and none is on.
    /// </summary>
    void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue, bool keepReference = false)
    {
        if (groupValue != null) groupValue.UnregisterToggle(this);
        if (!keepReference) groupValue = newGroup;
        if (newGroup != null && isActiveAndEnabled) newGroup.RegisterToggle(this);
        if (newGroup != null && on && isActiveAndEnabled && !keepReference) newGroup.NotifyToggleOn(this, setMemberValue);
    }

    void Set(bool value, bool sendCallback)
    {
        if (on == value) return;
        // Stored before the group is told: as the group switches the others off, each asks
        // AnyTogglesOn and must find this one on, or it would turn itself back on.
        on = value;
        var g = groupValue;
        if (g != null && g.isActiveAndEnabled && IsActive())
        {
            // Switching off the last lit toggle of a group without allowSwitchOff is undone here:
            // on goes from true to false and back, and the callback receives true.
            if (on || (!g.AnyTogglesOn() && !g.allowSwitchOff))
            {
                on = true;
                g.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(transitionMode == ToggleTransition.None);
        if (sendCallback) changed.Invoke(on);
    }

    void PlayEffect(bool instant)
    {
        if (checkGraphic == null) return;
        checkGraphic.CrossFadeAlpha(on ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}

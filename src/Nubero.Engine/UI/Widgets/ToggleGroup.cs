namespace Nubero.Engine.UI;

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false, exactly one.</summary>
[DisallowMultipleComponent]
public class ToggleGroup : MonoBehaviour
{
    [SerializeField] bool allowOff;
    readonly List<Toggle> toggles = new();

    public bool allowSwitchOff { get => allowOff; set => allowOff = value; }

    protected override void Start() => EnsureValidState();
    protected override void OnEnable() => EnsureValidState();

    public void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
        if (!allowOff && !AnyTogglesOn())
        {
            toggle.SetIsOnWithoutNotify(true);
            NotifyToggleOn(toggle, false);
        }
    }

    public void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns the other toggles off after <paramref name="toggle"/> came on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!toggles.Contains(toggle))
        {
            Debug.LogError($"[ToggleGroup] {toggle.name} 不属于开关组 {name}");
            return;
        }
        foreach (var t in toggles.ToArray())
        {
            if (t == toggle) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Exists(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn).ToArray();

    public Toggle? GetFirstActiveToggle() => toggles.FirstOrDefault(t => t.isOn);

    /// <summary>Turns every toggle off (even when switching off is not allowed).</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowOff;
        allowOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
        }
        finally { allowOff = old; }
    }

    /// <summary>Restores the rule: one on unless switching off is allowed, never two.</summary>
    public void EnsureValidState()
    {
        if (!allowOff && !AnyTogglesOn() && toggles.Count != 0)
        {
            toggles[0].isOn = true;
            NotifyToggleOn(toggles[0]);
        }
        var active = toggles.Where(t => t.isOn).ToArray();
        if (active.Length > 1)
            foreach (var t in active.Skip(1)) t.isOn = false;
    }
}

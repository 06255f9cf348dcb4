namespace Nubero.Engine;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    [SerializeField] bool enabledSelf = true;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            FrameDirty.Subtree(ownerOrNull?.transform);
            UI.LayoutRebuilder.Touch(ownerOrNull?.transform);
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool isActiveAndEnabled => !destroyed && enabledSelf && ownerOrNull is { activeInHierarchy: true };

    internal virtual void OnEnabledChanged() { }
}

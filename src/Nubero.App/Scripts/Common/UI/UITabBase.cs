/// <summary>A tab with two looks, selected and normal.</summary>
public abstract class UITabBase : MonoBehaviour
{
    public GameObject? normalObj;
    public GameObject? selectedObj;

    public bool IsSelected { get; private set; }

    public void Select()
    {
        if (IsSelected) return;
        // Set before the calls below, since RefreshVisual reads it. The check above makes
        // OnSelected run once per change, not once per click.
        IsSelected = true;
        RefreshVisual();
        OnSelected();
    }

    public void Deselect()
    {
        if (!IsSelected) return;
        IsSelected = false;
        RefreshVisual();
        OnDeselected();
    }

    protected virtual void RefreshVisual()
    {
        // Both objects must be assigned; exactly one is left active.
        selectedObj!.SetActive(IsSelected);
        normalObj!.SetActive(!IsSelected);
    }

    protected virtual void OnSelected() { }

    protected virtual void OnDeselected() { }
}

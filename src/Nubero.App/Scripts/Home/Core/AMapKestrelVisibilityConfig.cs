/// <summary>Hides a configured list of scene objects while the city map is open and restores them after.</summary>
public class AMapKestrelVisibilityConfig : MonoBehaviour
{
    public List<GameObject?> hideWhenMapOpen = new();

    readonly Dictionary<GameObject, bool> originalActiveStates = new();
    bool hidden;

    public void SetMapOpen(bool open)
    {
        if (open) ApplyHiddenState();
        else RestoreState();
    }

    public void ApplyHiddenState()
    {
        if (hidden) return;
        hidden = true;
        originalActiveStates.Clear();
        foreach (var go in hideWhenMapOpen)
        {
            // An object listed twice keeps the flag it had before this hide, not the one the first entry set.
            if (go == null || originalActiveStates.ContainsKey(go)) continue;
            originalActiveStates[go] = go.activeSelf;
            go.SetActive(false);
        }
        Debug.Log("[AMapVisibility] Hidden configured Kestrel objects: " + originalActiveStates.Count);
    }

    public void RestoreState()
    {
        if (!hidden) return;
        foreach (var (go, wasActive) in originalActiveStates)
        {
            if (go == null) continue;
            go.SetActive(wasActive);
        }
        if (originalActiveStates.Count > 0) Debug.Log("[AMapVisibility] Restored configured Kestrel objects: " + originalActiveStates.Count);
        originalActiveStates.Clear();
        hidden = false;
    }
}

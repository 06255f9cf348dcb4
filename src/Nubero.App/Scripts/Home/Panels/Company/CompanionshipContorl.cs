/// <summary>Shows one of several companion objects; the day page reads it to name the companion on screen.</summary>
public class CompanionshipContorl : MonoBehaviour
{
    /// <summary>
    /// Null entries are skipped when showing but keep their place in the index.
    /// </summary>
    public List<GameObject?> companions = new();
    public int currentIndex;

    public void SwitchToNext()
    {
        if (companions.Count == 0) return;
        currentIndex = (currentIndex + 1) % companions.Count;
        UpdateCompanionVisibility();
    }

    public void SwitchToPrevious()
    {
        if (companions.Count == 0) return;
        // Zero is tested first because -1 % 3 is -1 in C#, not 2.
        currentIndex = currentIndex == 0 ? companions.Count - 1 : currentIndex - 1;
        UpdateCompanionVisibility();
    }

    public void SwitchToIndex(int index)
    {
        // An index out of range leaves the current companion as it is.
        if (index < 0 || index >= companions.Count) return;
        currentIndex = index;
        UpdateCompanionVisibility();
    }

    public void UpdateCompanionVisibility()
    {
        // Activates the entry at currentIndex and deactivates the rest.
        for (int i = 0; i < companions.Count; i++)
            if (companions[i] != null) companions[i]!.SetActive(i == currentIndex);
    }
}

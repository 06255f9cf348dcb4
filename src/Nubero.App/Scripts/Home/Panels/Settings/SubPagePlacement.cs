using Nubero.Engine.UI;

/// <summary>The place a settings sub page was first shown at, so a later show puts it back there.</summary>
public class SubPagePlacement : MonoBehaviour
{
    Vector2 home;
    bool recorded;

    public void Restore()
    {
        if (transform is not RectTransform rt) return;
        if (!recorded)
        {
            home = rt.anchoredPosition;
            recorded = true;
        }
        else rt.anchoredPosition = home;
    }
}

/*
 * One click listener, added on start, deactivates the objects in a public list that is empty until
 * filled.
 */
using Nubero.Engine.UI;

/// <summary>Its button hides every listed object.</summary>
public class DebugUI : MonoBehaviour
{
    public List<GameObject> objs = new();
    public Button? testBtn;

    protected override void Start() => testBtn?.onClick.AddListener(HideAll);

    public void HideAll()
    {
        foreach (var o in objs) o.SetActive(false);
    }
}

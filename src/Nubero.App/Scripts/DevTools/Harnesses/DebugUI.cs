using Nubero.Engine.UI;

/// <summary>Its button hides every listed object.</summary>
public class DebugUI : MonoBehaviour
{
    public List<GameObject> objs = new();
    public Button? testBtn;

    protected override void Start() => ButtonBinding.Replace(testBtn, HideAll);

    public void HideAll()
    {
        foreach (var o in objs)
            if (o != null) o.SetActive(false);
    }
}

/// <summary>The city map's spot detail panel.</summary>
public class AMapSpotDetailPanel : MonoBehaviour
{
    public void Hide() => gameObject.SetActive(false);
}

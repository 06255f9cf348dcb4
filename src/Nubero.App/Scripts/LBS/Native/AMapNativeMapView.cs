/// <summary>Holder of a native map view for the home screen.</summary>
public class AMapNativeMapView : MonoBehaviour
{
    public bool isShown;

    public void Hide() => isShown = false;
}

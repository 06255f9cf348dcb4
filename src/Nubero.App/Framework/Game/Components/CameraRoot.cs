/// <summary>Places the camera by the screen's aspect ratio.</summary>
public class CameraRoot : MonoBehaviour
{
    protected override void OnEnable() => AdjustCameraPositionByResolution();

    public void AWake() { }

    public void AdjustCameraPositionByResolution()
    {
        float aspect = (float)Nubero.Engine.UI.Screen.width / Nubero.Engine.UI.Screen.height;
        // The float cast keeps the fraction: 1024x768 gives 1.33 and the first position, 1920x1080
        // gives 1.78 and the second, as does exactly 1.5.
        transform.position = aspect < 1.5f ? new Vector3(6.7f, 10.6f, 5.42f) : new Vector3(6.5f, 10f, 5.42f);
    }
}

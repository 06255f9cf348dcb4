/// <summary>Places the camera by the screen's aspect ratio.</summary>
public class CameraRoot : MonoBehaviour
{
    /// <summary>The screen size in pixels; the main camera's when there is one.</summary>
    public static Func<Vector2> screenSize = () => Camera.main is { } cam ? new Vector2(cam.pixelWidth, cam.pixelHeight) : new Vector2(750f, 1624f);

    protected override void OnEnable() => AdjustCameraPositionByResolution();

    public void AWake() { }

    public void AdjustCameraPositionByResolution()
    {
        var size = screenSize();
        transform.position = size.X / size.Y < 1.5f ? new Vector3(6.7f, 10.6f, 5.42f) : new Vector3(6.5f, 10f, 5.42f);
    }
}

/// <summary>Places the camera by the screen's aspect ratio.</summary>
public class CameraRoot : MonoBehaviour
{
    /// <summary>The screen size in pixels.</summary>
    public static Func<Vector2> screenSize = () => new Vector2(Nubero.Engine.UI.Screen.width, Nubero.Engine.UI.Screen.height);

    protected override void OnEnable() => AdjustCameraPositionByResolution();

    public void AWake() { }

    public void AdjustCameraPositionByResolution()
    {
        var size = screenSize();
        transform.position = size.X / size.Y < 1.5f ? new Vector3(6.7f, 10.6f, 5.42f) : new Vector3(6.5f, 10f, 5.42f);
    }
}

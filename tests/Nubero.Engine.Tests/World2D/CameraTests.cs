/*
 * Checks the camera's conversions between screen, viewport and world, and how Camera.main is
 * chosen. Each test runs in a fresh host with the screen set to 450 by 975, and the expected
 * numbers are worked out from that size. MakeCamera builds the cameras and Near compares points
 * within a tolerance.
 */
namespace Nubero.Engine.Tests.World2D;

public class CameraTests : IDisposable
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the size
    /// is set.
    /// </summary>
    public CameraTests() => Nubero.Engine.UI.Screen.SetSize(450, 975);

    public void Dispose() => host.Dispose();

    static Camera MakeCamera(Vector3 position, string tag = "MainCamera")
    {
        var go = new GameObject("cam") { tag = tag };
        go.transform.position = position;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// A NaN coordinate makes the distance NaN and the comparison false, so it fails here instead
    /// of slipping through.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Orthographic_conversions_map_the_screen_edges_to_the_view_and_back()
    {
        var cam = MakeCamera(new Vector3(2, 3, -10));
        cam.orthographicSize = 5f;
        Assert.Same(cam, Camera.main);
        Assert.Equal((450, 975), (cam.pixelWidth, cam.pixelHeight));
        // The orthographic size is half the view's height; the width follows from the aspect, here
        // about 2.31 units to each side.
        float halfW = 5f * 450f / 975f;

        // The third screen coordinate is the distance from the camera: 10 in front of z = -10
        // gives z = 0.
        Near(new Vector3(2, 3, 0), cam.ScreenToWorldPoint(new Vector3(225, 487.5f, 10)));
        Near(new Vector3(2 - halfW, 8, 0), cam.ScreenToWorldPoint(new Vector3(0, 975, 10)));
        Near(new Vector3(2 + halfW, -2, -9.7f), cam.ViewportToWorldPoint(new Vector3(1, 0, 0.3f)));
        Near(new Vector3(450, 0, 10), cam.WorldToScreenPoint(new Vector3(2 + halfW, -2, 0)));

        // A camera drawing to the right half of the screen.
        cam.rect = new Rect(0.5f, 0, 0.5f, 1);
        float halfW2 = 5f * 225f / 975f;
        Near(new Vector3(337.5f, 487.5f, 10), cam.WorldToScreenPoint(new Vector3(2, 3, 0)));
        Near(new Vector3(2 - halfW2, 3, 0), cam.ScreenToWorldPoint(new Vector3(225, 487.5f, 10)));

        // The screen size follows its source.
        ScreenSize.source = () => new Vector2Int(1080, 2340);
        Assert.Equal(540, cam.pixelWidth);
    }

    [Fact]
    public void Perspective_and_turned_cameras_round_trip_points()
    {
        var cam = MakeCamera(new Vector3(1, -2, -10));
        cam.transform.eulerAngles = new Vector3(0, 0, 30);
        foreach (bool ortho in new[] { true, false })
        {
            cam.orthographic = ortho;
            // The points lie 10, 14 and 11 units in front of the camera, since turning about z
            // leaves its viewing direction alone.
            foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(3.5f, -1.25f, 4f), new Vector3(-2, 6, 1) })
                Near(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)));
        }
        cam.orthographic = false;
        Assert.True(float.IsNaN(cam.WorldToViewportPoint(new Vector3(1, -2, -20)).X)); // behind the camera
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main()
    {
        var other = MakeCamera(Vector3.Zero, "Untagged");
        Assert.Null(Camera.main);
        var main = MakeCamera(Vector3.Zero);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        // Disabling a camera removes it from allCameras as well, so only the untagged one is left.
        Assert.Equal(new[] { other }, Camera.allCameras);
    }
}

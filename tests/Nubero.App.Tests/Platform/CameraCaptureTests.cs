using Nubero.Platform.Permissions;
using Nubero.Platform.Pictures;

namespace Nubero.App.Tests.Platform;

public class CameraCaptureTests
{
    [Fact]
    public void A_capture_saves_a_bounded_still_of_the_camera_and_without_the_permission_answers_blank()
    {
        using var world = new DeviceWorld();
        WebCamTexture.provider = new DesktopCameraProvider { useWebcams = false };
        string? path = null;
        CameraCapture.Capture(p => path = p, 640);
        Assert.True(world.host.RunUntil(() => path != null, 50));
        Assert.StartsWith(Path.Combine(Application.temporaryCachePath, "Camera"), path);
        var still = CameraCapture.LoadImage(path!)!;
        Assert.Equal((640, 360), (still.width, still.height));
        Assert.Null(GameObject.Find("CameraCaptureRunner"));

        PermissionService.Desktop!.SetAnswer(Permission.Camera, PermissionAnswer.Denied);
        path = null;
        CameraCapture.Capture(p => path = p);
        world.host.Frame();
        Assert.Equal("", path);
    }
}

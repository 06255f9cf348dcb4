/*
 * Checks CameraCapture from the request to the saved picture. A capture returns its result through
 * a callback while the host runs frames: a file path on success, an empty string without the
 * permission. Each test swaps in its own camera provider before capturing, and DeviceWorld keeps
 * the files in a private folder.
 */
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
        // The limit of 640 applies to the longer side, and the height of 360 keeps the picture at
        // 16:9.
        Assert.Equal((640, 360), (still.width, still.height));
        Assert.Null(GameObject.Find("CameraCaptureRunner"));

        PermissionService.Desktop!.SetAnswer(Permission.Camera, PermissionAnswer.Denied);
        // Null means no answer yet, so the earlier path must be cleared for the empty string to
        // count as a new answer.
        path = null;
        CameraCapture.Capture(p => path = p);
        world.host.Frame();
        Assert.Equal("", path);
    }
    /// <summary>
    /// Lists the user-facing camera first and notes each name opened, so a preference for the rear
    /// camera would show up in the list.
    /// </summary>
    sealed class TwoCameras : ICameraProvider
    {
        public readonly List<string> opened = new();
        public WebCamDevice[] devices => [new("前置", true), new("后置", false)];

        public ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
        {
            opened.Add(deviceName);
            return new TestCardFeed(deviceName, 64, 48, 30);
        }
    }

    [Fact]
    public void A_capture_takes_the_default_camera_the_first_listed_even_when_it_faces_the_user()
    {
        using var world = new DeviceWorld();
        var cameras = new TwoCameras();
        WebCamTexture.provider = cameras;
        string? path = null;
        CameraCapture.Capture(p => path = p, 512, false);
        Assert.True(world.host.RunUntil(() => path != null, 50));
        Assert.NotEqual("", path);
        Assert.Equal(["前置"], cameras.opened);
    }
}

/*
 * Checks WebCamTexture against two camera sources, the desktop provider's drawn test cards and a
 * configurable fake. Each test creates the host, sets the static WebCamTexture.provider and only
 * then builds the texture. Play starts the feed, but a picture arrives only with a host frame.
 */
using Nubero.Engine.UI;
using Nubero.Testing.Devices;

namespace Nubero.Engine.Tests.WebCam;

/// <summary>
/// The provider is static, so these tests must not run alongside others that set it; xUnit runs a
/// collection's tests one at a time.
/// </summary>
[Collection(EngineStaticsCollection.Name)]
public class WebCamTextureTests
{
    public static TheoryData<string> Providers => new() { "test card", "fake" };

    /// <summary>
    /// Webcams are switched off so that the result does not depend on the machine's own devices.
    /// </summary>
    static DesktopCameraProvider TestCards(int rotation, bool mirrored) =>
        new() { useWebcams = false, testCardRotation = rotation, testCardMirrored = mirrored, defaultSize = new Resolution(320, 240, 30) };

    [Theory]
    [MemberData(nameof(Providers))]
    public void A_camera_frame_arrives_after_play_with_the_feeds_size_rotation_and_mirroring(string kind)
    {
        using var host = new HeadlessHost(1f / 30f);
        WebCamTexture.provider = kind == "fake"
            ? new FakeCameraProvider { width = 320, height = 240, rotationAngle = 90, verticallyMirrored = true }
            : TestCards(90, true);
        var devices = WebCamTexture.devices;
        Assert.Equal(new[] { false, true }, devices.Select(d => d.isFrontFacing));

        var cam = new WebCamTexture(devices[1].name);
        // Until the first frame arrives the width is a placeholder of 16, so callers can't rely on
        // it right after construction.
        Assert.Equal(16, cam.width);
        cam.Play();
        Assert.True(cam.isPlaying);
        Assert.False(cam.didUpdateThisFrame);
        host.Frame();
        Assert.True(cam.didUpdateThisFrame);
        // The size stays 320 by 240 despite the 90 degree rotation: the angle is reported
        // separately and the sides are not swapped.
        Assert.Equal((320, 240), (cam.width, cam.height));
        Assert.Equal(90, cam.videoRotationAngle);
        Assert.True(cam.videoVerticallyMirrored);
        Assert.Equal(320 * 240, cam.GetPixels32().Length);

        cam.Stop();
        Assert.False(cam.isPlaying);
        host.Frame();
        Assert.False(cam.didUpdateThisFrame);
    }

    [Fact]
    public void The_test_card_moves_stands_upright_and_follows_the_requested_size_up_to_its_limit()
    {
        using var host = new HeadlessHost(1f / 30f);
        WebCamTexture.provider = TestCards(0, false);
        var cam = new WebCamTexture(DesktopCameraProvider.BackTestCard, 4000, 3000, 30);
        cam.Play();
        host.Frame();
        // The request is scaled down with its 4:3 shape kept: 4000 and 3000 times 0.32 give 1280
        // and 960.
        Assert.Equal((1280, 960), (cam.width, cam.height));
        var first = cam.GetPixels32();
        host.Frame(10);
        Assert.NotEqual(first, cam.GetPixels32());

        // The arrow (ink brown) points up: it is drawn near the top of the picture, rows counted from the bottom.
        var px = cam.GetPixels32();
        bool Ink(int x, int y) { var c = px[y * cam.width + x]; return c.r < 0x50 && c.g < 0x40 && c.b < 0x40; }
        // With a height of 960 the centres are rows 816 and 144, so the centre column is searched
        // in rows 796 to 835 and 124 to 163. Ink in only the upper band means the arrow is not
        // upside down.
        int top = (int)(cam.height * 0.85f), bottom = (int)(cam.height * 0.15f);
        Assert.Contains(Enumerable.Range(top - 20, 40), y => Ink(cam.width / 2, y));
        Assert.DoesNotContain(Enumerable.Range(bottom - 20, 40), y => Ink(cam.width / 2, y));
        cam.Stop();
    }

    [Fact]
    public void Without_a_camera_of_that_name_play_logs_and_nothing_runs()
    {
        using var host = new HeadlessHost(1f / 30f);
        using var log = new LogCapture();
        WebCamTexture.provider = new FakeCameraProvider();
        // Creating a texture for an unknown name does not throw; the failure shows only when Play
        // is called.
        var cam = new WebCamTexture("Side");
        cam.Play();
        Assert.False(cam.isPlaying);
        Assert.Contains(log.Lines, l => l.Message.Contains("找不到相机: Side"));
    }
}

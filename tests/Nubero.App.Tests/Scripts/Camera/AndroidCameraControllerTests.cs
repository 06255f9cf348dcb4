/*
 * Runs the camera page from start to saved photo: choosing a resolution, asking for permission,
 * laying out the bar, merging stickers and writing files. The constructor points the pictures
 * folder and the camera provider at private replacements before any page exists. Page then builds
 * the scene and applies a test's settings, and the page itself starts as the ui driver steps
 * frames. Much of the outcome is read from the log, so the exact message texts are part of what
 * these tests hold fixed.
 */
using Nubero.Engine.UI;
using Nubero.Platform;
using Nubero.Platform.Native;
using Nubero.Platform.Pictures;
using Nubero.Testing;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Scripts.CameraPage;

/// <summary>The camera page built as the developer scene builds it, over a fake camera and a private pictures folder.</summary>
public class AndroidCameraControllerTests : IDisposable
{
    /// <summary>
    /// A new random name for each test keeps photos of other runs out of the file counts below.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "nubero-camera-tests", Guid.NewGuid().ToString("N"));
    readonly UiDriver ui;
    readonly FakeCameraProvider camera = new();
    readonly List<(string message, LogType type)> logs = new();

    public AndroidCameraControllerTests()
    {
        ui = new UiDriver(dataDir: Path.Combine(dir, "data"));
        DeviceSettings.Override(picturesDir: Path.Combine(dir, "Pictures"));
        WebCamTexture.provider = camera;
        Debug.logMessageReceived += Record;
    }

    void Record(string message, string stack, LogType type) => logs.Add((message, type));

    public void Dispose()
    {
        Debug.logMessageReceived -= Record;
        ui.Dispose();
        // A folder that cannot be removed is left behind and does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string CameraFolder => Path.Combine(DeviceSettings.picturesFolder, "Camera");

    /// <summary>
    /// The settings are applied after the scene is built but before any frame is stepped, so the
    /// page starts with them in place.
    /// </summary>
    AndroidCameraController Page(Action<AndroidCameraController>? configure = null)
    {
        var controller = CameraSceneBuilder.Build();
        configure?.Invoke(controller);
        return controller;
    }

    /// <summary>
    /// Steps the page until it reports a running camera and returns false if the limit runs out, so
    /// callers assert it.
    /// </summary>
    bool Started(AndroidCameraController c) => ui.RunUntil(() => c.IsInitialized, 400);

    [Fact]
    public void The_candidates_are_tried_in_order_and_the_first_that_runs_wide_enough_is_kept_and_a_single_request_asks_the_configured_size()
    {
        // The fake camera runs only at these two sizes, so the candidates between them fail and
        // the page has to move on.
        camera.acceptedSizes = new() { (100, 200), (300, 150) };
        // The first candidate, 100 x 200, has the forced aspect of 0.5. The configured 300 x 150
        // has a long side of 300, above the acceptable 200.
        var page = Page(c => (c.forceAspectRatio, c.targetLongSide, c.minAcceptableLongSide, c.requestedWidth, c.requestedHeight) = (0.5f, 150, 200, 300, 150));
        Assert.True(Started(page));
        // The first runs but is too narrow; the configured request, the last candidate, is kept as it is.
        Assert.Equal(new[] { (100, 200), (4096, 3072), (4000, 3000), (3840, 2160), (3000, 4000), (2160, 3840), (2560, 1440), (2340, 1080), (300, 150) }, camera.requested);
        Assert.Equal((300, 150), (page.CameraTexture!.width, page.CameraTexture.height));
        Assert.Same(page.CameraTexture, page.cameraPreviewImage!.texture);
        Assert.False(page.IsUsingFrontCamera);
        Assert.DoesNotContain(logs, l => l.message.Contains("使用回退分辨率"));
        // The first page is removed at once, so that the cleared request list holds only what the
        // second page asks for.
        EngineObject.DestroyImmediate(page.gameObject);

        camera.requested.Clear();
        var single = Page(c => (c.tryMultipleResolutions, c.requestedWidth, c.requestedHeight) = (false, 300, 150));
        Assert.True(Started(single));
        Assert.Equal(new[] { (300, 150) }, camera.requested);
    }

    [Fact]
    public void Without_the_forced_aspect_the_list_starts_at_4096_and_a_camera_that_never_updates_times_out()
    {
        // The camera opens but delivers no new frame, so no candidate ever counts as running.
        camera.updates = false;
        var page = Page(c => c.forceAspectRatio = 0f);
        ui.RunUntil(() => logs.Any(l => l.message == "[AndroidCamera] 相机启动超时"), 700);
        Assert.Equal((4096, 3072), camera.requested[0]);
        // The last candidate and then the fallback both ask the configured size.
        Assert.Equal(new[] { (1080, 2340), (1080, 2340) }, camera.requested.TakeLast(2));
        Assert.Contains(logs, l => l.message == "使用回退分辨率");
        Assert.Contains(logs, l => l.type == LogType.Error && l.message == "[AndroidCamera] 相机启动超时");
        Assert.False(page.IsInitialized);
        // Capturing without a running camera must end in a logged error, not an exception.
        page.CapturePhoto();
        Assert.Contains(logs, l => l.type == LogType.Error && l.message == "[AndroidCamera] 相机未初始化，无法拍照");
    }

    [Fact]
    public void A_permission_given_after_two_seconds_counts_as_denied_and_without_the_helper_the_engine_decides()
    {
        // A negative time means that the permission has not been asked for yet. The helper below
        // grants it only once more than 2.5 seconds have passed since the request.
        float askedAt = -1f;
        NativeBridge.Register(AndroidCameraController.CameraPermissionHelperClass, new NativeClass(AndroidCameraController.CameraPermissionHelperClass)
            .Static("Initialize", _ => null)
            .Static("HasCameraPermission", _ => askedAt >= 0f && Time.time - askedAt > 2.5f)
            .Static("RequestCameraPermission", _ => { askedAt = Time.time; return null; }));
        var page = Page();
        // Four seconds go beyond the moment of the grant, so the empty request list shows that a
        // late grant does not start the camera after the page has given up.
        ui.Advance(4f);
        Assert.Contains(logs, l => l.type == LogType.Error && l.message == "[AndroidCamera] 相机权限被拒绝");
        Assert.Empty(camera.requested);
        EngineObject.DestroyImmediate(page.gameObject);

        NativeBridge.Unregister(AndroidCameraController.CameraPermissionHelperClass);
        // The engine's check is wired to the permission store once per process: put that wiring back after.
        var storeCheck = Application.authorizationCheck;
        try
        {
            // With the helper gone, its call fails with a warning and the page turns to this
            // check, which refuses and so leads to the same denial message.
            Application.authorizationCheck = _ => false;
            logs.Clear();
            Page();
            ui.Advance(2f);
            Assert.Contains(logs, l => l.type == LogType.Warning && l.message.StartsWith("[AndroidCamera] 原生权限API调用失败: ", StringComparison.Ordinal));
            Assert.Contains(logs, l => l.message == "[AndroidCamera] 相机权限被拒绝");
        }
        finally { Application.authorizationCheck = storeCheck; }
    }

    [Fact]
    public void Without_any_camera_the_page_tries_five_times_and_says_so()
    {
        camera.devices = Array.Empty<WebCamDevice>();
        Page();
        ui.Advance(5f);
        // The attempts are compared as a full list, so a sixth attempt, a missing one or a wrong
        // order would fail.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }.Select(i => $"[AndroidCamera] 第 {i} 次尝试获取摄像头..."), logs.Where(l => l.message.Contains("次尝试")).Select(l => l.message));
        Assert.Contains(logs, l => l.message == "[AndroidCamera] 未找到可用的摄像头");
    }

    [Fact]
    public void The_built_page_sizes_the_button_to_three_quarters_of_the_bar_and_reports_the_bar_share_in_canvas_units()
    {
        var page = Page();
        Assert.True(Started(page));
        ui.Frame(5);
        var bar = page.bottomBarLayout!.bottomBar!;
        var button = (RectTransform)page.captureButton!.transform;
        Assert.Equal(bar.rect.height * 0.75f, button.rect.width, 2);
        Assert.Equal(new Vector2(20f, 20f), page.bottomBarLayout.lastPhotoContainer!.anchoredPosition);

        page.GetComponent<CameraLayoutDiagnostics>()!.DiagnoseNow();
        // Both heights are taken in the units of the root canvas, so the share does not depend on
        // how the canvas is scaled to the window.
        var canvas = (RectTransform)bar.GetComponentInParent<Canvas>()!.rootCanvas.transform;
        string share = (bar.rect.height / canvas.rect.height).ToString("P0");
        Assert.Contains(logs, l => l.message == $"[建议] ✅ 底部栏高度正常，占屏幕 {share}");
    }

    [Fact]
    public void A_capture_merges_two_stickers_shows_the_thumbnail_and_saves_each_photo_into_the_gallery_camera_folder()
    {
        camera.width = 160;
        camera.height = 320;
        // What the scene put on the capture button before the page started still hears each press.
        int heard = 0;
        var page = Page(c => c.captureButton!.onClick.AddListener(() => heard++));
        Assert.True(Started(page));
        ui.Frame(5);
        // The control adds the picture it is set to; the new one lands on the first, at the centre, and is dragged off it.
        page.GetComponentInChildren<StickerTestUI>()!.testStickerIndex = 1;
        ui.Tap("AddStickerButton");
        var stickers = page.stickerManager!.GetActiveStickers();
        Assert.Equal(new[] { "Sticker_star", "Sticker_heart" }, stickers.Select(s => s.name));
        // The new sticker starts at the centre, at a height of 0.5, so dragging it down must bring
        // it below 0.4. This leaves the two stickers at separate points for the colour checks.
        ui.Drag(stickers[1].name, new Vector2(0f, -200f));
        Assert.True(stickers[1].GetNormalizedPosition().Y < 0.4f);
        Assert.False(ui.IsActive("LastPhotoContainer"));

        ui.Tap("CaptureButton");
        ui.Frame(2);
        ui.Tap("CaptureButton");
        ui.Frame(2);

        // Two presses must give two files, and the scene's own listener must have heard both.
        var saved = Directory.GetFiles(CameraFolder).Select(Path.GetFileName).Order().ToList();
        Assert.Equal((2, 2), (saved.Count, heard));
        // The presses may or may not fall within one second, so the name is accepted with or
        // without the suffix.
        Assert.Matches(@"^IMG_\d{8}_\d{6}(_1)?\.jpg$", saved[0]);
        Assert.Equal(saved.Select(f => Path.Combine(CameraFolder, f!)).Order(), PictureLibrary.Current.Scans.Where(s => s.mime == "image/jpeg").Select(s => s.path).Order());
        // Once the gallery has taken a photo, its copy in the cache folder must be gone.
        Assert.Empty(Directory.GetFiles(Application.temporaryCachePath, "IMG_*"));
        Assert.True(ui.IsActive("LastPhotoContainer"));

        var photo = page.LastCapturedTexture!;
        Assert.Same(photo, page.lastCapturedImage!.texture);
        // Turns a normalized position into an index of the row-by-row pixel array. Multiplying by
        // the size minus one keeps 1.0 on the last pixel. In a 160 x 320 picture, (0.1, 0.9) gives
        // column 15 and row 287, so index 287 * 160 + 15 = 45935.
        Color32 At(Vector2 n) => photo.GetPixels32()[(int)(n.Y * (photo.height - 1)) * photo.width + (int)(n.X * (photo.width - 1))];
        // The point away from both stickers must still have this green, so any other colour at the
        // sticker centres means that the stickers were drawn into the photo.
        var green = new Color32(0, 200, 0, 255);
        Assert.NotEqual(green, At(stickers[0].GetNormalizedPosition()));
        Assert.NotEqual(green, At(stickers[1].GetNormalizedPosition()));
        Assert.Equal(green, At(new Vector2(0.1f, 0.9f)));
        float thumbAspect = page.lastCapturedImage.GetComponent<AspectRatioFitter>()!.aspectRatio;
        Assert.Equal(page.PreviewAreaAspect(), thumbAspect, 3);
    }

    [Fact]
    public void A_gallery_that_cannot_take_the_photo_leaves_it_in_the_data_folder_after_the_cache_copy_was_written()
    {
        camera.width = 160;
        camera.height = 320;
        // What the scene put on the capture button before the page started still hears each press.
        int heard = 0;
        var page = Page(c => c.captureButton!.onClick.AddListener(() => heard++));
        Assert.True(Started(page));
        // A file where the gallery's camera folder should be: the folder cannot be made.
        Directory.CreateDirectory(DeviceSettings.picturesFolder);
        File.WriteAllText(CameraFolder, "not a folder");
        // Files already in the cache folder are noted first, so that only the copy made by this
        // capture is counted and later deleted.
        var cached = Directory.GetFiles(Application.temporaryCachePath, "IMG_*").ToHashSet();

        ui.Tap("CaptureButton");
        ui.Frame(2);

        // The cache copy is written before the gallery is reached, so it is there when the gallery fails.
        var left = Directory.GetFiles(Application.temporaryCachePath, "IMG_*").Where(f => !cached.Contains(f)).ToList();
        try
        {
            // When the gallery fails, the photo goes to the data folder instead, and the page logs
            // both the failure and the path it used.
            var saved = Assert.Single(Directory.GetFiles(Application.persistentDataPath, "IMG_*.jpg"));
            Assert.Contains(logs, l => l.type == LogType.Error && l.message.StartsWith("[AndroidCamera] 保存到相册失败: "));
            Assert.Contains(logs, l => l.message == "[AndroidCamera] 照片已保存: " + saved);
            Assert.Equal(File.ReadAllBytes(saved), File.ReadAllBytes(Assert.Single(left)));
            // A photo that never reached the gallery must not be announced to the media scanner.
            Assert.DoesNotContain(PictureLibrary.Current.Scans, s => s.mime == "image/jpeg");
        }
        finally
        {
            // A failed save leaves the cache copy in place, so the test removes what it added,
            // even if an assertion has thrown.
            foreach (var f in left) File.Delete(f);
        }
    }

    [Fact]
    public void A_second_photo_in_the_same_second_gets_a_suffix_instead_of_overwriting()
    {
        Directory.CreateDirectory(CameraFolder);
        var when = new DateTime(2024, 5, 1, 8, 30, 15);
        // The name depends on the time and on the files already in the folder. PhotoName creates
        // nothing itself, so the test writes each file before asking again, and the suffix counts
        // up from none to _1 and _2.
        Assert.Equal("IMG_20240501_083015.jpg", AndroidCameraController.PhotoName(when, CameraFolder));
        File.WriteAllText(Path.Combine(CameraFolder, "IMG_20240501_083015.jpg"), "first");
        Assert.Equal("IMG_20240501_083015_1.jpg", AndroidCameraController.PhotoName(when, CameraFolder));
        File.WriteAllText(Path.Combine(CameraFolder, "IMG_20240501_083015_1.jpg"), "second");
        Assert.Equal("IMG_20240501_083015_2.jpg", AndroidCameraController.PhotoName(when, CameraFolder));
    }

    [Fact]
    public void The_camera_frame_path_turns_a_sideways_frame_upright_and_crops_it_to_the_preview()
    {
        (camera.width, camera.height, camera.rotationAngle) = (320, 160, 90);
        // This switch makes the capture read the camera's frame instead of the preview, so the
        // page has to do the turning and cropping itself.
        var page = Page(c => c.captureFromPreviewRaw = false);
        Assert.True(Started(page));
        // The camera reports a rotation of 90 degrees, and the preview is turned back by the same
        // amount: -90 reads as 270.
        Assert.Equal(270f, page.cameraPreviewImage!.rectTransform.localEulerAngles.Z, 2);
        page.stickerManager!.ClearAllStickers();
        ui.Frame(2);
        ui.Tap("CaptureButton");
        ui.Frame(2);
        var photo = page.LastCapturedTexture!;
        // A quarter turn makes the 320 x 160 frame 160 x 320. The full width of 160 is kept, and
        // the height is cut to reach the preview's aspect.
        Assert.Equal(160, photo.width);
        Assert.Equal(page.PreviewAreaAspect(), photo.width / (float)photo.height, 1);
        Assert.Single(Directory.GetFiles(CameraFolder));
    }
}

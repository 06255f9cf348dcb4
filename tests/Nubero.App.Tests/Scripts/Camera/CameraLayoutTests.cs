/*
 * Lays out a 1000 × 2000 safe area and checks the resulting rectangles in numbers. The constructor
 * builds the canvas and root, Page adds three rectangles and a CameraPageAutoLayout to that root,
 * and each test then either lets UiDriver run frames, to see when the layout happens by itself, or
 * calls ApplyLayout directly. Messages are gathered in logs from the static log event, which
 * Dispose must leave again.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.CameraPage;

/// <summary>The page split by ratios of the safe area and the bottom bar's thumbnail and capture button.</summary>
public class CameraLayoutTests : IDisposable
{
    readonly UiDriver ui = new();
    readonly List<(string message, LogType type)> logs = new();
    readonly RectTransform root;

    public CameraLayoutTests()
    {
        Debug.logMessageReceived += Record;
        var canvas = UiDriver.CreateCanvas();
        root = UiDriver.CreateRect("SafeAreaRoot", canvas.transform, new Vector2(1000f, 2000f));
    }

    void Record(string message, string stack, LogType type) => logs.Add((message, type));

    public void Dispose()
    {
        // The event is static and xUnit makes a new instance for each test, so without this step
        // old instances would go on recording.
        Debug.logMessageReceived -= Record;
        ui.Dispose();
    }

    (CameraPageAutoLayout layout, RectTransform top, RectTransform preview, RectTransform bottom) Page(float spacing = 0f, float topRatio = 92f / 814f, bool withPreview = true)
    {
        var top = UiDriver.CreateRect("TopBar", root, new Vector2(10f, 10f), new Vector2(3f, 4f));
        // Created and returned even when withPreview is false; only the layout's reference is then
        // null, so a test can check that the rectangle stayed untouched.
        var preview = UiDriver.CreateRect("PreviewArea", root, new Vector2(10f, 10f));
        var bottom = UiDriver.CreateRect("BottomBar", root, new Vector2(10f, 10f));
        var layout = root.gameObject.AddComponent<CameraPageAutoLayout>();
        (layout.safeAreaRoot, layout.topBar, layout.previewArea, layout.bottomBar) = (root, top, withPreview ? preview : null, bottom);
        layout.verticalSpacing = spacing;
        layout.topBarHeightRatio = topRatio;
        return (layout, top, preview, bottom);
    }

    /// <summary>
    /// The top bar takes 2000 × 92 / 814 = 226.04 and the preview what the bars leave: 2000 -
    /// 226.04 - 543 = 1230.96. A spacing of 20 comes off the preview's height, half at each end, so
    /// its lower edge moves from 543 to 553.
    /// </summary>
    [Theory]
    [InlineData(0f, 226.04f, 543.00f, 1230.96f, 543.00f)]
    [InlineData(20f, 226.04f, 543.00f, 1210.96f, 553.00f)]
    public void Two_frames_after_start_the_safe_area_splits_by_the_ratios(float spacing, float top, float bottom, float preview, float previewBottom)
    {
        var page = Page(spacing);
        ui.Frame();
        // Still the size from Page: the layout must not act in the first frame, and without this
        // check an early run would go unnoticed.
        Assert.Equal(10f, page.top.rect.height);
        ui.Frame(3);
        Assert.Equal(top, page.top.rect.height, 2);
        Assert.Equal(1000f, page.top.rect.width, 2);
        Assert.Equal(bottom, page.bottom.rect.height, 2);
        Assert.Equal(preview, page.preview.rect.height, 2);
        Assert.Equal(previewBottom, page.preview.offsetMin.Y, 2);
        Assert.Equal((1f, 0f), (page.top.anchorMin.Y, page.bottom.anchorMax.Y));
    }

    [Fact]
    public void Ratios_are_clamped_and_a_missing_rectangle_leaves_the_page_as_placed()
    {
        var page = Page(topRatio: 1.2f);
        page.layout.previewAspect = 0.5f;
        page.layout.ApplyLayout();
        // The ratio 1.2 is cut to 1, giving the full 2000 rather than 2400.
        Assert.Equal(2000f, page.top.rect.height, 2);
        Assert.Equal(AspectRatioFitter.AspectMode.EnvelopeParent, page.preview.GetComponent<AspectRatioFitter>()!.aspectMode);
        // An aspect of 0 switches the existing fitter off but leaves it on the object, so it can
        // be found and its enabled flag read.
        page.layout.previewAspect = 0f;
        page.layout.ApplyLayout();
        Assert.False(page.preview.GetComponent<AspectRatioFitter>()!.enabled);

        // This second layout joins the first on the same root. No frame runs in this test, so only
        // the direct ApplyLayout call acts on the new rectangles.
        var (layout, top, preview, _) = Page(withPreview: false);
        layout.ApplyLayout();
        Assert.Contains(logs, l => l.type == LogType.Error && l.message == "[CameraPageAutoLayout] 缺少必要的引用！请检查 Inspector 配置");
        // The uneven position (3, 4) from Page shows that neither size nor place was written
        // before the missing reference was noticed.
        Assert.Equal((new Vector2(10f, 10f), new Vector2(3f, 4f)), (top.sizeDelta, top.anchoredPosition));
        Assert.Equal(new Vector2(10f, 10f), preview.sizeDelta);
    }

    [Fact]
    public void The_bottom_bar_places_the_thumbnail_at_its_corner_and_a_square_button_at_its_centre_once_a_photo_shows()
    {
        var bar = UiDriver.CreateRect("BottomBar", root, new Vector2(1000f, 300f));
        var frame = UiDriver.CreateRect("LastPhotoContainer", bar, new Vector2(50f, 50f));
        frame.gameObject.AddComponent<AspectRatioFitter>();
        var photo = UiDriver.CreateRect("LastPhotoImage", frame, new Vector2(10f, 10f)).gameObject.AddComponent<RawImage>();
        var button = UiDriver.CreateRect("CaptureButton", bar, new Vector2(10f, 10f), new Vector2(100f, 100f));
        var layout = bar.gameObject.AddComponent<CameraBottomBarLayout>();
        (layout.bottomBar, layout.lastPhotoContainer, layout.lastPhotoImage, layout.captureButton) = (bar, frame, photo, button);
        // After two frames the thumbnail is already hidden while the button keeps its placed size;
        // the measuring comes in the frames after.
        ui.Frame(2);
        Assert.False(frame.gameObject.activeSelf);
        Assert.Equal(new Vector2(10f, 10f), button.sizeDelta);
        ui.Frame(2);
        // The button's side is three quarters of the bar's height: 300 × 0.75 = 225.
        Assert.Equal((new Vector2(225f, 225f), Vector2.Zero), (button.sizeDelta, button.anchoredPosition));
        Assert.Equal((new Vector2(120f, 160f), new Vector2(20f, 20f), Vector2.Zero), (frame.sizeDelta, frame.anchoredPosition, frame.anchorMin));
        // A fitter on the container would drive its size against the fixed 120 × 160, so it has to
        // go; the photo inside gets one instead.
        Assert.Null(frame.GetComponent<AspectRatioFitter>());
        Assert.Equal(AspectRatioFitter.AspectMode.FitInParent, photo.GetComponent<AspectRatioFitter>()!.aspectMode);
        layout.ShowLastPhoto();
        Assert.True(frame.gameObject.activeSelf);
    }
}

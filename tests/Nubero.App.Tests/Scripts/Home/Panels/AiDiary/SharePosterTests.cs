/*
 * Checks SharePosterCapture from its parts up to the finished files: the screen rectangle, the
 * alpha mask, saving, sharing and failing completions. The driver draws real frames, since the
 * poster's pixels are read back from the screen. Box places rectangles by pixel, and Poster
 * assembles a small orange poster with the tips that report success. A capture runs on over later
 * frames, so tests start it and then drive the UI until a tip, a request, a log line or a callback
 * appears. Everything logged is collected in logs, which several tests check.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Platform;
using Nubero.Platform.Pictures;
using Nubero.Platform.Share;
using Nubero.Testing;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

/// <summary>Posters read back from a drawn synthetic frame: the screen rectangle, the rounded mask, saving and sharing.</summary>
public class SharePosterTests : IDisposable
{
    readonly UiDriver ui = new(render: true);
    readonly Canvas canvas;
    readonly List<(string message, LogType type)> logs = new();

    public SharePosterTests()
    {
        var go = new GameObject("PosterCanvas", typeof(RectTransform));
        canvas = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        // The log event is static, so Dispose has to take the handler off again; otherwise this
        // instance would go on recording the messages of later tests.
        Debug.logMessageReceived += Record;
    }

    void Record(string message, string stack, LogType type) => logs.Add((message, type));

    public void Dispose()
    {
        Debug.logMessageReceived -= Record;
        ui.Dispose();
    }

    /// <summary>
    /// With anchors and pivot at zero, x and y are the distance of the box's bottom-left corner
    /// from that of the canvas, so they can be compared directly with screen pixels.
    /// </summary>
    RectTransform Box(string name, float x, float y, float w, float h)
    {
        var rt = UiDriver.CreateRect(name, canvas.transform, new Vector2(w, h));
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>
    /// The near edges are rounded down and the far edges up: 10.4 to 110.4 becomes 10 to 111, a
    /// width of 101. The second row is cut at the screen edge, so -30 to 70 leaves 0 to 70. An
    /// empty box, or one wholly off the left side, still gives a width of 1.
    /// </summary>
    public static TheoryData<float, float, float, float, string> Rects => new()
    {
        { 10.4f, 20.6f, 100f, 50f, "10,20,101,51" },
        { -30f, -40f, 100f, 100f, "0,0,70,60" },
        { 5f, 5f, 0f, 0f, "5,5,1,1" },
        { -300f, 10f, 100f, 20f, "0,10,1,20" },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void The_screen_rectangle_is_whole_pixels_clipped_to_the_screen_and_never_below_one(float x, float y, float w, float h, string expected)
    {
        ui.Frame();
        var r = SharePosterCapture.GetScreenRect(Box("Area", x, y, w, h));
        Assert.Equal(expected, $"{r.x},{r.y},{r.width},{r.height}");
    }

    [Fact]
    public void Off_the_right_edge_and_missing_rectangles_still_give_a_pixel()
    {
        ui.Frame();
        int sw = Screen.width;
        // The box starts 10 pixels before the right edge and is 100 wide, so 10 pixels of it
        // remain.
        var r = SharePosterCapture.GetScreenRect(Box("Right", sw - 10, 0, 100, 50));
        Assert.Equal((sw - 10f, 10f, 50f), (r.x, r.width, r.height));
        r = SharePosterCapture.GetScreenRect(Box("Beyond", sw + 50, 0, 20, 20));
        Assert.Equal((1f, 20f), (r.width, r.height));
        // A missing rectangle gives the single pixel at the origin instead of an exception.
        r = SharePosterCapture.GetScreenRect(null);
        Assert.Equal((0f, 0f, 1f, 1f), (r.x, r.y, r.width, r.height));
    }

    /// <summary>A 10x10 mask: opaque, except a transparent bottom-left corner pixel.</summary>
    static Sprite CornerMask(bool readable = true)
    {
        var tex = new Texture2D(10, 10);
        var px = Enumerable.Repeat(new Color32(255, 255, 255, 255), 100).ToArray();
        // Pixel rows start at the bottom, so index 0 is the bottom-left corner.
        px[0] = new Color32(255, 255, 255, 0);
        tex.SetPixels32(px);
        // Point filtering keeps the transparent corner from being blended with its opaque
        // neighbours.
        tex.filterMode = FilterMode.Point;
        tex.Apply(false, makeNoLongerReadable: !readable);
        return Sprite.Create(tex, new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
    }

    [Fact]
    public void The_background_sprite_shapes_the_alpha_and_its_colour_alpha_scales_it()
    {
        var image = Box("background", 0, 0, 10, 10).gameObject.AddComponent<Image>();
        image.sprite = CornerMask();
        image.color = new Color(1f, 1f, 1f, 0.5f);
        ui.Frame();
        var capture = new Texture2D(10, 10);
        capture.SetPixels32(Enumerable.Repeat(new Color32(200, 100, 50, 255), 100).ToArray());
        SharePosterCapture.ApplyBackgroundAlphaMask(capture, new Rect(0, 0, 10, 10), image, "[AiDiaryShare]");
        var px = capture.GetPixels32();
        Assert.Equal(0, px[0].a);
        // Index 55 is row 5, column 5, where the mask is opaque. The image's alpha of 0.5 scales
        // 255 to 127.5, which is rounded to 128; the colour channels stay as captured.
        Assert.Equal(128, px[55].a);
        Assert.Equal((200, 100, 50), (px[55].r, px[55].g, px[55].b));

        image.sprite = CornerMask(readable: false);
        // The first pass has changed the capture's alpha, so it is filled again. The corner
        // staying at 255 then proves that the mask was skipped.
        capture.SetPixels32(Enumerable.Repeat(new Color32(200, 100, 50, 255), 100).ToArray());
        SharePosterCapture.ApplyBackgroundAlphaMask(capture, new Rect(0, 0, 10, 10), image, "[AiDiaryShare]");
        Assert.Equal(255, capture.GetPixels32()[0].a);
        Assert.Contains(logs, l => l.message == "[AiDiaryShare] Background sprite is not readable; rounded alpha mask was skipped." && l.type == LogType.Warning);
    }

    /// <summary>
    /// Makes a 120 by 180 poster whose background covers it fully. The sprite is drawn at 60 by 90
    /// with round corners and stretched to that size, so both the mask and the colour can be
    /// checked in the result.
    /// </summary>
    SharePosterCapture Poster(SharePosterCapture.Constants constants)
    {
        var root = Box("PosterRoot", 20, 40, 120, 180);
        var bg = UiDriver.CreateRect("background", root, new Vector2(120, 180)).gameObject.AddComponent<Image>();
        UIStyleStretch(bg.rectTransform);
        bg.sprite = SpriteFactory.FromDrawing(60, 90, c =>
        {
            using var p = new SkiaSharp.SKPaint { IsAntialias = true, Color = new SkiaSharp.SKColor(0xF0, 0x8A, 0x18) };
            c.DrawRoundRect(new SkiaSharp.SKRect(0, 0, 60, 90), 14, 14, p);
        });
        Nubero.CommonUI.CommonUITemplates.Register();
        // The tips manager has to exist on the canvas, or a finished save would have nowhere to
        // show the tip that tests wait for.
        EngineObject.Instantiate(Resources.Load<GameObject>(CommonUITemplatesTipsPath)!, canvas.transform, false);
        return new SharePosterCapture(root.gameObject.AddComponent<PosterHost>(), constants) { posterRoot = root, backgroundImage = bg };
    }

    const string CommonUITemplatesTipsPath = Nubero.CommonUI.CommonUITemplates.TipsManagerPath;

    /// <summary>
    /// Anchors at the parent's corners and zero offsets make the rectangle exactly as large as its
    /// parent.
    /// </summary>
    static void UIStyleStretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
    }

    sealed class PosterHost : MonoBehaviour { }

    /// <summary>
    /// Needs an active tip with exactly this text, so one that has been hidden again does not
    /// count.
    /// </summary>
    bool TipShown(string text) =>
        GameObject.FindObjectsOfType<CommonTipItem>().Any(t => t.isActiveAndEnabled && t.tipText != null && t.tipText.text == text);

    [Theory]
    [InlineData(false, "分享图已保存到相册")]
    [InlineData(true, "分享图已保存")]
    public void A_saved_poster_goes_to_the_gallery_or_else_to_the_data_folder_with_its_tip(bool refuse, string tip)
    {
        // A pictures folder that is a file refuses the copy into its "Nubero" folder.
        string root = Path.Combine(Path.GetTempPath(), "nubero-poster-pictures-" + Guid.NewGuid().ToString("N"));
        if (refuse) File.WriteAllText(root, "");
        DeviceSettings.Override(picturesDir: root);
        string folder = Path.Combine(root, "Nubero");
        // The fake itself never refuses here, and its folder must stay unused: the poster copies
        // the file into the pictures folder and reports the path to the gallery.
        var gallery = new FakeGallery(Path.Combine(root, "unused"));
        PictureLibrary.Current = gallery;
        DeviceClock.Zone = TimeZoneInfo.Utc;
        // The file name is made from the device clock. With the zone at UTC, this time gives
        // 20261227_090807 on every machine.
        DeviceClock.UtcNow = () => new DateTime(2026, 12, 27, 9, 8, 7);
        var poster = Poster(SharePosterCapture.Diary);
        ui.Frame();
        poster.SavePoster();
        Assert.True(ui.RunUntil(() => TipShown(tip), 30), string.Join("\n", logs.TakeLast(8).Select(l => l.message)));
        string name = "ai_diary_share_20261227_090807.png";
        string saved = refuse ? Path.Combine(Application.persistentDataPath, name) : Path.Combine(folder, name);
        Assert.True(File.Exists(saved));
        // The capture is first written to the temporary folder, and that copy is there whether or
        // not the gallery took the poster.
        Assert.True(File.Exists(Path.Combine(Application.temporaryCachePath, name)));
        Assert.Equal(refuse ? Array.Empty<(string, string)>() : new[] { (saved, "image/png") }, gallery.Scans.Select(x => (x.path, x.mime)));
        var png = new Texture2D(2, 2);
        Assert.True(png.LoadImage(File.ReadAllBytes(saved), 4096));
        var r = SharePosterCapture.GetScreenRect(poster.backgroundImage!.rectTransform);
        Assert.Equal(((int)r.width, (int)r.height), (png.width, png.height));
        // The sprite's rounded corner is see-through; the middle is the poster's own orange.
        Assert.True(png.GetPixel(0, 0).a < 0.1f);
        var mid = png.GetPixel(png.width / 2, png.height / 2);
        // The drawn orange has red 0xF0, about 0.94, and blue 0x18, about 0.09, so both limits
        // leave a little room for rounding.
        Assert.True(mid.a > 0.99f && mid.r > 0.9f && mid.b < 0.2f);
        Assert.Contains(logs, l => l.message == "[AiDiaryShare] Saved poster: " + saved);
        if (refuse) Assert.Contains(logs, l => l.message.StartsWith("[AiDiaryShare] Save to gallery failed, fallback to persistent path: ", StringComparison.Ordinal));
        if (refuse) File.Delete(root);
        else Directory.Delete(root, true);
    }

    [Fact]
    public void A_texture_that_encodes_to_no_bytes_writes_no_file_and_fails_the_capture()
    {
        var texture = new Texture2D(2, 2);
        // A destroyed texture has no pixels left to encode, which is how the empty result is
        // brought about.
        EngineObject.DestroyImmediate(texture);
        string dir = Application.temporaryCachePath;
        Assert.Throws<InvalidOperationException>(() => PosterImage.WritePng(texture, dir, "empty_poster.png"));
        Assert.False(File.Exists(Path.Combine(dir, "empty_poster.png")));
    }

    [Fact]
    public void Sharing_hands_the_fixed_file_to_the_sheet_and_a_second_press_replaces_the_first()
    {
        var sheet = new FakeShareSheet();
        ShareSheet.Current = sheet;
        var poster = Poster(SharePosterCapture.Postcard);
        ui.Frame();
        poster.SharePoster();
        // Pressed again before a frame has run, so the first capture is still waiting when the
        // second replaces it.
        poster.SharePoster();
        Assert.True(ui.RunUntil(() => sheet.requests.Count > 0, 30));
        // Further frames give a first capture that was not dropped the time to send its own
        // request; Single would then fail.
        ui.Frame(3);
        var request = Assert.Single(sheet.requests);
        Assert.Equal(("明信片分享", "分享我的纪念册明信片"), (request.title, request.text));
        var file = Assert.Single(request.files);
        Assert.Equal((Path.Combine(Application.temporaryCachePath, "postcard_share.png"), "image/png"), (file.path, file.mime));
        Assert.Contains(logs, l => l.message == "[PostcardShare] Share result: Shared, target: fake");
    }

    [Fact]
    public void A_completion_that_throws_ends_its_capture_and_the_next_press_starts_afresh()
    {
        var poster = Poster(SharePosterCapture.Postcard);
        ui.Frame();
        string? written = null;
        poster.StartCapture("throwing_poster.png", Application.temporaryCachePath, _ => throw new InvalidOperationException("completion failed"));
        // The failure is accepted as a logged exception or as a message containing its text; the
        // wait ends once it has been reported.
        Assert.True(ui.RunUntil(() => logs.Any(l => l.type == LogType.Exception || l.message.Contains("completion failed")), 30));
        // The same poster object is used again, so a capture still marked as running after the
        // failure would keep this one from finishing.
        poster.StartCapture("next_poster.png", Application.temporaryCachePath, path => written = path);
        Assert.True(ui.RunUntil(() => written != null, 30));
        Assert.True(File.Exists(written));
    }
}

/*
 * Renders a skeleton as a UI graphic and as a world object, then judges the result by counting
 * pixels that differ from the background. The test runner creates a new instance of the class for
 * each test, so each has its own UiDriver, released in Dispose. A test names the skeleton and
 * animation on the component, runs some frames and then reads the bitmap or the component's
 * bounds.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.Animation.Skelo.Components;

public class SkeletonComponentTests : IDisposable
{
    /// <summary>
    /// Rendering is switched on because the tests read pixels back. The 450 by 975 size is built
    /// into the pixel areas used below.
    /// </summary>
    readonly UiDriver ui = new(render: true, width: 450, height: 975);

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Looks at every third pixel both ways, about a ninth of the area. A pixel counts when its
    /// summed channel distance from FFF6E8 is over 40: (255, 236, 212) is 30 away and still passes
    /// as background.
    /// </summary>
    static int CountNonBackground(SkiaSharp.SKBitmap bmp, SkiaSharp.SKRectI area)
    {
        int n = 0;
        for (int y = area.Top; y < area.Bottom; y += 3)
            for (int x = area.Left; x < area.Right; x += 3)
            {
                var c = bmp.GetPixel(x, y);
                if (Math.Abs(c.Red - 0xFF) + Math.Abs(c.Green - 0xF6) + Math.Abs(c.Blue - 0xE8) > 40) n++;
            }
        return n;
    }

    [Fact]
    public void A_skeleton_graphic_draws_inside_its_rect_and_fades_with_its_canvas_group()
    {
        var canvas = UiDriver.CreateCanvas();
        var rt = UiDriver.CreateRect("Tuvel", canvas.transform, new Vector2(500, 600));
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var g = rt.gameObject.AddComponent<SkeletonGraphic>();
        g.startingAnimation = "Idle_Normal_tuvel";
        g.skeletonDataName = "tuvel";
        g.Initialize(false);
        Assert.True(g.IsValid);
        ui.Frame(10);
        Assert.Equal("Idle_Normal_tuvel", g.AnimationState!.GetCurrentAnimationName(0));

        var path = ui.CapturePng(Path.Combine(AppContext.BaseDirectory, "skelo-renders", "graphic-tuvel.png"));
        using var bmp = ui.renderer!.ReadBitmap();
        // 500x600 reference units at 450/750 scale: 300x360 pixels around the centre.
        var inside = new SkiaSharp.SKRectI(225 - 150, 487 - 180, 225 + 150, 487 + 180);
        // This band ends at y = 120, well above the graphic's rect, whose top edge is at 487 - 180
        // = 307.
        var outside = new SkiaSharp.SKRectI(0, 0, 450, 120);
        // The area yields 100 by 120 = 12000 samples, so 500 asks for roughly 4 percent coverage.
        // The path is the failure message and leads to the saved picture.
        Assert.True(CountNonBackground(bmp, inside) > 500, path);
        Assert.Equal(0, CountNonBackground(bmp, outside));

        // Only the group's alpha changes, so an empty area here shows that the graphic takes on
        // its parent group's fade.
        group.alpha = 0f;
        ui.renderer.RenderNow();
        using var faded = ui.renderer.ReadBitmap();
        Assert.Equal(0, CountNonBackground(faded, inside));
    }

    [Fact]
    public void The_drawn_rect_of_a_pose_is_in_the_graphics_local_space_and_follows_its_size()
    {
        var canvas = UiDriver.CreateCanvas();
        var rt = UiDriver.CreateRect("Tuvel", canvas.transform, new Vector2(500, 600));
        var g = rt.gameObject.AddComponent<SkeletonGraphic>();
        // Nothing has been loaded yet, so there is no pose to measure.
        Assert.False(g.TryGetDrawnRect(out _));
        g.startingAnimation = "Idle_Normal_tuvel";
        g.skeletonDataName = "tuvel";
        g.Initialize(false);
        ui.Frame();
        Assert.True(g.TryGetDrawnRect(out var small));
        // Fitted and centred in the rect: the pose spans much of it around the pivot, y up.
        Assert.True(small.xMin < 0f && small.xMax > 0f && small.yMin < 0f && small.yMax > 0f, small.ToString());
        // The upper limits are 1.2 times the 500 by 600 rect, as a pose may reach a little outside
        // it.
        Assert.InRange(small.width, 100f, 600f);
        Assert.InRange(small.height, 300f, 720f);

        // No frame runs after the resize, so the drawn rect has to follow the current size.
        // Doubling both sides doubles each distance from the pivot.
        rt.sizeDelta = new Vector2(1000, 1200);
        Assert.True(g.TryGetDrawnRect(out var large));
        Assert.Equal(small.xMax * 2f, large.xMax, 1);
        Assert.Equal(small.yMin * 2f, large.yMin, 1);
    }

    [Fact]
    public void A_missing_skeleton_asset_draws_nothing_and_logs_once()
    {
        var warnings = new List<string>();
        void OnLog(string m, string s, LogType t) { if (t == LogType.Warning) warnings.Add(m); }
        Debug.logMessageReceived += OnLog;
        try
        {
            var canvas = UiDriver.CreateCanvas();
            var rt = UiDriver.CreateRect("Nobody", canvas.transform, new Vector2(300, 300));
            var g = rt.gameObject.AddComponent<SkeletonGraphic>();
            g.skeletonDataName = "no_such_skeleton";
            g.Initialize(false);
            // The second call and the frames after it meet the same missing asset and must not log
            // it again.
            g.Initialize(false);
            ui.Frame(3);
            Assert.False(g.IsValid);
            Assert.Single(warnings, w => w.Contains("找不到骨骼数据"));
        }
        finally { Debug.logMessageReceived -= OnLog; }
    }

    [Fact]
    public void A_world_skeleton_draws_through_the_camera_with_its_feet_at_the_origin()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        // Size 5 is half the view height: 975 pixels over 10 units gives 97.5 pixels per unit.
        cam.orthographicSize = 5f;
        // Matches the colour that CountNonBackground treats as empty.
        cam.backgroundColor = FrameRenderer.clearColor;
        var go = new GameObject("Marra");
        go.transform.position = new Vector3(0, -2, 0);
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.skeletonDataName = "marra";
        anim.startingAnimation = "Idle_Normal_marra";
        // There is no Initialize call here; running frames is enough to load the skeleton.
        ui.Frame(5);
        Assert.True(anim.IsValid);
        ui.CapturePng(Path.Combine(AppContext.BaseDirectory, "skelo-renders", "world-marra.png"));
        using var bmp = ui.renderer!.ReadBitmap();
        // 97.5 pixels per unit: the feet sit at y = 487 + 195 = 682; the body is above them, nothing below.
        Assert.True(CountNonBackground(bmp, new SkiaSharp.SKRectI(175, 500, 275, 675)) > 100);
        // Starting at 720, not at the feet at 682, leaves about 0.4 units for the shadow.
        Assert.Equal(0, CountNonBackground(bmp, new SkiaSharp.SKRectI(100, 720, 350, 900)));
        var b = anim.bounds;
        Assert.InRange(b.min.Y, -2.4f, -1.8f); // the shadow under the feet reaches a little lower
    }
}

/*
 * Drives immediate-mode GUI scripts through a headless host, with a Skia surface as the screen and
 * a field as mouse and keyboard. The constructor points GUIRuntime's static hooks at both. Frame
 * sets the input, runs one host frame and clears the input again, and Click is two such frames,
 * press then release. Panel.OnGUI records what its controls return, so the tests read its fields,
 * or a pixel of the surface, once the frames have run. The click points follow from Panel's rects
 * and layout heights, so a change there moves them.
 */
using SkiaSharp;

namespace Nubero.Engine.Tests.IMGUI;

/// <summary>
/// The constructor overwrites static hooks of GUIRuntime. xUnit does not run classes of one
/// collection in parallel, so no other class in this collection can swap them mid-test.
/// </summary>
[Collection(EngineStaticsCollection.Name)]
public class GUITests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly SKSurface surface = SKSurface.Create(new SKImageInfo(400, 400, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
    /// <summary>
    /// The inputSource lambda reads this field at call time, so assigning it is enough to change
    /// what the next frame sees.
    /// </summary>
    GUIInputState pointer = GUIInputState.none;

    public GUITests()
    {
        GUIRuntime.target = () => (surface.Canvas, 400, 400);
        GUIRuntime.inputSource = () => pointer;
        surface.Canvas.Clear(SKColors.White);
    }

    public void Dispose()
    {
        // The host goes first, while the canvas that the target hook hands out still exists.
        host.Dispose();
        surface.Dispose();
    }

    sealed class Panel : MonoBehaviour
    {
        public readonly List<string> clicks = new();
        public bool check;
        public string typed = "";
        public float scale = 1f;

        void OnGUI()
        {
            GUI.matrix = Matrix4x4.CreateScale(scale);
            GUI.Box(new Rect(0, 0, 50, 50), "");
            GUILayout.BeginArea(new Rect(100, 100, 300, 300));
            GUILayout.Label("标题", new GUIStyle(GUI.skin.label) { fontSize = 20 });
            GUILayout.BeginHorizontal();
            if (GUILayout.Button("一", GUILayout.Height(80))) clicks.Add("一");
            if (GUILayout.Button("二", GUILayout.Height(80))) clicks.Add("二");
            if (GUILayout.Button("三", GUILayout.Height(80))) clicks.Add("三");
            GUILayout.EndHorizontal();
            GUILayout.Space(20);
            if (GUILayout.Button("重置", GUILayout.Height(60))) clicks.Add("重置");
            GUILayout.EndArea();
            check = GUI.Toggle(new Rect(0, 300, 100, 24), check, "开关");
            typed = GUI.TextField(new Rect(0, 340, 100, 30), typed);
        }
    }

    /// <summary>
    /// OnGUI is declared here and not on DerivedReadout, so a lookup limited to the component's own
    /// type would leave calls at 0.
    /// </summary>
    class BaseReadout : MonoBehaviour
    {
        public int calls;
        protected void OnGUI() => calls++;
    }

    sealed class DerivedReadout : BaseReadout { }

    /// <summary>
    /// The default pointer (-100, -100) lies outside Panel's rects, so a frame that only types does
    /// not also hover or press a control.
    /// </summary>
    void Frame(Vector2? at = null, bool held = false, bool pressed = false, bool released = false, string typed = "")
    {
        pointer = new GUIInputState(at ?? new Vector2(-100, -100), held, pressed, released, typed, false, false);
        host.Frame();
        pointer = GUIInputState.none;
    }

    void Click(Vector2 at)
    {
        // Two frames, because a button answers on the release, and only if the press landed on the
        // same button.
        Frame(at, held: true, pressed: true);
        Frame(at, held: false, released: true);
    }

    SKColor Pixel(int x, int y)
    {
        using var img = surface.Snapshot();
        using var bmp = SKBitmap.FromImage(img);
        return bmp.GetPixel(x, y);
    }

    [Fact]
    public void Layout_places_rows_and_a_click_lands_on_the_button_under_the_pointer_once()
    {
        var p = new GameObject("panel").AddComponent<Panel>();
        host.Frame();
        // The row of three splits the area's width: 300 - 2 gaps of 4, so each button is about 97 wide.
        Click(new Vector2(100 + 97 + 4 + 40, 150 + 40));
        // One entry although OnGUI runs twice a frame: the button may answer true in a single pass
        // only. The click's x of 241 falls in the second button, about 201 to 299.
        Assert.Equal(new[] { "二" }, p.clicks);

        // Pressed on one button and released on another: no click.
        Frame(new Vector2(110, 170), held: true, pressed: true);
        Frame(new Vector2(380, 170), released: true);
        // Released outside after a press inside: no click either.
        Frame(new Vector2(110, 170), held: true, pressed: true);
        Frame(new Vector2(5, 390), released: true);
        Assert.Equal(new[] { "二" }, p.clicks);

        // The reset button sits under the row (label, gap, 80 row, gap, 20 space, gap).
        Click(new Vector2(250, 100 + 24 + 4 + 80 + 4 + 20 + 4 + 30));
        Assert.Equal(new[] { "二", "重置" }, p.clicks);

        Click(new Vector2(10, 312));
        Assert.True(p.check);
    }

    [Fact]
    public void The_matrix_scales_drawing_and_pointer_alike_and_colour_tints()
    {
        var p = new GameObject("panel").AddComponent<Panel>();
        p.scale = 2f;
        host.Frame();
        // The 50x50 box drawn at scale 2 covers (0..100); white elsewhere.
        var inside = Pixel(90, 90);
        // At scale 1 the box would end at 50 and this pixel would still be the white of the
        // constructor's clear.
        Assert.True(inside.Red < 200, $"box pixel {inside}");
        Assert.Equal(SKColors.White, Pixel(390, 20));
        // The row's first button is at (100..197, 150..230) in GUI space, so (250, 350) on screen.
        Click(new Vector2(250, 350));
        Assert.Equal(new[] { "一" }, p.clicks);
    }

    [Fact]
    public void OnGUI_is_found_on_base_classes_and_only_enabled_behaviours_are_called()
    {
        var r = new GameObject("r").AddComponent<DerivedReadout>();
        host.Frame();
        Assert.Equal(2, r.calls); // a layout pass and a drawing pass
        r.enabled = false;
        host.Frame();
        Assert.Equal(2, r.calls);
    }

    [Fact]
    public void A_text_field_takes_typing_after_a_click_and_lets_go_on_enter()
    {
        var p = new GameObject("panel").AddComponent<Panel>();
        host.Frame();
        Frame(typed: "x");
        Assert.Equal("", p.typed); // not focused yet
        Click(new Vector2(50, 355));
        // One backspace must take the whole emoji, which is two UTF-16 chars; removing a single
        // char would leave half a pair between "b" and "c".
        Frame(typed: "ab😀\bc");
        Assert.Equal("abc", p.typed);
        // Enter drops the focus without adding a character, so the "d" of the next frame goes
        // nowhere.
        Frame(typed: "\r");
        Frame(typed: "d");
        Assert.Equal("abc", p.typed);
    }
}

/*
 * Checks how home-screen components fit themselves to the screen: safe-area anchoring, the camera
 * viewport, tab looks, slide-in pages and a custom hit area. Each test builds its objects in code
 * under a 1080 × 2400 UiDriver, acts on a component, moves time with Frame or Advance where
 * needed, then reads the resulting transform or flag. Screen is static state shared by the tests,
 * so a test sets the size or safe area it needs before building anything and Dispose clears the
 * safe area again.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Components;

public sealed class ScreenFittingTests : IDisposable
{
    readonly UiDriver ui = new(width: 1080, height: 2400);

    public void Dispose()
    {
        // The safe area is static and would outlive this instance, so it is cleared before the
        // driver goes.
        Screen.SetSafeArea(null);
        ui.Dispose();
    }

    [Fact]
    public void The_fitter_covers_the_safe_area_and_follows_its_changes()
    {
        Screen.SetSafeArea(new Rect(0, 0, 1080, 2300));
        var go = new GameObject("Safe", typeof(RectTransform));
        var fitter = go.AddComponent<SafeAreaFitter>();
        var rt = (RectTransform)go.transform;
        // No frame has run yet, so the fitter must apply itself while it is being added. The top
        // edge is 2300 / 2400 ≈ 0.958.
        Assert.Equal(2300f / 2400f, rt.anchorMax.Y, 5);
        Assert.Equal(Vector2.Zero, rt.anchorMin);

        Screen.SetSafeArea(new Rect(0, 80, 1080, 2220));
        // A later change is picked up only once a frame runs. The top stays at 80 + 2220 = 2300,
        // so only the lower anchor moves, to 80 / 2400.
        ui.Frame();
        Assert.Equal(80f / 2400f, rt.anchorMin.Y, 5);
        Assert.Equal(Vector2.Zero, rt.offsetMin);
    }

    [Fact]
    public void The_fitter_measures_the_safe_area_against_its_nearest_canvas()
    {
        Screen.SetSafeArea(new Rect(0, 100, 1080, 2300));
        var root = UiDriver.CreateCanvas();
        // Gives the root its size, which is halved for the inner canvas below.
        Canvas.ForceUpdateCanvases();
        // A nested canvas over half the root's width and height: 540 × 1200 pixels.
        var inner = UiDriver.CreateRect("Inner", root.transform, root.GetComponent<RectTransform>()!.rect.size / 2f);
        inner.gameObject.AddComponent<Canvas>();
        var rt = UiDriver.CreateRect("Safe", inner, new Vector2(10, 10));
        rt.gameObject.AddComponent<SafeAreaFitter>();
        Assert.Equal(100f / 1200f, rt.anchorMin.Y, 4);
        // Measured against 540 × 1200, the far corner (1080, 2400) lands at anchor (2, 2): anchors
        // are not clamped to 1.
        Assert.Equal((2f, 2f), (MathF.Round(rt.anchorMax.X, 3), MathF.Round(rt.anchorMax.Y, 3)));
    }

    [Fact]
    public void A_fitter_under_a_canvas_without_size_fits_once_the_canvas_has_one()
    {
        Screen.SetSafeArea(new Rect(0, 100, 1080, 2300));
        var root = UiDriver.CreateCanvas();
        var inner = UiDriver.CreateRect("Inner", root.transform, Vector2.Zero);
        inner.gameObject.AddComponent<Canvas>();
        var rt = UiDriver.CreateRect("Safe", inner, new Vector2(10, 10));
        var fitter = rt.gameObject.AddComponent<SafeAreaFitter>();
        // The fitter was added while its canvas measured zero, where a division would give NaN or
        // infinity. Apply is called by hand to refit without waiting for a frame.
        inner.sizeDelta = root.GetComponent<RectTransform>()!.rect.size;
        fitter.Apply();
        Assert.Equal(100f / 2400f, rt.anchorMin.Y, 4);
        Assert.Equal((0f, 0f), (rt.offsetMin.X, rt.offsetMax.Y));
        Assert.False(float.IsNaN(rt.rect.height));
    }

    /// <summary>
    /// Both rows imply a design aspect of about 0.462: 0.5625 × 0.8212 for the wider screen, 0.45 /
    /// 0.9743 for the taller one. Only the dimension in excess shrinks, and the viewport stays
    /// centred, for example x = (1 − 0.8212) / 2 ≈ 0.089.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.8212, 1.0)]
    [InlineData(1080, 2400, 1.0, 0.9743)]
    public void The_camera_is_boxed_to_the_design_aspect(int w, int h, double width, double height)
    {
        var v = ForceResolution.ViewportFor(w, h);
        Assert.Equal(width, v.width, 3);
        Assert.Equal(height, v.height, 3);
        Assert.Equal((1 - width) / 2, v.x, 3);
        Assert.Equal((1 - height) / 2, v.y, 3);
    }

    sealed class CountingTab : UITabBase
    {
        public int refreshes, selections;
        protected override void RefreshVisual() { refreshes++; base.RefreshVisual(); }
        protected override void OnSelected() => selections++;
    }

    [Fact]
    public void A_tab_switches_its_looks_once_per_change()
    {
        var tab = new GameObject("Tab").AddComponent<CountingTab>();
        tab.normalObj = new GameObject("Normal");
        tab.selectedObj = new GameObject("Selected");
        tab.Select();
        tab.Select();
        // The totals also show that adding the component refreshed nothing by itself.
        Assert.Equal((1, 1), (tab.refreshes, tab.selections));
        Assert.True(tab.selectedObj.activeSelf);
        Assert.False(tab.normalObj.activeSelf);
        tab.Deselect();
        Assert.False(tab.IsSelected);
        Assert.True(tab.normalObj.activeSelf);
    }

    [Fact]
    public void A_slide_in_page_slides_on_enable_unless_told_not_to_and_slides_out_with_a_callback()
    {
        var canvas = UiDriver.CreateCanvas();
        var still = UiDriver.CreateRect("Still", canvas.transform, new Vector2(100, 100), new Vector2(5, 0));
        // Hidden first, so that playOnEnable is already false when the component is first enabled.
        still.gameObject.SetActive(false);
        var stillSlide = still.gameObject.AddComponent<UISlideInFromRight>();
        stillSlide.playOnEnable = false;
        still.gameObject.SetActive(true);
        ui.Frame();
        Assert.Equal(new Vector2(5, 0), still.anchoredPosition);

        var page = UiDriver.CreateRect("Page", canvas.transform, new Vector2(100, 100));
        var slide = page.gameObject.AddComponent<UISlideInFromRight>();
        // Added to an active object, the slide starts at once and puts the page at its off-screen
        // start before any frame.
        Assert.Equal(800f, page.anchoredPosition.X);
        ui.Advance(0.55f);
        Assert.Equal(0f, page.anchoredPosition.X, 2);
        bool done = false;
        slide.PlaySlideOut(() => done = true);
        ui.Advance(0.55f);
        Assert.True(done);
        Assert.Equal(800f, page.anchoredPosition.X, 2);
    }

    [Theory]
    [InlineData(-50f, true)]
    [InlineData(49.5f, true)]
    [InlineData(50f, false)]
    public void A_custom_click_rect_includes_its_lower_bound_only(float localX, bool hit)
    {
        // Puts the screen centre at (375, 812), the origin for localX. The live zone is 100 wide
        // inside a 300-wide rect: x = 325 hits, 424.5 hits, 425 misses.
        Screen.SetSize(750, 1624);
        var canvas = UiDriver.CreateCanvas();
        var rt = UiDriver.CreateRect("Hit", canvas.transform, new Vector2(300, 300));
        var area = rt.gameObject.AddComponent<CustomClickArea>();
        Canvas.ForceUpdateCanvases();
        Assert.Equal(hit, area.IsRaycastLocationValid(new Vector2(375 + localX, 812), null));
    }
}

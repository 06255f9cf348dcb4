/*
 * Checks how the game hands the player over to the mapping app: the link that is built, the launch
 * itself, the native result that comes back and the prompt shown before leaving. Launch tests pass
 * callbacks into ExternalMapLauncher, which asks UrlOpener.Current whether the app is installed
 * and then to open the link. The first launch uses the desktop opener, and a recording opener put
 * in its place takes the later ones. The scene tests boot a signed-in home first, then drive the
 * UI by taps, frames and advanced time.
 */
using Nubero.Engine.UI;
using Nubero.App.Tests.Scripts.Home;
using Nubero.Platform.Urls;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>Leaving for the mapping app: the route-planning link and one launch at a time.</summary>
public class ExternalNavigationTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public ExternalNavigationTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// The rows cover rounding (39.9123449 becomes 39.912345), a blank name replaced by a default
    /// one, and an empty or null source replaced by NuberoGame. Escaping is stricter than
    /// Uri.EscapeDataString: a space becomes +, and - _ . ~ are escaped too, so swapping in that
    /// call would break the second and last rows.
    /// </summary>
    [Theory]
    [InlineData(31.2, 121.5, "A B&C", "", "sourceApplication=NuberoGame&dlat=31.200000&dlon=121.500000&dname=A+B%26C&dev=0&t=2")]
    [InlineData(39.9123449, -116.4012351, "老 槐", "My App", "sourceApplication=My+App&dlat=39.912345&dlon=-116.401235&dname=%E8%80%81+%E6%A7%90&dev=0&t=2")]
    [InlineData(1, 2, " ", null, "sourceApplication=NuberoGame&dlat=1.000000&dlon=2.000000&dname=%E7%9B%AE%E6%A0%87%E5%9C%B0%E7%82%B9&dev=0&t=2")]
    [InlineData(1, 2, "a-b_c.d~e/f", "x", "sourceApplication=x&dlat=1.000000&dlon=2.000000&dname=a%2Db%5Fc%2Ed%7Ee%2Ff&dev=0&t=2")]
    public void Links_carry_six_decimals_and_form_escaped_names(double lat, double lng, string? name, string? source, string query) =>
        Assert.Equal("androidamap://route/plan/?" + query, ExternalMapLauncher.BuildNavigationUrl(lat, lng, name, source));

    [Fact]
    public void Links_ignore_the_device_language()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so culture-bound formatting would give 1234,500000,
            // and that comma would break the coordinate in the query.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Contains("&dlat=1234.500000&", ExternalMapLauncher.BuildNavigationUrl(1234.5, 1, "x", "y"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>An opener that can ask for a second launch while the first hands its link over.</summary>
    sealed class ReentrantOpener : IUrlOpener
    {
        public readonly List<string> opened = new();
        /// <summary>
        /// Runs after the link is recorded but before Open returns, so whatever it calls meets a
        /// launcher still busy with the first launch.
        /// </summary>
        public Action? duringOpen;
        public bool Open(string url) { opened.Add(url); duringOpen?.Invoke(); return true; }
        public bool IsInstalled(string packageName) => packageName == ExternalMapLauncher.AmapAndroidPackageName;
    }

    [Fact]
    public void A_launch_reports_once_whether_the_app_took_the_link_and_a_launch_during_it_is_dropped()
    {
        // All callbacks write to one list under their own prefix, so a single comparison checks
        // order, count and outcome.
        var results = new List<string>();
        // Not installed (the desktop has no phone apps): failure, nothing opened.
        ExternalMapLauncher.OpenWalkingNavigation(31.2, 121.5, "A B&C", "NuberoGame", ok => results.Add("missing:" + ok));
        // The cast needs the desktop opener still in place, so this check has to come before the
        // swap below.
        Assert.Empty(((DesktopUrlOpener)UrlOpener.Current).Opened);
        // The target (0, 0) fails before anything else.
        var opener = new ReentrantOpener();
        UrlOpener.Current = opener;
        ExternalMapLauncher.OpenWalkingNavigation(0, 0, "x", "y", ok => results.Add("zero:" + ok));
        Assert.Empty(opener.opened);
        // Installed: the link is handed over, and a second launch asked for meanwhile neither opens nor reports.
        opener.duringOpen = () => ExternalMapLauncher.OpenWalkingNavigation(1, 2, "second", "y", ok => results.Add("second:" + ok));
        ExternalMapLauncher.OpenWalkingNavigation(31.2, 121.5, "A B&C", "NuberoGame", ok => results.Add("first:" + ok));
        // Nothing advances time before this line, so the callbacks must have run inside the calls
        // themselves.
        Assert.Equal(new[] { "missing:False", "zero:False", "first:True" }, results);
        Assert.Single(opener.opened);
        Assert.EndsWith("dname=A+B%26C&dev=0&t=2", opener.opened[0]);
        // A native result with nobody waiting is dropped; the next launch runs as usual.
        new GameObject(ExternalMapLauncher.BridgeName).AddComponent<ExternalUrlOpenerBridge>().OnOpenUrlResult("1");
        opener.duringOpen = null;
        ExternalMapLauncher.OpenWalkingNavigation(1, 2, "next", null, ok => results.Add("next:" + ok));
        // Success here also shows that the finished launch released its hold; otherwise this one
        // would be dropped like "second".
        Assert.Equal("next:True", results[^1]);
        Assert.Equal(2, opener.opened.Count);
    }

    [Fact]
    public void The_city_map_carries_the_bridge_that_hears_native_link_results_by_its_name()
    {
        BootSignedIn();
        ui.Tap("CityMapButton");
        Assert.True(Until(() => GameObject.Find(ExternalMapLauncher.BridgeName) != null));
        Assert.NotNull(GameObject.Find(ExternalMapLauncher.BridgeName)!.GetComponent<ExternalUrlOpenerBridge>());
        // Object and method are both found by string, so renaming either one breaks the native
        // route without a compile error.
        Nubero.Platform.Native.NativeBridge.SendMessage(ExternalMapLauncher.BridgeName, "OnOpenUrlResult", "1");
        ui.Frame(2);
        // The text must match the logged warning exactly, or this negative check would pass
        // without testing anything.
        Assert.False(world.Logged("[NativeBridge] 找不到接收原生消息的对象: " + ExternalMapLauncher.BridgeName + ".OnOpenUrlResult"));
    }

    /// <summary>
    /// Every label gets the same object name, so only its text tells it apart.
    /// </summary>
    static RichText Label(Transform parent, string text)
    {
        var rt = UiDriver.CreateRect("Label", parent, new Vector2(200, 40));
        var label = rt.gameObject.AddComponent<RichText>();
        label.text = text;
        return label;
    }

    static Button BareButton(Transform parent)
    {
        var rt = UiDriver.CreateRect("Button", parent, new Vector2(100, 40));
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    [Fact]
    public void A_prompt_of_unnamed_parts_finds_them_by_what_they_read_and_opens_and_closes_with_its_animation()
    {
        // Signed in on home, so that the failure popup has the app's popup layer to show in.
        BootSignedIn();
        var canvas = UiDriver.CreateCanvas();
        var root = UiDriver.CreateRect("Prompt", canvas.transform, new Vector2(600, 400));
        // The distance label is created before the title, so picking labels by position would mix
        // them up.
        var distance = Label(root, "步行约5分钟");
        var title = Label(root, "打开高德地图");
        var content = Label(root, "将使用第三方地图前往");
        var first = BareButton(root);
        var second = BareButton(root);
        // The root is switched off while the component is added, so that the prompt starts up on
        // activation with its children already in place.
        root.gameObject.SetActive(false);
        var tip = root.gameObject.AddComponent<AMapTip>();
        root.gameObject.SetActive(true);
        // Created without a show: it hides at once.
        Assert.False(root.gameObject.activeSelf);
        Assert.Equal((title, distance, content), (tip.titleRtxText, tip.distanceRtxText, tip.contentRtxText));
        // The buttons have no caption to read, so their order decides: the first cancels, the
        // second opens the app.
        Assert.Equal((first, second), (tip.cancelButton, tip.openAmapButton));

        // Show takes longitude before latitude, the reverse of the launcher's calls above.
        tip.Show(" ", "距你 12m", 116.4, 39.9);
        Assert.True(root.gameObject.activeSelf);
        Assert.Equal("将离开当前页面，使用第三方地图前往「目标地点」。", content.text);
        Assert.Equal("距你 12m", distance.text);
        var group = root.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.92f, root.localScale.X, 3);
        // Input is taken only once the fade-in is done.
        Assert.False(group.blocksRaycasts);
        ui.Advance(0.3f);
        Assert.Equal((1f, 1f, true), (root.localScale.X, group.alpha, group.blocksRaycasts));

        // Closing turns input off at once, while the object stays active until its animation has
        // run.
        first.onClick.Invoke();
        Assert.False(group.interactable);
        ui.Advance(0.3f);
        Assert.False(root.gameObject.activeSelf);
        // The scale is back at 1 after closing rather than left at a shrunken animation value.
        Assert.Equal(1f, root.localScale.X);

        // Open with the mapping app missing: the prompt goes and the failure popup comes.
        tip.Show("老槐树", "", 116.4, 39.9);
        ui.Advance(0.3f);
        second.onClick.Invoke();
        ui.Advance(0.3f);
        Assert.False(root.gameObject.activeSelf);
        Assert.True(PopupWindowView.IsAnyVisible);

        // No target: it says so and stays.
        tip.Show("原点", "", 0, 0);
        ui.Advance(0.3f);
        tip.OpenAmapNavigation();
        Assert.True(world.Logged("[AMapTip] Navigation target is empty."));
        Assert.True(root.gameObject.activeSelf);
    }
}

/*
 * Tests the test-server watermark in two ways. One test opens it, then switches the server
 * environment and the safe area and expects the label to follow. The other puts a template without
 * a view in its place and expects the failure in the log. Both change process-wide state, so each
 * restores it in a finally block.
 */
using Nubero.CommonUI;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.UIFramework;

public class TestServerWatermarkTests
{
    [Fact]
    public void The_mark_follows_the_server_environment_and_the_safe_area()
    {
        using var w = new UIWorld();
        // Clears any environment chosen by an earlier test before the watermark opens.
        HttpConfig.ResetState();
        AppEnvironmentConfig.ResetCurrent();
        Resources.RegisterAsset(AppEnvironmentConfig.ResourcePath, () => ScriptableObject.CreateInstance<AppEnvironmentConfig>());
        try
        {
            CommonUITemplates.Register();
            TestServerWatermarkBootstrap.Open(); // also brings up the root and the service
            Assert.True(w.ui.RunUntil(() => UIRuntime.Service.IsOpen(TestServerWatermarkView.UIName), 10));
            // The watermark is open by now, yet it must not count as active UI.
            Assert.False(UIRuntime.HasActiveUI);
            var label = w.ui.Find("TestServerWatermark").transform.FindDeep("Label")!;

            // The label reacts inside SetEnvironment: no frame is run before either check.
            HttpConfig.SetEnvironment(usePublicEnvironment: false, persist: false);
            Assert.True(label.gameObject.activeSelf);
            HttpConfig.SetEnvironment(usePublicEnvironment: true, persist: false);
            Assert.False(label.gameObject.activeSelf);

            var rt = (RectTransform)label;
            w.ui.Frame();
            Assert.Equal(new Vector2(1f, 0f), rt.anchorMin);
            Assert.Equal(new Vector2(-18f, 18f), rt.anchoredPosition);
            Screen.SetSafeArea(new Rect(0, 75, 700, 1500)); // same screen, new safe area
            w.ui.Frame();
            // The safe area's right edge is 0 + 700 and its lower edge is 75, so the anchor moves
            // to those fractions of the screen.
            Assert.Equal(700f / Screen.width, rt.anchorMin.X, 4);
            Assert.Equal(75f / Screen.height, rt.anchorMin.Y, 4);
        }
        finally
        {
            Screen.SetSafeArea(null);
            HttpConfig.ResetState();
            AppEnvironmentConfig.ResetCurrent();
        }
    }

    [Fact]
    public void A_failed_watermark_open_is_only_logged()
    {
        using var w = new UIWorld();
        Resources.RegisterTemplate("UI/" + TestServerWatermarkView.UIName, () => new GameObject("Other", typeof(RectTransform)));
        try
        {
            TestServerWatermarkBootstrap.Open();
            w.ui.Frame(3);
            Assert.True(w.Logged("UI 模板的根节点必须挂载 UIView 组件", LogType.Exception));
        }
        finally { CommonUITemplates.Register(); }
    }
}

/*
 * Checks how CompanyPanelController attaches to and releases its two buttons, on objects made by
 * hand.
 */
using Nubero.Engine.UI;
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The entry sheet's own buttons, built without a scene.</summary>
public class CompanyPanelControllerTests : IDisposable
{
    readonly AppWorld world = new(step: 0.02f);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Without_its_content_the_sheet_binds_the_buttons_the_scene_gave_it_once_and_lets_go_of_them_when_destroyed()
    {
        var go = new GameObject("Company", typeof(RectTransform));
        // Kept inactive until both button fields are set, so the binding that follows
        // SetActive(true) finds them.
        go.SetActive(false);
        var panel = go.AddComponent<CompanyPanelController>();
        var back = new GameObject("AnyName", typeof(RectTransform)).AddComponent<Button>();
        var dim = new GameObject("Dim", typeof(RectTransform)).AddComponent<Button>();
        panel.backBtn = back;
        panel.blackOutBtn = dim;
        go.SetActive(true);
        Assert.Equal((1, 1), (back.onClick.listenerCount, dim.onClick.listenerCount));

        // The buttons are separate objects, not children of the panel, so they outlive it and
        // would still hold any listener it left behind.
        EngineObject.DestroyImmediate(go);
        Assert.Equal((0, 0), (back.onClick.listenerCount, dim.onClick.listenerCount));
    }
}

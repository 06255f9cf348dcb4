using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

public sealed class ScrollPickerPanelControllerTests : IDisposable
{
    readonly UiDriver ui = new();
    readonly Canvas canvas;
    readonly ScrollPickerPanelController picker;

    public ScrollPickerPanelControllerTests()
    {
        ScrollPickerTemplates.Register();
        canvas = UiDriver.CreateCanvas();
        _ = ui.eventSystem;
        var template = Resources.Load<GameObject>(ScrollPickerPanelController.PrefabPath)!;
        picker = EngineObject.Instantiate(template, canvas.transform, false).GetComponent<ScrollPickerPanelController>()!;
        picker.name = "Picker";
    }

    public void Dispose() => ui.Dispose();

    static string[] Years => Enumerable.Range(1990, 30).Select(y => y + "年").ToArray();
    static string[] Months => Enumerable.Range(1, 12).Select(m => m + "月").ToArray();
    static string[] Days => Enumerable.Range(1, 31).Select(d => d + "日").ToArray();

    [Fact]
    public void Render_three_columns()
    {
        picker.ShowTriple(Years, Months, Days, "2000年", "6月", "15日", "选择生日");
        ui.Advance(0.6f);
        ui.CapturePng("/tmp/pickers/picker3.png");
        Assert.Equal(new[] { "2000年", "6月", "15日" }, picker.GetValues());
    }
}

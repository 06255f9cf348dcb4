using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Fonts;

public class GameFontSwitcherTests
{
    [Fact]
    public void The_original_fonts_stay_and_the_scene_hook_registers_once()
    {
        using var host = new HeadlessHost();
        var text = new GameObject("t").AddComponent<RichText>();
        text.text = "你好";
        float size = text.fontSize;
        GameFontSwitcher.ApplyTo(text);
        GameFontSwitcher.ApplyTo((Component?)null);
        GameFontSwitcher.ApplyAll(new RichText?[] { text, null });
        Assert.Equal(size, text.fontSize);
        Assert.Equal("Original", GameFontSwitcher.ActiveName);

        GameFontSwitcher.BootstrapScene();
        GameFontSwitcher.BootstrapScene();
        Assert.Single(EngineObject.FindObjectsOfType<GameFontGlobalApplier>());
    }
}

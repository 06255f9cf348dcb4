/*
 * Checks that font switching leaves existing text alone, and that the rounded font is loaded from
 * a TrueType file under the resource root. The second test walks one lookup through a missing
 * file, an unreadable one and a real one, in that order, and then shows that the result is kept.
 * It redirects the static resource root and listens to the static log event, so both are put back
 * at the end.
 */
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
        // The cast gives the null a static type. A null target, like the null array entry below,
        // must pass without throwing.
        GameFontSwitcher.ApplyTo((Component?)null);
        GameFontSwitcher.ApplyAll(new RichText?[] { text, null });
        Assert.Equal(size, text.fontSize);
        Assert.Equal("Original", GameFontSwitcher.ActiveName);

        // The second call must find the hook already in place, so one applier remains.
        GameFontSwitcher.BootstrapScene();
        GameFontSwitcher.BootstrapScene();
        Assert.Single(EngineObject.FindObjectsOfType<GameFontGlobalApplier>());
    }

    [Fact]
    public void The_rounded_font_is_built_once_from_the_TrueType_file_with_its_atlas_settings()
    {
        using var host = new HeadlessHost();
        var folder = Directory.CreateTempSubdirectory("fonts");
        var previousRoot = Resources.rootFolder;
        var errors = new List<string>();
        void Record(string message, string _, LogType type) { if (type == LogType.Error) errors.Add(message); }
        Debug.logMessageReceived += Record;
        try
        {
            Resources.rootFolder = folder.FullName;
            var fonts = Directory.CreateDirectory(Path.Combine(folder.FullName, "Fonts")).FullName;
            // Null when the folder is absent or holds no .ttf; the success half is then skipped.
            var systemFont = Directory.Exists("/usr/share/fonts")
                ? Directory.EnumerateFiles("/usr/share/fonts", "*.ttf", SearchOption.AllDirectories).FirstOrDefault()
                : null;
            // Another kind of font file is not the TrueType file.
            if (systemFont != null) File.Copy(systemFont, Path.Combine(fonts, "ResourceHanRoundedCN-Medium.otf"));
            Assert.Null(GameFontSwitcher.GetResourceHanRounded());
            // The file is now found but cannot be parsed, which gives the second error instead of
            // the "not found" one.
            File.WriteAllText(Path.Combine(fonts, "ResourceHanRoundedCN-Medium.ttf"), "not a font");
            Assert.Null(GameFontSwitcher.GetResourceHanRounded());
            Assert.Equal(new[]
            {
                "[GameFontSwitcher] 找不到 Resource Han Rounded: Resources/Fonts/ResourceHanRoundedCN-Medium.ttf",
                "[GameFontSwitcher] 创建 Resource Han Rounded 动态字体失败，请确认 TTF Include Font Data 已勾选。",
            }, errors);
            if (systemFont == null) return;

            File.Copy(systemFont, Path.Combine(fonts, "ResourceHanRoundedCN-Medium.ttf"), overwrite: true);
            // Succeeds after two failed lookups, so a failure must not be remembered.
            var asset = GameFontSwitcher.GetResourceHanRounded();
            Assert.NotNull(asset);
            Assert.Equal(("ResourceHanRoundedCN-Medium Dynamic", 72, 6, true, 2048, 2048, true, true),
                (asset!.name, asset.samplingPointSize, asset.atlasPadding, asset.signedDistanceField,
                 asset.atlasWidth, asset.atlasHeight, asset.dynamicGlyphs, asset.multiAtlasPages));
            Assert.False(string.IsNullOrEmpty(asset.sourceFont.FamilyName));
            // With the file gone, getting the same instance proves that the asset is cached and
            // not built again.
            File.Delete(Path.Combine(fonts, "ResourceHanRoundedCN-Medium.ttf"));
            Assert.Same(asset, GameFontSwitcher.GetResourceHanRounded());
        }
        finally
        {
            Debug.logMessageReceived -= Record;
            Resources.rootFolder = previousRoot;
            folder.Delete(recursive: true);
        }
    }
}

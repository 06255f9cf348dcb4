using Nubero.Engine.UI;

/// <summary>
/// The switch between the fonts the views were made with and one rounded CJK font. The build keeps the
/// original fonts, so every apply hook leaves the texts as they are.
/// </summary>
public static class GameFontSwitcher
{
    public const GameFontKind Active = GameFontKind.Original;
    public const bool EnableStoryTextLog = true;
    public const string ResourceHanRoundedPath = "Fonts/ResourceHanRoundedCN-Medium";

    static RichTextFontAsset? resourceHanRoundedFont;
    static readonly Dictionary<int, RichTextFontAsset> originalFonts = new();
    // Set once the default font has been put on every text; the original fonts need no such step, so nothing reads it.
#pragma warning disable CS0414
    static bool defaultFontApplied = false;
#pragma warning restore CS0414

    public static string ActiveName => Active.ToString();

    public static void ApplyTo(Component? root) { }

    public static void ApplyTo(GameObject? root) { }

    public static void ApplyTo(RichText? text) { }

    /// <summary>Applies to every text that exists and sits in a valid scene.</summary>
    public static void ApplyAll(RichText?[]? texts)
    {
        if (texts == null) return;
        foreach (var text in texts)
            if (text != null && text.gameObject.scene.IsValid()) ApplyTo(text);
    }

    public static void ApplyToLoadedScenes() { }

    public static void ApplyDefaultFont() { }

    /// <summary>The rounded font, built from the resources' TrueType file on the first call; null (with an error line) when missing.</summary>
    public static RichTextFontAsset? GetResourceHanRounded()
    {
        if (resourceHanRoundedFont != null) return resourceHanRoundedFont;
        var file = Resources.FindFile(ResourceHanRoundedPath, new[] { ".ttf" });
        if (file == null)
        {
            Debug.LogError("[GameFontSwitcher] 找不到 Resource Han Rounded: Resources/Fonts/ResourceHanRoundedCN-Medium.ttf");
            return null;
        }
        var asset = RichTextFontAsset.CreateFontAsset(file, samplingPointSize: 72, atlasPadding: 6, signedDistanceField: true,
            atlasWidth: 2048, atlasHeight: 2048, dynamicGlyphs: true, multiAtlasPages: true);
        if (asset == null)
        {
            Debug.LogError("[GameFontSwitcher] 创建 Resource Han Rounded 动态字体失败，请确认 TTF Include Font Data 已勾选。");
            return null;
        }
        asset.name = "ResourceHanRoundedCN-Medium Dynamic";
        resourceHanRoundedFont = asset;
        Debug.Log("[GameFontSwitcher] 已启用 Resource Han Rounded CN Medium（动态图集）");
        return resourceHanRoundedFont;
    }

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void BootstrapDefaultFont() => ApplyDefaultFont();

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void BootstrapScene()
    {
        SceneManager.sceneLoaded -= HandleSceneLoaded;
        SceneManager.sceneLoaded += HandleSceneLoaded;
        GameFontGlobalApplier.Ensure();
    }

    public static void HandleSceneLoaded(Scene scene, LoadSceneMode mode) { }
}

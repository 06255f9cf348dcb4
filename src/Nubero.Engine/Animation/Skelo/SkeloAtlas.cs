using System.Globalization;
using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>
/// A texture atlas: one page image and named regions of it, read from our ".atlas.txt" text:
/// a line "page: address" (relative to the atlas file, an absolute path or a "file://" URI) and one line per
/// region, "name: x, y, width, height" in page pixels. Blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class SkeloAtlas : IDisposable
{
    readonly Dictionary<string, AtlasRegion> regions = new(StringComparer.Ordinal);

    // The page texture the atlas was built over, which it owns; null for a page it read itself.
    readonly Texture2D? pageTexture;

    SkeloAtlas(SKImage page, string pageAddress, Texture2D? pageTexture = null)
    {
        Page = page;
        PageAddress = pageAddress;
        this.pageTexture = pageTexture;
    }

    public SKImage Page { get; }

    /// <summary>The page picture's size in pixels.</summary>
    public Vector2Int PageSize => new(Page.Width, Page.Height);
    public string PageAddress { get; }
    public IReadOnlyCollection<AtlasRegion> Regions => regions.Values;

    public AtlasRegion? FindRegion(string name) => regions.TryGetValue(name, out var r) ? r : null;

    /// <summary>Reads an atlas file; logs and returns null when it or its page cannot be read.</summary>
    public static SkeloAtlas? Load(string atlasPath)
    {
        try
        {
            var path = SkeloLoader.ToLocalPath(atlasPath);
            return Parse(File.ReadAllText(path), Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogWarning($"[Skelo] 无法读取图集: {atlasPath}: {e.Message}");
            return null;
        }
    }

    /// <summary>Parses atlas text; the page address is resolved against <paramref name="baseFolder"/>.</summary>
    public static SkeloAtlas? Parse(string text, string baseFolder, string sourceName = "atlas")
    {
        var atlas = Parse(text, baseFolder, sourceName, out string error);
        if (atlas == null) Debug.LogWarning("[Skelo] " + error);
        return atlas;
    }

    /// <summary>As <see cref="Parse(string, string, string)"/>, with why it gives no atlas as <paramref name="error"/> instead of a log line.</summary>
    public static SkeloAtlas? Parse(string text, string baseFolder, string sourceName, out string error)
    {
        error = "";
        var entries = ReadEntries(text, sourceName, pageGiven: false, out string? pageAddress);
        if (pageAddress == null)
        {
            error = $"图集缺少 page 行: {sourceName}";
            return null;
        }
        var pagePath = SkeloLoader.ToLocalPath(pageAddress);
        if (!Path.IsPathRooted(pagePath)) pagePath = Path.Combine(baseFolder, pagePath);
        SKImage? image = null;
        string reason = "";
        try
        {
            if (File.Exists(pagePath)) image = SKImage.FromEncodedData(pagePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            image = null;
            reason = ": " + e.Message;
        }
        if (image == null)
        {
            error = $"无法读取图集页面: {pageAddress}{reason}";
            return null;
        }
        return Build(new SkeloAtlas(image, pageAddress), entries, sourceName);
    }

    /// <summary>
    /// An atlas over a page texture the caller has loaded, which the atlas then owns: only the regions are read
    /// from the text, and its page line ("page: address", or a line that is only a ".png" file name) is passed
    /// over. Null when the texture has nothing to draw (destroyed).
    /// </summary>
    public static SkeloAtlas? FromPage(string text, Texture2D page, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(page);
        var image = page.GetSkiaImage();
        if (image == null) return null;
        var entries = ReadEntries(text, sourceName, pageGiven: true, out _);
        return Build(new SkeloAtlas(image, page.name, page), entries, sourceName);
    }

    static List<(string name, SKRectI rect)> ReadEntries(string text, string sourceName, bool pageGiven, out string? pageAddress)
    {
        pageAddress = null;
        var entries = new List<(string name, SKRectI rect)>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int colon = line.IndexOf(':');
            if (colon <= 0)
            {
                if (!pageGiven || !line.EndsWith(".png", StringComparison.Ordinal)) Debug.LogWarning($"[Skelo] 图集第 {lineNo} 行无法识别: {sourceName}");
                continue;
            }
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (key == "page" && pageAddress == null && !LooksLikeRect(value))
            {
                pageAddress = value;
                continue;
            }
            var parts = value.Split([',', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || !parts.All(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
            {
                Debug.LogWarning($"[Skelo] 图集第 {lineNo} 行区域格式错误: {sourceName}");
                continue;
            }
            var n = parts.Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            if (n[2] <= 0 || n[3] <= 0)
            {
                Debug.LogWarning($"[Skelo] 图集第 {lineNo} 行区域尺寸无效: {sourceName}");
                continue;
            }
            entries.Add((key, SKRectI.Create(n[0], n[1], n[2], n[3])));
        }
        return entries;
    }

    static SkeloAtlas Build(SkeloAtlas atlas, List<(string name, SKRectI rect)> entries, string sourceName)
    {
        var image = atlas.Page;
        var pageRect = SKRectI.Create(0, 0, image.Width, image.Height);
        foreach (var (name, rect) in entries)
        {
            if (!pageRect.Contains(rect))
            {
                Debug.LogWarning($"[Skelo] 图集区域超出页面: {name} ({sourceName})");
                continue;
            }
            atlas.regions[name] = new AtlasRegion(name, image, rect);
        }
        return atlas;
    }

    static bool LooksLikeRect(string value) =>
        value.Split([',', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries) is { Length: 4 } p &&
        p.All(x => int.TryParse(x, NumberStyles.Integer, CultureInfo.InvariantCulture, out _));

    public void Dispose()
    {
        if (pageTexture != null) pageTexture.Dispose();
        else Page.Dispose();
    }
}

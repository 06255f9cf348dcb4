using System.Collections;
using Nubero.Engine.Skelo;

/// <summary>
/// The reveal's assets in "preload_cache" (named as the app-init preloader names them): an entry already there
/// is used without a download, whatever it holds; a download is written to its entry, a postcard zip unpacked
/// into its folder.
/// </summary>
public sealed partial class GiftItemKui
{
    public const int DownloadTimeoutSeconds = 30;

    static bool IsImageType(string type) => type is "MINIGAME" or "ITEM" or "SKIN";

    /// <summary>The extension of an absolute URL's path, lower-case with its dot; empty without one.</summary>
    public static string GetExtension(string? url) => PreloadCache.Extension(url);

    IEnumerator DownloadAsset(long propId, string url, string typeCode)
    {
        downloadingIds.Add(propId);
        bool postcard = typeCode == "POSTCARD";
        string path;
        try
        {
            UserFiles.CreateFolder(PreloadCache.Folder);
            path = postcard ? PreloadCache.PropFolder(propId) : PreloadCache.PropFile(propId, url);
        }
        catch (IOException e)
        {
            Debug.LogError("[GiftItem] 文件处理失败 prop_id=" + propId + ": " + e.Message);
            downloadingIds.Remove(propId);
            yield break;
        }
        if (postcard ? Directory.Exists(path) : File.Exists(path))
        {
            Record(propId, path, typeCode);
            downloadingIds.Remove(propId);
            yield break;
        }
        if (!WebRequest.IsWebUrl(url))
        {
            Debug.LogError("[GiftItem] 下载失败 prop_id=" + propId + ": " + NetworkAddress.RefusedText);
            downloadingIds.Remove(propId);
            yield break;
        }
        byte[]? body;
        using (var request = WebRequest.Get(url))
        {
            request.timeout = DownloadTimeoutSeconds;
            yield return request.SendWebRequest();
            if (request.result != WebRequestResult.Success)
            {
                Debug.LogError("[GiftItem] 下载失败 prop_id=" + propId + ": " + BackendCall.ErrorText(request));
                downloadingIds.Remove(propId);
                yield break;
            }
            body = request.downloadHandler?.data ?? Array.Empty<byte>();
        }
        try
        {
            if (postcard)
            {
                Directory.CreateDirectory(path);
                ZipExtractor.Extract(new MemoryStream(body, writable: false), path);
            }
            else UserFiles.WriteAllBytes(path, body);
            Record(propId, path, typeCode);
            Debug.Log("[GiftItem] 下载完成 prop_id=" + propId + " -> " + path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("[GiftItem] 文件处理失败 prop_id=" + propId + ": " + e.Message);
        }
        downloadingIds.Remove(propId);
    }

    void Record(long propId, string path, string typeCode)
    {
        localAssetPaths[propId] = path;
        if (IsImageType(typeCode)) StartCoroutine(LoadSpriteFromFile(propId, path));
    }

    internal IEnumerator LoadSpriteFromFile(long propId, string path)
    {
        Texture2D? texture = null;
        string error = "";
        yield return LoadTextureFromFile(path, (t, e) => (texture, error) = (t, e));
        if (texture == null)
        {
            Debug.LogError("[GiftItem] Sprite 加载失败 prop_id=" + propId + ": " + error);
            yield break;
        }
        spriteCache[propId] = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A picture file read through its "file://" address and decoded at its own size (only the pixel count
    /// is bounded); hands over the texture, or null with the error.</summary>
    static IEnumerator LoadTextureFromFile(string path, Action<Texture2D?, string> done)
    {
        Task<DecodedImage>? decoding = null;
        string error;
        using (var request = WebRequest.Get("file://" + path))
        {
            yield return request.SendWebRequest();
            error = request.error ?? "";
            if (request.result == WebRequestResult.Success) decoding = ImageConversion.DecodeAsync(request.downloadHandler?.data, 0);
        }
        if (decoding != null)
        {
            yield return decoding;
            error = decoding.CompletedResult().error ?? "";
        }
        var texture = new Texture2D(2, 2);
        if (decoding == null || !texture.LoadImage(decoding.CompletedResult()))
        {
            EngineObject.DestroyImmediate(texture);
            done(null, error);
            yield break;
        }
        done(texture, "");
    }

    /// <summary>Builds the postcard's skeleton from its folder (or the folder's first subfolder) and shows it looping;
    /// hands over whether it shows.</summary>
    IEnumerator LoadSkeloAndShow(string folder, Action<bool> done)
    {
        SkeletonData? data = null;
        string baseName = "";
        yield return LoadPostcardSkeleton(folder, (d, name) => (data, baseName) = (d, name));
        if (data == null)
        {
            done(false);
            yield break;
        }
        giftCardItem!.ShowSkelo(data, false);
        // Shown after a flip, nothing grows the postcard from the hidden scale: it takes its size on the card at once.
        if (giftCardItem.ActiveDisplay is { } shown) shown.localScale = Vector3.One * ScaleFor("POSTCARD");
        Debug.Log("[Skelo] 加载完成: " + baseName);
        done(giftCardItem.skeloDisplay != null);
    }

    /// <summary>Postcards are drawn in pixels and loaded as world units; the card's graphic fits them to its rect.</summary>
    public const float PostcardDataScale = 0.01f;

    /// <summary>Builds a postcard's skeleton from its folder; hands over the skeleton (null when it does not load)
    /// and its base name.</summary>
    public static IEnumerator LoadPostcardSkeleton(string folder, Action<SkeletonData?, string> done)
    {
        var files = FindPostcardFiles(folder);
        if (files is not var (json, atlasPath, atlasText, pngPath, baseName))
        {
            done(null, "");
            yield break;
        }
        Texture2D? texture = null;
        string error = "";
        yield return LoadTextureFromFile(pngPath, (t, e) => (texture, error) = (t, e));
        if (texture == null)
        {
            Debug.LogError("[Skelo] png 加载失败: " + error);
            done(null, baseName);
            yield break;
        }
        texture.name = Path.GetFileNameWithoutExtension(pngPath);
        Debug.Log(string.Format("[Skelo] png 加载成功，texture.name={0} size={1}x{2}", texture.name, texture.width, texture.height));
        var atlas = SkeloAtlas.FromPage(atlasText, texture, atlasPath);
        string? jsonText = atlas == null ? null : ReadPostcardJson(json);
        var data = jsonText == null ? null : SkeloLoader.LoadJson(jsonText, atlas!, PostcardDataScale, baseName);
        if (data == null)
        {
            if (atlas != null) atlas.Dispose();
            else EngineObject.DestroyImmediate(texture);
        }
        done(data, baseName);
    }

    static string? ReadPostcardJson(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[Skelo] 没有 .json: " + Path.GetDirectoryName(path) + " (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The postcard's json path, atlas path and text, and page picture path, found in its folder (or the
    /// folder's first subfolder); null, logged, when one is missing.</summary>
    static (string Json, string AtlasPath, string AtlasText, string PngPath, string BaseName)? FindPostcardFiles(string folder)
    {
        try
        {
            var jsons = Directory.GetFiles(folder, "*.json");
            if (jsons.Length == 0)
            {
                var subs = Directory.GetDirectories(folder);
                Debug.Log("[Skelo] 当前目录无 json，子目录数: " + subs.Length);
                if (subs.Length > 0)
                {
                    folder = subs[0];
                    jsons = Directory.GetFiles(folder, "*.json");
                }
            }
            if (jsons.Length == 0)
            {
                Debug.LogError("[Skelo] 没有 .json: " + folder);
                return null;
            }
            string baseName = Path.GetFileNameWithoutExtension(jsons[0]);
            string atlasPath = Path.Combine(folder, baseName + ".atlas.txt");
            if (!File.Exists(atlasPath)) atlasPath = Directory.GetFiles(folder, "*.atlas.txt").FirstOrDefault() ?? "";
            if (atlasPath.Length == 0)
            {
                Debug.LogError("[Skelo] 没有 .atlas.txt: " + folder);
                return null;
            }
            string atlasText = File.ReadAllText(atlasPath);
            string? page = atlasText.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0 && l.EndsWith(".png", StringComparison.Ordinal));
            if (page == null)
            {
                Debug.LogError("[Skelo] atlas 中无 png 引用: " + atlasPath);
                return null;
            }
            // Our atlas text names its page as "page: name.png"; a line that is only the name names it as well.
            if (page.StartsWith("page:", StringComparison.Ordinal)) page = page["page:".Length..].Trim();
            string? pngPath = InsideFolder(folder, page);
            if (pngPath == null || !File.Exists(pngPath))
            {
                Debug.LogError("[Skelo] png 不存在: " + (pngPath ?? page));
                return null;
            }
            return (jsons[0], atlasPath, atlasText, pngPath, baseName);
        }
        // A folder or file that cannot be read (the cache emptied meanwhile) would end the card flow before the
        // card opens, and the reveal could never be closed.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[Skelo] 没有 .json: " + folder + " (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The file a downloaded folder's relative name points at, or null when the name would leave the folder
    /// (a rooted path, a drive, a parent step): the folder's contents never name a file elsewhere.</summary>
    static string? InsideFolder(string folder, string name)
    {
        if (name.Length == 0 || name[0] is '/' or '\\' || Path.IsPathRooted(name)
            || (name.Length >= 2 && char.IsAsciiLetter(name[0]) && name[1] == ':') || (OperatingSystem.IsWindows() && name.Contains(':'))) return null;
        var parts = name.Split('/', '\\').Where(p => p.Length > 0 && p != ".").ToArray();
        if (parts.Length == 0 || parts.Contains("..")) return null;
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        string full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}

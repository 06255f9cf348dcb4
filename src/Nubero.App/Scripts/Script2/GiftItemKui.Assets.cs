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

    IEnumerator LoadSpriteFromFile(long propId, string path)
    {
        Task<DecodedImage>? decoding = null;
        string error;
        using (var request = WebRequest.Get("file://" + path))
        {
            yield return request.SendWebRequest();
            error = request.error ?? "";
            // At its own size: only the pixel count is bounded.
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
            Debug.LogError("[GiftItem] Sprite 加载失败 prop_id=" + propId + ": " + error);
            yield break;
        }
        if (spriteCache.TryGetValue(propId, out var old))
        {
            EngineObject.DestroyImmediate(old.texture);
            EngineObject.DestroyImmediate(old);
        }
        spriteCache[propId] = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Builds the postcard's skeleton from its folder (or the folder's first subfolder) and shows it looping; whether it shows.</summary>
    bool LoadSkeloAndShow(string folder)
    {
        var data = LoadPostcardSkeleton(folder, out string baseName);
        if (data == null || giftCardItem == null) return false;
        giftCardItem.ShowSkelo(data, false);
        // Shown after a flip, nothing grows the postcard from the hidden scale: it takes its size on the card at once.
        if (giftCardItem.ActiveDisplay is { } shown) shown.localScale = Vector3.One * ScaleFor("POSTCARD");
        Debug.Log("[Skelo] 加载完成: " + baseName);
        return giftCardItem.skeloDisplay != null;
    }

    /// <summary>Postcards are drawn in pixels and loaded as world units; the card's graphic fits them to its rect.</summary>
    public const float PostcardDataScale = 0.01f;

    public static SkeletonData? LoadPostcardSkeleton(string folder) => LoadPostcardSkeleton(folder, out _);

    static SkeletonData? LoadPostcardSkeleton(string folder, out string baseName)
    {
        baseName = "";
        try
        {
            var jsons = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();
            if (jsons.Length == 0)
            {
                var subs = Directory.GetDirectories(folder).Order(StringComparer.Ordinal).ToArray();
                Debug.Log("[Skelo] 当前目录无 json，子目录数: " + subs.Length);
                if (subs.Length > 0)
                {
                    folder = subs[0];
                    jsons = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();
                }
            }
            if (jsons.Length == 0)
            {
                Debug.LogError("[Skelo] 没有 .json: " + folder);
                return null;
            }
            baseName = Path.GetFileNameWithoutExtension(jsons[0]);
            string atlasPath = Path.Combine(folder, baseName + ".atlas.txt");
            if (!File.Exists(atlasPath)) atlasPath = Directory.GetFiles(folder, "*.atlas.txt").Order(StringComparer.Ordinal).FirstOrDefault() ?? "";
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
            // Our atlas names its page as "page: name.png".
            int colon = page.IndexOf(':');
            if (colon >= 0) page = page[(colon + 1)..].Trim();
            string pngPath = Path.Combine(folder, Path.GetFileName(page));
            if (!File.Exists(pngPath))
            {
                Debug.LogError("[Skelo] png 不存在: " + pngPath);
                return null;
            }
            var atlas = SkeloAtlas.Parse(atlasText, folder, atlasPath, out string error);
            if (atlas == null)
            {
                Debug.LogError("[Skelo] png 加载失败: " + error);
                return null;
            }
            Debug.Log(string.Format("[Skelo] png 加载成功，texture.name={0} size={1}x{2}", Path.GetFileNameWithoutExtension(pngPath), atlas.PageSize.x, atlas.PageSize.y));
            return SkeloLoader.LoadJson(File.ReadAllText(jsons[0]), atlas, PostcardDataScale, baseName);
        }
        // A folder or file that cannot be read (the cache emptied meanwhile) would end the card flow before the
        // card opens, and the reveal could never be closed.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[Skelo] 没有 .json: " + folder + " (" + e.Message + ")");
            return null;
        }
    }
}

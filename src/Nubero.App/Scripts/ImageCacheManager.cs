using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Nubero.Engine.UI;

/// <summary>
/// A disk cache of web images, one file per address named by the address's MD5 digest, with a small in-memory
/// sprite cache in front of it.
/// </summary>
public class ImageCacheManager : Singleton<ImageCacheManager>
{
    public const int MaxMemoryCacheSize = 50;

    /// <summary>Seconds a download may take before it fails like any other.</summary>
    public const int DownloadTimeoutSeconds = 15;

    internal static int downloadTimeoutSeconds = DownloadTimeoutSeconds;

    /// <summary>Longest side of a decoded image.</summary>
    public const int MaxImageSize = 2048;

    readonly Dictionary<string, Sprite> _memoryCache = new(StringComparer.Ordinal);
    readonly Queue<string> _cacheOrder = new();
    string _cachePath = "";

    internal string CachePath => _cachePath;
    internal int MemoryCount => _memoryCache.Count;
    internal bool InMemory(string url) => _memoryCache.ContainsKey(url);

    internal static void ResetForTests()
    {
        instance = null;
        downloadTimeoutSeconds = DownloadTimeoutSeconds;
    }

    public void Init()
    {
        _cachePath = Path.Combine(Application.persistentDataPath, "ImageCache");
        UserFiles.CreateFolder(_cachePath);
    }

    public void SetImage(Image image, string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (_memoryCache.TryGetValue(url, out var sprite))
        {
            image.sprite = sprite;
            return;
        }
        StaticTaskHost.Run(LoadImageRoutine(image, url));
    }

    public static string GetMd5Hash(string text)
    {
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(text ?? ""));
        return Convert.ToHexString(hash).ToLowerInvariant();
    }

    IEnumerator LoadImageRoutine(Image image, string url)
    {
        string localPath = Path.Combine(_cachePath, GetMd5Hash(url));
        Texture2D? texture = null;

        if (File.Exists(localPath))
        {
            texture = Decode(File.ReadAllBytes(localPath));
            // A file that does not decode is useless as a cache and would fail again on every start.
            if (texture == null) File.Delete(localPath);
        }

        if (texture == null)
        {
            if (!NetworkAddress.IsFetchable(url))
            {
                Debug.LogError("[ImageCacheManager] 图片下载失败: " + url + " | Error: " + NetworkAddress.RefusedText);
                yield break;
            }
            using var request = PictureDownload.Get(url);
            request.timeout = downloadTimeoutSeconds;
            yield return request.SendWebRequest();
            if (request.result != WebRequestResult.Success)
            {
                Debug.LogError("[ImageCacheManager] 图片下载失败: " + url + " | Error: " + request.error);
                yield break;
            }
            var bytes = request.downloadHandler?.data ?? Array.Empty<byte>();
            texture = Decode(bytes);
            if (texture == null)
            {
                Debug.LogError("[ImageCacheManager] 图片下载失败: " + url + " | Error: 内容无法解码为图片");
                yield break;
            }
            UserFiles.WriteAllBytes(localPath, bytes);
        }

        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        if (!_memoryCache.ContainsKey(url))
        {
            if (_memoryCache.Count >= MaxMemoryCacheSize) EvictOldest();
            _memoryCache[url] = sprite;
            _cacheOrder.Enqueue(url);
        }
        if (image != null) image.sprite = sprite;
    }

    /// <summary>Drops the sprite added first, in order of insertion; an image still showing it then shows nothing.</summary>
    void EvictOldest()
    {
        if (_cacheOrder.Count == 0) return;
        var url = _cacheOrder.Dequeue();
        if (!_memoryCache.Remove(url, out var sprite) || sprite == null) return;
        EngineObject.Destroy(sprite.texture);
        EngineObject.Destroy(sprite);
    }

    /// <summary>A new texture of the bytes, its longest side at most <see cref="MaxImageSize"/>; none when they are no image.</summary>
    static Texture2D? Decode(byte[] bytes)
    {
        var texture = new Texture2D(2, 2);
        if (texture.LoadImage(bytes, MaxImageSize)) return texture;
        texture.Dispose();
        return null;
    }
}

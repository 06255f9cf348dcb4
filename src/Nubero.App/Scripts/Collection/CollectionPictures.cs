using System.Collections;

/// <summary>
/// The picture load of the collection pages: a URL already in the page's cache gives its picture at once;
/// otherwise it is downloaded (http and https only, the request's default time-out), decoded off the main
/// thread at its own size (a picture of more pixels than the decoder's bound is refused), made into a picture
/// over the whole texture with a centre pivot and cached under the URL. Exactly one callback: the picture and
/// null, or null and the error text.
/// </summary>
public static class CollectionPictures
{
    // No cap on the longer side: a wide picture keeps its size; only the pixel count is bounded.
    const int MaxPictureSize = 0;

    public static IEnumerator Load(string? url, Dictionary<string, Sprite> cache, Action<Sprite?, string?> done)
    {
        if (string.IsNullOrEmpty(url))
        {
            done(null, "图片地址为空");
            yield break;
        }
        if (cache.TryGetValue(url, out var cached) && cached != null)
        {
            done(cached, null);
            yield break;
        }
        if (!NetworkAddress.IsFetchable(url))
        {
            done(null, NetworkAddress.RefusedText);
            yield break;
        }
        byte[]? bytes;
        using (var request = PictureDownload.Get(url))
        {
            yield return request.SendWebRequest();
            if (request.result != WebRequestResult.Success)
            {
                done(null, BackendCall.ErrorText(request));
                yield break;
            }
            bytes = request.downloadHandler?.data;
        }
        var decoding = ImageConversion.DecodeAsync(bytes, MaxPictureSize);
        yield return decoding;
        var texture = new Texture2D(2, 2);
        if (!texture.LoadImage(decoding.CompletedResult()))
        {
            texture.Dispose();
            done(null, "内容无法解码为图片");
            yield break;
        }
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        cache[url] = sprite;
        done(sprite, null);
    }

    /// <summary>An icon for a row: the picture or null, a failure logged under the page's tag with the URL.</summary>
    public static IEnumerator LoadIcon(string url, Dictionary<string, Sprite> cache, string tag, Action<Sprite?> callback) => Load(url, cache, (sprite, error) =>
    {
        if (error != null) Debug.LogWarning(tag + " 图标加载失败: " + error + " (" + url + ")");
        callback(sprite);
    });
}

/*
 * Supplies the drawing code with avatars and icons, cached by address in one dictionary. A cached
 * null records a failure, so it is not tried again until a reset drops the entry. Icons and data:
 * avatars are decoded during the call; an http(s) avatar returns null at first, and its completion
 * handler stores the picture for a later draw. The cache owns the images: the resets dispose them,
 * so callers must not.
 */
using SkiaSharp;

namespace Nubero.Platform.WebView;

/// <summary>The page's pictures: avatars over http(s) or data:image only, its icons from its own folder.</summary>
public sealed partial class MapPage
{
    const int MaxImageBytes = 4 * 1024 * 1024;
    const string AssetPrefix = "file:///android_asset/AMapWebView/";

    readonly Dictionary<string, SKImage?> images = new(StringComparer.Ordinal);
    readonly HashSet<string> loading = new(StringComparer.Ordinal);

    void ResetImages()
    {
        foreach (var i in images.Values) i?.Dispose();
        images.Clear();
        loading.Clear();
        contentVersion++;
    }

    /// <summary>
    /// Drops the user's picture, or its remembered failure, so the next Avatar call tries again. It
    /// looks up the current selfAvatar, so call it before that changes if the old picture is to go.
    /// </summary>
    void ResetSelfImage()
    {
        if (images.Remove(selfAvatar, out var old)) old?.Dispose();
        contentVersion++;
    }

    /// <summary>An avatar's picture once loaded; null while loading, after a failure, or for an address we do not fetch.</summary>
    SKImage? Avatar(string source, bool self)
    {
        if (string.IsNullOrEmpty(source)) return null;
        if (images.TryGetValue(source, out var image)) return image;
        if (source.StartsWith("data:image/", StringComparison.OrdinalIgnoreCase))
        {
            // In "data:image/png;base64,AAAA" the comma is at 21 and the payload starts at 22.
            // Another encoding or bad base64 is stored as a failure.
            int comma = source.IndexOf(',');
            SKImage? decoded = null;
            if (comma > 0 && source[..comma].EndsWith(";base64", StringComparison.OrdinalIgnoreCase))
            {
                try { decoded = Decode(Convert.FromBase64String(source[(comma + 1)..])); }
                catch (FormatException) { }
            }
            return Store(source, decoded, self);
        }
        if (!(source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase)))
            return Store(source, null, self);
        // Draw asks again on each frame; Add returns false while a request is under way, so only
        // one is sent.
        if (loading.Add(source))
        {
            var request = WebRequest.Get(source);
            request.timeout = 15;
            request.SendWebRequest().completed += _ =>
            {
                loading.Remove(source);
                // Take the bytes before Dispose, which releases the download handler.
                var bytes = request.result == WebRequestResult.Success ? request.downloadHandler?.data : null;
                request.Dispose();
                if (!loaded) return;
                // The user may have changed avatar meanwhile; a failure is reported only if this
                // address is still theirs.
                Store(source, bytes != null && bytes.Length <= MaxImageBytes ? Decode(bytes) : null, self && source == selfAvatar);
            };
        }
        return null;
    }

    SKImage? Store(string source, SKImage? image, bool self)
    {
        images[source] = image;
        contentVersion++;
        if (image == null && self) post("avatar-error");
        return image;
    }

    /// <summary>One of the page's nine icons by the address its settings give.</summary>
    SKImage? Icon(string name)
    {
        if (!config.icons.TryGetValue(name, out var address) || address.Length == 0) return null;
        if (images.TryGetValue(address, out var image)) return image;
        SKImage? decoded = null;
        string? path = null;
        // The rest of the address is resolved against baseUrl: from /app/map/, "pin.png" gives
        // /app/map/pin.png, while "../pin.png" gives /app/pin.png and fails the folder check
        // below. The base must end in a slash for that check to pass.
        if (address.StartsWith(AssetPrefix, StringComparison.Ordinal) && baseUrl.StartsWith("file://", StringComparison.Ordinal))
            path = new Uri(new Uri(baseUrl), address[AssetPrefix.Length..]).LocalPath;
        // Only files inside the page's own folder.
        if (path != null && baseUrl.Length > 0 && Path.GetFullPath(path).StartsWith(new Uri(baseUrl).LocalPath, StringComparison.Ordinal) && File.Exists(path))
            decoded = Decode(File.ReadAllBytes(path));
        images[address] = decoded;
        return decoded;
    }

    static SKImage? Decode(byte[] bytes)
    {
        if (bytes.Length == 0 || bytes.Length > MaxImageBytes) return null;
        // The codec reads the dimensions from the header, so an oversized picture is refused
        // before its pixels are allocated.
        using var codec = SKCodec.Create(new MemoryStream(bytes));
        if (codec == null || codec.Info.Width > 4096 || codec.Info.Height > 4096) return null;
        using var bitmap = SKBitmap.Decode(bytes);
        return bitmap == null ? null : SKImage.FromBitmap(bitmap);
    }
}

/// <summary>
/// The picked photos as the backend takes them: each scaled to at most 1280 pixels on its longer side, laid over
/// white, encoded as JPEG at quality 85 and written as a data URI, with a local address for the sender's own rows.
/// All or nothing: one photo that cannot be encoded stops the whole send.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const int ChatImageMaxEdge = 1280;
    public const int ChatImageJpegQuality = 85;
    public const string PhotoProcessFailedTips = "图片处理失败，请重新选择";
    public const string JpegDataUriPrefix = "data:image/jpeg;base64,";

    /// <summary>Both lists in row order, of equal length; true when at least one photo was encoded.</summary>
    public bool TryBuildSelectedPhotoPayload(out List<string> imageDataUris, out List<string> localMediaUrls)
    {
        imageDataUris = new List<string>();
        localMediaUrls = new List<string>();
        if (selectedPhotoAttachments.Count == 0) return false;
        foreach (var photo in selectedPhotoAttachments.Take(ChatImageMaxCount))
        {
            if (!TryEncodeAttachmentToDataUri(photo, out string dataUri))
            {
                imageDataUris.Clear();
                localMediaUrls.Clear();
                return false;
            }
            imageDataUris.Add(dataUri);
            string local = ResolveLocalMediaUrl(photo);
            photoPicks.AllowLocal(local);
            localMediaUrls.Add(local.Length > 0 ? local : dataUri);
        }
        return imageDataUris.Count > 0;
    }

    public static bool TryEncodeAttachmentToDataUri(SelectedPhotoAttachment? attachment, out string dataUri)
    {
        dataUri = "";
        if (!TryResolveAttachmentTexture(attachment, out var texture, out bool destroyTexture)) return false;
        Texture2D? jpeg = null;
        try
        {
            jpeg = CreateChatJpegTexture(texture!);
            var bytes = jpeg.EncodeToJPG(ChatImageJpegQuality);
            if (bytes == null || bytes.Length == 0) return false;
            dataUri = JpegDataUriPrefix + Convert.ToBase64String(bytes);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning(AttachmentTag + "Failed to encode selected photo: " + e.Message);
            return false;
        }
        finally
        {
            if (jpeg != null) DestroyImmediate(jpeg);
            if (destroyTexture && texture != null) DestroyImmediate(texture);
        }
    }

    /// <summary>The attachment's own decoded pixels (kept), else the file decoded anew (the caller destroys it).</summary>
    public static bool TryResolveAttachmentTexture(SelectedPhotoAttachment? attachment, out Texture2D? texture, out bool destroyTexture)
    {
        texture = null;
        destroyTexture = false;
        if (attachment == null) return false;
        if (attachment.Texture != null)
        {
            texture = attachment.Texture;
            return true;
        }
        try
        {
            if (string.IsNullOrWhiteSpace(attachment.Path) || !File.Exists(attachment.Path)) return false;
            texture = DecodePhotoFile(attachment.Path);
            destroyTexture = texture != null;
            return texture != null;
        }
        catch (Exception e)
        {
            Debug.LogWarning(AttachmentTag + "Failed to read selected photo for sending: " + e.Message);
            return false;
        }
    }

    /// <summary>The target size: the longer side at most 1280, each side rounded half to even and never below 1.</summary>
    public static (int width, int height) ChatJpegSize(int sourceWidth, int sourceHeight)
    {
        int w = sourceWidth < 2 ? 1 : sourceWidth, h = sourceHeight < 2 ? 1 : sourceHeight;
        float s = Math.Min(1f, ChatImageMaxEdge / (float)Math.Max(w, h));
        int tw = Math.Max(1, (int)MathF.Round(s * w, MidpointRounding.ToEven));
        int th = Math.Max(1, (int)MathF.Round(s * h, MidpointRounding.ToEven));
        return (tw, th);
    }

    /// <summary>A bilinear, scaled copy laid over white: 8-bit RGB, no mip levels, kept readable.</summary>
    public static Texture2D CreateChatJpegTexture(Texture2D source)
    {
        var (tw, th) = ChatJpegSize(source.width, source.height);
        var target = new Texture2D(tw, th, TextureFormat.RGB24, false);
        var pixels = new Color32[tw * th];
        for (int y = 0; y < th; y++)
        {
            float v = th == 1 ? 0f : y / (float)(th - 1);
            for (int x = 0; x < tw; x++)
            {
                float u = tw == 1 ? 0f : x / (float)(tw - 1);
                var c = source.GetPixelBilinear(u, v);
                float a = Math.Clamp(c.a, 0f, 1f);
                pixels[y * tw + x] = new Color((c.r - 1f) * a + 1f, (c.g - 1f) * a + 1f, (c.b - 1f) * a + 1f, 1f);
            }
        }
        target.SetPixels32(pixels);
        target.Apply(false, false);
        return target;
    }

    /// <summary>The photo file's absolute file URI; empty when there is no such file.</summary>
    public static string ResolveLocalMediaUrl(SelectedPhotoAttachment? attachment)
    {
        if (attachment == null || string.IsNullOrWhiteSpace(attachment.Path) || !File.Exists(attachment.Path)) return "";
        try
        {
            return new Uri(attachment.Path).AbsoluteUri;
        }
        catch (UriFormatException)
        {
            return "file:///" + attachment.Path.Replace('\\', '/');
        }
    }
}

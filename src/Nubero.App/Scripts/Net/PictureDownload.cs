/// <summary>
/// The download of a picture named by the network (avatars, cached web images, GIFs, the header's avatar): a GET
/// that keeps at most <see cref="MaxBytes"/> of body, so no server decides how much memory a picture takes.
/// </summary>
public static class PictureDownload
{
    /// <summary>The largest picture body kept; a reply that declares or sends more fails as a data error.</summary>
    public const long MaxBytes = 20L * 1024 * 1024;

    public static WebRequest Get(string url) => new(url, WebRequest.kHttpVerbGET, new DownloadHandlerBuffer { maxBytes = MaxBytes });
}

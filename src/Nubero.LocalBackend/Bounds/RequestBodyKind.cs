namespace Nubero.LocalBackend;

/// <summary>
/// What a route takes as its body, kept as endpoint metadata: a JSON object (the default of every route that
/// says nothing), a JSON object that may carry inline images, or raw bytes (uploads, audio). The kind sets the
/// body limit Kestrel applies to the request; JSON kinds are also checked by <see cref="RequestBounds"/>.
/// </summary>
public sealed record RequestBodyKind(string Name, long MaxBytes, bool IsJson)
{
    /// <summary>Every route that names no kind.</summary>
    public static readonly RequestBodyKind Json = new("json", 256 * 1024, true);

    /// <summary>Message sends: text and up to a few inline images (data addresses) of <see cref="SocialState.MaxSentImageBytes"/>.</summary>
    public static readonly RequestBodyKind JsonWithImages = new("json+images", 3 * (SocialState.MaxSentImageBytes * 4L / 3) + 256 * 1024, true);

    /// <summary>A path no route serves (it answers 404; a test may script it as storage): only Kestrel's own limit applies.</summary>
    public static RequestBodyKind Unrouted => new("unrouted", Largest, false);

    /// <summary>Raw bytes up to a limit (the storage route, audio).</summary>
    public static RequestBodyKind Upload(long maxBytes) => new("upload", maxBytes, false);

    /// <summary>The largest body any kind accepts: Kestrel's own limit, lowered per request.</summary>
    public static long Largest => Math.Max(JsonWithImages.MaxBytes, UploadLimit);

    /// <summary>The largest upload the stand-in takes (a check-in photo; audio clips are smaller).</summary>
    public const long UploadLimit = 8 * 1024 * 1024;
}

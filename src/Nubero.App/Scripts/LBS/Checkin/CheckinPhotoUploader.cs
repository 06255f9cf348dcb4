using System.Collections;

/// <summary>
/// Uploads a check-in photo: its own checks first (data, format, the 5 MiB limit), then the presign, the presign's
/// own limit, and the PUT. A photo refused by these checks never leaves the device; it fails as a local failure
/// (code <see cref="CheckinCode.LocalFailure"/>) whose message holds the reason. A failed presign or upload keeps
/// the client's own error.
/// </summary>
public static class CheckinPhotoUploader
{
    public const long DefaultMaxBytes = 5_242_880;
    public const string MimeJpeg = "image/jpeg", MimePng = "image/png", MimeWebp = "image/webp";

    public static IEnumerator Upload(byte[]? photo, string? mimeType, Action<string>? onSuccess, Action<CheckinError>? onError)
    {
        if (photo == null || photo.Length == 0) { Fail(onError, "照片数据为空，请重新拍照"); yield break; }
        string mime = IsSupported(mimeType) ? mimeType! : ResolveMimeType(photo);
        if (!IsSupported(mime)) { Fail(onError, "不支持的图片格式，请重新拍照"); yield break; }
        if (photo.Length > DefaultMaxBytes) { Fail(onError, "照片超过 5MB，请重新拍照"); yield break; }
        PhotoPresignData? presign = null;
        CheckinError? error = null;
        yield return CheckinApiClient.PresignPhoto(mime, ResolveExtension(mime), p => presign = p, e => error = e);
        if (error != null) { onError?.Invoke(error); yield break; }
        if (presign == null || string.IsNullOrWhiteSpace(presign.upload_url) || string.IsNullOrWhiteSpace(presign.public_url))
        {
            Fail(onError, "上传地址获取失败，请重试");
            yield break;
        }
        long limit = presign.max_bytes < 1 ? DefaultMaxBytes : presign.max_bytes;
        if (photo.Length > limit) { Fail(onError, $"照片超过 {limit / 1_048_576}MB，请重新拍照"); yield break; }
        bool uploaded = false;
        yield return CheckinApiClient.UploadPhoto(presign, photo, mime, () => uploaded = true, e => error = e);
        if (uploaded)
        {
            Debug.Log("[Checkin] 照片上传完成: " + presign.public_url);
            onSuccess?.Invoke(presign.public_url!);
        }
        else if (error != null) onError?.Invoke(error);
        else onError?.Invoke(new CheckinError(CheckinCode.LocalFailure, "照片上传失败，请重试"));
    }

    static void Fail(Action<CheckinError>? onError, string text) => onError?.Invoke(new CheckinError(CheckinCode.LocalFailure, text));

    public static bool IsSupported(string? mime) =>
        !string.IsNullOrWhiteSpace(mime) && (mime.Equals(MimeJpeg, StringComparison.OrdinalIgnoreCase)
            || mime.Equals(MimePng, StringComparison.OrdinalIgnoreCase) || mime.Equals(MimeWebp, StringComparison.OrdinalIgnoreCase));

    /// <summary>The type from the first twelve bytes; JPEG when they say nothing else.</summary>
    public static string ResolveMimeType(byte[]? b)
    {
        if (b == null || b.Length < 12) return MimeJpeg;
        if (b[0] == 0xFF && b[1] == 0xD8) return MimeJpeg;
        if (b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G') return MimePng;
        if (b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'E' && b[10] == 'B' && b[11] == 'P') return MimeWebp;
        return MimeJpeg;
    }

    public static string ResolveExtension(string? mime) =>
        string.Equals(mime, MimePng, StringComparison.OrdinalIgnoreCase) ? "png"
        : string.Equals(mime, MimeWebp, StringComparison.OrdinalIgnoreCase) ? "webp" : "jpg";
}

using Nubero.Engine.UI;
using Nubero.Platform.Native;

/// <summary>
/// What every share poster does with its capture, whichever screen holds it: the pixel size, the rounded outline cut
/// from the background picture's alpha, the PNG written to a folder, and the copy to the gallery with the data folder
/// as fallback. Each poster keeps its own log tag, texts and screen rectangle.
/// </summary>
public static class PosterImage
{
    public const string Mime = "image/png";

    /// <summary>The capture's pixel size: each side rounded half to even, at least 1.</summary>
    public static (int width, int height) CaptureSize(Rect area) =>
        (Math.Max(1, (int)Math.Round(area.width, MidpointRounding.ToEven)), Math.Max(1, (int)Math.Round(area.height, MidpointRounding.ToEven)));

    /// <summary>
    /// Multiplies every pixel's alpha by the background picture's alpha there (and the image's colour alpha), so the
    /// poster keeps the picture's rounded outline. <paramref name="backgroundRect"/> is the background's rectangle on
    /// screen, measured the way the caller measured <paramref name="area"/>.
    /// </summary>
    public static void ApplyBackgroundAlphaMask(Texture2D? capture, Rect area, Image? background, Func<Rect> backgroundRect, string tag)
    {
        if (capture == null || background == null || background.sprite == null) return;
        var sprite = background.sprite;
        if (sprite.texture is not Texture2D tex || !tex.isReadable)
        {
            Debug.LogWarning(tag + " Background sprite is not readable; rounded alpha mask was skipped.");
            return;
        }
        var b = backgroundRect();
        var t = sprite.textureRect;
        float a = background.color.a;
        var pixels = capture.GetPixels32();
        for (int i = 0; i < capture.height; i++)
        {
            float v = InverseLerp(b.yMin, b.yMax, area.y + i + 0.5f);
            for (int j = 0; j < capture.width; j++)
            {
                float u = InverseLerp(b.xMin, b.xMax, area.x + j + 0.5f);
                float m = tex.GetPixelBilinear((t.x + t.width * u) / tex.width, (t.y + t.height * v) / tex.height).a;
                ref var p = ref pixels[i * capture.width + j];
                p.a = (byte)Math.Clamp(Math.Round(a * m * p.a), 0, 255);
            }
        }
        capture.SetPixels32(pixels);
        capture.Apply();
    }

    static float InverseLerp(float from, float to, float value) =>
        from == to ? 0f : Math.Clamp((value - from) / (to - from), 0f, 1f);

    /// <summary>Encodes the texture and writes it to directory/fileName (replacing a file there); returns the path.</summary>
    public static string WritePng(Texture2D texture, string directory, string fileName) => WriteFile(EncodePng(texture), directory, fileName);

    public static byte[] EncodePng(Texture2D texture)
    {
        var png = texture.EncodeToPNG();
        if (png == null || png.Length == 0) throw new InvalidOperationException("Poster texture encoded to an empty PNG.");
        return png;
    }

    public static string WriteFile(byte[] png, string directory, string fileName)
    {
        string path = Path.Combine(directory, fileName);
        UserFiles.WriteAllBytes(path, png);
        return path;
    }

    public static bool IsValidFile(string? path)
    {
        try { return !string.IsNullOrEmpty(path) && File.Exists(path) && new FileInfo(path).Length > 0; }
        catch (Exception) { return false; }
    }

    /// <summary>
    /// Copies the poster into the "Nubero" folder of the device's public pictures folder, found through the native
    /// bridge, and asks the media scanner to index it; returns the destination. Throws where the bridge or the copy fails.
    /// </summary>
    public static string CopyToPublicPictures(string sourcePath, string fileName, string mime)
    {
        using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var context = activity.Call<AndroidJavaObject>("getApplicationContext");
        using var environment = new AndroidJavaClass("android.os.Environment");
        string kind = environment.GetStatic<string>("DIRECTORY_PICTURES");
        using var folder = environment.CallStatic<AndroidJavaObject>("getExternalStoragePublicDirectory", kind);
        string destination = Path.Combine(folder.Call<string>("getAbsolutePath"), "Nubero", fileName);
        string? parent = Path.GetDirectoryName(destination);
        if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
        UserFiles.Copy(sourcePath, destination, overwrite: true);
        using var scanner = new AndroidJavaClass("android.media.MediaScannerConnection");
        scanner.CallStatic("scanFile", context, new[] { destination }, new[] { mime }, null);
        return destination;
    }

    /// <summary>
    /// Copies the poster into the gallery through <paramref name="toGallery"/> (source, file name, mime → saved path);
    /// where that fails, into the data folder. A failing fallback throws to the caller.
    /// </summary>
    public static string CopyToGalleryOrData(string sourcePath, string fileName, string mime, string tag,
        Func<string, string, string, string> toGallery, out bool savedToGallery)
    {
        try
        {
            string saved = toGallery(sourcePath, fileName, mime);
            savedToGallery = true;
            return saved;
        }
        catch (Exception e)
        {
            Debug.LogWarning(tag + " Save to gallery failed, fallback to persistent path: " + e.Message);
        }
        savedToGallery = false;
        string fallback = Path.Combine(Application.persistentDataPath, fileName);
        UserFiles.Copy(sourcePath, fallback, overwrite: true);
        return fallback;
    }
}

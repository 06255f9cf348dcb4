/*
 * Packs a postcard zip in memory on the first call to Zip and hands out that same array
 * afterwards. The skeleton json comes from the nearest assets folder above the program, or from a
 * built-in fallback; the atlas text is fixed and the page picture is drawn here. The atlas region
 * of 256 by 160 covers the whole bitmap that Page draws, so the two sizes must change together.
 */
using System.IO.Compression;
using SkiaSharp;

namespace Nubero.LocalBackend;

/// <summary>
/// The reward postcard: a zip in the Skelo format (json, atlas text and its page picture) holding the heart
/// skeleton of our own assets, in one subfolder as such packages often come.
/// </summary>
public static class PostcardArt
{
    public const string FilesPath = "/api/gifts/postcards/";
    public const string ZipName = "heart_postcard.zip";

    /// <summary>
    /// Shared by every caller and kept for the life of the process: nobody may write into the
    /// array, and assets edited later do not show until a restart.
    /// </summary>
    static byte[]? cached;

    public static byte[] Zip()
    {
        if (cached != null) return cached;
        using var buffer = new MemoryStream();
        // Disposing the archive writes its central directory, so this block must end before the
        // buffer is copied; leaveOpen keeps the buffer open past that point.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, "heart_postcard/heart.json", System.Text.Encoding.UTF8.GetBytes(SkeletonJson()));
            Add(zip, "heart_postcard/heart.atlas.txt", System.Text.Encoding.UTF8.GetBytes("page: postcard.png\npostcard: 0, 0, 256, 160\n"));
            Add(zip, "heart_postcard/postcard.png", Page());
        }
        return cached = buffer.ToArray();
    }

    static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        // A zip being created allows one open entry at a time, so this stream must close before
        // the next Add.
        using var s = zip.CreateEntry(name).Open();
        s.Write(bytes);
    }

    static string SkeletonJson()
    {
        // Climbs from the program's folder to the drive root, so a build output folder nested in
        // the repository still finds its assets.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "skelo", "heart", "heart.json");
            if (File.Exists(candidate)) return File.ReadAllText(candidate);
        }
        // Without the repository's assets: a single pink disc that breathes.
        return """{"name":"heart","bones":[{"name":"root"},{"name":"disc","parent":"root","y":-60}],"slots":[{"name":"disc","bone":"disc","attachment":"disc"}],"skins":[{"name":"default","attachments":{"disc":{"disc":{"type":"vector","shapes":[{"circle":[0,0,50],"fill":"FF9EB8"}]}}}}],"animations":{"breathe":{"duration":1.6,"bones":{"disc":{"scale":[{"time":0,"x":1,"y":1},{"time":0.8,"x":1.1,"y":1.1},{"time":1.6,"x":1,"y":1}]}}}}}""";
    }

    static byte[] Page()
    {
        using var bitmap = new SKBitmap(256, 160);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(0xFF, 0xF6, 0xE8));
            using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0x9E, 0xB8) };
            // Leaves a margin of 8 pixels on each side: 256 - 8 = 248 and 160 - 8 = 152.
            canvas.DrawRoundRect(new SKRect(8, 8, 248, 152), 18, 18, p);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

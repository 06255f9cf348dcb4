namespace Nubero.App.Tests;

/// <summary>Small picture files for the photo tests: solid or half-transparent PNGs, and folders of them with distinct times.</summary>
static class PhotoFixtures
{
    public static string WritePng(string dir, string name, int width = 8, int height = 6, Color? color = null)
    {
        Directory.CreateDirectory(dir);
        var tex = new Texture2D(width, height);
        var c = (Color32)(color ?? new Color(0.9f, 0.4f, 0.2f, 1f));
        tex.SetPixels32(Enumerable.Repeat(c, width * height).ToArray());
        tex.Apply();
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, tex.EncodeToPNG());
        tex.Dispose();
        return path;
    }

    /// <summary><paramref name="count"/> pictures, the first the newest ("p0000.png" newest, then older).</summary>
    public static string Folder(string dir, int count)
    {
        Directory.CreateDirectory(dir);
        var now = DateTime.UtcNow;
        for (int i = 0; i < count; i++)
        {
            var path = WritePng(dir, $"p{i:D4}.png", 4, 4, new Color(i % 7 / 7f, 0.5f, 0.5f, 1f));
            File.SetLastWriteTimeUtc(path, now.AddMinutes(-i));
        }
        return dir;
    }
}

namespace Nubero.LocalBackend;

/// <summary>
/// The stand-in's chat photos: small landscape and portrait pictures (hills under a sun, a cat-eared cloud)
/// drawn in code as GIFs, served over http so chat history shows real photos without shipping image files.
/// </summary>
public static class PhotoCatalog
{
    public const string FilesPath = "/api/chat/photos/";

    public sealed record Photo(string File, int Width, int Height, byte[] Palette, bool Cloud);

    public static readonly IReadOnlyList<Photo> All =
    [
        new("hills.gif", 240, 160, [0xBF, 0xE3, 0xF5, 0x8C, 0xC8, 0x6A, 0xF0, 0x8A, 0x18, 0xFF, 0xF6, 0xE8], false),
        new("sunset.gif", 240, 140, [0xFF, 0xC9, 0xA8, 0x6A, 0x4E, 0x3A, 0xF0, 0x8A, 0x18, 0xFF, 0x9E, 0xB8], false),
        new("cloud.gif", 150, 210, [0xCF, 0xE8, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x9E, 0xB8, 0x40, 0x2E, 0x29], true),
        new("picnic.gif", 200, 200, [0xFF, 0xF6, 0xE8, 0x8C, 0xC8, 0x6A, 0xC7, 0x38, 0x2F, 0x6A, 0x4E, 0x3A], false),
    ];

    public static Photo? ForFile(string file) => All.FirstOrDefault(p => p.File == file);

    public static string RelPath(Photo p) => FilesPath + p.File;

    /// <summary>One still frame: sky, two hills, a sun (or a cloud with ears), palette indexes 0..3.</summary>
    public static byte[] Gif(Photo p)
    {
        int w = p.Width, h = p.Height;
        var px = new byte[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            byte c = 0;
            float hill1 = h * 0.62f + MathF.Sin(x / (float)w * MathF.PI * 1.3f) * h * 0.12f;
            float hill2 = h * 0.78f + MathF.Cos(x / (float)w * MathF.PI * 2.1f) * h * 0.07f;
            if (y > hill1) c = 1;
            if (y > hill2) c = 3;
            float sx = w * 0.72f, sy = h * 0.28f, r = Math.Min(w, h) * 0.13f;
            if (p.Cloud)
            {
                float cx = w * 0.5f, cy = h * 0.34f;
                bool body = Sq(x - cx, (y - cy) * 1.6f) < Sq(w * 0.3f);
                bool earL = y < cy && y > cy - h * 0.12f && Math.Abs(x - (cx - w * 0.16f)) < (y - (cy - h * 0.12f)) * 0.6f;
                bool earR = y < cy && y > cy - h * 0.12f && Math.Abs(x - (cx + w * 0.16f)) < (y - (cy - h * 0.12f)) * 0.6f;
                if (body || earL || earR) c = 1;
                if (Sq(x - (cx - w * 0.08f), y - cy) < 9 || Sq(x - (cx + w * 0.08f), y - cy) < 9) c = 3;
            }
            else if (Sq(x - sx, y - sy) < r * r) c = 2;
            px[y * w + x] = c;
        }
        return GifWriter.Write(w, h, p.Palette, [px], delayCentiseconds: 100);
    }

    static float Sq(float a, float b) => a * a + b * b;

    static float Sq(float a) => a * a;
}

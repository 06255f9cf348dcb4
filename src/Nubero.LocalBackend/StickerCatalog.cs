namespace Nubero.LocalBackend;

/// <summary>
/// The stand-in's stickers: a tag list and a small two-frame GIF per sticker (a round pink face that blinks),
/// drawn in code so the backend ships no image files.
/// </summary>
public static class StickerCatalog
{
    public sealed record Sticker(int Id, string File, string Mood, IReadOnlyList<string> Tags);

    public const string FilesPath = "/api/sticker/files/";

    public static readonly IReadOnlyList<Sticker> All =
    [
        new(1, "happy.gif", "smile", ["开心", "高兴", "笑", "表情"]),
        new(2, "sad.gif", "frown", ["难过", "伤心", "哭"]),
        new(3, "angry.gif", "flat", ["生气"]),
        new(4, "surprised.gif", "o", ["惊讶"]),
        new(5, "love.gif", "smile", ["爱心", "喜欢"]),
    ];

    public static Sticker? ForTag(string tag) => All.FirstOrDefault(s => s.Tags.Contains(tag));

    public static Sticker? ForFile(string file) => All.FirstOrDefault(s => s.File == file);

    public static string RelPath(Sticker s) => FilesPath + s.File;

    const int Size = 48;
    // Palette: cream, pink, ink brown, accent orange.
    static readonly byte[] Palette = [0xFF, 0xF6, 0xE8, 0xFF, 0x9E, 0xB8, 0x40, 0x2E, 0x29, 0xF0, 0x8A, 0x18];

    /// <summary>The sticker's GIF: two frames of 0.5 s each, looping.</summary>
    public static byte[] Gif(Sticker s)
    {
        var open = Draw(s.Mood, eyesOpen: true, heart: s.File == "love.gif");
        var closed = Draw(s.Mood, eyesOpen: false, heart: s.File == "love.gif");
        return GifWriter.Write(Size, Size, Palette, [open, closed], delayCentiseconds: 50);
    }

    static byte[] Draw(string mood, bool eyesOpen, bool heart)
    {
        var px = new byte[Size * Size];
        float c = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float dx = x - c, dy = y - c;
            if (dx * dx + dy * dy <= 21f * 21f) px[y * Size + x] = 1;
        }
        // Eyes: dots when open, short lines when blinking.
        foreach (int ex in new[] { 16, 31 })
        {
            for (int y = 15; y <= 21; y++)
            for (int x = ex - 2; x <= ex + 2; x++)
            {
                bool on = eyesOpen ? (x - ex) * (x - ex) + (y - 18) * (y - 18) <= 5 : y == 19;
                if (on) px[y * Size + x] = 2;
            }
        }
        // Mouth.
        for (int x = 15; x <= 32; x++)
        {
            float t = (x - 23.5f) / 8.5f;
            int y = mood switch
            {
                "smile" => (int)MathF.Round(31 + 4 * (1 - t * t)),
                "frown" => (int)MathF.Round(35 - 4 * (1 - t * t)),
                _ => 33,
            };
            if (mood == "o") continue;
            px[y * Size + x] = 2;
            px[(y + 1) * Size + x] = 2;
        }
        if (mood == "o")
        {
            for (int y = 28; y <= 38; y++)
            for (int x = 19; x <= 28; x++)
                if ((x - 23.5f) * (x - 23.5f) / 20f + (y - 33) * (y - 33) / 25f <= 1f) px[y * Size + x] = 2;
        }
        if (heart)
        {
            for (int y = 2; y <= 12; y++)
            for (int x = 34; x <= 46; x++)
            {
                float hx = (x - 40) / 6f, hy = (8 - y) / 6f;
                float v = hx * hx + hy * hy - 1;
                if (v * v * v - hx * hx * hy * hy * hy <= 0) px[y * Size + x] = 3;
            }
        }
        return px;
    }
}

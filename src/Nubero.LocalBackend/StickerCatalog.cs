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

    // Drawn on a 48-unit grid and sampled Scale times finer, so a sticker has the pixels of the size it is shown at.
    const int Grid = 48, Scale = 3, Size = Grid * Scale;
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
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
            px[y * Size + x] = At(mood, eyesOpen, heart, (x + 0.5f) / Scale - 0.5f, (y + 0.5f) / Scale - 0.5f);
        return px;
    }

    /// <summary>The palette index at a point of the grid (x right, y down).</summary>
    static byte At(string mood, bool eyesOpen, bool heart, float x, float y)
    {
        if (heart && x >= 33.5f && x <= 46.5f && y >= 1.5f && y <= 12.5f)
        {
            float hx = (x - 40) / 6f, hy = (8 - y) / 6f;
            float v = hx * hx + hy * hy - 1;
            if (v * v * v - hx * hx * hy * hy * hy <= 0) return 3;
        }
        const float c = (Grid - 1) / 2f;
        if ((x - c) * (x - c) + (y - c) * (y - c) > 21.5f * 21.5f) return 0;
        // Eyes: dots when open, short lines when blinking.
        foreach (float ex in new[] { 16f, 31f })
        {
            bool on = eyesOpen
                ? (x - ex) * (x - ex) + (y - 18) * (y - 18) <= 5.5f
                : MathF.Abs(x - ex) <= 2.5f && MathF.Abs(y - 19) <= 0.5f;
            if (on) return 2;
        }
        if (mood == "o")
        {
            if ((x - 23.5f) * (x - 23.5f) / 20f + (y - 33) * (y - 33) / 25f <= 1f) return 2;
        }
        else if (x >= 14.5f && x <= 32.5f)
        {
            // Mouth: a line two units thick along the curve.
            float t = (x - 23.5f) / 8.5f;
            float line = mood switch
            {
                "smile" => 31 + 4 * (1 - t * t),
                "frown" => 35 - 4 * (1 - t * t),
                _ => 33,
            };
            if (MathF.Abs(y - (line + 0.5f)) <= 1f) return 2;
        }
        return 1;
    }
}

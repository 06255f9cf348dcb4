/*
 * Holds a fixed list of picture descriptions and renders any of them to GIF bytes on demand. A
 * file name leads through ForFile to a Picture, and Gif then picks one of four palette indexes for
 * each pixel: first the disc or wave, then the sign on top. InSign decides the sign's shape in
 * coordinates scaled to the disc, so the same formulas serve the 96 px currency icons and the 960
 * px banner. Nothing is cached, so each Gif call computes the whole image again.
 */
namespace Nubero.LocalBackend;

/// <summary>
/// The warehouse's pictures, drawn in code as GIFs in the app's palette, large enough for the biggest place they are shown (the gift box reveal): round badges with a sign in the
/// middle, game icons and game banners. Served over http so the collection pages load real pictures.
/// </summary>
public static class WarehouseArt
{
    /// <summary>
    /// Starts and ends with a slash because Url joins the three pieces without adding any; a base
    /// address should therefore come without a trailing one.
    /// </summary>
    public const string FilesPath = "/api/warehouse/files/";

    /// <summary>A sign drawn in the middle of a badge or game icon.</summary>
    public enum Sign { Star, Heart, Moon, Gift, Bubble, Flag, Bolt, Cloud, Coin, Gem }

    /// <summary>
    /// File is the lookup key for ForFile. Palette holds four RGB triples in the index order Gif
    /// uses, and Banner switches from a disc with transparent corners to an opaque picture with a
    /// wave.
    /// </summary>
    public sealed record Picture(string File, int Width, int Height, byte[] Palette, Sign Sign, bool Banner);

    /// <summary>
    /// Packs four 0xRRGGBB colours into 12 bytes, red first: 0xF08A18 becomes F0, 8A, 18. Bits
    /// above the low 24 are dropped.
    /// </summary>
    static byte[] P(uint a, uint b, uint c, uint d) =>
    [
        (byte)(a >> 16), (byte)(a >> 8), (byte)a, (byte)(b >> 16), (byte)(b >> 8), (byte)b,
        (byte)(c >> 16), (byte)(c >> 8), (byte)c, (byte)(d >> 16), (byte)(d >> 8), (byte)d,
    ];

    /// <summary>
    /// WarehouseCatalog refers to these entries by file name, so renaming one here means changing
    /// it there too.
    /// </summary>
    public static readonly IReadOnlyList<Picture> All =
    [
        new("badge_ublomar.gif", 384, 384, P(0xFFF6E8, 0xF08A18, 0xFFFFFF, 0x6A4E3A), Sign.Star, false),
        new("badge_free.gif", 384, 384, P(0xFFF6E8, 0xFF9EB8, 0xFFFFFF, 0x6A4E3A), Sign.Heart, false),
        new("badge_gift.gif", 384, 384, P(0xFFF6E8, 0xC7382F, 0xFFE3B0, 0x6A4E3A), Sign.Gift, false),
        new("badge_chat.gif", 384, 384, P(0xFFF6E8, 0x3FA34D, 0xFFFFFF, 0x6A4E3A), Sign.Cloud, false),
        new("badge_night.gif", 384, 384, P(0xFFF6E8, 0x5B6BB5, 0xFFE3B0, 0x402E29), Sign.Moon, false),
        new("badge_city.gif", 384, 384, P(0xFFF6E8, 0x8CC86A, 0xFFFFFF, 0x402E29), Sign.Flag, false),
        new("badge_shake.gif", 384, 384, P(0xFFF6E8, 0xF0B418, 0xFFFFFF, 0x402E29), Sign.Bolt, false),
        new("game_bubble.gif", 384, 384, P(0xFFF6E8, 0x7EC8E3, 0xFFFFFF, 0x402E29), Sign.Bubble, false),
        new("game_shake.gif", 384, 384, P(0xFFF6E8, 0xF08A18, 0xFFFFFF, 0x402E29), Sign.Bolt, false),
        new("game_zzz.gif", 384, 384, P(0xFFF6E8, 0x5B6BB5, 0xFFE3B0, 0x402E29), Sign.Moon, false),
        new("banner_bubble.gif", 960, 480, P(0xCFE8FF, 0x7EC8E3, 0xFFFFFF, 0x402E29), Sign.Bubble, true),
        new("skin_tuvel.gif", 384, 384, P(0xFFF6E8, 0xF08A18, 0xFFFFFF, 0x402E29), Sign.Star, false),
        new("skin_scarf.gif", 384, 384, P(0xFFF6E8, 0xC7382F, 0xFFFFFF, 0x402E29), Sign.Heart, false),
        new("skin_marra.gif", 384, 384, P(0xFFF6E8, 0xFF9EB8, 0xFFFFFF, 0x402E29), Sign.Heart, false),
        new("gift_flowers.gif", 384, 384, P(0xFFF6E8, 0xFF9EB8, 0xFFFFFF, 0x6A4E3A), Sign.Heart, false),
        new("gift_cookie.gif", 384, 384, P(0xFFF6E8, 0xF0B418, 0x6A4E3A, 0x402E29), Sign.Cloud, false),
        new("gift_candy.gif", 384, 384, P(0xFFF6E8, 0x7EC8E3, 0xFFFFFF, 0x402E29), Sign.Star, false),
        new("gift_scarf.gif", 384, 384, P(0xFFF6E8, 0xC7382F, 0xFFE3B0, 0x402E29), Sign.Flag, false),
        new("gift_musicbox.gif", 384, 384, P(0xFFF6E8, 0x5B6BB5, 0xFFE3B0, 0x402E29), Sign.Moon, false),
        new("gift_bubbles.gif", 384, 384, P(0xFFF6E8, 0x8CC86A, 0xFFFFFF, 0x402E29), Sign.Bubble, false),
        new("reward_box.gif", 384, 384, P(0xFFF6E8, 0xF08A18, 0xFFE3B0, 0x6A4E3A), Sign.Gift, false),
        new("currency_coin.gif", 96, 96, P(0xFFF6E8, 0xF0B418, 0xFFE3B0, 0xF08A18), Sign.Coin, false),
        new("currency_diamond.gif", 96, 96, P(0xFFF6E8, 0x7EC8E3, 0xFFFFFF, 0x5B6BB5), Sign.Gem, false),
    ];

    /// <summary>
    /// The match is exact and case-sensitive; an unknown name gives null, which the caller must
    /// handle.
    /// </summary>
    public static Picture? ForFile(string file) => All.FirstOrDefault(p => p.File == file);

    /// <summary>The picture's address on this server.</summary>
    public static string Url(string baseUrl, string file) => baseUrl + FilesPath + file;

    /// <summary>One still frame; palette index 0 background, 1 the disc (or the sky band), 2 the sign, 3 the rim.</summary>
    public static byte[] Gif(Picture p)
    {
        int w = p.Width, h = p.Height;
        var px = new byte[w * h];
        // The radius follows the shorter side, so the disc stays round and inside the frame: 384
        // px gives about 169, leaving a margin of some 23 px.
        float cx = p.Banner ? w * 0.5f : w / 2f, cy = h / 2f, r = Math.Min(w, h) * 0.44f;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            byte c = 0;
            float d = MathF.Sqrt(Sq(x - cx) + Sq(y - cy));
            // On a banner the region below one full sine wave gets index 1: at 480 px high the
            // edge swings 28.8 px around y = 345.6. Otherwise pixels inside the radius are disc or
            // rim; the rim is 5% of the radius but at least 8 px, which is what the 96 px icons
            // get.
            if (p.Banner) c = y > h * 0.72f + MathF.Sin(x / (float)w * MathF.PI * 2f) * h * 0.06f ? (byte)1 : (byte)0;
            else if (d < r) c = d > r - Math.Max(8f, r * 0.05f) ? (byte)3 : (byte)1;
            // Scales the sign so that a distance of 1 is 55% of the radius, about 93 px on a 384
            // px picture. v grows downwards, like the pixel rows.
            float u = (x - cx) / (r * 0.55f), v = (y - cy) / (r * 0.55f);
            // Tested last so that the sign overwrites whatever lies beneath it.
            if (InSign(p.Sign, u, v)) c = 2;
            px[y * w + x] = c;
        }
        // Round pictures keep their corners see-through; banners are square.
        return GifWriter.Write(w, h, p.Palette, [px], delayCentiseconds: 100, transparentIndex: p.Banner ? -1 : 0);
    }

    /// <summary>
    /// Tells whether a point belongs to the sign, with (0, 0) at the picture's centre. Shapes
    /// should stay within about 1 of it to keep clear of the rim.
    /// </summary>
    static bool InSign(Sign sign, float u, float v)
    {
        switch (sign)
        {
            case Sign.Star:
            {
                float a = MathF.Atan2(v, u), rr = MathF.Sqrt(u * u + v * v);
                // The absolute cosine repeats every 72 degrees, which makes five points: the edge
                // is 0.55 at angle 0 and reaches 1 at 36 degrees. The cube narrows the points.
                float edge = 0.55f + 0.45f * MathF.Pow(MathF.Abs(MathF.Cos(2.5f * a + MathF.PI / 2f)), 3f);
                return rr < edge;
            }
            case Sign.Heart:
            {
                // v is negated because the heart curve has its lobes towards positive y while rows
                // run downwards. At the centre hy is 0.25 and q is -0.5375, so the result is
                // negative and the point is inside.
                float hx = u * 1.1f, hy = -v * 1.1f + 0.25f;
                float q = hx * hx + hy * hy - 0.6f;
                return q * q * q - hx * hx * hy * hy * hy < 0f;
            }
            // A disc minus a second one shifted right and up, which leaves a crescent open to the
            // upper right.
            case Sign.Moon: return Sq(u, v) < 0.8f && Sq(u - 0.4f, v + 0.25f) > 0.55f;
            // Box and wider lid overlap between v = -0.35 and -0.3, so no gap shows between them.
            case Sign.Gift: return (MathF.Abs(u) < 0.75f && v > -0.35f && v < 0.8f) || (MathF.Abs(u) < 0.85f && v > -0.6f && v < -0.3f);
            case Sign.Bubble: return Sq(u + 0.25f, v) < 0.4f || Sq(u - 0.45f, v - 0.45f) < 0.12f || Sq(u - 0.5f, v + 0.5f) < 0.08f;
            // The cloth begins at -0.5, inside the pole's right edge at -0.47, so the two join.
            case Sign.Flag: return (MathF.Abs(u + 0.55f) < 0.08f && MathF.Abs(v) < 0.85f) || (u > -0.5f && u < 0.7f && v > -0.85f && v < -0.15f);
            // A ring with an upright bar in it; && binds tighter than ||, so the bar isn't limited
            // by the ring.
            case Sign.Coin: return Sq(u, v) < 0.9f && Sq(u, v) > 0.55f || (MathF.Abs(u) < 0.14f && MathF.Abs(v) < 0.5f);
            // A diamond centred at v = -0.1 with a short top and a long bottom, spanning -0.55 to
            // 0.75.
            case Sign.Gem: return MathF.Abs(u) / 0.85f + MathF.Abs(v + 0.1f) / (v < -0.1f ? 0.45f : 0.85f) < 1f;
            // A bar leaning to the right at the top, widened from 0.22 to 0.57 on each side near
            // the middle.
            case Sign.Bolt: return MathF.Abs(u + v * 0.35f) < 0.22f + (MathF.Abs(v) < 0.12f ? 0.35f : 0f) && MathF.Abs(v) < 0.9f;
            // Three overlapping rounds form the cloud. Cloud is the one sign without its own case,
            // so a sign added to the enum without one would be drawn as a cloud as well.
            default: return Sq(u, v * 1.4f) < 0.7f || Sq(u - 0.45f, v + 0.2f) < 0.3f || Sq(u + 0.5f, v + 0.1f) < 0.25f;
        }
    }

    /// <summary>
    /// Squared distance, so the limits it is compared with are squared radii: 0.9 means a radius of
    /// about 0.95.
    /// </summary>
    static float Sq(float a, float b) => a * a + b * b;

    static float Sq(float a) => a * a;
}

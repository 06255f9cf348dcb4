using Nubero.Engine.Drawing;

/// <summary>
/// Our own vector art of the home scene: the soft illustrated backdrop, the round icons of the home controls
/// and the small pictures of the sign-in page, all in the app's warm palette.
/// </summary>
internal static class HomeArt
{
    static readonly Rgba Cream = new(0xFF, 0xF6, 0xE8);
    static readonly Rgba Peach = new(0xFF, 0xE2, 0xC8);
    static readonly Rgba Brown = new(0x6A, 0x4E, 0x3A);
    static readonly Rgba Orange = new(0xF0, 0x8A, 0x18);
    static readonly Rgba Pink = new(0xFF, 0x9E, 0xB8);

    /// <summary>The height of the backdrop in canvas units (the reference canvas height).</summary>
    public const int BackdropHeight = 1624;
    public const int BackdropMinWidth = 750;

    /// <summary>The home backdrop at the reference canvas size: a warm sky, the sun, clouds, hills and a meadow.</summary>
    public static Sprite Background() => DrawnAhead(SpriteFactory.GetOrCreate("home_background", BackdropMinWidth, BackdropHeight, c => DrawBackdrop(c, BackdropMinWidth)));

    /// <summary>
    /// The backdrop drawn for a wider window, <paramref name="width"/> canvas units wide at the reference height:
    /// the same scene spread sideways, never stretched. The caller owns the sprite.
    /// </summary>
    public static Sprite WideBackground(int width)
    {
        width = Math.Max(BackdropMinWidth, width);
        return DrawnAhead(SpriteFactory.FromDrawing(width, BackdropHeight, c => DrawBackdrop(c, width), name: "home_background_" + width));
    }

    /// <summary>
    /// A backdrop is on screen from the frame it is made for, and the largest art there: its pixels are drawn on a
    /// worker while the rest of the screen is built.
    /// </summary>
    static Sprite DrawnAhead(Sprite backdrop)
    {
        (backdrop.texture as Texture2D)?.DrawAhead();
        return backdrop;
    }

    /// <summary>The rug the character stands on, drawn under its feet.</summary>
    public static Sprite Rug() => SpriteFactory.GetOrCreate("home_rug", 480, 140, c =>
    {
        using var p = new Paint { IsAntialias = true };
        p.Color = new Rgba(0xF7, 0xC9, 0xB0, 0xB0);
        c.DrawOval(new Box(0, 0, 480, 140), p);
        p.Color = new Rgba(0xFF, 0xE4, 0xD6, 0xD0);
        c.DrawOval(new Box(40, 15, 440, 125), p);
        p.Style = PaintStyle.Stroke;
        p.StrokeWidth = 4;
        p.Dash = new[] { 14f, 12f };
        p.Color = new Rgba(0xFF, 0xFF, 0xFF, 0xC0);
        c.DrawOval(new Box(65, 30, 415, 110), p);
    });

    static void DrawBackdrop(DrawCanvas c, int w)
    {
        using var p = new Paint { IsAntialias = true };
        float mid = w / 2f;
        p.Gradient = Gradient.Linear(new Vector2(0, 0), new Vector2(0, 1100),
            new[] { new Rgba(0xFF, 0xE7, 0xD1), new Rgba(0xFF, 0xF1, 0xDF), Cream }, new[] { 0f, 0.55f, 1f });
        c.DrawRect(0, 0, w, BackdropHeight, p);
        // The sun with a soft halo, to the right of the character.
        float sunX = mid + 215;
        p.Gradient = Gradient.Radial(new Vector2(sunX, 300), 200,
            new[] { new Rgba(0xFF, 0xD9, 0x8A, 0xB0), new Rgba(0xFF, 0xD9, 0x8A, 0) });
        c.DrawCircle(sunX, 300, 200, p);
        p.Gradient = null;
        p.Color = new Rgba(0xFF, 0xCF, 0x7A);
        c.DrawCircle(sunX, 300, 70, p);
        // Clouds: the reference three around the middle, more further out on a wide sky.
        p.Color = new Rgba(0xFF, 0xFF, 0xFF, 0xD8);
        int periods = w / 1500 + 1;
        for (int k = -periods; k <= periods; k++)
        {
            float x0 = mid - 375 + k * 750;
            if (x0 > w || x0 + 750 < 0) continue;
            // Further periods shift their clouds a little, so a wide sky does not look tiled.
            float dy = k == 0 ? 0f : (Math.Abs(k) % 2 == 1 ? 60f : -40f), dx = k * 45f;
            Cloud(c, p, x0 + 150 + dx, 330 + dy, 1f);
            Cloud(c, p, x0 + 470 - dx, 470 - dy * 0.5f, 0.75f);
            Cloud(c, p, x0 + 660 + dx, 620 + dy * 0.3f, 0.55f);
        }
        // Far hills, then near hills: the reference outline repeated sideways from the middle.
        RepeatedHill(c, p, w, new Rgba(0xFB, 0xD7, 0xC0), 820, new[] { (0f, 860f), (200f, 740f), (420f, 820f), (620f, 720f), (750f, 860f) });
        RepeatedHill(c, p, w, new Rgba(0xEE, 0xDC, 0xB4), 900, new[] { (0f, 930f), (260f, 850f), (520f, 920f), (750f, 930f) });
        // The meadow.
        p.Gradient = Gradient.Linear(new Vector2(0, 930), new Vector2(0, BackdropHeight),
            new[] { new Rgba(0xE3, 0xEB, 0xC0), new Rgba(0xF4, 0xE9, 0xCF), Cream }, new[] { 0f, 0.5f, 1f });
        using (var meadow = new VectorPath())
        {
            meadow.MoveTo(0, 950);
            for (float x = 0; x < w; x += 750)
            {
                meadow.CubicTo(x + 200, 930, x + 520, 960, x + 750, 950);
            }
            meadow.LineTo(w, BackdropHeight);
            meadow.LineTo(0, BackdropHeight);
            meadow.Close();
            c.DrawPath(meadow, p);
        }
        p.Gradient = null;
        // Little flowers on the meadow, none where the character stands.
        var rnd = new System.Random(7);
        int count = 26 * w / BackdropMinWidth;
        for (int i = 0; i < count; i++)
        {
            float x = (float)rnd.NextDouble() * w, y = 1000f + (float)rnd.NextDouble() * 260f;
            if (Math.Abs(x - mid) < 205 && y > 1040) continue;
            Flower(c, p, x, y, i % 3 == 0 ? Pink : i % 3 == 1 ? new Rgba(0xFF, 0xFF, 0xFF) : new Rgba(0xFF, 0xCF, 0x7A));
        }
    }

    /// <summary>A hill whose outline (one period of 750 units, same height at both ends) repeats across the width, centred.</summary>
    static void RepeatedHill(DrawCanvas c, Paint p, int w, Rgba color, float bottom, (float x, float y)[] period)
    {
        float start = w / 2f - 375;
        while (start > 0) start -= 750;
        var pts = new List<(float x, float y)>();
        for (float x0 = start; x0 < w; x0 += 750)
            foreach (var (x, y) in period)
                if (pts.Count == 0 || x0 + x > pts[^1].x) pts.Add((x0 + x, y));
        Hill(c, p, color, bottom, pts.ToArray(), w);
    }

    static void Cloud(DrawCanvas c, Paint p, float x, float y, float s)
    {
        c.DrawCircle(x, y, 46 * s, p);
        c.DrawCircle(x + 52 * s, y - 22 * s, 58 * s, p);
        c.DrawCircle(x + 112 * s, y, 44 * s, p);
        c.DrawRoundRect(new Box(x - 40 * s, y, x + 150 * s, y + 44 * s), 22 * s, 22 * s, p);
    }

    static void Hill(DrawCanvas c, Paint p, Rgba color, float bottom, (float x, float y)[] pts, float width)
    {
        using var path = new VectorPath();
        path.MoveTo(pts[0].x, bottom + 200);
        path.LineTo(pts[0].x, pts[0].y);
        for (int i = 1; i < pts.Length; i++)
        {
            var (x0, y0) = pts[i - 1];
            var (x1, y1) = pts[i];
            float mx = (x0 + x1) / 2f;
            path.CubicTo(mx, y0, mx, y1, x1, y1);
        }
        path.LineTo(Math.Max(width, pts[^1].x), bottom + 200);
        path.Close();
        p.Color = color;
        c.DrawPath(path, p);
    }

    static void Flower(DrawCanvas c, Paint p, float x, float y, Rgba petal)
    {
        p.Color = petal;
        for (int k = 0; k < 5; k++)
        {
            double a = k * Math.PI * 2 / 5;
            c.DrawCircle(x + (float)Math.Cos(a) * 6, y + (float)Math.Sin(a) * 6, 5, p);
        }
        p.Color = new Rgba(0xF0, 0x8A, 0x18);
        c.DrawCircle(x, y, 4, p);
    }

    /// <summary>A white disc for round buttons (drawn, so that a soft rim comes with it).</summary>
    public static Sprite Disc() => SpriteFactory.GetOrCreate("home_disc", 128, 128, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = Rgba.White };
        c.DrawCircle(64, 64, 62, p);
    });

    /// <summary>The icon of a home control by name: "task", "game", "switch", "menu", "mic", "send", "chat", "arrow".</summary>
    public static Sprite Icon(string kind, uint rgb = 0x6A4E3A) => SpriteFactory.GetOrCreate("home_icon_" + kind + "_" + rgb.ToString("X6"), 96, 96, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = Rgba.FromRgb(rgb), StrokeCap = StrokeCap.Round, StrokeJoin = StrokeJoin.Round };
        switch (kind)
        {
            case "task":
                Stroke(p, 7);
                c.DrawRoundRect(new Box(22, 18, 74, 82), 10, 10, p);
                p.Style = PaintStyle.Fill;
                c.DrawRoundRect(new Box(36, 12, 60, 26), 6, 6, p);
                Stroke(p, 6);
                Lines(c, p, false, 34, 48, 44, 58, 62, 38);
                c.DrawLine(34, 70, 62, 70, p);
                break;
            case "game":
                p.Style = PaintStyle.Fill;
                c.DrawRoundRect(new Box(12, 30, 84, 72), 21, 21, p);
                p.Color = Rgba.White;
                c.DrawRect(26, 48, 20, 6, p);
                c.DrawRect(33, 41, 6, 20, p);
                c.DrawCircle(62, 45, 5, p);
                c.DrawCircle(70, 56, 5, p);
                break;
            case "switch":
                Stroke(p, 7);
                using (var a = new VectorPath()) { a.AddArc(new Box(20, 20, 76, 76), 200, 150); c.DrawPath(a, p); }
                using (var b = new VectorPath()) { b.AddArc(new Box(20, 20, 76, 76), 20, 150); c.DrawPath(b, p); }
                p.Style = PaintStyle.Fill;
                Lines(c, p, true, 74, 20, 80, 44, 58, 36);
                Lines(c, p, true, 22, 76, 16, 52, 38, 60);
                break;
            case "menu":
                Stroke(p, 8);
                c.DrawLine(24, 30, 72, 30, p); c.DrawLine(24, 48, 72, 48, p); c.DrawLine(24, 66, 60, 66, p);
                break;
            case "mic":
                p.Style = PaintStyle.Fill;
                c.DrawRoundRect(new Box(36, 14, 60, 58), 12, 12, p);
                Stroke(p, 6);
                using (var arc = new VectorPath()) { arc.AddArc(new Box(26, 30, 70, 68), 0, 180); c.DrawPath(arc, p); }
                c.DrawLine(48, 68, 48, 82, p);
                break;
            case "send":
                p.Style = PaintStyle.Fill;
                Lines(c, p, true, 18, 46, 80, 20, 58, 80, 46, 54);
                break;
            case "chat":
                p.Style = PaintStyle.Fill;
                c.DrawOval(new Box(10, 16, 66, 60), p);
                Lines(c, p, true, 22, 52, 16, 70, 36, 58);
                c.DrawOval(new Box(40, 36, 88, 74), p);
                p.Color = Rgba.White;
                c.DrawCircle(29, 38, 4, p); c.DrawCircle(47, 38, 4, p);
                c.DrawCircle(56, 55, 3.5f, p); c.DrawCircle(72, 55, 3.5f, p);
                break;
            case "arrow":
                Stroke(p, 9);
                Lines(c, p, false, 38, 22, 62, 48, 38, 74);
                break;
            case "mail":
                Stroke(p, 7);
                c.DrawRoundRect(new Box(16, 24, 80, 72), 10, 10, p);
                Lines(c, p, false, 20, 30, 48, 52, 76, 30);
                break;
            case "plus":
                Stroke(p, 8);
                c.DrawLine(48, 24, 48, 72, p); c.DrawLine(24, 48, 72, 48, p);
                break;
            case "check":
                Stroke(p, 10);
                Lines(c, p, false, 26, 50, 42, 66, 72, 32);
                break;
            case "close":
                Stroke(p, 8);
                c.DrawLine(28, 28, 68, 68, p); c.DrawLine(68, 28, 28, 68, p);
                break;
            case "work":
                Stroke(p, 7);
                c.DrawCircle(48, 52, 30, p);
                c.DrawLine(48, 52, 48, 34, p); c.DrawLine(48, 52, 62, 60, p);
                c.DrawLine(40, 14, 56, 14, p);
                break;
            case "rest":
                p.Style = PaintStyle.Fill;
                using (var moon = new VectorPath())
                {
                    moon.AddCircle(48, 48, 32);
                    using var cut = new VectorPath();
                    cut.AddCircle(64, 36, 28);
                    c.DrawPath(moon.Minus(cut), p);
                }
                break;
            case "calendar":
                Stroke(p, 7);
                c.DrawRoundRect(new Box(16, 22, 80, 80), 12, 12, p);
                c.DrawLine(16, 40, 80, 40, p); c.DrawLine(34, 12, 34, 28, p); c.DrawLine(62, 12, 62, 28, p);
                p.Style = PaintStyle.Fill;
                c.DrawCircle(36, 58, 5, p); c.DrawCircle(60, 58, 5, p);
                break;
            case "map":
                p.Style = PaintStyle.Fill;
                using (var pin = new VectorPath())
                {
                    pin.MoveTo(48, 86);
                    pin.CubicTo(20, 56, 18, 44, 18, 38);
                    pin.ArcTo(new Box(18, 8, 78, 68), 180, 180);
                    pin.CubicTo(78, 44, 76, 56, 48, 86);
                    pin.Close();
                    c.DrawPath(pin, p);
                }
                p.Color = Rgba.White;
                c.DrawCircle(48, 38, 11, p);
                break;
            case "book":
                Stroke(p, 7);
                c.DrawRoundRect(new Box(20, 16, 76, 80), 8, 8, p);
                c.DrawLine(34, 16, 34, 80, p);
                c.DrawLine(44, 36, 64, 36, p);
                break;
            case "star":
                p.Style = PaintStyle.Fill;
                using (var star = new VectorPath())
                {
                    for (int i = 0; i < 10; i++)
                    {
                        double ang = -Math.PI / 2 + i * Math.PI / 5;
                        float r = i % 2 == 0 ? 38 : 17;
                        float x = 48 + (float)Math.Cos(ang) * r, y = 50 + (float)Math.Sin(ang) * r;
                        if (i == 0) star.MoveTo(x, y); else star.LineTo(x, y);
                    }
                    star.Close();
                    c.DrawPath(star, p);
                }
                break;
            case "settings":
                Stroke(p, 12);
                p.Dash = new[] { 11f, 9.4f };
                c.DrawCircle(48, 48, 30, p);
                p.Dash = null; p.StrokeWidth = 7;
                c.DrawCircle(48, 48, 22, p);
                c.DrawCircle(48, 48, 6, p);
                break;
            case "person":
                p.Style = PaintStyle.Fill;
                c.DrawCircle(48, 34, 17, p);
                c.DrawRoundRect(new Box(18, 56, 78, 86), 24, 24, p);
                break;
            case "phone":
                Stroke(p, 7);
                c.DrawRoundRect(new Box(28, 12, 68, 84), 10, 10, p);
                p.Style = PaintStyle.Fill;
                c.DrawCircle(48, 72, 5, p);
                c.DrawRoundRect(new Box(40, 20, 56, 25), 2, 2, p);
                break;
            case "camera":
                Stroke(p, 7);
                c.DrawRoundRect(new Box(14, 30, 82, 78), 12, 12, p);
                c.DrawCircle(48, 54, 13, p);
                p.Style = PaintStyle.Fill;
                c.DrawRoundRect(new Box(34, 18, 62, 32), 5, 5, p);
                break;
            case "share":
                Stroke(p, 7);
                Lines(c, p, false, 30, 44, 22, 44, 22, 80, 74, 80, 74, 44, 66, 44);
                c.DrawLine(48, 58, 48, 16, p);
                Lines(c, p, false, 34, 30, 48, 16, 62, 30);
                break;
            case "picture":
                Stroke(p, 7);
                c.DrawRoundRect(new Box(14, 20, 82, 76), 10, 10, p);
                p.Style = PaintStyle.Fill;
                c.DrawCircle(36, 38, 7, p);
                Lines(c, p, true, 20, 72, 42, 50, 54, 62, 64, 52, 78, 72);
                break;
        }
    });

    /// <summary>A closed chest of the points bar, or an opened one.</summary>
    public static Sprite Chest(bool open, bool ready) => SpriteFactory.GetOrCreate("home_chest_" + open + "_" + ready, 112, 112, c =>
    {
        using var p = new Paint { IsAntialias = true };
        var wood = ready || open ? Orange : new Rgba(0xC9, 0xB8, 0xA8);
        var dark = ready || open ? new Rgba(0xB8, 0x5E, 0x10) : new Rgba(0x9E, 0x8E, 0x80);
        if (ready && !open)
        {
            p.Gradient = Gradient.Radial(new Vector2(56, 60), 56,
                new[] { new Rgba(0xFF, 0xD9, 0x8A, 0xC0), new Rgba(0xFF, 0xD9, 0x8A, 0) });
            c.DrawCircle(56, 60, 56, p);
            p.Gradient = null;
        }
        p.Color = wood;
        c.DrawRoundRect(new Box(16, 52, 96, 96), 10, 10, p);
        if (open)
        {
            p.Color = dark;
            c.DrawRoundRect(new Box(18, 30, 94, 50), 8, 8, p);
            p.Color = new Rgba(0xFF, 0xE0, 0x7A);
            c.DrawCircle(44, 52, 8, p); c.DrawCircle(62, 50, 9, p);
        }
        else
        {
            p.Color = dark;
            c.DrawRoundRect(new Box(14, 36, 98, 60), 12, 12, p);
        }
        p.Color = new Rgba(0xFF, 0xE9, 0x9E);
        c.DrawRoundRect(new Box(48, 52, 64, 70), 4, 4, p);
    });

    /// <summary>A rounded square tile with a big emoji-free pictogram for a mini-game, in one of our colours.</summary>
    public static Sprite GameTile(int index) => SpriteFactory.GetOrCreate("home_game_tile_" + index, 160, 160, c =>
    {
        var colors = new[]
        {
            new Rgba(0xFF, 0xC8, 0x9E), new Rgba(0xFF, 0xB3, 0xC6), new Rgba(0xBF, 0xE3, 0xF0),
            new Rgba(0xD6, 0xEA, 0xB8), new Rgba(0xF6, 0xD6, 0x9C), new Rgba(0xE0, 0xCF, 0xF2), new Rgba(0xFF, 0xD2, 0xB4),
        };
        using var p = new Paint { IsAntialias = true, Color = colors[index % colors.Length] };
        c.DrawRoundRect(new Box(0, 0, 160, 160), 36, 36, p);
        p.Color = new Rgba(0xFF, 0xFF, 0xFF, 0x66);
        c.DrawCircle(120, 36, 26, p);
        p.Color = Brown;
        p.StrokeCap = StrokeCap.Round;
        switch (index % 7)
        {
            case 0: // a bird
                c.DrawOval(new Box(40, 56, 116, 112), p);
                p.Color = Orange;
                Lines(c, p, true, 114, 78, 136, 86, 114, 94);
                p.Color = Rgba.White; c.DrawCircle(96, 76, 9, p);
                p.Color = Brown; c.DrawCircle(98, 76, 4, p);
                break;
            case 1: // a crown for the boss
                Lines(c, p, true, 34, 112, 40, 54, 62, 80, 80, 44, 98, 80, 120, 54, 126, 112);
                break;
            case 2: // bubbles to pop
            case 3: // bubbles to blow
                Stroke(p, 8);
                c.DrawCircle(70, 90, 32, p); c.DrawCircle(112, 60, 18, p); c.DrawCircle(50, 44, 12, p);
                if (index % 7 == 3) c.DrawLine(20, 140, 46, 116, p);
                break;
            case 4: // a comb
                c.DrawRoundRect(new Box(30, 50, 130, 74), 10, 10, p);
                Stroke(p, 8);
                for (int x = 40; x <= 120; x += 16) c.DrawLine(x, 74, x, 110, p);
                break;
            case 5: // a puzzle piece
                c.DrawRoundRect(new Box(40, 50, 112, 122), 10, 10, p);
                c.DrawCircle(76, 48, 16, p); c.DrawCircle(114, 86, 16, p);
                break;
            default: // a shaking phone
                c.DrawRoundRect(new Box(56, 36, 104, 124), 12, 12, p);
                Stroke(p, 7);
                c.DrawLine(36, 60, 36, 100, p); c.DrawLine(124, 60, 124, 100, p);
                break;
        }
    });

    /// <summary>The avatar shown before the user's own arrives: a round peach face with little ears.</summary>
    public static Sprite DefaultAvatar() => PersonAvatar(0);

    /// <summary>How many colourings of the person face there are; 0 is the user's own.</summary>
    public const int PersonAvatarVariants = 5;

    // Disc and ear colours of each colouring: peach, mint, sky, lilac, butter.
    static readonly (Rgba disc, Rgba ears)[] PersonPalettes =
    [
        (new(0xFF, 0xE2, 0xC8), new(0xF5, 0xB8, 0x8E)),
        (new(0xD8, 0xF2, 0xE4), new(0x8C, 0xCF, 0xAE)),
        (new(0xD9, 0xEB, 0xFA), new(0x92, 0xBF, 0xE8)),
        (new(0xEC, 0xE0, 0xF7), new(0xBF, 0xA3, 0xE0)),
        (new(0xFF, 0xF0, 0xC2), new(0xF2, 0xC9, 0x5C)),
    ];

    /// <summary>A person's drawn default face in one of <see cref="PersonAvatarVariants"/> colourings.</summary>
    public static Sprite PersonAvatar(int variant) => variant is 0
        ? PersonFace("home_default_avatar", PersonPalettes[0])
        : PersonFace("home_person_avatar_" + variant, PersonPalettes[((variant % PersonAvatarVariants) + PersonAvatarVariants) % PersonAvatarVariants]);

    static Sprite PersonFace(string key, (Rgba disc, Rgba ears) palette) => SpriteFactory.GetOrCreate(key, 160, 160, c =>
    {
        using var p = Portrait(c, palette.disc);
        p.Color = palette.ears;
        Ears(c, p, new Vector2(38, 64), new Vector2(46, 26), new Vector2(70, 50));
        p.Color = new Rgba(0xFF, 0xF6, 0xE8);
        c.DrawOval(new Box(36, 48, 124, 128), p);
        p.Color = Brown;
        Pair(c, p, 64, 86, 7);
        Stroke(p, 5); p.StrokeCap = StrokeCap.Round;
        using (var mouth = new VectorPath()) { mouth.MoveTo(72, 104); mouth.QuadTo(80, 112, 88, 104); c.DrawPath(mouth, p); }
        p.Style = PaintStyle.Fill;
        p.Color = new Rgba(0xFF, 0x9E, 0xB8, 0xA0);
        Pair(c, p, 50, 102, 8);
    });

    /// <summary>The round badge of the messaging-app sign-in: two speech bubbles on green.</summary>
    public static Sprite MessagingBadge() => SpriteFactory.GetOrCreate("login_messaging_badge", 128, 128, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0x3F, 0xA3, 0x4D) };
        c.DrawCircle(64, 64, 62, p);
        p.Color = Rgba.White;
        c.DrawOval(new Box(20, 30, 80, 76), p);
        Lines(c, p, true, 32, 68, 26, 86, 46, 74);
        c.DrawOval(new Box(54, 52, 108, 94), p);
        p.Color = new Rgba(0x3F, 0xA3, 0x4D);
        c.DrawCircle(40, 50, 5, p); c.DrawCircle(60, 50, 5, p);
        c.DrawCircle(72, 72, 4, p); c.DrawCircle(90, 72, 4, p);
    });

    /// <summary>A round orange rabbit face with long pink-lined ears and two front teeth, the first mascot's little portrait.</summary>
    public static Sprite TuvelAvatar() => SpriteFactory.GetOrCreate("home_tuvel_avatar", 160, 160, c =>
    {
        using var p = Portrait(c, new Rgba(0xFF, 0xE9, 0xCC));
        p.Color = Orange;
        LongEars(c, p, new Box(46, 6, 72, 74), 13);
        p.Color = new Rgba(0xFF, 0xB3, 0xC6);
        LongEars(c, p, new Box(53, 16, 65, 62), 6);
        p.Color = Orange;
        c.DrawOval(new Box(32, 50, 128, 134), p);
        p.Color = Cream;
        c.DrawOval(new Box(58, 92, 102, 126), p);
        p.Color = Brown;
        Pair(c, p, 62, 86, 7);
        p.Color = new Rgba(0xE0, 0x5A, 0x7E);
        c.DrawOval(new Box(74, 96, 86, 104), p);
        p.Color = Rgba.White;
        c.DrawRect(new Box(75, 108, 85, 116), p);
        p.Color = new Rgba(0xFF, 0x9E, 0xB8, 0xA0);
        Pair(c, p, 46, 106, 8);
    });

    /// <summary>A round pink cat face with pointed ears and whiskers, the second mascot's little portrait.</summary>
    public static Sprite MarraAvatar() => SpriteFactory.GetOrCreate("home_marra_avatar", 160, 160, c =>
    {
        using var p = Portrait(c, new Rgba(0xFF, 0xE3, 0xEC));
        p.Color = Pink;
        Ears(c, p, new Vector2(32, 72), new Vector2(42, 22), new Vector2(74, 50));
        c.DrawOval(new Box(28, 42, 132, 136), p);
        p.Color = Cream;
        c.DrawOval(new Box(56, 92, 104, 128), p);
        p.Color = Brown;
        Pair(c, p, 62, 84, 7);
        p.Color = new Rgba(0xE0, 0x5A, 0x7E);
        c.DrawCircle(80, 100, 5, p);
        p.Color = Brown.WithAlpha(0x90);
        Stroke(p, 3); p.StrokeCap = StrokeCap.Round;
        foreach (var (x0, y0, x1, y1) in new[] { (50f, 102f, 24f, 98f), (50f, 110f, 26f, 114f) })
        {
            c.DrawLine(x0, y0, x1, y1, p);
            c.DrawLine(PortraitSize - x0, y0, PortraitSize - x1, y1, p);
        }
    });

    // The little portraits are 160 pixels square and symmetric about x = 80.
    const float PortraitSize = 160;

    /// <summary>The portrait's round light disc; returns the paint for the rest of the face.</summary>
    static Paint Portrait(DrawCanvas c, Rgba disc)
    {
        var p = new Paint { IsAntialias = true, Color = disc };
        c.DrawCircle(PortraitSize / 2, PortraitSize / 2, PortraitSize / 2, p);
        return p;
    }

    /// <summary>A pointed ear and its mirror image, drawn as one path.</summary>
    static void Ears(DrawCanvas c, Paint p, Vector2 a, Vector2 b, Vector2 d)
    {
        using var ears = new VectorPath();
        ears.MoveTo(a); ears.LineTo(b); ears.LineTo(d); ears.Close();
        ears.MoveTo(PortraitSize - a.X, a.Y); ears.LineTo(PortraitSize - b.X, b.Y); ears.LineTo(PortraitSize - d.X, d.Y); ears.Close();
        c.DrawPath(ears, p);
    }

    /// <summary>A long round-topped ear in <paramref name="left"/> and its mirror image.</summary>
    static void LongEars(DrawCanvas c, Paint p, Box left, float radius)
    {
        c.DrawRoundRect(left, radius, radius, p);
        c.DrawRoundRect(new Box(PortraitSize - left.Right, left.Top, PortraitSize - left.Left, left.Bottom), radius, radius, p);
    }

    /// <summary>Straight lines through the points (x, y pairs) as one path, closed into a shape when <paramref name="close"/>.</summary>
    static void Lines(DrawCanvas c, Paint p, bool close, params float[] xy)
    {
        using var path = new VectorPath();
        path.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) path.LineTo(xy[i], xy[i + 1]);
        if (close) path.Close();
        c.DrawPath(path, p);
    }

    static void Stroke(Paint p, float width)
    {
        p.Style = PaintStyle.Stroke;
        p.StrokeWidth = width;
    }

    /// <summary>A dot and its mirror image: eyes, cheeks.</summary>
    static void Pair(DrawCanvas c, Paint p, float x, float y, float radius)
    {
        c.DrawCircle(x, y, radius, p);
        c.DrawCircle(PortraitSize - x, y, radius, p);
    }
}

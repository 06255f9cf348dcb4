/*
 * Paints the map page's picture with Skia, from the street ground up to the buttons and the
 * notice. DesktopWebView registers Draw as a world drawer; Draw moves the canvas to the view's
 * corner, so the helpers work in view pixels and multiply design sizes by the view scale s. ToView
 * turns longitude and latitude into those pixels. One SKPaint is handed down and keeps its last
 * colour, so a helper sets the colour before it fills. Pictures come from Avatar and Icon, which
 * may return null; the markers then fall back to plain shapes.
 */
using SkiaSharp;
using Nubero.Engine.UI;

namespace Nubero.Platform.WebView;

/// <summary>
/// The page's drawing: a street grid whose blocks, parks and water follow a hash of the cell coordinates (no tiles,
/// no key), the places by type and state, the people with avatar and nickname, the user with heading and status
/// text, and the page's round buttons.
/// </summary>
public sealed partial class MapPage
{
    /// <summary>
    /// Side of a ground cell in degrees. Cell indices are coordinates divided by this and feed
    /// Hash, so changing it reshuffles the parks and water as well as resizing the blocks.
    /// </summary>
    const double CellDegrees = 0.0016;

    static readonly SKColor Streets = new(0xEF, 0xE4, 0xD2), Park = new(0xCD, 0xE8, 0xC4), Water = new(0xBF, 0xDD, 0xF0),
        BlockA = new(0xFF, 0xF6, 0xE8), BlockB = new(0xF8, 0xEA, 0xD8), Ink = new(0x40, 0x2E, 0x29), Brown = new(0x6A, 0x4E, 0x3A),
        Accent = new(0xF0, 0x8A, 0x18), Pink = new(0xFF, 0x9E, 0xB8), Story = new(0x9A, 0x7B, 0xD0), Done = new(0x3F, 0xA3, 0x4D);

    public void Draw(SKCanvas canvas, MapPageView view)
    {
        if (!loaded || !view.visible) return;
        // Canvas pixels per screen pixel: a canvas 1500 wide for a 750 wide screen gives 2. It
        // must be read before ClipRect below narrows the clip it is measured from.
        float k = Screen.width > 0 ? canvas.DeviceClipBounds.Width / (float)Screen.width : 1f;
        canvas.Scale(k);
        canvas.Translate(view.left, view.top);
        float w = view.width, h = view.height, s = view.scale;
        // Clear fills only the current clip, so clipping first keeps the street colour inside the
        // view's margins.
        canvas.ClipRect(new SKRect(0, 0, w, h));
        canvas.Clear(Streets);
        using var fill = new SKPaint { IsAntialias = true };
        DrawGround(canvas, fill, w, h, s);
        // The user's marker is the widest and stands where the user is, often at a place: under the places and
        // people, so that a place a few metres away keeps its icon in sight and in reach.
        if (self is { } me) DrawSelf(canvas, fill, me.lng, me.lat, w, h, s);
        foreach (var friend in friends) DrawFriend(canvas, fill, friend, w, h, s);
        // Later places cover earlier ones; Tap walks the list backwards so that the place on top
        // gets the tap.
        foreach (var spot in spots) DrawSpot(canvas, fill, spot, w, h, s);
        // Names after every marker, so that no marker covers one; placed clear of the buttons and the user.
        foreach (var label in PlaceLabels(view)) DrawLabel(canvas, label);
        // Buttons already returns scaled positions. Tap skips cut buttons by the same test, so a
        // button that is not drawn cannot be pressed.
        foreach (var b in Buttons(view))
            if (!IsCutByEngine(view, b.x, b.y)) DrawButton(canvas, fill, b.message, b.label, b.x, b.y, s);
        if (!string.IsNullOrEmpty(notice)) Pill(canvas, fill, notice!, w / 2, 250 * s, 26 * s, SKColors.White, Ink);
    }

    void DrawGround(SKCanvas canvas, SKPaint fill, float w, float h, float s)
    {
        // A degree of longitude shrinks with the cosine of the latitude: at 60 degrees a cell is
        // half as wide as it is high.
        double k = PixelsPerDegree(s), cos = Math.Cos(centerLat * Math.PI / 180);
        double halfLng = w / 2 / (k * cos) + CellDegrees, halfLat = h / 2 / k + CellDegrees;
        // Floor, not a plain cast, keeps cells west of or below zero in order: -0.0008 degrees is
        // -0.5 cells and belongs to cell -1, where a cast would give 0.
        long x0 = (long)Math.Floor((centerLng - halfLng) / CellDegrees), x1 = (long)Math.Floor((centerLng + halfLng) / CellDegrees);
        long y0 = (long)Math.Floor((centerLat - halfLat) / CellDegrees), y1 = (long)Math.Floor((centerLat + halfLat) / CellDegrees);
        // A span of 63 by 63 (3969) is still drawn, 64 by 64 (4096) is not; this bounds the work
        // of one frame.
        if ((x1 - x0) * (y1 - y0) > 4000) return; // zoomed far out: streets only
        float cell = (float)(CellDegrees * k * cos);
        for (long y = y0; y <= y1; y++)
        for (long x = x0; x <= x1; x++)
        {
            // Latitude grows upwards and view y downwards, so the cell's top left corner comes
            // from its northern edge, y + 1.
            var min = ToView(x * CellDegrees, (y + 1) * CellDegrees, w, h, s);
            var max = ToView((x + 1) * CellDegrees, y * CellDegrees, w, h, s);
            uint hash = Hash(x, y);
            // Main roads every fourth cell are wider.
            float gapX = (x % 4 == 0 ? 11f : 5f) * s, gapY = (y % 4 == 0 ? 11f : 5f) * s;
            (fill.Color, float radius) = (hash % 11) switch
            {
                0 or 1 => (Park, 14f),
                2 => (Water, 20f),
                _ => (hash % 3 == 0 ? BlockA : BlockB, 7f),
            };
            // Each block is inset from its own edges, so a street is the sum of two gaps: 5 + 5 =
            // 10 units between ordinary cells, 5 + 11 = 16 on either side of a fourth one.
            var rect = new SKRect(min.x + gapX, min.y + gapY, max.x - gapX, max.y - gapY);
            // When zoomed out the gaps can use up the cell (10 pixels less 5 + 5 leaves 0); such a
            // block is left out and the street colour shows.
            if (rect.Width > 1 && rect.Height > 1) canvas.DrawRoundRect(rect, radius * s * cell / 60f, radius * s * cell / 60f, fill);
        }
    }

    /// <summary>
    /// Gives a cell the same value on every call, so the ground does not change while panning. The
    /// wrap-around is intended, for negative indices too. Cell (0, 0) hashes to 0, which the switch
    /// in DrawGround turns into a park.
    /// </summary>
    static uint Hash(long x, long y)
    {
        unchecked
        {
            uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            return h ^ (h >> 15);
        }
    }

    void DrawSpot(SKCanvas canvas, SKPaint fill, MapPageSpot spot, float w, float h, float s)
    {
        var at = ToView(spot.lng, spot.lat, w, h, s);
        // The margin exceeds the marker's reach, so one whose anchor is just outside still shows
        // its visible part: the icon rises 30 + 36 = 66 units above the anchor.
        if (at.x < -100 * s || at.x > w + 100 * s || at.y < -100 * s || at.y > h + 100 * s) return;
        bool story = spot.spotType == 2;
        // A story place is done by storyStatus 3 or a check-in; another place needs both a
        // check-in and repeatMode 2. A checked-in place with repeatMode 1 therefore keeps its
        // pending icon and gets the green badge below instead.
        bool done = story ? spot.storyStatus == 3 || spot.checkedIn : spot.checkedIn && spot.repeatMode == 2;
        string icon = story ? (done ? "sign_interact_done" : "sign_interact_pending") : (done ? "sign_checkin_done" : "sign_checkin_pending");
        // The icon's centre is 30 units above the anchor. Tap and ScreenPointOfSpot repeat this
        // offset, so change them together.
        float r = 36 * s, cy = at.y - 30 * s;
        fill.Color = new SKColor(0, 0, 0, 40);
        canvas.DrawOval(at.x, at.y, 16 * s, 6 * s, fill);
        var image = Icon(icon);
        if (image != null) canvas.DrawImage(image, new SKRect(at.x - r, cy - r, at.x + r, cy + r), new SKSamplingOptions(SKFilterMode.Linear));
        else
        {
            fill.Color = (story ? Story : Accent).WithAlpha(done ? (byte)140 : (byte)255);
            canvas.DrawCircle(at.x, cy, r, fill);
        }
        if (story && spot.storyStatus == 2) Badge(canvas, fill, at.x + r * 0.75f, cy - r * 0.75f, 11 * s, Accent);
        if (!story && spot.checkedIn && spot.repeatMode != 2) Badge(canvas, fill, at.x + r * 0.75f, cy - r * 0.75f, 11 * s, Done);
    }

    static void Badge(SKCanvas canvas, SKPaint fill, float x, float y, float r, SKColor colour)
    {
        fill.Color = SKColors.White;
        canvas.DrawCircle(x, y, r + 3, fill);
        fill.Color = colour;
        canvas.DrawCircle(x, y, r, fill);
    }

    void DrawFriend(SKCanvas canvas, SKPaint fill, MapPageFriend friend, float w, float h, float s)
    {
        var at = ToView(friend.lng, friend.lat, w, h, s);
        // Tap tests around the same point, 20 units above the anchor.
        float r = 32 * s, cy = at.y - 20 * s;
        fill.Color = SKColors.White;
        canvas.DrawCircle(at.x, cy, r + 4 * s, fill);
        // False keeps a friend's failed picture from posting "avatar-error", which is for the
        // user's own.
        var image = Avatar(friend.avatar, false);
        DrawDisc(canvas, fill, image, at.x, cy, r, friend.online ? Accent : new SKColor(0x94, 0x8A, 0x80), friend.nickname.Length > 0 ? friend.nickname[..1] : "?", s);
    }

    void DrawSelf(SKCanvas canvas, SKPaint fill, double lng, double lat, float w, float h, float s)
    {
        var at = ToView(lng, lat, w, h, s);
        fill.Color = Accent.WithAlpha(46);
        canvas.DrawCircle(at.x, at.y, 64 * s, fill);
        // A heading that is NaN or infinite means no wedge at all.
        if (double.IsFinite(heading))
        {
            // The heading wedge points clockwise from north.
            int save = canvas.Save();
            // Positive angles turn clockwise on a canvas whose y points down, so 90 points right,
            // to the east. The restore below keeps the avatar, frame and status upright.
            canvas.RotateDegrees((float)heading, at.x, at.y);
            var icon = Icon("self_heading");
            if (icon != null) canvas.DrawImage(icon, new SKRect(at.x - 30 * s, at.y - 92 * s, at.x + 30 * s, at.y - 32 * s), new SKSamplingOptions(SKFilterMode.Linear));
            else
            {
                using var path = new SKPath();
                path.MoveTo(at.x, at.y - 86 * s);
                path.LineTo(at.x - 20 * s, at.y - 46 * s);
                path.LineTo(at.x + 20 * s, at.y - 46 * s);
                path.Close();
                fill.Color = Accent;
                canvas.DrawPath(path, fill);
            }
            canvas.RestoreToCount(save);
        }
        float r = 38 * s;
        fill.Color = SKColors.White;
        canvas.DrawCircle(at.x, at.y, r + 6 * s, fill);
        DrawDisc(canvas, fill, Avatar(selfAvatar, true), at.x, at.y, r, Pink, "我", s);
        var frame = Icon("self_avatar_frame");
        if (frame != null) canvas.DrawImage(frame, new SKRect(at.x - r - 8 * s, at.y - r - 8 * s, at.x + r + 8 * s, at.y + r + 8 * s), new SKSamplingOptions(SKFilterMode.Linear));
        if (selfStatus.Length > 0) Pill(canvas, fill, selfStatus, at.x, at.y + r + 34 * s, 20 * s, SKColors.White, Done);
    }

    /// <summary>
    /// With an image, the colour and glyph go unused; the clip to the circle is undone before
    /// returning so that it does not cut later drawing. Without one, the glyph's baseline sits 0.36
    /// r below the centre, which makes it look centred.
    /// </summary>
    static void DrawDisc(SKCanvas canvas, SKPaint fill, SKImage? image, float x, float y, float r, SKColor colour, string glyph, float s)
    {
        if (image != null)
        {
            int save = canvas.Save();
            using var clip = new SKPath();
            clip.AddCircle(x, y, r);
            canvas.ClipPath(clip, antialias: true);
            canvas.DrawImage(image, new SKRect(x - r, y - r, x + r, y + r), new SKSamplingOptions(SKFilterMode.Linear));
            canvas.RestoreToCount(save);
            return;
        }
        fill.Color = colour;
        canvas.DrawCircle(x, y, r, fill);
        Text(canvas, glyph, x, y + r * 0.36f, r, SKColors.White, bold: true, halo: false);
    }

    void DrawButton(SKCanvas canvas, SKPaint fill, string message, string label, float x, float y, float s)
    {
        float r = ButtonRadius * s;
        fill.Color = new SKColor(0, 0, 0, 28);
        canvas.DrawCircle(x, y + 4 * s, r + 2 * s, fill);
        fill.Color = SKColors.White;
        canvas.DrawCircle(x, y, r, fill);
        Text(canvas, label, x, y + 9 * s, 24 * s, Brown, bold: true, halo: false);
    }

    static void Pill(SKCanvas canvas, SKPaint fill, string text, float cx, float cy, float size, SKColor background, SKColor ink)
    {
        var rect = PillRect(text, cx, cy, size);
        fill.Color = background;
        canvas.DrawRoundRect(rect, size * 0.75f, size * 0.75f, fill);
        Text(canvas, text, cx, cy + size * 0.1f, size, ink, bold: true, halo: false);
    }

    static void Text(SKCanvas canvas, string text, float cx, float baseline, float size, SKColor colour, bool bold, bool halo)
    {
        if (string.IsNullOrEmpty(text)) return;
        using var font = Font(size, bold);
        using var paint = new SKPaint { IsAntialias = true };
        if (halo)
        {
            // The outline goes first and the fill over it. A stroke straddles the glyph's edge, so
            // about half its width shows: at size 20 it is 4.4 wide, 2.2 of it outside.
            paint.Color = new SKColor(255, 255, 255, 220);
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = size * 0.22f;
            paint.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawText(text, cx, baseline, SKTextAlign.Center, font, paint);
            paint.Style = SKPaintStyle.Fill;
        }
        paint.Color = colour;
        canvas.DrawText(text, cx, baseline, SKTextAlign.Center, font, paint);
    }

    static SKFont Font(float size, bool bold) =>
        new(FontLibrary.cjkTypeface ?? FontLibrary.primaryTypeface, size) { Embolden = bold, Subpixel = true };
}

using SkiaSharp;

namespace Nubero.Platform.WebView;

/// <summary>One name on the map, where it is drawn (view pixels) and how.</summary>
public sealed record MapPageLabel(string text, SKRect rect, float size, SKColor colour, bool bold);

/// <summary>
/// Where the names of places and people go: under the marker when that spot is free, else above, right or left of
/// it (a step farther out when those are taken), always inside the view and clear of the page's buttons, the user's
/// own marker, the engine's panels over part of the map and the names placed before. A name with no free spot is
/// left out (its marker still shows); so is the name of a marker outside the view.
/// </summary>
public sealed partial class MapPage
{
    public IReadOnlyList<MapPageLabel> PlaceLabels(MapPageView view)
    {
        float w = view.width, h = view.height, s = view.scale;
        var taken = new List<SKRect>();
        foreach (var b in Buttons(view))
        {
            float r = (ButtonRadius + 4) * s;
            taken.Add(new SKRect(b.x - r, b.y - r, b.x + r, b.y + r));
        }
        if (self is { } me) taken.AddRange(SelfRects(ToView(me.lng, me.lat, w, h, s), s));
        if (!string.IsNullOrEmpty(notice)) taken.Add(PillRect(notice!, w / 2, 250 * s, 26 * s));
        // Engine panels over part of the map (a sheet) are not visible map; one over all of it (a dimmed page) is.
        var panels = new List<SKRect>();
        foreach (var b in view.blocking)
        {
            var r = new SKRect(b.left - view.left, b.top - view.top, b.right - view.left, b.bottom - view.top);
            if (!(r.Left <= 0 && r.Top <= 0 && r.Right >= w && r.Bottom >= h)) panels.Add(r);
        }
        taken.AddRange(panels);
        // A marker under a panel is hidden with its name: the name is not moved out beside the panel, where it
        // would float over it with no marker of its own.
        bool UnderPanel((float x, float y) at) => panels.Any(p => p.Contains(at.x, at.y));

        var placed = new List<MapPageLabel>();
        foreach (var spot in spots)
        {
            var at = ToView(spot.lng, spot.lat, w, h, s);
            float r = 36 * s, cy = at.y - 30 * s;
            if (UnderPanel((at.x, cy))) continue;
            Place(placed, taken, spot.name, 22 * s, Ink, true, at.x, cy, r, at.y + 24 * s, w, h, s);
        }
        foreach (var friend in friends)
        {
            var at = ToView(friend.lng, friend.lat, w, h, s);
            float r = 36 * s, cy = at.y - 20 * s;
            if (UnderPanel((at.x, cy))) continue;
            Place(placed, taken, friend.nickname, 20 * s, Brown, false, at.x, cy, r, cy + 32 * s + 26 * s, w, h, s);
        }
        return placed;
    }

    /// <summary>The places' and people's markers that show in the view (view pixels), with their names.</summary>
    public IEnumerable<(string name, SKRect rect)> MarkerRects(MapPageView view)
    {
        float w = view.width, h = view.height, s = view.scale, r = 36 * s;
        var all = spots.Select(p => (p.name, p.lng, p.lat, lift: 30 * s))
            .Concat(friends.Select(f => (name: f.nickname, f.lng, f.lat, lift: 20 * s)));
        foreach (var (name, lng, lat, lift) in all)
        {
            var at = ToView(lng, lat, w, h, s);
            var rect = new SKRect(at.x - r, at.y - lift - r, at.x + r, at.y - lift + r);
            if (rect.Right > 0 && rect.Left < w && rect.Bottom > 0 && rect.Top < h) yield return (name, rect);
        }
    }

    /// <summary>The user's disc with its frame, the heading wedge and the status pill.</summary>
    IEnumerable<SKRect> SelfRects((float x, float y) at, float s)
    {
        float r = (38 + 8) * s;
        float top = double.IsFinite(heading) ? 92 * s : r;
        yield return new SKRect(at.x - r, at.y - top, at.x + r, at.y + r);
        if (selfStatus.Length > 0) yield return PillRect(selfStatus, at.x, at.y + 38 * s + 34 * s, 20 * s);
    }

    static SKRect PillRect(string text, float cx, float cy, float size)
    {
        using var font = Font(size, true);
        float tw = font.MeasureText(text);
        return new SKRect(cx - tw / 2 - size * 0.7f, cy - size * 0.9f, cx + tw / 2 + size * 0.7f, cy + size * 0.6f);
    }

    static void Place(List<MapPageLabel> placed, List<SKRect> taken, string text, float size, SKColor colour, bool bold,
        float mx, float my, float r, float baseline, float w, float h, float s)
    {
        if (string.IsNullOrEmpty(text) || mx < 0 || mx > w || my < 0 || my > h) return;
        using var font = Font(size, bold);
        float tw = font.MeasureText(text) + size * 0.3f, th = size * 1.3f, gap = 6 * s, pad = 8 * s;
        // Rect tops: the text's baseline sits 0.95 of the size below the top.
        float belowTop = baseline - size * 0.95f;
        // Close to the marker first on every side, then a step farther out, so that a name can clear the user's
        // own marker when the place lies under it.
        var candidates = new[] { 0f, 28 * s, 56 * s }.SelectMany(d => new[]
        {
            (cx: mx, top: belowTop + d, slide: true),
            (cx: mx, top: my - r - gap - th - d, slide: true),
            (cx: mx + r + gap + tw / 2 + d, top: my - th / 2, slide: false),
            (cx: mx - r - gap - tw / 2 - d, top: my - th / 2, slide: false),
        });
        foreach (var c in candidates)
        {
            float cx = c.cx;
            // Under or over the marker a name may slide sideways to stay inside; beside it, it may not.
            if (c.slide) cx = Math.Clamp(cx, pad + tw / 2, Math.Max(pad + tw / 2, w - pad - tw / 2));
            var rect = new SKRect(cx - tw / 2, c.top, cx + tw / 2, c.top + th);
            if (rect.Left < pad - 0.5f || rect.Right > w - pad + 0.5f || rect.Top < pad || rect.Bottom > h - pad) continue;
            if (taken.Any(t => t.IntersectsWith(rect))) continue;
            taken.Add(rect);
            placed.Add(new MapPageLabel(text, rect, size, colour, bold));
            return;
        }
    }

    static void DrawLabel(SKCanvas canvas, MapPageLabel label) =>
        Text(canvas, label.text, label.rect.MidX, label.rect.Top + label.size * 0.95f, label.size, label.colour, label.bold, halo: true);
}

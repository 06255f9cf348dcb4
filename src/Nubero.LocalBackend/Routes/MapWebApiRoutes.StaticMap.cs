/*
 * Draws a static map as a PNG from query values. StaticMap turns the query into numbers and hands
 * them to DrawStaticMap, which lays tiles and then pins on one canvas. WorldPixel ties the two
 * layers together: centre, tiles and markers are placed in the same world pixel space, less the
 * picture's top left corner.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using SkiaSharp;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The static map picture: our own tiles around the centre at the asked zoom, cut to the asked size (times the
/// scale), with a round pin and its letter at each marker. Values out of range are clamped as the service does.
/// </summary>
public sealed partial class MapWebApiRoutes
{
    static IResult StaticMap(IQueryCollection query)
    {
        // The location is the one value that has no fallback; without a readable one the reply is
        // a JSON error under HTTP 200.
        if (!TryPoint(query["location"], out var centre))
            return Results.Json(new System.Text.Json.Nodes.JsonObject { ["status"] = "0", ["info"] = "INVALID_PARAMS", ["infocode"] = "20000" });
        int zoom = Math.Clamp(int.TryParse(query["zoom"], out int z) ? z : 10, 1, 17);
        int scale = Math.Clamp(int.TryParse(query["scale"], out int s) ? s : 1, 1, 2);
        // Both parts of size must be there: "600" alone gives 400 by 400, and "5000*x" gives 1024
        // by 400.
        var size = ((string?)query["size"] ?? "400*400").Split('*');
        int width = Math.Clamp(size.Length == 2 && int.TryParse(size[0], out int w) ? w : 400, 1, 1024);
        int height = Math.Clamp(size.Length == 2 && int.TryParse(size[1], out int h) ? h : 400, 1, 1024);
        var (markerColor, label, markers) = ParseMarkers(query["markers"]);
        return Results.File(DrawStaticMap(centre, zoom, width, height, scale, markerColor, label, markers), "image/png");
    }

    /// <summary>"mid,COLOUR,LABEL:lng,lat;lng,lat" into the colour and the positions.</summary>
    static (SKColor colour, string label, List<(double lng, double lat)> points) ParseMarkers(string? text)
    {
        var points = new List<(double, double)>();
        var colour = new SKColor(0xFF, 0x00, 0x00);
        if (string.IsNullOrWhiteSpace(text)) return (colour, "", points);
        // Without a colon the index is -1, so the style is empty and the whole text is read as
        // positions.
        int colon = text.IndexOf(':');
        var style = (colon < 0 ? "" : text[..colon]).Split(',');
        if (style.Length > 1 && uint.TryParse(style[1].Replace("0x", "", StringComparison.OrdinalIgnoreCase), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            colour = new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        foreach (var part in text[(colon + 1)..].Split(';'))
            if (TryPoint(part, out var p)) points.Add(p);
        return (colour, style.Length > 2 ? style[2] : "", points);
    }

    /// <summary>
    /// Web Mercator: at zoom 1 the world is 512 pixels wide and (0, 0) lands at (256, 256). The
    /// clamp keeps the logarithm finite at the poles.
    /// </summary>
    static (double x, double y) WorldPixel(double lng, double lat, int zoom)
    {
        double size = 256 * Math.Pow(2, zoom);
        double sin = Math.Clamp(Math.Sin(lat * Math.PI / 180), -0.9999, 0.9999);
        return ((lng + 180) / 360 * size, size * (0.5 - Math.Log((1 + sin) / (1 - sin)) / (4 * Math.PI)));
    }

    static byte[] DrawStaticMap((double lng, double lat) centre, int zoom, int width, int height, int scale, SKColor markerColor, string label, List<(double lng, double lat)> markers)
    {
        var (cx, cy) = WorldPixel(centre.lng, centre.lat, zoom);
        double left = cx - width / 2.0, top = cy - height / 2.0;
        int tiles = 1 << zoom;
        using var bitmap = new SKBitmap(width * scale, height * scale);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(0xFB, 0xF3, 0xE4));
            // From here on coordinates are in unscaled pixels; the canvas multiplies them, pins
            // and letters included.
            canvas.Scale(scale);
            using var smooth = new SKPaint { IsAntialias = true };
            for (int ty = (int)Math.Floor(top / 256); ty * 256 < top + height; ty++)
            {
                // The world doesn't repeat to the north or south, so rows beyond it show the
                // background.
                if (ty < 0 || ty >= tiles) continue;
                // Floor matters for negative values: left = -10 must start at column -1, where a
                // plain cast would give 0 and leave a strip 10 pixels wide bare.
                for (int tx = (int)Math.Floor(left / 256); tx * 256 < left + width; tx++)
                {
                    // Columns wrap round the globe: at zoom 2, tx = -1 asks for tile 3, yet is
                    // drawn at its unwrapped place.
                    using var tile = SKBitmap.Decode(TileArt.Draw(((tx % tiles) + tiles) % tiles, ty, zoom, TileStyle.Road));
                    canvas.DrawBitmap(tile, (float)(tx * 256 - left), (float)(ty * 256 - top), smooth);
                }
            }
            using var pin = new SKPaint { IsAntialias = true, Color = markerColor };
            using var ring = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
            using var letter = new SKPaint { IsAntialias = true, Color = SKColors.White };
            using var font = new SKFont(SKTypeface.Default, 14) { Embolden = true };
            foreach (var m in markers)
            {
                var (mx, my) = WorldPixel(m.lng, m.lat, zoom);
                float x = (float)(mx - left), y = (float)(my - top);
                // The circle sits above the position: its centre is 14 pixels up and its radius
                // 12.
                canvas.DrawCircle(x, y - 14, 12, pin);
                canvas.DrawCircle(x, y - 14, 12, ring);
                canvas.DrawText(label, x, y - 9, SKTextAlign.Center, font, letter);
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }
}

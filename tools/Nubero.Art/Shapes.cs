/*
 * Builds the JSON records that describe drawings. Each shape function writes its geometry under
 * its own key and passes through `Style`, which adds fill and stroke; `Lin` and `Rad` make
 * gradients usable as a fill in place of a colour string. The modifiers `Alpha`, `Blur` and `Butt`
 * change the record they are given and return it, so calls can be chained.
 */
using System.Text.Json.Nodes;

namespace Nubero.Art;

/// <summary>Vector shape records of our format: geometry, fill (colour or gradient), stroke, alpha and blur.</summary>
internal static class Shapes
{
    public static JsonObject Circle(float cx, float cy, float r, JsonNode? fill, string? stroke = null, float width = 0) =>
        Style(new JsonObject { ["circle"] = Nums(cx, cy, r) }, fill, stroke, width);

    public static JsonObject Ellipse(float cx, float cy, float rx, float ry, JsonNode? fill, string? stroke = null, float width = 0) =>
        Style(new JsonObject { ["ellipse"] = Nums(cx, cy, rx, ry) }, fill, stroke, width);

    public static JsonObject RRect(float x, float y, float w, float h, float r, JsonNode? fill, string? stroke = null, float width = 0) =>
        Style(new JsonObject { ["rect"] = Nums(x, y, w, h, r) }, fill, stroke, width);

    public static JsonObject Path(string svg, JsonNode? fill, string? stroke = null, float width = 0) =>
        Style(new JsonObject { ["path"] = svg }, fill, stroke, width);

    /// <summary>A round-capped line drawing (no fill).</summary>
    public static JsonObject Line(string svg, string stroke, float width) => Path(svg, null, stroke, width);

    public static JsonNode Lin(float x0, float y0, float x1, float y1, params (float at, string color)[] stops) =>
        new JsonObject { ["linear"] = Nums(x0, y0, x1, y1), ["stops"] = Stops(stops) };

    public static JsonNode Rad(float cx, float cy, float r, params (float at, string color)[] stops) =>
        new JsonObject { ["radial"] = Nums(cx, cy, r), ["stops"] = Stops(stops) };

    public static JsonObject Alpha(this JsonObject shape, float alpha)
    {
        shape["alpha"] = SkelBuilder.R(alpha);
        return shape;
    }

    public static JsonObject Blur(this JsonObject shape, float blur)
    {
        shape["blur"] = SkelBuilder.R(blur);
        return shape;
    }

    /// <summary>
    /// Must follow the shape call, because it overwrites the "round" cap that `Style` sets.
    /// </summary>
    public static JsonObject Butt(this JsonObject shape)
    {
        shape["cap"] = "butt";
        return shape;
    }

    static JsonObject Style(JsonObject s, JsonNode? fill, string? stroke, float width)
    {
        // Cloned because a `JsonNode` that already has a parent cannot be added to another, and
        // callers reuse one gradient for several shapes.
        if (fill != null) s["fill"] = fill.DeepClone();
        // A stroke needs both a colour and a positive width; a colour with the default width 0
        // writes no stroke keys.
        if (stroke != null && width > 0)
        {
            s["stroke"] = stroke;
            s["width"] = SkelBuilder.R(width);
            s["cap"] = "round";
            s["join"] = "round";
        }
        return s;
    }

    static JsonArray Nums(params float[] v) => new(v.Select(x => SkelBuilder.R(x)).ToArray());

    /// <summary>
    /// Each stop becomes a pair, so (0, "9E4A63") is stored as [0, "9E4A63"], in the order given.
    /// </summary>
    static JsonArray Stops((float at, string color)[] stops) =>
        new(stops.Select(s => (JsonNode)new JsonArray(SkelBuilder.R(s.at), s.color)).ToArray());

    /// <summary>
    /// Lets a call list its shapes inline; the result is the argument array itself.
    /// </summary>
    public static JsonObject[] Of(params JsonObject[] shapes) => shapes;
}

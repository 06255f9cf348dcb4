using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nubero.Engine;

/// <summary>
/// One JSON value as its kind and, for a string, number or boolean, its text (a string unescaped, a number as the
/// JSON wrote it). The tolerant conversions of <see cref="JsonLite"/> are these, whether the value came from the
/// object model or from a forward reader. An object or array has no text: every conversion gives its fallback.
/// </summary>
public readonly record struct JsonScalar(JsonValueKind Kind, string? Text)
{
    // A whole number read forward keeps its value and writes its text only when asked (most are read as numbers).
    readonly long whole;
    readonly bool isWhole;

    JsonScalar(long whole) : this(JsonValueKind.Number, null) => (this.whole, isWhole) = (whole, true);

    /// <summary>A number token's value: a whole number written plainly is kept as such, anything else as its text.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static JsonScalar Number(ReadOnlySpan<byte> utf8)
    {
        // "-0" keeps its text: written back it would lose its sign.
        bool negativeZero = utf8.Length > 1 && utf8[0] == (byte)'-' && utf8[1] == (byte)'0';
        if (!negativeZero && System.Buffers.Text.Utf8Parser.TryParse(utf8, out long value, out int used) && used == utf8.Length) return new JsonScalar(value);
        return new(JsonValueKind.Number, System.Text.Encoding.UTF8.GetString(utf8));
    }

    public string? Text { get => isWhole ? whole.ToString(CultureInfo.InvariantCulture) : field; init; } = Text;

    /// <summary>No value: a missing key.</summary>
    public static readonly JsonScalar None = new(JsonValueKind.Undefined, null);

    /// <summary>False for a missing value and for JSON null.</summary>
    public bool HasValue => Kind is not (JsonValueKind.Undefined or JsonValueKind.Null);

    /// <summary>The value of a node of the object model.</summary>
    public static JsonScalar Of(JsonNode? node) => node switch
    {
        null => None,
        JsonObject => new(JsonValueKind.Object, null),
        JsonArray => new(JsonValueKind.Array, null),
        JsonValue value => value.GetValueKind() switch
        {
            JsonValueKind.String => new(JsonValueKind.String, StringOf(value)),
            JsonValueKind.Number => new(JsonValueKind.Number, value.TryGetValue<JsonElement>(out var element) ? element.GetRawText() : value.ToJsonString()),
            JsonValueKind.True => new(JsonValueKind.True, "true"),
            JsonValueKind.False => new(JsonValueKind.False, "false"),
            var kind => new(kind, null),
        },
        _ => None,
    };

    /// <summary>A string value's text: one read from the reply's bytes goes through <see cref="JsonText"/>, a lone surrogate half read as the mark.</summary>
    static string? StringOf(JsonValue value) => value.TryGetValue<JsonElement>(out var element) ? JsonText.Of(element) : value.TryGetValue<string>(out var text) ? text : null;

    /// <summary>A string as it is, a number as its decimal text, a boolean as "true"/"false"; otherwise null.</summary>
    public string? ScalarText => Kind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False ? Text : null;

    /// <summary>The text of a number, or of a string trimmed; otherwise null.</summary>
    public string? NumberText => Kind switch
    {
        JsonValueKind.Number => Text,
        JsonValueKind.String => Text?.Trim(),
        _ => null,
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public string AsString(string fallback = "") => ScalarText ?? fallback;

    /// <summary>An integral number or numeric string ("7"); fractions are cut toward zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public long AsLong(long fallback = 0)
    {
        if (isWhole) return whole;
        string? text = NumberText;
        if (text == null) return fallback;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) return l;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) &&
            double.IsFinite(d) && d >= long.MinValue && d < 9.2233720368547758E18)
            return (long)Math.Truncate(d);
        return fallback;
    }

    /// <summary>As <see cref="AsLong"/>; values outside the 32-bit range give the fallback.</summary>
    public int AsInt(int fallback = 0)
    {
        const long sentinel = long.MinValue;
        long l = AsLong(sentinel);
        return l is >= int.MinValue and <= int.MaxValue ? (int)l : fallback;
    }

    public double AsDouble(double fallback = 0)
    {
        string? text = NumberText;
        return text != null && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)
            ? d
            : fallback;
    }

    /// <summary>true/false, a number (non-zero is true), or the texts "true"/"false" (any case) and integral numeric strings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool AsBool(bool fallback = false)
    {
        switch (Kind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number: return AsDouble(0) != 0;
            case JsonValueKind.String:
                if (Text == null) return fallback;
                string text = Text.Trim();
                if (bool.TryParse(text, out bool b)) return b;
                return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) ? l != 0 : fallback;
            default: return fallback;
        }
    }
}

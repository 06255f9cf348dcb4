using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nubero.Engine;

/// <summary>
/// Tolerant reads over the JSON object model for replies whose shapes vary: typed reads that accept numeric
/// strings, look-ups over alias keys, and list reads that survive a bad record. Nothing here throws on a
/// missing key or a wrong type; the fallback is returned instead.
/// </summary>
public static class JsonLite
{
    /// <summary>The parsed text, or null when it is empty or not JSON.</summary>
    public static JsonNode? Parse(string? json) => TryParse(json, out var node, out _) ? node : null;

    /// <summary>Parses the text; false with the reason (for the caller's log) when it is empty or not JSON.</summary>
    public static bool TryParse(string? json, out JsonNode? node, out string error)
    {
        node = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "内容为空";
            return false;
        }
        try
        {
            node = JsonNode.Parse(json);
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    public static bool IsObject(this JsonNode? node) => node is JsonObject;
    public static bool IsArray(this JsonNode? node) => node is JsonArray;

    /// <summary>True for a missing value and for JSON null.</summary>
    public static bool IsNull(this JsonNode? node) => node is null || (node is JsonValue v && v.GetValueKind() == JsonValueKind.Null);

    /// <summary>The member's value; null when the node is not an object, the key is absent or the value is JSON null.</summary>
    public static JsonNode? Get(this JsonNode? node, string key)
    {
        if (node is not JsonObject obj || key == null) return null;
        try
        {
            return obj.TryGetPropertyValue(key, out var value) && !value.IsNull() ? value : null;
        }
        catch (ArgumentException)
        {
            // Duplicate keys surface only when the object is first read.
            return null;
        }
    }

    /// <summary>The array item; null when the node is not an array or the index is out of range.</summary>
    public static JsonNode? Get(this JsonNode? node, int index) =>
        node is JsonArray array && index >= 0 && index < array.Count && !array[index].IsNull() ? array[index] : null;

    /// <summary>True when the key is present with a value other than JSON null.</summary>
    public static bool Has(this JsonNode? node, string key) => node.Get(key) != null;

    /// <summary>The value of the first key present with a non-null value, whatever its type (even "" or 0).</summary>
    public static JsonNode? First(this JsonNode? node, params string[] keys)
    {
        foreach (var key in keys)
        {
            var value = node.Get(key);
            if (value != null) return value;
        }
        return null;
    }

    /// <summary>The text of the first key whose value is neither absent, null, empty nor blank; unchanged (not trimmed).</summary>
    public static string FirstNonBlank(this JsonNode? node, params string[] keys)
    {
        foreach (var key in keys)
        {
            string? text = ScalarText(node.Get(key));
            if (!string.IsNullOrWhiteSpace(text)) return text;
        }
        return "";
    }

    /// <summary>A string as it is, a number as its decimal text, a boolean as "true"/"false"; otherwise the fallback.</summary>
    public static string AsString(this JsonNode? node, string fallback = "") => JsonScalar.Of(node).AsString(fallback);

    /// <summary>An integral number or numeric string ("7"); fractions are cut toward zero.</summary>
    public static long AsLong(this JsonNode? node, long fallback = 0)
    {
        // A whole number read as it is (the common case, read thousands of times in a long list).
        if (node is JsonValue number && number.GetValueKind() == JsonValueKind.Number && number.TryGetValue<long>(out long whole)) return whole;
        return JsonScalar.Of(node).AsLong(fallback);
    }

    /// <summary>
    /// A JSON number that is a whole 64-bit integer, as an id must be; a text ("10001"), a fraction (10001.5) or
    /// anything else gives the fallback.
    /// </summary>
    public static long AsWholeNumber(this JsonNode? node, long fallback = 0)
        => node is JsonValue number && number.GetValueKind() == JsonValueKind.Number && number.TryGetValue<long>(out long whole) ? whole : fallback;

    /// <summary>As <see cref="AsLong"/>; values outside the 32-bit range give the fallback.</summary>
    public static int AsInt(this JsonNode? node, int fallback = 0) => JsonScalar.Of(node).AsInt(fallback);

    public static double AsDouble(this JsonNode? node, double fallback = 0) => JsonScalar.Of(node).AsDouble(fallback);

    public static float AsFloat(this JsonNode? node, float fallback = 0f)
    {
        double d = node.AsDouble(double.NaN);
        return double.IsNaN(d) ? fallback : (float)d;
    }

    /// <summary>true/false, a number (non-zero is true), or the texts "true"/"false" (any case) and integral numeric strings.</summary>
    public static bool AsBool(this JsonNode? node, bool fallback = false) => JsonScalar.Of(node).AsBool(fallback);

    public static string GetString(this JsonNode? node, string key, string fallback = "") => node.Get(key).AsString(fallback);
    public static long GetLong(this JsonNode? node, string key, long fallback = 0) => node.Get(key).AsLong(fallback);
    public static int GetInt(this JsonNode? node, string key, int fallback = 0) => node.Get(key).AsInt(fallback);
    public static double GetDouble(this JsonNode? node, string key, double fallback = 0) => node.Get(key).AsDouble(fallback);
    public static float GetFloat(this JsonNode? node, string key, float fallback = 0f) => node.Get(key).AsFloat(fallback);
    public static bool GetBool(this JsonNode? node, string key, bool fallback = false) => node.Get(key).AsBool(fallback);

    /// <summary>The JSON text of the node ("null" for none), compact or indented.</summary>
    public static string ToJson(this JsonNode? node, bool indented = false) =>
        node?.ToJsonString(indented ? JsonOptions.Indented : JsonOptions.Compact) ?? "null";

    /// <summary>The items of an array (JSON nulls left out); a single object stands for a list of one; anything else is empty.</summary>
    public static List<JsonNode> AsList(this JsonNode? node)
    {
        var list = new List<JsonNode>();
        if (node is JsonArray array)
        {
            foreach (var item in array)
                if (!item.IsNull()) list.Add(item!);
        }
        else if (node is JsonObject obj)
        {
            list.Add(obj);
        }
        return list;
    }

    /// <summary>
    /// Reads each record of <see cref="AsList"/> with <paramref name="read"/>; a record that throws or reads as
    /// null is skipped with a warning under <paramref name="logTag"/>, and the others are kept.
    /// </summary>
    public static List<T> ReadRecords<T>(this JsonNode? node, Func<JsonNode, T?> read, string logTag = "JsonLite")
    {
        ArgumentNullException.ThrowIfNull(read);
        var result = new List<T>();
        var items = node.AsList();
        for (int i = 0; i < items.Count; i++)
        {
            try
            {
                var record = read(items[i]);
                if (record != null) result.Add(record);
                else Debug.LogWarning($"[{logTag}] 跳过无法解析的记录 #{i}");
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException or ArgumentException or OverflowException)
            {
                Debug.LogWarning($"[{logTag}] 跳过无法解析的记录 #{i}: {e.GetType().Name}");
            }
        }
        return result;
    }

    /// <summary>Deserializes each record with the serializer (attribute-named style unless given); bad records are skipped and logged.</summary>
    public static List<T> DeserializeRecords<T>(this JsonNode? node, JsonSerializerOptions? options = null, string logTag = "JsonLite") =>
        node.ReadRecords(item => item.Deserialize<T>(options ?? JsonOptions.Attributed), logTag);

    static string? ScalarText(JsonNode? node) => JsonScalar.Of(node).ScalarText;
}

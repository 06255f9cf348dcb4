using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nubero.Engine;

/// <summary>
/// The field-based JSON style: public fields under their exact names (case-sensitive), declaration order on
/// write, missing keys keep the field's default, unknown keys ignored; an absent string is written as "".
/// Date-times are written as "yyyy-MM-ddTHH:mm:ss".
/// </summary>
public static class FieldJson
{
    /// <summary>The JSON of a record's public fields; "" for null.</summary>
    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj == null) return "";
        return JsonSerializer.Serialize(obj, obj.GetType(), prettyPrint ? JsonOptions.FieldIndented : JsonOptions.Field);
    }

    /// <summary>A new T filled from the text; default for empty text or JSON null. Throws <see cref="JsonException"/> for text that is not JSON or does not fit T.</summary>
    public static T? FromJson<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return default;
        return JsonSerializer.Deserialize<T>(json, JsonOptions.Field);
    }

    /// <summary>Like <see cref="FromJson{T}"/>, reporting failure instead of throwing; the error is for the caller's log.</summary>
    public static bool TryFromJson<T>(string? json, out T? value, out string error)
    {
        try
        {
            value = FromJson<T>(json);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Sets the fields of an existing object from the keys present in the text; other fields keep their values.
    /// Throws <see cref="JsonException"/> for text that is not a JSON object or a value that does not fit its field.
    /// </summary>
    public static void FromJsonOverwrite(string? json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(json)) return;
        if (JsonNode.Parse(json) is not JsonObject obj) throw new JsonException("JSON 不是对象");

        var info = JsonOptions.Field.GetTypeInfo(target.GetType());
        foreach (var (key, node) in obj)
        {
            foreach (var property in info.Properties)
            {
                if (property.Set == null || !string.Equals(property.Name, key, StringComparison.Ordinal)) continue;
                property.Set(target, node.Deserialize(property.PropertyType, JsonOptions.Field));
                break;
            }
        }
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nubero.Engine;

/// <summary>
/// Date-times of field-based records: written as "yyyy-MM-ddTHH:mm:ss" (whole seconds, no zone); read from that
/// text or any ISO 8601 text, and an empty object or null (written by older versions) reads as the zero date-time.
/// </summary>
sealed class FieldDateTimeConverter : JsonConverter<DateTime>
{
    internal const string Format = "yyyy-MM-ddTHH:mm:ss";

    public override bool HandleNull => true;

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return default;
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                reader.Skip();
                return default;
            case JsonTokenType.String:
                string text = reader.GetString()!;
                if (text.Length == 0) return default;
                if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact)) return exact;
                if (reader.TryGetDateTime(out var iso)) return iso;
                throw new JsonException($"日期时间格式无效: {text}");
            default:
                throw new JsonException($"日期时间应为字符串，实际为 {reader.TokenType}");
        }
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString(Format, CultureInfo.InvariantCulture));
}

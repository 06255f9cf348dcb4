using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nubero.Engine;

/// <summary>
/// JSON strings as text. A reply may escape half of a surrogate pair alone ("\ud800"), which the reader refuses to
/// turn into a string: such a half reads as the replacement mark U+FFFD and the rest of the text as written, so one
/// such value never fails the record or the page around it.
/// </summary>
public static class JsonText
{
    public const char ReplacementMark = '\uFFFD';

    /// <summary>The string the reader stands on.</summary>
    public static string Read(ref Utf8JsonReader reader)
    {
        try { return reader.GetString() ?? ""; }
        catch (InvalidOperationException)
        {
            byte[] escaped = reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray();
            return Decode(Encoding.UTF8.GetString(escaped));
        }
    }

    /// <summary>The string of an element (null for JSON null).</summary>
    public static string? Of(JsonElement element)
    {
        try { return element.GetString(); }
        catch (InvalidOperationException)
        {
            string raw = element.GetRawText();
            return Decode(raw.AsSpan(1, raw.Length - 2));
        }
    }

    /// <summary>The text of a JSON string's content as written (escapes included), lone surrogate halves as the mark.</summary>
    public static string Decode(ReadOnlySpan<char> escaped)
    {
        var text = new StringBuilder(escaped.Length);
        for (int i = 0; i < escaped.Length; i++)
        {
            char c = escaped[i];
            if (c != '\\' || i + 1 == escaped.Length)
            {
                text.Append(c);
                continue;
            }
            char e = escaped[++i];
            if (e == 'u' && i + 4 < escaped.Length && ushort.TryParse(escaped.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
            {
                text.Append((char)unit);
                i += 4;
                continue;
            }
            text.Append(e switch { 'b' => '\b', 'f' => '\f', 'n' => '\n', 'r' => '\r', 't' => '\t', _ => e });
        }
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) text[i] = ReplacementMark;
        }
        return text.ToString();
    }

    /// <summary>Reads every string of a serialized model by <see cref="Read"/>.</summary>
    public sealed class Converter : JsonConverter<string>
    {
        public override bool HandleNull => false;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.String ? JsonText.Read(ref reader)
                : throw new JsonException("字段须为文本");

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

        public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => JsonText.Read(ref reader);

        public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WritePropertyName(value);
    }
}

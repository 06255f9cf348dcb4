using System.Text.Json;
using System.Text.Json.Serialization;

namespace Home;

/// <summary>
/// The history file's form of a record's time: an empty object, which reads back as the zero date-time (nothing
/// reads the stored time). A time written as text by earlier versions reads too, as the zero date-time.
/// </summary>
sealed class ChatHistoryTimestampJson : JsonConverter<DateTime>
{
    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        reader.Skip();
        return default;
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteEndObject();
    }
}

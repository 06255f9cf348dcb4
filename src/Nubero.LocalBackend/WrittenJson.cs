using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Nubero.LocalBackend;

/// <summary>
/// A part of a reply written straight into the reply as it is sent, with no JSON tree in between: a list of
/// thousands of entries costs its bytes, not a node per value. <see cref="ToNode"/> gives the same JSON as a tree,
/// for the places that change or nest it.
/// </summary>
[JsonConverter(typeof(Converter))]
public sealed class WrittenJson(Action<Utf8JsonWriter> write)
{
    public void WriteTo(Utf8JsonWriter writer) => write(writer);

    public JsonNode ToNode()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = ApiEnvelope.JsonOptions.Encoder })) write(writer);
        return JsonNode.Parse(buffer.WrittenSpan)!;
    }

    /// <summary>The object <paramref name="write"/> writes, as a tree.</summary>
    public static JsonObject Object(Action<Utf8JsonWriter> write) => new WrittenJson(write).ToNode().AsObject();

    sealed class Converter : JsonConverter<WrittenJson>
    {
        public override WrittenJson Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            => throw new NotSupportedException("written JSON is only written");

        public override void Write(Utf8JsonWriter writer, WrittenJson value, JsonSerializerOptions options) => value.WriteTo(writer);
    }
}

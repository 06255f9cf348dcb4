using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nubero.Engine;

/// <summary>
/// The members of one JSON object as a record reader sees them, whether the object is a node of the object model
/// or a stretch of a reply's bytes read forward (<see cref="JsonForwardObject"/>), so one mapping of fields to a
/// record serves both. Keys are matched exactly; an object with a repeated key reads as empty, as the object model
/// does.
/// </summary>
public interface IJsonFields
{
    /// <summary>The member's value; <see cref="JsonScalar.None"/> when absent or when the record is no object.</summary>
    JsonScalar this[string key] { get; }

    /// <summary>The items of the member's array, each as fields (an item that is no object reads as empty); none when it is no array.</summary>
    IReadOnlyList<IJsonFields> Items(string key);

    /// <summary>The member's value in the object model, for records read from nodes; null when absent or JSON null.</summary>
    JsonNode? Node(string key);
}

public static class JsonFieldsExtensions
{
    /// <summary>The value of the first key present with a non-null value, whatever its kind (even "" or 0).</summary>
    public static JsonScalar First(this IJsonFields fields, params string[] keys)
    {
        foreach (var key in keys)
        {
            var value = fields[key];
            if (value.HasValue) return value;
        }
        return JsonScalar.None;
    }

    /// <summary>The name of the first key present with a non-null value, or null.</summary>
    public static string? FirstKey(this IJsonFields fields, params string[] keys)
    {
        foreach (var key in keys)
            if (fields[key].HasValue) return key;
        return null;
    }
}

/// <summary>The fields of a node of the object model (anything but an object has none).</summary>
public sealed class JsonNodeFields(JsonNode? node) : IJsonFields
{
    public JsonScalar this[string key] => JsonScalar.Of(node.Get(key));

    public IReadOnlyList<IJsonFields> Items(string key) =>
        node.Get(key) is JsonArray array ? array.Select(item => (IJsonFields)new JsonNodeFields(item)).ToList() : [];

    public JsonNode? Node(string key) => node.Get(key);
}

/// <summary>
/// One JSON object read forward from UTF-8 bytes: its scalar members are kept as text, its objects and arrays as
/// the stretch of bytes they span, read again (forward, or into the object model) only when a record asks for them.
/// Nothing of the object model is built for the members a record reads as scalars.
/// </summary>
public sealed class JsonForwardObject : IJsonFields
{
    readonly struct Member(string name, JsonScalar value, ReadOnlyMemory<byte> span)
    {
        public readonly string Name = name;
        public readonly JsonScalar Value = value;
        public readonly ReadOnlyMemory<byte> Span = span;
    }

    static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Disallow };

    readonly List<Member> members = [];
    bool isObject, repeatedKey;

    /// <summary>False when the value read was no object, or an object with a repeated key (its fields then read as empty).</summary>
    public bool Readable => isObject && !repeatedKey;

    JsonForwardObject() { }

    /// <summary>The fields of the object spanning <paramref name="json"/>; empty when it is some other value. Throws <see cref="JsonException"/> on malformed JSON.</summary>
    public static JsonForwardObject Read(ReadOnlyMemory<byte> json)
    {
        var reader = new Utf8JsonReader(json.Span, Options);
        if (!reader.Read()) throw new JsonException("empty JSON");
        var result = new JsonForwardObject();
        if (reader.TokenType == JsonTokenType.StartObject) result.ReadMembers(ref reader, json);
        else reader.Skip();
        if (reader.Read()) throw new JsonException("text after the JSON value");
        return result;
    }

    /// <summary>Each item of the array spanning <paramref name="json"/> as fields; empty when it is no array. Throws <see cref="JsonException"/> on malformed JSON.</summary>
    public static List<IJsonFields> ReadItems(ReadOnlyMemory<byte> json)
    {
        var reader = new Utf8JsonReader(json.Span, Options);
        if (!reader.Read()) throw new JsonException("empty JSON");
        var items = new List<IJsonFields>();
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return items;
        }
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var item = new JsonForwardObject();
            if (reader.TokenType == JsonTokenType.StartObject) item.ReadMembers(ref reader, json);
            else reader.Skip();
            items.Add(item);
        }
        return items;
    }

    /// <summary>From the start of an object to its end, keeping each member.</summary>
    void ReadMembers(ref Utf8JsonReader reader, ReadOnlyMemory<byte> json)
    {
        isObject = true;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            JsonScalar value;
            ReadOnlyMemory<byte> span = default;
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    var kind = reader.TokenType == JsonTokenType.StartObject ? JsonValueKind.Object : JsonValueKind.Array;
                    int start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    span = json[start..(int)reader.BytesConsumed];
                    value = new(kind, null);
                    break;
                case JsonTokenType.String: value = new(JsonValueKind.String, reader.GetString()); break;
                case JsonTokenType.Number: value = new(JsonValueKind.Number, Encoding.UTF8.GetString(reader.ValueSpan)); break;
                case JsonTokenType.True: value = new(JsonValueKind.True, "true"); break;
                case JsonTokenType.False: value = new(JsonValueKind.False, "false"); break;
                default: value = new(JsonValueKind.Null, null); break;
            }
            if (!repeatedKey && IndexOf(name) >= 0) repeatedKey = true;
            members.Add(new Member(name, value, span));
        }
    }

    int IndexOf(string key)
    {
        for (int i = 0; i < members.Count; i++)
            if (string.Equals(members[i].Name, key, StringComparison.Ordinal)) return i;
        return -1;
    }

    Member? Find(string key)
    {
        if (repeatedKey) return null;
        int i = IndexOf(key);
        return i < 0 || !members[i].Value.HasValue ? null : members[i];
    }

    public JsonScalar this[string key] => Find(key)?.Value ?? JsonScalar.None;

    /// <summary>The member's object read forward; null when it is absent or no object.</summary>
    public JsonForwardObject? Object(string key) =>
        Find(key) is { Value.Kind: JsonValueKind.Object } member ? Read(member.Span) : null;

    public IReadOnlyList<IJsonFields> Items(string key) =>
        Find(key) is { Value.Kind: JsonValueKind.Array } member ? ReadItems(member.Span) : [];

    public JsonNode? Node(string key) => Find(key) switch
    {
        null => null,
        { Value.Kind: JsonValueKind.Object or JsonValueKind.Array } member => JsonNode.Parse(member.Span.Span),
        { Value: var scalar } => scalar.Kind switch
        {
            JsonValueKind.String => JsonValue.Create(scalar.Text),
            JsonValueKind.True => JsonValue.Create(true),
            JsonValueKind.False => JsonValue.Create(false),
            _ => JsonNode.Parse(scalar.Text!),
        },
    };
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    /// <summary>
    /// The kind of the value the fields were read from: <see cref="JsonValueKind.Object"/> for an object (also one with a
    /// repeated key), <see cref="JsonValueKind.Null"/> for JSON null, <see cref="JsonValueKind.Undefined"/> for none.
    /// </summary>
    JsonValueKind Kind { get; }
}

public static class JsonFieldsExtensions
{
    /// <summary>The value of the first key present with a non-null value, whatever its kind (even "" or 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    public JsonValueKind Kind => node switch
    {
        null => JsonValueKind.Undefined,
        JsonObject => JsonValueKind.Object,
        JsonArray => JsonValueKind.Array,
        JsonValue value => value.GetValueKind(),
        _ => JsonValueKind.Undefined,
    };
}

/// <summary>
/// One JSON object read forward from UTF-8 bytes in a single pass: its scalar members are kept as text, its objects
/// and arrays of objects as fields of their own (with the stretch of bytes each spans, for a record that wants a
/// member in the object model). Nothing of the object model is built for the members a record reads as fields.
/// </summary>
public sealed class JsonForwardObject : IJsonFields
{
    // Where a member's key and (for an object or array) its value lie in the bytes; the key's start is -1 when it
    // was written with escapes. Nested: the member's object, or its array's items.
    readonly struct Member(string name, int nameStart, int nameLength, JsonScalar value, int start, int length, object? nested)
    {
        public readonly string Name = name;
        public readonly int NameStart = nameStart, NameLength = nameLength, Start = start, Length = length;
        public readonly JsonScalar Value = value;
        public readonly object? Nested = nested;
    }

    static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Disallow };
    // The fields of a value that is no object, by its kind: none of them has members.
    static readonly Dictionary<JsonTokenType, JsonForwardObject> NotObjects = new()
    {
        [JsonTokenType.StartArray] = new() { Kind = JsonValueKind.Array },
        [JsonTokenType.String] = new() { Kind = JsonValueKind.String },
        [JsonTokenType.Number] = new() { Kind = JsonValueKind.Number },
        [JsonTokenType.True] = new() { Kind = JsonValueKind.True },
        [JsonTokenType.False] = new() { Kind = JsonValueKind.False },
        [JsonTokenType.Null] = new() { Kind = JsonValueKind.Null },
    };

    readonly List<Member> members;
    bool isObject, repeatedKey;
    // Where the last look-up found its key: records read their fields mostly in the order they are written.
    int cursor = -1;

    public JsonValueKind Kind { get; private init; }

    /// <summary>False when the value read was no object, or an object with a repeated key (its fields then read as empty).</summary>
    public bool Readable => isObject && !repeatedKey;

    readonly ReadOnlyMemory<byte> json;

    JsonForwardObject(ReadOnlyMemory<byte> json = default, int capacity = 0) => (this.json, members) = (json, new List<Member>(capacity));

    /// <summary>The fields of the object spanning <paramref name="json"/>; empty when it is some other value. Throws <see cref="JsonException"/> on malformed JSON.</summary>
    public static JsonForwardObject Read(ReadOnlyMemory<byte> json) => Read(json, null);

    /// <summary>
    /// As <see cref="Read(ReadOnlyMemory{byte})"/>, with the array at <paramref name="path"/> (keys of objects
    /// within objects, the last one the array's) handed item by item to <paramref name="onItem"/> as it is read and
    /// not kept, so a list of thousands of records is never held twice. The array's member reads as present with no
    /// items. Items are handed on before the rest is read: a caller decides on what the whole says afterwards.
    /// </summary>
    public static JsonForwardObject Read(ReadOnlyMemory<byte> json, string[] path, Action<IJsonFields> onItem) => Read(json, new Stream(path, onItem));

    sealed record Stream(string[] Path, Action<IJsonFields> OnItem);

    static JsonForwardObject Read(ReadOnlyMemory<byte> json, Stream? stream)
    {
        var reader = new Utf8JsonReader(json.Span, Options);
        if (!reader.Read()) throw new JsonException("empty JSON");
        var result = reader.TokenType == JsonTokenType.StartObject ? ReadObject(ref reader, json, stream, 0) : SkipValue(ref reader);
        if (reader.Read()) throw new JsonException("text after the JSON value");
        return result;
    }

    static JsonForwardObject SkipValue(ref Utf8JsonReader reader)
    {
        var kind = NotObjects[reader.TokenType];
        reader.Skip();
        return kind;
    }

    /// <summary>From the start of an array to its end: each item as fields (an item that is no object reads as empty).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static List<IJsonFields> ReadArray(ref Utf8JsonReader reader, ReadOnlyMemory<byte> json, Action<IJsonFields>? onItem)
    {
        var items = new List<IJsonFields>();
        JsonForwardObject? previous = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var item = reader.TokenType == JsonTokenType.StartObject ? ReadObject(ref reader, json, null, 0, previous) : SkipValue(ref reader);
            if (item.isObject) previous = item;
            if (onItem != null) onItem(item);
            else items.Add(item);
        }
        return items;
    }

    /// <summary>From the start of an object to its end, keeping each member.</summary>
    /// <remarks>
    /// <paramref name="sibling"/>: the object before in the same array, whose keys are most likely this one's in the
    /// same order; a key equal to the sibling's at the same place takes its name instead of a copy, and while every
    /// key so far is the sibling's, none can be repeated (the sibling had none).
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static JsonForwardObject ReadObject(ref Utf8JsonReader reader, ReadOnlyMemory<byte> json, Stream? stream, int depth, JsonForwardObject? sibling = null)
    {
        var result = new JsonForwardObject(json, sibling?.members.Count ?? 4) { isObject = true, Kind = JsonValueKind.Object };
        var members = result.members;
        var bytes = json.Span;
        var model = sibling != null && sibling.Readable ? CollectionsMarshal.AsSpan(sibling.members) : default;
        bool asSibling = !model.IsEmpty;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int at = members.Count;
            int nameStart = reader.ValueIsEscaped ? -1 : (int)reader.TokenStartIndex + 1, nameLength = reader.ValueSpan.Length;
            bool same = asSibling && nameStart >= 0 && at < model.Length && model[at].NameStart >= 0
                && bytes.Slice(nameStart, nameLength).SequenceEqual(bytes.Slice(model[at].NameStart, model[at].NameLength));
            asSibling = same;
            string name = same ? model[at].Name : reader.GetString()!;
            reader.Read();
            // Only the first member of a name is followed down the path: a repeated key leaves the object unreadable anyway.
            var along = stream != null && string.Equals(stream.Path[depth], name, StringComparison.Ordinal) && result.IndexOf(name) < 0 ? stream : null;
            bool last = along != null && depth == along.Path.Length - 1;
            JsonScalar value;
            int start = 0, length = 0;
            object? nested = null;
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    start = (int)reader.TokenStartIndex;
                    if (reader.TokenType == JsonTokenType.StartObject)
                    {
                        nested = ReadObject(ref reader, json, last ? null : along, depth + 1);
                        value = new(JsonValueKind.Object, null);
                    }
                    else
                    {
                        nested = ReadArray(ref reader, json, last ? along!.OnItem : null);
                        value = new(JsonValueKind.Array, null);
                    }
                    length = (int)reader.BytesConsumed - start;
                    break;
                case JsonTokenType.String: value = new(JsonValueKind.String, JsonText.Read(ref reader)); break;
                case JsonTokenType.Number: value = JsonScalar.Number(reader.ValueSpan); break;
                case JsonTokenType.True: value = new(JsonValueKind.True, "true"); break;
                case JsonTokenType.False: value = new(JsonValueKind.False, "false"); break;
                default: value = new(JsonValueKind.Null, null); break;
            }
            if (!same && !result.repeatedKey && result.IndexOf(name) >= 0) result.repeatedKey = true;
            members.Add(new Member(name, nameStart, nameLength, value, start, length, nested));
        }
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int IndexOf(string key)
    {
        var all = CollectionsMarshal.AsSpan(members);
        for (int n = 1; n <= all.Length; n++)
        {
            int i = (cursor + n) % all.Length;
            if (string.Equals(all[i].Name, key, StringComparison.Ordinal)) return cursor = i;
        }
        return -1;
    }

    /// <summary>The index of the key's member with a value other than JSON null; -1 when none or when a key is repeated.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int Find(string key)
    {
        if (repeatedKey) return -1;
        int i = IndexOf(key);
        return i >= 0 && CollectionsMarshal.AsSpan(members)[i].Value.HasValue ? i : -1;
    }

    ref readonly Member At(int i) => ref CollectionsMarshal.AsSpan(members)[i];

    public JsonScalar this[string key]
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get => Find(key) is int i and >= 0 ? At(i).Value : JsonScalar.None;
    }

    /// <summary>The member's object; null when it is absent or no object.</summary>
    public JsonForwardObject? Object(string key) => Find(key) is int i and >= 0 ? At(i).Nested as JsonForwardObject : null;

    public IReadOnlyList<IJsonFields> Items(string key) => (Find(key) is int i and >= 0 ? At(i).Nested as List<IJsonFields> : null) ?? [];

    public JsonNode? Node(string key) => Find(key) is not (int i and >= 0) ? null : At(i) switch
    {
        { Value.Kind: JsonValueKind.Object or JsonValueKind.Array } member => JsonNode.Parse(json.Span.Slice(member.Start, member.Length)),
        { Value: var scalar } => scalar.Kind switch
        {
            JsonValueKind.String => JsonValue.Create(scalar.Text),
            JsonValueKind.True => JsonValue.Create(true),
            JsonValueKind.False => JsonValue.Create(false),
            _ => JsonNode.Parse(scalar.Text!),
        },
    };
}

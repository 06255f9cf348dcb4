/*
 * Checks JsonLite's tolerant reading of JSON whose shape or types can't be relied on. Parse gives
 * a node or null, and the typed reads, key lists and list helpers hang off that node, accept a
 * null one and answer with a fallback. The tables list inputs beside the expected result of each
 * read, and the later tests cover writing, parsing from bytes and skipping bad records in a list.
 */
using System.Text.Json.Nodes;

namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class JsonLiteTests
{
    /// <summary>
    /// Wraps the value as a member, so it is fetched by key as a record's field would be. A JSON
    /// null then goes through the same reads as the other values.
    /// </summary>
    static JsonNode? V(string json) => JsonLite.Parse("{\"v\":" + json + "}").Get("v");

    /// <summary>
    /// Each unpaired half turns into one U+FFFD. The third row has both halves in the wrong order,
    /// so it gives two marks, while the proper pair in the fourth stays one emoji.
    /// </summary>
    public static TheoryData<string, string> LoneHalves => new()
    {
        // JSON string as written, the text it reads as
        { "\"a\\ud800b\"", "a\uFFFDb" },
        { "\"\\udc00\"", "\uFFFD" },
        { "\"\\ude00\\ud83d\"", "\uFFFD\uFFFD" },
        { "\"\\ud83d\\ude00 \\ud800\\n\\u0041\\\"\\\\/\"", "\U0001F600 \uFFFD\nA\"\\/" },
        { "\"半\\ud800个\"", "半\uFFFD个" },
    };

    public sealed record Said(string content);

    [Theory]
    [MemberData(nameof(LoneHalves))]
    public void Half_a_surrogate_pair_reads_as_the_replacement_mark_in_the_object_model_the_forward_reader_and_the_serializer(string json, string text)
    {
        string record = "{\"content\":" + json + "}";
        Assert.Equal(text, JsonLite.Parse(record).GetString("content"));
        Assert.Equal(text, JsonForwardObject.Read(System.Text.Encoding.UTF8.GetBytes(record))["content"].AsString());
        // System.Text.Json by itself refuses to turn an unpaired half into a string, so the
        // serializer needs this converter to agree with the other two readers.
        var options = new System.Text.Json.JsonSerializerOptions { Converters = { new JsonText.Converter() } };
        Assert.Equal(text, System.Text.Json.JsonSerializer.Deserialize<Said>(record, options)!.content);
    }

    /// <summary>
    /// The numeric reads use -1 as fallback and the string read "-". 2.9 is cut to 2, not rounded.
    /// 9007199254740993 is 2^53 + 1: exact as a long, too large for an int and so the fallback, and
    /// rounded to ...992 as a double. A true is not a number and gives -1, not 1.
    /// </summary>
    public static TheoryData<string, long, int, double, bool, string> Scalars => new()
    {
        // json value, AsLong, AsInt, AsDouble, AsBool, AsString
        { "7", 7, 7, 7, true, "7" },
        { "\"7\"", 7, 7, 7, true, "7" },
        { "\" -12 \"", -12, -12, -12, true, " -12 " },
        { "2.9", 2, 2, 2.9, true, "2.9" },
        { "0", 0, 0, 0, false, "0" },
        { "true", -1, -1, -1, true, "true" },
        { "\"TRUE\"", -1, -1, -1, true, "TRUE" },
        { "\"false\"", -1, -1, -1, false, "false" },
        { "\"abc\"", -1, -1, -1, false, "abc" },
        { "9007199254740993", 9007199254740993, -1, 9007199254740992, true, "9007199254740993" },
        { "null", -1, -1, -1, false, "-" },
        { "{\"a\":1}", -1, -1, -1, false, "-" },
        { "[1]", -1, -1, -1, false, "-" },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void TypedReadsConvertOrFallBack(string json, long asLong, int asInt, double asDouble, bool asBool, string asString)
    {
        var v = V(json);
        Assert.Equal(asLong, v.AsLong(-1));
        Assert.Equal(asInt, v.AsInt(-1));
        Assert.Equal(asDouble, v.AsDouble(-1));
        Assert.Equal(asBool, v.AsBool());
        Assert.Equal(asString, v.AsString("-"));
    }

    [Fact]
    public void KeyListsPickTheFirstPresentOrFirstNonBlankValue()
    {
        var o = JsonLite.Parse("{\"id\":null,\"message_id\":0,\"msgId\":5,\"name\":\"  \",\"nick\":\"Tuvel\",\"n\":[1]}");

        // First passes over the JSON null but takes the 0, since a zero is a present value; it
        // does not go on to msgId.
        Assert.Equal(0, o.First("id", "message_id", "msgId").AsLong(-1));
        Assert.Null(o.First("id", "absent"));
        // Passed over in turn: name is only spaces, n is an array and id is null.
        Assert.Equal("Tuvel", o.FirstNonBlank("name", "n", "id", "nick"));
        Assert.Equal("", o.FirstNonBlank("name"));
        Assert.Equal(5, o.GetInt("msgId"));
        Assert.Equal("x", o.GetString("absent", "x"));
        Assert.True(o.Get("id").IsNull() && o.IsObject() && o.Get("n").IsArray() && !o.Get("n").IsObject());

        // Reading through the wrong shape gives the fallback, never an exception.
        Assert.Null(o.Get("n").Get("id"));
        Assert.Null(o.Get("nick").Get(0));
        Assert.Equal(1, o.Get("n").Get(0).AsInt());
        // A repeated key reads as null, neither the 1 nor the 2.
        Assert.Null(JsonLite.Parse("{\"a\":1,\"a\":2}").Get("a"));
    }

    [Fact]
    public void ParseAndWrite()
    {
        Assert.Null(JsonLite.Parse("{\"a\":"));
        Assert.False(JsonLite.TryParse("", out _, out string error));
        Assert.NotEmpty(error);

        var o = JsonLite.Parse("{ \"a\" : [1, \"是\"] }");
        Assert.Equal("{\"a\":[1,\"是\"]}", o.ToJson());
        Assert.Contains("\n", o.ToJson(indented: true));
        Assert.Equal("null", ((JsonNode?)null).ToJson());
    }

    // Bytes parse to the tree their text parses to; what is not JSON, or not valid UTF-8, is left to the text.
    [Theory]
    [InlineData("{\"a\":[1,\"是\"],\"b\":{\"c\":null}}", true)]
    [InlineData("[1,{\"x\":\"y\"}]", true)]
    [InlineData("\"s\"", true)]
    [InlineData("{\"a\":", false)]
    [InlineData("  ", false)]
    public void BytesParseAsTheirTextDoes(string json, bool parses)
    {
        Assert.Equal(parses, JsonLite.TryParse(System.Text.Encoding.UTF8.GetBytes(json), out var node));
        if (parses) Assert.Equal(JsonLite.Parse(json).ToJson(), node.ToJson());
        // 0xC3 opens a two-byte UTF-8 sequence, but the closing quote is no continuation byte, so
        // the bytes must be refused.
        Assert.False(JsonLite.TryParse((byte[])[(byte)'"', 0xC3, (byte)'"'], out _));
    }

    public sealed class Friend
    {
        public long uid;
        public string name = "";
    }

    [Fact]
    public void ListsAcceptASingleObjectAndSkipBadRecords()
    {
        Assert.Single(JsonLite.Parse("{\"uid\":1}").AsList());
        // A lone object counts as a list of one, but a plain value, like a null node, gives an
        // empty list.
        Assert.Empty(JsonLite.Parse("\"x\"").AsList());
        Assert.Empty(((JsonNode?)null).AsList());

        var list = JsonLite.Parse("[{\"uid\":1,\"name\":\"a\"},{\"uid\":\"bad\"},null,{\"uid\":3}]");
        using var log = new LogCapture();
        // Two of the four entries are dropped, the text uid and the null, yet just one warning
        // carries the tag. The entry without a name is kept.
        var friends = list.DeserializeRecords<Friend>(logTag: "Friends");
        Assert.Equal([1L, 3L], friends.Select(f => f.uid));
        Assert.Single(log.Lines, l => l.Message.StartsWith("[Friends]") && l.Type == LogType.Warning);

        // The uid "bad" falls back to -1, which makes the reader throw; ReadRecords drops that
        // record and carries on with the rest.
        var ids = list.ReadRecords(r => r.Get("uid").AsLong(-1) is var id && id < 0 ? throw new FormatException() : id);
        Assert.Equal([1L, 3L], ids);
    }
}

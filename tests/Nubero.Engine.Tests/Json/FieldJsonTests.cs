/*
 * Pins how FieldJson maps public fields to JSON and back, using one model whose members each stand
 * for a case. Writing is checked against an exact string, reading against a table of inputs, and
 * the last two tests cover round trips, failures and overwriting an existing object. Key matching
 * is case-sensitive throughout, and a key that matches no field is ignored.
 */
using System.Text.Json;

namespace Nubero.Engine.Tests;

public sealed class FieldJsonTests
{
    public class BaseRecord
    {
        public long id;
    }

    public enum Kind { Text, Image }

    /// <summary>
    /// The initialisers matter: content "" and retries 3 are what a read must leave in place when
    /// their keys are missing. The static, NonSerialized and readonly fields and the Length
    /// property must stay out of the output.
    /// </summary>
    public sealed class ChatLine : BaseRecord
    {
        public string content = "";
        public string? avatar_url;
        public Kind messageType;
        public bool isUser;
        public DateTime timestamp;
        public List<int>? tags;
        public int retries = 3;
        public static int counter = 9;
        [NonSerialized] public int cached = 5;
        public readonly int fixedValue = 1;
        public int Length => content.Length;
    }

    [Fact]
    public void WritesPublicFieldsOnlyInDeclarationOrderWithEmptyTextsForAbsentValues()
    {
        // avatar_url and tags stay null here and are written as "" and []. The 890 milliseconds
        // are dropped, the enum is written as its number, and the base class's id comes first.
        var line = new ChatLine { id = 7, content = "你好", messageType = Kind.Image, timestamp = new DateTime(2025, 3, 4, 5, 6, 7, 890) };

        Assert.Equal(
            "{\"id\":7,\"content\":\"你好\",\"avatar_url\":\"\",\"messageType\":1,\"isUser\":false,\"timestamp\":\"2025-03-04T05:06:07\",\"tags\":[],\"retries\":3}",
            FieldJson.ToJson(line));
        Assert.Contains("\n", FieldJson.ToJson(line, prettyPrint: true));
        Assert.Equal("", FieldJson.ToJson(null));
    }

    /// <summary>
    /// Columns are the JSON, then the expected id, content, timestamp and retries. The last row
    /// shows that a fraction of a second is read, though writing leaves it out.
    /// </summary>
    public static TheoryData<string, long, string, DateTime, int> Reads => new()
    {
        // Keys are exact: a differently cased key is unknown and ignored; missing keys keep their defaults.
        { "{\"id\":5,\"Content\":\"x\",\"extra\":{\"a\":1}}", 5, "", default, 3 },
        { "{\"content\":\"hi\",\"timestamp\":\"2025-03-04T05:06:07\",\"retries\":0}", 0, "hi", new DateTime(2025, 3, 4, 5, 6, 7), 0 },
        // Older files hold a date-time as an empty object.
        { "{\"timestamp\":{},\"id\":1}", 1, "", default, 3 },
        { "{\"timestamp\":\"2025-03-04T05:06:07.5\"}", 0, "", new DateTime(2025, 3, 4, 5, 6, 7, 500), 3 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void ReadsByExactFieldNamesKeepingDefaults(string json, long id, string content, DateTime timestamp, int retries)
    {
        var line = FieldJson.FromJson<ChatLine>(json)!;
        Assert.Equal((id, content, timestamp, retries), (line.id, line.content, line.timestamp, line.retries));
    }

    [Fact]
    public void RoundTripsAndReportsTextThatIsNotJson()
    {
        var line = new ChatLine { id = 1, content = "a\"b", isUser = true, timestamp = new DateTime(2024, 12, 31, 23, 59, 59), tags = [1, 2] };
        var back = FieldJson.FromJson<ChatLine>(FieldJson.ToJson(line))!;
        // ChatLine has no value equality, so the two objects are compared through their text.
        Assert.Equal(FieldJson.ToJson(line), FieldJson.ToJson(back));

        Assert.Throws<JsonException>(() => FieldJson.FromJson<ChatLine>("{\"id\":"));
        // Well-formed JSON with a value of the wrong type: the Try form returns false with a
        // message instead of throwing.
        Assert.False(FieldJson.TryFromJson<ChatLine>("{\"id\":\"x\"}", out _, out string error));
        Assert.NotEmpty(error);
        Assert.Null(FieldJson.FromJson<ChatLine>(""));
    }

    [Fact]
    public void OverwriteSetsOnlyThePresentKeys()
    {
        var line = new ChatLine { id = 4, content = "keep", retries = 8 };
        FieldJson.FromJsonOverwrite("{\"content\":\"new\",\"Retries\":1,\"unknown\":2}", line);
        // id has no key and "Retries" differs in case, so 4 and 8 survive; only content changes.
        Assert.Equal((4L, "new", 8), (line.id, line.content, line.retries));
        Assert.Throws<JsonException>(() => FieldJson.FromJsonOverwrite("[1]", line));
    }
}

/*
 * Checks the shared serializer options for models with JsonPropertyName attributes: the plain set,
 * and the variants AttributedWith returns for each switch. One table covers reading under the case
 * and number switches, and the other test covers refusal, null handling and reuse of the options.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nubero.Engine.Tests;

public sealed class JsonOptionsTests
{
    /// <summary>
    /// These are fields, which System.Text.Json skips by default, so the options have to include
    /// them. quantity has no attribute and goes by its own name.
    /// </summary>
    public sealed class GiftRecord
    {
        [JsonPropertyName("prop_id")] public long propId;
        [JsonPropertyName("display_name")] public string? displayName;
        public int quantity;
    }

    public static TheoryData<string, bool, bool, long, string?, int> Reads => new()
    {
        { "{\"prop_id\":3,\"display_name\":\"花\",\"quantity\":2,\"unknown\":[1]}", false, false, 3, "花", 2 },
        // Case-sensitive unless asked.
        { "{\"PROP_ID\":3,\"Quantity\":2}", false, false, 0, null, 0 },
        { "{\"PROP_ID\":3,\"Quantity\":2}", true, false, 3, null, 2 },
        { "{\"prop_id\":\"12\",\"quantity\":\"4\"}", false, true, 12, null, 4 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void AttributedModelsReadWithTheirSwitches(string json, bool ignoreCase, bool numbersFromStrings, long propId, string? name, int quantity)
    {
        var r = JsonSerializer.Deserialize<GiftRecord>(json, JsonOptions.AttributedWith(ignoreCase: ignoreCase, numbersFromStrings: numbersFromStrings))!;
        Assert.Equal((propId, name, quantity), (r.propId, r.displayName, r.quantity));
    }

    [Fact]
    public void NumbersInStringsAreRefusedUnlessAskedAndNullsAreOmittedOnlyWhenAsked()
    {
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<GiftRecord>("{\"quantity\":\"4\"}", JsonOptions.Attributed));

        var r = new GiftRecord { propId = 1, quantity = 2 };
        Assert.Equal("{\"prop_id\":1,\"display_name\":null,\"quantity\":2}", JsonSerializer.Serialize(r, JsonOptions.Attributed));
        Assert.Equal("{\"prop_id\":1,\"quantity\":2}", JsonSerializer.Serialize(r, JsonOptions.AttributedWith(omitNulls: true)));
        // System.Text.Json caches type metadata per options instance, so equal switches must
        // return the same instance or that work is repeated on each call.
        Assert.Same(JsonOptions.AttributedWith(omitNulls: true), JsonOptions.AttributedWith(omitNulls: true));
    }
}

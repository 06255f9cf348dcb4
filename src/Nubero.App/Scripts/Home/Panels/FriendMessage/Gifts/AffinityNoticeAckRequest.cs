using System.Text.Json.Serialization;

/// <summary>Body of a notice acknowledgement.</summary>
public class AffinityNoticeAckRequest
{
    [JsonPropertyName("ids")] public List<long>? Ids = new();
}

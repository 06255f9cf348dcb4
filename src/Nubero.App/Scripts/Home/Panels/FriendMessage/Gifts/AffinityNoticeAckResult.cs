using System.Text.Json.Serialization;

/// <summary>Payload of an acknowledgement.</summary>
public class AffinityNoticeAckResult
{
    [JsonPropertyName("acked")] public int Acked;
}

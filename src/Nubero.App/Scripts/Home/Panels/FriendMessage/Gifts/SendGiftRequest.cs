using System.Text.Json.Serialization;

/// <summary>Body of a send from the warehouse: the exchange body and the receiving character, in that order.</summary>
public class SendGiftRequest : GiftQuantityRequest
{
    [JsonPropertyName("character_id"), JsonPropertyOrder(2)] public long CharacterId;
}

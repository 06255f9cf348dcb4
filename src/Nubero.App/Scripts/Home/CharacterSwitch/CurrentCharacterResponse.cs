using System.Text.Json.Serialization;

/// <summary>The backend's current character of the user.</summary>
public class CurrentCharacterResponse
{
    [JsonPropertyName("character_id")] public int CharacterId;
    [JsonPropertyName("character_code")] public string? CharacterCode;
    [JsonPropertyName("name")] public string? Name;
}

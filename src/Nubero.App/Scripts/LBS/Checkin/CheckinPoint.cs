using System.Text.Json.Serialization;

/// <summary>One place of the city map as the backend lists it (GCJ-02 coordinates).</summary>
public class CheckinPoint
{
    [JsonPropertyName("id")] public long Id;
    [JsonPropertyName("type")] public string? Type;
    [JsonPropertyName("name")] public string? Name;
    [JsonPropertyName("address")] public string? Address;
    [JsonPropertyName("latitude")] public double Latitude;
    [JsonPropertyName("longitude")] public double Longitude;
    [JsonPropertyName("status")] public string? Status;
    [JsonPropertyName("action_text")] public string? ActionText;
    [JsonPropertyName("radius")] public double Radius;

    public bool IsStory => Type == "story";
}

public class CheckinPointsResponse
{
    [JsonPropertyName("list")] public List<CheckinPoint>? List;
    [JsonPropertyName("total")] public int Total;
}

/// <summary>One person near the user.</summary>
public class NearbyPerson
{
    [JsonPropertyName("uid")] public long Uid;
    [JsonPropertyName("nickname")] public string? Nickname;
    [JsonPropertyName("latitude")] public double Latitude;
    [JsonPropertyName("longitude")] public double Longitude;
    [JsonPropertyName("avatar_url")] public string? AvatarUrl;
}

public class NearbyResponse
{
    [JsonPropertyName("list")] public List<NearbyPerson>? List;
}

/// <summary>The answer of a search by uid.</summary>
public sealed class FriendSearchResult
{
    public bool Found { get; set; }
    public FriendInfo Friend { get; set; } = new();
    public string RelationStatus { get; set; } = "";
    public string Message { get; set; } = "";
}

/// <summary>A collectible the user is still collecting: its pieces so far and the pieces it needs.</summary>
[Serializable]
public class PendingReward
{
    public int collectionId;
    public string? scope;
    public int propId;
    public string? propCode;
    public string? propName;
    public string? icon;
    public string? assetUrl;
    public string? video;
    public int collectedCount;
    public int requiredCount;
    public string? sourceName;
}

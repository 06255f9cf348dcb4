/// <summary>One badge as the badge page shows it: an owned badge (id = warehouse record id) or one still being collected (id = prop id).</summary>
public class BadgeData
{
    public long id;
    public Sprite? icon;
    public string propCode = "";
    public string badgeName = "";
    public string badgeDesc = "";
    public string assetUrl = "";
    public string videoUrl = "";
    public bool isPending;
    public int collectedCount;
    public int requiredCount;

    public static BadgeData From(WarehouseItem item) => new()
    {
        id = item.id,
        propCode = item.propCode ?? "",
        badgeName = item.propName ?? "",
        assetUrl = item.assetUrl ?? "",
        videoUrl = item.video ?? "",
    };

    public static BadgeData From(PendingReward reward) => new()
    {
        id = reward.propId,
        propCode = reward.propCode ?? "",
        badgeName = reward.propName ?? "",
        assetUrl = reward.assetUrl ?? "",
        videoUrl = reward.video ?? "",
        isPending = true,
        collectedCount = reward.collectedCount,
        requiredCount = reward.requiredCount,
    };
}

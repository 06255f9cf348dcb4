/// <summary>One page of owned props of a type, and the collectibles of that type not owned yet.</summary>
[Serializable]
public class WarehousePageData
{
    public List<WarehouseItem>? items;
    public List<PendingReward>? pendingRewards;
    public int page;
    public int pageSize;
    public int total;
    public int totalPages;
}

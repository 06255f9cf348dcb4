/// <summary>One owned prop; <see cref="id"/> is the warehouse record id (the key of details and badge slots).</summary>
[Serializable]
public class WarehouseItem
{
    public string? assetUrl;
    public string? video;
    public string? icon;
    public int id;
    public string? obtainedAt;
    public string? propCode;
    public long propId;
    public string? propName;
    public string? propTypeCode;
    public int quantity;
    public string? source;
}

/// <summary>One owned prop's details as the game page reads them (its picture, video and rules).</summary>
[Serializable]
public class WarehouseItemDetail
{
    public string? assetUrl;
    public string? video;
    public WarehouseItemDetails? details;
    public int id;
    public string? propCode;
    public string? propName;
    public string? propTypeCode;
    public int quantity;
    public string? source;
    public string? status;
}

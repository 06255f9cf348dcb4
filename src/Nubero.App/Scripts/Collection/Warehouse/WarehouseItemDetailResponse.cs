/// <summary>The detail reply of "/api/warehouse/{id}" as the game page reads it.</summary>
[Serializable]
public class WarehouseItemDetailResponse
{
    public int code;
    public WarehouseItemDetail? data;
    public string? message;
}

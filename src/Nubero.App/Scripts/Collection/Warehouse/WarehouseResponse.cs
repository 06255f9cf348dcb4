/// <summary>The list reply of "/api/warehouse/by-type"; code 200 alone is success.</summary>
[Serializable]
public class WarehouseResponse
{
    public int code;
    public WarehousePageData? data;
    public string? message;
    public string? requestId;
    public long timestamp;
}

/// <summary>The reply of "/api/album/photos"; code 200 alone is success.</summary>
[Serializable]
public class PhotoListResponse
{
    public int code;
    public PhotoListData? data;
    public string? message;
}

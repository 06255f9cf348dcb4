/// <summary>The reply of "/api/album/journals"; code 200 alone is success.</summary>
[Serializable]
public class JournalListResponse
{
    public int code;
    public JournalListData? data;
    public string? message;
}

/// <summary>
/// Carries one page of photos, of which PhotoTab reads items and total_pages.
/// </summary>
[Serializable]
public class PhotoListData
{
    public List<PhotoItemData?>? items;
    public int page;
    public int total_pages;
    public int total;
}

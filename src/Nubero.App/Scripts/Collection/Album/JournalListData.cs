/// <summary>
/// Carries one page of journals, of which DiaryTab reads items and total_pages.
/// </summary>
[Serializable]
public class JournalListData
{
    public List<JournalItemData?>? items;
    public int page;
    public int total_pages;
    public int total;
}

/// <summary>The album's journal page: four entries a page, a tap opens the whole entry.</summary>
public class DiaryTab : AlbumTab<DiaryItem, JournalItemData>
{
    /// <summary>The item template: an object that carries a <see cref="DiaryItem"/>, or is given one.</summary>
    public GameObject? itemTemplate;

    public DiaryDetailPanel? detailPanel;

    protected override string Tag => "[DiaryTab]";

    protected override string ListPath(int page) => "/api/album/journals?page=" + page + "&page_size=4";

    protected override (int, string?, bool, int, List<JournalItemData?>?)? Read(string text) =>
        ReadReply<JournalListResponse>(text, r => (r.code, r.message, r.data != null, r.data?.total_pages ?? 0, r.data?.items));

    protected override DiaryItem MakeItem() => MakeItemFromObject(itemTemplate!);

    protected override void Bind(DiaryItem item, JournalItemData record)
    {
        item.SetData(record);
        item.onClicked = ShowDetail;
    }

    public void ShowDetail(int id) => AlbumDetailPanel.Open(detailPanel, id, Tag);
}

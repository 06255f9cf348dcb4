/// <summary>The album's photo page: four photos a page with their pictures, a tap opens the photo's details.</summary>
public class PhotoTab : AlbumTab<PhotoItem, PhotoItemData>
{
    /// <summary>The item template: an object that carries a <see cref="PhotoItem"/>, or is given one.</summary>
    public GameObject? itemTemplate;

    public PhotoDetailPanel? detailPanel;

    protected readonly Dictionary<string, Sprite> _spriteCache = new();

    protected override string Tag => "[PhotoTab]";

    protected override bool WarnUnsuccessful => false;

    protected override void LogReply(string text) => DebugEX.Log(text);

    protected override string ListPath(int page) => "/api/album/photos?page=" + page + "&page_size=4";

    protected override (int, string?, bool, int, List<PhotoItemData?>?)? Read(string text) =>
        ReadReply<PhotoListResponse>(text, r => (r.code, r.message, r.data != null, r.data?.total_pages ?? 0, r.data?.items));

    protected override PhotoItem MakeItem() => MakeItemFromObject(itemTemplate!);

    protected override void Bind(PhotoItem item, PhotoItemData record)
    {
        item.SetData(record, this, _spriteCache);
        item.onClicked = ShowDetail;
    }

    public void ShowDetail(int id) => AlbumDetailPanel.Open(detailPanel, id, Tag);
}

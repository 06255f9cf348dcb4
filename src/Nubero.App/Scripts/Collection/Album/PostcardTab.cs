/// <summary>
/// The album's postcard page: four postcards a page, asked for again each time the page is enabled; a tap on an
/// animated postcard plays it full screen, a still one does nothing.
/// </summary>
public class PostcardTab : AlbumTab<PostcardItem, PostcardTab.Postcard>
{
    [Serializable]
    public class PostcardResponse
    {
        public int code;
        public PostcardData? data;
        public string? message;
    }

    [Serializable]
    public class PostcardData
    {
        public List<Postcard?>? items;
        public int total_pages;
        public int total;
    }

    [Serializable]
    public class Postcard
    {
        public int id;
        public string? date;
        public string? icon;
        public string? prop_name;
        public string? resource_url;
        public string? asset_url;
    }

    public PostcardItem? itemTemplate;

    // Held by the page and never read by it: a tap plays an animation on the full-screen player instead.
    public PostcardDetailPanel? detailPanel;
    public PostcardSkeloPlayer? skeloPlayer;

    protected readonly Dictionary<string, Sprite> _spriteCache = new();

    protected override string Tag => "[PostcardTab]";

    protected override string ListPath(int page) => "/api/album/postcards?page=" + page + "&page_size=4";

    protected override void OnEnable() => FetchDataAsync(_currentPage);

    /// <summary>The page request of this tab (the shared album page request).</summary>
    public void FetchDataAsync(int page) => FetchData(page);

    protected override (int, string?, bool, int, List<Postcard?>?)? Read(string text) =>
        ReadReply<PostcardResponse>(text, r => (r.code, r.message, r.data != null, r.data?.total_pages ?? 0, r.data?.items));

    protected override PostcardItem MakeItem() => Instantiate(itemTemplate!, contentRoot!, false);

    protected override void Bind(PostcardItem item, Postcard record)
    {
        item.id = record.id;
        item.assetUrl = record.asset_url ?? "";
        item.onClicked = ShowDetail;
        BadgeTab.SetLiteral(item.timeText, record.date);
        BadgeTab.SetLiteral(item.nameText, record.prop_name);
        string url = record.icon ?? "";
        LoadPicture(item.image, url, _spriteCache);
    }

    public void ShowDetail(int id, string assetUrl)
    {
        if (string.IsNullOrEmpty(assetUrl)) return;
        _ = FullScreenSkeloPlayer.Show(assetUrl, "", false);
    }
}

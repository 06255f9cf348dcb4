/*
 * Fetches one postcard's record by id and shows its texts and one picture. FetchAndShow sends the
 * request, and Show runs only for a reply with code 200 and data. Show opens the root, writes the
 * labels, then picks a picture address and starts its load with the panel's own sprite cache.
 */
using Nubero.Engine.UI;

/// <summary>One postcard's details: its picture (the full picture, else the icon), name, date, text and source.</summary>
public class PostcardDetailPanel : AlbumDetailPanel
{
    [Serializable]
    public class PostcardDetailResponse
    {
        public int code;
        public PostcardDetail? data;
        public string? message;
    }

    [Serializable]
    public class PostcardDetail
    {
        public int id;
        public string? prop_name;
        public string? date;
        public string? created_at;
        public string? desc;
        public string? icon;
        public string? resource_url;
        public string? source;
    }

    public Image? postcardImage;
    public RichText? nameText;
    public RichText? dateText;
    public RichText? descText;
    public RichText? sourceText;

    readonly Dictionary<string, Sprite> _spriteCache = new();
    readonly AlbumDetailRequest<PostcardDetailResponse> request = new("[PostcardDetailPanel]", "/api/album/postcards/");

    public override void FetchAndShow(int id) => request.Send(id, r => (r.code, r.message, r.data != null), r => Show(r.data!));

    public void Show(PostcardDetail detail)
    {
        ShowRoot();
        // Null fields become empty text and unbound labels are skipped, so a partial record still
        // shows.
        BadgeTab.SetLiteral(nameText, detail.prop_name);
        BadgeTab.SetLiteral(dateText, detail.date);
        BadgeTab.SetLiteral(descText, detail.desc);
        BadgeTab.SetLiteral(sourceText, detail.source);
        // With resource_url "" and icon "a.png" the result is "a.png"; with both null it is "",
        // for which LoadOnShared starts no load.
        string url = !string.IsNullOrEmpty(detail.resource_url) ? detail.resource_url : detail.icon ?? "";
        AlbumPictures.LoadOnShared(postcardImage, url, _spriteCache, "[PostcardDetailPanel]");
    }
}

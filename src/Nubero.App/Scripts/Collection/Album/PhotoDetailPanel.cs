/*
 * Fetches one photo's record by id and shows its texts and picture. FetchAndShow passes the reply
 * through the shared request, which calls Show only for code 200 with data. Show opens the root,
 * fills the labels and then starts the picture load, which ends later on its own.
 */
using Nubero.Engine.UI;

/// <summary>One photo's details: the picture, date, place and when it was taken; the close button hides it.</summary>
public class PhotoDetailPanel : AlbumDetailPanel
{
    [Serializable]
    public class PhotoDetailResponse
    {
        public int code;
        public PhotoDetail? data;
        public string? message;
    }

    [Serializable]
    public class PhotoDetail
    {
        public int id;
        public string? asset_url;
        public string? date;
        public string? place;
        public string? created_at;
    }

    public Image? photoImage;
    public RichText? dateText;
    public RichText? placeText;
    public RichText? createdAtText;

    readonly Dictionary<string, Sprite> _spriteCache = new();
    readonly AlbumDetailRequest<PhotoDetailResponse> request = new("[PhotoDetailPanel]", "/api/album/photos/");

    /// <summary>
    /// The first lambda reports whether data is present, which is what makes r.data! valid in the
    /// second.
    /// </summary>
    public override void FetchAndShow(int id) => request.Send(id, r => (r.code, r.message, r.data != null), r => Show(r.data!));

    public void Show(PhotoDetail detail)
    {
        ShowRoot();
        // Unlike photoImage, which may be null, the three labels must be bound before Show runs.
        dateText!.text = detail.date ?? "";
        placeText!.text = detail.place ?? "";
        createdAtText!.text = detail.created_at ?? "";
        AlbumPictures.LoadOnShared(photoImage, detail.asset_url, _spriteCache, "[PhotoDetailPanel]");
    }
}

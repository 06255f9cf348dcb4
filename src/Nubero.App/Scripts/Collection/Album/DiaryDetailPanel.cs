/*
 * Fetches one journal entry by id and writes it into three labels. FetchAndShow sends the request,
 * and a reply with code 200 and data reaches Show, which opens the root and fills the labels.
 * Other outcomes are only logged and leave the root and labels as they were.
 */
using Nubero.Engine.UI;

/// <summary>One journal entry in full: its day, its content exactly as received and when it was written.</summary>
public class DiaryDetailPanel : AlbumDetailPanel
{
    [Serializable]
    public class JournalDetailResponse
    {
        public int code;
        public JournalDetail? data;
        public string? message;
    }

    [Serializable]
    public class JournalDetail
    {
        public int id;
        public string? date;
        public string? content_json;
        public string? created_at;
        public string? updated_at;
    }

    public RichText? dateText;
    public RichText? contentText;
    public RichText? createdAtText;

    readonly AlbumDetailRequest<JournalDetailResponse> request = new("[DiaryDetailPanel]", "/api/album/journals/");

    public override void FetchAndShow(int id) => request.Send(id, r => (r.code, r.message, r.data != null), r => Show(r.data!));

    public void Show(JournalDetail detail)
    {
        ShowRoot();
        // SetLiteral skips an unbound label and turns null into empty text, so no earlier entry's
        // value remains.
        BadgeTab.SetLiteral(dateText, detail.date);
        BadgeTab.SetLiteral(createdAtText, detail.created_at);
        BadgeTab.SetLiteral(contentText, detail.content_json);
    }
}

using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The badge page of the collection book: each showing reloads the user's badges (owned ones first, then those
/// still being collected), shows them six a page, the selected one large with its name and description, and
/// plays its video full screen. Viewing an owned badge counts as a task event. A newer load supersedes one still
/// fetching icons, so the page always ends up with the newest reply's badges.
/// </summary>
public class BadgeTab : TabBase
{
    public const int PageSize = CollectionPager.PageSize;
    const string Tag = "[BadgeTab]";

    public static readonly IReadOnlyDictionary<string, string> BadgeDescMap = new Dictionary<string, string>
    {
        ["Ublomar1"] = "初次来到Ublomar的记录。\n首次接触到这个神奇的世界，\n人的究竟是怎样的心情呢~",
        ["yixiangruci"] = "Tuvel就是如此自由的小兔，\n不管什么事，兔想做，兔行动！\n本兔就是本兔，本兔，向来如此！",
    };

    public BadgeScrollPickerManager? pickerManager;
    public Image? headImage;
    public RichText? badgeNameText;
    public RichText? badgeNameText2;
    public RichText? badgeDescText;
    public RichText? pageNumText;
    public Button? voiedBtn;
    public Button? btnPrev;
    public Button? btnNext;
    /// <summary>Opens the owned badge's warehouse details (page set-up; optional).</summary>
    public Button? infoBtn;
    public WarehouseDetailPanel? detailPanel;

    public List<BadgeData> badgeDatas = new();
    readonly CollectionPager _pager = new();
    string _currentVideoUrl = "";
    BadgeData? _selected;
    int _buildSerial;
    readonly Dictionary<string, Sprite> _spriteCache = new();

    /// <summary>The page shown, from 0, and the page count (at least 1), as the shared pager keeps them.</summary>
    int _currentPage => _pager.currentPage;
    int _totalPage => _pager.totalPage;

    protected override void Start()
    {
        if (voiedBtn != null) voiedBtn.onClick.AddListener(VoiedClick);
        if (btnPrev != null) btnPrev.onClick.AddListener(() => ChangePage(-1));
        if (btnNext != null) btnNext.onClick.AddListener(() => ChangePage(1));
        if (infoBtn != null) infoBtn.onClick.AddListener(ShowSelectedDetails);
    }

    public override void Show()
    {
        base.Show();
        FetchWarehouseData();
    }

    public void FetchWarehouseData()
    {
        // The newest request owns the page: an older reply, or a build still fetching its icons, stops.
        int serial = ++_buildSerial;
        HttpRequestManager.Instance.GetRequest("/api/warehouse/by-type?type=BADGE&page=1&pageSize=100", text =>
        {
            FieldJson.TryFromJson(text, out WarehouseResponse? res, out _);
            if (res == null)
            {
                Debug.LogError(Tag + " JSON 解析失败，res 为 null");
                return;
            }
            if (res.code != 200)
            {
                Debug.LogError(string.Format(Tag + " 服务器返回非200: code={0}, message={1}", res.code, res.message));
                return;
            }
            if (res.data?.items == null)
            {
                Debug.LogWarning(Tag + " data 或 items 为 null，后端可能未返回数据");
                return;
            }
            if (this == null || serial != _buildSerial) return;
            Debug.Log(Tag + " 获取到 " + res.data.items.Count + " 个已拥有徽章");
            StartCoroutine(BuildBadgeDatasFromItems(res.data.items, res.data.pendingRewards, serial));
        }, error => Debug.LogError(Tag + " 列表请求失败: " + error));
    }

    IEnumerator BuildBadgeDatasFromItems(List<WarehouseItem> items, List<PendingReward>? pending, int serial)
    {
        // The records shown so far go first: while the icons load, the page holds none.
        badgeDatas = new List<BadgeData>();
        var list = new List<BadgeData>();
        foreach (var item in items)
        {
            // A JSON null in the list reads as no item: it is left out, the rest are shown.
            if (item == null) continue;
            var record = BadgeData.From(item);
            if (!string.IsNullOrEmpty(item.icon)) yield return LoadSprite(item.icon, s => record.icon = s);
            if (serial != _buildSerial) yield break;
            list.Add(record);
        }
        foreach (var reward in pending ?? new List<PendingReward>())
        {
            if (reward == null) continue;
            var record = BadgeData.From(reward);
            if (!string.IsNullOrEmpty(reward.icon)) yield return LoadSprite(reward.icon, s => record.icon = s);
            if (serial != _buildSerial) yield break;
            list.Add(record);
        }
        InitDisplay(list);
    }

    IEnumerator LoadSprite(string url, Action<Sprite?> callback) => CollectionPictures.LoadIcon(url, _spriteCache, Tag, callback);

    void InitDisplay(List<BadgeData> list)
    {
        badgeDatas = list;
        _pager.Reset(list.Count);
        _selected = null;
        if (headImage != null) headImage.gameObject.SetActive(list.Count > 0);
        RefreshUI();
    }

    void RefreshUI()
    {
        _pager.Apply(btnPrev, btnNext, pageNumText);
        if (pickerManager != null) pickerManager.RefreshStaticList(badgeDatas, _pager.StartIndex);
    }

    public void ChangePage(int step)
    {
        if (_pager.TryStep(step)) RefreshUI();
    }

    /// <summary>Shows the badge of that id: the first record with it, owned badges first.</summary>
    public void OnBadgeClick(long id)
    {
        var record = badgeDatas.FirstOrDefault(b => b.id == id);
        if (record == null)
        {
            Debug.Log(string.Format(Tag + " 未找到 id={0} 的徽章数据", id));
            return;
        }
        _selected = record;
        string desc = BadgeDescMap.TryGetValue(record.propCode, out var d) ? d : "";
        _currentVideoUrl = record.videoUrl ?? "";
        UpdateInfo(record.badgeName, desc, record.icon);
        if (!record.isPending) TaskEventReporter.ReportOnce(TaskEventCodes.VIEW_OWNED_PROP);
        if (infoBtn != null) infoBtn.gameObject.SetActive(!record.isPending);
    }

    public void UpdateInfo(string name, string description, Sprite? image)
    {
        SetLiteral(badgeNameText, name);
        SetLiteral(badgeNameText2, name);
        SetLiteral(badgeDescText, description);
        if (headImage != null)
        {
            headImage.sprite = image;
            if (image != null) headImage.SetNativeSize();
        }
    }

    public void VoiedClick()
    {
        if (string.IsNullOrEmpty(_currentVideoUrl))
        {
            Debug.Log(Tag + " 当前徽章没有视频资源");
            return;
        }
        var player = BadgeVideoPlayer.Instance;
        if (player == null)
        {
            Debug.LogError(Tag + " BadgeVideoPlayer 未找到，请确认场景中已放置该组件");
            return;
        }
        player.Play(_currentVideoUrl, null);
    }

    /// <summary>The warehouse details of the selected owned badge.</summary>
    public void ShowSelectedDetails()
    {
        if (_selected == null || _selected.isPending || detailPanel == null) return;
        detailPanel.gameObject.SetActive(true);
        detailPanel.FetchAndShow((int)_selected.id);
    }

    internal static void SetLiteral(RichText? label, string? text)
    {
        if (label == null) return;
        label.text = text ?? "";
    }
}

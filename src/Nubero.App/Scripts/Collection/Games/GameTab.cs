using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The game page of the collection book: the default games at once, then the mini-games the user owns, six a
/// page; the selected game large with its name, description and rules (an owned game's from its warehouse
/// details, the two limited games' from the page). Showing the page and viewing owned or limited games count
/// as task events. A newer load supersedes an older one, and a detail reply for a game no longer selected is
/// dropped.
/// </summary>
public class GameTab : TabBase
{
    public const int PageSize = CollectionPager.PageSize;
    public const string ShakeBoom = "ShakeBoom";
    public const string ZzzTuvel = "ZzzTuvel";
    const string Tag = "[GameTab]";

    public GameScrollPickerManager? pickerManager;
    public Button? btnPrev;
    public Button? btnNext;
    public RichText? pageNumText;
    public Image? headImage;
    public RichText? gameNameText;
    public RichText? gameDescText;
    public RichText? gameRulesText;
    public Sprite? shakeBoomBanner;
    public Sprite? zzzTuvelBanner;
    public string shakeBoomDescName = "";
    public string shakeBoomRules = "";
    public string zzzTuvelDescName = "";
    public string zzzTuvelRules = "";
    public List<GameData> defaultGames = new();

    public List<GameData> gameDatas = new();
    public GameData? _selectedGameData;
    readonly CollectionPager _pager = new();
    int _buildSerial;
    int _detailSerial;
    readonly Dictionary<string, Sprite> _spriteCache = new();

    public int CurrentPage => _pager.currentPage;
    public int TotalPage => _pager.totalPage;

    /// <summary>The page shown, from 0, and the page count (at least 1), as the shared pager keeps them.</summary>
    int _currentPage => _pager.currentPage;
    int _totalPage => _pager.totalPage;

    protected override void Awake()
    {
        // The page's object carries its canvas group from the template.
        if (btnPrev != null) btnPrev.onClick.AddListener(() => ChangePage(-1));
        if (btnNext != null) btnNext.onClick.AddListener(() => ChangePage(1));
    }

    public override void Show()
    {
        base.Show();
        TaskEventReporter.ReportOnce(TaskEventCodes.OPEN_WAREHOUSE);
        FetchWarehouseData(1);
    }

    public void FetchWarehouseData(int page)
    {
        int serial = ++_buildSerial;
        InitDisplay(new List<GameData>(defaultGames));
        string path = string.Format(CultureInfo.InvariantCulture, "/api/warehouse/by-type?type=MINIGAME&page={0}&pageSize=100", page);
        HttpRequestManager.Instance.GetRequest(path, text =>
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
            Debug.Log(string.Format(Tag + " 获取到 {0} 个游戏道具", res.data.items.Count));
            if (this == null || serial != _buildSerial) return;
            StartCoroutine(BuildGameDatasFromItems(res.data.items, serial));
        }, error => Debug.LogError(Tag + " 请求失败: " + error));
    }

    IEnumerator BuildGameDatasFromItems(List<WarehouseItem> items, int serial)
    {
        var list = new List<GameData>(defaultGames);
        foreach (var item in items)
        {
            if (item == null) continue;
            var record = new GameData { id = item.id, assetUrl = item.assetUrl ?? "" };
            if (!string.IsNullOrEmpty(item.icon)) yield return LoadSprite(item.icon, s => record.icon = s);
            if (serial != _buildSerial) yield break;
            list.Add(record);
        }
        InitDisplay(list);
    }

    IEnumerator LoadSprite(string url, Action<Sprite?> callback) => CollectionPictures.LoadIcon(url, _spriteCache, Tag, callback);

    void InitDisplay(List<GameData> list)
    {
        gameDatas = list;
        _pager.Reset(list.Count);
        if (headImage != null) headImage.gameObject.SetActive(list.Count > 0);
        RefreshUI();
    }

    void RefreshUI()
    {
        _pager.Apply(btnPrev, btnNext, pageNumText);
        if (pickerManager != null) pickerManager.RefreshStaticList(gameDatas, _pager.StartIndex);
    }

    public void ChangePage(int step)
    {
        if (_pager.TryStep(step)) RefreshUI();
    }

    public void SetSelectedGameData(GameData? record) => _selectedGameData = record;

    /// <summary>Shows the game of that id: a default game from its own record, an owned one from its details.</summary>
    public void OnCharacterClick(int id)
    {
        int serial = ++_detailSerial;
        if (id < 0)
        {
            var own = gameDatas.FirstOrDefault(g => g.id == id);
            if (own == null) return;
            _selectedGameData = own;
            UpdateInfo(own.gameName, own.gameDescName, own.gameRules, own.bannerSprite);
            return;
        }
        HttpRequestManager.Instance.GetRequest(string.Format(CultureInfo.InvariantCulture, "/api/warehouse/{0}", id), text =>
        {
            // The user has selected another game since: this reply is no longer what the page shows.
            if (serial != _detailSerial || this == null) return;
            FieldJson.TryFromJson(text, out WarehouseItemDetailResponse? res, out _);
            if (res == null || res.code != 200 || res.data == null)
            {
                Debug.LogWarning(Tag + " 道具详情异常: " + (res?.message ?? ""));
                return;
            }
            ShowDetail(id, res.data, serial);
        }, error => Debug.LogError(Tag + " 道具详情请求失败: " + error));
    }

    void ShowDetail(int id, WarehouseItemDetail detail, int serial)
    {
        string code = detail.propCode ?? "", name = detail.propName ?? "";
        TaskEventReporter.ReportOnce(TaskEventCodes.VIEW_OWNED_PROP);
        if (code == ShakeBoom || code == ZzzTuvel) TaskEventReporter.ReportOnce(TaskEventCodes.VIEW_LIMITED_GAME);
        var record = gameDatas.FirstOrDefault(g => g.id == id);
        string pictureUrl = record != null && !string.IsNullOrEmpty(record.assetUrl) ? record.assetUrl : detail.assetUrl ?? "";
        (Sprite? picture, string desc, string rules) = code switch
        {
            ShakeBoom => (shakeBoomBanner, shakeBoomDescName, shakeBoomRules),
            ZzzTuvel => (zzzTuvelBanner, zzzTuvelDescName, zzzTuvelRules),
            _ => ((Sprite?)null, name, detail.details?.property1 ?? ""),
        };
        if (picture != null)
        {
            UpdateInfo(name, desc, rules, picture);
            return;
        }
        if (!string.IsNullOrEmpty(pictureUrl))
        {
            StartCoroutine(LoadSprite(pictureUrl, loaded =>
            {
                if (serial == _detailSerial) UpdateInfo(name, desc, rules, loaded);
            }));
            return;
        }
        UpdateInfo(name, desc, rules, record?.icon);
    }

    public void UpdateInfo(string name, string description, string rules, Sprite? picture)
    {
        BadgeTab.SetLiteral(gameNameText, name);
        BadgeTab.SetLiteral(gameDescText, description);
        BadgeTab.SetLiteral(gameRulesText, rules);
        if (headImage == null) return;
        headImage.sprite = picture;
        if (picture != null) headImage.SetNativeSize();
    }
}

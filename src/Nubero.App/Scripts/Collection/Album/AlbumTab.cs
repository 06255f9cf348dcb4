using Nubero.Engine.UI;

/// <summary>
/// The paging of the older album pages: four entries a page from the backend, previous and next buttons and a
/// "current/total" label; each showing asks for the current page again. Items are made from the tab's template on
/// demand and reused. Every reply is shown as it arrives, while the label holds the page last asked for.
/// </summary>
public abstract class AlbumTab<TItem, TRecord> : TabBase where TItem : MonoBehaviour where TRecord : class
{
    public RectTransform? contentRoot;
    public RichText? pageText;
    public Button? btnPrev;
    public Button? btnNext;

    protected int _currentPage = 1;
    protected int _totalPages = 1;
    protected readonly List<TItem> _pool = new();

    public int CurrentPage => _currentPage;
    public int TotalPages => _totalPages;
    public IReadOnlyList<TItem> Pool => _pool;

    protected abstract string Tag { get; }

    protected abstract string ListPath(int page);

    /// <summary>Whether an unsuccessful reply is logged (the photo page logs nothing).</summary>
    protected virtual bool WarnUnsuccessful => true;

    /// <summary>Writes a list reply's text (secrets masked) to the log.</summary>
    protected virtual void LogReply(string text) => Debug.Log(text);

    /// <summary>The reply's code, message, total pages and items; null for text that does not read.</summary>
    protected abstract (int code, string? message, bool hasData, int totalPages, List<TRecord?>? items)? Read(string text);

    /// <summary>Reads a list reply: null for text that does not read; an empty reply is one without success.</summary>
    protected static (int code, string? message, bool hasData, int totalPages, List<TRecord?>? items)? ReadReply<TResponse>(string text,
        Func<TResponse, (int, string?, bool, int, List<TRecord?>?)> fields) where TResponse : class =>
        !FieldJson.TryFromJson<TResponse>(text, out var response, out _) ? null : response == null ? (0, null, false, 0, null) : fields(response);

    protected abstract void Bind(TItem item, TRecord record);

    /// <summary>A new item from the tab's template, under <see cref="contentRoot"/>.</summary>
    protected abstract TItem MakeItem();

    /// <summary>A copy of an object template, given the item component when the template has none.</summary>
    protected TItem MakeItemFromObject(GameObject template)
    {
        var go = Instantiate(template, contentRoot!, false);
        return go.GetComponent<TItem>() ?? go.AddComponent<TItem>();
    }

    protected override void Start()
    {
        if (btnPrev != null) btnPrev.onClick.AddListener(() => ChangePage(-1));
        if (btnNext != null) btnNext.onClick.AddListener(() => ChangePage(1));
    }

    public override void Show()
    {
        base.Show();
        FetchData(_currentPage);
    }

    public void RefreshList() => FetchData(_currentPage);

    public void ChangePage(int step)
    {
        int target = _currentPage + step;
        if (target < 1) target = 1;
        else if (target > _totalPages) target = _totalPages;
        if (target == _currentPage) return;
        _currentPage = target;
        FetchData(target);
    }

    public void FetchData(int page)
    {
        HttpRequestManager.Instance.GetRequest(ListPath(page), text =>
        {
            LogReply(LogSecrets.Mask(text));
            var reply = Read(text ?? "");
            if (reply == null) return;
            var (code, message, hasData, totalPages, items) = reply.Value;
            if (code != 200 || !hasData)
            {
                if (WarnUnsuccessful) Debug.LogWarning(Tag + " 列表返回异常: " + message);
                return;
            }
            _totalPages = totalPages > 1 ? totalPages : 1;
            UpdateUI(items ?? new List<TRecord?>());
        }, error => Debug.LogError(Tag + " 列表请求失败: " + error));
    }

    public void UpdateUI(List<TRecord?> items)
    {
        foreach (var item in _pool) item.gameObject.SetActive(false);
        // A JSON null in the list is no record: it is left out and the rest are shown in their order.
        var records = items.OfType<TRecord>().ToList();
        for (int i = 0; i < records.Count; i++)
        {
            var item = i < _pool.Count ? _pool[i] : NewItem();
            item.gameObject.SetActive(true);
            Bind(item, records[i]);
        }
        pageText!.text = string.Format("{0}/{1}", _currentPage, _totalPages);
        btnPrev!.interactable = _currentPage > 1;
        btnNext!.interactable = _currentPage < _totalPages;
    }

    TItem NewItem()
    {
        var item = MakeItem();
        _pool.Add(item);
        return item;
    }

    /// <summary>Loads a picture into the image it was started for, with the tab's own cache, run by the tab.</summary>
    protected void LoadPicture(Image? target, string? url, Dictionary<string, Sprite> cache)
    {
        if (target != null) AlbumPictures.Load(this, target, url, cache);
    }
}

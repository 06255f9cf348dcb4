/*
 * Open stores the target slot and callback, clears the last choice, animates the panel in and
 * requests the badges. The reply is laid over the MedalItem children found in Awake; none are
 * created, so badges beyond their number are not shown. A tap records the choice, and YesOnclick
 * hands it to the callback before hiding the panel. MedalShowItem's callback reads GetCachedUrl,
 * which relies on the url stored while the grid was filled.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The badge picker: it pops up over the home screen, lists the user's owned badges in its grid, and hands the
/// chosen one (slot, badge id, icon) to the slot that opened it. Each opening reloads the list.
/// </summary>
public class MedalUI : MonoBehaviour
{
    const string Tag = "[MedalUI]";

    public float duration = 0.4f;
    public Ease showEase = Ease.OutBack;
    public RectTransform? rectTransform;
    public Button? YesBtn;
    public Button? CancelBtn;
    public GameObject? NobadgeText;

    CanvasGroup? _canvasGroup;
    readonly List<MedalItem> _items = new();
    readonly Dictionary<string, Sprite> _spriteCache = new();
    int _targetSlot = -1;
    Action<int, int, Sprite?>? _onConfirm;
    /// <summary>
    /// -1 means nothing is chosen, and YesOnclick then refuses to confirm.
    /// </summary>
    int _selectedId = -1;
    Sprite? _selectedIcon;
    MedalItem? _selectedItem;
    readonly Dictionary<int, Sprite?> _idSpriteCache = new();
    readonly Dictionary<int, string> _idUrlCache = new();

    public IReadOnlyList<MedalItem> Items => _items;

    public int SelectedId => _selectedId;

    protected override void Awake()
    {
        _canvasGroup = GetComponent<CanvasGroup>()!;
        _canvasGroup.alpha = 0f;
        // Passing true also finds inactive children, so cells that start hidden can still be
        // filled.
        _items.AddRange(GetComponentsInChildren<MedalItem>(true));
        if (YesBtn != null) YesBtn.onClick.AddListener(YesOnclick);
        if (CancelBtn != null) CancelBtn.onClick.AddListener(CancelOnclick);
    }

    public void Open(int slotIndex, Action<int, int, Sprite?>? onConfirm)
    {
        _targetSlot = slotIndex;
        _onConfirm = onConfirm;
        _selectedId = -1;
        _selectedIcon = null;
        _selectedItem = null;
        ShowMedal();
        FetchBadges();
    }

    void ShowMedal()
    {
        var panel = rectTransform!;
        // Finishes a hide still under way before activating, because its completion handler
        // deactivates this object.
        Tween.Kill(panel, complete: true);
        gameObject.SetActive(true);
        panel.TweenScale(1f, duration).SetEase(showEase).SetUpdate(true);
        _canvasGroup!.TweenFade(1f, duration).SetUpdate(true);
    }

    void FetchBadges()
    {
        HttpRequestManager.Instance.GetRequest("/api/warehouse/by-type?type=BADGE&page=1&pageSize=100", text =>
        {
            FieldJson.TryFromJson(text, out WarehouseResponse? res, out _);
            // On a failed reply the grid keeps the cells of the previous load.
            if (res == null || res.code != 200 || res.data?.items == null)
            {
                Debug.LogWarning(Tag + " 获取徽章列表失败");
                return;
            }
            StartCoroutine(BuildItems(res.data.items));
        }, error => Debug.LogError(Tag + " 请求失败: " + error));
    }

    IEnumerator BuildItems(List<WarehouseItem> badges)
    {
        // Badge i goes to cell i: with 3 badges, cells 0 to 2 are filled and the rest hidden. A
        // null entry hides its own cell without shifting later ones.
        for (int i = 0; i < _items.Count; i++)
        {
            if (i >= badges.Count || badges[i] == null)
            {
                _items[i].gameObject.SetActive(false);
                continue;
            }
            var badge = badges[i];
            Sprite? icon = null;
            // Waits for each picture before going on, so cells appear in turn; without a url the
            // icon stays null.
            if (!string.IsNullOrEmpty(badge.icon)) yield return CollectionPictures.Load(badge.icon, _spriteCache, (s, _) => icon = s);
            _idSpriteCache[badge.id] = icon;
            _idUrlCache[badge.id] = badge.icon ?? "";
            _items[i].gameObject.SetActive(true);
            _items[i].Setup(badge.id, badge.propName ?? "", icon, OnItemClicked);
        }
        if (NobadgeText != null) NobadgeText.SetActive(badges.Count == 0);
    }

    void OnItemClicked(int id, Sprite? icon)
    {
        if (_selectedItem != null) _selectedItem.SetSelected(false);
        _selectedIcon = icon;
        _selectedId = id;
        // A hidden cell keeps the id of its last Setup, so only active ones may match.
        _selectedItem = _items.FirstOrDefault(item => item.gameObject.activeSelf && item.IsId(id));
        if (_selectedItem != null) _selectedItem.SetSelected(true);
    }

    public void YesOnclick()
    {
        if (_selectedId == -1)
        {
            Debug.Log(Tag + " 未选择徽章");
            return;
        }
        _onConfirm?.Invoke(_targetSlot, _selectedId, _selectedIcon);
        HideMedal();
    }

    public void CancelOnclick() => HideMedal();

    public void HideMedal()
    {
        var panel = rectTransform!;
        // Stops without completing, so the panel shrinks from its present scale; at the default
        // duration this takes 0.4 × 0.75 = 0.3 seconds.
        Tween.Kill(panel);
        _canvasGroup!.TweenFade(0f, duration * 0.75f).SetUpdate(true);
        panel.TweenScale(0f, duration * 0.75f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() =>
        {
            gameObject.SetActive(false);
        });
    }

    public string GetCachedUrl(int id) => _idUrlCache.TryGetValue(id, out var url) ? url : "";

    public Sprite? GetCachedSprite(int id) => _idSpriteCache.TryGetValue(id, out var sprite) ? sprite : null;
}

using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// Shows one owned prop's details (picture, name, code, type, quantity, source, when it was obtained, status),
/// loaded by its warehouse record id; its close button hides it. Each reply shows when it arrives.
/// </summary>
public class WarehouseDetailPanel : MonoBehaviour
{
    const string Tag = "[WarehouseDetailPanel]";

    /// <summary>The detail reply as this panel reads it.</summary>
    [Serializable]
    public class WarehouseDetailResponse
    {
        public int code;
        public WarehouseDetail? data;
        public string? message;
        public string? requestId;
        public long timestamp;
    }

    /// <summary>The fields of one owned prop that the panel shows.</summary>
    [Serializable]
    public class WarehouseDetail
    {
        public string? assetUrl;
        public int id;
        public string? obtainedAt;
        public string? propCode;
        public int propId;
        public string? propName;
        public string? propTypeCode;
        public int quantity;
        public string? source;
        public string? status;
    }

    public GameObject? panelRoot;
    public Image? assetImage;
    public RichText? propNameText;
    public RichText? propCodeText;
    public RichText? propTypeText;
    public RichText? quantityText;
    public RichText? sourceText;
    public RichText? obtainedAtText;
    public RichText? statusText;
    public Button? btnClose;

    readonly Dictionary<string, Sprite> _spriteCache = new();

    protected override void Awake()
    {
        if (btnClose != null) btnClose.onClick.AddListener(Hide);
        Hide();
    }

    public void FetchAndShow(int id)
    {
        Debug.Log(string.Format(Tag + " 请求道具详情 id={0}", id));
        HttpRequestManager.Instance.GetRequest(string.Format(CultureInfo.InvariantCulture, "/api/warehouse/{0}", id), text =>
        {
            FieldJson.TryFromJson(text, out WarehouseDetailResponse? res, out _);
            if (res == null || res.code != 200 || res.data == null)
            {
                Debug.LogWarning(Tag + " 详情返回异常: " + (res?.message ?? ""));
                return;
            }
            Show(res.data);
        }, error => Debug.LogError(Tag + " 详情请求失败: " + error));
    }

    public void Show(WarehouseDetail detail)
    {
        if (panelRoot != null) panelRoot.SetActive(true);
        BadgeTab.SetLiteral(propNameText, detail.propName);
        BadgeTab.SetLiteral(propCodeText, detail.propCode);
        BadgeTab.SetLiteral(propTypeText, detail.propTypeCode);
        BadgeTab.SetLiteral(quantityText, detail.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture));
        BadgeTab.SetLiteral(sourceText, detail.source);
        BadgeTab.SetLiteral(obtainedAtText, detail.obtainedAt);
        BadgeTab.SetLiteral(statusText, detail.status);
        if (assetImage == null || string.IsNullOrEmpty(detail.assetUrl)) return;
        var target = assetImage;
        // On the shared host, so the picture lands even when the panel is hidden meanwhile.
        StaticTaskHost.Run(CollectionPictures.Load(detail.assetUrl, _spriteCache, (sprite, error) =>
        {
            if (error != null) Debug.LogWarning(Tag + " 图片加载失败: " + error);
            else target.sprite = sprite;
        }));
    }

    public void Hide()
    {
        if (panelRoot != null) panelRoot.SetActive(false);
    }
}

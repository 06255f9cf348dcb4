using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The leave-app prompt: "打开高德地图", the destination, the walking time or distance, cancel and open.</summary>
public class AMapTip : MonoBehaviour
{
    public RichText? titleText, contentText, distanceText;
    public Button? cancelButton, openButton;
    public string sourceApplication = "NuberoGame";
    string placeName = "";
    double latitude, longitude;

    public string DistanceLine => distanceText?.text ?? "";
    public string ContentLine => contentText?.text ?? "";

    protected override void OnEnable()
    {
        Bind(cancelButton, () => gameObject.SetActive(false));
        Bind(openButton, OpenAmapNavigation);
    }

    static void Bind(Button? b, Action a)
    {
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() => a());
    }

    public void Show(string? name, string? distance, double lng, double lat)
    {
        placeName = string.IsNullOrWhiteSpace(name) ? "目标地点" : name!;
        (longitude, latitude) = (lng, lat);
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        if (titleText != null) titleText.text = "打开高德地图";
        if (contentText != null) contentText.text = "将离开当前页面，使用第三方地图前往「" + placeName + "」。";
        SetDistance(distance);
    }

    public void SetDistance(string? text)
    {
        if (distanceText != null) distanceText.text = text ?? "";
    }

    void OpenAmapNavigation()
    {
        if (latitude == 0 && longitude == 0)
        {
            Debug.LogWarning("[AMapTip] Navigation target is empty.");
            return;
        }
        ExternalMapLauncher.OpenWalkingNavigation(latitude, longitude, placeName, sourceApplication, ok => { if (!ok) ExternalMapLauncher.ShowOpenFailedPopup(); });
        gameObject.SetActive(false);
    }

    public static AMapTip Build(RectTransform parent)
    {
        var root = UIStyle.Stretched("AMapTip", parent);
        root.gameObject.AddComponent<Image>().color = UIStyle.Dim;
        var card = UIStyle.Panel("Card", root, new Vector2(600f, 440f), UIStyle.Cream, 36f);
        var tip = root.gameObject.AddComponent<AMapTip>();
        var c = card.rectTransform;
        tip.titleText = UIStyle.Label("Title", c, "", 36f, UIStyle.Ink, new Vector2(520f, 56f), bold: true);
        HomeWidgets.At(tip.titleText.rectTransform, 0.5f, 1f, new Vector2(0f, -50f));
        tip.contentText = UIStyle.Label("Content", c, "", 28f, UIStyle.Primary, new Vector2(520f, 100f));
        HomeWidgets.At(tip.contentText.rectTransform, 0.5f, 1f, new Vector2(0f, -140f));
        tip.distanceText = UIStyle.Label("Distance", c, "", 28f, UIStyle.Accent, new Vector2(520f, 48f), bold: true);
        HomeWidgets.At(tip.distanceText.rectTransform, 0.5f, 1f, new Vector2(0f, -220f));
        tip.cancelButton = UIStyle.PillButton("CancelButton", c, new Vector2(240f, 84f), "取消", false);
        HomeWidgets.At((RectTransform)tip.cancelButton.transform, 0.5f, 0f, new Vector2(-130f, 50f));
        tip.openButton = UIStyle.PillButton("OpenAmapButton", c, new Vector2(240f, 84f), "打开", true);
        HomeWidgets.At((RectTransform)tip.openButton.transform, 0.5f, 0f, new Vector2(130f, 50f));
        root.gameObject.SetActive(false);
        return tip;
    }
}

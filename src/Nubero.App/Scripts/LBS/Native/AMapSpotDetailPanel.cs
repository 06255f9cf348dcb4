using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The city map's bottom sheet: a place's title, address, distance pill and action label.</summary>
public class AMapSpotDetailPanel : MonoBehaviour
{
    public RichText? titleText;
    public RichText? addressText;
    public RichText? distanceText;
    public Image? distancePill;
    public RichText? actionText;
    public CheckinPoint? current;

    public void Hide() => gameObject.SetActive(false);

    public void Show(CheckinPoint p, double meters)
    {
        current = p;
        gameObject.SetActive(true);
        if (titleText != null) titleText.text = SpotActionLabel.CutTitle(p.Name);
        if (addressText != null) addressText.text = p.Address ?? "";
        string distance = MapGeo.FormatDistance(meters);
        if (distanceText != null) distanceText.text = distance;
        if (distancePill != null)
        {
            // The pill grows with its text; near places are green, far ones grey.
            distancePill.rectTransform.sizeDelta = new Vector2(48f + 18f * distance.Length, 48f);
            distancePill.color = meters <= Math.Max(p.Radius, 200) ? UIStyle.Hex(0xDFF2E1) : UIStyle.Hex(0xF3E6D6);
        }
        if (actionText != null) actionText.text = SpotActionLabel.For(p);
        Debug.Log($"[AMapSpotDetail] {p.Name} {distance} {SpotActionLabel.For(p)}");
    }

    public static AMapSpotDetailPanel Build(RectTransform parent)
    {
        var card = UIStyle.Panel("SpotDetailPanel", parent, new Vector2(690f, 300f), UIStyle.Cream, 40f);
        HomeWidgets.At(card.rectTransform, 0.5f, 0f, new Vector2(0f, 40f));
        var panel = card.gameObject.AddComponent<AMapSpotDetailPanel>();
        var rt = card.rectTransform;
        panel.titleText = UIStyle.Label("Title", rt, "", 38f, UIStyle.Ink, new Vector2(460f, 56f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(panel.titleText.rectTransform, 0f, 1f, new Vector2(40f, -36f));
        panel.addressText = UIStyle.Label("Address", rt, "", 26f, UIStyle.Secondary, new Vector2(600f, 40f), TextAlignmentOptions.Left);
        HomeWidgets.At(panel.addressText.rectTransform, 0f, 1f, new Vector2(40f, -104f));
        var pill = UIStyle.Rect("DistancePill", rt, new Vector2(120f, 48f));
        HomeWidgets.At(pill, 1f, 1f, new Vector2(-40f, -40f));
        panel.distancePill = pill.gameObject.AddComponent<Image>();
        panel.distancePill.cornerRadius = 24f;
        panel.distanceText = UIStyle.Label("Text", pill, "", 24f, UIStyle.Primary, new Vector2(120f, 48f), bold: true);
        UIStyle.Stretch(panel.distanceText.rectTransform);
        var action = UIStyle.PillButton("ActionButton", rt, new Vector2(600f, 88f), "", true);
        HomeWidgets.At((RectTransform)action.transform, 0.5f, 0f, new Vector2(0f, 36f));
        panel.actionText = action.GetComponentInChildren<RichText>();
        action.onClick.AddListener(() => { if (panel.current != null) Debug.Log($"[AMapSpotDetail] 操作 {panel.current.Name}: {SpotActionLabel.For(panel.current)}"); });
        card.gameObject.SetActive(false);
        return panel;
    }
}

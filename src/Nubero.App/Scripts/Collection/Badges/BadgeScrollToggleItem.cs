using Nubero.Engine.UI;

/// <summary>One slot of the badge row: the badge's icon (grey while still being collected, with its progress) and a selection marker.</summary>
public class BadgeScrollToggleItem : MonoBehaviour
{
    static readonly Color PendingTint = new(0.4f, 0.4f, 0.4f, 1f);

    public Image? icon;
    public RectTransform? rect;
    public Button? button;
    public GameObject? selectSelect;
    public BadgeData? badgeData;
    public Image? progressImage;
    public RichText? progressText;

    public void UpdateUI(BadgeData data)
    {
        badgeData = data;
        if (icon != null)
        {
            icon.sprite = data.icon;
            icon.gameObject.SetActive(true);
            icon.color = data.isPending ? PendingTint : Color.white;
        }
        if (progressImage != null)
        {
            progressImage.gameObject.SetActive(data.isPending);
            if (data.isPending)
            {
                progressImage.sprite = data.icon;
                if (data.requiredCount > 0) progressImage.fillAmount = (float)data.collectedCount / data.requiredCount;
            }
        }
        if (progressText != null)
        {
            progressText.gameObject.SetActive(data.isPending);
            if (data.isPending) progressText.text = string.Format("{0}/{1}", data.collectedCount, data.requiredCount);
        }
    }

    /// <summary>An empty slot: no record, and neither its icon nor the progress a badge shown earlier left.</summary>
    public void Clear()
    {
        badgeData = null;
        if (icon != null) icon.gameObject.SetActive(false);
        if (progressImage != null) progressImage.gameObject.SetActive(false);
        if (progressText != null) progressText.gameObject.SetActive(false);
    }

    public void SetState(bool selected, bool instant)
    {
        if (selectSelect != null) selectSelect.SetActive(selected);
    }
}

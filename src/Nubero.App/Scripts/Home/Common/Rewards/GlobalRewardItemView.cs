using Nubero.Engine.UI;

/// <summary>One reward item: its icon, its name and "×" with its amount.</summary>
public sealed class GlobalRewardItemView : MonoBehaviour
{
    public Image? iconImage;
    public RichText? nameText;
    public RichText? amountText;

    public void Bind(RewardDisplayData reward, Sprite? resolvedIcon)
    {
        if (iconImage == null && nameText == null && amountText == null)
        {
            iconImage = transform.Find("Icon")?.GetComponent<Image>();
            nameText = transform.Find("Name_Rtx")?.GetComponent<RichText>();
            amountText = transform.Find("Amount_Rtx")?.GetComponent<RichText>();
        }
        if (iconImage != null) BindIcon(iconImage, reward, resolvedIcon);
        if (nameText != null) nameText.text = reward.ShownName;
        if (amountText != null) amountText.text = "×" + reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the reward's icon: its override (which also ends any earlier download for the image), else the fallback at once and then the downloaded icon.</summary>
    public static void BindIcon(Image? target, RewardDisplayData reward, Sprite? fallback)
    {
        if (target == null) return;
        string url = "";
        if (reward.IconOverride != null) fallback = reward.IconOverride;
        else url = string.IsNullOrWhiteSpace(reward.IconUrl) ? GlobalRewardPopupService.ResolveIconUrl(reward.Code) : reward.IconUrl;
        target.sprite = fallback;
        target.enabled = fallback != null;
        target.preserveAspect = true;
        AvatarLoader.LoadToImage(target, url, fallback, false, sprite =>
        {
            if (target != null) target.enabled = sprite != null;
        });
    }
}

using Nubero.Engine.UI;

/// <summary>The gift card in the user's own chat bubble: icon, name, quantity (at least 1) and the affinity gained (at least 0).</summary>
public sealed class SendGiftChatItemView : MonoBehaviour
{
    public RichText? giftNameText;
    public Image? giftImage;
    public RichText? quantityText;
    public RichText? affinityText;

    Sprite? placeholder;
    bool captured;

    protected override void Awake() => Capture();

    void Capture()
    {
        if (captured) return;
        captured = true;
        placeholder = giftImage?.sprite;
    }

    /// <summary>The sprite on the gift image now (none without an image); native gift cards use it as their placeholder.</summary>
    public Sprite? GiftPlaceholderSprite => giftImage?.sprite;

    public void Bind(string? giftName, string? iconUrl, int quantity, int affinityPoints)
    {
        Capture();
        Set(giftNameText, giftName ?? "");
        Set(quantityText, Math.Max(1, quantity).ToString());
        Set(affinityText, "+" + Math.Max(0, affinityPoints));
        if (giftImage != null) AvatarLoader.LoadToImage(giftImage, iconUrl, placeholder);
    }

    static void Set(RichText? label, string text)
    {
        if (label == null) return;
        label.text = text;
    }
}

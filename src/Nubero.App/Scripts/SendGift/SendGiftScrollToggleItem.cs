/*
 * Shows one gift record or an empty place, and holds the button and frame that
 * SendGiftScrollPickerManager works with.
 */
using Nubero.Engine.UI;

/// <summary>One fixed backpack slot of the older give-gift panel: the gift's icon, its count and a selection frame.</summary>
public sealed class SendGiftScrollToggleItem : MonoBehaviour
{
    public Image? icon;
    public RectTransform? rect;
    public Button? button;
    public GameObject? selectSelect;
    public SendGiftData? data;
    public RichText? numberText;

    /// <summary>
    /// A null record empties the slot but keeps its object active, so it still takes its place in
    /// the grid. A record with quantity 0 is shown but cannot be tapped. Binding also drops the
    /// selection frame.
    /// </summary>
    public void Bind(SendGiftData? record)
    {
        data = record;
        gameObject.SetActive(true);
        if (icon != null)
        {
            icon.gameObject.SetActive(record != null);
            icon.sprite = record?.icon;
            icon.color = record != null ? Color.white : new Color(1f, 1f, 1f, 0f);
            icon.preserveAspect = true;
        }
        SetNumberVisible(record != null);
        if (numberText != null) numberText.text = record?.number ?? "";
        if (button != null) button.interactable = record != null && record.quantity > 0;
        SetState(false, true);
    }

    public void SetQuantity(int quantity)
    {
        // A negative count is shown as 0 and disables the button.
        int q = Math.Max(0, quantity);
        SetNumberVisible(true);
        if (numberText != null) numberText.text = q.ToString();
        if (button != null) button.interactable = q > 0;
    }

    public void SetState(bool selected, bool instant) => selectSelect?.SetActive(selected);

    public void SetNumberVisible(bool visible)
    {
        if (numberText == null) return;
        var parent = numberText.transform.parent;
        // Switches the badge around the number when there is one. If the number sits directly
        // under the slot, only the number is switched, as its parent would be the whole slot.
        var target = parent != null && parent != transform ? parent.gameObject : numberText.gameObject;
        target.SetActive(visible);
    }
}

/*
 * Draws the popup from the arguments and quantity its presenter passes in, and reports taps as
 * events without changing the quantity itself. OnCreate must run before the first Render, since it
 * remembers the drawn currency icon that Render may replace. Button states come from one place,
 * ApplyBusyState, which combines the stored busy flag with the quantity limits; both Render and
 * SetBusy end there.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The view of "FleaMarketPurchasePopup": the gift on its quality background, a quantity stepper and the total with the currency icon.</summary>
public sealed class FleaMarketPurchasePopupView : UIView
{
    public const string UIName = "FleaMarketPurchasePopup";
    /// <summary>
    /// Tints the icon area when the item has no sprite; a real icon is drawn in white, which leaves
    /// its colours unchanged.
    /// </summary>
    static readonly Color PlaceholderTint = new(1f, 0.941f, 0.953f, 1f);

    public Button? cancelButton;
    public Button? confirmButton;
    public Button? decreaseButton;
    public Button? increaseButton;
    /// <summary>
    /// Shares the cancel handler, so tapping it acts as cancel.
    /// </summary>
    public Button? inputBlocker;
    public Image? itemIcon;
    public Image? qualityBackgroundImage;
    public List<FleaMarketQualityBackgroundEntry> qualityBackgrounds = new();
    public RichText? itemNameText;
    public RichText? descriptionText;
    public RichText? ownedAmountText;
    public RichText? unitPriceText;
    public RichText? quantityText;
    public RichText? totalPriceText;
    public Image? totalPriceCurrencyIcon;

    /// <summary>
    /// The sprite the currency icon had at creation, shown again whenever the arguments bring no
    /// icon.
    /// </summary>
    public Sprite? totalPriceCurrencyIconPlaceholder;
    public bool totalPriceCurrencyIconPlaceholderPreserveAspect;
    /// <summary>
    /// The delegates are kept in fields so that OnDestroy can remove the same instances it added.
    /// </summary>
    Action? cancelHandler;
    Action? confirmHandler;
    Action? decreaseHandler;
    Action? increaseHandler;
    /// <summary>
    /// Remembered between calls, so a Render during a purchase does not switch the buttons back on.
    /// </summary>
    bool busy;

    public event Action? CancelClicked;
    public event Action? ConfirmClicked;
    public event Action? QuantityDecreaseClicked;
    public event Action? QuantityIncreaseClicked;

    protected override UIPresenter CreatePresenter() => new FleaMarketPurchasePopupPresenter(this);

    protected override void OnCreate()
    {
        // Has to be read before any Render, which overwrites both the sprite and its aspect
        // setting.
        totalPriceCurrencyIconPlaceholder = totalPriceCurrencyIcon?.sprite;
        totalPriceCurrencyIconPlaceholderPreserveAspect = totalPriceCurrencyIcon?.preserveAspect ?? false;
        qualityBackgroundImage ??= transform.Find("ItemIcon")?.GetComponent<Image>();
        // Only looks for a child object when no button was assigned; if there is no such child,
        // the popup works without a blocker.
        if (inputBlocker == null && transform.Find("InputBlocker")?.gameObject is { } blocker)
        {
            inputBlocker = blocker.GetComponent<Button>();
            // The child may be a plain graphic, so it is given a button at run time to make it
            // tappable.
            if (inputBlocker == null)
            {
                inputBlocker = blocker.AddComponent<Button>();
                // No transition, so the blocker does not change its look when pressed.
                inputBlocker.transition = Selectable.Transition.None;
                inputBlocker.targetGraphic = blocker.GetComponent<Graphic>();
            }
        }
        cancelHandler = () => CancelClicked?.Invoke();
        confirmHandler = () => ConfirmClicked?.Invoke();
        decreaseHandler = () => QuantityDecreaseClicked?.Invoke();
        increaseHandler = () => QuantityIncreaseClicked?.Invoke();
        cancelButton?.onClick.AddListener(cancelHandler);
        confirmButton?.onClick.AddListener(confirmHandler);
        decreaseButton?.onClick.AddListener(decreaseHandler);
        increaseButton?.onClick.AddListener(increaseHandler);
        // The same delegate as the cancel button, so both taps reach CancelClicked and the
        // presenter handles them alike.
        inputBlocker?.onClick.AddListener(cancelHandler);
    }

    protected override void OnDestroy()
    {
        // The handlers are null if OnCreate never ran, and then there is nothing to remove.
        if (cancelHandler != null)
        {
            cancelButton?.onClick.RemoveListener(cancelHandler);
            inputBlocker?.onClick.RemoveListener(cancelHandler);
        }
        if (confirmHandler != null) confirmButton?.onClick.RemoveListener(confirmHandler);
        if (decreaseHandler != null) decreaseButton?.onClick.RemoveListener(decreaseHandler);
        if (increaseHandler != null) increaseButton?.onClick.RemoveListener(increaseHandler);
    }

    public void Render(FleaMarketPurchaseArgs args, int quantity)
    {
        if (itemIcon != null)
        {
            itemIcon.sprite = args.Icon;
            // The colour is set on both branches because the popup can be rendered for another
            // item: without the white, a placeholder tint would stay on the next icon.
            itemIcon.color = args.Icon != null ? Color.white : PlaceholderTint;
            itemIcon.preserveAspect = true;
        }
        var background = FleaMarketQualityBackgroundUtility.Resolve(qualityBackgrounds, args.QualityLevel);
        if (background != null && qualityBackgroundImage != null)
        {
            qualityBackgroundImage.sprite = background;
            qualityBackgroundImage.preserveAspect = true;
        }
        SetText(itemNameText, args.ItemName);
        SetText(descriptionText, args.Description);
        SetText(ownedAmountText, string.Format("(已拥有：{0})", args.OwnedAmount));
        // This label shows the affinity points, whatever its field name says; UnitPrice is used
        // only in the total below.
        SetText(unitPriceText, string.Format("+角色基础好感度{0}", args.AffinityPoints));
        SetText(quantityText, quantity.ToString());
        if (totalPriceCurrencyIcon != null)
        {
            totalPriceCurrencyIcon.sprite = args.CurrencyIcon ?? totalPriceCurrencyIconPlaceholder;
            // A supplied icon keeps its proportions, while the placeholder gets back the setting
            // it was created with.
            totalPriceCurrencyIcon.preserveAspect = args.CurrencyIcon != null || totalPriceCurrencyIconPlaceholderPreserveAspect;
        }
        // A 64-bit product: a large price times a large quantity never wraps into a negative total.
        SetText(totalPriceText, Math.Max(0, (long)args.UnitPrice * quantity).ToString());
        // Needed on each redraw, because a step may reach a limit: going from 2 to 1 has to
        // disable the decrease button.
        ApplyBusyState(quantity, args.MaxAmount);
    }

    /// <summary>
    /// While busy, all four buttons are off. Otherwise cancel and confirm are on and the stepper
    /// follows the range: with a maximum of 99, quantity 1 allows only increase and 99 only
    /// decrease. With a maximum of 1, neither stepper button is on.
    /// </summary>
    public void ApplyBusyState(int quantity, int maxAmount)
    {
        if (cancelButton != null) cancelButton.interactable = !busy;
        if (confirmButton != null) confirmButton.interactable = !busy;
        if (decreaseButton != null) decreaseButton.interactable = !busy && quantity > 1;
        if (increaseButton != null) increaseButton.interactable = !busy && quantity < maxAmount;
    }

    /// <summary>
    /// Stores the flag before applying it, since ApplyBusyState reads the field. The quantity and
    /// maximum are passed along because the view does not keep them.
    /// </summary>
    public void SetBusy(bool value, int quantity, int maxAmount)
    {
        busy = value;
        ApplyBusyState(quantity, maxAmount);
    }

    /// <summary>
    /// Lets a layout leave out a label without stopping the rest of the render.
    /// </summary>
    static void SetText(RichText? label, string text)
    {
        if (label == null) return;
        label.text = text;
    }
}

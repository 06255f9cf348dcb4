/*
 * Drives one popup from opening to its outcome. OnOpen stores the arguments and starting quantity,
 * the stepper handlers change the quantity and redraw, and confirm or cancel sets the closing flag
 * before calling out. A confirm with an outcome callback waits for Done, which either closes the
 * popup or unlocks it; the other paths close at once.
 */
using Nubero.UI;

/// <summary>
/// The purchase popup's logic: a quantity from 1 to the maximum, confirm handing it to the purchase callback
/// (all buttons off until the outcome: success closes, failure makes the popup usable again), cancel closing.
/// </summary>
public sealed class FleaMarketPurchasePopupPresenter : UIPresenter
{
    readonly FleaMarketPurchasePopupView view;
    /// <summary>
    /// Null while the popup is closed; the stepper and confirm handlers and Done return early on
    /// that.
    /// </summary>
    FleaMarketPurchaseArgs? currentArgs;
    int quantity = 1;
    /// <summary>
    /// Set from the first confirm or cancel until a failed outcome, a close or a new opening. It
    /// blocks repeated taps, so one confirm gives one purchase call.
    /// </summary>
    bool closing;

    public FleaMarketPurchasePopupPresenter(FleaMarketPurchasePopupView view) => this.view = view;

    public int Quantity => quantity;

    public override void OnInitialize()
    {
        view.CancelClicked += HandleCancel;
        view.ConfirmClicked += HandleConfirm;
        view.QuantityDecreaseClicked += HandleDecrease;
        view.QuantityIncreaseClicked += HandleIncrease;
    }

    public override void Dispose()
    {
        view.CancelClicked -= HandleCancel;
        view.ConfirmClicked -= HandleConfirm;
        view.QuantityDecreaseClicked -= HandleDecrease;
        view.QuantityIncreaseClicked -= HandleIncrease;
    }

    string Tag => "[" + view.gameObject.name + "] ";

    public override void OnOpen(IUIArgs args)
    {
        // Missing arguments, or arguments of another type, fall back to the default item.
        var a = args as FleaMarketPurchaseArgs ?? FleaMarketPurchaseArgs.Default();
        currentArgs = a;
        quantity = a.InitialAmount;
        closing = false;
        view.SetBusy(false, quantity, a.MaxAmount);
        view.Render(a, quantity);
        Debug.Log(Tag + "Purchase popup opened: rawBackendData=" + (a.RawBackendData ?? "<unavailable>"));
    }

    public override void OnClose()
    {
        view.SetBusy(false, quantity, currentArgs?.MaxAmount ?? 1);
        currentArgs = null;
        closing = false;
    }

    void HandleDecrease()
    {
        if (currentArgs == null || closing) return;
        quantity = Math.Max(quantity - 1, 1);
        view.Render(currentArgs, quantity);
    }

    void HandleIncrease()
    {
        if (currentArgs == null || closing) return;
        quantity = Math.Min(quantity + 1, currentArgs.MaxAmount);
        view.Render(currentArgs, quantity);
    }

    void HandleConfirm()
    {
        // A local copy, since closing the popup clears currentArgs while the callback is still
        // needed.
        var args = currentArgs;
        if (closing || args == null) return;
        // The cast makes the product 64-bit: 2,000,000,000 times 2 logs as 4000000000.
        Debug.Log(string.Format(Tag + "Purchase confirm clicked: item={0}, quantity={1}, totalPrice={2}", args.ItemName, quantity, (long)args.UnitPrice * quantity));
        closing = true;
        if (args.OnConfirmRequested != null)
        {
            // Locks before calling out, because the callback may report its outcome immediately
            // and Done must be the one to unlock last.
            view.SetBusy(true, quantity, args.MaxAmount);
            // Fixes the requested amount for the closure, so the outcome is logged with the
            // quantity that was asked for.
            int asked = quantity;
            args.OnConfirmRequested(asked, success => Done(args, asked, success));
            return;
        }
        UIService.Close(FleaMarketPurchasePopupView.UIName);
        args.OnConfirmed?.Invoke(quantity);
    }

    void Done(FleaMarketPurchaseArgs args, int asked, bool success)
    {
        Debug.Log(string.Format(Tag + "Purchase backend callback: item={0}, quantity={1}, success={2}", args.ItemName, asked, success));
        // With no arguments held, the popup has been closed and there is nothing to close or
        // unlock.
        if (currentArgs == null) return;
        if (success)
        {
            UIService.Close(FleaMarketPurchasePopupView.UIName);
            return;
        }
        // After a failure the chosen quantity is kept, so the user can retry or cancel.
        closing = false;
        view.SetBusy(false, quantity, currentArgs.MaxAmount);
        view.Render(currentArgs, quantity);
    }

    void HandleCancel()
    {
        // Also stops a tap on the input blocker while a purchase is running, as the view leaves
        // that button enabled.
        if (closing) return;
        closing = true;
        // Read before Close, which leads to OnClose clearing the field; OnCancelled is called from
        // this copy.
        var args = currentArgs;
        Debug.Log(string.Format(Tag + "Purchase popup cancelled: item={0}, quantity={1}", args?.ItemName, quantity));
        UIService.Close(FleaMarketPurchasePopupView.UIName);
        args?.OnCancelled?.Invoke();
    }
}

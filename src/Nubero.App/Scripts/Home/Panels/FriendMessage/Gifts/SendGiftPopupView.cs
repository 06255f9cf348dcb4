/*
 * Shows the popup's state and forwards taps, while the decisions stay in the presenter it creates.
 * OnCreate wires the buttons, remembers the prefab's sprites as placeholders, collects the cells
 * already in the list and then resets the display. After that the presenter pushes state through
 * the Set methods, which can be called in any order because the wallet icon addresses are kept for
 * cells bound later. Cells are hidden and reused, not destroyed. ShowSuccessTip hands control back
 * to the presenter through its callback, and OnClose stops a tip that is still playing.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The view of "SendGiftPopup": wallet header, the pooled gift cells, the selected gift with its stepper, the
/// cost and affinity preview, the shortage reminder and the success tip. It shows what the presenter tells it
/// and raises an event for every tap; any reference may be missing, and that part of the display is skipped.
/// </summary>
public sealed class SendGiftPopupView : UIView, IInputBlockerClickHandler
{
    public const string UIName = "SendGiftPopup";
    /// <summary>
    /// Has to equal the presenter's limit; otherwise the label would show a different number from
    /// the one that is sent.
    /// </summary>
    const int MaxQuantity = 999;

    public Button? closeButton;
    public Image? walletCoinIcon;
    public RichText? walletCoinCountText;
    public Image? walletDiamondIcon;
    public RichText? walletDiamondCountText;
    public Transform? giftListContent;
    public GameObject? giftItemPrefab;
    public Image? selectedGiftImage;
    public RichText? selectedGiftNameText;
    public GameObject? currentHave;
    public RichText? currentHaveCountText;
    public Button? subtractButton;
    public RichText? quantityText;
    public Button? addButton;
    public GameObject? costPart;
    public RichText? costCoinCountText;
    public RichText? costCurrencyText;
    public GameObject? pointText;
    public GameObject? previewPart;
    public RichText? affinityCountText;
    public Button? confirmSendButton;
    public GameObject? remindPop;
    public Button? remindConfirmButton;
    public Button? remindCancelButton;
    public GameObject? tipsPop;
    public RichText? tipsAddCountText;

    /// <summary>
    /// The pool of cells, where the cell at index i shows the gift at index i. It only grows, and
    /// cells beyond the current list are inactive.
    /// </summary>
    readonly List<GiftItemView> giftItemViews = new();
    /// <summary>
    /// Null when there is no tip panel, in which case ShowSuccessTip skips the animation.
    /// </summary>
    CanvasGroup? tipsCanvasGroup;
    Sprite? walletCoinPlaceholder;
    Sprite? walletDiamondPlaceholder;
    bool walletCoinPlaceholderPreserveAspect;
    bool walletDiamondPlaceholderPreserveAspect;
    /// <summary>
    /// Kept because the wallet and the store answer separately: whichever comes first, the cells
    /// end up with the icons.
    /// </summary>
    string happyCoinIconUrl = "";
    string diamondIconUrl = "";
    Sprite? selectedGiftPlaceholder;
    /// <summary>
    /// The tip now playing, or null. OnClose and a newer tip use it to stop the old one.
    /// </summary>
    Sequence? tipSequence;

    public event Action? CloseClicked;
    public event Action? IncreaseClicked;
    public event Action? DecreaseClicked;
    public event Action? ConfirmSendClicked;
    public event Action? ReminderConfirmed;
    public event Action? ReminderCancelled;
    public event Action<GiftStoreItem>? GiftClicked;

    protected override UIPresenter CreatePresenter() => new SendGiftPopupPresenter(this);

    protected override void OnCreate()
    {
        closeButton?.onClick.AddListener(RaiseClose);
        addButton?.onClick.AddListener(RaiseIncrease);
        subtractButton?.onClick.AddListener(RaiseDecrease);
        confirmSendButton?.onClick.AddListener(RaiseConfirm);
        remindConfirmButton?.onClick.AddListener(RaiseReminderConfirmed);
        remindCancelButton?.onClick.AddListener(RaiseReminderCancelled);
        // Sprites and aspect settings must be read before ResetPresentation below, which loads
        // icons into the same images.
        walletCoinPlaceholder = walletCoinIcon?.sprite;
        walletDiamondPlaceholder = walletDiamondIcon?.sprite;
        walletCoinPlaceholderPreserveAspect = walletCoinIcon?.preserveAspect ?? false;
        walletDiamondPlaceholderPreserveAspect = walletDiamondIcon?.preserveAspect ?? false;
        selectedGiftPlaceholder = selectedGiftImage?.sprite;
        // The number is display only, so it must not catch taps.
        if (quantityText != null) quantityText.raycastTarget = false;
        // The tip fades through this group's alpha, so one is added when the panel has none.
        if (tipsPop != null) tipsCanvasGroup = tipsPop.GetComponent<CanvasGroup>() ?? tipsPop.AddComponent<CanvasGroup>();
        // Cells placed in the prefab join the pool, inactive ones included, and are used before
        // new ones are instantiated.
        if (giftListContent != null)
            foreach (var cell in giftListContent.GetComponentsInChildren<GiftItemView>(true))
                if (!giftItemViews.Contains(cell)) giftItemViews.Add(cell);
        ResetPresentation();
    }

    protected override void OnDestroy()
    {
        closeButton?.onClick.RemoveListener(RaiseClose);
        addButton?.onClick.RemoveListener(RaiseIncrease);
        subtractButton?.onClick.RemoveListener(RaiseDecrease);
        confirmSendButton?.onClick.RemoveListener(RaiseConfirm);
        remindConfirmButton?.onClick.RemoveListener(RaiseReminderConfirmed);
        remindCancelButton?.onClick.RemoveListener(RaiseReminderCancelled);
    }

    /// <summary>
    /// Named methods rather than lambdas, so that OnDestroy can remove exactly the listeners
    /// OnCreate added.
    /// </summary>
    void RaiseClose() => CloseClicked?.Invoke();
    void RaiseIncrease() => IncreaseClicked?.Invoke();
    void RaiseDecrease() => DecreaseClicked?.Invoke();
    void RaiseConfirm() => ConfirmSendClicked?.Invoke();
    void RaiseReminderConfirmed() => ReminderConfirmed?.Invoke();
    void RaiseReminderCancelled() => ReminderCancelled?.Invoke();

    /// <summary>
    /// Raises the same event as the close button, but SetInteractionEnabled doesn't switch it off.
    /// The presenter's own checks therefore have to refuse a close during a transaction or the
    /// success tip.
    /// </summary>
    public void OnInputBlockerClicked() => CloseClicked?.Invoke();

    protected override void OnClose()
    {
        remindPop?.SetActive(false);
        // Stops a running tip and leaves its panel transparent and hidden, so the next opening
        // doesn't begin with a half-faded one.
        tipSequence?.Kill();
        tipSequence = null;
        if (tipsCanvasGroup != null) tipsCanvasGroup.alpha = 0f;
        tipsPop?.SetActive(false);
    }

    /// <summary>
    /// Used on creation and again at each opening. It goes through the normal setters with zero and
    /// empty values, so the remembered icon addresses are cleared too.
    /// </summary>
    public void ResetPresentation()
    {
        SetWalletBalances(0, 0);
        SetWalletIcons("", "");
        SetQuantity(1);
        SetSelectedGift(null);
        SetGiftCalculation(false, false, 0, 0, 0, "");
        ClearGiftItems();
        SetInteractionEnabled(false);
        remindPop?.SetActive(false);
        tipsPop?.SetActive(false);
    }

    /// <summary>
    /// Limits only the text: 0 shows as 1 and 1200 as 999, while the presenter's own quantity is
    /// untouched.
    /// </summary>
    public void SetQuantity(int count) => SetText(quantityText, Math.Clamp(count, 1, MaxQuantity).ToString());

    public void SetWalletBalances(long happyCoin, long diamond)
    {
        SetText(walletCoinCountText, Math.Max(0, happyCoin).ToString());
        SetText(walletDiamondCountText, Math.Max(0, diamond).ToString());
    }

    public void SetWalletIcons(string? happyCoinUrl, string? diamondUrl)
    {
        // Stored before use, so that SetGiftItems can pass the same addresses to cells that don't
        // exist yet.
        happyCoinIconUrl = happyCoinUrl ?? "";
        diamondIconUrl = diamondUrl ?? "";
        GiftItemView.LoadIcon(walletCoinIcon, happyCoinIconUrl, walletCoinPlaceholder, walletCoinPlaceholderPreserveAspect);
        GiftItemView.LoadIcon(walletDiamondIcon, diamondIconUrl, walletDiamondPlaceholder, walletDiamondPlaceholderPreserveAspect);
        foreach (var cell in giftItemViews) cell.SetWalletIconUrls(happyCoinIconUrl, diamondIconUrl);
    }

    public void ClearGiftItems()
    {
        foreach (var cell in giftItemViews)
        {
            // Deselected as well as hidden, so a reused cell doesn't come back marked.
            cell.SetSelected(false);
            cell.gameObject.SetActive(false);
        }
    }

    public void SetGiftItems(IReadOnlyList<GiftStoreItem> gifts, long selectedGiftId, long characterId)
    {
        EnsureCells(gifts.Count);
        // Loops over the cells and not the gifts, so leftovers get hidden: with 8 cells and 5
        // gifts, cells 0 to 4 are bound and 5 to 7 turned off.
        for (int i = 0; i < giftItemViews.Count; i++)
        {
            var cell = giftItemViews[i];
            bool shown = i < gifts.Count;
            cell.gameObject.SetActive(shown);
            if (!shown) continue;
            var gift = gifts[i];
            cell.Bind(gift, gift.CanGiftTo(characterId), g => GiftClicked?.Invoke(g));
            // Cells just created by EnsureCells missed the earlier SetWalletIcons call and get the
            // addresses here.
            cell.SetWalletIconUrls(happyCoinIconUrl, diamondIconUrl);
            cell.SetSelected(gift.PropId == selectedGiftId);
        }
    }

    /// <summary>
    /// Grows the pool to the wanted count and never shrinks it. Without a list parent or prefab,
    /// the cells already there have to do.
    /// </summary>
    void EnsureCells(int count)
    {
        if (giftListContent == null || giftItemPrefab == null) return;
        while (giftItemViews.Count < count)
        {
            var copy = Instantiate(giftItemPrefab, giftListContent, false);
            copy.name = giftItemPrefab.name;
            var cell = copy.GetComponent<GiftItemView>();
            if (cell == null)
            {
                Debug.LogError("[SendGiftPopup] GiftItem prefab is missing GiftItemView.");
                Destroy(copy);
                // Leaves the loop, since a copy without the component adds nothing to the pool and
                // the count would never be reached.
                return;
            }
            giftItemViews.Add(cell);
        }
    }

    public void SetGiftSelection(long giftId)
    {
        // A hidden cell may still hold the data of an earlier list, so only active cells can be
        // marked.
        foreach (var cell in giftItemViews)
            cell.SetSelected(cell.gameObject.activeSelf && cell.GetBoundData()?.PropId == giftId);
    }

    /// <summary>
    /// Null empties the name, passes no icon address and hides the owned badge, which shows only
    /// for a count above 0.
    /// </summary>
    public void SetSelectedGift(GiftStoreItem? gift)
    {
        SetText(selectedGiftNameText, gift?.Name ?? "");
        if (selectedGiftImage != null) AvatarLoader.LoadToImage(selectedGiftImage, gift?.IconUrl, selectedGiftPlaceholder);
        currentHave?.SetActive(gift != null && gift.OwnedQuantity > 0);
        SetText(currentHaveCountText, gift != null ? Math.Max(0, gift.OwnedQuantity).ToString() : "0");
    }

    public void SetGiftCalculation(bool hasSelection, bool enoughOwned, long cost, int points, int owned, string currencyCode)
    {
        // The cost appears only for a selection with missing units. Wanting 5 with 2 owned shows
        // it; with 5 owned it is hidden, and the affinity preview stays.
        bool showCost = hasSelection && !enoughOwned;
        costPart?.SetActive(showCost);
        pointText?.SetActive(showCost);
        previewPart?.SetActive(hasSelection);
        SetText(costCoinCountText, Math.Max(0, cost).ToString());
        SetText(costCurrencyText, SendGiftPopupPresenter.GetCurrencyDisplayName(currencyCode));
        SetText(affinityCountText, "+" + Math.Max(0, points));
        SetText(currentHaveCountText, Math.Max(0, owned).ToString());
    }

    public void SetInteractionEnabled(bool enabled)
    {
        // Covers the close and reminder buttons too, so turning input off leaves the input blocker
        // as the remaining way to ask for a close.
        foreach (var b in new[] { addButton, subtractButton, confirmSendButton, closeButton, remindConfirmButton, remindCancelButton })
            if (b != null) b.interactable = enabled;
        foreach (var cell in giftItemViews) cell.SetInputEnabled(enabled);
    }

    public void ShowReminder(bool show)
    {
        if (remindPop == null) return;
        remindPop.SetActive(show);
        // Moved to the end of its siblings so that it is drawn above the rest of the popup.
        if (show) remindPop.transform.SetAsLastSibling();
    }

    public void ShowSuccessTip(int points, Action? completed)
    {
        if (tipsPop == null || tipsCanvasGroup == null)
        {
            // Without a panel the callback runs at once, inside this call, so the caller's state
            // must be ready beforehand.
            completed?.Invoke();
            return;
        }
        SetText(tipsAddCountText, "+" + Math.Max(0, points));
        tipSequence?.Kill();
        var group = tipsCanvasGroup;
        tipsPop.SetActive(true);
        tipsPop.transform.SetAsLastSibling();
        group.alpha = 0f;
        // Fades in for 0.25 seconds, holds for 1 and fades out for 0.35, so the callback comes
        // after about 1.6 seconds.
        var seq = Tween.Sequence(group);
        seq.Append(Tween.To(() => group.alpha, v => group.alpha = v, 1f, 0.25f, group));
        seq.AppendInterval(1f);
        seq.Append(Tween.To(() => group.alpha, v => group.alpha = v, 0f, 0.35f, group));
        seq.AppendCallback(() =>
        {
            // Cleared before the callback, which closes the popup: OnClose then finds no sequence
            // and doesn't kill the one still running this step.
            tipSequence = null;
            if (tipsPop != null) tipsPop.SetActive(false);
            completed?.Invoke();
        });
        tipSequence = seq;
    }

    static void SetText(RichText? label, string text)
    {
        if (label == null) return;
        label.text = text;
    }
}

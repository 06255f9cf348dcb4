/*
 * Drives the send-gift popup by turning view events into server calls and writing each result back
 * to the view. OnOpen clears the state and starts the wallet and store loads; once a gift is
 * selected, confirming sends owned units directly or goes through the reminder and an exchange
 * first. BeginTransaction and EndTransaction bracket that work, and the tap handlers return early
 * while transacting is set. Callbacks compare their captured version with openVersion, which both
 * OnOpen and OnClose raise. After a successful send, CompleteGiftSuccess closes the popup, and
 * either OnClose or the notice sequence in the other part of the class completes the flow.
 */
using Nubero.UI;

/// <summary>
/// The send-gift flow: wallet and store of the opening, selection and quantity (1 to 999), the shortage
/// reminder, exchange of the missing units, the send, the success tip, and the hand-over to the level-up
/// notices. Replies of an older opening are dropped by <see cref="openVersion"/>; at most one exchange or send
/// is in flight. The opener's flow-completed callback runs exactly once per opening.
/// </summary>
public sealed partial class SendGiftPopupPresenter : UIPresenter
{
    public const string PopupName = "SendGiftPopup";
    public const string HappyCoin = "HAPPY_COIN";
    public const string Diamond = "DIAMOND";
    public const int MaxQuantity = 999;

    readonly SendGiftPopupView view;
    GiftApiClient giftClient = null!;
    GiftApiClient affinityNoticeClient = null!;
    TaskCurrencyClient walletClient = null!;
    SendGiftPopupArgs? openArgs;
    /// <summary>
    /// Flattened store list of the current load. Its items are changed in place: an exchange or a
    /// send writes the new OwnedQuantity into the same object the cells were bound to.
    /// </summary>
    readonly List<GiftStoreItem> gifts = new();
    GiftStoreItem? selectedGift;
    int quantity = 1;
    long happyCoinBalance;
    long diamondBalance;
    /// <summary>
    /// Raised on opening and on closing, so a reply from before either event no longer matches its
    /// captured version.
    /// </summary>
    int openVersion;
    /// <summary>
    /// True from BeginTransaction to EndTransaction, without a gap between an exchange and the send
    /// that follows it.
    /// </summary>
    bool transacting;
    bool reminderVisible;
    bool storeLoaded;
    /// <summary>
    /// True while the success tip plays. It blocks closing by tap and lets CompleteGiftSuccess run
    /// only once per send.
    /// </summary>
    bool completingSuccess;
    /// <summary>
    /// Tells OnClose that the notice sequence now owns the flow's completion, so the close must not
    /// report it.
    /// </summary>
    bool continuingAffinityFlow;
    /// <summary>
    /// Taken from the arguments on opening and cleared by CompleteFlow, which makes later calls do
    /// nothing.
    /// </summary>
    Action? flowCompleted;

    public SendGiftPopupPresenter(SendGiftPopupView view) => this.view = view;

    public override void OnInitialize()
    {
        giftClient = new GiftApiClient(view);
        // The notices are requested after the popup has been closed, so this client is tied to the
        // shared runner, while the other two are tied to the view.
        affinityNoticeClient = new GiftApiClient(CoroutineRunner.Instance);
        walletClient = new TaskCurrencyClient(view);
        view.CloseClicked += HandleCloseRequested;
        view.IncreaseClicked += HandleIncreaseClicked;
        view.DecreaseClicked += HandleDecreaseClicked;
        view.ConfirmSendClicked += HandleConfirmSendClicked;
        view.ReminderConfirmed += HandleReminderConfirmed;
        view.ReminderCancelled += HandleReminderCancelled;
        view.GiftClicked += HandleGiftClicked;
    }

    /// <summary>
    /// Mirrors OnInitialize: a handler subscribed there has to be removed here as well.
    /// </summary>
    public override void Dispose()
    {
        view.CloseClicked -= HandleCloseRequested;
        view.IncreaseClicked -= HandleIncreaseClicked;
        view.DecreaseClicked -= HandleDecreaseClicked;
        view.ConfirmSendClicked -= HandleConfirmSendClicked;
        view.ReminderConfirmed -= HandleReminderConfirmed;
        view.ReminderCancelled -= HandleReminderCancelled;
        view.GiftClicked -= HandleGiftClicked;
    }

    public override void OnOpen(IUIArgs args)
    {
        // Arguments of another type give null here, so CharacterId reads 0 and the opening ends in
        // the unsupported-character branch below.
        openArgs = args as SendGiftPopupArgs;
        flowCompleted = openArgs?.OnFlowCompleted;
        continuingAffinityFlow = false;
        Debug.Log("[SendGiftPopup] OnOpen，参数角色=" + (openArgs != null ? openArgs.CharacterId.ToString() : "null"));

        // A presenter can be opened again, so nothing of the previous selection, balances or flags
        // may survive. The version is raised before the loads start, because both capture it.
        selectedGift = null;
        quantity = 1;
        happyCoinBalance = 0;
        diamondBalance = 0;
        transacting = reminderVisible = storeLoaded = completingSuccess = false;
        gifts.Clear();
        int version = ++openVersion;

        view.ResetPresentation();
        view.SetQuantity(quantity);

        // Only characters 1 and 2 can receive gifts here. GetAnalyticsCharacter knows the same two
        // ids, so a new character has to be added in both places.
        if (openArgs != null && (openArgs.CharacterId == 1 || openArgs.CharacterId == 2))
        {
            LoadWallet(version);
            LoadStore(version);
            return;
        }
        TipsManager.Show("当前会话暂不支持赠送礼物");
        UIService.Close(PopupName);
    }

    public override void OnClose()
    {
        // Must be tested before the state is reset. On an upgraded send the flag is set, and the
        // flow stays open until the level-up notices have ended it.
        if (!continuingAffinityFlow) CompleteFlow();
        transacting = reminderVisible = completingSuccess = false;
        openVersion++;
    }

    long CharacterId => openArgs?.CharacterId ?? 0;

    /// <summary>
    /// Runs independently of LoadStore and may answer before or after it. A failure leaves the
    /// balances as they were and reports the error.
    /// </summary>
    void LoadWallet(int version)
    {
        walletClient.GetWalletBalances(wallet =>
        {
            if (version != openVersion) return;
            happyCoinBalance = FindBalance(wallet, HappyCoin);
            diamondBalance = FindBalance(wallet, Diamond);
            view.SetWalletBalances(happyCoinBalance, diamondBalance);
            view.SetWalletIcons(FindIconUrl(wallet, HappyCoin), FindIconUrl(wallet, Diamond));
        }, error =>
        {
            if (version != openVersion) return;
            HandleError(error, "货币余额加载失败");
        });
    }

    void LoadStore(int version)
    {
        // Confirming stays blocked until the new list is in, because HandleConfirmSendClicked
        // needs storeLoaded and the buttons are off.
        storeLoaded = false;
        view.ClearGiftItems();
        view.SetInteractionEnabled(false);
        giftClient.GetStore(store =>
        {
            if (version != openVersion) return;
            gifts.Clear();
            gifts.AddRange(FlattenSupportedCurrencyGifts(store));
            GameAnalyticsTracker.Design("gift:store_view", 0f, null);
            // Selects the first gift in store order that this character may receive. With none,
            // the list is still shown but input stays off, and the tips below tell an empty store
            // from one without a suitable gift.
            selectedGift = FindFirstGiftable(gifts, CharacterId);
            storeLoaded = true;
            Debug.Log("[SendGiftPopup] 礼物列表加载成功，幸福币/荧石礼物=" + gifts.Count + "，当前角色=" + CharacterId);
            view.SetGiftItems(gifts, selectedGift?.PropId ?? 0, CharacterId);
            view.SetInteractionEnabled(selectedGift != null);
            RefreshSelection();
            if (gifts.Count == 0) TipsManager.Show("暂无幸福币或荧石礼物");
            else if (selectedGift == null) TipsManager.Show("暂无可赠送给当前角色的礼物");
        }, error =>
        {
            if (version != openVersion) return;
            storeLoaded = false;
            view.ClearGiftItems();
            view.SetInteractionEnabled(false);
            HandleError(error, "礼物列表加载失败");
        });
    }

    void HandleGiftClicked(GiftStoreItem? gift)
    {
        // A gift the character can't receive is ignored, so selectedGift is either null or
        // giftable. Choosing a gift starts the quantity at 1 again.
        if (gift == null || transacting || !gift.CanGiftTo(CharacterId)) return;
        selectedGift = gift;
        quantity = 1;
        view.SetGiftSelection(gift.PropId);
        RefreshSelection();
    }

    void HandleIncreaseClicked()
    {
        if (transacting || selectedGift == null) return;
        // Stops at the limit: 998 becomes 999, and 999 stays.
        if (quantity <= MaxQuantity - 1) quantity++;
        RefreshCalculation();
    }

    void HandleDecreaseClicked()
    {
        if (transacting || selectedGift == null) return;
        if (quantity > 1) quantity--;
        RefreshCalculation();
    }

    void RefreshSelection()
    {
        view.SetSelectedGift(selectedGift);
        view.SetQuantity(quantity);
        RefreshCalculation();
    }

    /// <summary>
    /// Recomputes the preview from the selected gift and quantity. With quantity 5, 2 owned, a
    /// price of 30 and 10 points each, the shortage is 3, the cost 90 and the affinity 50: only
    /// missing units cost, but all units earn points.
    /// </summary>
    void RefreshCalculation()
    {
        view.SetQuantity(quantity);
        var gift = selectedGift;
        if (gift == null)
        {
            view.SetGiftCalculation(false, false, 0, 0, 0, "");
            return;
        }
        int owned = Math.Max(0, gift.OwnedQuantity);
        int shortage = Math.Max(0, quantity - owned);
        // The cast comes before the multiplication, so a high price times up to 999 units is
        // computed in 64 bits.
        long cost = (long)Math.Max(0, gift.Price) * shortage;
        int points = SaturatingMultiply(quantity, Math.Max(0, gift.AffinityPoints));
        view.SetGiftCalculation(true, owned >= quantity, cost, points, owned, gift.CurrencyCode ?? "");
    }

    void HandleConfirmSendClicked()
    {
        if (transacting || !storeLoaded || selectedGift == null) return;
        // Too few owned units only opens the reminder. Nothing is exchanged until
        // HandleReminderConfirmed runs.
        if (selectedGift.OwnedQuantity < quantity)
        {
            reminderVisible = true;
            view.ShowReminder(true);
            return;
        }
        BeginTransaction();
        SendFromWarehouse(openVersion, selectedGift, quantity, false);
    }

    void HandleReminderConfirmed()
    {
        // The reminderVisible test makes a second tap on the same reminder do nothing.
        if (transacting || !reminderVisible || selectedGift == null) return;
        reminderVisible = false;
        view.ShowReminder(false);
        var gift = selectedGift;
        int shortage = Math.Max(0, quantity - gift.OwnedQuantity);
        // When the owned units already cover the quantity, the exchange is skipped and the gift is
        // sent as from a normal confirm.
        if (shortage < 1)
        {
            BeginTransaction();
            SendFromWarehouse(openVersion, gift, quantity, false);
            return;
        }
        // Checked locally before a request is made, in 64 bits. For 3 missing units at 30 each, a
        // balance of 90 is enough and 89 is not.
        if (GetBalance(gift.CurrencyCode) < (long)shortage * Math.Max(0, gift.Price))
        {
            TipsManager.Show(GetCurrencyDisplayName(gift.CurrencyCode) + "不足");
            return;
        }
        BeginTransaction();
        // Both values are captured for the reply: the version to recognise the opening, and the
        // quantity because the send must use the number the shortage was computed from.
        int version = openVersion, wanted = quantity;
        giftClient.Exchange(gift.PropId, shortage, result =>
        {
            if (!Counts(version, gift)) return;
            if (result == null)
            {
                EndTransaction();
                HandleError(new ApiError(-1, "兑换响应为空"), "兑换礼物失败");
                return;
            }
            GameAnalyticsTracker.Design("gift:exchange", shortage, null);
            // The server's count replaces the local one, and the decision below whether the send
            // can follow rests on it.
            gift.OwnedQuantity = Math.Max(0, result.OwnedQuantity);
            // A reply without payment leaves the shown balance alone. A payment without a currency
            // code is booked to the gift's own currency.
            if (result.Payment != null)
                SetBalance(string.IsNullOrWhiteSpace(result.Payment.CurrencyCode) ? gift.CurrencyCode : result.Payment.CurrencyCode, result.Payment.BalanceAfter);
            RefreshSelection();
            if (gift.OwnedQuantity >= wanted)
            {
                // The transaction stays open across this call. Ending it first would re-enable the
                // buttons and make Counts reject the reply to the send.
                SendFromWarehouse(version, gift, wanted, true);
                return;
            }
            // The exchange succeeded but left fewer units than wanted, so nothing is sent and the
            // store is read again for the current counts.
            EndTransaction();
            TipsManager.Show("礼物已兑换入仓库，请刷新后重试赠送");
            LoadStore(openVersion);
        }, error =>
        {
            if (!Counts(version, gift)) return;
            EndTransaction();
            HandleError(error, "兑换礼物失败");
            RefreshAfterMutableError(error);
        });
    }

    void HandleReminderCancelled()
    {
        if (transacting) return;
        reminderVisible = false;
        view.ShowReminder(false);
    }

    /// <summary>A reply counts only for the opening, the transaction and the selected gift object it was asked for.</summary>
    bool Counts(int version, GiftStoreItem gift) => version == openVersion && transacting && ReferenceEquals(selectedGift, gift);

    void SendFromWarehouse(int version, GiftStoreItem gift, int count, bool exchangeCompleted)
    {
        // Kept in a local so that the reply reports to the opener that started this send.
        var args = openArgs;
        giftClient.SendFromWarehouse(gift.PropId, CharacterId, count, result =>
        {
            if (!Counts(version, gift)) return;
            // Prefers the remaining count from the server and otherwise subtracts locally: 7 owned
            // and 3 sent leaves 4, never below 0.
            gift.OwnedQuantity = result?.Consumed != null ? Math.Max(0, result.Consumed.Remaining) : Math.Max(0, gift.OwnedQuantity - count);
            // The points the server added win over the preview formula, which is used only when
            // the reply carries no affinity data.
            int points = result?.Affinity != null
                ? Math.Max(0, result.Affinity.PointsAdded)
                : SaturatingMultiply(count, Math.Max(0, gift.AffinityPoints));
            var character = GetAnalyticsCharacter(CharacterId);
            if (character != null)
                GameAnalyticsTracker.Design("gift:send:" + (exchangeCompleted ? "direct" : "warehouse") + ":" + character, count, null);
            // Ends the transaction before the selection is redrawn with the new owned count.
            // Buttons come back on here and are turned off again below, before the success tip.
            EndTransaction();
            RefreshSelection();
            var sent = args?.OnGiftSent;
            if (sent != null)
            {
                var presentation = new GiftSentPresentation
                {
                    CharacterId = CharacterId, OrderId = result?.OrderId ?? 0, PropId = gift.PropId, Name = gift.Name ?? "",
                    IconUrl = gift.IconUrl ?? "", Quantity = count, AffinityPoints = points, FeedbackText = result?.FeedbackText ?? "",
                };
                // The opener hears of the gift before the tip starts, so its chat can change while
                // the popup is still open.
                sent(presentation);
            }
            bool upgraded = false;
            if (result?.Affinity is { Upgraded: true } affinity)
            {
                // A missing character id in the reply, meaning one below 1, falls back to the
                // popup's character.
                long who = affinity.CharacterId < 1 ? CharacterId : affinity.CharacterId;
                Debug.Log("[SendGiftPopup] 好感度升级，角色=" + who + "，等级=" + affinity.LevelBefore + "->" + affinity.LevelAfter);
                GameAnalyticsTracker.Design("affection:level_up", affinity.LevelAfter, new Dictionary<string, object?> { ["character_id"] = who });
                upgraded = true;
            }
            // Has to be set before ShowSuccessTip, which may call its callback at once;
            // CompleteGiftSuccess would then return without closing.
            completingSuccess = true;
            view.SetInteractionEnabled(false);
            view.ShowSuccessTip(points, () => CompleteGiftSuccess(version, upgraded));
        }, error =>
        {
            if (!Counts(version, gift)) return;
            EndTransaction();
            // After an exchange the bought units are already in the warehouse, so the default tip
            // says so instead of reporting a plain send failure.
            if (exchangeCompleted)
            {
                var onError = args?.OnError;
                bool handled = onError != null && onError(error?.Code ?? -1, SafeMessage(error));
                if (!handled) TipsManager.Show("礼物已兑换入仓库，赠送未完成：" + SafeMessage(error));
            }
            else
            {
                HandleError(error, "赠送礼物失败");
            }
            RefreshAfterMutableError(error);
        });
    }

    void CompleteGiftSuccess(int version, bool upgraded)
    {
        if (version != openVersion || !completingSuccess) return;
        completingSuccess = false;
        // Set before Close so that OnClose sees it. For an upgraded send it holds back
        // CompleteFlow, which the notice sequence calls later.
        continuingAffinityFlow = upgraded;
        UIService.Close(PopupName);
        if (upgraded) StartAffinityNoticeSequence();
    }

    void HandleCloseRequested()
    {
        // No closing while a request runs or the success tip plays. With the reminder open, the
        // first request hides only the reminder and the next one closes the popup.
        if (transacting || completingSuccess) return;
        if (reminderVisible)
        {
            HandleReminderCancelled();
            return;
        }
        UIService.Close(PopupName);
    }

    void BeginTransaction()
    {
        transacting = true;
        view.SetInteractionEnabled(false);
    }

    void EndTransaction()
    {
        transacting = false;
        // Input returns only if there is something to send, so a store that is still loading or
        // has no giftable item keeps it off.
        view.SetInteractionEnabled(storeLoaded && selectedGift != null);
    }

    void CompleteFlow()
    {
        // The field is cleared before the call, so a callback that leads back here can't run
        // twice.
        var done = flowCompleted;
        flowCompleted = null;
        done?.Invoke();
    }

    /// <summary>
    /// Offers the error to the opener first, with code -1 when there is no error object and the
    /// message as received, even if empty. Only if the opener doesn't handle it does a tip appear,
    /// with the fallback replacing a blank message.
    /// </summary>
    void HandleError(ApiError? error, string fallback)
    {
        int code = error?.Code ?? -1;
        string message = error?.Message ?? "";
        var onError = openArgs?.OnError;
        if (onError != null && onError(code, message)) return;
        TipsManager.Show(string.IsNullOrWhiteSpace(message) ? fallback : message);
    }

    public static string SafeMessage(ApiError? error) =>
        error == null || string.IsNullOrWhiteSpace(error.Message) ? "请稍后重试" : error.Message;

    void RefreshAfterMutableError(ApiError? error)
    {
        // Reloads wallet and store for codes 1409 and 1404 and for a missing error object; another
        // code, such as 500, leaves the shown data in place. The current version is passed, so the
        // replies count for this opening.
        if (error != null && error.Code != 1409 && error.Code != 1404) return;
        LoadWallet(openVersion);
        LoadStore(openVersion);
    }

    /// <summary>
    /// Any code other than diamonds reads the happy-coin balance. Gifts in other currencies never
    /// get here, because FlattenSupportedCurrencyGifts leaves them out.
    /// </summary>
    long GetBalance(string? currency) => IsDiamond(currency) ? diamondBalance : happyCoinBalance;

    void SetBalance(string? currency, long value)
    {
        // Unlike GetBalance, an unknown currency changes neither balance.
        if (IsDiamond(currency)) diamondBalance = Math.Max(0, value);
        else if (string.Equals(currency, HappyCoin, StringComparison.OrdinalIgnoreCase)) happyCoinBalance = Math.Max(0, value);
        view.SetWalletBalances(happyCoinBalance, diamondBalance);
    }

    static bool IsDiamond(string? currency) => string.Equals(currency, Diamond, StringComparison.OrdinalIgnoreCase);

    public static string GetCurrencyDisplayName(string? currency) => IsDiamond(currency) ? "荧石" : "幸福币";

    /// <summary>
    /// A missing wallet or entry counts as 0, and so does a negative balance.
    /// </summary>
    public static long FindBalance(WalletBalancesResponse? wallet, string code) =>
        Find(wallet, code) is { } item ? Math.Max(0, item.Balance) : 0;

    public static string FindIconUrl(WalletBalancesResponse? wallet, string code) => Find(wallet, code)?.IconUrl ?? "";

    /// <summary>
    /// Takes the first entry with the code in any letter case and skips null entries.
    /// </summary>
    static WalletBalanceItem? Find(WalletBalancesResponse? wallet, string code) =>
        wallet?.Items?.FirstOrDefault(i => i != null && string.Equals(i.CurrencyCode, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>Every gift of every series in order whose price is in happy coins or diamonds (any letter case).</summary>
    public static List<GiftStoreItem> FlattenSupportedCurrencyGifts(GiftStoreData? store)
    {
        var list = new List<GiftStoreItem>();
        foreach (var series in store?.Series ?? new List<GiftSeries>())
        {
            if (series?.Gifts == null) continue;
            foreach (var gift in series.Gifts)
                if (gift != null && (IsDiamond(gift.CurrencyCode) || string.Equals(gift.CurrencyCode, HappyCoin, StringComparison.OrdinalIgnoreCase)))
                    list.Add(gift);
        }
        return list;
    }

    /// <summary>
    /// Returns null when no gift suits the character. The list must hold no null items, which the
    /// flattening ensures.
    /// </summary>
    public static GiftStoreItem? FindFirstGiftable(IEnumerable<GiftStoreItem> gifts, long characterId) =>
        gifts.FirstOrDefault(g => g.CanGiftTo(characterId));

    /// <summary>
    /// Null for other ids, which makes the send skip its analytics event.
    /// </summary>
    public static string? GetAnalyticsCharacter(long characterId) => characterId switch { 1 => "tuvel", 2 => "marra", _ => null };

    /// <summary>The 64-bit product, or int.MaxValue when it does not fit a signed 32-bit integer.</summary>
    public static int SaturatingMultiply(int a, int b)
    {
        // Widening first keeps the product exact: 999 times 3,000,000 is 2,997,000,000, above the
        // 32-bit limit, so int.MaxValue is returned.
        long product = (long)a * b;
        return product > int.MaxValue || product < int.MinValue ? int.MaxValue : (int)product;
    }
}

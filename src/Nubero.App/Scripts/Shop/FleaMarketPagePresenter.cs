/*
 * Runs the shop page from opening to purchase. StartLoading starts two independent coroutines, one
 * for the store and one for the wallet; each fetches JSON, passes the result to the view and then
 * starts its own walk over the icons. Both keep a copy of loadVersion and compare it after a wait.
 * A tapped card opens the purchase popup with a callback that runs ExchangeGift, and
 * HandleExchangeResponse carries the reply into the view. Subscriptions made in OnInitialize are
 * undone in Dispose, those made in OnOpen are undone in OnClose.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nubero.UI;

/// <summary>
/// The flea market's logic: store and wallet loads of an opening (dropped once <see cref="loadVersion"/> moved
/// on), gift and currency icons downloaded one at a time into caches the presenter owns and destroys at close,
/// the purchase popup for a tapped card and the exchange, whose reply is applied even after the page closed.
/// At most one exchange is in flight; only its own reply ends it, so a reopened page cannot send a second.
/// </summary>
public sealed class FleaMarketPagePresenter : UIPresenter
{
    public const string StoreEndpoint = "/api/gifts/store";
    public const string WalletEndpoint = "/api/user/wallet/balances";
    public const string ExchangeEndpoint = "/api/gifts/exchange";
    /// <summary>
    /// 12 * 1024 * 1024 bytes, so 12 MB; a body of exactly this size is still accepted.
    /// </summary>
    public const int MaxIconDownloadBytes = 12582912;
    public const int MaxIconDimension = 512;

    readonly FleaMarketPageView view;
    /// <summary>
    /// Gift sprites by prop id. Cards only borrow them, so an entry may be destroyed only together
    /// with its removal, as ClearIconCache does.
    /// </summary>
    readonly Dictionary<long, Sprite> iconCache = new();
    readonly Dictionary<string, Sprite> walletIconCache = new(StringComparer.OrdinalIgnoreCase);
    FleaMarketStoreResponse? currentStore;
    /// <summary>
    /// Number of the current load. StartLoading and OnClose raise it, which makes a running
    /// coroutine with an older number stop at its next check.
    /// </summary>
    int loadVersion;
    /// <summary>
    /// While this is set, new taps and further exchanges are turned away.
    /// </summary>
    bool purchaseInFlight;

    public FleaMarketPagePresenter(FleaMarketPageView view) => this.view = view;

    public bool PurchaseInFlight => purchaseInFlight;
    public FleaMarketStoreResponse? CurrentStore => currentStore;
    public IReadOnlyDictionary<long, Sprite> IconCache => iconCache;
    public IReadOnlyDictionary<string, Sprite> WalletIconCache => walletIconCache;

    public override void OnInitialize()
    {
        view.BackClicked += GoBack;
        view.CurrencyAddClicked += HandleCurrencyAddClicked;
    }

    public override void OnOpen(IUIArgs args)
    {
        view.PurchaseRequested += OnPurchaseRequested;
        StartLoading();
    }

    public override void OnClose()
    {
        view.PurchaseRequested -= OnPurchaseRequested;
        purchaseInFlight = false;
        // Coroutines still waiting on a reply see the change when they resume and leave without
        // touching the view.
        loadVersion++;
        // Comes before the sprites are destroyed, so the view's caches do not go on handing out
        // dead ones.
        view.ClearCurrencyIconCache();
        ClearIconCache();
    }

    public override void Dispose()
    {
        view.BackClicked -= GoBack;
        view.CurrencyAddClicked -= HandleCurrencyAddClicked;
        ClearIconCache();
    }

    void GoBack() => UIService.GoBack();

    void OnPurchaseRequested(FleaMarketPurchaseRequest request) => _ = HandlePurchaseRequested(request);

    public void StartLoading()
    {
        // Both loads share one number, so a second call replaces both: after a step from 3 to 4,
        // replies belonging to 3 are dropped.
        int v = ++loadVersion;
        StaticTaskHost.Run(LoadStore(v));
        StaticTaskHost.Run(LoadWalletBalances(v));
    }

    IEnumerator LoadStore(int version)
    {
        string? text = null, error = null;
        yield return HttpRequestManager.Instance.GetRaw(StoreEndpoint, t => text = t, e => error = e);
        Debug.Log("[FleaMarket] Gift store backend raw response: endpoint=" + StoreEndpoint + ", error=" + (error ?? "<none>") + ", raw=" + BackendCall.ReplyForLog(text));
        // Checked before the error, so a load that is no longer current shows no tip either.
        if (version != loadVersion) yield break;
        if (!string.IsNullOrEmpty(error))
        {
            TipsManager.Show("礼物列表加载失败，请稍后重试");
            yield break;
        }
        FleaMarketApiEnvelope<FleaMarketStoreResponse>? envelope;
        // A missing reply is read as an empty string, which is not valid JSON and so ends in the
        // parse failure below.
        try { envelope = JsonSerializer.Deserialize<FleaMarketApiEnvelope<FleaMarketStoreResponse>>(text ?? "", JsonOptions.Attributed); }
        catch (Exception e)
        {
            Debug.LogError("[FleaMarket] Parse gift store failed: " + e);
            TipsManager.Show("礼物列表解析失败");
            yield break;
        }
        if (envelope == null || !envelope.IsSuccess)
        {
            TipsManager.Show(ResolveApiMessage(envelope, "礼物列表加载失败"));
            yield break;
        }
        AttachRawGiftData(envelope.Data, text ?? "");
        // Data may be null even with a success code; NormalizeStore then returns an empty store
        // and the page renders as empty.
        currentStore = NormalizeStore(envelope.Data);
        view.RenderStore(currentStore);
        // Started after rendering, because SetGiftIcon reaches only cards that are already bound
        // to their gifts.
        StaticTaskHost.Run(LoadGiftIcons(version, currentStore));
    }

    IEnumerator LoadWalletBalances(int version)
    {
        string? text = null, error = null;
        yield return HttpRequestManager.Instance.GetRaw(WalletEndpoint, t => text = t, e => error = e);
        Debug.Log("[FleaMarket] Wallet backend raw response: endpoint=" + WalletEndpoint + ", error=" + (error ?? "<none>") + ", raw=" + BackendCall.ReplyForLog(text));
        if (version != loadVersion) yield break;
        if (!string.IsNullOrEmpty(error))
        {
            // Wallet failures are logged without a tip, and the balances on view stay as they
            // were; the store load is not affected.
            Debug.LogWarning("[FleaMarket] Wallet balances load failed: " + error);
            yield break;
        }
        FleaMarketApiEnvelope<WalletBalancesResponse>? envelope;
        try { envelope = JsonSerializer.Deserialize<FleaMarketApiEnvelope<WalletBalancesResponse>>(text ?? "", JsonOptions.Attributed); }
        catch (Exception e)
        {
            Debug.LogWarning("[FleaMarket] Wallet balances parse failed: " + e.Message);
            yield break;
        }
        if (envelope == null || !envelope.IsSuccess) yield break;
        view.SetCurrencyBalances(envelope.Data);
        StaticTaskHost.Run(LoadWalletIcons(version, envelope.Data));
    }

    IEnumerator LoadGiftIcons(int version, FleaMarketStoreResponse store)
    {
        foreach (var series in store.Series ?? new List<FleaMarketGiftSeries>())
        {
            if (series?.Gifts == null) continue;
            foreach (var gift in series.Gifts)
            {
                if (gift == null || string.IsNullOrEmpty(gift.IconUrl)) continue;
                if (iconCache.TryGetValue(gift.PropId, out var hit))
                {
                    // Rendering cleared the card's picture, so a cached sprite has to be handed
                    // over again. This also serves a gift listed in two series, which is
                    // downloaded once.
                    view.SetGiftIcon(gift.PropId, hit);
                    continue;
                }
                Sprite? got = null;
                yield return DownloadIcon(gift.IconUrl, s => got = s, "Gift icon");
                if (version != loadVersion)
                {
                    // The sprite has not entered the cache, so ClearIconCache could not reach it;
                    // it must be destroyed here or its texture would leak.
                    DestroyRuntimeSprite(got);
                    yield break;
                }
                // A failed download was already logged by DownloadIcon; the card keeps its
                // placeholder and the walk goes on.
                if (got == null) continue;
                Debug.Log(string.Format("[FleaMarket] Gift icon ready: propId={0}, size={1}x{2}, runtimeMemory={3}", gift.PropId,
                    got.texture.width, got.texture.height, FormatBytes(CalculateTextureMemorySizeBytes(got.texture))));
                iconCache[gift.PropId] = got;
                view.SetGiftIcon(gift.PropId, got);
            }
        }
    }

    IEnumerator LoadWalletIcons(int version, WalletBalancesResponse? balances)
    {
        foreach (var item in balances?.Items ?? new List<WalletBalanceItem>())
        {
            if (item == null || string.IsNullOrWhiteSpace(item.CurrencyCode) || string.IsNullOrWhiteSpace(item.IconUrl)) continue;
            // The cache ignores case, so entries for "DIAMOND" and "diamond" share one download.
            if (walletIconCache.TryGetValue(item.CurrencyCode, out var hit))
            {
                view.SetCurrencyIcon(item.CurrencyCode, hit);
                continue;
            }
            Sprite? got = null;
            yield return DownloadIcon(item.IconUrl, s => got = s, "Wallet icon");
            if (version != loadVersion)
            {
                // As with gift icons, a sprite that arrives too late is in no cache and has to be
                // destroyed on the spot.
                DestroyRuntimeSprite(got);
                yield break;
            }
            if (got == null) continue;
            walletIconCache[item.CurrencyCode] = got;
            view.SetCurrencyIcon(item.CurrencyCode, got);
        }
    }

    /// <summary>
    /// Downloads an icon (http and https only; the engine's request time-out ends a host that stalls, so one
    /// silent host cannot stop the walk over the icons after it), aborting past the byte cap while it
    /// arrives and refusing an oversized body before it is decoded; decoded off the main thread and scaled down
    /// to <see cref="MaxIconDimension"/>. <paramref name="complete"/> runs only with an icon.
    /// </summary>
    public static IEnumerator DownloadIcon(string? url, Action<Sprite> complete, string iconType)
    {
        if (!NetworkAddress.IsFetchable(url))
        {
            Debug.LogWarning("[FleaMarket] " + iconType + " load failed: " + url + ", " + NetworkAddress.RefusedText);
            yield break;
        }
        byte[]? bytes;
        using (var request = WebRequest.Get(url!))
        {
            request.SendWebRequest();
            bool tooLarge = false;
            while (!request.isDone)
            {
                // Looked at once per frame, so a large body can be cut off while it is still
                // arriving.
                if ((long)request.downloadedBytes > MaxIconDownloadBytes)
                {
                    request.Abort();
                    tooLarge = true;
                    break;
                }
                yield return null;
            }
            while (!request.isDone) yield return null;
            bytes = request.downloadHandler?.data;
            // A body past the cap that arrived whole between two checks is refused too: it is never decoded.
            if (tooLarge || (bytes != null && bytes.Length > MaxIconDownloadBytes))
                Debug.LogWarning(string.Format("[FleaMarket] {0} rejected because it is larger than {1} bytes: {2}", iconType, MaxIconDownloadBytes, url));
            // Tested before the size of the body, so a failed request is logged with its error
            // text even when it left some bytes behind.
            if (tooLarge || request.result != WebRequestResult.Success)
            {
                Debug.LogWarning("[FleaMarket] " + iconType + " load failed: " + url + ", " + BackendCall.ErrorText(request));
                yield break;
            }
            // Reached when the request succeeded but the body is over the cap; the warning for it
            // has already been written above.
            if (bytes != null && bytes.Length > MaxIconDownloadBytes) yield break;
        }
        var decoding = ImageConversion.DecodeAsync(bytes);
        yield return decoding;
        var decoded = decoding.CompletedResult();
        var texture = new Texture2D(2, 2);
        if (decoded.error.Length > 0 || !texture.LoadImage(decoded))
        {
            // No sprite owns this texture yet, so nothing else would release it.
            EngineObject.DestroyImmediate(texture);
            Debug.LogWarning("[FleaMarket] " + iconType + " returned no texture: " + url);
            yield break;
        }
        var scaled = DownscaleIcon(texture, MaxIconDimension);
        // DownscaleIcon returns the same object when the icon already fits; destroying it then
        // would take the texture away from the sprite made next.
        if (!ReferenceEquals(scaled, texture)) EngineObject.DestroyImmediate(texture);
        // Ownership passes to the callback: the receiver must cache the sprite or release it with
        // DestroyRuntimeSprite.
        complete(Sprite.Create(scaled, new Rect(0, 0, scaled.width, scaled.height), new Vector2(0.5f, 0.5f)));
    }

    /// <summary>The size a side-capped icon gets: scaled by the smaller ratio, halves rounded to even, at least 1.</summary>
    public static (int width, int height) DownscaledSize(int width, int height, int maxDimension)
    {
        if (width <= maxDimension && height <= maxDimension) return (width, height);
        // The smaller ratio keeps both sides within the cap and the proportions intact: 1024 by
        // 768 with a cap of 512 gives min(0.5, 0.667) = 0.5, so 512 by 384.
        float scale = Math.Min((float)maxDimension / width, (float)maxDimension / height);
        // Rounding 1024 by 5 at scale 0.5 turns 2.5 into 2. The floor of 1 matters for thin
        // images: 4000 by 2 has scale 0.128, and 0.256 would round to a height of 0.
        return (Math.Max(1, (int)MathF.Round(scale * width, MidpointRounding.ToEven)), Math.Max(1, (int)MathF.Round(scale * height, MidpointRounding.ToEven)));
    }

    /// <summary>The source when there is none or it fits; else a new scaled copy (the caller destroys the source).</summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(source))]
    public static Texture2D? DownscaleIcon(Texture2D? source, int maxDimension)
    {
        if (source == null) return source;
        var (w, h) = DownscaledSize(source.width, source.height, maxDimension);
        // Returning the same reference is what tells DownloadIcon that no copy was made.
        if (w == source.width && h == source.height) return source;
        return source.Resampled(w, h) ?? throw new InvalidOperationException("icon texture is not readable or could not be scaled");
    }

    /// <summary>
    /// Destroys the texture along with the sprite, so it is only for sprites whose texture nobody
    /// else uses, such as those from DownloadIcon.
    /// </summary>
    public static void DestroyRuntimeSprite(Sprite? sprite)
    {
        if (sprite == null) return;
        // Read first, because the sprite is gone by the time its texture is destroyed.
        var texture = sprite.texture;
        EngineObject.DestroyImmediate(sprite);
        EngineObject.DestroyImmediate(texture);
    }

    /// <summary>
    /// Estimates at 4 bytes per pixel whatever the real format: 512 by 512 gives 1048576 bytes,
    /// which FormatBytes writes as 1 MB.
    /// </summary>
    public static long CalculateTextureMemorySizeBytes(Texture? texture) =>
        texture == null ? 0 : CalculateTextureMemorySizeBytes(texture.width, texture.height, 4);

    /// <summary>
    /// The cast comes before the multiplication, so the product is computed in 64 bits: 50000 *
    /// 50000 * 4 would overflow an int. A size below 1 counts as 0 bytes.
    /// </summary>
    public static long CalculateTextureMemorySizeBytes(int width, int height, int bytesPerPixel) =>
        width < 1 || height < 1 || bytesPerPixel < 1 ? 0 : (long)width * height * bytesPerPixel;

    /// <summary>
    /// Steps of 1024 with at most two decimals: 1023 gives "1023 B" and 1536 gives "1.5 KB".
    /// </summary>
    public static string FormatBytes(long bytes) =>
        bytes < 1024 ? bytes + " B"
        : bytes < 1048576 ? string.Format("{0:0.##} KB", bytes / 1024f)
        : string.Format("{0:0.##} MB", bytes / 1048576f);

    /// <summary>
    /// Can be called repeatedly: OnClose and Dispose both do, and the later call finds the caches
    /// empty.
    /// </summary>
    public void ClearIconCache()
    {
        foreach (var sprite in iconCache.Values) DestroyRuntimeSprite(sprite);
        iconCache.Clear();
        foreach (var sprite in walletIconCache.Values) DestroyRuntimeSprite(sprite);
        walletIconCache.Clear();
    }

    public Sprite? GetWalletIcon(string? currencyCode) =>
        !string.IsNullOrWhiteSpace(currencyCode) && walletIconCache.TryGetValue(currencyCode, out var s) ? s : null;

    /// <summary>
    /// Only opens the popup; nothing is sent until the popup calls the callback it is given.
    /// </summary>
    public async Task HandlePurchaseRequested(FleaMarketPurchaseRequest? request)
    {
        if (request == null || request.PropId <= 0) return;
        if (purchaseInFlight)
        {
            TipsManager.Show("Purchase in progress");
            return;
        }
        // The callback holds on to this request, so the exchange concerns the tapped gift even if
        // the cards are bound anew meanwhile.
        var args = new FleaMarketPurchaseArgs(request.ItemName, request.Description, request.Icon, request.OwnedAmount, request.UnitPrice, 1,
            request.MaxPurchaseAmount, null, (quantity, done) => StaticTaskHost.Run(ExchangeGift(request, quantity, done)), null,
            request.RawBackendData, request.AffinityPoints, request.QualityLevel, request.QualityBackgrounds, request.CurrencyCode,
            GetWalletIcon(request.CurrencyCode));
        await UIService.OpenAsync(FleaMarketPurchasePopupView.UIName, args);
    }

    public IEnumerator ExchangeGift(FleaMarketPurchaseRequest request, int quantity, Action<bool>? complete)
    {
        // Checked again because HandlePurchaseRequested looked only when the popup opened, and
        // another exchange may have started since. The caller gets false, without a tip.
        if (purchaseInFlight)
        {
            complete?.Invoke(false);
            yield break;
        }
        // Set before the first wait, so a second call made while the request is out finds it.
        purchaseInFlight = true;
        // A quantity of 0 is sent as 1 and 1500 as 999.
        int q = Math.Clamp(quantity, 1, 999);
        var body = new JsonObject { ["prop_id"] = request.PropId, ["quantity"] = q }.ToJsonString(JsonOptions.Compact);
        string? text = null, error = null, errorBody = null;
        // No version check follows this wait, unlike the loads: the server may already have taken
        // payment, so the outcome is processed either way.
        yield return HttpRequestManager.Instance.PostRaw(ExchangeEndpoint, body, t => text = t, e => error = e, (_, b) => errorBody = b);
        Debug.Log(string.Format("[FleaMarket] Purchase backend response: endpoint={0}, propId={1}, quantity={2}, raw={3}", ExchangeEndpoint, request.PropId, q, BackendCall.ReplyForLog(text)));
        bool result;
        if (!string.IsNullOrEmpty(error))
        {
            // A refusal that came with an HTTP error status still carries the server's envelope: its texts apply.
            var refusal = ReadRefusal(errorBody);
            TipsManager.Show(refusal != null ? ResolveExchangeMessage(refusal) : "Purchase failed. Check your network.");
            result = false;
        }
        else result = HandleExchangeResponse(request, text);
        // Cleared before the callback runs, so the callback itself may start another exchange.
        purchaseInFlight = false;
        complete?.Invoke(result);
    }

    /// <summary>The body of an HTTP error status when it is the server's envelope with a refusal code; else none.</summary>
    static FleaMarketApiEnvelope<FleaMarketExchangeResult>? ReadRefusal(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        try
        {
            var envelope = JsonSerializer.Deserialize<FleaMarketApiEnvelope<FleaMarketExchangeResult>>(body, JsonOptions.Attributed);
            // An envelope with a success code is no refusal, even under an HTTP error status; the
            // caller then shows its network text.
            return envelope != null && !envelope.IsSuccess ? envelope : null;
        }
        catch (Exception) { return null; }
    }

    public bool HandleExchangeResponse(FleaMarketPurchaseRequest request, string? json)
    {
        FleaMarketApiEnvelope<FleaMarketExchangeResult>? envelope;
        try { envelope = JsonSerializer.Deserialize<FleaMarketApiEnvelope<FleaMarketExchangeResult>>(json ?? "", JsonOptions.Attributed); }
        catch (Exception e)
        {
            Debug.LogError("[FleaMarket] Parse exchange response failed: " + e);
            TipsManager.Show("购买结果解析失败");
            return false;
        }
        // A success code without data is treated as a failure, since there are no totals to apply.
        if (envelope != null && envelope.IsSuccess && envelope.Data != null)
        {
            var data = envelope.Data;
            int owned = Math.Max(0, data.OwnedQuantity);
            // The server's total replaces the old one: 3 owned and 2 bought arrives as 5, with no
            // adding here. The request's gift is updated directly because a reload may have bound
            // the cards to other objects.
            if (request.Gift != null) request.Gift.OwnedQuantity = owned;
            view.SetGiftOwnedQuantity(request.PropId, owned);
            if (data.Payment != null) view.SetCurrencyBalance(data.Payment.CurrencyCode, data.Payment.BalanceAfter);
            TipsManager.Show("购买成功，已放入仓库");
            return true;
        }
        TipsManager.Show(ResolveExchangeMessage(envelope));
        return false;
    }

    public static string ResolveExchangeMessage<T>(FleaMarketApiEnvelope<T>? envelope)
    {
        if (envelope == null) return "Purchase failed. Please try again later.";
        // The server's own text wins over the code: 1409 gives "Insufficient balance" only when
        // the message is blank.
        if (!string.IsNullOrWhiteSpace(envelope.Message)) return envelope.Message;
        return envelope.Code switch
        {
            1404 => "Gift not found or unavailable",
            1409 => "Insufficient balance",
            _ => "Purchase failed. Please try again later.",
        };
    }

    public static string ResolveApiMessage<T>(FleaMarketApiEnvelope<T>? envelope, string fallback) =>
        envelope != null && !string.IsNullOrWhiteSpace(envelope.Message) ? envelope.Message : fallback;

    public void HandleCurrencyAddClicked(int index) => TipsManager.Show("充值入口待接入");

    /// <summary>Gives each gift its own JSON object, compact, pairing series and gifts by position; a mismatch stops the pass.</summary>
    public static void AttachRawGiftData(FleaMarketStoreResponse? store, string json)
    {
        if (store?.Series == null || string.IsNullOrEmpty(json)) return;
        try
        {
            var root = JsonNode.Parse(json);
            if (root?["data"]?["series"] is not JsonArray series) throw new FormatException("data.series is not an array");
            // Stops at the shorter of the two lists, so an index exists on both sides.
            for (int i = 0; i < store.Series.Count && i < series.Count; i++)
            {
                // Thrown to reach the catch below, which ends the pass; gifts handled before
                // series i keep their JSON.
                if (series[i]?["gifts"] is not JsonArray gifts) throw new FormatException("series " + i + " gifts is not an array");
                var typed = store.Series[i]?.Gifts ?? throw new FormatException("series " + i + " has no gift list");
                for (int k = 0; k < typed.Count && k < gifts.Count; k++)
                    if (typed[k] != null && gifts[k] != null) typed[k].RawBackendJson = gifts[k]!.ToJsonString(JsonOptions.Compact);
            }
        }
        catch (Exception e)
        {
            // Only a warning, because the store still renders without the raw JSON.
            Debug.LogWarning("[FleaMarket] Preserve raw gift data failed: " + e.Message);
        }
    }

    /// <summary>Fills missing parts in place (nothing is removed): names "礼物", description "暂无礼物描述", currency "DIAMOND", empty lists.</summary>
    public static FleaMarketStoreResponse NormalizeStore(FleaMarketStoreResponse? store)
    {
        store ??= new FleaMarketStoreResponse();
        store.Series ??= new List<FleaMarketGiftSeries>();
        for (int i = 0; i < store.Series.Count; i++)
        {
            // A null entry is replaced, not dropped, so positions in the list stay as the server
            // sent them.
            var series = store.Series[i] ??= new FleaMarketGiftSeries();
            if (string.IsNullOrEmpty(series.Name)) series.Name = "礼物";
            // The field initializer does not cover this case: an explicit null in the JSON
            // overwrites the empty list.
            series.Gifts ??= new List<FleaMarketGiftItem>();
            for (int k = 0; k < series.Gifts.Count; k++)
            {
                var gift = series.Gifts[k] ??= new FleaMarketGiftItem();
                if (string.IsNullOrEmpty(gift.Name)) gift.Name = "礼物";
                if (string.IsNullOrEmpty(gift.Description)) gift.Description = "暂无礼物描述";
                // Gives a gift without a currency a code that its card can match against the
                // wallet icons.
                if (string.IsNullOrEmpty(gift.CurrencyCode)) gift.CurrencyCode = "DIAMOND";
                gift.Characters ??= new List<FleaMarketGiftCharacterOption>();
            }
        }
        return store;
    }
}

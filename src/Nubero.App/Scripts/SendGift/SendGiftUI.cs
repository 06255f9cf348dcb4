/*
 * Loads the gifts a character can receive, shows them through the picker and gives one piece of
 * the selected gift on confirm. Init resets the panel and starts LoadGiftList, which fetches the
 * store, turns it into records and renders them. The picker reports a tap to Select, and
 * YesOnclick then runs SendSelectedGift, whose reply updates the record or removes it. The flags
 * isLoading and isSending, with the current record, decide whether the confirm button is enabled.
 * Init needs an active panel, otherwise the list is not loaded.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nubero.Engine.UI;

/// <summary>
/// The older give-gift panel: the gifts the warehouse holds that the character can receive, in fixed backpack
/// slots; the selected one shown large; confirm gives one piece and shows the affinity gained. The home
/// manager opens it with the character's head and id (2 is Marra, every other id Tuvel).
/// </summary>
public sealed class SendGiftUI : MonoBehaviour
{
    public const string StoreEndpoint = "/api/gifts/store";
    public const string SendFromWarehouseEndpoint = "/api/gifts/send-from-warehouse";
    /// <summary>
    /// Pieces per confirm. HandleSendReply subtracts a literal 1 when the reply names no remaining
    /// count, so the two have to change together.
    /// </summary>
    public const int SendQuantity = 1;

    public Button? closeBtn;
    public Transform? contentRoot;
    public SendGiftScrollPickerManager? pickerManager;
    public Image? headImage;
    public Image? giftImage;
    /// <summary>
    /// The gifts on show, in slot order; a gift that is used up leaves this list at once.
    /// </summary>
    public List<SendGiftData> sendGiftDatas = new();
    public CanvasGroup? goodWillTip;
    public RichText? goodWillText;
    public CanvasGroup? unSelectTip;
    public Button? yesBtn;
    public Sprite? defaultSprite;

    SendGiftData? currentSendGiftData;
    /// <summary>
    /// The records this panel created and therefore has to destroy.
    /// </summary>
    readonly List<SendGiftData> runtimeGiftDatas = new();
    /// <summary>
    /// Pictures by URL. It is not emptied between loads, so reopening the panel can use it again.
    /// </summary>
    readonly Dictionary<string, Sprite> spriteCache = new();
    Coroutine? loadRoutine;
    bool isLoading;
    bool isSending;
    /// <summary>
    /// Only ever 1 or 2; see Init.
    /// </summary>
    long targetCharacterId = 1;

    protected override void Awake()
    {
        EnsureReferences();
        closeBtn?.onClick.AddListener(CloseClick);
        yesBtn?.onClick.AddListener(YesOnclick);
    }

    /// <summary>
    /// Also resets isLoading: a load cut off by hiding the panel never reaches FinishLoad, and the
    /// flag would keep confirm disabled.
    /// </summary>
    protected override void OnDisable() => StopLoadRoutine();

    protected override void OnDestroy()
    {
        closeBtn?.onClick.RemoveListener(CloseClick);
        yesBtn?.onClick.RemoveListener(YesOnclick);
        StopLoadRoutine();
        ClearRuntimeGiftDatas();
    }

    /// <summary>
    /// Finds the picker under contentRoot, else adds one there, else looks in the whole panel.
    /// Called from Awake and again from Init, and a picker already set is kept.
    /// </summary>
    void EnsureReferences()
    {
        pickerManager ??= contentRoot != null ? contentRoot.GetComponentInChildren<SendGiftScrollPickerManager>(true) : null;
        if (pickerManager == null && contentRoot != null) pickerManager = contentRoot.gameObject.AddComponent<SendGiftScrollPickerManager>();
        pickerManager ??= GetComponentInChildren<SendGiftScrollPickerManager>(true);
        if (pickerManager != null) pickerManager.sendGift = this;
    }

    /// <summary>Opens for the character of the home manager (1 without one).</summary>
    public void Init(Sprite? head) => Init(head, GameManager.Instance != null ? GameManager.Instance.currentCharacterId : 1);

    public void Init(Sprite? head, long characterId)
    {
        EnsureReferences();
        Select(null);
        // The id is fixed before the load starts, since the load filters gifts by it. Id 2 stays
        // 2; 5, for example, becomes 1.
        targetCharacterId = characterId == 2 ? 2 : 1;
        if (headImage != null) headImage.sprite = head;
        // Select(null) leaves the large picture alone, so the default picture is set separately.
        UpdateInfo(null);
        StartLoadGiftList();
    }

    public void CloseClick()
    {
        // Hiding the panel would stop the running give before its reply is read and isSending
        // cleared, so closing waits for it.
        if (isSending)
        {
            TipsManager.Show("正在赠送，请稍候");
            return;
        }
        gameObject.SetActive(false);
    }

    public void UpdateInfo(Sprite? sprite)
    {
        if (giftImage == null) return;
        // Null shows the default picture.
        giftImage.sprite = sprite ?? defaultSprite;
        giftImage.preserveAspect = true;
    }

    /// <summary>Makes the record the selection (for scene wiring; the grid is not touched).</summary>
    public void OnBadgeClick(SendGiftData? record)
    {
        currentSendGiftData = record;
        RefreshConfirmButton();
    }

    /// <summary>
    /// Called by the picker on a tap. Null clears the selection but keeps the last large picture;
    /// ShowNoSelection resets both.
    /// </summary>
    internal void Select(SendGiftData? record)
    {
        currentSendGiftData = record;
        if (record != null) UpdateInfo(record.icon);
        RefreshConfirmButton();
    }

    internal void ShowNoSelection()
    {
        UpdateInfo(null);
        Select(null);
    }

    /// <summary>Whether 赠送 takes a tap: not loading, not giving, and a selected gift with pieces left.</summary>
    bool CanConfirm => !isLoading && !isSending && currentSendGiftData is { quantity: > 0 };

    /// <summary>
    /// CanConfirm is worked out on demand and the button does not follow it alone, so call this
    /// after a change to the flags, the selection or its quantity.
    /// </summary>
    void RefreshConfirmButton()
    {
        if (yesBtn != null) yesBtn.interactable = CanConfirm;
    }

    void StartLoadGiftList()
    {
        // Ends an earlier load first, so two loads never fill the same list.
        StopLoadRoutine();
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning("[SendGiftUI] Gift list load skipped because the gift panel is inactive.");
            return;
        }
        loadRoutine = StartCoroutine(LoadGiftList());
    }

    void StopLoadRoutine()
    {
        if (loadRoutine != null) StopCoroutine(loadRoutine);
        loadRoutine = null;
        isLoading = false;
    }

    /// <summary>
    /// Each way out calls FinishLoad, or isLoading would stay set. Any new early exit has to do the
    /// same.
    /// </summary>
    IEnumerator LoadGiftList()
    {
        isLoading = true;
        ClearRuntimeGiftDatas();
        // Rendered right after clearing, so the slots let go of the destroyed records while the
        // request runs.
        RenderGiftList(null);
        RefreshConfirmButton();
        var http = HttpRequestManager.Instance;
        if (http == null)
        {
            Debug.LogWarning("[SendGiftUI] Gift list load failed because HttpRequestManager is unavailable.");
            TipsManager.Show("礼物列表加载失败，请稍后重试");
            FinishLoad();
            yield break;
        }
        Debug.Log(string.Format("[SendGiftUI] Loading gift list: characterId={0}, endpoint={1}", targetCharacterId, StoreEndpoint));
        string? text = null, error = null;
        // Exactly what went wrong arrives through the second callback; error staying null is taken
        // as success below.
        yield return http.GetRaw(StoreEndpoint, t => text = t, e => error = e);
        Debug.Log(string.Format("[SendGiftUI] Gift store backend response: endpoint={0}, characterId={1}, raw={2}", StoreEndpoint, targetCharacterId, BackendCall.ReplyForLog(text)));
        if (error != null)
        {
            Debug.LogWarning("[SendGiftUI] Gift store request failed: " + error);
            TipsManager.Show("礼物列表加载失败，请稍后重试");
            FinishLoad();
            yield break;
        }
        FleaMarketApiEnvelope<FleaMarketStoreResponse>? envelope;
        // A missing reply becomes an empty string, which is not valid JSON, so it ends in the
        // catch with the parse message.
        try { envelope = JsonSerializer.Deserialize<FleaMarketApiEnvelope<FleaMarketStoreResponse>>(text ?? "", JsonOptions.Attributed); }
        catch (Exception e)
        {
            Debug.LogError("[SendGiftUI] Parse gift store failed: " + e);
            TipsManager.Show("礼物列表解析失败");
            FinishLoad();
            yield break;
        }
        if (envelope == null || !envelope.IsSuccess)
        {
            TipsManager.Show(ResolveApiMessage(envelope, "礼物列表加载失败"));
            FinishLoad();
            yield break;
        }
        // Waits until all records are built, icons included, so the slots fill in one go and not
        // gift by gift.
        yield return BuildGiftDatas(envelope.Data);
        RenderGiftList(null);
        Debug.Log(string.Format("[SendGiftUI] Gift list loaded: characterId={0}, ownedGiftCount={1}", targetCharacterId, sendGiftDatas.Count));
        if (sendGiftDatas.Count == 0) TipsManager.Show("暂无可赠送礼物，请先去跳蚤市场购买");
        FinishLoad();
    }

    void FinishLoad()
    {
        // Cleared before the refresh, because CanConfirm reads it.
        isLoading = false;
        RefreshConfirmButton();
        loadRoutine = null;
    }

    IEnumerator BuildGiftDatas(FleaMarketStoreResponse? store)
    {
        foreach (var series in store?.Series ?? new List<FleaMarketGiftSeries>())
        {
            foreach (var gift in series?.Gifts ?? new List<FleaMarketGiftItem>())
            {
                // Leaves out null entries, gifts the warehouse has none of, and gifts this
                // character cannot receive.
                if (gift == null || gift.OwnedQuantity <= 0 || !TryGetAffinityPoints(gift, targetCharacterId, out int points)) continue;
                var record = ScriptableObject.CreateInstance<SendGiftData>();
                record.name = "RuntimeSendGift_" + gift.PropId;
                // The int id is 0 when the prop id does not fit: 3000000000 gives 0. The full
                // value is in propId, which is what gets sent.
                record.id = gift.PropId is >= int.MinValue and <= int.MaxValue ? (int)gift.PropId : 0;
                record.propId = gift.PropId;
                record.propCode = gift.PropCode ?? "";
                record.Name = string.IsNullOrEmpty(gift.Name) ? "礼物" : gift.Name;
                record.quantity = Math.Max(0, gift.OwnedQuantity);
                record.number = record.quantity.ToString();
                record.iconUrl = gift.IconUrl ?? "";
                record.bigIconUrl = gift.BigIconUrl ?? "";
                record.affinityPoints = points;
                // The small icon is preferred and the big one is used only when there is none. If
                // neither yields a sprite, the default picture is set.
                string url = record.iconUrl.Length > 0 ? record.iconUrl : record.bigIconUrl;
                if (url.Length > 0) yield return LoadSprite(url, s => record.icon = s);
                record.icon ??= defaultSprite;
                runtimeGiftDatas.Add(record);
                sendGiftDatas.Add(record);
            }
        }
    }

    /// <summary>A listed gift's points for the character: its entry's own when the gift names characters, else the gift's.</summary>
    public static bool TryGetAffinityPoints(FleaMarketGiftItem gift, long characterId, out int points)
    {
        points = 0;
        // A gift that names characters is only for those: with entries for id 2 alone, character 1
        // gets false and the gift is not listed. Without entries it suits everyone, and negative
        // points count as 0.
        if (gift.Characters is { Count: > 0 } list)
        {
            var entry = list.FirstOrDefault(c => c != null && c.CharacterId == characterId);
            if (entry == null) return false;
            points = entry.AffinityPoints;
            return true;
        }
        points = Math.Max(0, gift.AffinityPoints);
        return true;
    }

    /// <summary>
    /// The callback is passed on after a failed load too; a null sprite is then replaced by the
    /// default in BuildGiftDatas.
    /// </summary>
    IEnumerator LoadSprite(string url, Action<Sprite?> done) => CollectionPictures.Load(url, spriteCache, (sprite, error) =>
    {
        if (error != null) Debug.LogWarning("[SendGiftUI] Gift icon load failed: " + error + " (" + url + ")");
        done(sprite);
    });

    void RenderGiftList(SendGiftData? preferred)
    {
        if (pickerManager != null)
        {
            pickerManager.RefreshStaticList(sendGiftDatas, preferred);
            return;
        }
        // Without a picker there are no slots to bind, so only the picture and selection are
        // reset.
        if (preferred == null) ShowNoSelection();
    }

    /// <summary>
    /// Checks again what CanConfirm covers, so that a call made while the button is disabled gets a
    /// message telling why.
    /// </summary>
    public void YesOnclick()
    {
        if (isLoading)
        {
            TipsManager.Show("礼物列表加载中，请稍候");
            return;
        }
        if (isSending)
        {
            TipsManager.Show("正在赠送，请稍候");
            return;
        }
        if (currentSendGiftData == null)
        {
            ShowUnSelectTip();
            return;
        }
        if (currentSendGiftData.quantity > 0)
        {
            StartCoroutine(SendSelectedGift(currentSendGiftData));
            return;
        }
        TipsManager.Show("仓库数量不足");
        // A selected gift without pieces means the list is out of date, so it is fetched again.
        StartLoadGiftList();
    }

    IEnumerator SendSelectedGift(SendGiftData record)
    {
        // Set before the request goes out, so a second tap cannot send the gift twice.
        isSending = true;
        RefreshConfirmButton();
        // For prop 12 and character 1 the body is {"prop_id":12,"character_id":1,"quantity":1}.
        var body = new JsonObject { ["prop_id"] = record.propId, ["character_id"] = targetCharacterId, ["quantity"] = SendQuantity }.ToJsonString(JsonOptions.Compact);
        string? text = null, error = null;
        yield return HttpRequestManager.Instance.PostRaw(SendFromWarehouseEndpoint, body, t => text = t, e => error = e);
        Debug.Log(string.Format("[SendGiftUI] Send gift backend response: endpoint={0}, propId={1}, characterId={2}, quantity={3}, raw={4}",
            SendFromWarehouseEndpoint, record.propId, targetCharacterId, SendQuantity, BackendCall.ReplyForLog(text)));
        bool ok = false;
        if (error != null)
        {
            Debug.LogWarning("[SendGiftUI] Send gift request failed: " + error);
            TipsManager.Show("赠送失败，请检查网络");
        }
        else ok = HandleSendReply(record, text);
        isSending = false;
        RefreshConfirmButton();
        // A successful give has already been rendered by ApplyRemaining. After a failure the slots
        // are bound again with the current selection kept, unless the panel was hidden meanwhile.
        if (!ok && isActiveAndEnabled) RenderGiftList(currentSendGiftData);
    }

    /// <summary>
    /// Returns true only when the give was accepted and applied to the record; each failure shows
    /// its own message and returns false.
    /// </summary>
    bool HandleSendReply(SendGiftData record, string? text)
    {
        FleaMarketApiEnvelope<FleaMarketSendResult>? envelope;
        try { envelope = JsonSerializer.Deserialize<FleaMarketApiEnvelope<FleaMarketSendResult>>(text ?? "", JsonOptions.Attributed); }
        catch (Exception e)
        {
            Debug.LogError("[SendGiftUI] Parse send result failed: " + e);
            TipsManager.Show("赠送结果解析失败");
            return false;
        }
        if (envelope == null)
        {
            TipsManager.Show("赠送失败");
            return false;
        }
        if (!envelope.IsSuccess)
        {
            TipsManager.Show(ResolveSendMessage(envelope));
            // Both codes mean the local list no longer matches the server: too few pieces (1409),
            // or the gift is gone (1404). A reload brings it up to date.
            if (envelope.Code is 1409 or 1404) StartLoadGiftList();
            return false;
        }
        var result = envelope.Data;
        // The server's remaining count wins. Without it one piece is taken off the local count, so
        // 3 becomes 2; neither goes below 0.
        int remaining = result?.Consumed != null ? Math.Max(0, result.Consumed.Remaining) : Math.Max(0, record.quantity - 1);
        ApplyRemaining(record, remaining);
        // Uses the points the server says it added if above 0, else those listed for the gift. If
        // that is 0 too, no tip appears.
        int points = result?.Affinity is { PointsAdded: > 0 } a ? a.PointsAdded : Math.Max(0, record.affinityPoints);
        if (points > 0) ShowGoodWillTip(points);
        Debug.Log(string.Format("[SendGiftUI] Gift sent successfully: propId={0}, characterId={1}, affinityPointsAdded={2}", record.propId, targetCharacterId, points));
        return true;
    }

    void ApplyRemaining(SendGiftData record, int remaining)
    {
        if (remaining < 1)
        {
            // Taken off the list and deselected before it is destroyed, so neither the grid nor
            // the confirm button works with a dead record.
            sendGiftDatas.Remove(record);
            Select(null);
            EngineObject.Destroy(record);
            RenderGiftList(null);
            return;
        }
        // The record is updated before rendering, because Bind reads its number and quantity.
        // Passing the record on keeps it selected for another give.
        record.quantity = remaining;
        record.number = remaining.ToString();
        pickerManager?.RefreshQuantity(record, remaining);
        RenderGiftList(record);
    }

    /// <summary>
    /// The selection is dropped with the records, since it points at one of them. The slots still
    /// hold theirs until the next RenderGiftList.
    /// </summary>
    void ClearRuntimeGiftDatas()
    {
        sendGiftDatas.Clear();
        for (int i = runtimeGiftDatas.Count - 1; i >= 0; i--) EngineObject.Destroy(runtimeGiftDatas[i]);
        runtimeGiftDatas.Clear();
        currentSendGiftData = null;
    }

    public void ShowUnSelectTip()
    {
        if (unSelectTip == null)
        {
            TipsManager.Show("请先选择礼物");
            return;
        }
        PlayTip(unSelectTip);
    }

    public void ShowGoodWillTip(int points = 0)
    {
        if (goodWillTip == null) return;
        goodWillText ??= goodWillTip.GetComponentInChildren<RichText>(true);
        // With 0 points the text stays as it was, and the tip still plays.
        if (points > 0 && goodWillText != null) goodWillText.text = "好感度+" + points;
        PlayTip(goodWillTip);
    }

    static void PlayTip(CanvasGroup group)
    {
        // A tip still running is stopped, so a repeated call starts over instead of two fades
        // pulling at one alpha. The whole run takes 2 seconds: 0.5 in, 1 held, 0.5 out.
        Tween.Kill(group);
        group.gameObject.SetActive(true);
        group.alpha = 0f;
        var seq = Tween.Sequence(group);
        seq.Append(Tween.To(() => group.alpha, v => group.alpha = v, 1f, 0.5f, group));
        seq.AppendInterval(1f);
        seq.Append(Tween.To(() => group.alpha, v => group.alpha = v, 0f, 0.5f, group));
        // Hidden at the end, not just transparent; the check covers a group destroyed before the
        // callback runs.
        seq.AppendCallback(() => { if (group != null) group.gameObject.SetActive(false); });
    }

    /// <summary>
    /// A missing envelope or an empty message gives the fallback.
    /// </summary>
    public static string ResolveApiMessage<T>(FleaMarketApiEnvelope<T>? envelope, string fallback) =>
        envelope != null && !string.IsNullOrEmpty(envelope.Message) ? envelope.Message : fallback;

    /// <summary>The tip of a refused give: the server's message, else the code's own text.</summary>
    public static string ResolveSendMessage<T>(FleaMarketApiEnvelope<T>? envelope)
    {
        if (envelope == null) return "赠送失败";
        if (!string.IsNullOrEmpty(envelope.Message)) return envelope.Message;
        // Reached only without a server message: code 1409 then gives the text for too few pieces,
        // and an unlisted code the general one.
        return envelope.Code switch
        {
            1001 => "该角色暂不可收礼",
            1403 => "请先接受Marra的好友申请",
            1404 => "礼物不存在或已下架",
            1409 => "仓库数量不足",
            _ => "赠送失败，请稍后重试",
        };
    }
}

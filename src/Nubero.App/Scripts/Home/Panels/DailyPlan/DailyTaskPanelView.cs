using Nubero.Engine.UI;

/// <summary>
/// The content of the task centre: the wallet, the daily tasks with today's points and the chest tiers, and
/// the newbie period with its stage rewards. Claims show what they paid in the reward popup and refresh the
/// view; "去完成" jumps to the screen that completes the task (a tip when that screen is not there).
/// </summary>
public class DailyTaskPanelView : MonoBehaviour
{
    public const string ClaimFailedTip = "领取失败，请稍后再试";

    public RectTransform? listContent;
    public RichText? coinBalanceText;
    public RichText? diamondBalanceText;
    public RichText? pointsText;
    public RichText? periodText;
    public RectTransform? pointsFill;
    public RectTransform? chestRow;
    public Toggle? dailyTab;
    public Toggle? newbieTab;
    public GameObject? newbieTabObject;
    public RichText? emptyText;
    public DailyPlanPanel? panel;
    /// <summary>Builds one task row under the list.</summary>
    public Func<Transform, DailyTaskItemView>? rowFactory;
    /// <summary>Builds one chest button under the chest row.</summary>
    public Func<Transform, Button>? chestFactory;

    public DailyTasksResponse? daily { get; private set; }
    public NewbieTasksResponse? newbie { get; private set; }
    public bool showingNewbie { get; private set; }

    readonly List<DailyTaskItemView> rows = new();
    readonly List<Button> chests = new();
    TaskCurrencyClient? client;
    int refreshSeq;
    bool dailyLoading, newbieLoading;
    // Events counted while a list was on its way: the server may have read that list before it counted them.
    readonly HashSet<string> countedWhileLoading = new(StringComparer.Ordinal);

    // The tab whose showing was last reported in this opening of the centre.
    string? reportedTab;

    TaskCurrencyClient Client => client ??= new TaskCurrencyClient(this);

    /// <summary>The centre opens: its tab's showing is reported again, and everything is fetched anew.</summary>
    public void Opened()
    {
        reportedTab = null;
        Refresh();
    }

    protected override void Awake()
    {
        if (dailyTab != null) dailyTab.onValueChanged.AddListener(on => { if (on) ShowTab(false); });
        if (newbieTab != null) newbieTab.onValueChanged.AddListener(on => { if (on) ShowTab(true); });
    }

    protected override void OnEnable()
    {
        TaskCurrencyClient.WalletBalancesUpdated += ShowWallet;
        TaskEventReporter.Acknowledged += OnTaskEventCounted;
    }

    protected override void OnDisable()
    {
        TaskCurrencyClient.WalletBalancesUpdated -= ShowWallet;
        TaskEventReporter.Acknowledged -= OnTaskEventCounted;
    }

    // An event counted for a task the shown list still has in progress (the centre's own opening among them,
    // which is reported after the list was asked for) is shown by one more load; loading reports nothing, so
    // this cannot repeat itself. A count that comes back before the list is checked once the list is in.
    void OnTaskEventCounted(string code)
    {
        if (panel != null && !panel.IsOpen) return;
        if (dailyLoading || newbieLoading) countedWhileLoading.Add(code);
        else if (ShowsInProgress(code)) Refresh();
    }

    bool ShowsInProgress(string code)
    {
        bool InProgress(List<TaskItem>? tasks) => tasks?.Any(t => t != null && t.TaskCode == code && !t.CanClaim && !t.IsClaimed) == true;
        return InProgress(daily?.Tasks) || InProgress(newbie?.Tasks);
    }

    void ListLanded(int seq, bool isDaily)
    {
        if (seq != refreshSeq) return;
        if (isDaily) dailyLoading = false;
        else newbieLoading = false;
        if (dailyLoading || newbieLoading || countedWhileLoading.Count == 0) return;
        bool stale = countedWhileLoading.Any(ShowsInProgress);
        countedWhileLoading.Clear();
        if (stale) Refresh();
    }

    /// <summary>Fetches the daily overview, the newbie period and the wallet, and renders them.</summary>
    public void Refresh()
    {
        int seq = ++refreshSeq;
        dailyLoading = newbieLoading = true;
        if (TaskCurrencyClient.CachedWalletBalances is { } cached) ShowWallet(cached);
        Client.GetDailyTasks(reply =>
        {
            if (seq != refreshSeq) return;
            daily = reply;
            Render();
            ListLanded(seq, true);
        }, error =>
        {
            Failed("每日任务", error);
            ListLanded(seq, true);
        });
        Client.GetNewbieTasks(reply =>
        {
            if (seq != refreshSeq) return;
            newbie = reply;
            if (newbieTabObject != null) newbieTabObject.SetActive(reply.Active);
            if (!reply.Active && showingNewbie) ShowTab(false);
            else Render();
            ListLanded(seq, false);
        }, error =>
        {
            Failed("新手任务", error);
            ListLanded(seq, false);
        });
        Client.GetWalletBalances(null, error => Failed("钱包", error));
    }

    void Failed(string what, ApiError error)
    {
        Debug.LogWarning("[DailyTaskPanelView] " + what + "加载失败: " + error.Code + " " + BackendCall.ForLog(error.Message));
        if (isActiveAndEnabled) TipsManager.Show("任务加载失败，请稍后再试");
    }

    public void ShowTab(bool newbiePeriod)
    {
        showingNewbie = newbiePeriod && newbie is { Active: true };
        if (dailyTab != null) dailyTab.SetIsOnWithoutNotify(!showingNewbie);
        if (newbieTab != null) newbieTab.SetIsOnWithoutNotify(showingNewbie);
        Render();
    }

    void ShowWallet(WalletBalancesResponse wallet)
    {
        int Balance(string code) => wallet.Items?.FirstOrDefault(i => i?.CurrencyCode == code)?.Balance ?? 0;
        if (coinBalanceText != null) coinBalanceText.text = Balance("HAPPY_COIN").ToString();
        if (diamondBalanceText != null) diamondBalanceText.text = Balance("DIAMOND").ToString();
    }

    void Render()
    {
        var tasks = (showingNewbie ? newbie?.Tasks : daily?.Tasks) ?? new List<TaskItem>();
        RenderHeader();
        var wallet = TaskCurrencyClient.CachedWalletBalances;
        int shown = 0;
        foreach (var task in tasks)
        {
            if (task == null) continue;
            var row = RowAt(shown++);
            if (row == null) break;
            row.gameObject.SetActive(true);
            row.Bind(task, wallet, OnRowAction);
        }
        for (int i = shown; i < rows.Count; i++) rows[i].gameObject.SetActive(false);
        if (emptyText != null) emptyText.gameObject.SetActive(shown == 0 && (showingNewbie ? newbie : (object?)daily) != null);
        if (listContent != null) LayoutRebuilder.MarkLayoutForRebuild(listContent);
        ReportTabShown();
    }

    void ReportTabShown()
    {
        string tab = showingNewbie ? "task:show:newbie" : "task:show:daily";
        if (tab == reportedTab || (showingNewbie ? newbie : (object?)daily) == null) return;
        reportedTab = tab;
        GameAnalyticsTracker.Design(tab, 0f, null);
    }

    static Dictionary<string, object?> TaskFields(TaskItem task) => new() { ["task_code"] = task.TaskCode };

    void RenderHeader()
    {
        // The bar: today's points against the last chest, or finished tasks against the last stage.
        var tiers = new List<(int need, bool claimed, int id)>();
        int have;
        if (showingNewbie && newbie != null)
        {
            have = newbie.CompletedTasks;
            foreach (var s in newbie.Stages ?? new()) if (s != null) tiers.Add((s.RequiredTasks, s.Claimed, s.Stage));
            if (pointsText != null) pointsText.text = "已完成 " + have + " 个新手任务";
            if (periodText != null) periodText.text = "新手第 " + Math.Max(1, newbie.DayIndex) + "/" + Math.Max(1, newbie.TotalDays) + " 天";
        }
        else
        {
            have = daily?.Points ?? 0;
            foreach (var c in daily?.Chests ?? new()) if (c != null) tiers.Add((c.RequiredPoints, c.Claimed, c.Tier));
            if (pointsText != null) pointsText.text = "今日活跃度 " + have;
            if (periodText != null) periodText.text = "每日 0 点刷新";
        }
        int max = tiers.Count > 0 ? Math.Max(1, tiers.Max(t => t.need)) : 1;
        if (pointsFill != null) pointsFill.anchorMax = new Vector2(Math.Max(0.04f, Mathf.Clamp01(have / (float)max)), 1f);
        for (int i = 0; i < tiers.Count; i++)
        {
            var chest = ChestAt(i);
            if (chest == null) break;
            var (need, claimed, id) = tiers[i];
            bool ready = !claimed && have >= need;
            chest.gameObject.SetActive(true);
            if (chest.transform is RectTransform rt && chestRow != null)
                rt.anchoredPosition = new Vector2(chestRow.rect.width * (need / (float)max - 0.5f), rt.anchoredPosition.Y);
            if (chest.targetGraphic is Image img) img.sprite = HomeArt.Chest(claimed, ready);
            var label = chest.GetComponentInChildren<RichText>();
            if (label != null) label.text = showingNewbie ? need + "个" : need.ToString();
            chest.onClick.RemoveAllListeners();
            bool newbieTier = showingNewbie;
            chest.onClick.AddListener(() => OnChest(newbieTier, id, need, have, claimed));
        }
        for (int i = tiers.Count; i < chests.Count; i++) chests[i].gameObject.SetActive(false);
    }

    DailyTaskItemView? RowAt(int index)
    {
        while (rows.Count <= index)
        {
            if (rowFactory == null || listContent == null) return null;
            rows.Add(rowFactory(listContent));
        }
        return rows[index];
    }

    Button? ChestAt(int index)
    {
        while (chests.Count <= index)
        {
            if (chestFactory == null || chestRow == null) return null;
            chests.Add(chestFactory(chestRow));
        }
        return chests[index];
    }

    void OnRowAction(DailyTaskItemView row)
    {
        var task = row.task;
        if (task == null || task.IsClaimed) return;
        bool dailyTask = !showingNewbie;
        if (dailyTask) GameAnalyticsTracker.Design("task:click:daily", 0f, TaskFields(task));
        if (!task.CanClaim)
        {
            if (dailyTask) GameAnalyticsTracker.Design("task:go_click:daily", 0f, TaskFields(task));
            if (TaskJumpRouter.Jump(task.JumpTarget) && panel != null) panel.Close();
            return;
        }
        Client.ClaimTask(task.TaskCode ?? "", reply =>
        {
            if (dailyTask) GameAnalyticsTracker.Design("task:reward_claim:daily", 0f, TaskFields(task));
            Claimed(reply);
        }, error => ClaimFailed(error));
    }

    void OnChest(bool newbieTier, int id, int need, int have, bool claimed)
    {
        if (claimed) { TipsManager.Show("奖励已领取"); return; }
        if (have < need) { TipsManager.Show(newbieTier ? "完成 " + need + " 个新手任务即可领取" : "活跃度达到 " + need + " 即可领取"); return; }
        if (newbieTier) Client.ClaimNewbieStage(id, Claimed, ClaimFailed);
        else Client.ClaimDailyChest(id, reply =>
        {
            GameAnalyticsTracker.Design("task:reward_claim:daily", 0f, new Dictionary<string, object?> { ["chest_tier"] = id });
            Claimed(reply);
        }, ClaimFailed);
    }

    void Claimed(ClaimRewardResponse reply)
    {
        GlobalRewardPopupService.ShowTaskRewards(reply.Rewards, reply.Wallet ?? TaskCurrencyClient.CachedWalletBalances);
        Refresh();
    }

    void ClaimFailed(ApiError error)
    {
        Debug.LogWarning("[DailyTaskPanelView] 领取失败: " + error.Code + " " + error.Message);
        // A claim that never reached the server changed nothing there: the transport's own text means nothing
        // to the user, and a reload would only replace this tip with its own failure.
        if (error.Code == 0)
        {
            TipsManager.Show(ClaimFailedTip);
            return;
        }
        TipsManager.Show(string.IsNullOrWhiteSpace(error.Message) ? ClaimFailedTip : error.Message);
        Refresh();
    }
}

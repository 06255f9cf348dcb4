using System.Collections;
using System.Text.Json.Nodes;

/// <summary>
/// The task and wallet client: the day's and the newbie period's tasks, claims, task events and wallet
/// balances. Each call ends in exactly one of its callbacks. The newest wallet reply fetched under the current
/// session becomes the process-wide cache, so screens can show balances before their own fetch returns.
/// </summary>
public class TaskCurrencyClient
{
    static TaskCurrencyClient() => EngineRuntime.OnReset(ResetState);

    readonly MonoBehaviour? runner;

    static WalletBalancesResponse? cachedBalances;
    static int cachedSessionVersion = -1;
    static int walletRequestSeq;

    public TaskCurrencyClient(MonoBehaviour? runner = null) => this.runner = runner;

    /// <summary>
    /// New balances of the current session (a wallet read or a claim's wallet), raised when the cache takes them,
    /// before the success callback of the call that brought them.
    /// </summary>
    public static event Action<WalletBalancesResponse>? WalletBalancesUpdated;

    /// <summary>The last balances fetched under the current session version; null after a sign-in change. Starts no request.</summary>
    public static WalletBalancesResponse? CachedWalletBalances =>
        cachedSessionVersion == UserSessionStorage.GetSessionVersion() ? cachedBalances : null;

    public void GetWalletBalances(Action<WalletBalancesResponse>? onSuccess, Action<ApiError>? onError)
    {
        int seq = ++walletRequestSeq;
        int version = UserSessionStorage.GetSessionVersion();
        Run(ApiCall.Send<WalletBalancesResponse>(WebRequest.kHttpVerbGET, ShellEndpoints.WalletBalances, null, true, wallet =>
        {
            // An older request or one from before a sign-in change must not overwrite what the current user sees.
            if (seq == walletRequestSeq && version == UserSessionStorage.GetSessionVersion()) UpdateCache(wallet, version);
            onSuccess?.Invoke(wallet);
        }, onError));
    }

    public void GetDailyTasks(Action<DailyTasksResponse>? onSuccess, Action<ApiError>? onError) =>
        Run(ApiCall.Send(WebRequest.kHttpVerbGET, ShellEndpoints.DailyTasks, null, true, onSuccess, onError));

    public void GetNewbieTasks(Action<NewbieTasksResponse>? onSuccess, Action<ApiError>? onError) =>
        Run(ApiCall.Send(WebRequest.kHttpVerbGET, ShellEndpoints.NewbieTasks, null, true, onSuccess, onError));

    /// <summary>Claims the rewards of a completed task.</summary>
    public void ClaimTask(string taskCode, Action<ClaimRewardResponse>? onSuccess, Action<ApiError>? onError) =>
        Claim(ShellEndpoints.TaskClaim, new JsonObject { ["task_code"] = taskCode ?? "" }, onSuccess, onError);

    /// <summary>Claims a chest of the daily points bar.</summary>
    public void ClaimDailyChest(int tier, Action<ClaimRewardResponse>? onSuccess, Action<ApiError>? onError) =>
        Claim(ShellEndpoints.DailyChestClaim, new JsonObject { ["tier"] = tier }, onSuccess, onError);

    /// <summary>Claims a stage reward of the newbie period.</summary>
    public void ClaimNewbieStage(int stage, Action<ClaimRewardResponse>? onSuccess, Action<ApiError>? onError) =>
        Claim(ShellEndpoints.NewbieStageClaim, new JsonObject { ["stage"] = stage }, onSuccess, onError);

    /// <summary>Sends one task event: POST {"event_code"}.</summary>
    public void ReportTaskEvent(string eventCode, Action? onSuccess, Action<ApiError>? onError) =>
        Run(ApiCall.Send<JsonNode>(WebRequest.kHttpVerbPOST, ShellEndpoints.TaskEvents, new JsonObject { ["event_code"] = eventCode }, false,
            _ => onSuccess?.Invoke(), onError));

    void Claim(string endpoint, JsonObject body, Action<ClaimRewardResponse>? onSuccess, Action<ApiError>? onError)
    {
        int version = UserSessionStorage.GetSessionVersion();
        Run(ApiCall.Send<ClaimRewardResponse>(WebRequest.kHttpVerbPOST, endpoint, body, true, reply =>
        {
            if (reply.Wallet?.Items != null && version == UserSessionStorage.GetSessionVersion())
            {
                walletRequestSeq++; // a fetch still in flight is older than this wallet
                UpdateCache(reply.Wallet, version);
            }
            onSuccess?.Invoke(reply);
        }, onError));
    }

    static void UpdateCache(WalletBalancesResponse wallet, int version)
    {
        cachedBalances = wallet;
        cachedSessionVersion = version;
        WalletBalancesUpdated?.Invoke(wallet);
    }

    void Run(IEnumerator routine)
    {
        // The given component while it can run tasks, else the shared host of static services.
        MonoBehaviour? host = runner != null && runner.isActiveAndEnabled ? runner : null;
        if (host == null)
        {
            try { host = StaticTaskHost.Host; }
            catch (Exception e) { Debug.LogWarning("[TaskCurrencyClient] " + e.Message); }
        }
        if (host == null || !host.isActiveAndEnabled)
        {
            Debug.LogError("[TaskCurrencyClient] No coroutine runner available.");
            return;
        }
        host.StartCoroutine(routine);
    }

    /// <summary>Forgets the cached wallet (tests).</summary>
    internal static void ResetState()
    {
        cachedBalances = null;
        cachedSessionVersion = -1;
        walletRequestSeq = 0;
        WalletBalancesUpdated = null;
    }
}

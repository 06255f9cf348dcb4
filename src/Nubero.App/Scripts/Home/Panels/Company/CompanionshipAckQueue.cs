using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// Makes sure every finished session reaches the backend and its reward is claimed, across network failures
/// and restarts: items are saved at once in "companionship_ack_queue.json", reported (with the client id as the
/// idempotency key, so a lost reply never makes a second session), then claimed, and dropped once the claim is
/// settled. One run at a time: a trigger during a run asks for one more run afterwards, and a run holds the items
/// themselves, so no item is reported, claimed or removed twice.
/// </summary>
public class CompanionshipAckQueue : MonoBehaviour
{
    public const string FileName = "companionship_ack_queue.json";
    public const string ObjectName = "CompanionshipSyncQueue";

    public sealed class Ack
    {
        [JsonPropertyName("sessionId")] public string sessionId { get; set; } = "";
        [JsonPropertyName("mode")] public CompanionshipMode mode { get; set; }
        [JsonPropertyName("startedAtUtcMs")] public long startedAtUtcMs { get; set; }
        [JsonPropertyName("endedAtUtcMs")] public long endedAtUtcMs { get; set; }
        [JsonPropertyName("durationSeconds")] public long durationSeconds { get; set; }
        [JsonPropertyName("serverSessionId")] public long serverSessionId { get; set; }
        [JsonPropertyName("retryCount")] public int retryCount { get; set; }
        [JsonPropertyName("nextRetryUtcMs")] public long nextRetryUtcMs { get; set; }
    }

    public sealed class AckStore
    {
        [JsonPropertyName("items")] public List<Ack> items { get; set; } = new();
    }

    AckStore store = new();
    string filePath = "";
    bool running, runAgain;

    public IReadOnlyList<Ack> Items => store.items;
    public bool IsProcessing => running;
    public string FilePath => filePath;

    /// <summary>
    /// The process's queue: the first one on any loaded object (inactive ones too) of a valid loaded scene, else a
    /// new one that survives scene loads.
    /// </summary>
    public static CompanionshipAckQueue FindOrCreate(string logTag)
    {
        foreach (var q in FindObjectsOfType<CompanionshipAckQueue>(true))
            if (q.gameObject.scene is { isLoaded: true } scene && scene.IsValid()) return q;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        Debug.Log("[" + logTag + "] Created persistent companionship sync queue.");
        return go.AddComponent<CompanionshipAckQueue>();
    }

    protected override void Awake()
    {
        filePath = Path.Combine(Application.persistentDataPath, FileName);
        store = Load(filePath);
        Process();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) Process();
    }

    /// <summary>
    /// Adds a finished session; a record under one second or with a known id is ignored. A file that cannot be
    /// written is logged, not thrown: the run still starts, so the session is reported and its reward claimed, and
    /// the caller's end of the session goes on.
    /// </summary>
    public void Enqueue(CompanionshipRecord record)
    {
        if (record.durationSeconds < 1) return;
        if (store.items.Any(i => i.sessionId == record.sessionId)) return;
        store.items.Add(new Ack
        {
            sessionId = record.sessionId, mode = record.mode, startedAtUtcMs = record.startedAtUtcMs, endedAtUtcMs = record.endedAtUtcMs,
            durationSeconds = record.durationSeconds, nextRetryUtcMs = CompanionshipClock.NowMs,
        });
        Save();
        Process();
    }

    /// <summary>Starts a run, or asks the running one for one more pass.</summary>
    public void Process()
    {
        if (running)
        {
            runAgain = true;
            return;
        }
        running = true;
        // An inactive queue cannot start its run (the engine says so): the next start tries again.
        if (StartCoroutine(RunLoop()) == null) running = false;
    }

    IEnumerator RunLoop()
    {
        try
        {
            do
            {
                runAgain = false;
                var pass = RunOnce();
                while (pass.MoveNext()) yield return pass.Current;
            } while (runAgain);
        }
        finally { running = false; }
    }

    IEnumerator RunOnce()
    {
        if (string.IsNullOrEmpty(BackendCall.BaseUrl)) yield break;
        // Newest first; the items are fixed at the start so items appended meanwhile wait for the next pass.
        var items = Enumerable.Reverse(store.items).ToList();
        foreach (var item in items)
        {
            if (!store.items.Contains(item) || item.nextRetryUtcMs > CompanionshipClock.NowMs) continue;

            if (item.serverSessionId <= 0)
            {
                long serverId = 0;
                int code = 0;
                string message = "";
                var record = new CompanionshipRecord
                {
                    sessionId = item.sessionId, mode = item.mode, startedAtUtcMs = item.startedAtUtcMs, endedAtUtcMs = item.endedAtUtcMs,
                    durationSeconds = item.durationSeconds,
                };
                yield return CompanionshipApiClient.PostSession(record, r => serverId = r?.session?.id ?? 0, (c, m) => { code = c; message = m ?? ""; });
                if (serverId <= 0)
                {
                    // A reply without a session id is a failed report too.
                    Debug.LogWarning("[Companionship] 会话上报失败: " + code + " " + message);
                    RetryLater(item);
                    continue;
                }
                item.serverSessionId = serverId;
                Save();
            }

            bool settled = false;
            int claimCode = 0;
            string claimMessage = "";
            yield return CompanionshipApiClient.Claim(item.serverSessionId, () => settled = true, (c, m) => { claimCode = c; claimMessage = m ?? ""; });
            if (settled) GameAnalyticsTracker.Design("reward:claim:companion", 0f, null);
            else if (claimCode == 1409 && (claimMessage.Contains("已领取") || claimMessage.Contains("未达到"))) settled = true;
            if (!settled)
            {
                Debug.LogWarning("[Companionship] 奖励领取失败: " + claimCode + " " + claimMessage);
                RetryLater(item);
                continue;
            }
            store.items.Remove(item);
            Save();
        }
    }

    /// <summary>5 s after the first failure, 15 s after the second, then every 60 s.</summary>
    public static long RetryDelayMs(int retryCount) => retryCount switch { <= 1 => 5_000, 2 => 15_000, _ => 60_000 };

    void RetryLater(Ack item)
    {
        item.retryCount++;
        item.nextRetryUtcMs = CompanionshipClock.NowMs + RetryDelayMs(item.retryCount);
        Save();
    }

    void Save() => ForgivingStore.Write(filePath, JsonSerializer.Serialize(store), "Companionship");

    /// <summary>The stored queue: unreadable items are skipped (the file copied aside), an unreadable file is moved aside.</summary>
    internal static AckStore Load(string path) => new() { items = ForgivingStore.ReadList<Ack>(path, "items", "Companionship") };
}

/*
 * Keeps downloaded bytes in a dictionary by URL, beside a linked list of URLs ordered from most to
 * least recently used. Start and Preload run Download coroutines, which hand successful replies to
 * Put; TryGetBytes serves a hit and moves it to the front. Put evicts from the list's tail, so the
 * dictionary and list must change together. The first instance to wake becomes the shared one, and
 * later ones destroy their game object.
 */
using System.Collections;

/// <summary>
/// A small least-recently-used cache of sticker bytes for the whole process, filled at start-up from a URL
/// list; the home bubble takes a sticker's bytes from it before downloading.
/// </summary>
public class EmojiPreloadManager : MonoBehaviour
{
    static EmojiPreloadManager() => EngineRuntime.OnReset(ResetForTests);

    const string Tag = "[EmojiPreloadManager] ";

    static EmojiPreloadManager? instance;

    [SerializeField] int capacityValue = 16;
    public List<string> preloadUrls = new();

    readonly Dictionary<string, byte[]> cache = new(StringComparer.Ordinal);
    readonly LinkedList<string> recency = new();
    readonly HashSet<string> downloading = new(StringComparer.Ordinal);

    public static EmojiPreloadManager? Instance => instance != null ? instance : null;

    /// <summary>Entries kept, 4 to 64.</summary>
    public int capacity { get => capacityValue; set => capacityValue = Math.Clamp(value, 4, 64); }

    public int Count => cache.Count;

    public bool IsDownloading(string url) => downloading.Contains(url);

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // The start-up list is taken as it is: a URL listed twice is fetched twice.
        foreach (var url in preloadUrls)
            if (!string.IsNullOrWhiteSpace(url) && Fetchable(url)) StartCoroutine(Download(url));
    }

    public void Preload(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || cache.ContainsKey(url) || downloading.Contains(url) || !Fetchable(url)) return;
        StartCoroutine(Download(url));
    }

    static bool Fetchable(string url) => NetworkAddress.IsFetchable(url);

    IEnumerator Download(string url)
    {
        downloading.Add(url);
        var request = PictureDownload.Get(url);
        try
        {
            yield return request.SendWebRequest();
            if (request.result == WebRequestResult.Success && request.downloadHandler?.data is { } bytes) Put(url, bytes);
        }
        finally
        {
            // Runs after failure too, so a URL that failed leaves the set and Preload can request
            // it again.
            request.Dispose();
            downloading.Remove(url);
        }
    }

    public void Put(string url, byte[] bytes)
    {
        if (cache.ContainsKey(url))
        {
            cache[url] = bytes;
            Touch(url);
            return;
        }
        // Loops because lowering the capacity evicts nothing by itself: with 16 entries and a
        // capacity of 4, the next new URL removes 13, then becomes the fourth.
        while (cache.Count >= Math.Max(1, capacityValue) && recency.Last != null)
        {
            cache.Remove(recency.Last.Value);
            recency.RemoveLast();
        }
        cache[url] = bytes;
        recency.AddFirst(url);
    }

    public void Touch(string url)
    {
        recency.Remove(url);
        recency.AddFirst(url);
    }

    /// <summary>
    /// Hands out the cached array itself, so callers must not modify it. A cached empty array
    /// returns false, though it still counts as used.
    /// </summary>
    public bool TryGetBytes(string? url, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        if (string.IsNullOrWhiteSpace(url) || !cache.TryGetValue(url, out var hit)) return false;
        Touch(url);
        bytes = hit;
        return hit.Length > 0;
    }

    internal static void ResetForTests() => instance = null;
}

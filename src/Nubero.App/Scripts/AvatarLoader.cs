/*
 * Shows remote pictures on UI images through a shared, counted cache. LoadToImage either binds a
 * cached entry at once or queues a PendingTarget, and LoadImageCoroutine later ends in ApplyEntry
 * or ApplyFailure for the queue. TargetStates keeps a request version and the bound entry for an
 * image, and UseCount counts those bindings. Eviction takes only entries whose count is zero, so
 * CleanupStaleTargets has to run before it to release images that died or got another sprite
 * elsewhere. Nothing here locks, so all calls belong on one thread.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The app's one loader of remote images into UI images: one decoded copy per address shared by every image that
/// shows it, one download per address however many images wait, least-recently-used eviction of copies no image
/// shows, and a late reply never overwrites an image that was given another address since.
/// </summary>
public static class AvatarLoader
{
    // On the system's low-memory notice, passed on by the task host, every image not in use is dropped.
    static AvatarLoader()
    {
        // The static fields are initialised before this body runs, so both handlers find their
        // collections ready.
        EngineRuntime.OnReset(ResetForTests);
        CoroutineRunner.LowMemory += ReleaseUnused;
    }

    /// <summary>
    /// Both limits are met together by 64 pictures of 512 × 512: each counts 1,048,576 bytes, and
    /// 64 of them make 67,108,864.
    /// </summary>
    public const int MaxCacheEntries = 64;
    public const long MaxCacheBytes = 67_108_864;

    /// <summary>Seconds a download may take before it fails like any other.</summary>
    public const int DownloadTimeoutSeconds = 15;

    /// <summary>
    /// Read when a request is created, so a change affects later downloads only; ResetForTests puts
    /// the default back.
    /// </summary>
    internal static int downloadTimeoutSeconds = DownloadTimeoutSeconds;

    /// <summary>Longest side of a decoded image; larger pictures are scaled down while decoding.</summary>
    public const int MaxImageSize = 2048;

    sealed class CacheEntry
    {
        public Texture2D Texture = null!;
        public Sprite Sprite = null!;
        /// <summary>
        /// Number of target states bound to this entry, not of requests made; above zero it bars
        /// eviction.
        /// </summary>
        public int UseCount;
        public long EstimatedBytes;
        public LinkedListNode<string> LruNode = null!;
    }

    sealed class TargetState
    {
        public Image Image = null!;
        /// <summary>
        /// Raised by each LoadToImage call for the image; a waiter holding a lower number is out of
        /// date and is skipped.
        /// </summary>
        public int Version;
        public CacheEntry? BoundEntry;
    }

    sealed class PendingTarget
    {
        public TargetState State = null!;
        public int Version;
        public Sprite? Placeholder;
        public bool NotifyHeadUpdate;
        public Action<Sprite?>? OnLoaded;
    }

    static long _cachedBytes;
    static readonly Dictionary<string, CacheEntry> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// A key is present from the queuing of its first waiter until the download ends, which is how
    /// later requests know to join instead of starting another.
    /// </summary>
    static readonly Dictionary<string, List<PendingTarget>> PendingDownloads = new(StringComparer.Ordinal);
    static readonly Dictionary<int, TargetState> TargetStates = new();
    /// <summary>
    /// Most recently applied address first, so eviction walks from the last node.
    /// </summary>
    static readonly LinkedList<string> CacheLru = new();

    internal static int CachedCount => Cache.Count;
    internal static long CachedBytes => _cachedBytes;
    internal static int PendingCount => PendingDownloads.Count;
    internal static int TargetStateCount => TargetStates.Count;
    internal static bool IsCached(string url) => Cache.ContainsKey(url);
    /// <summary>
    /// Gives -1 for an address that is not cached, which tells it apart from a cached one that is
    /// unused (0).
    /// </summary>
    internal static int UseCountOf(string url) => Cache.TryGetValue(url, out var e) ? e.UseCount : -1;
    internal static Sprite? CachedSprite(string url) => Cache.TryGetValue(url, out var e) ? e.Sprite : null;
    internal static IEnumerable<string> LruOrder => CacheLru;

    /// <summary>Forgets every entry and record (tests and session resets); sprites still shown are left alone.</summary>
    internal static void ResetForTests()
    {
        // Goes through all cached entries without consulting UseCount.
        foreach (var (_, e) in Cache) DestroyEntryAssets(e);
        Cache.Clear();
        PendingDownloads.Clear();
        TargetStates.Clear();
        CacheLru.Clear();
        _cachedBytes = 0;
        downloadTimeoutSeconds = DownloadTimeoutSeconds;
    }

    /// <summary>
    /// The callback runs before this returns on a cache hit or a blank address with a placeholder,
    /// otherwise after the download. The placeholder is not shown while waiting, only on a blank
    /// address or a failure.
    /// </summary>
    public static void LoadToImage(Image? image, string? url, Sprite? placeholder = null, bool notifyHeadUpdate = false, Action<Sprite?>? onLoaded = null)
    {
        if (image == null)
        {
            Debug.LogWarning("[AvatarLoaderImg] 目标 Image 为空，无法加载头像");
            return;
        }
        var state = GetTargetState(image);
        // Outdates whatever the image asked for earlier. If it asks for A (version 1) and then B
        // (version 2), A's reply finds 1 ≠ 2 and leaves the image alone, though A is still cached.
        int version = ++state.Version;

        if (string.IsNullOrWhiteSpace(url))
        {
            ReleaseBinding(state);
            if (placeholder == null) return;
            image.sprite = placeholder;
            if (notifyHeadUpdate) SendHeadUpdate(placeholder);
            onLoaded?.Invoke(placeholder);
            return;
        }

        // Trimming lets the same address with stray spaces share one entry; the comparison is
        // ordinal, so a difference in case makes another.
        string key = url.Trim();
        CleanupStaleTargets();
        if (Cache.TryGetValue(key, out var entry))
        {
            ApplyEntry(state, version, entry, notifyHeadUpdate, onLoaded);
            return;
        }

        var pending = new PendingTarget { State = state, Version = version, Placeholder = placeholder, NotifyHeadUpdate = notifyHeadUpdate, OnLoaded = onLoaded };
        if (PendingDownloads.TryGetValue(key, out var waiting))
        {
            waiting.Add(pending);
            return;
        }
        PendingDownloads[key] = new List<PendingTarget> { pending };
        CoroutineRunner.Instance.StartCoroutine(LoadImageCoroutine(key));
    }

    /// <summary>Evicts every cached image that no image shows.</summary>
    public static void ReleaseUnused()
    {
        CleanupStaleTargets();
        var node = CacheLru.Last;
        while (node != null)
        {
            // Taken before RemoveEntry, because a node removed from the list loses its link to the
            // previous one.
            var prev = node.Previous;
            if (Cache.TryGetValue(node.Value, out var e) && e.UseCount == 0) RemoveEntry(node.Value, e);
            node = prev;
        }
    }

    /// <summary>Puts a texture from the resources folder on the image, outside the cache.</summary>
    public static void LoadFromResources(Image? image, string resourcePath, bool notifyHeadUpdate = false)
    {
        if (image == null) return;
        var tex = Resources.Load<Texture2D>(resourcePath);
        if (tex != null) ApplyTextureToImage(image, tex, notifyHeadUpdate);
        else Debug.LogError("[AvatarLoader] 资源目录中找不到图片: " + resourcePath);
    }

    public static void LoadRoundToImage(Image? image) => LoadFromResources(image, "UI/RoundedCorners");

    static TargetState GetTargetState(Image image)
    {
        int id = image.GetInstanceID();
        // The reference check keeps a state from being handed to a different image that has the
        // same id.
        if (TargetStates.TryGetValue(id, out var state) && ReferenceEquals(state.Image, image)) return state;
        state = new TargetState { Image = image };
        TargetStates[id] = state;
        return state;
    }

    static void ReleaseBinding(TargetState state)
    {
        if (state.BoundEntry == null) return;
        state.BoundEntry.UseCount = Math.Max(0, state.BoundEntry.UseCount - 1);
        state.BoundEntry = null;
    }

    static void ApplyEntry(TargetState state, int version, CacheEntry entry, bool notifyHeadUpdate, Action<Sprite?>? onLoaded)
    {
        if (state.Image == null || version != state.Version) return;
        // Applying the entry that is already bound must not count it twice, since a single
        // ReleaseBinding undoes the binding.
        if (!ReferenceEquals(entry, state.BoundEntry))
        {
            ReleaseBinding(state);
            state.BoundEntry = entry;
            entry.UseCount++;
        }
        state.Image.sprite = entry.Sprite;
        TouchEntry(entry);
        if (notifyHeadUpdate) SendHeadUpdate(entry.Sprite);
        onLoaded?.Invoke(entry.Sprite);
    }

    static void TouchEntry(CacheEntry entry)
    {
        // An evicted entry's node belongs to no list, and removing it again would throw.
        if (entry.LruNode.List != CacheLru) return;
        CacheLru.Remove(entry.LruNode);
        CacheLru.AddFirst(entry.LruNode);
    }

    /// <summary>
    /// Without a placeholder the image keeps its sprite and its binding, and the callback gets that
    /// current sprite, so a non-null argument does not prove success. No head update is sent on
    /// failure.
    /// </summary>
    static void ApplyFailure(List<PendingTarget> waiters)
    {
        foreach (var w in waiters)
        {
            var image = w.State.Image;
            if (image == null || w.Version != w.State.Version) continue;
            if (w.Placeholder != null)
            {
                ReleaseBinding(w.State);
                image.sprite = w.Placeholder;
            }
            w.OnLoaded?.Invoke(image.sprite);
        }
    }

    static void CleanupStaleTargets()
    {
        // Ids are collected first and removed after the loop, so the dictionary is not changed
        // while it is enumerated.
        List<int>? dead = null;
        foreach (var (id, state) in TargetStates)
        {
            if (state.Image == null)
            {
                ReleaseBinding(state);
                (dead ??= new()).Add(id);
            }
            else if (state.BoundEntry != null && !ReferenceEquals(state.Image.sprite, state.BoundEntry.Sprite))
                ReleaseBinding(state);
        }
        if (dead != null)
            foreach (var id in dead) TargetStates.Remove(id);
    }

    static IEnumerator LoadImageCoroutine(string url)
    {
        if (!NetworkAddress.IsFetchable(url))
        {
            // Waiting a frame makes the refusal arrive after LoadToImage has returned, as a failed
            // download would.
            yield return null;
            Debug.LogWarning("[AvatarLoaderImg] Failed to load avatar: not an http or https address, url=" + url);
            if (PendingDownloads.Remove(url, out var refused)) ApplyFailure(refused);
            yield break;
        }

        using var request = PictureDownload.Get(url);
        request.timeout = downloadTimeoutSeconds;
        yield return request.SendWebRequest();

        // Leaves the pending table before any callback runs, so a handler that asks for the same
        // address again after a failure starts a new download instead of joining a finished one.
        PendingDownloads.Remove(url, out var waiters);
        waiters ??= new List<PendingTarget>();

        if (request.result != WebRequestResult.Success)
        {
            Debug.LogWarning("[AvatarLoaderImg] Failed to load avatar: " + request.error + ", url=" + url);
            ApplyFailure(waiters);
            yield break;
        }

        var texture = new Texture2D(2, 2);
        if (!texture.LoadImage(request.downloadHandler?.data, MaxImageSize, markNonReadable: true))
        {
            texture.Dispose();
            Debug.LogWarning("[AvatarLoaderImg] Avatar decoded to a null texture, url=" + url);
            ApplyFailure(waiters);
            yield break;
        }

        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        var entry = new CacheEntry
        {
            Texture = texture,
            Sprite = sprite,
            EstimatedBytes = (long)texture.width * texture.height * 4,
            LruNode = CacheLru.AddFirst(url),
        };
        Cache[url] = entry;
        _cachedBytes += entry.EstimatedBytes;
        // The entry is cached before the waiters are served, and trimming follows once their
        // bindings are counted.
        foreach (var w in waiters) ApplyEntry(w.State, w.Version, entry, w.NotifyHeadUpdate, w.OnLoaded);
        TrimCache();
    }

    static void TrimCache()
    {
        CleanupStaleTargets();
        var node = CacheLru.Last;
        // The most recent entry is never removed and entries in use are passed over, so the cache
        // can stay above its limits: 65 pictures all on show remain 65.
        while (node != null && node != CacheLru.First && (Cache.Count > MaxCacheEntries || _cachedBytes > MaxCacheBytes))
        {
            var prev = node.Previous;
            if (Cache.TryGetValue(node.Value, out var e) && e.UseCount == 0) RemoveEntry(node.Value, e);
            node = prev;
        }
    }

    static void RemoveEntry(string url, CacheEntry entry)
    {
        Cache.Remove(url);
        _cachedBytes = Math.Max(0, _cachedBytes - entry.EstimatedBytes);
        if (entry.LruNode.List == CacheLru) CacheLru.Remove(entry.LruNode);
        DestroyEntryAssets(entry);
    }

    static void DestroyEntryAssets(CacheEntry entry)
    {
        EngineObject.Destroy(entry.Sprite);
        EngineObject.Destroy(entry.Texture);
    }

    static void SendHeadUpdate(Sprite sprite)
    {
        var msg = MsgData.Obtain();
        msg.data = sprite;
        MsgManager.Instance.SendMessage(MSGInfo.HeadImgUpdate, msg);
    }

    static void ApplyTextureToImage(Image image, Texture2D texture, bool notifyHeadUpdate)
    {
        // Makes a new sprite on each call. A cached entry the image was bound to is released by
        // the next CleanupStaleTargets, which sees that the sprite differs.
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        image.sprite = sprite;
        if (notifyHeadUpdate) SendHeadUpdate(sprite);
    }
}

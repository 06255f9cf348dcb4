/*
 * Shows the newest gallery photos as a scrolling grid and turns a tap into a picked attachment.
 * Scrolling leads to EnsureTemporaryPhotoItems, which picks a page and starts a coroutine; that
 * queries the bridge, decodes the thumbnails in turn, puts each into a slot and then recomputes
 * the window state from the shown slots. Loads share one busy flag and one generation number, and
 * a coroutine stops once its own number is out of date. Cancel before resetting the window, since
 * a load that is still current would go on adding cells to it. Each slot owns its texture and
 * sprite until it is released.
 */
using System.Collections;
using System.Text.Json;
using Nubero.Engine.UI;
using Nubero.Platform.Native;
using Nubero.UI;

/// <summary>
/// The recent-photo grid of the attachment panel: a sliding window over the gallery bridge's newest photos, paged
/// as the user scrolls either way, at most a pool's worth of cells (reused beyond it), one thumbnail decoded per
/// frame, and a tap that adds the photo to the picked row.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const int RecentGalleryThumbnailSize = 256;
    /// <summary>
    /// Upper bound of one page: both the initial count and the page size are clamped to 1..24, so a
    /// setting of 60 still asks the bridge for 24 photos and a setting of 0 asks for one.
    /// </summary>
    public const int RecentGalleryNativePageLimit = 24;
    public const int RecentGalleryDefaultPoolLimit = 72;
    /// <summary>
    /// Number of frames the load waits after each photo, failed decodes included. At 1 this gives
    /// one decode per frame; at 2 the same page would take twice as many frames.
    /// </summary>
    public const int RecentGalleryThumbnailsPerFrame = 1;
    public const int RecentGalleryFullSize = 2048;
    public const string PreviewAlbumPhotoItemResourcePath = FriendGroupChatPhotoTemplates.PreviewAlbumPhotoItemPath;
    const string GalleryBridgeClass = "com.kestrel3d.player.GalleryPhotoBridge";
    /// <summary>
    /// Names tried when looking for the template inside the grid content. Filled cells are renamed
    /// to GalleryPhoto_ and a number, so they do not match this list.
    /// </summary>
    static readonly string[] PhotoItemTemplateNames = ["PreviewAlbumPhotoItem", "TestPhoto", "AlbumPhotoItem", "PhotoItem"];

    /// <summary>One photo as the gallery bridge lists it.</summary>
    public sealed class RecentGalleryPhoto
    {
        public string uri = "";
        /// <summary>
        /// Path of a file on disk that TryDecodeRecentThumbnail reads. If it is blank or the file
        /// does not exist, the photo gets no cell, yet it still counts towards the length of its
        /// page.
        /// </summary>
        public string thumbnailPath = "";
    }

    /// <summary>One grid cell and the thumbnail it owns.</summary>
    public sealed class TemporaryPhotoSlot
    {
        public GameObject? View;
        public Texture2D? Texture;
        public Sprite? Sprite;
        /// <summary>
        /// Zero-based position of the photo in the gallery listing, not in the grid. Paging is
        /// worked out from the lowest and highest offsets shown; the value is stale while the view
        /// is inactive.
        /// </summary>
        public int Offset;
    }

    public ScrollRect? recentPhotoScroll;
    public RectTransform? recentPhotoContent;
    public GameObject? photoItemTemplate;
    /// <summary>
    /// Page size of a load that resets the window. Other loads use temporaryPhotoPageSize,
    /// including a first page requested without a reset.
    /// </summary>
    public int initialTemporaryPhotoCount = 24;
    public int temporaryPhotoPageSize = 24;
    public float temporaryPhotoLoadMoreThreshold = 0.55f;
    public float temporaryPhotoLoadPreviousThreshold = 0.8f;
    public int recentPhotoPooledItemLimit = 72;
    public float recentPhotoDecelerationRate = 0.05f;
    public float recentPhotoScrollSensitivity = 0.6f;
    public float recentPhotoMaxInertiaSpeed = 1200f;

    /// <summary>
    /// Active slots stand in ascending offset order, matching the sibling order of their views,
    /// which is why the ends of the list can be recycled when the pool is full. Inactive slots stay
    /// in the list for reuse.
    /// </summary>
    readonly List<TemporaryPhotoSlot> temporaryPhotoSlots = new();
    int temporaryPhotoWindowOffset;
    int temporaryPhotoWindowCount;
    /// <summary>
    /// Start of the next page when no cell is shown. If all 24 photos of the page at offset 0 fail
    /// to decode, this becomes 24 and the next load moves on instead of asking for the same photos
    /// again.
    /// </summary>
    int loadedTemporaryPhotoCount;
    /// <summary>
    /// Turned off by an empty or short forward page and by the placeholders, and turned on again
    /// when the window is reset or cleared.
    /// </summary>
    bool temporaryPhotoHasNextPage = true;
    bool isLoadingTemporaryPhotos;
    /// <summary>
    /// Raised when a load starts and when one is cancelled. A coroutine keeps the number it was
    /// started with and compares it after its waits, so a superseded load cannot touch the window.
    /// </summary>
    int temporaryPhotoLoadGeneration;
    Coroutine? temporaryPhotoLoadCoroutine;

    public IReadOnlyList<TemporaryPhotoSlot> TemporaryPhotoSlots => temporaryPhotoSlots;
    public int TemporaryPhotoWindowOffset => temporaryPhotoWindowOffset;
    public int TemporaryPhotoWindowCount => temporaryPhotoWindowCount;
    public int LoadedTemporaryPhotoCount => loadedTemporaryPhotoCount;
    public bool TemporaryPhotoHasNextPage => temporaryPhotoHasNextPage;
    public bool IsLoadingTemporaryPhotos => isLoadingTemporaryPhotos;

    void BindRecentPhotoScrollEvents(bool bind)
    {
        if (recentPhotoScroll == null) return;
        // Removing first keeps repeated binding from registering the handler twice, which would
        // run the paging check twice for each scroll event.
        recentPhotoScroll.onValueChanged.RemoveListener(HandleRecentPhotoScrollChanged);
        if (bind) recentPhotoScroll.onValueChanged.AddListener(HandleRecentPhotoScrollChanged);
    }

    /// <summary>Inertia on, tuned rates, and the paging thresholds kept inside their working ranges.</summary>
    public void ConfigureRecentPhotoScrollBehavior()
    {
        // The corrected values are written back to the fields. The load-more threshold ends up in
        // 0.55..0.75 (0.3 becomes 0.55, 0.9 becomes 0.75) and the load-previous threshold in
        // 0.55..0.8 (0.9 becomes 0.8).
        temporaryPhotoLoadMoreThreshold = Math.Clamp(Math.Max(temporaryPhotoLoadMoreThreshold, 0.55f), 0.2f, 0.75f);
        temporaryPhotoLoadPreviousThreshold = Math.Clamp(Math.Min(temporaryPhotoLoadPreviousThreshold, 0.8f), 0.55f, 0.95f);
        if (recentPhotoScroll == null) return;
        recentPhotoScroll.inertia = true;
        recentPhotoScroll.decelerationRate = Math.Clamp(recentPhotoDecelerationRate > 0f ? recentPhotoDecelerationRate : 0.05f, 0.01f, 1f);
        recentPhotoScroll.scrollSensitivity = Math.Max(0.1f, recentPhotoScrollSensitivity > 0f ? recentPhotoScrollSensitivity : 0.6f);
    }

    void ClampRecentPhotoScrollVelocity()
    {
        if (!isAttachmentPanelOpen || recentPhotoScroll == null) return;
        // Zero or negative settings fall back to 1200, and the limit is at least 100, so a small
        // setting cannot freeze the scroll. With 1200, a vertical velocity of -3000 becomes -1200;
        // the horizontal part is kept.
        float limit = Math.Max(100f, recentPhotoMaxInertiaSpeed > 0f ? recentPhotoMaxInertiaSpeed : 1200f);
        var v = recentPhotoScroll.velocity;
        if (Math.Abs(v.Y) > limit) recentPhotoScroll.velocity = new Vector2(v.X, Math.Sign(v.Y) * limit);
    }

    void HandleRecentPhotoScrollChanged(Vector2 position)
    {
        // Scroll events during a load are dropped, not queued; the next event after the load has
        // ended checks the thresholds again.
        if (!isAttachmentPanelOpen || isLoadingTemporaryPhotos) return;
        float y = position.Y;
        // High positions are the newest end of the grid and low ones the oldest. The two ranges
        // can overlap, for example at 0.6 with thresholds of 0.55 and 0.75, and then the previous
        // page wins as long as the window does not start at offset 0.
        if (temporaryPhotoWindowOffset > 0 && y >= temporaryPhotoLoadPreviousThreshold) EnsureTemporaryPhotoItems(false, -1);
        else if (temporaryPhotoHasNextPage && y <= temporaryPhotoLoadMoreThreshold) EnsureTemporaryPhotoItems(false, 1);
    }

    /// <summary>
    /// The cell template, searched afresh each time: the reference, else a child of the grid content named like one,
    /// else the content's first active child, else its first child, else the registered template.
    /// </summary>
    GameObject? ResolvePhotoItemTemplate()
    {
        if (photoItemTemplate != null) return photoItemTemplate;
        var content = recentPhotoContent;
        var found = content == null ? null
            : FindChildByNames(content, PhotoItemTemplateNames)
                ?? Children(content).FirstOrDefault(t => t.gameObject.activeSelf)
                ?? (content.childCount > 0 ? content.GetChild(0) : null);
        return found != null ? found.gameObject : Resources.Load<GameObject>(PreviewAlbumPhotoItemResourcePath);
    }

    /// <summary>
    /// The pool holds at least one regular page, otherwise a page would recycle cells it had just
    /// filled. A limit of 10 with a page size of 24 gives 24, and a limit below 1 gives 72.
    /// </summary>
    int RecentPhotoPoolLimit => Math.Max(recentPhotoPooledItemLimit < 1 ? RecentGalleryDefaultPoolLimit : recentPhotoPooledItemLimit,
        Math.Clamp(temporaryPhotoPageSize, 1, RecentGalleryNativePageLimit));

    /// <summary>Starts a page load when one is due (direction 0: the first page; +1 next; -1 previous).</summary>
    public void EnsureTemporaryPhotoItems(bool reset, int direction)
    {
        if (recentPhotoContent == null) return;
        if (ResolvePhotoItemTemplate() == null)
        {
            Debug.LogWarning(AttachmentTag + "PreviewAlbumPhotoItem 模板未找到，无法生成相册预览缩略图。");
            return;
        }
        // During a load a plain request is ignored, while a reset stops that load first and then
        // empties the window. When idle, direction 0 does nothing if photos are already shown, so
        // reopening can ask for the first page without reloading it.
        if (isLoadingTemporaryPhotos)
        {
            if (!reset) return;
            CancelTemporaryPhotoLoading();
            ResetTemporaryPhotoWindow();
        }
        else if (reset) ResetTemporaryPhotoWindow();
        else if (direction == 0 && temporaryPhotoWindowCount > 0) return;
        EnsureNativeRecentGalleryItems(reset, direction);
    }

    /// <summary>Picks the page (count, prepend or append, target offset) and starts its load under a new generation.</summary>
    void EnsureNativeRecentGalleryItems(bool reset, int direction)
    {
        int count = Math.Clamp(reset ? initialTemporaryPhotoCount : temporaryPhotoPageSize, 1, RecentGalleryNativePageLimit);
        bool prepend = !reset && direction < 0;
        int target;
        if (reset) target = 0;
        else if (prepend)
        {
            if (temporaryPhotoWindowOffset <= 0) return;
            // Steps back one page from the first shown photo: a window starting at 48 with a count
            // of 24 gives 24. The floor of 0 keeps the offset valid near the start of the gallery.
            target = Math.Max(0, temporaryPhotoWindowOffset - count);
        }
        else
        {
            if (!temporaryPhotoHasNextPage) return;
            // The next page follows the highest offset shown, not the number of cells, because
            // photos that failed to decode leave gaps. With 0..23 loaded and 5 missing there are
            // 23 cells, but the target is still 24.
            var active = temporaryPhotoSlots.Where(s => s.View != null && s.View.activeSelf).ToList();
            target = Math.Max(0, active.Count > 0 ? active.Max(s => s.Offset) + 1 : loadedTemporaryPhotoCount);
        }
        // Set before the coroutine starts, so a scroll event arriving ahead of its first step
        // cannot start a second load.
        isLoadingTemporaryPhotos = true;
        int generation = ++temporaryPhotoLoadGeneration;
        temporaryPhotoLoadCoroutine = StartCoroutine(LoadNativeRecentGalleryItemsCoroutine(generation, direction, target, count, prepend));
    }

    /// <summary>
    /// Checked again after waits, because the panel may have closed, the content may have gone or
    /// another load may have taken over in the meantime.
    /// </summary>
    bool IsTemporaryPhotoLoadCurrent(int generation) =>
        generation == temporaryPhotoLoadGeneration && isAttachmentPanelOpen && recentPhotoContent != null;

    IEnumerator LoadNativeRecentGalleryItemsCoroutine(int generation, int direction, int target, int count, bool prepend)
    {
        try
        {
            // Puts the bridge query off past this first wait, so the caller has already stored the
            // coroutine handle by the time the finally block clears it.
            yield return null;
            if (!IsTemporaryPhotoLoadCurrent(generation)) yield break;
            var items = SafeQueryNativeRecentGalleryPhotos(target, count);
            if (items.Count == 0)
            {
                // An empty forward page means the end of the gallery. A failed query also arrives
                // here as an empty list, so it too stops forward paging until the window is reset.
                // An empty previous page leaves the flag alone.
                if (!prepend) temporaryPhotoHasNextPage = false;
                Debug.Log(AttachmentTag + $"没有读到可显示的系统相册照片：offset={target}, limit={count}");
                Debug.Log(AttachmentTag + "相册访问状态：" + SafePhotoAccessDebugInfo());
                yield break;
            }
            var template = ResolvePhotoItemTemplate();
            // A template that lives inside the grid would otherwise take up a cell of its own
            // among the photos.
            if (template != null && template.transform.parent == recentPhotoContent && template.activeSelf) template.SetActive(false);
            int shown = 0;
            for (int k = 0; k < items.Count; k++)
            {
                // A previous page is walked backwards because each cell goes to the front. Offsets
                // 24, 25 and 26 are inserted as 26, 25, 24 and so end up in ascending order.
                int i = prepend ? items.Count - 1 - k : k;
                if (!IsTemporaryPhotoLoadCurrent(generation)) yield break;
                var item = items[i];
                if (TryDecodeRecentThumbnail(item, out var texture, out var sprite))
                {
                    // No slot owns the new texture and sprite yet, so leaving here without
                    // destroying them would leak both.
                    if (!IsTemporaryPhotoLoadCurrent(generation))
                    {
                        Destroy(sprite);
                        Destroy(texture);
                        yield break;
                    }
                    ConfigureNativeTemporaryPhotoSlot(AcquireTemporaryPhotoSlot(prepend), item, target + i, texture!, sprite!);
                    shown++;
                }
                for (int f = 0; f < RecentGalleryThumbnailsPerFrame; f++) yield return null;
            }
            if (shown > 0)
            {
                if (prepend) temporaryPhotoWindowOffset = target;
                // Comes before the next line because it sets the loaded count to the last shown
                // offset plus one. If the last photo of page 24..47 failed to decode, that gives
                // 47, and the maximum then raises it to 48.
                RefreshTemporaryPhotoWindowState();
                loadedTemporaryPhotoCount = Math.Max(loadedTemporaryPhotoCount, target + items.Count);
                // New rows above would push the visible photos down, so the content is shifted to
                // match. A forward page instead decides whether more follows: 24 items for a count
                // of 24 keep paging on, 17 turn it off.
                if (prepend) PreserveRecentPhotoScrollAfterPrepend(shown);
                else temporaryPhotoHasNextPage = items.Count >= count;
                Debug.Log(AttachmentTag + $"相册缩略图窗口：offset={temporaryPhotoWindowOffset}, count={temporaryPhotoWindowCount}");
            }
            else if (!prepend) loadedTemporaryPhotoCount = Math.Max(loadedTemporaryPhotoCount, target + items.Count);
        }
        finally
        {
            // Runs on the early exits too. A load that has been cancelled or replaced must not
            // clear the busy flag and handle, which may by now belong to a newer load.
            if (generation == temporaryPhotoLoadGeneration)
            {
                isLoadingTemporaryPhotos = false;
                temporaryPhotoLoadCoroutine = null;
            }
        }
    }

    /// <summary>
    /// Turns a bridge or parsing failure into a warning and an empty list, so the coroutine has no
    /// exception to handle and treats it like a page without photos.
    /// </summary>
    static List<RecentGalleryPhoto> SafeQueryNativeRecentGalleryPhotos(int offset, int limit)
    {
        try
        {
            using var bridge = new AndroidJavaClass(GalleryBridgeClass);
            string json = bridge.CallStatic<string>("QueryRecentImages", offset, limit, RecentGalleryThumbnailSize);
            return ParseRecentGalleryPhotos(json);
        }
        catch (Exception e)
        {
            Debug.LogWarning(AttachmentTag + "加载系统相册缩略图失败：" + e.Message);
            return new List<RecentGalleryPhoto>();
        }
    }

    /// <summary>
    /// The bridge's JSON array of {"uri", "thumbnailPath"}; other keys are ignored. An element that is not such an
    /// item (not an object, or a text field holding another kind of value) fails the whole reading.
    /// </summary>
    public static List<RecentGalleryPhoto> ParseRecentGalleryPhotos(string? json)
    {
        var list = new List<RecentGalleryPhoto>();
        if (string.IsNullOrWhiteSpace(json)) return list;
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not an array");
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw new JsonException("not a gallery item: " + e.ValueKind);
            list.Add(new RecentGalleryPhoto { uri = TextField(e, "uri"), thumbnailPath = TextField(e, "thumbnailPath") });
        }
        return list;
    }

    /// <summary>
    /// A missing or null field becomes an empty string, while a number, object or other kind
    /// throws. So {"uri":"a"} gives an item with an empty thumbnail path, which later fails to
    /// decode and is skipped.
    /// </summary>
    static string TextField(JsonElement item, string name)
    {
        if (!item.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return "";
        if (v.ValueKind != JsonValueKind.String) throw new JsonException($"\"{name}\" is not text: {v.ValueKind}");
        return v.GetString() ?? "";
    }

    static string SafePhotoAccessDebugInfo()
    {
        try
        {
            using var bridge = new AndroidJavaClass(GalleryBridgeClass);
            return bridge.CallStatic<string>("GetPhotoAccessDebugInfo");
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// On success the caller takes ownership of both objects. On failure the texture made here is
    /// destroyed and a warning logged, so one bad file costs a single cell and not the page.
    /// </summary>
    static bool TryDecodeRecentThumbnail(RecentGalleryPhoto item, out Texture2D? texture, out Sprite? sprite)
    {
        texture = null;
        sprite = null;
        if (string.IsNullOrWhiteSpace(item.thumbnailPath) || !File.Exists(item.thumbnailPath))
        {
            Debug.LogWarning(AttachmentTag + "系统相册缩略图数据为空。");
            return false;
        }
        Texture2D? tex = null;
        try
        {
            // The 2 by 2 size is provisional, as LoadImage resizes the texture to the picture.
            // Marking it non-readable drops the copy in main memory, so its pixels cannot be read
            // back later.
            tex = new Texture2D(2, 2, TextureFormat.RGBA32, false);
            if (!tex.LoadImage(File.ReadAllBytes(item.thumbnailPath), 0, markNonReadable: true))
            {
                Destroy(tex);
                Debug.LogWarning(AttachmentTag + "无法加载系统相册缩略图文件：" + item.thumbnailPath);
                return false;
            }
            sprite = Sprite.Create(tex);
            texture = tex;
            return true;
        }
        catch (Exception e)
        {
            if (tex != null) Destroy(tex);
            Debug.LogWarning(AttachmentTag + "加载相册缩略图失败：" + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Takes a slot in order of cost: an inactive one, then a new one while the pool has room, then
    /// the shown one farthest from the side being loaded. The slot comes back active, emptied and
    /// placed at the requested end.
    /// </summary>
    TemporaryPhotoSlot AcquireTemporaryPhotoSlot(bool prepend)
    {
        TemporaryPhotoSlot? slot = temporaryPhotoSlots.FirstOrDefault(s => s.View != null && !s.View.activeSelf);
        if (slot != null) temporaryPhotoSlots.Remove(slot);
        else if (temporaryPhotoSlots.Count < RecentPhotoPoolLimit || temporaryPhotoSlots.Count == 0)
            slot = new TemporaryPhotoSlot { View = Instantiate(ResolvePhotoItemTemplate()!, recentPhotoContent, false) };
        else
        {
            // With a full pool of 72 showing 0..71, appending 72..95 takes the first slot 24 times
            // and leaves 24..95 shown. Prepending takes from the other end.
            slot = prepend ? temporaryPhotoSlots[^1] : temporaryPhotoSlots[0];
            temporaryPhotoSlots.Remove(slot);
        }
        // A recycled slot still holds its former photo; its texture and sprite must be destroyed
        // before Configure overwrites the references to them.
        ReleaseTemporaryPhotoSlot(slot);
        if (prepend)
        {
            temporaryPhotoSlots.Insert(0, slot);
            slot.View!.transform.SetAsFirstSibling();
        }
        else
        {
            temporaryPhotoSlots.Add(slot);
            slot.View!.transform.SetAsLastSibling();
        }
        slot.View.SetActive(true);
        EnsureRecentPhotoItemLayout(slot.View);
        return slot;
    }

    void ConfigureNativeTemporaryPhotoSlot(TemporaryPhotoSlot slot, RecentGalleryPhoto item, int offset, Texture2D texture, Sprite sprite)
    {
        slot.Offset = offset;
        slot.Texture = texture;
        slot.Sprite = sprite;
        var cell = slot.View!;
        cell.name = "GalleryPhoto_" + (offset + 1);
        cell.SetActive(true);
        EnsureRecentPhotoItemLayout(cell);
        // An Image on the ViewImage child is preferred, with a RawImage as the fallback. Both are
        // enabled again here because releasing a slot switches them off.
        var viewImage = FindChildByNames(cell.transform, "ViewImage");
        if (viewImage != null && viewImage.GetComponent<Image>() is { } image)
        {
            image.sprite = sprite;
            image.color = Color.white;
            image.preserveAspect = true;
            image.enabled = true;
        }
        else if (FindChildByNames(cell.transform, "ViewImage", "ViewRawImage")?.GetComponent<RawImage>() is { } raw)
        {
            raw.texture = texture;
            raw.color = Color.white;
            raw.enabled = true;
        }
        else Debug.LogWarning(AttachmentTag + "PreviewAlbumPhotoItem 下没有找到 ViewImage，无法显示相册缩略图。");
        var button = cell.GetComponent<Button>() ?? cell.AddComponent<Button>();
        // A reused cell still carries the handler of its former photo; without this a tap would
        // pick the old photo as well as the new one.
        button.onClick.RemoveAllListeners();
        string uri = item.uri;
        button.onClick.AddListener(() => SelectAttachmentPhoto(cell, uri));
    }

    /// <summary>
    /// Sizes a cell from the grid's cell size if it is positive, else from its own size, else from
    /// the template's, and finally 100 by 100, so a cell cannot end up with no area. The scale is
    /// set back to one.
    /// </summary>
    void EnsureRecentPhotoItemLayout(GameObject cell)
    {
        if (cell.transform is not RectTransform rt) return;
        var grid = recentPhotoContent != null ? recentPhotoContent.GetComponent<GridLayoutGroup>() : null;
        Vector2 size;
        if (grid != null && grid.cellSize.X > 0f && grid.cellSize.Y > 0f) size = grid.cellSize;
        else
        {
            size = rt.sizeDelta;
            if ((size.X <= 0f || size.Y <= 0f) && ResolvePhotoItemTemplate()?.transform is RectTransform templateRt
                && templateRt.sizeDelta.X > 0f && templateRt.sizeDelta.Y > 0f) size = templateRt.sizeDelta;
            if (size.X <= 0f || size.Y <= 0f) size = new Vector2(100f, 100f);
        }
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        rt.localScale = Vector3.One;
    }

    /// <summary>
    /// Fills the grid with a page of numbered placeholder cells (1, 2, ...), for running without the gallery bridge:
    /// the running load stops, the window starts again at offset 0 and asks for no further page. Nothing on the device starts it.
    /// </summary>
    public void FillTemporaryPhotoPlaceholders()
    {
        // Checked before anything is stopped, so without a template the running load and the
        // current window stay as they are.
        var template = recentPhotoContent != null ? ResolvePhotoItemTemplate() : null;
        if (template == null) return;
        CancelTemporaryPhotoLoading();
        ResetTemporaryPhotoWindow();
        if (template.transform.parent == recentPhotoContent && template.activeSelf) template.SetActive(false);
        int count = Math.Clamp(initialTemporaryPhotoCount, 1, RecentGalleryNativePageLimit);
        for (int i = 0; i < count; i++)
        {
            var slot = AcquireTemporaryPhotoSlot(false);
            slot.Offset = i;
            var cell = slot.View!;
            cell.name = "GalleryPhoto_" + (i + 1);
            // The label is made once per cell and found again on later fills. Releasing the slot
            // hides it, so the number does not cover a photo when the cell is reused.
            var number = cell.transform.Find(PlaceholderNumberName)?.GetComponent<Text>()
                ?? UIStyle.PlainLabel(PlaceholderNumberName, cell.transform, "", 40, UIStyle.Secondary,
                    ((RectTransform)cell.transform).sizeDelta, TextAnchor.MiddleCenter, bold: true);
            number.text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            number.gameObject.SetActive(true);
        }
        RefreshTemporaryPhotoWindowState();
        // Must follow the reset, which turns the flag on; otherwise scrolling down would ask the
        // bridge for real photos behind the placeholders.
        temporaryPhotoHasNextPage = false;
    }

    const string PlaceholderNumberName = "PlaceholderNumber";

    /// <summary>
    /// Detaches the pictures from the view first and then destroys them, so no component is left
    /// drawing a destroyed texture. The view itself stays, and a slot that is already empty is
    /// accepted.
    /// </summary>
    void ReleaseTemporaryPhotoSlot(TemporaryPhotoSlot slot)
    {
        if (slot.View != null)
        {
            slot.View.transform.Find(PlaceholderNumberName)?.gameObject.SetActive(false);
            if (FindChildByNames(slot.View.transform, "ViewImage")?.GetComponent<Image>() is { } image) { image.sprite = null; image.enabled = false; }
            if (FindChildByNames(slot.View.transform, "ViewImage", "ViewRawImage")?.GetComponent<RawImage>() is { } raw) { raw.texture = null; raw.enabled = false; }
        }
        if (slot.Sprite != null) Destroy(slot.Sprite);
        if (slot.Texture != null) Destroy(slot.Texture);
        slot.Sprite = null;
        slot.Texture = null;
    }

    /// <summary>
    /// Derives the three window numbers from the active cells, so they stay right after recycling.
    /// Offsets 24..95 give a count of 72, a window offset of 24 and a loaded count of 96; no active
    /// cells give zeros.
    /// </summary>
    void RefreshTemporaryPhotoWindowState()
    {
        var active = temporaryPhotoSlots.Where(s => s.View != null && s.View.activeSelf).ToList();
        temporaryPhotoWindowCount = active.Count;
        temporaryPhotoWindowOffset = active.Count > 0 ? Math.Max(0, active.Min(s => s.Offset)) : 0;
        loadedTemporaryPhotoCount = active.Count > 0 ? active.Max(s => s.Offset) + 1 : 0;
    }

    void PreserveRecentPhotoScrollAfterPrepend(int added)
    {
        if (recentPhotoContent == null) return;
        var grid = recentPhotoContent.GetComponent<GridLayoutGroup>();
        float rowHeight = grid != null ? Math.Max(1f, grid.cellSize.Y) + Math.Max(0f, grid.spacing.Y) : 100f;
        // Rounds up to whole rows: with 4 columns, 24 photos make 6 rows and 25 make 7. At a cell
        // height of 100 and a spacing of 10, 6 rows shift the content by 660.
        int rows = (added + GetRecentPhotoGridColumnCount() - 1) / GetRecentPhotoGridColumnCount();
        Canvas.ForceUpdateCanvases();
        recentPhotoContent.anchoredPosition += new Vector2(0f, rows * rowHeight);
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>
    /// Returns at least 1, which PreserveRecentPhotoScrollAfterPrepend depends on because it
    /// divides by the result.
    /// </summary>
    public int GetRecentPhotoGridColumnCount()
    {
        var grid = recentPhotoContent != null ? recentPhotoContent.GetComponent<GridLayoutGroup>() : null;
        if (grid == null) return 1;
        if (grid.constraint == GridLayoutGroup.Constraint.FixedColumnCount && grid.constraintCount > 0) return grid.constraintCount;
        float spacing = Math.Max(0f, grid.spacing.X);
        // One spacing is added because n columns have n - 1 gaps. An inner width of 430 with cells
        // of 100 and a spacing of 10 gives 440 / 110 = 4; without the addition it would come out
        // as 3.
        float width = Math.Max(1f, recentPhotoContent!.rect.width - grid.padding.left - grid.padding.right + spacing);
        return Math.Max(1, (int)Math.Floor(width / (Math.Max(1f, grid.cellSize.X) + spacing)));
    }

    /// <summary>
    /// Clears the flag and handle itself, since raising the generation makes the coroutine's own
    /// finally block skip that. Calling it with no load running is harmless.
    /// </summary>
    public void CancelTemporaryPhotoLoading()
    {
        temporaryPhotoLoadGeneration++;
        if (temporaryPhotoLoadCoroutine != null) StopCoroutine(temporaryPhotoLoadCoroutine);
        temporaryPhotoLoadCoroutine = null;
        isLoadingTemporaryPhotos = false;
    }

    /// <summary>
    /// Empties the cells but keeps their views inactive in the pool, so the next page reuses them
    /// instead of instantiating new ones. Tap handlers go too, as they hold the old photo's
    /// address.
    /// </summary>
    public void ResetTemporaryPhotoWindow()
    {
        foreach (var slot in temporaryPhotoSlots)
        {
            ReleaseTemporaryPhotoSlot(slot);
            if (slot.View == null) continue;
            slot.View.GetComponent<Button>()?.onClick.RemoveAllListeners();
            slot.View.SetActive(false);
        }
        temporaryPhotoWindowCount = 0;
        temporaryPhotoWindowOffset = 0;
        loadedTemporaryPhotoCount = 0;
        temporaryPhotoHasNextPage = true;
    }

    /// <summary>
    /// Unlike a reset, this destroys the views and empties the pool, so the next load has to
    /// instantiate its cells again.
    /// </summary>
    void ClearGeneratedTemporaryPhotoItems()
    {
        foreach (var slot in temporaryPhotoSlots)
        {
            ReleaseTemporaryPhotoSlot(slot);
            if (slot.View != null) Destroy(slot.View);
        }
        temporaryPhotoSlots.Clear();
        temporaryPhotoWindowCount = temporaryPhotoWindowOffset = loadedTemporaryPhotoCount = 0;
        temporaryPhotoHasNextPage = true;
    }

    /// <summary>A tap on a thumbnail: a local copy of the photo joins the picked row and the panel closes.</summary>
    public void SelectAttachmentPhoto(GameObject? cell, string? uri) => AddSelectedPhotoFromSourceItem(cell, uri);

    void AddSelectedPhotoFromSourceItem(GameObject? cell, string? uri)
    {
        if (cell == null) return;
        // The limit is tested before the path is resolved, so a refused photo does not make the
        // bridge write a cached copy.
        if (selectedPhotoAttachments.Count >= GetSelectedPhotoLimit())
        {
            Debug.LogWarning(AttachmentTag + "Selected photo limit reached: " + GetSelectedPhotoLimit());
            return;
        }
        string? path = ResolveRecentGallerySelectionPath(uri);
        if (path == null)
        {
            Debug.LogWarning(AttachmentTag + "Failed to resolve selected photo path: " + uri);
            return;
        }
        if (!IsSupportedChatPhotoPath(path))
        {
            TipsManager.Show(UnsupportedPhotoFormatTips);
            Debug.LogWarning(AttachmentTag + "Unsupported photo format: " + path);
            return;
        }
        if (!File.Exists(path))
        {
            Debug.LogWarning(AttachmentTag + "Selected photo file is gone: " + path);
            return;
        }
        if (!AddSelectedPhoto(path)) return;
        // Listeners get the gallery's own identifier, while the picked row holds the resolved
        // local path. A photo refused by AddSelectedPhoto raises no event and leaves the panel
        // open.
        onPhotoSelected.Invoke(uri ?? "");
        CloseAttachmentPanel();
        Debug.Log(AttachmentTag + "Photo selected: " + uri);
    }

    /// <summary>
    /// A content address has no file path of its own, so the bridge makes a local copy and returns
    /// where it is. Anything else is taken as a path and has to exist; blank input gives null.
    /// </summary>
    static string? ResolveRecentGallerySelectionPath(string? id)
    {
        if (string.IsNullOrWhiteSpace(id)) return null;
        if (id.StartsWith("content://", StringComparison.OrdinalIgnoreCase)) return CacheGalleryImage(id);
        return File.Exists(id) ? id : null;
    }

    static string? CacheGalleryImage(string id)
    {
        try
        {
            using var bridge = new AndroidJavaClass(GalleryBridgeClass);
            string path = bridge.CallStatic<string>("CacheImage", id, RecentGalleryFullSize);
            return string.IsNullOrWhiteSpace(path) ? null : path;
        }
        catch (Exception e)
        {
            Debug.LogWarning(AttachmentTag + "缓存相册图片失败：" + e.Message);
            return File.Exists(id) ? id : null;
        }
    }
}

/*
 * Shows a message's picture or animation, or a text in its place when loading fails.
 * ApplyMediaState is the way in: it takes a new load version, resets the image and picks a source,
 * which is a data URI, a local file or a network address with retries. Loads finish later in
 * OnMediaLoaded or ShowMediaFallback, and results that carry an outdated version are dropped,
 * because rows are bound again to other messages. ReplaceWithRounded and BuildMediaImage supply
 * the mediaImage that the rest works on, and ConfigureMediaTap connects taps to it.
 */
using System.Collections;
using Nubero.Engine.UI;
using static ChatMessageContentRules;

/// <summary>The row's media: rounded image, loading under a version number with retries, fallback text, taps.</summary>
public partial class FriendGroupChatMessageItemView
{
    /// <summary>
    /// While false, ApplyMediaState still resets and sizes the image but stops before it loads
    /// anything.
    /// </summary>
    bool mediaInViewport = true;
    /// <summary>
    /// Goes up by one at each ApplyMediaState. A load started as version 4 that finishes after the
    /// row moved on to 5 no longer matches and changes nothing.
    /// </summary>
    int mediaLoadVersion;
    Coroutine? mediaRetryCoroutine;
    Action<Texture?>? mediaClickHandler;
    /// <summary>
    /// The button that holds the RaiseMediaClick listener, remembered so the listener can be taken
    /// off when the image object is replaced.
    /// </summary>
    Button? mediaClickButton;
    // What the media showed, for a row built again after the viewport released its parts: the fallback, or the
    // size a loaded picture gave it (the picture itself is loaded again when the row is in the window).
    bool mediaFallbackShown;
    Vector2? loadedMediaSize;

    public int MediaLoadVersion => mediaLoadVersion;
    public bool MediaInViewport => mediaInViewport;

    /// <summary>
    /// Puts a RoundedRawImage in the place of a plain one: copies its rect, layout, drawing and
    /// player settings to a new object, then hides the old object without destroying it and points
    /// mediaImage at the new one.
    /// </summary>
    void ReplaceWithRounded(RawImage old)
    {
        var oldRt = old.rectTransform;
        var parent = oldRt.parent ?? transform;
        var go = new GameObject(old.gameObject.name + "Rounded", typeof(RectTransform)) { layer = old.gameObject.layer };
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        // Takes the old image's position among its siblings, so layout and drawing order stay as
        // they were.
        rt.SetSiblingIndex(oldRt.GetSiblingIndex());
        rt.anchorMin = oldRt.anchorMin;
        rt.anchorMax = oldRt.anchorMax;
        rt.pivot = oldRt.pivot;
        rt.sizeDelta = oldRt.sizeDelta;
        rt.anchoredPosition3D = oldRt.anchoredPosition3D;
        rt.localRotation = oldRt.localRotation;
        rt.localScale = oldRt.localScale;
        if (old.GetComponent<LayoutElement>() is { } oldLe)
        {
            var le = go.AddComponent<LayoutElement>();
            le.ignoreLayout = oldLe.ignoreLayout;
            le.minWidth = oldLe.minWidth; le.minHeight = oldLe.minHeight;
            le.preferredWidth = oldLe.preferredWidth; le.preferredHeight = oldLe.preferredHeight;
            le.flexibleWidth = oldLe.flexibleWidth; le.flexibleHeight = oldLe.flexibleHeight;
            le.layoutPriority = oldLe.layoutPriority;
        }
        var rounded = go.AddComponent<RoundedRawImage>();
        rounded.CornerRadius = MediaCornerRadius;
        rounded.color = old.color;
        ImageExtension.SetMaterial(rounded, ImageExtension.MaterialOf(old));
        rounded.raycastTarget = old.raycastTarget;
        rounded.maskable = old.maskable;
        rounded.texture = old.texture;
        rounded.uvRect = old.uvRect;
        // Settings are copied but no loaded media. The old player is stopped and disabled so that
        // it does not go on playing for a hidden image.
        if (old.GetComponent<GifPlayer>() is { } oldPlayer)
        {
            var player = go.AddComponent<GifPlayer>();
            player.loop = oldPlayer.loop;
            player.autoPlay = oldPlayer.autoPlay;
            player.playbackSpeed = oldPlayer.playbackSpeed;
            player.enableDebugLog = oldPlayer.enableDebugLog;
            oldPlayer.Stop();
            oldPlayer.enabled = false;
        }
        go.SetActive(old.gameObject.activeSelf);
        old.enabled = false;
        old.gameObject.SetActive(false);
        mediaImage = rounded;
        // Forgets the player of the old object; the next ApplyMediaState that loads takes the one
        // on the new object.
        mediaGifPlayer = null;
        if (!rebuildingParts) Debug.Log(Tag + "media image replaced by a rounded one in " + gameObject.name);
    }

    /// <summary>
    /// Makes the image for a row that has none. It starts inactive and deaf to touches:
    /// ApplyMediaState switches it on for media, and ConfigureMediaTap turns on raycasts when there
    /// is a handler.
    /// </summary>
    void BuildMediaImage()
    {
        var parent = bubbleImage != null ? bubbleImage.transform : transform;
        var go = new GameObject("MediaImage", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // The pivot is the centre, so with a size of 245 the left and top edges lie 140 - 122.5 =
        // 17.5 inside the parent's corner.
        rt.anchoredPosition = new Vector2(140f, -140f);
        rt.sizeDelta = new Vector2(245f, 245f);
        var le = go.AddComponent<LayoutElement>();
        le.preferredWidth = 245f;
        le.preferredHeight = 245f;
        var image = go.AddComponent<RoundedRawImage>();
        image.CornerRadius = MediaCornerRadius;
        image.color = Color.white;
        image.raycastTarget = false;
        go.SetActive(false);
        mediaImage = image;
        if (!rebuildingParts) Debug.Log(Tag + "media image built for " + gameObject.name);
    }

    void ApplyMediaState(bool isMedia)
    {
        // Raised before every early return, so a row bound to a plain text also cuts off the loads
        // and retries of its previous message.
        int version = ++mediaLoadVersion;
        StopMediaRetry();
        mediaFallbackShown = false;
        if (mediaImage == null) return;
        mediaImage.gameObject.SetActive(isMedia);
        if (!isMedia)
        {
            mediaGifPlayer?.ReleaseMedia();
            mediaImage.texture = null;
            ImageExtension.ClearMaterial(mediaImage);
            return;
        }
        // Drops the previous message's picture at once, so a reused row does not show it while the
        // new one loads.
        mediaImage.texture = null;
        mediaImage.enabled = true;
        mediaImage.color = Color.white;
        if (mediaImage is RoundedRawImage rounded) rounded.CornerRadius = MediaCornerRadius;
        // Comes before the viewport check, so a row outside the window still has a usable media
        // size.
        EnsureVisibleMediaSize();
        if (!mediaInViewport) return;
        // An empty address is shown as fallback text without an error in the log.
        if (mediaUrl.Length == 0)
        {
            ShowMediaFallback("", false);
            return;
        }
        if (mediaGifPlayer == null) mediaGifPlayer = mediaImage.GetComponent<GifPlayer>() ?? mediaImage.gameObject.AddComponent<GifPlayer>();
        if (TryDecodeDataUri(mediaUrl, out var bytes, out var error))
        {
            // The player may answer after the row was bound again, so both callbacks compare the
            // version they captured with the current one.
            mediaGifPlayer.LoadFromBytes(bytes, () => OnMediaLoaded(version), e => { if (version == mediaLoadVersion) ShowMediaFallback(e, true); });
            return;
        }
        // A failed decode with an error text ends in the fallback; with an empty error the string
        // goes on to be treated as an ordinary address.
        if (error.Length > 0)
        {
            ShowMediaFallback(error, true);
            return;
        }
        // Must stay ahead of the file read and the download below, as it turns away addresses the
        // row may not load, including "file:" ones when allowLocalFile is false.
        if (!IsFetchableAddress(mediaUrl, allowLocalFile))
        {
            ShowMediaFallback(NetworkAddress.RefusedText, true);
            return;
        }
        if (allowLocalFile && Uri.TryCreate(mediaUrl, UriKind.Absolute, out var local) && local.IsFile)
        {
            // The user's own picked photo: read from the disk, never through the downloader.
            byte[] fileBytes;
            // The read is synchronous and blocks until the whole file is in memory. I/O and access
            // errors become the fallback; other exceptions pass on to the caller.
            try { fileBytes = File.ReadAllBytes(local.LocalPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ShowMediaFallback(e.Message, true);
                return;
            }
            mediaGifPlayer.LoadFromBytes(fileBytes, () => OnMediaLoaded(version), e => { if (version == mediaLoadVersion) ShowMediaFallback(e, true); });
            return;
        }
        LoadMediaUrlWithRetry(mediaUrl, version, 1);
    }

    /// <summary>Addresses from the network load over http(s) only; "file:" only for the user's own picked photos.</summary>
    public static bool IsFetchableAddress(string address, bool allowLocalFile)
    {
        if (NetworkAddress.IsFetchable(address)) return true;
        return allowLocalFile && Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeFile;
    }

    /// <summary>
    /// Attempts count from 1. A failure starts a delayed retry while attempts remain and the
    /// component is active, since a coroutine cannot be started on an inactive object; otherwise
    /// the fallback is shown.
    /// </summary>
    void LoadMediaUrlWithRetry(string address, int version, int attempt)
    {
        if (version != mediaLoadVersion || mediaGifPlayer == null) return;
        mediaGifPlayer.LoadFromURL(address, () => OnMediaLoaded(version), e =>
        {
            if (version != mediaLoadVersion) return;
            if (attempt < MediaLoadMaxAttempts && isActiveAndEnabled)
                mediaRetryCoroutine = StartCoroutine(RetryMediaLoad(address, version, attempt + 1));
            else ShowMediaFallback(e, true);
        });
    }

    IEnumerator RetryMediaLoad(string address, int version, int attempt)
    {
        // Waits 0.6 s before the second attempt and 1.5 s before a later one, in real time, so a
        // paused or slowed game clock does not stretch it.
        yield return new WaitForSecondsRealtime(attempt == 2 ? 0.6f : 1.5f);
        // The wait is over, so the handle is cleared before the next attempt, which may store a
        // new one.
        mediaRetryCoroutine = null;
        LoadMediaUrlWithRetry(address, version, attempt);
    }

    void StopMediaRetry()
    {
        if (mediaRetryCoroutine != null) StopCoroutine(mediaRetryCoroutine);
        mediaRetryCoroutine = null;
    }

    void OnMediaLoaded(int version)
    {
        if (version != mediaLoadVersion || mediaImage == null) return;
        mediaFallbackShown = false;
        mediaImage.enabled = true;
        mediaImage.color = Color.white;
        // Without a texture the image keeps its size, and the next call makes sure that size can
        // be seen. The layout is refreshed last because the bubble depends on it.
        if (mediaImage.texture is { } tex) UpdateMediaSizeFromTexture(tex);
        EnsureVisibleMediaSize();
        ForceRefreshLayout();
    }

    /// <summary>The picture's size from its texture: the longer side 245, the shorter at least 120.</summary>
    void UpdateMediaSizeFromTexture(Texture texture)
    {
        if (mediaImage == null) return;
        var size = MediaSizeFor(texture.width, texture.height);
        loadedMediaSize = size;
        SetMediaSize(size);
    }

    void SetMediaSize(Vector2 size)
    {
        if (mediaImage == null) return;
        // Rect and layout element get the same size, so a parent layout group that works from
        // preferred sizes agrees with the rect.
        mediaImage.rectTransform.sizeDelta = size;
        if (mediaImage.GetComponent<LayoutElement>() is { } le)
        {
            le.preferredWidth = size.X;
            le.preferredHeight = size.Y;
        }
    }

    void EnsureVisibleMediaSize()
    {
        if (mediaImage == null) return;
        var rt = mediaImage.rectTransform;
        // The rect is replaced only when both sides are at most 1: 0 by 0 becomes 160 by 160,
        // while 0 by 200 stays. The layout element's sides are checked one by one, and a negative
        // value counts as unset.
        if (rt.sizeDelta.X <= 1f && rt.sizeDelta.Y <= 1f) rt.sizeDelta = new Vector2(160f, 160f);
        if (mediaImage.GetComponent<LayoutElement>() is { } le)
        {
            if (le.preferredWidth <= 0f) le.preferredWidth = 160f;
            if (le.preferredHeight <= 0f) le.preferredHeight = 160f;
        }
    }

    /// <summary>
    /// Swaps the image for a text chosen by message type. The flag is set even when the row has no
    /// text label, so the state can be restored when the row's parts are built again.
    /// </summary>
    void ShowMediaFallback(string error, bool log)
    {
        if (log && !string.IsNullOrWhiteSpace(error)) Debug.LogError(Tag + "media load failed: " + error);
        mediaFallbackShown = true;
        if (mediaImage != null) mediaImage.gameObject.SetActive(false);
        if (messageText != null)
        {
            messageText.gameObject.SetActive(true);
            messageText.text = GetMediaFallbackText(messageType);
        }
        ForceRefreshLayout();
    }

    /// <summary>Makes the media tappable (or not); a tap hands over the shown texture.</summary>
    public void SetMediaClickHandler(Action<Texture?>? handler)
    {
        mediaClickHandler = handler;
        AutoBind();
    }

    void ConfigureMediaTap()
    {
        if (mediaImage == null) return;
        // Without a handler the image lets touches through to whatever lies behind it.
        mediaImage.raycastTarget = mediaClickHandler != null;
        if (mediaClickHandler != null)
        {
            var button = mediaImage.GetComponent<Button>();
            if (button == null)
            {
                button = mediaImage.gameObject.AddComponent<Button>();
                // A button added here gets no transition, so pressing does not tint the picture.
                button.transition = Selectable.Transition.None;
            }
            if (button.targetGraphic == null) button.targetGraphic = mediaImage;
            if (mediaClickButton != null && !ReferenceEquals(mediaClickButton, button)) mediaClickButton.onClick.RemoveListener(RaiseMediaClick);
            // Removing before adding keeps one registration however often this runs; otherwise one
            // tap would open the picture several times.
            button.onClick.RemoveListener(RaiseMediaClick);
            button.onClick.AddListener(RaiseMediaClick);
            mediaClickButton = button;
        }
        else if (mediaImage.GetComponent<Button>() is { } existing)
        {
            // The Button component stays and loses just this listener, so listeners added by other
            // code are kept.
            existing.onClick.RemoveListener(RaiseMediaClick);
            if (ReferenceEquals(mediaClickButton, existing)) mediaClickButton = null;
        }
    }

    void RaiseMediaClick()
    {
        // A tap counts only while a picture is really on screen; during loading or with the
        // fallback shown it does nothing.
        if (mediaImage == null || !mediaImage.gameObject.activeInHierarchy || mediaImage.texture == null) return;
        mediaClickHandler?.Invoke(mediaImage.texture);
    }
}

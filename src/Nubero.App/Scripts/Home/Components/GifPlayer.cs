/*
 * Loads picture bytes and shows the resulting textures in a RawImage. DownloadRoutine passes what
 * it fetched to DecodeRoutine, which picks ShowGif or ShowStill by signature; both fill frames and
 * frameDelays, and PlaybackRoutine steps through those lists for an animation. A load requested
 * while inactive waits in the pending fields until OnEnable starts it. ownsTextures tells
 * ClearFrames whether to destroy the textures, so it has to describe the frames currently held and
 * may change only once the old ones are cleared.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// Shows a sticker or picture in the raw image on the same object: an animated GIF plays frame by frame with
/// its own delays, anything else shows as a still image. Loads asked for while inactive wait until enabled;
/// each load releases the previous media first.
/// </summary>
public class GifPlayer : MonoBehaviour
{
    const string Tag = "[GifPlayer] ";
    const int DownloadTimeoutSeconds = 20;

    public bool loop = true;
    public bool autoPlay = true;
    [SerializeField] float playbackSpeedValue = 1f;
    public bool enableDebugLog;

    RawImage? rawImage;
    readonly List<Texture2D> frames = new();
    /// <summary>
    /// Parallel to frames: one delay in seconds for each texture, added and cleared together,
    /// because playback uses the same index for both.
    /// </summary>
    readonly List<float> frameDelays = new();
    int currentFrameIndex;
    bool isPlaying;
    bool isGif;
    /// <summary>
    /// False only while showing cached frames that still belong to the caller of PlayCachedFrames.
    /// </summary>
    bool ownsTextures = true;
    Coroutine? playbackTask;
    WebRequest? activeRequest;

    string? pendingUrl;
    byte[]? pendingBytes;
    Action? pendingComplete;
    Action<string>? pendingError;
    bool hasPending;

    /// <summary>Speed factor, 0.1 to 5; each frame's delay is divided by it.</summary>
    public float playbackSpeed { get => playbackSpeedValue; set => playbackSpeedValue = Mathf.Clamp(value, 0.1f, 5f); }

    public bool IsPlaying => isPlaying;
    public int FrameCount => frames.Count;
    public bool IsGifAnimation => isGif;
    internal IReadOnlyList<float> FrameDelays => frameDelays;

    /// <summary>True for more than 5 bytes starting with GIF87a or GIF89a.</summary>
    internal static bool IsGifSignature(byte[]? data) => data != null && GifDecoder.IsGif(data);

    protected override void Awake() => rawImage = GetComponent<RawImage>();

    protected override void OnEnable()
    {
        // Each load clears the pending fields before storing its own request, so bytes and an
        // address are never both waiting.
        if (hasPending && pendingBytes != null)
        {
            var (bytes, done, failed) = (pendingBytes, pendingComplete, pendingError);
            // Needs no ClearPending of its own, because LoadFromBytes calls ReleaseMedia, which
            // does that.
            LoadFromBytes(bytes, done, failed);
            return;
        }
        if (hasPending && !string.IsNullOrEmpty(pendingUrl))
        {
            var (url, done, failed) = (pendingUrl, pendingComplete, pendingError);
            // This path starts the routine directly and skips ReleaseMedia, so the request is
            // cleared here or it would run again on the next enable.
            ClearPending();
            StartCoroutine(DownloadRoutine(url, done, failed));
            return;
        }
        // Resumes an animation that OnDisable stopped; it starts over from the first frame.
        if (isGif && frames.Count > 1 && autoPlay && !isPlaying) Play();
    }

    protected override void OnDisable()
    {
        // Stops only the playback and keeps the frames, so enabling can play them again without
        // another load.
        if (isPlaying && playbackTask != null)
        {
            StopCoroutine(playbackTask);
            playbackTask = null;
            isPlaying = false;
        }
    }

    protected override void OnDestroy() => ReleaseMedia();

    public void LoadFromURL(string? url, Action? onComplete = null, Action<string>? onError = null)
    {
        // Runs before the active check, so even a load that has to wait removes the old picture
        // and replaces any earlier waiting request.
        ReleaseMedia();
        if (isActiveAndEnabled)
        {
            StartCoroutine(DownloadRoutine(url, onComplete, onError));
            return;
        }
        pendingUrl = url;
        pendingComplete = onComplete;
        pendingError = onError;
        hasPending = true;
    }

    public void LoadFromBytes(byte[]? bytes, Action? onComplete = null, Action<string>? onError = null)
    {
        ReleaseMedia();
        if (isActiveAndEnabled)
        {
            StartCoroutine(DecodeRoutine(bytes, onComplete, onError));
            return;
        }
        pendingBytes = bytes;
        pendingComplete = onComplete;
        pendingError = onError;
        hasPending = true;
    }

    /// <summary>Waits until the object is active in the scene, then downloads.</summary>
    public IEnumerator DelayedLoadFromURL(string? url, Action? onComplete = null, Action<string>? onError = null)
    {
        while (!gameObject.activeInHierarchy) yield return null;
        yield return DownloadRoutine(url, onComplete, onError);
    }

    public void PlayCachedFrames(IReadOnlyList<Texture2D>? cached, IReadOnlyList<float>? delays, bool loopFrames, bool ownsFrames, Action? onComplete = null)
    {
        // With nothing to show, the current media stays as it is and onComplete isn't called.
        if (cached == null || cached.Count == 0) return;
        Stop();
        // Must run before ownsTextures changes: the old frames are destroyed or spared according
        // to the old flag.
        ClearFrames();
        ownsTextures = ownsFrames;
        isGif = cached.Count > 1;
        loop = loopFrames;
        frames.AddRange(cached);
        // Delays are used only if there is one for each frame; 5 frames with 4 delays get the
        // default delay throughout.
        if (delays != null && delays.Count == cached.Count) frameDelays.AddRange(delays);
        else for (int i = 0; i < cached.Count; i++) frameDelays.Add(GifDecoder.DefaultFrameDelay);
        ShowFrame(0);
        if (autoPlay && isGif) Play();
        onComplete?.Invoke();
    }

    public void Play()
    {
        if (!isGif || frames.Count <= 1 || isPlaying) return;
        // An inactive object runs no task: playing would stay marked as running and never resume on the enable.
        if (!gameObject.activeInHierarchy) return;
        // Set before the coroutine starts, because its loop tests this flag straight away.
        isPlaying = true;
        playbackTask = StartCoroutine(PlaybackRoutine());
    }

    public void Stop()
    {
        // Stops playback alone, not every coroutine, so the download and decode routines can call
        // Stop without ending themselves.
        if (playbackTask != null) StopCoroutine(playbackTask);
        playbackTask = null;
        isPlaying = false;
        currentFrameIndex = 0;
    }

    public void ReleaseMedia()
    {
        // Also ends a running download or decode, so a replaced load doesn't go on to call its
        // callbacks.
        StopAllCoroutines();
        playbackTask = null;
        isPlaying = false;
        var request = activeRequest;
        activeRequest = null;
        // The request is aborted and disposed here because its routine has been stopped and can't
        // be relied on to reach its finally block.
        request?.Abort();
        request?.Dispose();
        ClearPending();
        // Detaches the texture from the image before ClearFrames may destroy it.
        if (rawImage != null) rawImage.texture = null;
        ClearFrames();
        // Reset only after the clearing, which still needed the old value; frames decoded from now
        // on belong to this player.
        ownsTextures = true;
    }

    void ClearPending()
    {
        pendingUrl = null;
        pendingBytes = null;
        pendingComplete = null;
        pendingError = null;
        hasPending = false;
    }

    void ClearFrames()
    {
        if (ownsTextures)
            foreach (var f in frames) if (f != null) Destroy(f);
        frames.Clear();
        frameDelays.Clear();
        currentFrameIndex = 0;
        isGif = false;
    }

    void ShowFrame(int index)
    {
        if (rawImage != null && index >= 0 && index < frames.Count) rawImage.texture = frames[index];
    }

    IEnumerator DownloadRoutine(string? url, Action? onComplete, Action<string>? onError)
    {
        if (string.IsNullOrEmpty(url))
        {
            Fail("URL为空", onError);
            yield break;
        }
        if (!NetworkAddress.IsFetchable(url))
        {
            // A local file or a script named by the network is never opened.
            Fail("下载失败: " + NetworkAddress.RefusedText, onError);
            yield break;
        }
        Stop();
        var request = PictureDownload.Get(url);
        request.timeout = DownloadTimeoutSeconds;
        activeRequest = request;
        try
        {
            yield return request.SendWebRequest();
            // The field is cleared only if it still holds this request, since another download may
            // have stored its own in the meantime.
            if (activeRequest == request) activeRequest = null;
            if (request.result != WebRequestResult.Success)
            {
                string message = string.Format("下载失败: result={0}, error={1}, code={2}, url={3}", request.result, request.error, request.responseCode, url);
                Debug.LogError(Tag + message);
                onError?.Invoke(message);
                yield break;
            }
            var bytes = request.downloadHandler?.data ?? Array.Empty<byte>();
            if (enableDebugLog) Debug.Log(Tag + "下载完成 bytes=" + bytes.Length);
            yield return DecodeRoutine(bytes, onComplete, onError);
        }
        finally
        {
            // Covers the failure exit as well as the normal end, and comes after decoding because
            // that is awaited inside the try block.
            request.Dispose();
        }
    }

    IEnumerator DecodeRoutine(byte[]? bytes, Action? onComplete, Action<string>? onError)
    {
        Stop();
        // Decoded in this step. A picture keeps its own size; one of more pixels than the decoder's bound is refused
        // before any pixel is made, so a small file that claims a huge size takes no memory.
        bool ok = IsGifSignature(bytes) ? ShowGif(bytes!, onError) : ShowStill(bytes, onError);
        // The Show method has already reported the failure, so a load calls either onError or
        // onComplete, not both.
        if (!ok) yield break;
        onComplete?.Invoke();
        yield return null;
    }

    /// <summary>No cap on a picture's sides: only the decoder's pixel bound applies.</summary>
    const int OwnSize = 0;

    bool ShowGif(byte[] bytes, Action<string>? onError)
    {
        ClearFrames();
        // Set after ClearFrames, which resets it to false, and before Play, which refuses to run
        // without it.
        isGif = true;
        if (!GifDecoder.TryDecode(bytes, out var animation, out var error, OwnSize, wholeFile: true) || animation == null)
        {
            Fail(error == "没有帧数据" ? "GIF没有帧数据" : "GIF解码失败: " + error, onError);
            return false;
        }
        if (animation.frameCount == 0)
        {
            Fail("GIF没有帧数据", onError);
            return false;
        }
        frames.AddRange(animation.frames);
        frameDelays.AddRange(animation.delays);
        ShowFrame(0);
        if (enableDebugLog) Debug.Log(Tag + "GIF 帧数=" + frames.Count);
        // A GIF with a single frame stays still, because Play returns when there is only one.
        if (autoPlay) Play();
        return true;
    }

    bool ShowStill(byte[]? bytes, Action<string>? onError)
    {
        ClearFrames();
        var tex = new Texture2D(2, 2);
        bool loaded;
        try
        {
            loaded = tex.LoadImage(bytes, OwnSize);
        }
        catch (Exception e)
        {
            // The texture isn't in frames yet, so ClearFrames would miss it and it must be
            // destroyed here.
            Destroy(tex);
            Fail("图片加载失败: " + e.Message, onError);
            return false;
        }
        if (!loaded)
        {
            Destroy(tex);
            Fail("图片加载失败(LoadImage返回false)", onError);
            return false;
        }
        frames.Add(tex);
        // Keeps the two lists equal in length; the delay isn't used, since isGif is false and Play
        // returns early.
        frameDelays.Add(0f);
        ShowFrame(0);
        return true;
    }

    void Fail(string message, Action<string>? onError)
    {
        Debug.LogError(Tag + message);
        onError?.Invoke(message);
    }

    IEnumerator PlaybackRoutine()
    {
        currentFrameIndex = 0;
        WaitForSeconds? wait = null;
        float lastWait = -1f;
        while (isPlaying)
        {
            ShowFrame(currentFrameIndex);
            // A delay of 0.1 s at speed 2 becomes 0.05 s. The clamp is repeated because the
            // serialized field can hold a value that never went through the property.
            float seconds = frameDelays[currentFrameIndex] / Mathf.Clamp(playbackSpeedValue, 0.1f, 5f);
            currentFrameIndex++;
            if (currentFrameIndex >= frames.Count)
            {
                if (!loop)
                {
                    // The last frame stays on screen, and the cleared state lets Play start the
                    // animation again.
                    isPlaying = false;
                    playbackTask = null;
                    yield break;
                }
                currentFrameIndex = 0;
            }
            // One wait object while consecutive delays are equal.
            if (wait == null || Math.Abs(seconds - lastWait) > 0.001f)
            {
                // Rebuilt only when the delay changes by more than a millisecond, which avoids an
                // allocation per frame for evenly timed animations.
                wait = new WaitForSeconds(seconds);
                lastWait = seconds;
            }
            yield return wait;
        }
    }
}

using Nubero.Engine.UI;

/// <summary>
/// The scene's full-screen video panel: plays one clip from a URL through the engine's video player into a
/// render texture sized to the clip, with an optional skip button, and calls the caller back exactly once when
/// the clip ends, fails or is skipped. A new <see cref="Play"/> while one is pending calls the earlier caller back
/// at once, so whoever waits on a video always goes on. One render texture at a time, released between videos.
/// </summary>
public class BadgeVideoPlayer : MonoBehaviour
{
    static BadgeVideoPlayer? _instance;

    static BadgeVideoPlayer() => EngineRuntime.OnReset(() => _instance = null);

    public GameObject? panel;
    public RawImage? videoDisplay;
    public Image? background;
    public Button? closeButton;
    public bool allowSkip;

    VideoPlayer? _vp;
    RenderTexture? _rt;
    Action? _onFinished;

    /// <summary>The panel in use: the first one in the scene (inactive ones included) until another is created.</summary>
    public static BadgeVideoPlayer? Instance
    {
        get
        {
            if (_instance == null) _instance = FindObjectOfType<BadgeVideoPlayer>(true);
            return _instance;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        _vp = gameObject.AddComponent<VideoPlayer>();
        _vp.source = VideoSource.Url;
        _vp.renderMode = VideoRenderMode.RenderTexture;
        _vp.audioOutputMode = VideoAudioOutputMode.Direct;
        _vp.isLooping = false;
        _vp.playOnAwake = false;
        _vp.prepareCompleted += OnPrepared;
        _vp.loopPointReached += OnVideoEnd;
        _vp.errorReceived += OnError;
        if (closeButton != null) closeButton.onClick.AddListener(OnCloseClicked);
        HidePanel();
    }

    /// <summary>Plays the video at the URL; <paramref name="onFinished"/> runs once when it ends, fails or is skipped.</summary>
    public void Play(string? url, Action? onFinished)
    {
        if (string.IsNullOrEmpty(url))
        {
            onFinished?.Invoke();
            return;
        }
        // A badge's video comes from the server: only an http/https address is played, never a local file.
        if (!NetworkAddress.IsFetchable(url))
        {
            Debug.LogWarning("[BadgeVideoPlayer] 视频地址已拒绝: " + NetworkAddress.RefusedText);
            onFinished?.Invoke();
            return;
        }
        // The earlier caller is called back at once, last, when the new video has the panel: a caller that
        // starts another video from that callback replaces this one in turn.
        var replaced = _onFinished;
        _onFinished = onFinished;
        if (_vp != null)
        {
            _vp.Stop(); // the player prepares nothing new while a clip is loaded
            _vp.url = url;
            _vp.Prepare();
        }
        if (panel != null) panel.SetActive(true);
        if (closeButton != null) closeButton.gameObject.SetActive(allowSkip);
        Debug.Log("[BadgeVideoPlayer]  准备视频: " + url);
        replaced?.Invoke();
    }

    void OnPrepared(VideoPlayer vp)
    {
        ReleaseRenderTexture();
        int w = (int)Math.Max(1u, vp.width), h = (int)Math.Max(1u, vp.height);
        _rt = new RenderTexture(w, h, 0);
        _rt.Create();
        vp.targetTexture = _rt;
        if (videoDisplay != null)
        {
            videoDisplay.texture = _rt;
            var rt = videoDisplay.rectTransform;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = Vector2.Zero;
            rt.offsetMin = rt.offsetMax = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
            rt.localScale = Vector3.One;
        }
        vp.Play();
        Debug.Log(string.Format("[BadgeVideoPlayer] 开始播放 {0}x{1}", w, h));
    }

    void OnVideoEnd(VideoPlayer vp)
    {
        Debug.Log("[BadgeVideoPlayer] 视频播放完毕");
        if (closeButton != null) closeButton.gameObject.SetActive(true);
        Finish();
    }

    void OnError(VideoPlayer vp, string message)
    {
        Debug.LogError("[BadgeVideoPlayer] 视频错误: " + message);
        Finish();
    }

    void OnCloseClicked()
    {
        if (_vp != null) _vp.Stop();
        Finish();
    }

    void Finish()
    {
        HidePanel();
        var callback = _onFinished;
        _onFinished = null;
        callback?.Invoke();
    }

    void HidePanel()
    {
        if (panel != null) panel.SetActive(false);
        ReleaseRenderTexture();
    }

    void ReleaseRenderTexture()
    {
        if (_rt == null) return;
        if (_vp != null && _vp.targetTexture == _rt) _vp.targetTexture = null;
        if (videoDisplay != null && videoDisplay.texture == _rt) videoDisplay.texture = null;
        _rt.Release();
        Destroy(_rt);
        _rt = null;
    }

    protected override void OnDestroy()
    {
        if (_vp != null)
        {
            _vp.prepareCompleted -= OnPrepared;
            _vp.loopPointReached -= OnVideoEnd;
            _vp.errorReceived -= OnError;
        }
        ReleaseRenderTexture();
    }
}

using Nubero.Engine.UI;

/// <summary>
/// The older intro scene: plays the intro video full screen, then goes home through the loading scene when the
/// video ends, fails (a missing file or no ffmpeg: logged, then on as if it had ended) or is skipped with the button.
/// </summary>
public class IntroSceneController : MonoBehaviour
{
    /// <summary>The intro video under the streaming assets.</summary>
    public string videoPath = "Video/intro.mp4";
    public string nextScene = "Home";
    public Button? skipButton;
    public RawImage? videoDisplay;
    public AspectRatioFitter? videoFitter;
    public VideoPlayer? videoPlayer;

    bool finished;
    long shownFrame = -1;

    protected override void Start()
    {
        if (skipButton != null) skipButton.onClick.AddListener(OnVideoFinished);
        if (videoDisplay != null) videoDisplay.gameObject.SetActive(false);
        string file = Path.Combine(Application.streamingAssetsPath, videoPath);
        if (videoPlayer == null)
        {
            Debug.Log("[IntroScene] 没有可播放的开场视频，直接进入");
            OnVideoFinished();
            return;
        }
        videoPlayer.playOnAwake = false;
        videoPlayer.isLooping = false;
        videoPlayer.prepareCompleted += OnPrepared;
        videoPlayer.loopPointReached += OnEnded;
        videoPlayer.errorReceived += OnError;
        videoPlayer.source = VideoSource.VideoClip;
        videoPlayer.clipPath = file;
        videoPlayer.Play();
    }

    void OnPrepared(VideoPlayer vp)
    {
        if (videoDisplay == null) return;
        videoDisplay.texture = vp.texture;
        if (videoFitter != null) videoFitter.aspectRatio = vp.width / (float)Math.Max(1u, vp.height);
        videoDisplay.gameObject.SetActive(true);
        Debug.Log($"[IntroScene] 开场视频 {vp.width}x{vp.height}, {vp.length:0.0} 秒");
    }

    void OnEnded(VideoPlayer vp) => OnVideoFinished();

    void OnError(VideoPlayer vp, string message)
    {
        Debug.LogWarning("[IntroScene] 开场视频播放失败: " + message);
        OnVideoFinished();
    }

    protected override void Update()
    {
        // The frame texture changes in place: have the display drawn again when a new frame came in.
        if (videoPlayer == null || videoDisplay == null || videoPlayer.frame == shownFrame) return;
        shownFrame = videoPlayer.frame;
        videoDisplay.SetVerticesDirty();
    }

    public void OnVideoFinished()
    {
        if (finished) return;
        finished = true;
        if (videoPlayer != null) videoPlayer.Stop();
        LoadManager.Instance.LoadSceneAsync(nextScene, GlobalStore.getInstance().loginType);
    }

    protected override void OnDestroy()
    {
        if (videoPlayer == null) return;
        videoPlayer.prepareCompleted -= OnPrepared;
        videoPlayer.loopPointReached -= OnEnded;
        videoPlayer.errorReceived -= OnError;
    }
}

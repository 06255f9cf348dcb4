using Nubero.Engine.UI;

/// <summary>
/// The older intro scene: plays the intro video when the build has a player for it, then goes home through the
/// loading scene. Without a player or a video file it ends at once, as if the video had finished. A tap skips.
/// </summary>
public class IntroSceneController : MonoBehaviour
{
    /// <summary>The intro video under the streaming assets.</summary>
    public string videoPath = "Video/intro.mp4";
    public string nextScene = "Home";
    public Button? skipButton;
    /// <summary>Starts the video and calls back when it finished or failed; null when the build has no video player.</summary>
    public static Func<string, Action, IDisposable?>? videoPlayer;

    bool finished;
    IDisposable? playing;

    protected override void Start()
    {
        if (skipButton != null) skipButton.onClick.AddListener(OnVideoFinished);
        string file = Path.Combine(Application.streamingAssetsPath, videoPath);
        if (videoPlayer == null || !File.Exists(file))
        {
            Debug.Log("[IntroScene] 没有可播放的开场视频，直接进入");
            OnVideoFinished();
            return;
        }
        try { playing = videoPlayer(file, OnVideoFinished); }
        catch (Exception e)
        {
            Debug.LogWarning("[IntroScene] 开场视频播放失败: " + e.Message);
            OnVideoFinished();
        }
    }

    public void OnVideoFinished()
    {
        if (finished) return;
        finished = true;
        playing?.Dispose();
        playing = null;
        LoadManager.Instance.LoadSceneAsync(nextScene, GlobalStore.getInstance().loginType);
    }

    protected override void OnDestroy() => playing?.Dispose();
}

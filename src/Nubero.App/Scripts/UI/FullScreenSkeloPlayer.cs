using System.Collections;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>
/// The scene's full-screen player of downloaded skeletal animations: it fades in, loads the package at a URL
/// (from its disk cache when it has it) and plays the named animation, or the first one; an animation that does
/// not loop ends with the completion callback and a fade-out; a tap closes it.
/// </summary>
public class FullScreenSkeloPlayer : MonoBehaviour
{
    const string Tag = "[FullScreenSkeloPlayer]";
    const float FadeSeconds = 0.3f;

    public SkeletonGraphic? skeletonGraphic;
    public CanvasGroup? canvasGroup;
    public Button? closeButton;

    int loadSerial;

    protected override void Awake()
    {
        if (canvasGroup == null) canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        if (closeButton != null) closeButton.onClick.AddListener(Close);
    }

    /// <summary>Plays the animation on the scene's player; without one, a warning and <paramref name="onError"/>.</summary>
    public static Task Show(string url, string animation, bool loop, Action? onComplete = null, Action<string>? onError = null)
    {
        var player = FindObjectOfType<FullScreenSkeloPlayer>(true);
        if (player == null)
        {
            const string missing = "场景中没有全屏动画播放器";
            Debug.LogWarning(Tag + " " + missing);
            Safe(() => onError?.Invoke(missing));
            return Task.CompletedTask;
        }
        var done = new TaskCompletionSource();
        player.gameObject.SetActive(true);
        player.StartCoroutine(player.Play(url, animation, loop, onComplete, onError, done));
        return done.Task;
    }

    IEnumerator Play(string url, string animation, bool loop, Action? onComplete, Action<string>? onError, TaskCompletionSource done)
    {
        int serial = ++loadSerial;
        if (canvasGroup != null)
        {
            Tween.Kill(canvasGroup);
            canvasGroup.alpha = 0f;
            canvasGroup.blocksRaycasts = true;
            canvasGroup.TweenFade(1f, FadeSeconds);
        }
        SkeletonData? data = null;
        string? error = null;
        yield return SkeloPackageCache.Load(url, d => data = d, e => error = e);
        if (serial != loadSerial)
        {
            done.TrySetResult();
            yield break;
        }
        if (data == null || skeletonGraphic == null)
        {
            error ??= "动画播放器未设置";
            Debug.LogWarning(Tag + " 动画加载失败: " + error);
            Safe(() => onError?.Invoke(error));
            FadeOut();
            done.TrySetResult();
            yield break;
        }
        skeletonGraphic.skeletonData = data;
        skeletonGraphic.Initialize(true);
        string name = !string.IsNullOrEmpty(animation) ? animation : data.Animations.FirstOrDefault()?.Name ?? "";
        var entry = skeletonGraphic.AnimationState?.SetAnimation(0, name, loop);
        if (!loop && skeletonGraphic.AnimationState is { } state)
        {
            void Completed(TrackEntry e)
            {
                if (e != entry) return;
                state.Complete -= Completed;
                if (serial != loadSerial) return;
                Safe(() => onComplete?.Invoke());
                FadeOut();
            }
            state.Complete += Completed;
        }
        done.TrySetResult();
    }

    /// <summary>Stops what loads and fades the player out.</summary>
    public void Close()
    {
        loadSerial++;
        FadeOut();
    }

    void FadeOut()
    {
        if (canvasGroup == null)
        {
            gameObject.SetActive(false);
            return;
        }
        canvasGroup.blocksRaycasts = false;
        canvasGroup.TweenFade(0f, FadeSeconds).OnComplete(() =>
        {
            if (this == null) return;
            if (skeletonGraphic != null) skeletonGraphic.Clear();
            gameObject.SetActive(false);
        });
    }

    static void Safe(Action action)
    {
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

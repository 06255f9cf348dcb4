/*
 * Plays a downloaded skeletal animation in an overlay that fades in and out. Play cancels an
 * earlier load, activates the object and starts Load, which hands the data to the skeleton graphic
 * and starts its first animation. Hide reverses this and calls Release after the fade, or at once
 * without a canvas group. The playing flag links the two: a fade-out that ends after a new Play
 * must not release it.
 */
using System.Collections;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>
/// Plays a postcard's skeletal animation over its picture: fades in, loads the package at the address (kept in
/// the disk cache) and plays its first animation, looped or once; with close-on-tap a tap anywhere hides it.
/// Hiding fades out and lets the animation go.
/// </summary>
public class PostcardSkeloPlayer : MonoBehaviour
{
    const float FadeSeconds = 0.3f;

    public SkeletonGraphic? skeletonGraphic;
    public CanvasGroup? canvasGroup;
    public Button? tapCatcher;

    Coroutine? loadRoutine;
    bool playing;
    bool closeOnTap;

    public bool IsPlaying => playing;
    public string? CurrentAnimation { get; private set; }

    protected override void Awake()
    {
        if (canvasGroup == null) canvasGroup = GetComponent<CanvasGroup>();
        tapCatcher?.onClick.AddListener(OnTapped);
    }

    protected override void OnDestroy() => tapCatcher?.onClick.RemoveListener(OnTapped);

    void OnTapped()
    {
        if (closeOnTap) Hide();
    }

    /// <summary>
    /// The short form plays once and closes on a tap.
    /// </summary>
    public void Play(int id, string url) => Play(id, url, false, true);

    public void Play(int id, string url, bool loop, bool closeOnTap)
    {
        if (string.IsNullOrEmpty(url)) return;
        StopLoads();
        playing = true;
        this.closeOnTap = closeOnTap;
        // Release leaves the object inactive, so it is activated before a coroutine starts on it.
        gameObject.SetActive(true);
        if (tapCatcher != null) tapCatcher.gameObject.SetActive(closeOnTap);
        if (canvasGroup != null)
        {
            // Ends a fade-out still running from Hide, which would pull alpha back to 0.
            Tween.Kill(canvasGroup);
            canvasGroup.blocksRaycasts = true;
            canvasGroup.interactable = true;
            canvasGroup.alpha = 0f;
            canvasGroup.TweenFade(1f, FadeSeconds);
        }
        var started = StartCoroutine(Load(url, loop));
        // A load that finished inside StartCoroutine has already cleared loadRoutine, so its
        // handle is not stored.
        if (started != null && !started.isDone) loadRoutine = started;
    }

    IEnumerator Load(string url, bool loop)
    {
        SkeletonData? data = null;
        string? error = null;
        yield return SkeloPackageCache.Load(url, d => data = d, e => error = e);
        loadRoutine = null;
        if (data == null || skeletonGraphic == null)
        {
            Debug.LogWarning("[PostcardSkeloPlayer] 明信片动画加载失败: " + (error ?? "没有动画组件"));
            yield break;
        }
        skeletonGraphic.skeletonData = data;
        // Rebuilds the graphic from the new data before its AnimationState is used below.
        skeletonGraphic.Initialize(true);
        CurrentAnimation = data.Animations.FirstOrDefault()?.Name;
        if (CurrentAnimation != null) skeletonGraphic.AnimationState?.SetAnimation(0, CurrentAnimation, loop);
    }

    void StopLoads()
    {
        if (loadRoutine != null) StopCoroutine(loadRoutine);
        loadRoutine = null;
    }

    public void Hide()
    {
        StopLoads();
        if (!playing && !gameObject.activeSelf) return;
        playing = false;
        CurrentAnimation = null;
        if (canvasGroup == null)
        {
            Release();
            return;
        }
        // Taps pass through as soon as the fade-out begins.
        canvasGroup.blocksRaycasts = false;
        canvasGroup.TweenFade(0f, FadeSeconds).OnComplete(() =>
        {
            // Skips the release when the player was destroyed or played again during the fade.
            if (this == null || playing) return;
            Release();
        });
    }

    void Release()
    {
        if (skeletonGraphic != null) skeletonGraphic.Clear();
        gameObject.SetActive(false);
    }
}

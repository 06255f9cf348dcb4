using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>
/// The revealed card: one of an image, a video picture or a skeleton display at a time, grown in with a half
/// turn, flipped over to change content; it plays a video from a local file. One animation slot: every new show
/// or animation stops the running one without its completion. A hidden display rests at <see cref="HiddenScale"/>,
/// its grow animation ends at <see cref="GrownScale"/>, an opening at the scale asked (1 unless told) and a flip at 1.
/// The reveal plays badge videos on the badge video panel, so only a scene (or a test) plays a video here, and the
/// test hooks exist for wiring a scene.
/// </summary>
public sealed class GiftCardItem : MonoBehaviour
{
    public Image? imageDisplay;
    public RawImage? videoDisplay;
    public SkeletonGraphic? skeloDisplay;
    public VideoPlayer? videoPlayer;
    public AspectRatioFitter? aspectRatioFitter;
    public const float HiddenScale = 50f;
    public const float GrownScale = 0.5f;

    Sequence? _currentSeq;
    Transform? _activeDisplay;
    RenderTexture? _renderTexture;
    bool _animateOnPrepared = true;
    Action? _onVideoEnd;

    public Transform? ActiveDisplay => _activeDisplay;
    /// <summary>The video's picture, owned by the card (none before the first video and after <see cref="StopVideo"/>).</summary>
    public RenderTexture? VideoTexture => _renderTexture;

    protected override void Awake() => HideAll();

    protected override void OnDestroy()
    {
        StopSequence();
        StopVideo();
    }

    void StopSequence()
    {
        _currentSeq?.Kill();
        _currentSeq = null;
    }

    public void HideAll()
    {
        StopSequence();
        foreach (var display in new Component?[] { imageDisplay, videoDisplay, skeloDisplay })
        {
            if (display == null) continue;
            display.gameObject.SetActive(false);
            display.transform.localScale = Vector3.One * HiddenScale;
            display.transform.localEulerAngles = Vector3.Zero;
        }
        _activeDisplay = null;
    }

    public void ShowImage(Sprite? sprite, bool animate, float aspectRatio)
    {
        HideAll();
        imageDisplay!.sprite = sprite;
        imageDisplay.gameObject.SetActive(true);
        _activeDisplay = imageDisplay.transform;
        aspectRatioFitter!.aspectRatio = aspectRatio;
        if (animate) PlayShowAnim(_activeDisplay);
    }

    public void ShowSkelo(SkeletonData? data, bool animate)
    {
        if (skeloDisplay == null)
        {
            Debug.LogWarning("[GiftCardItem] 未配置 skeloDisplay");
            return;
        }
        HideAll();
        skeloDisplay.skeletonData = data;
        skeloDisplay.Initialize(true);
        var first = data?.Animations.FirstOrDefault();
        if (first != null) skeloDisplay.AnimationState?.SetAnimation(0, first.Name, true);
        skeloDisplay.gameObject.SetActive(true);
        _activeDisplay = skeloDisplay.transform;
        if (animate) PlayShowAnim(_activeDisplay);
    }

    public void PlayShowAnim(Transform target) => Grow(target, GrownScale, null);

    /// <summary>Grows the shown display in (at once without one), then runs the action.</summary>
    public void OnShow(Action? completed, float? targetScale = null)
    {
        if (_activeDisplay == null)
        {
            completed?.Invoke();
            return;
        }
        Grow(_activeDisplay, targetScale ?? 1f, completed);
    }

    void Grow(Transform target, float scale, Action? completed)
    {
        StopSequence();
        target.localScale = Vector3.Zero;
        target.localEulerAngles = new Vector3(0f, -180f, 0f);
        var seq = Tween.Sequence(this);
        seq.Append(Tween.To(() => target.localScale, v => target.localScale = v, Vector3.One * scale, 0.5f, target).SetEase(Ease.OutBack));
        seq.Join(Turn(target, -180f, 0f, 0.5f));
        seq.OnComplete(() =>
        {
            _currentSeq = null;
            completed?.Invoke();
        });
        _currentSeq = seq;
    }

    /// <summary>A turn about the card's vertical axis from one angle to another.</summary>
    static Tween Turn(Transform target, float from, float to, float duration)
    {
        float angle = from;
        return Tween.To(() => angle, v =>
        {
            angle = v;
            target.localEulerAngles = new Vector3(0f, v, 0f);
        }, to, duration, target);
    }

    /// <summary>Turns the display away, runs the half-way action (which may change content), turns it back; then the completion.</summary>
    public void FlipUpdate(Action? halfWay, Action? completed)
    {
        var target = _activeDisplay;
        if (target == null)
        {
            halfWay?.Invoke();
            completed?.Invoke();
            return;
        }
        StopSequence();
        var seq = Tween.Sequence(this);
        seq.Append(Tween.To(() => target.localScale, v => target.localScale = v, Vector3.Zero, 0.2f, target).SetEase(Ease.InQuad));
        seq.Join(Turn(target, target.localEulerAngles.Y, 90f, 0.2f));
        seq.AppendCallback(() =>
        {
            target.localEulerAngles = new Vector3(0f, -180f, 0f);
            halfWay?.Invoke();
        });
        seq.Append(Tween.To(() => target.localScale, v => target.localScale = v, Vector3.One, 0.3f, target).SetEase(Ease.OutBack));
        seq.Join(Turn(target, -180f, 0f, 0.3f));
        seq.OnComplete(() =>
        {
            _currentSeq = null;
            completed?.Invoke();
        });
        _currentSeq = seq;
    }

    /// <summary>Turns the display away and hides everything, then runs the action.</summary>
    public void FlipHide(Action? hidden)
    {
        var target = _activeDisplay;
        if (target == null)
        {
            HideAll();
            hidden?.Invoke();
            return;
        }
        StopSequence();
        var seq = Tween.Sequence(this);
        seq.Append(Tween.To(() => target.localScale, v => target.localScale = v, Vector3.Zero, 0.2f, target).SetEase(Ease.InQuad));
        seq.Join(Turn(target, target.localEulerAngles.Y, 90f, 0.2f));
        seq.OnComplete(() =>
        {
            _currentSeq = null;
            HideAll();
            hidden?.Invoke();
        });
        _currentSeq = seq;
    }

    /// <summary>
    /// Plays a local video file on the video display; the end action runs when it reaches its end, and with the
    /// flag the picture grows in once prepared.
    /// </summary>
    public void ShowVideo(string path, Action? onEnd, bool animate)
    {
        _onVideoEnd = onEnd;
        _animateOnPrepared = animate;
        if (videoPlayer == null || videoDisplay == null)
        {
            Debug.LogWarning("[GiftCardItem] 未配置 VideoPlayer 或 videoDisplay");
            return;
        }
        HideAll();
        videoPlayer.Stop();
        videoPlayer.loopPointReached -= OnVideoEnd;
        if (onEnd != null) videoPlayer.loopPointReached += OnVideoEnd;
        _renderTexture ??= new RenderTexture(1280, 720, 0);
        videoPlayer.targetTexture = _renderTexture;
        videoDisplay.texture = _renderTexture;
        _activeDisplay = videoDisplay.transform;
        // A local file is one of the app's own clips, never an address.
        videoPlayer.source = VideoSource.VideoClip;
        videoPlayer.clipPath = Path.GetFullPath(path);
        videoPlayer.prepareCompleted -= OnVideoPrepared;
        videoPlayer.prepareCompleted += OnVideoPrepared;
        videoPlayer.Prepare();
    }

    void OnVideoPrepared(VideoPlayer vp)
    {
        vp.prepareCompleted -= OnVideoPrepared;
        int w = (int)vp.width, h = (int)vp.height;
        bool sized = w >= 1 && h >= 1;
        var display = videoDisplay!;
        if (sized && (_renderTexture!.width != w || _renderTexture.height != h))
        {
            _renderTexture.Release();
            Destroy(_renderTexture);
            _renderTexture = new RenderTexture(w, h, 0);
            vp.targetTexture = _renderTexture;
            display.texture = _renderTexture;
        }
        var fitter = display.GetComponent<AspectRatioFitter>();
        if (fitter == null)
        {
            fitter = display.gameObject.AddComponent<AspectRatioFitter>();
            fitter.aspectMode = AspectRatioFitter.AspectMode.WidthControlsHeight;
        }
        if (sized) fitter.aspectRatio = (float)w / h;
        display.gameObject.SetActive(true);
        vp.Play();
        if (_animateOnPrepared) PlayShowAnim(_activeDisplay!);
    }

    void OnVideoEnd(VideoPlayer vp)
    {
        vp.loopPointReached -= OnVideoEnd;
        var end = _onVideoEnd;
        _onVideoEnd = null;
        end?.Invoke();
    }

    /// <summary>Stops the video and lets its picture go.</summary>
    public void StopVideo()
    {
        if (videoPlayer != null)
        {
            videoPlayer.prepareCompleted -= OnVideoPrepared;
            videoPlayer.Stop();
        }
        if (_renderTexture != null)
        {
            _renderTexture.Release();
            Destroy(_renderTexture);
            _renderTexture = null;
        }
        if (videoDisplay != null) videoDisplay.texture = null;
    }

    /// <summary>Scene wiring check: opens the image display with its grow animation and logs the end.</summary>
    public void TestOnShow()
    {
        gameObject.SetActive(true);
        if (imageDisplay != null)
        {
            HideAll();
            imageDisplay.gameObject.SetActive(true);
            _activeDisplay = imageDisplay.transform;
        }
        OnShow(() => Debug.Log("[GiftCardItem] OnShow 完成"));
    }

    /// <summary>Scene wiring check: flips the shown display and logs its half-way point and its end.</summary>
    public void TestFlipUpdate() =>
        FlipUpdate(() => Debug.Log("[GiftCardItem] FlipUpdate 中途"), () => Debug.Log("[GiftCardItem] FlipUpdate 完成"));
}

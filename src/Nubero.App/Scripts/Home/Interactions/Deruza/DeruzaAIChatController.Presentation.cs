/*
 * Turns reply events into what the speech bubble and the character show. A streamed delta goes
 * through DisplayDelta into `_fullTextSb`, TypewriterRoutine reveals it step by step, and
 * StartAutoHide then fades the bubble and returns the character to idle; sticker, text and error
 * bubbles join that path at the fade. Coroutine fields double as "running" flags, and `_isActing`
 * keeps random idles away while the character thinks or talks. AwakePresentation has to run before
 * a bubble is shown, since it creates the canvas group and the typing wait. User input hides a
 * reply at once, and IdleRestoreRoutine may bring it back after voice input.
 */
using System.Collections;
using System.Text;
using Assets.AutoAnimator;
using Assets.Scripts.Home;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

// The presentation side: the speech bubble over the character, the typewriter reveal of streamed replies,
// sticker, text and error bubbles, the spinner, and the thinking, talking, idle and random idle animations.
public partial class DeruzaAIChatController
{
    const string DefaultIdle = "Idle_Normal_tuvel";
    const string DefaultTalk = "Talk_Normal_tuvel";
    const string DefaultThinking1 = "Talk_Tinking_tuvel_01";
    const string DefaultThinking2 = "Talk_Tinking_tuvel_02";
    static readonly string[] DefaultRandomIdles = ["Idle_Dance_tuvel", "Idle_Move_tuvel", "Idle_Normal_tuvel", "Idle_Sleep_tuvel"];
    /// <summary>
    /// Seconds between the end of voice input and the attempt to bring a hidden reply back.
    /// </summary>
    const float IdleRestoreDelay = 5f;

    public GameObject? deruza;
    public GameObject? speechBubble;
    public RectTransform? characterFeedbackRoot;
    public RichText? bubbleText;
    public DeruzaBubbleTextController? bubbleTextController;
    public RawImage? bubbleImage;
    public GifPlayer? gifPlayer;
    public Image? loadingImage;
    public ChatLoading? chatLoading;
    public SkeletonGraphic? skeletonAnimation;
    public handleCatTouch? handleCatTouch;
    public SkinSkeloConfig.SkinSkeloEntry? currentSkinEntry;

    public float bubbleDisplayDuration = 5f;
    public float bubbleFadeOutDuration = 0.5f;
    public float bubbleFadeInDuration = 0.2f;
    public float typewriterSpeed = 0.04f;
    public float loadingRotateSpeed = 180f;
    public bool sanitizeOutput = true;
    public float minWaitTime = 5f;
    public float maxWaitTime = 10f;

    /// <summary>Most characters the bubble types out for one reply (80 s of typing).</summary>
    public const int MaxBubbleTextElements = 2000;

    /// <summary>
    /// Text accepted for the current reply. Its Length counts UTF-16 units, as `_visibleCount`
    /// does, while `_fullTextElements` counts user-perceived characters: an emoji made of one
    /// surrogate pair adds 2 to the length but 1 to the elements.
    /// </summary>
    readonly StringBuilder _fullTextSb = new(512);
    int _fullTextElements;
    bool _bubbleTextCut;
    int _visibleCount;
    /// <summary>
    /// Lets the typewriter end once it has caught up; while this is false it idles at the end of
    /// the text, waiting for more deltas.
    /// </summary>
    bool _streamFinished;
    bool _firstCharInTyping = true;
    bool _isTalking;
    /// <summary>
    /// Wider than `_isTalking`: the thinking phase sets this with `_isTalking` false, so random
    /// idles stay away from both.
    /// </summary>
    bool _isActing;
    bool _loadingActive;
    bool voiceInputMode;
    /// <summary>
    /// Marks a reply that input pushed aside or voice mode kept from opening; IdleRestoreRoutine
    /// needs it set before it reopens the bubble.
    /// </summary>
    bool replyHiddenForInput;

    Coroutine? bubbleHideTask;
    Coroutine? typewriterTask;
    Coroutine? spinnerTask;
    Coroutine? randomIdleTask;
    Coroutine? idleRestoreTask;
    Tween? bubbleFadeTween;
    WaitForSeconds? typeWait;
    home_catParamClass? animatorWrapper;
    CanvasGroup? bubbleGroup;
    /// <summary>
    /// The label's normal colour, saved when a bubble first changes it; null until then.
    /// </summary>
    Color? bubbleInk;

    public bool IsTalking => _isTalking;
    public bool IsActing => _isActing;
    public bool IsLoadingActive => _loadingActive;
    public bool VoiceInputMode => voiceInputMode;
    public bool ReplyHiddenForInput => replyHiddenForInput;
    public int VisibleCharacterCount => _visibleCount;
    public bool StreamFinished => _streamFinished;
    public string StreamedText => _fullTextSb.ToString();
    public bool IsTypewriterRunning => typewriterTask != null;
    public CanvasGroup? BubbleCanvasGroup => bubbleGroup;

    void AwakePresentation()
    {
        if (bubbleImage != null && gifPlayer == null)
            gifPlayer = bubbleImage.GetComponent<GifPlayer>() ?? bubbleImage.gameObject.AddComponent<GifPlayer>();
        if (deruza != null)
        {
            var animator = deruza.GetComponent<Animator>();
            if (animator != null) animatorWrapper = new home_catParamClass(animator);
        }
        else Debug.LogWarning(Tag + "deruza 未设置，没有动画触发回退");
        if (speechBubble != null)
            bubbleGroup = speechBubble.GetComponent<CanvasGroup>() ?? speechBubble.AddComponent<CanvasGroup>();
        float speed = Mathf.Clamp(typewriterSpeed, 0.01f, 0.5f);
        if (bubbleTextController != null) bubbleTextController.SetTypeInterval(speed);
        Debug.Log(Tag + string.Format("打字速度: {0}s/字符", speed));
        // Built once from the current value, so a later change to `typewriterSpeed` doesn't alter
        // the pace of the reveal.
        typeWait = new WaitForSeconds(typewriterSpeed);
        if (speechBubble != null) speechBubble.SetActive(false);
        HideStickerImage(clear: true);
        HideLoadingSpinner();
    }

    protected override void OnEnable()
    {
        StartRandomIdleLogic();
    }

    protected override void OnDisable()
    {
        StopRandomIdleLogic();
        CancelIdleRestore();
    }

    void DestroyPresentation()
    {
        HideLoadingSpinner();
        // Stops a fade still under way, so it doesn't go on changing the bubble's alpha after
        // teardown.
        bubbleFadeTween?.Kill();
        bubbleFadeTween = null;
    }

    /// <summary>
    /// Falls back on null alone; an empty name from the skin entry is returned as it is.
    /// </summary>
    string AnimName(string? member, string fallback) => member ?? fallback;
    string IdleName => AnimName(currentSkinEntry?.idleAnimation, DefaultIdle);
    string TalkName => AnimName(currentSkinEntry?.talkAnimation, DefaultTalk);
    string Thinking1Name => AnimName(currentSkinEntry?.thinkingAnimation1, DefaultThinking1);
    string Thinking2Name => AnimName(currentSkinEntry?.thinkingAnimation2, DefaultThinking2);

    /// <summary>
    /// A missing list and an empty one both give the defaults.
    /// </summary>
    IReadOnlyList<string> RandomIdleNames =>
        currentSkinEntry?.randomIdleAnimations is { Count: > 0 } listed ? listed : DefaultRandomIdles;

    /// <summary>
    /// Initialises a skeleton that isn't valid yet before looking the name up, so a call can change
    /// the skeleton's state. No skeleton or no data gives false.
    /// </summary>
    bool SkeletonHas(string name)
    {
        if (skeletonAnimation == null) return false;
        if (!skeletonAnimation.IsValid) skeletonAnimation.Initialize(false);
        return skeletonAnimation.skeletonData?.HasAnimation(name) == true;
    }

    // ---- Public operations ----

    public void SetLoadingSpin(bool on)
    {
        if (on)
        {
            ShowLoadingSpinner();
            return;
        }
        HideLoadingSpinner();
        // ShowLoadingSpinner cleared `_isTalking`, so if it is true here a bubble has opened
        // since, and going idle would cut off its talk animation.
        if (!_isTalking) TriggerDeruzaTalkAnimation(false);
    }

    /// <summary>
    /// Skips the display time and starts fading at once, leaving the `chatLoading` object as it is.
    /// On a disabled component it just cancels the pending hide.
    /// </summary>
    public void FadeOutBubbleNow()
    {
        StopBubbleHideTask();
        if (!isActiveAndEnabled) return;
        bubbleHideTask = StartCoroutine(FadeOutRoutine(wait: false, hideIndicator: false));
    }

    /// <summary>
    /// Entering voice mode hides the current reply, and while it lasts the streaming, sticker and
    /// text methods mark `replyHiddenForInput` instead of opening the bubble. Leaving it starts a
    /// fresh restore delay.
    /// </summary>
    public void NotifyVoiceInputMode(bool active)
    {
        if (active)
        {
            HideReplyForInput();
            voiceInputMode = true;
            return;
        }
        voiceInputMode = false;
        CancelIdleRestore();
        if (isActiveAndEnabled) idleRestoreTask = StartCoroutine(IdleRestoreRoutine());
    }

    public void NotifyInputInteraction() => HideReplyForInput();

    /// <summary>
    /// Touches the animation and its flags alone; the bubble and the typing state stay as they are.
    /// </summary>
    public void ResetState() => TriggerDeruzaTalkAnimation(false);

    /// <summary>
    /// Swaps the character while a conversation may be running. The feedback root moves under the
    /// new character, the animator wrapper is rebuilt or dropped, and the random idle loop restarts
    /// with a new wait.
    /// </summary>
    public void BindCharacterAppearance(GameObject? characterRoot, SkeletonGraphic? skeleton, handleCatTouch? touchHandler, SkinSkeloConfig.SkinSkeloEntry? skinEntry)
    {
        StopRandomIdleLogic();
        if (characterFeedbackRoot != null && characterRoot != null && characterFeedbackRoot.parent != characterRoot.transform)
            characterFeedbackRoot.SetParent(characterRoot.transform, false);
        deruza = characterRoot;
        skeletonAnimation = skeleton;
        handleCatTouch = touchHandler;
        currentSkinEntry = skinEntry;
        var animator = deruza != null ? deruza.GetComponent<Animator>() : null;
        animatorWrapper = animator != null ? new home_catParamClass(animator) : null;
        // The new character hasn't been told to talk yet, so an ongoing reply has to start its
        // talk animation again.
        if (_isTalking) TriggerDeruzaTalkAnimation(true);
        if (isActiveAndEnabled) StartRandomIdleLogic();
    }

    public void StartRandomIdleLogic()
    {
        // Stopping first keeps a repeated call from leaving two loops that both pick animations.
        StopRandomIdleLogic();
        if (isActiveAndEnabled) randomIdleTask = StartCoroutine(RandomIdleRoutine());
    }

    public void StopRandomIdleLogic()
    {
        if (randomIdleTask != null) StopCoroutine(randomIdleTask);
        randomIdleTask = null;
    }

    // ---- Thinking and spinner ----

    public void ShowLoadingSpinner()
    {
        // Cleared even when there is no spinner image, in which case nothing else here happens.
        _isTalking = false;
        if (loadingImage == null) return;
        _isActing = true;
        if (skeletonAnimation != null)
        {
            if (!skeletonAnimation.gameObject.activeSelf) skeletonAnimation.gameObject.SetActive(true);
            bool has1 = SkeletonHas(Thinking1Name), has2 = SkeletonHas(Thinking2Name);
            // Read after the SkeletonHas calls, because they may have just initialised the
            // skeleton that supplies this state.
            var state = skeletonAnimation.AnimationState;
            if (has1 && state != null)
            {
                // With both thinking animations, the first plays once and the second is queued to
                // loop after it. If just the first exists, `!has2` is true and it loops itself; if
                // neither does, the idle animation loops instead.
                state.SetAnimation(0, Thinking1Name, !has2);
                if (has2) state.AddAnimation(0, Thinking2Name, true, 0f);
            }
            else if (has2 && state != null) state.SetAnimation(0, Thinking2Name, true);
            else SkeloAnimationManager.Instance.PlaySingleGraphicAnimation(skeletonAnimation, IdleName, true);
        }
        loadingImage.gameObject.SetActive(true);
        _loadingActive = true;
        if (spinnerTask == null && isActiveAndEnabled) spinnerTask = StartCoroutine(SpinnerRoutine());
    }

    /// <summary>
    /// Leaves the animation and `_isActing` alone, so the caller decides what follows:
    /// SetLoadingSpin may go idle, while DisplayDelta goes on to open the talking bubble.
    /// </summary>
    public void HideLoadingSpinner()
    {
        _loadingActive = false;
        if (spinnerTask != null) StopCoroutine(spinnerTask);
        spinnerTask = null;
        if (loadingImage != null) loadingImage.gameObject.SetActive(false);
    }

    IEnumerator SpinnerRoutine()
    {
        while (_loadingActive)
        {
            // Scaling by frame time makes the speed independent of the frame rate: at 180 degrees
            // a second, a full turn takes 2 s.
            if (loadingImage != null && loadingImage.gameObject.activeInHierarchy)
                loadingImage.transform.Rotate(0f, 0f, -loadingRotateSpeed * Time.deltaTime);
            yield return null;
        }
        yield return null;
        spinnerTask = null;
    }

    // ---- Bubble ----

    public void ResetTypingState()
    {
        // The typewriter goes first, since it works from the text and counts cleared below.
        StopTypewriter();
        RestoreBubbleInk();
        _fullTextSb.Clear();
        _fullTextElements = 0;
        _bubbleTextCut = false;
        _visibleCount = 0;
        _streamFinished = false;
        _firstCharInTyping = true;
        if (bubbleText != null)
        {
            bubbleText.text = "";
            bubbleText.maxVisibleCharacters = 0;
        }
    }

    /// <summary>
    /// Opens an empty, fading-in text bubble and starts the talk animation. In voice mode it just
    /// records that a reply is being held back, and DisplayDelta still fills the label out of
    /// sight.
    /// </summary>
    public void ShowStreamingBubble()
    {
        if (voiceInputMode)
        {
            replyHiddenForInput = true;
            return;
        }
        if (speechBubble == null || bubbleText == null) return;
        speechBubble.SetActive(true);
        HideStickerImage(clear: false);
        RestoreBubbleInk();
        bubbleText.gameObject.SetActive(true);
        bubbleText.text = "";
        bubbleText.maxVisibleCharacters = 0;
        FadeIn(talking: true);
    }

    /// <summary>Shows one streamed delta: the first opens the bubble; each is filtered and typed out.</summary>
    void DisplayDelta(string delta, bool first)
    {
        if (first)
        {
            // The builder isn't cleared in this branch, so ResetTypingState or
            // HideBubbleImmediately has to run between replies, or the new text would follow the
            // old.
            HideLoadingSpinner();
            ShowStreamingBubble();
            _streamFinished = false;
            _firstCharInTyping = true;
            _visibleCount = 0;
            if (bubbleText != null)
            {
                bubbleText.text = "";
                bubbleText.maxVisibleCharacters = 0;
            }
        }
        else if (speechBubble != null)
        {
            if (bubbleImage != null) bubbleImage.enabled = false;
            if (bubbleText != null) bubbleText.gameObject.SetActive(true);
        }
        AppendToBubble(delta);
        if (bubbleText != null)
        {
            bubbleText.text = _fullTextSb.ToString();
            if (first)
            {
                // Up to three units appear at once, so the bubble doesn't open empty: a 10-unit
                // delta shows 3, a 1-unit delta shows 1, and one filtered down to nothing shows 0.
                _visibleCount = Math.Min(3, _fullTextSb.Length);
                bubbleText.maxVisibleCharacters = _visibleCount;
            }
        }
        // One coroutine serves the whole reply; later deltas just lengthen the text it is catching
        // up with.
        if (typewriterTask == null && isActiveAndEnabled) typewriterTask = StartCoroutine(TypewriterRoutine());
    }

    /// <summary>
    /// Adds a delta to the bubble's text, up to what the bubble can show: a longer reply ends in "…" there
    /// (the history keeps it whole), so a huge reply is never laid out, nor kept, in full.
    /// </summary>
    void AppendToBubble(string delta)
    {
        if (_bubbleTextCut) return;
        // With 1990 elements held, room is 10: a delta with 15 allowed elements adds 10, sets
        // `cut`, and the "…" brings the count to 2001. A delta of exactly 10 isn't cut; the mark
        // then comes with the next delta that has allowed text, when room is 0.
        int room = MaxBubbleTextElements - _fullTextElements;
        bool cut;
        _fullTextElements += sanitizeOutput
            ? BubbleTextSanitizer.AppendSanitized(_fullTextSb, delta, room, out cut)
            : BubbleTextSanitizer.AppendRaw(_fullTextSb, delta, room, out cut);
        if (!cut) return;
        _fullTextSb.Append('…');
        _fullTextElements++;
        _bubbleTextCut = true;
    }

    // Reveals by moving the label's visible-character limit only; the text is laid out once per delta.
    IEnumerator TypewriterRoutine()
    {
        while (true)
        {
            // Both conditions matter: catching up alone may just mean the next delta is late.
            // Without a label there is nothing to reveal, so the end of the stream is enough.
            if (_streamFinished && (bubbleText == null || _visibleCount >= _fullTextSb.Length))
            {
                // Cleared before leaving, so that a later delta can start a new typewriter.
                typewriterTask = null;
                StartAutoHide();
                yield break;
            }
            // While the label is off, as during a sticker, the reveal pauses without losing its
            // place.
            if (bubbleText == null || !bubbleText.gameObject.activeSelf)
            {
                yield return null;
                continue;
            }
            // The revealed count goes by UTF-16 units of the text, one per step.
            if (_visibleCount < _fullTextSb.Length)
            {
                _visibleCount++;
                bubbleText.maxVisibleCharacters = _visibleCount;
                // The first step waits a single frame instead of the typing interval, so the
                // reveal gets going at once.
                if (_firstCharInTyping)
                {
                    _firstCharInTyping = false;
                    yield return null;
                }
                else yield return typeWait;
            }
            else yield return null;
        }
    }

    /// <summary>
    /// A reply that broke off counts as finished: the typewriter types out what arrived and the bubble then fades
    /// as after a whole reply, instead of standing over the character for good.
    /// </summary>
    void EndCutReply()
    {
        _streamFinished = true;
        // A running typewriter starts the hide itself when it has caught up, so the timer is
        // started here just for an open bubble that has none.
        if (typewriterTask == null && speechBubble != null && speechBubble.activeSelf) StartAutoHide();
    }

    void StopTypewriter()
    {
        if (typewriterTask != null) StopCoroutine(typewriterTask);
        typewriterTask = null;
    }

    /// <summary>
    /// Loads a sticker in falling order of preference: preloaded bytes, then the URL, then a text
    /// bubble with the tag. The bubble is active but transparent until an image is ready. In voice
    /// mode nothing is loaded.
    /// </summary>
    public void ShowEmojiBubble(string? imageUrl, string? tag)
    {
        Debug.Log(Tag + "ShowEmojiBubble: tag=" + tag + ", url=" + imageUrl);
        if (voiceInputMode)
        {
            replyHiddenForInput = true;
            return;
        }
        if (speechBubble == null || bubbleImage == null || gifPlayer == null) return;
        bubbleFadeTween?.Kill();
        if (bubbleGroup != null)
        {
            bubbleGroup.alpha = 0f;
            bubbleGroup.blocksRaycasts = true;
            bubbleGroup.interactable = true;
        }
        speechBubble.SetActive(true);
        if (bubbleText != null)
        {
            bubbleText.gameObject.SetActive(false);
            bubbleText.maxVisibleCharacters = int.MaxValue;
        }
        bubbleImage.gameObject.SetActive(true);
        // Disabled and emptied so that the previous sticker can't show through while the new one
        // loads.
        bubbleImage.enabled = false;
        bubbleImage.texture = null;
        gifPlayer.Stop();

        string url = imageUrl ?? "";
        // The fade-in and the hide timer start when the image has arrived, so a slow download
        // doesn't use up the display time.
        void Loaded()
        {
            if (bubbleImage != null) bubbleImage.enabled = true;
            FadeIn(talking: true);
            StartAutoHide();
        }
        void UrlFailed(string error)
        {
            Debug.LogError(Tag + "图片失败: " + error);
            // ShowTextBubble also hides the image and turns the label back on, which undoes the
            // sticker setup above.
            ShowTextBubble(tag ?? "图片加载失败");
        }
        var cache = EmojiPreloadManager.Instance;
        if (cache != null && cache.TryGetBytes(url, out var bytes) && bytes.Length > 0)
        {
            gifPlayer.LoadFromBytes(bytes, Loaded, error =>
            {
                Debug.LogWarning(Tag + "预载失败，回退URL: " + error);
                gifPlayer?.LoadFromURL(url, Loaded, UrlFailed);
            });
            return;
        }
        gifPlayer.LoadFromURL(url, Loaded, UrlFailed);
    }

    public void ShowTextBubble(string? text)
    {
        if (voiceInputMode)
        {
            // The text is stored in full although the bubble stays closed, because
            // IdleRestoreRoutine brings a reply back just when it finds text or a sticker.
            replyHiddenForInput = true;
            if (bubbleText != null)
            {
                RestoreBubbleInk();
                bubbleText.gameObject.SetActive(true);
                bubbleText.text = text ?? "";
                bubbleText.maxVisibleCharacters = int.MaxValue;
            }
            return;
        }
        if (speechBubble == null || bubbleText == null) return;
        speechBubble.SetActive(true);
        HideStickerImage(clear: false);
        RestoreBubbleInk();
        bubbleText.gameObject.SetActive(true);
        if (bubbleTextController != null) bubbleTextController.ShowText(text);
        else bubbleText.text = text ?? "";
        // An earlier reset or reveal may have left the limit at 0 or part way, which would hide
        // the new text.
        bubbleText.maxVisibleCharacters = int.MaxValue;
        FadeIn(talking: true);
        StartAutoHide();
    }

    /// <summary>
    /// Doesn't consult `voiceInputMode`, so an error opens the bubble during voice input too.
    /// </summary>
    public void ShowErrorBubble(string? text)
    {
        if (speechBubble == null || bubbleText == null) return;
        speechBubble.SetActive(true);
        if (bubbleImage != null) bubbleImage.enabled = false;
        bubbleText.gameObject.SetActive(true);
        // The bubble shows replies literally, so the error is red by the label's colour, not by a tag.
        SetBubbleInk(Color.red);
        bubbleText.text = text ?? "";
        bubbleText.maxVisibleCharacters = int.MaxValue;
        FadeIn(talking: true);
        StartAutoHide();
    }

    void SetBubbleInk(Color ink)
    {
        if (bubbleText == null) return;
        // Saves the colour the first time alone: after a second error in a row the label is
        // already red, and saving that would make red the colour to restore.
        bubbleInk ??= bubbleText.color;
        bubbleText.color = ink;
    }

    void RestoreBubbleInk()
    {
        if (bubbleText != null && bubbleInk is Color ink) bubbleText.color = ink;
    }

    /// <summary>
    /// Deactivates the object as well as the image, since IdleRestoreRoutine takes an active object
    /// to mean there is a sticker to show. `clear` also lets go of the texture.
    /// </summary>
    void HideStickerImage(bool clear)
    {
        if (bubbleImage == null) return;
        bubbleImage.enabled = false;
        if (clear) bubbleImage.texture = null;
        bubbleImage.gameObject.SetActive(false);
    }

    void FadeIn(bool talking)
    {
        if (bubbleGroup != null)
        {
            bubbleGroup.alpha = 0f;
            bubbleGroup.blocksRaycasts = true;
            bubbleGroup.interactable = true;
            // A fade-out still running would otherwise work against the new fade and pull the
            // alpha back down.
            bubbleFadeTween?.Kill();
            bubbleFadeTween = bubbleGroup.TweenFade(1f, bubbleFadeInDuration).SetEase(Ease.OutCubic);
        }
        if (talking) TriggerDeruzaTalkAnimation(true);
    }

    /// <summary>
    /// Restarts the countdown, so the newest bubble gets its full time: with the defaults, 5 s on
    /// show and 0.5 s of fading.
    /// </summary>
    void StartAutoHide()
    {
        StopBubbleHideTask();
        if (isActiveAndEnabled) bubbleHideTask = StartCoroutine(FadeOutRoutine(wait: true, hideIndicator: true));
    }

    void StopBubbleHideTask()
    {
        if (bubbleHideTask != null) StopCoroutine(bubbleHideTask);
        bubbleHideTask = null;
    }

    IEnumerator FadeOutRoutine(bool wait, bool hideIndicator)
    {
        if (wait) yield return new WaitForSeconds(bubbleDisplayDuration);
        bubbleFadeTween?.Kill();
        if (bubbleGroup != null) bubbleFadeTween = bubbleGroup.TweenFade(0f, bubbleFadeOutDuration).SetEase(Ease.OutCubic);
        // Waits as long as the tween lasts, so the bubble is switched off once it is transparent
        // and not in mid-fade.
        yield return new WaitForSeconds(bubbleFadeOutDuration);
        if (speechBubble != null) speechBubble.SetActive(false);
        if (hideIndicator && chatLoading != null) chatLoading.gameObject.SetActive(false);
        TriggerDeruzaTalkAnimation(false);
        bubbleHideTask = null;
    }

    /// <summary>
    /// Closes the bubble without a fade and drops the typing progress. `switchToIdle` lets the
    /// caller keep the current animation, and it has no effect when there is no bubble object.
    /// </summary>
    public void HideBubbleImmediately(bool switchToIdle)
    {
        StopBubbleHideTask();
        if (speechBubble != null)
        {
            speechBubble.SetActive(false);
            bubbleFadeTween?.Kill();
            bubbleFadeTween = null;
            // A killed fade can leave the alpha anywhere between 0 and 1; resetting it keeps a
            // bubble that is reopened without a fade from staying invisible.
            if (bubbleGroup != null) bubbleGroup.alpha = 1f;
            if (switchToIdle) TriggerDeruzaTalkAnimation(false);
        }
        gifPlayer?.Stop();
        if (bubbleImage != null) bubbleImage.gameObject.SetActive(false);
        StopTypewriter();
        _streamFinished = true;
        _firstCharInTyping = true;
        _fullTextSb.Clear();
        _fullTextElements = 0;
        _bubbleTextCut = false;
        _visibleCount = 0;
        // The text stays, so that a hidden reply can come back.
        if (bubbleText != null) bubbleText.maxVisibleCharacters = int.MaxValue;
    }

    // ---- Animation ----

    public void TriggerDeruzaTalkAnimation(bool talking)
    {
        // The flags are set before an animation is looked for, so they follow the conversation
        // even when the character has nothing to play.
        _isTalking = talking;
        _isActing = talking;
        string name = talking ? TalkName : IdleName;
        if (skeletonAnimation != null)
        {
            if (SkeletonHas(name))
            {
                if (talking && !skeletonAnimation.gameObject.activeSelf) skeletonAnimation.gameObject.SetActive(true);
                var state = skeletonAnimation.AnimationState;
                var current = state?.GetCurrent(0);
                // A matching loop is left running, so bubbles in quick succession don't restart
                // the motion. A one-shot of the same name is replaced, which matters because
                // "Idle_Normal_tuvel" is both the default idle and a default random pick.
                if (current != null && current.Loop && current.AnimationName == name) return;
                state?.SetAnimation(0, name, true);
                return;
            }
            Debug.LogWarning(Tag + "Character animation not found: " + name);
        }
        // Reached without a skeleton or when it lacks the animation; the Animator triggers are
        // then the fallback.
        if (animatorWrapper == null) return;
        try
        {
            if (talking) animatorWrapper.requireTalk();
            else animatorWrapper.endTalk();
        }
        catch (Exception e)
        {
            // Logged and swallowed, so a failed trigger doesn't interrupt the bubble code that
            // called this.
            Debug.LogWarning(Tag + "动画触发失败: " + e.Message);
        }
    }

    IEnumerator RandomIdleRoutine()
    {
        while (true)
        {
            // A new wait is drawn for each round, 5 to 10 s by default. A round skipped below
            // isn't retried at once but waits out another full interval.
            yield return new WaitForSeconds(Random.Range(minWaitTime, maxWaitTime));
            if (handleCatTouch == null || TouchAnimationPlaying() || _isActing) continue;
            var names = RandomIdleNames;
            if (names.Count == 0) continue;
            string pick = names[Random.Range(0, names.Count)];
            if (skeletonAnimation != null && !skeletonAnimation.gameObject.activeSelf) skeletonAnimation.gameObject.SetActive(true);
            if (skeletonAnimation == null || !SkeletonHas(pick))
            {
                Debug.LogWarning(Tag + "随机 Idle 动画不存在，跳过: " + pick);
                continue;
            }
            // Played once; WatchRandomIdle then puts the idle loop back, as otherwise nothing
            // would follow the pick.
            SkeloAnimationManager.Instance.PlaySingleGraphicAnimation(skeletonAnimation, pick, false);
            WatchRandomIdle(skeletonAnimation.AnimationState?.GetCurrent(0));
        }
    }

    void WatchRandomIdle(TrackEntry? entry)
    {
        if (entry == null) return;
        // Captured because BindCharacterAppearance may replace the field before the animation
        // ends.
        var skeleton = skeletonAnimation;
        bool handled = false;
        void OnDone(TrackEntry done)
        {
            // Makes the handler act once per entry, even if Complete is raised again.
            if (handled) return;
            handled = true;
            done.Complete -= OnDone;
            if (_isActing || skeleton == null) return;
            // If something else has taken over track 0 in the meantime, such as a touch animation,
            // the idle loop must not override it.
            if (skeleton.AnimationState?.GetCurrent(0) != done) return;
            SkeloAnimationManager.Instance.PlaySingleGraphicAnimation(skeleton, IdleName, true);
        }
        entry.Complete += OnDone;
    }

    bool TouchAnimationPlaying() => handleCatTouch != null && handleCatTouch.isPlayingAnimation;

    // ---- Hiding for input ----

    void OnInputValueChanged(string value)
    {
        // An emptied field isn't typing, so clearing the input leaves the reply on show.
        if (!string.IsNullOrEmpty(value)) HideReplyForInput();
    }

    void OnInputSelected(string _) => HideReplyForInput();

    void HideReplyForInput()
    {
        CancelIdleRestore();
        replyHiddenForInput = true;
        // Goes idle just when the character was talking; during thinking `_isTalking` is false, so
        // the thinking animation carries on behind the hidden bubble.
        HideBubbleImmediately(_isTalking);
    }

    void CancelIdleRestore()
    {
        if (idleRestoreTask != null) StopCoroutine(idleRestoreTask);
        idleRestoreTask = null;
    }

    IEnumerator IdleRestoreRoutine()
    {
        yield return new WaitForSeconds(IdleRestoreDelay);
        // Cleared at the start of the checks, because each of the exits below ends the coroutine
        // and would otherwise leave a stale handle.
        idleRestoreTask = null;
        // The reply stays hidden if the user is back in voice mode, a message is being sent or the
        // character is thinking. A draft in the input field also blocks it, while one made of
        // spaces alone doesn't.
        if (voiceInputMode || isSending || _loadingActive) yield break;
        if (inputField == null || !string.IsNullOrWhiteSpace(inputField.text)) yield break;
        if (!replyHiddenForInput || speechBubble == null) yield break;
        bool hasText = bubbleText != null && !string.IsNullOrEmpty(bubbleText.text);
        bool hasSticker = bubbleImage != null && bubbleImage.gameObject.activeSelf;
        if (!hasText && !hasSticker) yield break;
        // Cleared so that the same reply isn't brought back again unless input hides it once more.
        replyHiddenForInput = false;
        speechBubble.SetActive(true);
        FadeIn(talking: true);
        StartAutoHide();
    }
}

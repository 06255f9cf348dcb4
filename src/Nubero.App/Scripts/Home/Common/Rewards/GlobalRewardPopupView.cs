/*
 * Plays queued reward requests one by one. Enqueue starts ShowNext when the popup is idle; that
 * activates the object, runs the gift box intro and then RevealSlots, which fills the slots and
 * permits dismissal. A tap, a mask click or the back key leads to CloseCurrent, which fades out
 * and hands over to Finish for the callback and the next ShowNext; an empty queue deactivates the
 * popup. The fields currentRequest, isClosing and canDismissByTap together say which phase is
 * running, and disabling the object resets them all.
 */
using System.Collections;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>
/// The reward popup: one slot per reward, revealed after the gift box's intro, dismissed by a tap once the
/// slots are shown. Requests queue and show one after another; every request's end runs its closed callback.
/// All timings use real time.
/// </summary>
public sealed class GlobalRewardPopupView : MonoBehaviour, IPointerClickHandler
{
    public Button? maskButton;
    public RectTransform? rewardObjectArea;
    public CanvasGroup? canvasGroup;
    public RewardIconBinding[] iconBindings = Array.Empty<RewardIconBinding>();
    public SkeletonGraphic? rewardSkeloGraphic;
    public string rewardSkeloIntroAnimation = "gift_04";
    public string rewardSkeloLoopAnimation = "gift_05";
    /// <summary>
    /// Real seconds from the start of the intro until the slots appear and the loop animation takes
    /// over.
    /// </summary>
    public float rewardSkeloRevealDelay = 0.5f;
    /// <summary>
    /// Used for the fade-in and the fade-out alike; at zero or less, closing skips its fade.
    /// </summary>
    public float revealDuration = 0.2f;

    /// <summary>
    /// Requests still waiting; the one on screen has already been taken out.
    /// </summary>
    readonly Queue<RewardPopupRequest> pendingRequests = new();
    RewardPopupRequest? currentRequest;
    Coroutine? rewardRevealCoroutine;
    /// <summary>
    /// Marks the fade-out. currentRequest is already null by then, so this flag is what tells a
    /// closing popup from an idle one.
    /// </summary>
    bool isClosing;
    /// <summary>
    /// True only from the reveal of the slots until the close begins, so an early tap cannot skip
    /// the intro.
    /// </summary>
    bool canDismissByTap;


    internal RewardPopupRequest? CurrentRequest => currentRequest;
    internal bool CanDismissByTap => canDismissByTap;
    internal int PendingCount => pendingRequests.Count;

    protected override void Awake()
    {
        Wire();
        BindMask();
        canvasGroup ??= GetComponent<CanvasGroup>();
    }

    protected override void OnDestroy()
    {
        if (maskButton != null) maskButton.onClick.RemoveListener(OnMaskClicked);
    }

    // The dropped requests' OnClosed do not run.
    protected override void OnDisable()
    {
        currentRequest = null;
        pendingRequests.Clear();
        isClosing = false;
        // Also stops the waiting reveal, which would otherwise belong to a request that has just
        // been dropped.
        StopGiftBox();
        canDismissByTap = false;
        SetSlotsInactive();
    }

    public void Enqueue(RewardPopupRequest? request)
    {
        if (request == null) return;
        // With nothing to show, the request ends at once: its callback runs immediately, ahead of
        // requests already waiting.
        if (request.Rewards == null || request.Rewards.Count == 0)
        {
            request.OnClosed?.Invoke();
            return;
        }
        pendingRequests.Enqueue(request);
        // During a fade-out the request only waits in the queue, and Finish brings it up
        // afterwards.
        if (currentRequest == null && !isClosing) ShowNext();
    }

    void ShowNext()
    {
        if (pendingRequests.Count == 0)
        {
            currentRequest = null;
            gameObject.SetActive(false);
            return;
        }
        currentRequest = pendingRequests.Dequeue();
        // Activation comes before PlayGiftBox, because a coroutine cannot start on an inactive
        // object and RevealSlots returns early on one.
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        Wire();
        BindMask();
        // Clears the previous request's slots, so they do not show during the new intro.
        SetSlotsInactive();
        PlayGiftBox(RevealSlots);
        if (canvasGroup != null)
        {
            // Ends a fade still running on this group, so that two tweens do not write its alpha
            // at the same time.
            Tween.Kill(canvasGroup);
            canvasGroup.alpha = 0f;
            var group = canvasGroup;
            Tween.To(() => group.alpha, v => group.alpha = v, 1f, revealDuration, group).SetUpdate(true);
        }
    }

    void PlayGiftBox(Action followUp)
    {
        var graphic = rewardSkeloGraphic;
        // Without a usable gift box there is no intro to wait for, so the slots are revealed
        // within this call; the same holds below if initialising fails.
        if (graphic == null)
        {
            followUp();
            return;
        }
        graphic.gameObject.SetActive(true);
        if (!graphic.IsValid) graphic.Initialize(false);
        if (!graphic.IsValid)
        {
            followUp();
            return;
        }
        var state = graphic.AnimationState;
        if (state != null)
        {
            // Starts the intro from the setup pose instead of the point where the previous
            // request's loop stopped; the zero-length update applies that pose at once.
            state.ClearTracks();
            graphic.Skeleton?.SetToSetupPose();
            graphic.Update(0f);
            state.SetAnimation(0, rewardSkeloIntroAnimation, false);
        }
        rewardRevealCoroutine = StartCoroutine(RevealLater(followUp));
    }

    IEnumerator RevealLater(Action followUp)
    {
        yield return new WaitForSecondsRealtime(rewardSkeloRevealDelay);
        rewardRevealCoroutine = null;
        // The request may have ended or the popup been hidden during the wait, and then there is
        // nothing to reveal.
        if (currentRequest == null || !gameObject.activeInHierarchy) yield break;
        followUp();
        rewardSkeloGraphic?.AnimationState?.SetAnimation(0, rewardSkeloLoopAnimation, true);
    }

    void StopGiftBox()
    {
        if (rewardRevealCoroutine != null) StopCoroutine(rewardRevealCoroutine);
        rewardRevealCoroutine = null;
        if (rewardSkeloGraphic == null) return;
        rewardSkeloGraphic.AnimationState?.ClearTracks();
        rewardSkeloGraphic.gameObject.SetActive(false);
    }

    void RevealSlots()
    {
        var request = currentRequest;
        if (request == null || !gameObject.activeInHierarchy) return;
        // Even without a slot area the popup must become dismissible, or it would stay on screen
        // for good.
        if (rewardObjectArea == null)
        {
            canDismissByTap = true;
            return;
        }
        rewardObjectArea.gameObject.SetActive(true);
        // Child i shows reward i, so the number of children limits how many rewards appear. With
        // five slots and three rewards, children 0 to 2 are filled and 3 and 4 are switched off.
        for (int i = 0; i < rewardObjectArea.childCount; i++)
        {
            var slot = rewardObjectArea.GetChild(i);
            bool used = i < request.Rewards.Count;
            slot.gameObject.SetActive(used);
            if (!used) continue;
            var reward = request.Rewards[i];
            var icon = slot.Find("rewardIcon (1)")?.GetComponent<Image>();
            // The built-in sprite is the fallback, visible until a download replaces it; with
            // none, the image stays disabled meanwhile.
            if (icon != null) GlobalRewardItemView.BindIcon(icon, reward, BuiltInIcon(reward.Code));
            var label = slot.GetComponentInChildren<RichText>(true);
            if (label != null) label.text = reward.ShownName + " " + reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // Arranges the slots immediately, since the set of active children has just changed.
        LayoutRebuilder.ForceRebuildLayoutImmediate(rewardObjectArea);
        canDismissByTap = true;
        TaskEventReporter.ReportOnce("VIEW_NEW_REWARD");
    }

    Sprite? BuiltInIcon(string code)
    {
        // The first matching binding wins, so the array's order matters if several match a code.
        foreach (var b in iconBindings)
            if (b != null && b.Matches(code)) return b.Icon;
        return null;
    }

    protected override void Update()
    {
        // Polls for a press anywhere on the screen. The click that the same tap may send later
        // finds the request already cleared during the fade-out and does nothing.
        if (!canDismissByTap || currentRequest == null || isClosing) return;
        bool pressed = Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);
        if (pressed) CloseCurrent();
    }

    void OnMaskClicked()
    {
        if (currentRequest != null && canDismissByTap) CloseCurrent();
    }

    public void OnPointerClick(PointerEventData eventData) => OnMaskClicked();

    internal void DismissByBackKey() => OnMaskClicked();

    void CloseCurrent()
    {
        if (currentRequest == null || isClosing) return;
        isClosing = true;
        canDismissByTap = false;
        StopGiftBox();
        // Kept in a local because the field is cleared now, while the callback must wait until the
        // fade is over.
        var ended = currentRequest;
        currentRequest = null;
        if (canvasGroup == null || revealDuration <= 0f)
        {
            Finish(ended);
            return;
        }
        var group = canvasGroup;
        // A tap can arrive before the fade-in has ended; the fade-out then continues from the
        // current alpha.
        Tween.Kill(group);
        Tween.To(() => group.alpha, v => group.alpha = v, 0f, revealDuration, group).SetUpdate(true).OnComplete(() => Finish(ended));
    }

    void Finish(RewardPopupRequest ended)
    {
        isClosing = false;
        // A throwing callback must not keep the rest of the queue (and the popup over the screen) waiting for good.
        try { ended.OnClosed?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        ShowNext();
    }

    void Wire()
    {
        // Looks up only what is not assigned yet, by fixed paths below this object; a part that is
        // not found stays null and its users skip it.
        maskButton ??= transform.Find("DimMask")?.GetComponent<Button>();
        if (rewardObjectArea == null) rewardObjectArea = transform.Find("RewardObjArea") as RectTransform;
        rewardSkeloGraphic ??= transform.Find("RewardPanel/RewardSkelo")?.GetComponent<SkeletonGraphic>();
    }

    void BindMask()
    {
        if (maskButton == null) return;
        // Runs on waking and for each request; removing first keeps a single registration.
        maskButton.onClick.RemoveListener(OnMaskClicked);
        maskButton.onClick.AddListener(OnMaskClicked);
    }

    void SetSlotsInactive()
    {
        if (rewardObjectArea == null) return;
        for (int i = 0; i < rewardObjectArea.childCount; i++) rewardObjectArea.GetChild(i).gameObject.SetActive(false);
    }
}

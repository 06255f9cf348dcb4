/*
 * Runs one reusable confirm dialog: ShowSingle and ShowConfirm both lead to Show, which fills the
 * texts, picks the buttons and starts PlayShow. A button press goes through HandleConfirm or
 * HandleCancel to Close, which runs PlayHide and, once that ends, resets the layout and invokes
 * the stored callback. At most one tween is current, held in activeTween, and both a new Show and
 * a disable kill it, which also discards the completion step of a hide in progress. A static
 * reference remembers the view shown last, so that other code can ask whether a popup is up.
 */
using Nubero.Engine.UI;

/// <summary>
/// The confirm dialog: a title, a text and one confirm button or a confirm and a cancel button, shown with a
/// short scale-and-fade on the unscaled clock. A button's callback runs when the hide animation ends; a request
/// that a newer one replaces, or whose popup goes away first, runs none.
/// </summary>
public sealed class PopupWindowView : MonoBehaviour
{
    public RichText? titleText;
    public RichText? contentText;
    public Button? confirmButton;
    public Button? cancelButton;
    public Button? singleConfirmButton;
    public RichText? confirmLabel;
    public RichText? cancelLabel;
    public RichText? singleConfirmLabel;
    /// <summary>
    /// When true, a closed popup stays an active object and is hidden only through its canvas
    /// group: alpha 0 and no raycasts.
    /// </summary>
    public bool keepRootActiveOnClose;
    public CanvasGroup? canvasGroup;
    public RectTransform? popupContentRoot;
    /// <summary>
    /// In seconds; zero or less skips the animation and puts the popup in its final state within
    /// the same call. The hide duration follows the same rule.
    /// </summary>
    public float showDuration = 0.18f;
    public float hideDuration = 0.14f;
    /// <summary>
    /// Factor on the resting scale at which the show begins and the hide ends. It is clamped to
    /// 0.01 to 1 when used, so 0 acts as 0.01 and 1.5 as 1.
    /// </summary>
    public float startScale = 0.92f;
    public Ease showEase = Ease.OutBack;
    public Ease hideEase = Ease.InCubic;

    readonly List<RectTransform> animatedContentRects = new();
    /// <summary>
    /// Scale of each animated rect as first seen, before any shrinking. Entries are not
    /// overwritten, so interrupted animations cannot make the content drift smaller.
    /// </summary>
    readonly Dictionary<RectTransform, Vector3> restingScales = new();
    Sequence? activeTween;
    Action? onConfirm;
    Action? onCancel;
    /// <summary>
    /// True from the start of a close until its hide completes, or until a new Show or a disable
    /// cancels it. Close ignores calls in that time, so a second press cannot run a callback twice.
    /// </summary>
    bool isClosing;
    bool defaultLabelsCaptured;
    string defaultConfirmLabel = "";
    string defaultCancelLabel = "";
    string defaultSingleConfirmLabel = "";

    /// <summary>
    /// The view shown last. A view clears it only while it still points to that view, so an older
    /// popup that closes late does not erase a newer one.
    /// </summary>
    static PopupWindowView? visibleView;

    /// <summary>
    /// Still true during the hide animation, because the reference is dropped only when the hide
    /// completes.
    /// </summary>
    public static bool IsAnyVisible => visibleView != null && visibleView.gameObject.activeInHierarchy;

    public static GameObject? VisibleRoot => IsAnyVisible ? visibleView!.gameObject : null;

    internal bool IsClosing => isClosing;

    protected override void Awake()
    {
        Wire();
        CaptureDefaultLabels();
        BindButtons();
        EnsureGroup();
        SetHidden();
    }

    protected override void OnDestroy()
    {
        // Stops the tween first, so that its setters no longer write to the group and rects of a
        // destroyed popup.
        activeTween?.Kill();
        activeTween = null;
        UnbindButtons();
    }

    protected override void OnDisable()
    {
        if (visibleView == this) visibleView = null;
        // Killing the tween here means that a hide cut short by a disable never reaches its
        // completion, so its callback does not run. The flag, buttons and scales are then reset by
        // hand, since the completion would have done that. A normal close also passes through here
        // when it deactivates the object, by which time its tween is already cleared.
        activeTween?.Kill();
        activeTween = null;
        isClosing = false;
        SetButtonsInteractable(true);
        RestoreScales();
    }

    public void ShowSingle(string? title, string? content, Action? confirmCallback, string? confirmText = "") =>
        Show(title, content, confirmCallback, null, false, confirmText, "");

    public void ShowConfirm(string? title, string? content, Action? confirmCallback, Action? cancelCallback, string? confirmText = "", string? cancelText = "") =>
        Show(title, content, confirmCallback, cancelCallback, true, confirmText, cancelText);

    public void Show(string? title, string? content, Action? confirmCallback, Action? cancelCallback, bool showCancel, string? confirmText, string? cancelText)
    {
        // Repeats the setup of Awake, because a popup built inactive may not have woken yet. The
        // default labels must be read before SetLabel overwrites them below, or this request's
        // wording would become the default.
        Wire();
        CaptureDefaultLabels();
        BindButtons();
        // A request that arrives during a hide takes the popup over: killing the tween drops the
        // old completion together with the old callback.
        activeTween?.Kill();
        activeTween = null;
        isClosing = false;

        onConfirm = confirmCallback;
        onCancel = cancelCallback;
        if (titleText != null) titleText.text = title ?? "";
        if (contentText != null) contentText.text = content ?? "";

        // The two-button layout and the single button exclude each other. This is settled before
        // PlayShow, which may collect the active children to animate.
        SetActive(confirmButton, showCancel);
        SetActive(cancelButton, showCancel);
        SetActive(singleConfirmButton, !showCancel);
        if (showCancel)
        {
            SetLabel(confirmLabel, confirmText, defaultConfirmLabel);
            SetLabel(cancelLabel, cancelText, defaultCancelLabel);
        }
        else
        {
            SetLabel(singleConfirmLabel, confirmText, defaultSingleConfirmLabel);
        }

        // The first activation can run Awake, which ends by hiding the canvas group, so PlayShow
        // has to come after this line to make the popup visible again.
        gameObject.SetActive(true);
        visibleView = this;
        transform.SetAsLastSibling();
        SetButtonsInteractable(true);
        PlayShow();
    }

    /// <summary>
    /// The callback arrives as an argument, read from its field by the button handler, so clearing
    /// both fields here does not lose it. On a popup that is not active in the hierarchy there is
    /// nothing to animate: the state is reset at once and the callback is not run.
    /// </summary>
    public void Close(Action? callback)
    {
        if (isClosing) return;
        onConfirm = null;
        onCancel = null;
        if (!gameObject.activeInHierarchy)
        {
            if (visibleView == this) visibleView = null;
            RestoreDefaultLayout();
            SetButtonsInteractable(true);
            SetHidden();
            RestoreScales();
            return;
        }
        // Set before PlayHide, because with a hide duration of zero the completion below runs
        // inside that call and must be the one to clear the flag last.
        isClosing = true;
        SetButtonsInteractable(false);
        PlayHide(() =>
        {
            // Waits for the end of the hide, so the buttons and labels do not visibly change while
            // the popup fades out.
            RestoreDefaultLayout();
            SetButtonsInteractable(true);
            SetHidden();
            RestoreScales();
            isClosing = false;
            if (!keepRootActiveOnClose) gameObject.SetActive(false);
            if (visibleView == this) visibleView = null;
            // Comes last, when the popup is fully reset, so a callback may show this same popup
            // again without the cleanup above hiding it.
            callback?.Invoke();
        });
    }

    public void Hide() => Close(null);

    void HandleConfirm() => Close(onConfirm);

    void HandleCancel() => Close(onCancel);

    // ---- Wiring ----

    void Wire()
    {
        // Fills only references that are still null, so assigned ones win. Names are looked up
        // among direct children only; controls nested deeper, such as those inside a card, must be
        // assigned by whoever builds the popup.
        titleText ??= ChildComponent<RichText>("Title_Rtx");
        contentText ??= ChildComponent<RichText>("Content_Rtx");
        confirmButton ??= ChildComponent<Button>("ConfiromBTN") ?? ChildComponent<Button>("ConfirmBTN");
        cancelButton ??= ChildComponent<Button>("CancelBTN") ?? ChildComponent<Button>("CancelBtn");
        singleConfirmButton ??= ChildComponent<Button>("SingleConfirmBTN");
        if (popupContentRoot == null)
        {
            // The order is the priority: the first name that matches a direct child with a
            // RectTransform is taken.
            foreach (var n in new[] { "PopupContentRoot", "PanelRoot", "ContentRoot" })
            {
                if (DirectChild(n) is RectTransform rt) { popupContentRoot = rt; break; }
            }
        }
        // The search includes inactive objects, which the single button's label needs, as that
        // button is normally switched off.
        confirmLabel ??= confirmButton != null ? confirmButton.GetComponentInChildren<RichText>(true) : null;
        cancelLabel ??= cancelButton != null ? cancelButton.GetComponentInChildren<RichText>(true) : null;
        singleConfirmLabel ??= singleConfirmButton != null ? singleConfirmButton.GetComponentInChildren<RichText>(true) : null;
    }

    T? ChildComponent<T>(string childName) where T : Component
    {
        var t = DirectChild(childName);
        return t != null ? t.GetComponent<T>() : null;
    }

    Transform? DirectChild(string childName)
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (c.name == childName) return c;
        }
        return null;
    }

    void CaptureDefaultLabels()
    {
        // Reads the labels once only; later they may hold the text of a request.
        if (defaultLabelsCaptured) return;
        defaultLabelsCaptured = true;
        defaultConfirmLabel = confirmLabel != null ? confirmLabel.text : "";
        defaultCancelLabel = cancelLabel != null ? cancelLabel.text : "";
        defaultSingleConfirmLabel = singleConfirmLabel != null ? singleConfirmLabel.text : "";
    }

    void BindButtons()
    {
        Bind(confirmButton, HandleConfirm);
        Bind(singleConfirmButton, HandleConfirm);
        Bind(cancelButton, HandleCancel);
    }

    void UnbindButtons()
    {
        if (confirmButton != null) confirmButton.onClick.RemoveListener(HandleConfirm);
        if (singleConfirmButton != null) singleConfirmButton.onClick.RemoveListener(HandleConfirm);
        if (cancelButton != null) cancelButton.onClick.RemoveListener(HandleCancel);
    }

    static void Bind(Button? button, Action handler)
    {
        if (button == null) return;
        // Removing first keeps one registration per handler, although binding runs in Awake and
        // again on each Show. Two delegates made from the same method on the same object compare
        // equal, so the removal finds the earlier one.
        button.onClick.RemoveListener(handler);
        button.onClick.AddListener(handler);
    }

    void EnsureGroup() => canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    void SetHidden()
    {
        EnsureGroup();
        canvasGroup!.alpha = 0f;
        canvasGroup.interactable = false;
        // Alpha 0 alone would leave an invisible popup that still catches taps.
        canvasGroup.blocksRaycasts = false;
    }

    void SetButtonsInteractable(bool value)
    {
        if (confirmButton != null) confirmButton.interactable = value;
        if (cancelButton != null) cancelButton.interactable = value;
        if (singleConfirmButton != null) singleConfirmButton.interactable = value;
    }

    void RestoreDefaultLayout()
    {
        SetActive(confirmButton, true);
        SetActive(cancelButton, true);
        SetActive(singleConfirmButton, false);
        if (confirmLabel != null) confirmLabel.text = defaultConfirmLabel;
        if (cancelLabel != null) cancelLabel.text = defaultCancelLabel;
        if (singleConfirmLabel != null) singleConfirmLabel.text = defaultSingleConfirmLabel;
    }

    static void SetActive(Component? c, bool value)
    {
        if (c != null) c.gameObject.SetActive(value);
    }

    static void SetLabel(RichText? label, string? text, string fallback)
    {
        // Null or empty text selects the default, while text of spaces only is kept. With the
        // default "取消", passing "" shows "取消" and passing "Later" shows "Later".
        if (label != null) label.text = string.IsNullOrEmpty(text) ? fallback : text;
    }

    // ---- Animation ----

    float ClampedStartScale => Math.Clamp(startScale, 0.01f, 1f);

    void CollectContent()
    {
        animatedContentRects.Clear();
        // Prefers the content root, so that the card scales as one piece. If it is missing,
        // inactive or this very object, the active direct children are scaled one by one instead.
        if (popupContentRoot != null && popupContentRoot.gameObject != gameObject && popupContentRoot.gameObject.activeSelf)
        {
            animatedContentRects.Add(popupContentRoot);
            return;
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (!c.gameObject.activeSelf || c is not RectTransform rt) continue;
            // A mask such as "DimMask" only fades with the group; scaling it would uncover the
            // screen's edges.
            if (c.name.Contains("Mask", StringComparison.OrdinalIgnoreCase)) continue;
            animatedContentRects.Add(rt);
        }
    }

    void RememberScales()
    {
        foreach (var rt in animatedContentRects)
            if (!restingScales.ContainsKey(rt)) restingScales[rt] = rt.localScale;
    }

    void RestoreScales()
    {
        // Covers every rect recorded so far, not just those of the latest animation.
        foreach (var kv in restingScales)
            if (kv.Key != null) kv.Key.localScale = kv.Value;
    }

    void PlayShow()
    {
        EnsureGroup();
        CollectContent();
        var group = canvasGroup!;
        group.alpha = 0f;
        // Input is accepted from the first frame of the show. A press at that point makes PlayHide
        // kill this tween and fade on from the current alpha.
        group.interactable = true;
        group.blocksRaycasts = true;
        // Must precede the lookups below, which throw for a rect without an entry.
        RememberScales();
        // Starts from the remembered scale, not the current one. With a rest of 1 and a factor of
        // 0.92, a show interrupted at 0.95 restarts at 0.92, not at 0.95 × 0.92 = 0.874.
        foreach (var rt in animatedContentRects) rt.localScale = restingScales[rt] * ClampedStartScale;
        if (showDuration <= 0f)
        {
            group.alpha = 1f;
            RestoreScales();
            return;
        }
        var seq = Tween.Sequence(this);
        seq.Append(Tween.To(() => group.alpha, v => group.alpha = v, 1f, showDuration, group).SetEase(Ease.OutQuad));
        foreach (var rt in animatedContentRects)
        {
            var rect = rt;
            var rest = restingScales[rect];
            // Join runs each scale tween alongside the fade, so the sequence lasts one
            // showDuration rather than the sum.
            seq.Join(Tween.To(() => rect.localScale, v => rect.localScale = v, rest, showDuration, rect).SetEase(showEase));
        }
        // Ignores the time scale, so the popup still appears while the game is paused at scale 0.
        seq.SetUpdate(true).OnComplete(() =>
        {
            activeTween = null;
            RestoreScales();
        });
        activeTween = seq;
    }

    void PlayHide(Action completed)
    {
        EnsureGroup();
        // Collected again, because the layout on screen now may differ from the one last animated.
        CollectContent();
        activeTween?.Kill();
        activeTween = null;
        var group = canvasGroup!;
        group.interactable = false;
        group.blocksRaycasts = false;
        RememberScales();
        if (hideDuration <= 0f)
        {
            completed();
            return;
        }
        var seq = Tween.Sequence(this);
        seq.Append(Tween.To(() => group.alpha, v => group.alpha = v, 0f, hideDuration, group).SetEase(Ease.InQuad));
        foreach (var rt in animatedContentRects)
        {
            var rect = rt;
            // Shrinks towards the start scale; the completion then puts the resting scale back
            // while the popup is invisible.
            var end = restingScales[rect] * ClampedStartScale;
            seq.Join(Tween.To(() => rect.localScale, v => rect.localScale = v, end, hideDuration, rect).SetEase(hideEase));
        }
        seq.SetUpdate(true).OnComplete(() =>
        {
            // Cleared before the completion, whose callback may start a new show and store its own
            // tween here.
            activeTween = null;
            completed();
        });
        activeTween = seq;
    }
}

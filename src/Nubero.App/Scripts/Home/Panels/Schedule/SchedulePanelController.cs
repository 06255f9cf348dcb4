/*
 * Runs the frame of the schedule screen: it finds the scene objects, wires the buttons, opens and
 * closes the panel and slides the add and edit sheet. Waking resolves references first, then puts
 * the sheet, pages and popups into their hidden state. Showing the panel also reloads the list
 * from the backend, and open and close changes go out through a static event. Back navigation,
 * back drags and outside taps first look for an open page, popup or sheet and fall through to the
 * panel itself only when none is found. Closing the sheet passes through one method, which also
 * resets the shared edit state, so callers should not switch the sheet object off directly.
 */
using System.Globalization;
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The schedule screen, a home panel under the key "Schedule": the list of the user's schedules, the add and
/// edit sheet with its four picker pages, the delete confirmation, the mascot's reminder popup and the
/// notification permission popup. This part holds the frame: references found by name, buttons, show and
/// hide, back navigation and outside clicks, the sheet's slide and the tunables.
/// </summary>
public partial class SchedulePanelController : UIPanel
{
    /// <summary>
    /// Together with MaxSchedulePages this caps one load at 10 × 100 = 1000 rows.
    /// </summary>
    public const int SchedulePageSize = 100;

    /// <summary>
    /// The most pages one load follows: a list holds at most this many pages of <see cref="SchedulePageSize"/>, far
    /// more than the backend keeps for one user, so no server's page count decides how many rows the panel makes.
    /// </summary>
    public const int MaxSchedulePages = 10;
    public const string NotificationPermissionPromptedKey = "Schedule.NotificationPermissionPrompted.v2";
    public const string DefaultRemindOptionText = "在日程时间提醒";
    public const string DefaultRepeatOptionText = "不重复";
    public const string ScheduleItemPath = "Item/ScheduleItem";
    public const string DayItemPath = "Item/PerDayForMonthItem";

    /// <summary>
    /// Runs once, before the class is first used, and hands the engine a callback that drops static
    /// state. Without it, subscribers and a waiting reminder would carry over an engine reset.
    /// </summary>
    static SchedulePanelController() => EngineRuntime.OnReset(ResetStatics);

    /// <summary>True when the panel became open, false when it closed.</summary>
    public static event Action<bool>? VisibilityChanged;

    /// <summary>The sheet finished closing while the permission popup is not showing (or that popup closed after it).</summary>
    public event Action? AddSchedulePanelClosed;

    // Scene references; those left empty are found by name.
    public ScrollRect? allScheduleScrollView;
    public RectTransform? scheduleContent;
    public ScheduleSwipeGroup? scheduleSwipeGroup;
    public GameObject? scheduleItemPrefab;
    public Button? addScheduleButton;
    public GameObject? centerImage, centerTipsImage;
    public GameObject? addSchedulePanel, deleteScheduleConfirmPop, tuvelRemindPop, remindPermissionRequestPop;
    public Button? deleteScheduleConfirmButton, deleteScheduleCancelButton;
    public Button? tuvelRemindConfirmButton, tuvelRemindLaterButton;
    public RichText? tuvelRemindTimeText, tuvelRemindContentText;
    public Text? legacyTuvelRemindTimeText, legacyTuvelRemindContentText;
    public Button? remindPermissionConfirmButton, remindPermissionCancelButton;
    public Button? addPanelCloseButton, addPanelConfirmButton, addPanelCancelButton;
    public Button? changeNameButton, changeDayButton, changeDayAndTimeButton, changeTimeButton, changeRemindButton, changeRepeatButton;
    public RichText? dayAndTimeText, timeText, remindTimeText, repeatTimeText, nameText, dayText, titleText;
    public Text? legacyDayAndTimeText, legacyTimeText, legacyRemindTimeText, legacyRepeatTimeText, legacyNameText, legacyDayText, legacyTitleText;
    /// <summary>
    /// The legacy field is consulted only when the first one is null, as NameBeingTyped does, so
    /// with both set only the first counts.
    /// </summary>
    public InputField? nameTextInputField, legacyNameTextInputField;
    public GameObject? addScheduleSuccessTipsImage, addScheduleFailTipsImage;
    public GameObject? popPageContent, dayForMonthChoosePage, timeForDayChoosePage, remindChoosePage, repeatChoosePage;
    public Button? dayPageCloseButton, dayPageConfirmButton, dayPageCancelButton;
    public Button? monthSubtractButton, monthAddButton;
    public RectTransform? dateGrid;
    public Button? timePageCloseButton, timePageConfirmButton, timePageCancelButton;
    public ScrollRect? hourScrollView, minuteScrollView;
    public RectTransform? selectedHour, selectedMinute;
    public GameObject? timeOptionItemPrefab;
    public Button? remindPageCloseButton, remindPageConfirmButton, remindPageCancelButton;
    public Button? repeatPageCloseButton, repeatPageConfirmButton, repeatPageCancelButton;
    public ToggleGroup? dateToggleGroup;
    public GameObject? perDayForMonthItemPrefab;

    // Tunables.
    public float addScheduleTipsFadeInDuration = 0.22f, addScheduleTipsHoldDuration = 0.8f, addScheduleTipsFadeOutDuration = 0.28f, addScheduleTipsMoveDistance = 60f;
    public Color weekdayTextColor = new(0f, 0f, 0f, 1f), weekendTextColor = new(1f, 0.62f, 0.72f, 1f), selectedTextColor = new(1f, 1f, 1f, 1f);
    public float popPageEnterDuration = 0.18f, popPageExitDuration = 0.12f;
    public Ease popPageEnterEase = Ease.OutCubic, popPageExitEase = Ease.InCubic;
    public Color timeSelectedTextColor = new(1f, 0.62f, 0.72f, 1f), timeNormalTextColor = new(0f, 0f, 0f, 1f);
    public float timeSelectedFontSize = 32f, timeNormalFontSize = 24f, timeMinAlpha = 0.28f, timeFadeDistance = 160f, timeSnapDuration = 0.2f;
    public bool scheduleItemAnimationsEnabled = true;
    public float scheduleItemEnterDuration = 0.22f, scheduleItemEnterStagger = 0.035f, scheduleItemEnterStartScale = 0.92f, scheduleItemEnterOvershootScale = 1.04f;
    public Ease scheduleItemEnterEase = Ease.OutCubic;
    public float scheduleItemHighlightScale = 1.03f, scheduleItemHighlightDuration = 0.14f;
    public Ease scheduleItemHighlightEase = Ease.OutBack;
    public float scheduleItemRemoveDuration = 0.18f;
    public Ease scheduleItemRemoveEase = Ease.InCubic;
    public float deletePopupShowDuration = 0.18f, deletePopupHideDuration = 0.12f, deletePopupStartScale = 0.94f;
    public Ease deletePopupShowEase = Ease.OutBack, deletePopupHideEase = Ease.InCubic;
    public float tuvelPopupShowDuration = 0.24f, tuvelPopupHideDuration = 0.14f, tuvelPopupStartScale = 0.9f, tuvelPopupOvershootScale = 1.04f, tuvelPopupTextDelay = 0.06f;
    public Ease tuvelPopupShowEase = Ease.OutBack, tuvelPopupHideEase = Ease.InCubic;
    public float daySelectPulseScale = 1.12f, daySelectPulseDuration = 0.11f;
    public Ease daySelectPulseEase = Ease.OutBack;
    public float monthSwitchFadeOutDuration = 0.08f, monthSwitchFadeInDuration = 0.16f, monthSwitchStartScale = 0.985f;
    public Ease monthSwitchFadeEase = Ease.OutCubic;

    // Panel state.
    // One row per schedule, in display order (destroyed entries are swept before each lookup).
    readonly List<GameObject> scheduleItems = new();
    /// <summary>
    /// Rows on their way out. They are no longer in scheduleItems, so lookups and the row list skip
    /// them, but their objects may still be animating and OnDestroy has to stop their tweens as
    /// well.
    /// </summary>
    readonly HashSet<GameObject> removingScheduleItems = new();
    ScheduleItem? editingScheduleItem;
    GameObject? editingScheduleObject;
    bool isEditingSchedule;
    // The edited schedule by its server id, kept apart from the rows so a reload during the edit keeps it.
    long editingScheduleId;
    /// <summary>
    /// Goes back to true whenever the sheet closes, so a value taken from one edited schedule does
    /// not leak into the next add.
    /// </summary>
    bool editingScheduleEnabled = true;
    bool isScheduleRequestInProgress;
    ScheduleItem? pendingDeleteScheduleItem;
    GameObject? pendingDeleteScheduleObject;
    /// <summary>
    /// The slide running now, or null when the sheet is at rest. The completion callbacks clear it
    /// before finishing, and StopSheetSlide clears it when a new slide takes over.
    /// </summary>
    Sequence? addSchedulePanelSequence;
    /// <summary>
    /// Where the sheet rests when open. It is recorded once, by whichever of show or hide runs
    /// first, and before either moves the sheet; the hidden position is computed from it.
    /// </summary>
    Vector2 addSchedulePanelShownPosition;
    /// <summary>
    /// A separate flag is needed because (0, 0) is a valid resting position and cannot stand for
    /// "not recorded yet".
    /// </summary>
    bool hasAddSchedulePanelShownPosition;
    /// <summary>
    /// Carries a back drag that moves the sheet or a page. While it is active the drag belongs to
    /// that object, otherwise to the base panel.
    /// </summary>
    readonly SlideDragBackSession nestedBackDragSession = new();
    // Set-up state as the panel's other views keep it; the bound list itself guards re-binding.
#pragma warning disable CS0414
#pragma warning restore CS0414

    /// <summary>The rows of the list (not those leaving), in list order.</summary>
    internal IReadOnlyList<GameObject> ScheduleItemObjects => scheduleItems;
    internal bool IsScheduleRequestInProgress => isScheduleRequestInProgress;
    /// <summary>
    /// Either sign is enough: the flag can be cleared alone while the server id still marks an
    /// edit, and CloseSheet clears both.
    /// </summary>
    internal bool IsEditingSchedule => isEditingSchedule || editingScheduleId > 0;

    GameObject PanelRootObject => panelRoot != null ? panelRoot : gameObject;
    /// <summary>
    /// The parent of the panel root, so a search from here also reaches the panel's siblings; a
    /// root without a parent stands in for itself.
    /// </summary>
    Transform Container => PanelRootObject.transform.parent != null ? PanelRootObject.transform.parent : PanelRootObject.transform;
    Transform SheetRoot => addSchedulePanel != null ? addSchedulePanel.transform : Container;
    /// <summary>
    /// Falls back step by step: the page content, then the sheet through SheetRoot, then the
    /// container when there is no sheet either.
    /// </summary>
    Transform PageRoot => popPageContent != null ? popPageContent.transform : SheetRoot;

    protected override void Awake()
    {
        if (panelRoot == null) panelRoot = gameObject;
        // Has to come first, because the hide calls below act on the objects it finds. The first
        // of them also records the sheet's resting position while the sheet still stands where the
        // scene put it.
        ResolveReferences();
        HideAddSchedulePanelImmediate();
        HideAllPopPagesImmediate();
        HideDeleteScheduleConfirmPopImmediate();
        HideTuvelRemindPopImmediate();
        HideRemindPermissionRequestPopImmediate();
        HideAddScheduleTipsImmediate();
        UpdateScheduleEmptyState();
        BindButtons();
        // A plain assignment to a static slot: the panel that woke last receives the reminders,
        // and an earlier handler is replaced.
        JPushOfficialBootstrap.ScheduleReminderHandler = TryShowTuvelReminderFromNotification;
    }

    protected override void Start() => ShowPendingReminder();

    /// <summary>
    /// Undoes the unbinding in OnDisable. Awake and Initialize bind too, so BindButtons is called
    /// repeatedly and must not make one tap fire twice.
    /// </summary>
    protected override void OnEnable() => BindButtons();

    protected override void OnDisable()
    {
        UnbindButtons();
        // The tips routine stops with the panel (also before its destruction): a tip it moved to the top canvas
        // would otherwise stay on screen for good.
        HideAddScheduleTipsImmediate();
    }

    public override void Initialize(UIPanelManager? panelManager)
    {
        base.Initialize(panelManager);
        // Repeated from Awake because the manager can initialize the panel before its object has
        // woken, and the two calls below need the references.
        ResolveReferences();
        ConfigureRaycastScope();
        BindButtons();
        // The panel's own object wakes only when first shown; the home scene's start is the moment it exists.
        ShowPendingReminder();
    }

    protected override void Update()
    {
        PollNameKeyboard();
    }

    // ---- Show and hide ----

    public void ShowSchedulePanel()
    {
        // With a manager the panel opens through its key, leaving the other panels as they are;
        // without one it opens itself.
        if (manager != null) manager.ShowPanelKeepOthers("Schedule");
        else Show();
    }

    /// <summary>Closes the panel by itself (its close button, an outside tap).</summary>
    public void HideSchedulePanel() => Hide();

    public void ToggleSchedulePanel()
    {
        if (isOpen) HideSchedulePanel();
        else ShowSchedulePanel();
    }

    public override void Show()
    {
        // Read before the base call changes it, so the code below can tell a real opening from a
        // repeated Show on an open panel.
        bool wasOpen = isOpen;
        ResolveReferences();
        // Done before the base makes the panel visible, so the rows are ready when it appears. A
        // repeated Show on a panel that is already open and visible skips this and leaves its rows
        // alone.
        if (!wasOpen || panelRoot == null || !panelRoot.activeInHierarchy) PrepareExistingScheduleItemsForOpenAnimation();
        base.Show();
        ConfigureRaycastScope();
        UpdateScheduleEmptyState();
        // Runs on a repeated Show too, which makes calling Show again a way to reload the list.
        RefreshSchedulesFromBackend();
        // Tests isOpen again after the base call: analytics and the event go out only if the panel
        // was closed and has really opened.
        if (!wasOpen && isOpen)
        {
            GameAnalyticsTracker.Design("schedule:enter", 0f, null);
            GameAnalyticsTracker.Design("schedule:view", 0f, null);
            RaiseVisibility(true);
        }
        TaskEventReporter.ReportOnce("OPEN_SCHEDULE");
    }

    public override void Hide()
    {
        bool wasOpen = isOpen;
        // The sheet, pages and delete popup close without animation, before the base hides the
        // panel they belong to. The reminder and permission popups are not closed here.
        HideAddSchedulePanelImmediate();
        HideAllPopPagesImmediate();
        HideDeleteScheduleConfirmPopImmediate();
        base.Hide();
        // Hiding a panel that was already closed raises nothing, so listeners get no repeated
        // "closed" from this path.
        if (wasOpen && !isOpen) RaiseVisibility(false);
    }

    static void RaiseVisibility(bool visible) => VisibilityChanged?.Invoke(visible);

    /// <summary>
    /// This test and those below read activeInHierarchy, so a page that is itself active under an
    /// inactive parent counts as closed.
    /// </summary>
    public bool IsAddSchedulePanelOpen() => addSchedulePanel != null && addSchedulePanel.activeInHierarchy;
    public bool IsTimePageOpen() => timeForDayChoosePage != null && timeForDayChoosePage.activeInHierarchy;
    public bool IsRemindPageOpen() => remindChoosePage != null && remindChoosePage.activeInHierarchy;
    public bool IsRepeatPageOpen() => repeatChoosePage != null && repeatChoosePage.activeInHierarchy;
    public bool IsDayPageOpen() => dayForMonthChoosePage != null && dayForMonthChoosePage.activeInHierarchy;
    public bool IsDeleteScheduleConfirmPopOpen() => deleteScheduleConfirmPop != null && deleteScheduleConfirmPop.activeInHierarchy;
    public bool IsTuvelRemindPopOpen() => tuvelRemindPop != null && tuvelRemindPop.activeInHierarchy;
    public bool IsRemindPermissionRequestPopOpen() => remindPermissionRequestPop != null && remindPermissionRequestPop.activeInHierarchy;

    // ---- Back navigation and outside clicks ----

    GameObject? NestedBackTarget()
    {
        // The order must match NavigateBack, so that the object following the finger is the one
        // that closes. The sheet comes before its pages: with the sheet and the time page both
        // open, back takes the sheet, and CloseSheet hides the page along with it.
        if (IsAddSchedulePanelOpen()) return addSchedulePanel;
        if (IsTimePageOpen()) return timeForDayChoosePage;
        if (IsRemindPageOpen()) return remindChoosePage;
        if (IsRepeatPageOpen()) return repeatChoosePage;
        if (IsDayPageOpen()) return dayForMonthChoosePage;
        return null;
    }

    // While the name is being typed the back key belongs to the field: it ends the edit and the sheet stays.
    public override bool CanNavigateBack => isOpen && !isSideMenu && !NameBeingTyped() && (base.CanNavigateBack || NestedBackTarget() != null);

    /// <summary>
    /// Also true during the frame in which the edit ended. The key press that ended typing
    /// therefore cannot close the sheet in that same frame, although the field has already lost
    /// focus.
    /// </summary>
    bool NameBeingTyped() => nameEditEndedFrame == Time.frameCount
        || (nameTextInputField ?? legacyNameTextInputField) is { isFocused: true } field && field.gameObject.activeInHierarchy;

    public override bool SupportsInteractiveDrag => NestedBackTarget() != null || base.SupportsInteractiveDrag;

    /// <summary>
    /// The cast binds tighter than the fallback: with nothing nested open, or a target without a
    /// RectTransform, the base panel's drag target is used.
    /// </summary>
    public override RectTransform? GetDragTarget() => NestedBackTarget()?.transform as RectTransform ?? base.GetDragTarget();

    public override void OnBackDragBegin()
    {
        var nested = NestedBackTarget();
        // The choice between nested object and whole panel is made once, here; the update and end
        // handlers follow the session instead of looking again.
        if (nested == null) base.OnBackDragBegin();
        else nestedBackDragSession.Begin(nested.transform as RectTransform, Screen.width);
    }

    public override void OnBackDragUpdate(float horizontalPixels)
    {
        // Asks the session, not NestedBackTarget, so a page that opens or closes during the drag
        // does not switch the drag to another object.
        if (nestedBackDragSession.IsActive) nestedBackDragSession.Update(horizontalPixels);
        else base.OnBackDragUpdate(horizontalPixels);
    }

    public override void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed)
    {
        if (!nestedBackDragSession.IsActive)
        {
            base.OnBackDragEnd(horizontalPixels, velocityX, committed);
            return;
        }
        // For a nested target only the committed flag decides; the distance and velocity are not
        // looked at here.
        if (!committed)
        {
            nestedBackDragSession.Cancel(0.2f);
            return;
        }
        // The session is ended before navigating, so the closing code does not run while a drag
        // still counts as active. NavigateBack then picks what to close from what is open at that
        // moment.
        nestedBackDragSession.Clear();
        NavigateBack();
    }

    public override void NavigateBack()
    {
        if (IsAddSchedulePanelOpen()) HideAddSchedulePanel();
        else if (IsTimePageOpen()) CloseTimeForDayChoosePage();
        else if (IsRemindPageOpen()) CloseRemindChoosePage();
        else if (IsRepeatPageOpen()) CloseRepeatChoosePage();
        else if (IsDayPageOpen()) CloseDayForMonthChoosePage();
        else base.NavigateBack();
    }

    public override void CompleteDragNavigateBack(float horizontalPixels)
    {
        bool wasOpen = isOpen;
        base.CompleteDragNavigateBack(horizontalPixels);
        if (wasOpen) RaiseVisibility(false);
    }

    public override bool HandleOutsideClick()
    {
        // False means the tap was not handled here. Past this check something is closed and the
        // tap is reported as handled.
        if (!isOpen || !closeOnOutsideClick) return false;
        // Unlike back navigation this goes from the innermost layer outwards, one layer per tap:
        // with the time page open over the sheet, the first tap closes the page, the second the
        // sheet and the third the panel.
        if (IsDeleteScheduleConfirmPopOpen()) CancelDeleteSchedule();
        else if (IsTimePageOpen()) CloseTimeForDayChoosePage();
        else if (IsRemindPageOpen()) CloseRemindChoosePage();
        else if (IsRepeatPageOpen()) CloseRepeatChoosePage();
        else if (IsDayPageOpen()) CloseDayForMonthChoosePage();
        else if (IsAddSchedulePanelOpen()) HideAddSchedulePanel();
        else Hide();
        return true;
    }

    public override bool IsClickInsideInteractiveArea(Vector2 screenPoint, Camera? camera)
    {
        if (!isOpen) return false;
        // Only one open layer counts as inside. With the time page open, a tap on the sheet beside
        // it is outside, and HandleOutsideClick then closes just the page.
        GameObject? area = IsTimePageOpen() ? timeForDayChoosePage
            : IsDeleteScheduleConfirmPopOpen() ? deleteScheduleConfirmPop
            : IsRemindPageOpen() ? remindChoosePage
            : IsRepeatPageOpen() ? repeatChoosePage
            : IsDayPageOpen() ? dayForMonthChoosePage
            : IsAddSchedulePanelOpen() ? addSchedulePanel : null;
        // Once a layer is open its rectangle gives the final answer; the base test is used only
        // when there is none, or when it has no RectTransform.
        if (area != null && area.activeInHierarchy && area.transform is RectTransform rt)
            return RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, camera);
        return base.IsClickInsideInteractiveArea(screenPoint, camera);
    }

    // ---- The sheet's slide ----

    Vector2 SheetHiddenPosition => addSchedulePanelShownPosition - new Vector2(0f, Math.Abs(offscreenDistance));

    void ShowAddSchedulePanelAnimated()
    {
        if (addSchedulePanel == null) return;
        var cg = GetOrAddCanvasGroup(addSchedulePanel);
        var rt = addSchedulePanel.transform as RectTransform;
        // Must precede the move below the screen, or the hidden position would be recorded as the
        // resting one.
        if (!hasAddSchedulePanelShownPosition && rt != null)
        {
            addSchedulePanelShownPosition = rt.anchoredPosition;
            hasAddSchedulePanelShownPosition = true;
        }
        // Opening during a closing slide has to stop that slide first, because its completion
        // would call FinishSheetHide and switch the sheet off again.
        StopSheetSlide(rt, cg);
        addSchedulePanel.SetActive(true);
        // Later siblings draw on top, so the sheet covers the others under its parent.
        addSchedulePanel.transform.SetAsLastSibling();
        // Every opening starts from the hidden place, even one that interrupts a slide. The
        // distance is taken without its sign: a resting place of (0, 40) and a distance of 800 or
        // -800 both give (0, -760).
        if (rt != null) rt.anchoredPosition = SheetHiddenPosition;
        // Invisible and deaf to taps until the slide completes, when the callback makes the group
        // live.
        SetGroup(cg, 0f, false);
        // Keeps the duration above zero: a tweenDuration of 0 becomes 0.01.
        float d = Math.Max(tweenDuration, 0.01f);
        var seq = Tween.Sequence(addSchedulePanel).SetUpdate(true);
        if (rt != null) seq.Append(rt.TweenAnchorPos(addSchedulePanelShownPosition, d).SetEase(tweenEase));
        // Joined, not appended, so the fade runs alongside the slide.
        seq.Join(cg.TweenFade(1f, d).SetEase(tweenEase));
        seq.OnComplete(() =>
        {
            addSchedulePanelSequence = null;
            SetGroup(cg, 1f, true);
        });
        addSchedulePanelSequence = seq;
    }

    void HideAddSchedulePanelAnimated(bool immediate)
    {
        if (addSchedulePanel == null) return;
        var rt = addSchedulePanel.transform as RectTransform;
        // Needed here as well, since Awake hides the sheet before it has ever been shown.
        if (!hasAddSchedulePanelShownPosition && rt != null)
        {
            addSchedulePanelShownPosition = rt.anchoredPosition;
            hasAddSchedulePanelShownPosition = true;
        }
        var cg = GetOrAddCanvasGroup(addSchedulePanel);
        StopSheetSlide(rt, cg);
        // Input goes off at once, not at the end of the slide, so the buttons cannot be pressed
        // while the sheet is leaving.
        cg.interactable = false;
        cg.blocksRaycasts = false;
        // A sheet nobody can see is finished directly. This also covers hiding a sheet that is
        // already closed, for which FinishSheetHide raises no event.
        if (immediate || !addSchedulePanel.activeInHierarchy)
        {
            FinishSheetHide();
            return;
        }
        float d = Math.Max(tweenDuration, 0.01f);
        var seq = Tween.Sequence(addSchedulePanel).SetUpdate(true);
        if (rt != null) seq.Append(rt.TweenAnchorPos(SheetHiddenPosition, d).SetEase(tweenEase));
        seq.Join(cg.TweenFade(0f, d).SetEase(tweenEase));
        seq.OnComplete(() =>
        {
            addSchedulePanelSequence = null;
            FinishSheetHide();
        });
        addSchedulePanelSequence = seq;
    }

    void StopSheetSlide(RectTransform? rt, CanvasGroup cg)
    {
        addSchedulePanelSequence?.Kill();
        addSchedulePanelSequence = null;
        // Besides the stored sequence, tweens on the sheet object, its RectTransform and its group
        // are stopped, so nothing else moves or fades them against the next slide.
        if (addSchedulePanel != null) Tween.Kill(addSchedulePanel);
        if (rt != null) Tween.Kill(rt);
        Tween.Kill(cg);
    }

    void FinishSheetHide()
    {
        if (addSchedulePanel == null) return;
        // Read before the sheet is switched off; afterwards it would be false and the closed event
        // would never go out.
        bool wasActive = addSchedulePanel.activeInHierarchy;
        addSchedulePanel.SetActive(false);
        // Position and group return to their shown values while the sheet is inactive, so it rests
        // in its normal state and not off screen and transparent.
        if (hasAddSchedulePanelShownPosition && addSchedulePanel.transform is RectTransform rt) rt.anchoredPosition = addSchedulePanelShownPosition;
        SetGroup(GetOrAddCanvasGroup(addSchedulePanel), 1f, true);
        // With the permission popup showing, the event is held back here and is left to be raised
        // once that popup closes.
        if (wasActive && !IsRemindPermissionRequestPopOpen()) RaiseAddSchedulePanelClosed();
    }

    void RaiseAddSchedulePanelClosed() => AddSchedulePanelClosed?.Invoke();

    public void HideAddSchedulePanel() => CloseSheet(false);

    public void HideAddSchedulePanelImmediate() => CloseSheet(true);

    void CloseSheet(bool immediate)
    {
        // With an animated close this only starts the slide. The resets below happen right away,
        // so code running when the slide ends, such as a listener of AddSchedulePanelClosed, can
        // no longer read the edit state. A tip showing now is hidden too, so one meant to outlast
        // the sheet has to start after this call.
        HideAddSchedulePanelAnimated(immediate);
        HideAllPopPagesImmediate();
        HideAddScheduleTipsImmediate();
        isChoosingScheduleDateTime = false;
        ClearScheduleEditState();
        editingScheduleId = 0;
        editingScheduleEnabled = true;
        ClearPendingAiDraft();
    }

    public void ClearScheduleEditState()
    {
        // Drops only the links to the row and the flag. The server id and the enabled value stay,
        // so IsEditingSchedule can still be true until CloseSheet resets them.
        editingScheduleItem = null;
        editingScheduleObject = null;
        isEditingSchedule = false;
    }

    public void ClearPendingDeleteScheduleState()
    {
        pendingDeleteScheduleItem = null;
        pendingDeleteScheduleObject = null;
    }

    static void SetGroup(CanvasGroup cg, float alpha, bool live)
    {
        cg.alpha = alpha;
        cg.interactable = live;
        cg.blocksRaycasts = live;
    }

    public static CanvasGroup GetOrAddCanvasGroup(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();

    // ---- Empty state and raycast scope ----

    /// <summary>The words under the empty picture when the user has no schedules.</summary>
    public const string EmptyListText = "还没有日程，点下面添加一个吧";

    /// <summary>
    /// The empty picture and its words show exactly when the list has no row, except after this session's last load
    /// failed: the list is then not known to be empty, and the failure's tip has said so.
    /// </summary>
    public void UpdateScheduleEmptyState()
    {
        // The failure is stored as a session version, so it stops counting when the session
        // changes: a load that failed in session 3 no longer hides the empty picture in session 4.
        bool show = !HasAnyScheduleItem() && listLoadFailedSession != UserSessionStorage.GetSessionVersion();
        if (centerImage != null) centerImage.SetActive(show);
        if (centerTipsImage != null) centerTipsImage.SetActive(show);
    }

    void ConfigureRaycastScope()
    {
        var cg = GetOrAddCanvasGroup(PanelRootObject);
        cg.blocksRaycasts = true;
        cg.interactable = true;
        if (addScheduleButton != null)
        {
            var own = GetOrAddCanvasGroup(addScheduleButton.gameObject);
            own.blocksRaycasts = true;
            own.interactable = true;
            // Lets the add button keep its own group settings, so it stays clickable even when a
            // group above it blocks input.
            own.ignoreParentGroups = true;
        }
    }

    protected override void OnDestroy()
    {
        // A panel destroyed while open never passes through Hide, so listeners are told here that
        // it has closed.
        if (isOpen) RaiseVisibility(false);
        StopScheduleSubmitCoroutine();
        // A delete has its own slot; the panel going away ends it as it ends a create or an update.
        StopScheduleDeleteCoroutine();
        StopMonthSwitchAnimation();
        UnbindButtons();
        RestoreTuvelRemindPopParent();
        // These tweens are keyed to the objects, so they are stopped here before they can run on
        // against objects that are going away.
        foreach (var go in new[] { addSchedulePanel, deleteScheduleConfirmPop, tuvelRemindPop })
            if (go != null) Tween.Kill(go);
        // Covers rows in the list and rows still leaving; the null test skips those already
        // destroyed.
        foreach (var row in scheduleItems.Concat(removingScheduleItems)) if (row != null) KillScheduleItemTweens(row);
        removingScheduleItems.Clear();
        base.OnDestroy();
    }

    static void ResetStatics()
    {
        // Setting the event to null drops its subscribers at once; whoever still needs it after a
        // reset must subscribe again.
        VisibilityChanged = null;
        pendingReminderText = null;
        ScheduleBackendCoroutineRunner.ResetInstance();
    }
}

/*
 * Turns the pointer events of one layer over the chat field into caret, selection and scroll
 * changes. A press counts taps and selects at once on the second or third; a release after neither
 * a scroll nor a selection places the caret; a drag moves the text through the scroll delegates,
 * which are set from outside together with the field and the menu. Selections go through
 * ApplySelection, which writes the field, the pinned range and the keyboard in one step, and
 * LateUpdate restores that range while the pin lasts. A handle drag runs BeginHandleDrag,
 * DragHandle and EndHandleDrag in that order, and the edit menu draws the handles at world
 * positions computed here.
 */
using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// A transparent touch layer over the chat input's text that turns touches into text editing: a tap
/// focuses and places the caret on release, a double tap selects a word (two characters of Chinese), a triple
/// tap everything, a mostly vertical drag scrolls the text, and the selection handles move the ends (with
/// auto-scroll near the viewport's edges). A selection made here is pinned: put back into the field and the
/// on-screen keyboard every frame until it is cleared. A range never holds half of a surrogate pair.
/// </summary>
public sealed class ChatInputDragScroller : MonoBehaviour,
    IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>
    /// Lengths are screen pixels and are compared with raw pointer positions; the two auto-scroll
    /// values are divided by ScaleFactor before they meet canvas units. Times are seconds that
    /// ignore the time scale.
    /// </summary>
    public const float DragStartThresholdPixels = 28f;
    public const float TapSlopPixels = 80f;
    public const float MultiTapInterval = 0.45f;
    public const float DuplicateTapWindow = 0.05f;
    public const float IdleMenuDelay = 0.22f;
    public const float HandleAutoScrollEdgePixels = 80f;
    public const float HandleAutoScrollSpeedPixels = 320f;
    public const int DoubleTapCjkChars = 2;
    public const int DoubleTapMaxSpan = 8;

    public Func<bool>? CanScroll;
    public Func<float>? ScrollGetter;
    public Action<float>? ScrollSetter;
    public InputField? InputField;
    public ChatInputEditMenu? EditMenu;
    public Action? SelectionChanged;

    /// <summary>
    /// Ten seconds before zero, so a press at time 0 has an age of 10 and cannot fall inside
    /// DuplicateTapWindow.
    /// </summary>
    static float sharedLastTapTime = -10f;
    static Vector2 sharedLastTapScreenPosition;
    static int sharedTapCount;

    /// <summary>
    /// The tap state is static, so one count runs across all instances and outlives each of them.
    /// The reset hook puts the start values back, or a tap from before a reset could continue into
    /// a double tap after it.
    /// </summary>
    static ChatInputDragScroller() => EngineRuntime.OnReset(ResetTapState);

    static void ResetTapState()
    {
        sharedLastTapTime = -10f;
        sharedLastTapScreenPosition = Vector2.Zero;
        sharedTapCount = 0;
    }

    bool pointerHeld, tapHandledThisPress, isScrolling;
    int pressTapCount;
    Vector2 pressScreenPosition;
    float currentScroll;
    bool draggingHandle, draggingStartHandle, hasHandleDragPosition;
    Vector2 handleDragScreenPosition;
    bool pinSelection;
    /// <summary>
    /// String indices with start at or before end. An unpinned ApplySelection writes them too, so
    /// they mean a live selection only while HasPinnedSelection is true.
    /// </summary>
    int pinnedStart, pinnedEnd;
    bool handleDragOwnedKeepFocus;
    Canvas? cachedCanvas;
    Coroutine? menuRoutine, caretRestoreRoutine;

    public bool IsDraggingHandle => draggingHandle;
    public bool HasPinnedSelection => pinSelection && pinnedStart < pinnedEnd;
    public (int start, int end) PinnedRange => (pinnedStart, pinnedEnd);

    float ScaleFactor
    {
        get
        {
            cachedCanvas ??= GetComponentInParent<Canvas>();
            float f = cachedCanvas != null ? cachedCanvas.scaleFactor : 1f;
            // The result is used as a divisor, so a zero or near-zero canvas scale counts as 1.
            return f <= 0.0001f ? 1f : f;
        }
    }

    // ---- Taps ----

    /// <summary>The tap count of a press: a duplicate report changes nothing; close in time and place continues the count.</summary>
    public static int NextTapCount(Vector2 screenPoint, int platformClickCount, float now)
    {
        float d = Vector2.Distance(screenPoint, sharedLastTapScreenPosition);
        float age = now - sharedLastTapTime;
        // A second report of the same press returns the count unchanged and does not renew the
        // stored time, so the 0.05 s window runs from the first report.
        if (age < DuplicateTapWindow && d <= TapSlopPixels) return sharedTapCount;
        // After a triple tap the count starts again, whatever the platform's click count says.
        bool continued = sharedTapCount > 0 && age <= MultiTapInterval && d <= TapSlopPixels;
        sharedTapCount = continued ? sharedTapCount + 1 : 1;
        sharedLastTapTime = now;
        sharedLastTapScreenPosition = screenPoint;
        int c = platformClickCount < 2 ? 1 : platformClickCount;
        // The platform's count can raise a continued count but cannot start one: a continued
        // second tap with a platform count of 3 gives 3, while a press 0.6 s after the last one
        // gives 1 even if the platform says 2.
        int result = continued ? Math.Max(sharedTapCount, c) : 1;
        sharedTapCount = result;
        return result;
    }

    /// <summary>After a triple tap the next tap starts a new count.</summary>
    internal static void ForgetTapCount() => sharedTapCount = 0;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData == null || InputField == null) return;
        isScrolling = false;
        pointerHeld = true;
        tapHandledThisPress = false;
        CancelMenu();
        EditMenu?.Hide();
        FocusInput();
        pressScreenPosition = eventData.position;
        pressTapCount = NextTapCount(eventData.position, eventData.clickCount, Time.unscaledTime);
        if (pressTapCount >= 3)
        {
            // Only the shared count goes back to zero. pressTapCount keeps its 3, which stops
            // OnDrag from scrolling for the rest of this press.
            ForgetTapCount();
            SelectAll();
        }
        else if (pressTapCount == 2) SelectSmallRangeAt(GetIndexAtScreenPosition(eventData.position));
        else return;
        // A single tap has returned by now with tapHandledThisPress still false. Its caret waits
        // for the release, so a press that becomes a scroll leaves the caret and any pinned
        // selection as they were.
        SelectionChanged?.Invoke();
        RefreshHandles();
        tapHandledThisPress = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData == null || InputField == null)
        {
            pointerHeld = false;
            return;
        }
        // Both flags are copied before they are reset, because the branches below depend on how
        // the press went. isScrolling must still be set here; if it were cleared earlier, letting
        // go after a scroll would move the caret.
        bool wasScrolling = isScrolling, handled = tapHandledThisPress;
        isScrolling = false;
        pointerHeld = false;
        tapHandledThisPress = true;
        if (wasScrolling) return;
        if (handled)
        {
            SelectionChanged?.Invoke();
            ScheduleMenu(HasSelection() || HasPinnedSelection);
            return;
        }
        // The caret goes to the point of release, not of the press. PlaceCaret also drops the pin,
        // so LateUpdate does not bring an older selection back.
        PlaceCaret(GetIndexAtScreenPosition(eventData.position));
        SelectionChanged?.Invoke();
        EditMenu?.HideHandles();
        ScheduleMenu(false);
    }

    // Clicks stay here, so the field's own double-click select-all never runs under the layer.
    public void OnPointerClick(PointerEventData eventData) { }

    void FocusInput()
    {
        if (InputField == null) return;
        var es = EventSystem.current;
        // Selecting is skipped when the field already has the selection or the event system is in
        // the middle of a change. Activation is tested separately, since a selected field may
        // still not be focused.
        if (es != null && es.currentSelectedGameObject != InputField.gameObject && !es.alreadySelecting) es.SetSelectedGameObject(InputField.gameObject);
        if (!InputField.isFocused) InputField.ActivateInputField();
    }

    // ---- Drag to scroll ----

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData == null) return;
        pressScreenPosition = eventData.pressPosition;
        currentScroll = ScrollGetter?.Invoke() ?? 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // After a double or triple tap the finger may slide without scrolling, so the fresh
        // selection stays in view. A handle drag scrolls only through AutoScrollHandleDrag.
        if (eventData == null || InputField == null || draggingHandle || pressTapCount >= 2) return;
        if (!isScrolling)
        {
            var d = eventData.position - pressScreenPosition;
            // Until the drag is accepted, each event is tested against the whole way from the
            // press. A move of (10, 30) is 31.6 long and steep enough, as 30 is at least 11; (20,
            // 21) is 29 long but fails, as 21 is under 22.
            if (d.Length() < DragStartThresholdPixels || MathF.Abs(d.Y) < 1.1f * MathF.Abs(d.X) || CanScroll == null || !CanScroll()) return;
            isScrolling = true;
            // The scroll is read again because it may have changed since OnBeginDrag. Only this
            // event's delta is added, so the text does not jump by the distance spent on reaching
            // the threshold.
            currentScroll = ScrollGetter?.Invoke() ?? 0f;
        }
        if (ScrollGetter == null || ScrollSetter == null) return;
        currentScroll += eventData.delta.Y / ScaleFactor;
        ScrollSetter(currentScroll);
        // Reading the value back takes over any limit the setter applied. Otherwise a pull past
        // the end would pile up and have to be undone before the text moved the other way.
        currentScroll = ScrollGetter();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isScrolling = false;
        pointerHeld = false;
    }

    // ---- Hit test and ranges ----

    /// <summary>The string index under a screen point (0 without laid-out text).</summary>
    public int GetIndexAtScreenPosition(Vector2 screenPoint)
    {
        var label = InputField != null ? InputField.textComponent : null;
        if (InputField == null || label == null) return 0;
        // The layout is rebuilt first, so the hit test sees the present text and not that of the
        // last drawn frame.
        var layout = label.ForceMeshUpdate();
        if (layout.characterCount == 0) return 0;
        int c = label.FindCharacterAt(screenPoint, GetEventCamera(), out var side);
        // A result outside the layout, such as -1, becomes the nearest character.
        c = Math.Clamp(c, 0, layout.characterCount - 1);
        var b = layout.characters[c];
        int index;
        // The right half of a character gives the index after it. sourceLength is added instead of
        // 1, because one laid-out character may cover several string positions.
        if (side == TextCharacterSide.Right) index = b.sourceIndex + b.sourceLength;
        else if (c == 0) index = b.sourceIndex;
        else
        {
            var prev = layout.characters[c - 1];
            // On the left half the index is the end of the previous character. It can differ from
            // b.sourceIndex when string positions between the two have no laid-out character of
            // their own.
            index = prev.sourceIndex + prev.sourceLength;
        }
        return Math.Clamp(index, 0, InputField.text.Length);
    }

    Camera? GetEventCamera()
    {
        cachedCanvas ??= GetComponentInParent<Canvas>();
        var root = cachedCanvas != null ? cachedCanvas.rootCanvas : null;
        // Screen-space overlay canvases take screen points without a camera, so null is the right
        // argument there and not a failure.
        return root == null || root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera;
    }

    /// <summary>
    /// The ranges are Hiragana and Katakana, the ideographs from Extension A through the unified
    /// block, the compatibility ideographs, and Hangul syllables. Callers pass single UTF-16 units,
    /// and surrogates lie outside all four ranges.
    /// </summary>
    static bool IsCjk(int cp) => cp is >= 0x3040 and <= 0x30FF or >= 0x3400 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xAC00 and <= 0xD7AF;

    /// <summary>A word character is not white space, punctuation, a separator or a symbol.</summary>
    static bool IsWordChar(char c) => !char.IsWhiteSpace(c) && !char.IsPunctuation(c) && !char.IsSeparator(c) && !char.IsSymbol(c);

    static bool IsCjkAt(string text, int i) => IsCjk(text[i]);

    /// <summary>The range a double tap at <paramref name="index"/> selects: a short word whole, else two characters (Chinese always two).</summary>
    public static (int start, int end) GetDoubleTapRange(string? text, int index)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        int n = text.Length;
        // An index at the end of the text stands for the last character, so a double tap behind
        // the text still selects something.
        int i = Math.Min(Math.Clamp(index, 0, n), n - 1);
        // The word rule fails on a Chinese character, and also on a non-word character directly
        // after one. A tap on the full stop of "你好。" therefore counts as a tap on the character
        // before it.
        bool wordRule = !IsCjkAt(text, i) && (i == 0 || IsWordChar(text[i]) || !IsCjkAt(text, i - 1));
        if (wordRule)
        {
            var (ws, we) = GetWordRange(text, i);
            // A word of up to eight units is taken whole: index 2 in "hello world" gives (0, 5).
            // In a run of 13 letters, index 4 gives only (4, 6).
            return we - ws <= DoubleTapMaxSpan ? (ws, we) : SnapOutward(text, i, Math.Min(i + DoubleTapCjkChars, n));
        }
        if (!IsCjkAt(text, i) && i > 0) i--;
        int start = i, end = Math.Min(i + DoubleTapCjkChars, n);
        // At the end of the text only one character is left to the right, so the range grows to
        // the left: index 2 in "你好" starts as (1, 2) and becomes (0, 2). It stays at one character
        // if the left neighbour is not Chinese.
        if (start >= 1 && end - start < DoubleTapCjkChars && IsCjkAt(text, start - 1)) start--;
        return SnapOutward(text, start, end);
    }

    /// <summary>The run of word characters (not Chinese) around <paramref name="index"/>; a non-word character alone.</summary>
    public static (int start, int end) GetWordRange(string? text, int index)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        int n = text.Length;
        int i = Math.Min(Math.Clamp(index, 0, n), n - 1);
        if (!IsWordChar(text[i]))
        {
            // A tap just behind a word counts as a tap on it: index 2 in "hi there" is the space,
            // steps back to 1 and gives (0, 2).
            if (i > 0 && IsWordChar(text[i - 1])) i--;
            else return SnapOutward(text, i, Math.Min(i + 1, n));
        }
        int start = i, end = i + 1;
        while (start > 0 && IsWordRun(text, start - 1)) start--;
        while (end < n && IsWordRun(text, end)) end++;
        // No snapping is needed here. Both halves of a surrogate pair pass IsWordChar and neither
        // counts as Chinese, so a run that reaches one half also takes the other.
        return (start, end);
    }

    static bool IsWordRun(string text, int i) => IsWordChar(text[i]) && !IsCjkAt(text, i);

    /// <summary>
    /// Widens a range so that it never holds half of a surrogate pair: an edit over half a pair would leave
    /// a broken character in what the user typed.
    /// </summary>
    public static (int start, int end) SnapOutward(string text, int start, int end)
    {
        // With "a", a surrogate pair and "b" at indices 0, 1-2 and 3, the range (2, 3) becomes (1,
        // 3), and (1, 2) becomes (1, 3) as well.
        start = FloorPair(text, start);
        end = end <= start ? start : CeilPair(text, end);
        return (start, end);
    }

    static bool InsidePair(string text, int i) =>
        i > 0 && i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1]);

    static int FloorPair(string text, int i)
    {
        i = Math.Clamp(i, 0, text.Length);
        return InsidePair(text, i) ? i - 1 : i;
    }

    static int CeilPair(string text, int i)
    {
        i = Math.Clamp(i, 0, text.Length);
        return InsidePair(text, i) ? i + 1 : i;
    }

    // ---- Applying selections ----

    public void ApplySelection(int start, int end, bool pin)
    {
        if (InputField == null) return;
        string text = InputField.text;
        start = Math.Clamp(start, 0, text.Length);
        end = Math.Clamp(end, 0, text.Length);
        var (lo, hi) = SnapOutward(text, Math.Min(start, end), Math.Max(start, end));
        // Snapping needs ordered ends, but the field keeps a direction from anchor to focus, so a
        // range given backwards is turned back after it.
        if (start <= end) (start, end) = (lo, hi);
        else (start, end) = (hi, lo);
        InputField.editState.SetSelection(start, end);
        // An empty range is not pinned, so selecting in an empty field leaves nothing for
        // LateUpdate to restore.
        pinSelection = pin && start != end;
        pinnedStart = Math.Min(start, end);
        pinnedEnd = Math.Max(start, end);
        InputField.ForceLabelUpdate();
        // The on-screen keyboard holds a selection of its own. Without this step it could go on
        // editing at the old place.
        SyncKeyboardSelection(pinnedStart, pinnedEnd);
    }

    void SyncKeyboardSelection(int start, int end)
    {
        var keyboard = InputField?.touchScreenKeyboard;
        if (keyboard != null) keyboard.selection = new RangeInt(start, Math.Max(0, end - start));
    }

    public void PlaceCaret(int index)
    {
        // The pin is dropped before the test of the field, so it goes even when there is no field.
        pinSelection = false;
        if (InputField == null) return;
        index = Math.Clamp(index, 0, InputField.text.Length);
        ApplySelection(index, index, false);
    }

    public void SelectAll()
    {
        if (InputField != null) ApplySelection(0, InputField.text.Length, true);
    }

    public void SelectSmallRangeAt(int index)
    {
        if (InputField == null) return;
        var (s, e) = GetDoubleTapRange(InputField.text, index);
        ApplySelection(s, e, true);
    }

    bool HasSelection() => InputField != null && InputField.selectionStringAnchorPosition != InputField.selectionStringFocusPosition;

    // ---- The idle task ----

    void ScheduleMenu(bool selection)
    {
        // Only one menu task may wait at a time; a new release restarts the delay. Coroutines need
        // an active object, hence the test on the next line.
        CancelMenu();
        if (isActiveAndEnabled) menuRoutine = StartCoroutine(ShowMenuAfterIdle(selection));
    }

    IEnumerator ShowMenuAfterIdle(bool selection)
    {
        yield return new WaitForSecondsRealtime(IdleMenuDelay);
        // The handle is cleared first, so a later CancelMenu does not try to stop a task that is
        // already past its wait.
        menuRoutine = null;
        // A new press, a drag or a loss of focus during the wait makes the offer out of date, so
        // the state is tested again here and not when the task was scheduled.
        if (pointerHeld || isScrolling || draggingHandle || InputField == null || !InputField.isFocused) yield break;
        if (selection)
        {
            // The field may have dropped its selection during the wait while the pin still holds
            // the range, so it is put back before the menu reads the field.
            if (!HasSelection() && HasPinnedSelection) ApplySelection(pinnedStart, pinnedEnd, true);
            if (!HasSelection()) yield break;
            RefreshHandles();
            EditMenu?.ShowCutCopy(InputField, GetSelectionWorldAnchor(InputField));
        }
        else EditMenu?.ShowPaste(InputField, GetSelectionWorldAnchor(InputField));
    }

    void CancelMenu()
    {
        if (menuRoutine != null) StopCoroutine(menuRoutine);
        menuRoutine = null;
    }

    // ---- Handles ----

    public void BeginHandleDrag(bool isStart)
    {
        draggingHandle = true;
        draggingStartHandle = isStart;
        // No drag point is known yet. LateUpdate must not auto-scroll with the point left over
        // from the last drag.
        hasHandleDragPosition = false;
        CancelMenu();
        EditMenu?.Hide();
        EditMenu?.SuppressKeyboardDismiss();
        // Keyboard and focus are secured before the field is focused and the pinned range
        // restored, since a touch on a handle lands outside the field's own text.
        SetHandleDragKeepFocus(true);
        FocusInput();
        if (!HasSelection() && HasPinnedSelection) ApplySelection(pinnedStart, pinnedEnd, true);
    }

    public void DragHandle(bool isStart, Vector2 screenPoint)
    {
        handleDragScreenPosition = screenPoint;
        draggingHandle = true;
        draggingStartHandle = isStart;
        hasHandleDragPosition = true;
        UpdateHandleSelection(isStart, screenPoint);
        RefreshHandles();
    }

    /// <summary>Moves one end of the pinned range to the point; the ends never cross (one character stays selected).</summary>
    public bool UpdateHandleSelection(bool isStart, Vector2 screenPoint) => MoveHandleTo(isStart, GetIndexAtScreenPosition(screenPoint));

    internal bool MoveHandleTo(bool isStart, int k)
    {
        if (InputField == null) return false;
        string text = InputField.text;
        int start = pinnedStart, end = pinnedEnd;
        if (isStart)
        {
            // The start may go no further than one character before the end. With (2, 5) pinned,
            // dragging the start to 9 gives (4, 5), and dragging the end to 0 gives (2, 3).
            int limit = PreviousBoundary(text, pinnedEnd);
            int s = Math.Min(k, limit);
            // An unmoved end returns false without raising SelectionChanged, so small finger moves
            // within one character cost no update.
            if (s == pinnedStart) return false;
            start = s;
        }
        else
        {
            int limit = NextBoundary(text, pinnedStart);
            int e = Math.Max(k, limit);
            if (e == pinnedEnd) return false;
            end = e;
        }
        ApplySelection(start, end, true);
        SelectionChanged?.Invoke();
        return true;
    }

    // One character stays selected; a surrogate pair counts as one, so no edit leaves half of it.
    static int PreviousBoundary(string text, int i)
    {
        return FloorPair(text, Math.Max(0, Math.Min(i, text.Length) - 1));
    }

    static int NextBoundary(string text, int i)
    {
        return CeilPair(text, Math.Min(i + 1, text.Length));
    }

    public void EndHandleDrag()
    {
        // ClearPinnedSelection and OnDisable also end a drag. A handle released after either of
        // them does nothing here.
        if (!draggingHandle) return;
        // Cleared before RefreshHandles, because the menu fixes the handles' up or down direction
        // while this flag is set.
        draggingHandle = false;
        hasHandleDragPosition = false;
        SetHandleDragKeepFocus(false);
        SelectionChanged?.Invoke();
        RefreshHandles();
        ScheduleMenu(HasSelection());
    }

    void SetHandleDragKeepFocus(bool keep)
    {
        var listener = InputField != null ? InputField.GetComponent<KeyboardRtxInputFieldListener>() : null;
        if (listener == null) return;
        if (keep)
        {
            // Someone else may already hold keep-focus. The drag then does not claim it, and so
            // does not switch it off when it ends.
            if (listener.KeepFocus) return;
            handleDragOwnedKeepFocus = true;
            listener.SetKeepFocus(true);
        }
        else if (handleDragOwnedKeepFocus)
        {
            handleDragOwnedKeepFocus = false;
            listener.SetKeepFocus(false);
        }
    }

    /// <summary>Scrolls while a held handle sits in the band at the viewport's top or bottom; true when the text moved.</summary>
    public bool AutoScrollHandleDrag(Vector2 screenPoint, float unscaledDeltaTime)
    {
        if (InputField == null || InputField.textViewport == null || CanScroll == null || !CanScroll() || ScrollGetter == null || ScrollSetter == null) return false;
        var viewport = InputField.textViewport;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, screenPoint, GetEventCamera(), out var local)) return false;
        float scale = ScaleFactor;
        // At a scale of 2 the band is 40 units high and the top speed 160 units per second. A
        // point 10 units above the bottom edge has a depth of 0.75, so it scrolls at 160 × 0.8125
        // = 130 units per second.
        float e = HandleAutoScrollEdgePixels / scale;
        var r = viewport.rect;
        float direction, depth;
        // Local Y grows upward, so the bottom band raises the scroll value and the top band lowers
        // it. Where the bands of a low viewport overlap, the bottom one wins.
        if (local.Y < r.yMin + e) { direction = 1f; depth = (r.yMin + e - local.Y) / e; }
        else if (local.Y > r.yMax - e) { direction = -1f; depth = (local.Y - (r.yMax - e)) / e; }
        else return false;
        depth = Math.Clamp(depth, 0f, 1f);
        if (depth <= 0f) return false;
        float before = ScrollGetter();
        // Speed grows from a quarter at the band's inner edge to full at the viewport's edge and
        // beyond. A long frame counts as 0.05 s at most, so a stall does not throw the text far.
        ScrollSetter(before + HandleAutoScrollSpeedPixels / scale * direction * (0.25f + 0.75f * depth) * Math.Min(unscaledDeltaTime, 0.05f));
        // The value is read back because the setter may refuse to go past an end; the caller
        // repeats the hit test only when the text really moved.
        return !ChatLayoutMath.Same(ScrollGetter(), before);
    }

    public void RefreshHandles()
    {
        if (EditMenu != null && InputField != null && HasPinnedSelection)
        {
            var (a, b) = GetHandleWorldPositions(InputField, pinnedStart, pinnedEnd);
            EditMenu.ShowHandles(a, b);
        }
        else EditMenu?.HideHandles();
        // The layer's image must take raycasts, or no touch would reach this component.
        SetOverlayRaycastEnabled(true);
    }

    void SetOverlayRaycastEnabled(bool on)
    {
        var image = GetComponent<Image>();
        if (image != null && image.raycastTarget != on) image.raycastTarget = on;
    }

    /// <summary>Where the handles of a range belong: the left edge of the character at each end (right edge at the text's end), at its descender, kept inside the viewport.</summary>
    public static (Vector3 start, Vector3 end) GetHandleWorldPositions(InputField? input, int start, int end)
    {
        var label = input != null ? input.textComponent : null;
        if (input == null || label == null) return (Vector3.Zero, Vector3.Zero);
        var layout = label.ForceMeshUpdate();
        // Without laid-out characters both handles go to the label's own position, as there is no
        // character edge to use.
        if (layout.characterCount == 0)
        {
            var origin = label.transform.position;
            return (origin, origin);
        }
        return (HandlePoint(input, label, layout, start), HandlePoint(input, label, layout, end));
    }

    public static (Vector3 start, Vector3 end) GetHandleWorldPositions(InputField input) =>
        GetHandleWorldPositions(input, input.editState.selectionStart, input.editState.selectionEnd);

    public static Vector3 GetSelectionWorldAnchor(InputField input) => GetHandleWorldPositions(input).start;

    static Vector3 HandlePoint(InputField input, TextGraphic label, TextLayout layout, int position)
    {
        position = Math.Clamp(position, 0, input.text.Length);
        var local = GetCaretLocalPosition(label, layout, FindCharacterIndex(layout, position), position);
        var world = label.transform.TransformPoint(new Vector3(local, 0f));
        return ClampHandleToVisibleViewport(input, world);
    }

    /// <summary>The first laid-out character whose string index is at or beyond the position; the last one when there is none.</summary>
    static int FindCharacterIndex(TextLayout layout, int position)
    {
        for (int i = 0; i < layout.characterCount; i++)
            if (layout.characters[i].sourceIndex >= position) return i;
        return layout.characterCount - 1;
    }

    /// <summary>That character's left edge (its right edge when it lies before the position), at its descender, in the text rect's space.</summary>
    static Vector2 GetCaretLocalPosition(TextGraphic label, TextLayout layout, int characterIndex, int position)
    {
        var ch = layout.characters[characterIndex];
        // In "abc", position 1 is the left edge of "b". Position 3 has no character of its own, so
        // FindCharacterIndex returns the last one and its right edge is used.
        float x = ch.sourceIndex < position ? ch.right : ch.left;
        return label.LayoutToLocalPoint(new Vector2(x, ch.descender));
    }

    static Vector3 ClampHandleToVisibleViewport(InputField input, Vector3 world)
    {
        var space = input.textViewport ?? (RectTransform)input.transform;
        var p = space.InverseTransformPoint(world);
        var r = space.rect;
        // An end that has scrolled out of sight keeps its handle at the viewport's border. The
        // handle may hang up to 36 units under the bottom, but stays 8 under the top and 10 in
        // from the sides.
        float x = Mathf.Clamp(p.X, r.xMin + 10f, r.xMax - 10f);
        float y = Mathf.Clamp(p.Y, r.yMin - 36f, r.yMax - 8f);
        return space.TransformPoint(new Vector3(x, y, p.Z));
    }

    // ---- Caret after an edit, clearing ----

    public void RestoreCaretAfterEdit(int position)
    {
        // The pin goes first. Otherwise LateUpdate would put the old range back over the new
        // caret.
        ClearPinnedSelection();
        ApplyCaretAfterEdit(position);
        if (!isActiveAndEnabled) return;
        // The caret is set now and again in the next frame, which overrides a move the field makes
        // in between. An older waiting task is stopped, or it would put back its outdated
        // position.
        if (caretRestoreRoutine != null) StopCoroutine(caretRestoreRoutine);
        caretRestoreRoutine = StartCoroutine(RestoreCaretNextFrame(position));
    }

    IEnumerator RestoreCaretNextFrame(int position)
    {
        yield return null;
        caretRestoreRoutine = null;
        ApplyCaretAfterEdit(position);
    }

    void ApplyCaretAfterEdit(int position)
    {
        if (InputField == null) return;
        // Clamped on each call, since the text may have become shorter between the two.
        position = Math.Clamp(position, 0, InputField.text.Length);
        InputField.stringPosition = position;
        InputField.ForceLabelUpdate();
        SyncKeyboardSelection(position, position);
    }

    public void ClearPinnedSelection()
    {
        pinSelection = false;
        draggingHandle = false;
        hasHandleDragPosition = false;
        SetHandleDragKeepFocus(false);
        SetOverlayRaycastEnabled(true);
        EditMenu?.HideHandles();
    }

    // ---- Each frame, after the updates ----

    protected override void LateUpdate()
    {
        if (!HasPinnedSelection || InputField == null) return;
        if (draggingHandle)
        {
            // With the finger still, no DragHandle arrives while the text moves below it, so the
            // held end is found again from the last point after each scroll step.
            if (hasHandleDragPosition && AutoScrollHandleDrag(handleDragScreenPosition, Time.unscaledDeltaTime))
                UpdateHandleSelection(draggingStartHandle, handleDragScreenPosition);
        }
        else if (InputField.isFocused)
        {
            int a = InputField.selectionStringAnchorPosition, f = InputField.selectionStringFocusPosition;
            // When the field still agrees with the pin, only the keyboard is written again;
            // otherwise the whole range goes back.
            if (a == pinnedStart && f == pinnedEnd) SyncKeyboardSelection(pinnedStart, pinnedEnd);
            else ApplySelection(pinnedStart, pinnedEnd, true);
        }
        // Handles are placed anew each frame, so they follow the text as it scrolls.
        RefreshHandles();
    }

    protected override void OnDisable()
    {
        CancelMenu();
        if (caretRestoreRoutine != null) StopCoroutine(caretRestoreRoutine);
        caretRestoreRoutine = null;
        isScrolling = pointerHeld = draggingHandle = hasHandleDragPosition = pinSelection = false;
        // Keep-focus lives on the listener, not here, so a drag cut short by disabling must give
        // it back.
        SetHandleDragKeepFocus(false);
        SetOverlayRaycastEnabled(true);
    }
}

/*
 * Lets the composer's text be scrolled and selected by touch, and makes keyboard edits respect the
 * selection. EnsureInputDragScroller and EnsureInputEditMenu each set up one object and connect
 * the two through WireInputGesture, so they can run in either order. The gesture layer reports
 * selection changes, which are recorded with their text in inputSelection.
 * TryRewriteMobileSelectionEdit later judges an incoming text against that record, while
 * HandleChatInputValidate deletes the selection as a character arrives. Both ways of editing set
 * isApplyingInputEdit while writing the text and drop the record afterwards.
 */
using Nubero.Engine.UI;

/// <summary>
/// The chat screen's side of touch selection: the touch layer over the input's text, its wiring to the
/// text scroll and the handles, the keyboard's dismiss exclusions, and the repair of keyboard edits that
/// ignored a selection (typing appended at the end, backspace taking the last character).
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const string InputDragScrollerObjectName = "InputTextDragScroller";

    ChatInputDragScroller? inputDragScroller;
    ChatInputEditMenu? inputEditMenu;
    /// <summary>
    /// Holds the text together with the selected range, because a range is meaningless once the
    /// text has changed. Successful edits made here clear it.
    /// </summary>
    readonly ChatInputSelection inputSelection = new();
    /// <summary>
    /// True while this class writes the input's text itself, so that a change notification caused
    /// by the write is not taken for another keyboard edit.
    /// </summary>
    bool isApplyingInputEdit;

    public ChatInputDragScroller? InputDragScroller => inputDragScroller;
    public ChatInputEditMenu? InputEditMenu => inputEditMenu;
    /// <summary>The composer's remembered selection part.</summary>
    public ChatInputSelection InputSelection => inputSelection;
    public (string? text, int start, int end) InputSelectionSnapshot => (inputSelection.Snapshot, inputSelection.Start, inputSelection.End);

    void EnsureInputDragScroller()
    {
        if (messageInput == null) return;
        var own = messageInput.GetComponent<ChatInputDragScroller>();
        // The gesture belongs on a child layer over the text; a component on the input itself
        // would be a second one handling the same touches.
        if (own != null) Destroy(own);
        if (inputTextAreaRect == null) return;
        if (inputDragScroller == null)
        {
            // Looks for a layer already in the hierarchy before building one, so losing the
            // reference does not stack a second layer over the text.
            var existing = inputTextAreaRect.Find(InputDragScrollerObjectName);
            inputDragScroller = existing != null ? existing.GetComponent<ChatInputDragScroller>() : null;
        }
        if (inputDragScroller == null)
        {
            var go = new GameObject(InputDragScrollerObjectName, typeof(RectTransform));
            var rt = (RectTransform)go.transform;
            rt.SetParent(inputTextAreaRect, false);
            ChatLayoutMath.Stretch(rt);
            inputDragScroller = go.AddComponent<ChatInputDragScroller>();
        }
        WireInputGesture(inputDragScroller);
        var image = inputDragScroller.GetComponent<Image>() ?? inputDragScroller.gameObject.AddComponent<Image>();
        // Fully transparent but still a raycast target: the layer needs a graphic to receive
        // touches, and the text has to stay visible through it.
        image.color = new Color(1f, 1f, 1f, 0f);
        image.raycastTarget = true;
        var layer = inputDragScroller.transform;
        // The last sibling is drawn on top and hit first, so the layer has to come after the text.
        // The scrollbar is moved to the end after it, which keeps the bar reachable when both
        // share a parent.
        if (layer.GetSiblingIndex() != layer.parent!.childCount - 1) layer.SetAsLastSibling();
        if (!inputDragScroller.gameObject.activeSelf) inputDragScroller.gameObject.SetActive(true);
        if (inputScrollbar != null && inputScrollbar.transform.GetSiblingIndex() != inputScrollbar.transform.parent!.childCount - 1)
            inputScrollbar.transform.SetAsLastSibling();
        ConfigureSendButtonKeyboardDismissExclusion();
    }

    void UpdateInputDragScroller()
    {
        if (inputDragScroller == null) return;
        if (!inputDragScroller.gameObject.activeSelf) inputDragScroller.gameObject.SetActive(true);
        WireInputGesture(inputDragScroller);
    }

    /// <summary>
    /// Can be called repeatedly, since it assigns the callbacks rather than adding them. It runs
    /// again whenever the layer or the menu is set up, so each ends up with the current reference
    /// to the other.
    /// </summary>
    void WireInputGesture(ChatInputDragScroller? gesture)
    {
        if (gesture == null) return;
        // Evaluated when the gesture asks, not when it is wired, so it follows the text as it
        // grows. A scroll range of half a unit or less counts as nothing to scroll.
        gesture.CanScroll = () => inputTextOverflowsViewport && GetMaxInputTextScroll() > 0.5f;
        gesture.ScrollGetter = GetInputTextScroll;
        gesture.ScrollSetter = ApplyInputDragScroll;
        gesture.InputField = messageInput;
        gesture.EditMenu = inputEditMenu;
        gesture.SelectionChanged = RememberInputSelectionSnapshot;
        if (inputEditMenu != null)
        {
            inputEditMenu.Gesture = gesture;
            inputEditMenu.Bind(messageInput);
        }
    }

    void ApplyInputDragScroll(float scroll)
    {
        SetInputTextScroll(scroll);
        UpdateInputScrollbar();
    }

    void EnsureInputEditMenu()
    {
        if (inputEditMenu != null)
        {
            inputEditMenu.Bind(messageInput);
            WireInputGesture(inputDragScroller);
            return;
        }
        if (messageInput == null) return;
        inputEditMenu = ChatInputEditMenu.Ensure(panelRoot != null ? panelRoot.transform : transform);
        if (inputEditMenu == null) return;
        inputEditMenu.Bind(messageInput);
        WireInputGesture(inputDragScroller);
        // The menu's own roots have just come into being and must join the exclusion list, or a
        // tap on the menu would dismiss the keyboard.
        ConfigureSendButtonKeyboardDismissExclusion();
    }

    /// <summary>A handle is being dragged, a selection is pinned, or the edit chrome shows.</summary>
    public bool IsInputEditChromeActive() =>
        (inputDragScroller != null && (inputDragScroller.IsDraggingHandle || inputDragScroller.HasPinnedSelection))
        || (inputEditMenu != null && inputEditMenu.IsOverlayActive);

    /// <summary>
    /// Casts at the first touch, or at the mouse when there is none, and looks for a hit inside the
    /// menu bar. The selection handles do not count, and a hidden menu gives false.
    /// </summary>
    bool IsPointerOverInputEditMenu()
    {
        var bar = inputEditMenu != null ? inputEditMenu.MenuRoot : null;
        var es = EventSystem.current;
        if (inputEditMenu == null || bar == null || !inputEditMenu.IsOverlayActive || es == null) return false;
        var pointer = Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var hits = new List<RaycastResult>();
        es.RaycastAll(new PointerEventData(es) { position = pointer }, hits);
        return hits.Any(h => h.gameObject != null && h.gameObject.transform.IsChildOf(bar.transform));
    }

    void HideInputEditMenuIfPointerOutside()
    {
        if (IsPointerOverInputEditMenu()) return;
        inputEditMenu?.Hide();
        ClearInputSelectionSnapshot();
        inputDragScroller?.ClearPinnedSelection();
    }

    void DisposeInputEditMenu()
    {
        if (inputEditMenu == null) return;
        Destroy(inputEditMenu.gameObject);
        // Cleared so that the next EnsureInputEditMenu builds a new menu instead of binding to the
        // destroyed one.
        inputEditMenu = null;
    }

    /// <summary>Taps on these keep the keyboard up and the focus in the input.</summary>
    void ConfigureSendButtonKeyboardDismissExclusion()
    {
        var listener = messageInput != null ? messageInput.GetComponent<KeyboardRtxInputFieldListener>() : null;
        if (listener == null || sendButton == null) return;
        // The list is rebuilt from nothing on each call, which drops targets that no longer exist.
        // Call this again after creating or replacing one of the objects below; optional ones that
        // are missing are skipped.
        listener.ClearDismissExcludeTargets();
        listener.AddDismissExcludeTarget(sendButton.gameObject);
        if (expandToggleButton != null) listener.AddDismissExcludeTarget(expandToggleButton.gameObject);
        if (atMentionPicker != null) listener.AddDismissExcludeTarget(atMentionPicker);
        var parentButton = sendButton.transform.parent != null ? sendButton.transform.parent.GetComponent<Button>() : null;
        if (parentButton != null && parentButton.gameObject != messageInput!.gameObject) listener.AddDismissExcludeTarget(parentButton.gameObject);
        if (inputEditMenu != null)
        {
            listener.AddDismissExcludeTarget(inputEditMenu.MenuRoot);
            listener.AddDismissExcludeTarget(inputEditMenu.HandleLayerRoot);
        }
        if (inputDragScroller != null) listener.AddDismissExcludeTarget(inputDragScroller.gameObject);
        listener.AddDismissExcludeTarget(messageInput!.gameObject);
    }

    void ClearSendButtonKeyboardDismissExclusion() =>
        messageInput?.GetComponent<KeyboardRtxInputFieldListener>()?.ClearDismissExcludeTargets();

    // ---- Keyboard edits of a selection ----

    string? inputSelectionSnapshot => inputSelection.Snapshot;
    int inputSelectionStart => inputSelection.Start;
    int inputSelectionEnd => inputSelection.End;

    /// <summary>Caret string position, caret position, selection anchor and focus all at <paramref name="c"/>; the label refreshed.</summary>
    void PlaceInputCaret(int c)
    {
        messageInput!.stringPosition = c;
        messageInput.caretPosition = c;
        messageInput.selectionStringAnchorPosition = c;
        messageInput.selectionStringFocusPosition = c;
        messageInput.ForceLabelUpdate();
    }

    /// <summary>
    /// Anchor and focus are passed as they stand, so a selection dragged backwards has its anchor
    /// behind its focus.
    /// </summary>
    void RememberInputSelectionSnapshot()
    {
        if (messageInput != null) inputSelection.Remember(messageInput.text, messageInput.selectionStringAnchorPosition, messageInput.selectionStringFocusPosition);
        else inputSelection.Clear();
    }

    void ClearInputSelectionSnapshot()
    {
        inputSelection.Clear();
        inputDragScroller?.ClearPinnedSelection();
    }

    bool HasInputTextSelection() => messageInput != null && messageInput.selectionStringAnchorPosition != messageInput.selectionStringFocusPosition;

    /// <summary>What a keyboard edit made of a recorded selection: it already replaced the range, it ignored it (rewritten), or the text stands.</summary>
    public enum SelectionEditKind { AlreadyApplied, Rewritten, Stands }

    /// <summary>
    /// The edit a keyboard that ignored the recorded selection meant: text added at the end replaces the
    /// range, a character taken from the end deletes it; an edit that already replaced the range is left alone.
    /// </summary>
    public static (SelectionEditKind kind, string text, int caret) ClassifySelectionEdit(string snapshot, int start, int end, string? incoming)
    {
        incoming ??= "";
        if (string.IsNullOrEmpty(snapshot) || start < 0 || start >= end) return (SelectionEditKind.Stands, incoming, -1);
        // Widens the range through SnapOutward before the text is split, so that both pieces are
        // cut at the positions it returns.
        var (s, e) = ChatInputDragScroller.SnapOutward(snapshot, Math.Clamp(start, 0, snapshot.Length), Math.Clamp(end, 0, snapshot.Length));
        string prefix = snapshot[..s], suffix = snapshot[e..];
        // The length test stops prefix and suffix from matching the same characters. With "aXa"
        // and X selected, the incoming "a" starts and ends correctly but is shorter than 2, so it
        // goes on to the backspace case and becomes "aa".
        if (incoming == prefix + suffix
            || (incoming.StartsWith(prefix, StringComparison.Ordinal) && incoming.EndsWith(suffix, StringComparison.Ordinal) && incoming.Length >= prefix.Length + suffix.Length))
            return (SelectionEditKind.AlreadyApplied, incoming, -1);
        // The keyboard took characters from the end. With "hello world" and the range 0..5, an
        // incoming "hello worl" becomes " world" with the caret at 0.
        if (incoming.Length < snapshot.Length && snapshot.StartsWith(incoming, StringComparison.Ordinal))
            return (SelectionEditKind.Rewritten, prefix + suffix, s);
        if (incoming.StartsWith(snapshot, StringComparison.Ordinal) && incoming.Length > snapshot.Length)
        {
            // The keyboard appended at the end. With "hello world" and the range 0..5, an incoming
            // "hello worldX" has "X" added, which becomes "X world" with the caret at 1.
            string added = incoming[snapshot.Length..];
            return (SelectionEditKind.Rewritten, prefix + added + suffix, s + added.Length);
        }
        return (SelectionEditKind.Stands, incoming, -1);
    }

    void TryRewriteMobileSelectionEdit(string? incoming)
    {
        // Stops the rewrite from reacting to its own assignment of the text. A result of Stands
        // changes nothing and keeps the recorded selection.
        if (isApplyingInputEdit || messageInput == null) return;
        var (kind, text, caret) = inputSelection.Classify(incoming);
        if (kind == SelectionEditKind.AlreadyApplied) ClearInputSelectionSnapshot();
        else if (kind == SelectionEditKind.Rewritten) ApplyInputEditText(text, caret);
    }

    void ApplyInputEditText(string? text, int caret)
    {
        if (messageInput == null) return;
        isApplyingInputEdit = true;
        try
        {
            messageInput.text = text ?? "";
            // The caret is clamped to the text the input holds after the assignment, which need
            // not be as long as the one assigned.
            PlaceInputCaret(Math.Clamp(caret, 0, messageInput.text.Length));
        }
        finally
        {
            // Done in the finally block so that an exception cannot leave the flag set, which
            // would switch off all later rewrites. The recorded range belonged to the old text and
            // goes as well.
            isApplyingInputEdit = false;
            ClearInputSelectionSnapshot();
        }
    }

    /// <summary>A typed character with a selection replaces it; a backspace removes exactly the selection.</summary>
    char HandleChatInputValidate(string text, int position, char added)
    {
        // Codes 8 and 127 are backspace and delete. Once the selection is gone, a null character
        // is returned so that the key does not remove one more; without a selection the key passes
        // through.
        if (added is (char)8 or (char)127) return TryDeleteSelectedInputText() ? '\0' : added;
        // Tab and newline are control characters but still insert text, so they are named
        // separately. Other control characters leave the selection alone.
        if (added is '\t' or '\n' || !char.IsControl(added))
        {
            TryDeleteSelectedInputText();
            return added;
        }
        return added;
    }

    /// <summary>
    /// Prefers the live selection and falls back to the recorded one, which covers a field that has
    /// already dropped its highlight. Returns true if text was removed.
    /// </summary>
    bool TryDeleteSelectedInputText()
    {
        if (messageInput == null) return false;
        int start, end;
        if (HasInputTextSelection())
        {
            start = Math.Min(messageInput.selectionStringAnchorPosition, messageInput.selectionStringFocusPosition);
            end = Math.Max(messageInput.selectionStringAnchorPosition, messageInput.selectionStringFocusPosition);
        }
        // A recorded range counts only while the text is the one it was taken from.
        else if (!inputSelection.TryRangeOf(messageInput.text, out start, out end)) return false;
        string text = messageInput.text;
        var (s, e) = ChatInputDragScroller.SnapOutward(text, Math.Clamp(start, 0, text.Length), Math.Min(end, text.Length));
        // An empty range removes nothing; the record is dropped and false returned, so the caller
        // lets the key act normally.
        if (end < s || s >= e)
        {
            ClearInputSelectionSnapshot();
            return false;
        }
        isApplyingInputEdit = true;
        try
        {
            // With "hello world" and the range 0..6 this leaves "world" and puts the caret at 0,
            // where the selection began.
            messageInput.text = text.Remove(s, e - s);
            PlaceInputCaret(s);
        }
        finally
        {
            isApplyingInputEdit = false;
            ClearInputSelectionSnapshot();
        }
        return true;
    }
}

using System.Collections;
using Chat;
using Nubero.Engine.UI;

/// <summary>
/// Up to three AI reply suggestions above the input: requested five seconds after a group or companion chat
/// opens and after replies, slotted by their 1-based index, hidden while the user does something else and
/// asked for again after five idle seconds; a tap plays the press and sends the suggestion once.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public GameObject? suggestionRow;
    public Button?[] suggestionButtons = [];
    public RichText?[] suggestionTexts = [];
    public bool playSuggestionAnimations = true;
    public float suggestionEntranceDuration = 0.26f;
    public float suggestionUpdateDuration = 0.2f;
    public float suggestionButtonStagger = 0.055f;
    public float suggestionButtonSlideDistance = 34f;
    public float suggestionButtonLinkedNudge = 14f;
    public float suggestionButtonHiddenScale = 0.86f;
    public float suggestionButtonPressedScale = 0.92f;
    public Ease suggestionEntranceEase = Ease.OutBack;
    public Ease suggestionUpdateEase = Ease.OutCubic;

    public const float SuggestionDelaySeconds = 5f;
    /// <summary>A press that lands this soon after its pill appeared or moved was meant for what was under it: it sends nothing.</summary>
    public const float SuggestionTapGuardSeconds = 0.5f;
    /// <summary>The highest slot a suggestion's index may name: padding the list to an index from the stream is bounded.</summary>
    public const int MaxSuggestionSlots = 100;
    static readonly string[] SuggestionRowNames = ["SuggestionRow", "SuggestionsRow", "SuggestionRoot", "ReplySuggestionRow", "ReplySuggestionsRow", "AISuggestionRow"];

    readonly ChatSuggestions suggestions = new();
    List<string> suggestionValues => suggestions.Values;
    bool suggestionsSuppressedByUserInput;
    bool entrySuggestionDelayElapsed;
    Coroutine? suggestionRestoreCoroutine;
    bool suggestionRowHiddenByMentionPicker;
    string[] lastSuggestionButtonValues = [];
    Sequence? suggestionRowSequence, suggestionSelectionSequence;
    readonly Dictionary<RectTransform, Vector2> suggestionButtonShownPositions = new();
    readonly Dictionary<RectTransform, Vector3> suggestionButtonShownScales = new();
    // Per pill: when it last appeared, changed its text or came to rest somewhere else on the screen (a pill added
    // below it lifts it), where it rests, and whether the press of the current tap came too soon.
    float[] suggestionShownAt = [];
    Vector2[] suggestionRestingCentre = [];
    bool[] suggestionPressTooSoon = [];

    /// <summary>The composer's suggestions part: the turns asked from, the values shown, the wait for a group send.</summary>
    public ChatSuggestions Suggestions => suggestions;
    public IReadOnlyList<string> SuggestionValues => suggestionValues;
    public bool SuggestionsSuppressedByUserInput => suggestionsSuppressedByUserInput;
    public bool EntrySuggestionDelayElapsed => entrySuggestionDelayElapsed;
    public bool IsSuggestionRestorePending => suggestionRestoreCoroutine != null;

    public bool IsSuggestionInputActive => isChatInputSelected || (messageInput != null && messageInput.isFocused);

    bool ShouldEnableSuggestions() => mode switch
    {
        ChatPanelMode.DirectMessage => false,
        ChatPanelMode.CompanionAi => currentAiCharacterId > 0,
        _ => true,
    };

    // ---- Binding ----

    void BindSuggestionArea(Transform root)
    {
        suggestionRow ??= FindChildByNames(root, SuggestionRowNames)?.gameObject;
        if (suggestionRow != null && suggestionButtons.Length == 0) suggestionButtons = suggestionRow.GetComponentsInChildren<Button>(true).ToArray();
        if (suggestionTexts.Length != suggestionButtons.Length)
            suggestionTexts = suggestionButtons.Select(b => b != null ? b.GetComponentInChildren<RichText>(true) : null).ToArray();
        if (suggestionShownAt.Length == suggestionButtons.Length) return;
        suggestionShownAt = Enumerable.Repeat(float.NegativeInfinity, suggestionButtons.Length).ToArray();
        suggestionRestingCentre = Enumerable.Repeat(new Vector2(float.NaN, float.NaN), suggestionButtons.Length).ToArray();
        suggestionPressTooSoon = new bool[suggestionButtons.Length];
        for (int i = 0; i < suggestionButtons.Length; i++)
        {
            if (suggestionButtons[i] is not { } b) continue;
            int index = i;
            var relay = b.GetComponent<PointerDownRelay>() ?? b.gameObject.AddComponent<PointerDownRelay>();
            relay.Down = () => suggestionPressTooSoon[index] = Time.unscaledTime - suggestionShownAt[index] < SuggestionTapGuardSeconds;
        }
    }

    void BindSuggestionButtons(bool bind)
    {
        BindSuggestionButton(0, HandleSuggestion0, bind);
        BindSuggestionButton(1, HandleSuggestion1, bind);
        BindSuggestionButton(2, HandleSuggestion2, bind);
    }

    public void HandleSuggestion0() => SendSuggestion(0);
    public void HandleSuggestion1() => SendSuggestion(1);
    public void HandleSuggestion2() => SendSuggestion(2);

    void BindSuggestionButton(int index, Action action, bool bind)
    {
        var b = index < suggestionButtons.Length ? suggestionButtons[index] : null;
        if (b == null) return;
        b.onClick.RemoveListener(action);
        if (bind) b.onClick.AddListener(action);
    }

    // ---- Requests ----

    public void RequestSuggestions()
    {
        if (suggestionsSuppressedByUserInput || leftIconVoiceInputMode || IsSuggestionInputActive)
        {
            Debug.Log("[SuggestionsRow] request skipped: chat input is active");
            return;
        }
        if (!ShouldEnableSuggestions())
        {
            Debug.Log("[SuggestionsRow] request skipped: suggestions disabled for current mode");
            return;
        }
        if (pendingGroupSuggestionRequest)
        {
            Debug.Log("[SuggestionsRow] request skipped: group message request still pending");
            return;
        }
        if (suggestionContext.Count == 0)
        {
            Debug.Log("[SuggestionsRow] request skipped: suggestion context is empty");
            return;
        }
        var c = client ?? EnsureClient();
        if (c == null) return;
        suggestionValues.Clear();
        RefreshSuggestionButtons();
        c.RequestReplySuggestions(suggestionContext, mode == ChatPanelMode.CompanionAi ? currentAiCharacterId : 0);
    }

    void StartEntrySuggestionDelay()
    {
        CancelEntrySuggestionDelay();
        entrySuggestionCoroutine = StartCoroutine(EntrySuggestionDelayRoutine());
        Debug.Log("[SuggestionsRow] chat opened: wait 5 seconds before requesting suggestions");
    }

    IEnumerator EntrySuggestionDelayRoutine()
    {
        yield return new WaitForSeconds(SuggestionDelaySeconds);
        entrySuggestionCoroutine = null;
        if (!isActiveAndEnabled || IsSuggestionInputActive)
        {
            Debug.Log("[SuggestionsRow] entry delay finished: input was selected, skip suggestions");
            yield break;
        }
        entrySuggestionDelayElapsed = true;
        TryRequestEntrySuggestions();
    }

    void CancelEntrySuggestionDelay()
    {
        if (entrySuggestionCoroutine != null) StopCoroutine(entrySuggestionCoroutine);
        entrySuggestionCoroutine = null;
        entrySuggestionDelayElapsed = false;
    }

    /// <summary>After the entry delay (and again when history arrives later): asks, while the input is not in use, once the context has something.</summary>
    public void TryRequestEntrySuggestions()
    {
        if (entrySuggestionDelayElapsed && !IsSuggestionInputActive && suggestionContext.Count > 0) RequestSuggestions();
    }

    public void ClearSuggestions()
    {
        suggestionsSuppressedByUserInput = false;
        suggestionValues.Clear();
        RefreshSuggestionButtons();
    }

    // ---- Receiving and showing ----

    /// <summary>
    /// Slot = index − 1 (the end without an index), past the buttons too (the list is padded with gaps up to it);
    /// a slot beyond <see cref="MaxSuggestionSlots"/> is refused, so an index from the stream cannot grow the list without bound.
    /// </summary>
    public static bool TrySlotSuggestion(List<string> values, int index, string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        int slot = index >= 1 ? index - 1 : values.Count;
        if (slot >= MaxSuggestionSlots) return false;
        while (values.Count <= slot) values.Add("");
        values[slot] = text.Trim();
        return true;
    }

    public void RenderSuggestion(ReplySuggestion? suggestion)
    {
        if (suggestion == null || string.IsNullOrWhiteSpace(suggestion.Text)) return;
        if (suggestionsSuppressedByUserInput || leftIconVoiceInputMode || IsSuggestionInputActive) return;
        if (!TrySlotSuggestion(suggestionValues, suggestion.Index, suggestion.Text)) return;
        RefreshSuggestionButtons();
        RequestScrollToBottomAfterLayout();
    }

    bool HasAnySuggestion() => suggestionValues.Any(v => !string.IsNullOrWhiteSpace(v));

    public void RefreshSuggestionButtons()
    {
        bool enabled = ShouldEnableSuggestions();
        bool visible = enabled && !suggestionsSuppressedByUserInput && !leftIconVoiceInputMode && HasAnySuggestion();
        bool wasHidden = suggestionRow == null || !suggestionRow.activeSelf;
        SetSuggestionRowVisible(visible);
        EnsureSuggestionButtonValueCache(suggestionButtons.Length);
        var shown = new List<int>();
        var changed = new List<int>();
        for (int i = 0; i < suggestionButtons.Length; i++)
        {
            string text = enabled && i < suggestionValues.Count && !leftIconVoiceInputMode && !string.IsNullOrWhiteSpace(suggestionValues[i])
                ? suggestionValues[i].Trim() : "";
            if (!string.Equals(text, lastSuggestionButtonValues[i], StringComparison.Ordinal))
            {
                changed.Add(i);
                if (i < suggestionShownAt.Length) suggestionShownAt[i] = Time.unscaledTime;
            }
            lastSuggestionButtonValues[i] = text;
            if (i < suggestionTexts.Length && suggestionTexts[i] is { } label) label.text = text;
            var b = suggestionButtons[i];
            if (b != null && b.gameObject.activeSelf != (text.Length > 0)) b.gameObject.SetActive(text.Length > 0);
            if (text.Length > 0) shown.Add(i);
        }
        // A pill shown now takes taps at once, also when no entrance animation runs to make it tappable at its end.
        if (suggestionSelectionSequence == null) SetSuggestionButtonsInteractable(true);
        ForceRefreshSuggestionLayout();
        NoteSuggestionPillsMoved();
        ApplySuggestionRowInset(suggestionRow != null && suggestionRow.activeSelf);
        if (!visible || suggestionRow == null || !suggestionRow.activeInHierarchy) return;
        if (wasHidden) PlaySuggestionEntranceAnimation(shown);
        else PlaySuggestionUpdateAnimation(changed);
    }

    // A pill that comes to rest somewhere else on the screen (lifted by a pill added below it, or by the bar) counts
    // as new under the pointer, like one that appeared there.
    void NoteSuggestionPillsMoved()
    {
        var corners = new Vector3[4];
        for (int i = 0; i < suggestionButtons.Length && i < suggestionRestingCentre.Length; i++)
        {
            if (suggestionButtons[i] is not { } b || !b.gameObject.activeInHierarchy)
            {
                suggestionRestingCentre[i] = new Vector2(float.NaN, float.NaN);
                continue;
            }
            // Read right after the layout pass: the laid-out place, not where a running tween has it.
            ((RectTransform)b.transform).GetWorldCorners(corners);
            var at = new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) * 0.5f;
            var was = suggestionRestingCentre[i];
            if (!float.IsNaN(was.X) && Vector2.Distance(was, at) > 0.5f) suggestionShownAt[i] = Time.unscaledTime;
            suggestionRestingCentre[i] = at;
        }
    }

    void EnsureSuggestionButtonValueCache(int count)
    {
        if (lastSuggestionButtonValues.Length == count) return;
        var next = new string[count];
        for (int i = 0; i < count; i++) next[i] = i < lastSuggestionButtonValues.Length ? lastSuggestionButtonValues[i] : "";
        lastSuggestionButtonValues = next;
    }

    void SetSuggestionRowVisible(bool visible)
    {
        if (suggestionRow == null) return;
        bool show = visible && !suggestionRowHiddenByMentionPicker;
        if (!show) StopSuggestionAnimations(true);
        if (show && !suggestionRow.activeSelf) Array.Fill(suggestionShownAt, Time.unscaledTime);
        if (suggestionRow.activeSelf != show) suggestionRow.SetActive(show);
        ApplySuggestionRowInset(show);
        if (show && !ShouldPlaySuggestionAnimations())
        {
            var group = EnsureCanvasGroup(suggestionRow);
            group.alpha = 1f;
            group.interactable = true;
            group.blocksRaycasts = true;
        }
    }

    // While pills show they sit in a strip of their own: the list's viewport ends at the top of the highest pill,
    // so no row (a card's buttons, a failed message's 重试) is drawn or tapped under them, however far the list
    // is scrolled. The viewport's mask keeps taps off the part of the list it hides.
    int suggestionRowInset;

    void ApplySuggestionRowInset(bool shown)
    {
        var viewport = messageScroll != null ? messageScroll.viewport : null;
        if (viewport == null || suggestionRow == null) return;
        int inset = shown ? SuggestionStripHeight() : 0;
        if (inset == suggestionRowInset) return;
        bool follow = IsMessageViewAtBottom;
        viewport.offsetMin = new Vector2(viewport.offsetMin.X, viewport.offsetMin.Y + inset - suggestionRowInset);
        suggestionRowInset = inset;
        LayoutRebuilder.MarkLayoutForRebuild(viewport);
        if (follow) RequestScrollToBottomAfterLayout();
    }

    /// <summary>How far the highest shown pill (at rest) reaches above the list's bottom edge, in the list's own units.</summary>
    int SuggestionStripHeight()
    {
        if (messageScroll == null || suggestionRow?.transform is not RectTransform row) return 0;
        var corners = new Vector3[4];
        float top = float.NegativeInfinity;
        foreach (var b in suggestionButtons)
        {
            if (b == null || !b.gameObject.activeSelf) continue;
            ((RectTransform)b.transform).GetWorldCorners(corners);
            top = Math.Max(top, corners[1].Y);
        }
        if (float.IsNegativeInfinity(top))
        {
            row.GetWorldCorners(corners);
            top = corners[1].Y;
        }
        var list = (RectTransform)messageScroll.transform;
        list.GetWorldCorners(corners);
        float scale = Math.Abs(list.lossyScale.Y);
        if (!(scale > 0f) || !float.IsFinite(top - corners[0].Y)) return (int)MathF.Ceiling(row.rect.height);
        // A little air between the newest row and the lowest edge of the pills' shadow.
        return Math.Max(0, (int)MathF.Ceiling((top - corners[0].Y) / scale) + SuggestionStripGap);
    }

    const int SuggestionStripGap = 8;

    void ForceRefreshSuggestionLayout()
    {
        if (suggestionRow == null || suggestionRow.transform is not RectTransform row) return;
        Canvas.ForceUpdateCanvases();
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        if (row.parent is RectTransform parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        if (panelRoot != null && panelRoot.transform != row.parent && panelRoot.transform is RectTransform rootRt) LayoutRebuilder.ForceRebuildLayoutImmediate(rootRt);
        Canvas.ForceUpdateCanvases();
    }

    // ---- User interaction ----

    void SuppressSuggestionsForUserInteraction()
    {
        if (IsPendingMentionInputActive()) return;
        if ((suggestionRow != null && suggestionRow.activeSelf) || ShouldEnableSuggestions()) HideSuggestionRowsForUserInteraction();
    }

    void HideSuggestionRowsForUserInteraction()
    {
        if (suggestionRestoreCoroutine != null)
        {
            StopCoroutine(suggestionRestoreCoroutine);
            suggestionRestoreCoroutine = null;
            Debug.Log("[SuggestionsRow] restore timer cancelled by interaction");
        }
        suggestionsSuppressedByUserInput = true;
        client?.CancelReplySuggestions();
        SetSuggestionRowVisible(false);
        if (panelRoot != null) HideSuggestionRowsUnder(panelRoot.transform);
        ForceRefreshSuggestionLayout();
    }

    static void HideSuggestionRowsUnder(Transform root)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (IsSuggestionRowName(child.name)) child.gameObject.SetActive(false);
            HideSuggestionRowsUnder(child);
        }
    }

    public static bool IsSuggestionRowName(string? name) =>
        !string.IsNullOrEmpty(name) && SuggestionRowNames.Any(n => name.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>After the user gave up on the input: fresh suggestions five idle seconds later.</summary>
    void TryRestoreSuggestionsAfterInputCancelled()
    {
        if (!isActiveAndEnabled)
        {
            Debug.Log("[SuggestionsRow] restore timer not scheduled: panel inactive");
            return;
        }
        if (!suggestionsSuppressedByUserInput || !ShouldEnableSuggestions())
        {
            Debug.Log("[SuggestionsRow] restore timer not scheduled: suppressed=" + suggestionsSuppressedByUserInput + " allowed=" + ShouldEnableSuggestions());
            return;
        }
        if (HasAttachmentState)
        {
            Debug.Log("[SuggestionsRow] restore timer not scheduled: attachment state");
            return;
        }
        if (!string.IsNullOrWhiteSpace(messageInput?.text))
        {
            Debug.Log("[SuggestionsRow] restore timer not scheduled: input is not empty");
            return;
        }
        if (suggestionRestoreCoroutine != null) StopCoroutine(suggestionRestoreCoroutine);
        suggestionRestoreCoroutine = StartCoroutine(RestoreSuggestionsAfterIdle());
        Debug.Log("[SuggestionsRow] restore timer started: 5 seconds");
    }

    IEnumerator RestoreSuggestionsAfterIdle()
    {
        yield return new WaitForSeconds(SuggestionDelaySeconds);
        suggestionRestoreCoroutine = null;
        if (leftIconVoiceInputMode || IsSuggestionInputActive || HasAttachmentState || !string.IsNullOrWhiteSpace(messageInput?.text))
        {
            Debug.Log("[SuggestionsRow] restore timer finished but conditions changed: leftIconVoice=" + leftIconVoiceInputMode
                + " inputActive=" + IsSuggestionInputActive + " attachmentPanelOpen=" + isAttachmentPanelOpen
                + " selectedPhotos=" + selectedPhotoAttachments.Count + " hasText=" + !string.IsNullOrWhiteSpace(messageInput?.text));
            yield break;
        }
        suggestionsSuppressedByUserInput = false;
        suggestionValues.Clear();
        RefreshSuggestionButtons();
        Debug.Log("[SuggestionsRow] restore timer finished: clear old suggestions and request suggestions again");
        RequestSuggestions();
    }

    // ---- Sending one ----

    public void SendSuggestion(int index)
    {
        if (index < 0 || index >= suggestionValues.Count || string.IsNullOrWhiteSpace(suggestionValues[index])) return;
        if (index < suggestionPressTooSoon.Length && suggestionPressTooSoon[index])
        {
            suggestionPressTooSoon[index] = false;
            Debug.Log("[SuggestionsRow] tap ignored: it landed as the suggestion appeared");
            return;
        }
        string text = suggestionValues[index].Trim();
        PlaySuggestionSelectionAnimation(index, () =>
        {
            SetInputExpanded(false, false, true);
            SendText(text, null, null);
        });
    }

    /// <summary>Sends text with these mention lists and no images, through the one sending entry.</summary>
    public bool SendText(string? text, IReadOnlyList<long>? mentionAiCharacterIds, IReadOnlyList<long>? mentionUserIds)
        => TrySendText(text, mentionAiCharacterIds, mentionUserIds);
}

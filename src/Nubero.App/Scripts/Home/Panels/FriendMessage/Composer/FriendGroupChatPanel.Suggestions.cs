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
    /// <summary>A press that lands this soon after its pill appeared was meant for what was under it: it sends nothing.</summary>
    public const float SuggestionTapGuardSeconds = 0.5f;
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
    // Per pill: when it last appeared (or changed its text), and whether the press of the current tap came too soon.
    float[] suggestionShownAt = [];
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
        suggestionRow ??= FindChildByNames(root, "SuggestionRow", "SuggestionsRow", "SuggestionRoot", "ReplySuggestionRow", "ReplySuggestionsRow", "AISuggestionRow")?.gameObject;
        if (suggestionRow != null && suggestionButtons.Length == 0) suggestionButtons = suggestionRow.GetComponentsInChildren<Button>(true).ToArray();
        if (suggestionTexts.Length != suggestionButtons.Length)
            suggestionTexts = suggestionButtons.Select(b => b != null ? b.GetComponentInChildren<RichText>(true) : null).ToArray();
        if (suggestionShownAt.Length == suggestionButtons.Length) return;
        suggestionShownAt = Enumerable.Repeat(float.NegativeInfinity, suggestionButtons.Length).ToArray();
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
            Debug.Log("[SuggestionsRow] request skipped: the user is busy with the input");
            return;
        }
        if (!ShouldEnableSuggestions() || pendingGroupSuggestionRequest || suggestionContext.Count == 0) return;
        var c = client ?? EnsureClient();
        if (c == null) return;
        suggestionValues.Clear();
        RefreshSuggestionButtons();
        c.RequestReplySuggestions(suggestionContext, mode == ChatPanelMode.CompanionAi ? currentAiCharacterId : 0);
    }

    void StartEntrySuggestionDelay()
    {
        CancelEntrySuggestionDelay();
        ClearSuggestions();
        entrySuggestionDelayStarted = true;
        if (isActiveAndEnabled) entrySuggestionCoroutine = StartCoroutine(EntrySuggestionDelayRoutine());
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
        entrySuggestionDelayStarted = false;
        entrySuggestionDelayElapsed = false;
    }

    /// <summary>After the entry delay (and again when history arrives later): asks once the context has something.</summary>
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

    /// <summary>Slot = index − 1 (the end without an index); an index beyond the buttons is ignored, so the list never grows past them.</summary>
    public static bool TrySlotSuggestion(List<string> values, int index, string? text, int buttonCount)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        int slot = index >= 1 ? index - 1 : values.Count;
        if (slot >= buttonCount) return false;
        while (values.Count <= slot) values.Add("");
        values[slot] = text.Trim();
        return true;
    }

    public void RenderSuggestion(ReplySuggestion? suggestion)
    {
        if (suggestion == null || string.IsNullOrWhiteSpace(suggestion.Text)) return;
        if (suggestionsSuppressedByUserInput || leftIconVoiceInputMode || IsSuggestionInputActive) return;
        if (!TrySlotSuggestion(suggestionValues, suggestion.Index, suggestion.Text, Math.Max(suggestionButtons.Length, 1)))
        {
            Debug.LogWarning("[SuggestionsRow] suggestion ignored: index " + suggestion.Index + " has no button");
            return;
        }
        RefreshSuggestionButtons();
        FollowLateArrival();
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
            if (i < suggestionTexts.Length && suggestionTexts[i] is { } label)
            {
                label.richText = false;
                label.text = text;
            }
            var b = suggestionButtons[i];
            if (b != null && b.gameObject.activeSelf != (text.Length > 0)) b.gameObject.SetActive(text.Length > 0);
            if (text.Length > 0) shown.Add(i);
        }
        if (suggestionSelectionSequence == null) SetSuggestionButtonsInteractable(true);
        ForceRefreshSuggestionLayout();
        if (!visible || suggestionRow == null || !suggestionRow.activeInHierarchy) return;
        if (wasHidden) PlaySuggestionEntranceAnimation(shown);
        else PlaySuggestionUpdateAnimation(changed);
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

    // The row floats over the list's bottom: while it shows, the list ends above it, so the newest row (a
    // friend request card's buttons, say) is never hidden under the pills.
    int suggestionRowInset;

    void ApplySuggestionRowInset(bool shown)
    {
        messageRootLayoutGroup ??= ResolveMessageRootLayoutGroup();
        var group = messageRootLayoutGroup;
        if (group == null || group.padding == null || suggestionRow == null) return;
        int inset = shown ? SuggestionRowOverlap() : 0;
        if (inset == suggestionRowInset) return;
        group.padding.bottom = Math.Max(0, group.padding.bottom + inset - suggestionRowInset);
        suggestionRowInset = inset;
        LayoutRebuilder.MarkLayoutForRebuild((RectTransform)group.transform);
        if (shown) FollowLateArrival();
    }

    /// <summary>How far the row's top reaches above the list's bottom edge, in the list's own units.</summary>
    int SuggestionRowOverlap()
    {
        if (suggestionRow?.transform is not RectTransform row) return 0;
        var list = messageScroll != null ? (messageScroll.viewport ?? messageScroll.transform as RectTransform) : null;
        if (list == null) return (int)MathF.Ceiling(row.rect.height);
        var corners = new Vector3[4];
        row.GetWorldCorners(corners);
        float rowTop = corners[1].Y;
        list.GetWorldCorners(corners);
        float listBottom = corners[0].Y;
        float scale = Math.Abs(list.lossyScale.Y);
        if (!(scale > 0f) || !float.IsFinite(rowTop - listBottom)) return (int)MathF.Ceiling(row.rect.height);
        return Math.Max(0, (int)MathF.Ceiling((rowTop - listBottom) / scale));
    }

    void ForceRefreshSuggestionLayout()
    {
        if (suggestionRow == null || suggestionRow.transform is not RectTransform row) return;
        Canvas.ForceUpdateCanvases();
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        if (row.parent is RectTransform parent)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
            if (panelRoot != null && panelRoot.transform != parent && panelRoot.transform is RectTransform rootRt) LayoutRebuilder.ForceRebuildLayoutImmediate(rootRt);
        }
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
        HideSuggestionRowsUnder(panelRoot != null ? panelRoot.transform : transform);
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
            Debug.Log("[SuggestionsRow] restore timer finished but conditions changed: leftIconVoice=" + leftIconVoiceInputMode + " inputActive=" + IsSuggestionInputActive);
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

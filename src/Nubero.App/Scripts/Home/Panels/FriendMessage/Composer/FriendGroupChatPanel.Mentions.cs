/*
 * Turns an "@" typed in a group chat into picked members and keeps the input text in step with the
 * picks. RefreshMentionPickerFromInput looks for an "@" word at the caret, stores its range and
 * fills the picker with one reusable row per member. A tap on a row goes through
 * ApplyMentionMemberSelection, which changes the pick in the shared ChatMentions object and then
 * inserts or removes the mention text. The picker stays open for more picks until a press on the
 * message list, or a refresh outside multi-select, closes it. Two guards steer closing: the
 * multi-select flag and the number of the frame in which a row was tapped.
 */
using Chat;
using Nubero.Engine.UI;

/// <summary>
/// "@" mentions in a group chat: typing "@" at the start or after a space opens the member picker; each pick
/// puts "@name " in the text and its id on the next message (characters as mentions, people as user ids); a
/// second tap on a row takes the mention out again; a tap on the message list closes the picker. What is picked
/// and the "@" word being typed are <see cref="ChatMentions"/>'s; this file is the picker and the input.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public GameObject? atMentionPicker;
    public ScrollRect? mentionPickerScroll;
    public GameObject? mentionPickerItemPrefab;
    public Material? mentionAvatarRoundedMaterial;

    readonly ChatMentions mentions = new();
    /// <summary>
    /// These views read through to the mentions object, so they need no updating after a pick or a
    /// clear. A negative start means that no "@" word is pending.
    /// </summary>
    int pendingMentionStart => mentions.PendingStart;
    int pendingMentionEnd => mentions.PendingEnd;
    IReadOnlyCollection<string> selectedMentionKeys => mentions.Keys;
    IReadOnlyDictionary<string, string> selectedMentionTexts => mentions.Texts;
    IReadOnlyCollection<long> selectedMentionAiCharacterIds => mentions.AiCharacterIds;
    IReadOnlyCollection<long> selectedMentionUserIds => mentions.UserIds;
    readonly List<RaycastResult> mentionPointerRaycastResults = new();
    EventTrigger? messageAreaEventTrigger;
    /// <summary>
    /// Set by a tap on a row. From then on a refresh that finds no "@" word leaves the open picker
    /// alone; ClearMentionPicker resets it.
    /// </summary>
    bool keepMentionPickerOpenForMultiSelect;
    /// <summary>
    /// Frame in which a press on the message list must not close the picker; -1 matches no frame.
    /// </summary>
    int suppressMentionPickerCancelFrame = -1;
    /// <summary>
    /// True only while ApplyMentionInputText writes the text and caret, which marks that change as
    /// the code's own and not typing.
    /// </summary>
    bool isApplyingMentionInput;
    /// <summary>
    /// Rows by member key, kept while hidden so that a member who is listed again gets the same row
    /// back.
    /// </summary>
    readonly Dictionary<string, GameObject> mentionMemberViewsByKey = new();
    readonly HashSet<string> visibleMentionMemberKeys = new();
    /// <summary>
    /// Loaded avatars by trimmed address; a load that ends with the placeholder is not entered.
    /// </summary>
    readonly Dictionary<string, Sprite> mentionAvatarSpritesByUrl = new();
    /// <summary>
    /// The exact entry added to the trigger, remembered because removing it later needs the same
    /// object.
    /// </summary>
    EventTrigger.Entry? messageAreaPointerDownEntry;
    /// <summary>
    /// Has meaning only while the suggestion row is hidden by the picker; it decides whether
    /// closing may show that row again.
    /// </summary>
    bool suggestionRowWasVisibleBeforeMentionPicker;

    /// <summary>The composer's mentions part: what is picked and the "@" word being typed.</summary>
    public ChatMentions Mentions => mentions;
    public IReadOnlyCollection<long> SelectedMentionAiCharacterIds => selectedMentionAiCharacterIds;
    public IReadOnlyCollection<long> SelectedMentionUserIds => selectedMentionUserIds;
    public bool IsMentionPickerOpen => atMentionPicker != null && atMentionPicker.activeSelf;
    public IReadOnlyCollection<string> VisibleMentionMemberKeys => visibleMentionMemberKeys;

    // ---- The pending "@" word ----

    /// <summary>The "@" word before the caret: the "@" at the start or after white space, no white space up to the caret.</summary>
    public static bool TryFindPendingMentionRange(string? text, int caret, out int start, out int end)
    {
        start = end = -1;
        if (string.IsNullOrEmpty(text)) return false;
        caret = Math.Clamp(caret, 0, text.Length);
        // The floor of 0 keeps the search index valid when the caret stands at the very start.
        int at = text.LastIndexOf('@', Math.Max(caret - 1, 0));
        if (at < 0) return false;
        if (at > 0 && !char.IsWhiteSpace(text[at - 1])) return false;
        for (int i = at + 1; i < caret; i++)
            if (char.IsWhiteSpace(text[i])) return false;
        start = at;
        end = caret;
        return true;
    }

    /// <summary>
    /// Reads the live text instead of the stored range and does not ask for focus, unlike
    /// RefreshMentionPickerFromInput.
    /// </summary>
    public bool IsPendingMentionInputActive() =>
        messageInput != null && mode == ChatPanelMode.Group && TryFindPendingMentionRange(messageInput.text, messageInput.stringPosition, out _, out _);

    /// <summary>
    /// Ends in one of three ways: an "@" word opens or refills the picker, a running multi-select
    /// leaves it as it is, and anything else closes it.
    /// </summary>
    void RefreshMentionPickerFromInput()
    {
        if (messageInput != null && mode == ChatPanelMode.Group && messageInput.isFocused)
        {
            int caret = Math.Clamp(messageInput.stringPosition, 0, messageInput.text.Length);
            if (TryFindPendingMentionRange(messageInput.text, caret, out int s, out int e))
            {
                mentions.SetPending(s, e);
                ShowMentionPicker();
                return;
            }
        }
        if (keepMentionPickerOpenForMultiSelect && IsMentionPickerOpen) return;
        // False keeps the text: here the user is still editing or has left the input, and no typed
        // "@" may disappear.
        ClearMentionPicker(false);
    }

    // ---- Showing and filling ----

    void EnsureMentionPickerComponents()
    {
        if (mentionPickerContent == null && mentionPickerScroll != null) mentionPickerContent = mentionPickerScroll.content;
        // The row template may itself sit in the list. It is then switched off, or it would show
        // as an extra row without a member.
        if (mentionPickerContent != null && mentionPickerItemPrefab != null)
            for (int i = 0; i < mentionPickerContent.childCount; i++)
                if (mentionPickerContent.GetChild(i).gameObject == mentionPickerItemPrefab) mentionPickerItemPrefab.SetActive(false);
        string? missing = atMentionPicker == null ? "atMentionPicker" : mentionPickerContent == null ? "mentionPickerContent" : mentionPickerItemPrefab == null ? "mentionPickerItemPrefab" : null;
        if (missing != null) Debug.LogWarning(Tag + "mention picker " + missing + " is not assigned");
    }

    /// <summary>
    /// Runs again on each refresh that finds an "@" word. The letters after the "@" do not filter
    /// the list; it is refilled with all members who can be mentioned.
    /// </summary>
    void ShowMentionPicker()
    {
        EnsureMentionPickerComponents();
        if (atMentionPicker == null || mentionPickerContent == null || mentionPickerItemPrefab == null)
        {
            Debug.LogWarning(Tag + "mention picker binding incomplete");
            ClearMentionPicker(false);
            return;
        }
        if (!atMentionPicker.activeSelf) atMentionPicker.SetActive(true);
        PopulateMentionMembers();
        HideSuggestionsForMentionPicker();
    }

    /// <summary>
    /// Hides all rows first and then shows those still wanted, so a member who has left keeps a
    /// hidden row but is no longer listed.
    /// </summary>
    public void PopulateMentionMembers()
    {
        HideMentionMemberViews();
        if (mentionPickerContent == null) return;
        // Counts only rows that were really shown, so skipped members leave no gap: with yourself
        // second of three, the others get positions 0 and 1.
        int position = 0;
        foreach (var m in knownGroupMembers)
            if (CanMentionMember(m) && CreateOrUpdateMentionMemberItem(m, position) != null) position++;
    }

    void HideMentionMemberViews()
    {
        visibleMentionMemberKeys.Clear();
        foreach (var row in mentionMemberViews)
            if (row != null && row.activeSelf) row.SetActive(false);
    }

    /// <summary>
    /// The null test has to stay, because GetMemberDisplayName gives a non-empty word for null and
    /// the length test alone would let it pass.
    /// </summary>
    bool CanMentionMember(GroupMemberInfo? member) =>
        member != null && !IsSelfMember(member) && GetMemberDisplayName(member).Length > 0;

    /// <summary>
    /// Identifies a member for both rows and picks. The prefix keeps character 5 ("ai:5") apart
    /// from user 5 ("user:5"); without a usable id the type, member id and display name are joined
    /// instead.
    /// </summary>
    public static string GetMentionMemberKey(GroupMemberInfo? member)
    {
        if (member == null) return "";
        string type = member.MemberType ?? "";
        if (type.Equals("ai", StringComparison.OrdinalIgnoreCase) && member.CharacterId > 0) return "ai:" + member.CharacterId;
        if (type.Equals("user", StringComparison.OrdinalIgnoreCase) && member.UserId >= 1) return "user:" + member.UserId;
        return type + ":" + member.MemberId + ":" + member.DisplayName;
    }

    /// <summary>Up to three characters as they are; a longer name shows its first three and "...". The mention keeps the full name.</summary>
    public static string FormatMentionDisplayName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "";
        string n = name.Trim();
        if (n.Length <= 3) return n;
        // A surrogate pair is one character: the cut never leaves half of one.
        int cut = char.IsLowSurrogate(n[3]) && char.IsHighSurrogate(n[2]) ? 4 : 3;
        // "Tuvel" becomes "Tuv...". Two letters and an emoji take four units, so the cut equals
        // the length and the name is returned whole, without dots.
        return cut >= n.Length ? n : n[..cut] + "...";
    }

    /// <summary>The row of a member at a position of the list (created once per member, reused).</summary>
    public GameObject? CreateOrUpdateMentionMemberItem(GroupMemberInfo? member, int position)
    {
        if (member == null) return null;
        if (mentionPickerItemPrefab == null || mentionPickerContent == null)
        {
            Debug.LogWarning(Tag + "mention row template is missing");
            return null;
        }
        string key = GetMentionMemberKey(member);
        if (key.Length == 0) return null;
        visibleMentionMemberKeys.Add(key);
        // A stored row that has since become null is treated like a missing one and made again
        // under the same key.
        if (!mentionMemberViewsByKey.TryGetValue(key, out var row) || row == null)
        {
            row = Instantiate(mentionPickerItemPrefab, mentionPickerContent, false);
            row.name = "MentionMemberItem";
            mentionMemberViewsByKey[key] = row;
            mentionMemberViews.Add(row);
        }
        row.SetActive(true);
        // Reused rows lie in the order of their creation, so the place is set each time to follow
        // the member list.
        row.transform.SetSiblingIndex(Math.Clamp(position, 0, mentionPickerContent.childCount - 1));
        string shown = FormatMentionDisplayName(GetMemberDisplayName(member));
        // Inactive children are searched too, and a RichText label wins over a plain Text.
        if (row.GetComponentInChildren<RichText>(true) is { } label) label.text = shown;
        else if (row.GetComponentInChildren<Text>(true) is { } plain) plain.text = shown;
        ApplyMentionMemberAvatar(FindMentionAvatarImage(row), ResolveLocalMemberAvatar(member), ResolveMemberAvatarUrl(member));
        var button = EnsureMentionItemRaycastTarget(row);
        var view = row.GetComponent<MentionMemberItemView>();
        // The handlers keep the member passed in this call; they are set up again on each refresh,
        // so a reused row acts on the newest member data.
        var captured = member;
        if (view != null)
        {
            // The row is given the current pick state, so members picked earlier still show as
            // selected when the list is refilled.
            view.Configure(mentions.IsPicked(key), (_, selected) => ApplyMentionMemberSelection(captured, selected), _ => SuppressMentionPickerCancelForCurrentFrame());
        }
        else
        {
            Debug.LogWarning(Tag + "mention row has no MentionMemberItemView");
            // Rows are reused, so old listeners must go first: two of them would toggle the member
            // twice on one tap and cancel each other out.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => ToggleMentionMember(captured));
        }
        return row;
    }

    /// <summary>The row's button (added when missing) over a graphic that takes touches: a transparent image when the row has none.</summary>
    static Button EnsureMentionItemRaycastTarget(GameObject row)
    {
        var button = row.GetComponent<Button>() ?? row.AddComponent<Button>();
        var graphic = row.GetComponent<Graphic>();
        if (graphic == null)
        {
            // With alpha 0 the image cannot be seen but still receives touches, which a button
            // without any graphic would not.
            var image = row.AddComponent<Image>();
            image.color = new Color(1f, 1f, 1f, 0f);
            image.raycastTarget = true;
            button.targetGraphic = image;
            return button;
        }
        graphic.raycastTarget = true;
        if (button.targetGraphic == null) button.targetGraphic = graphic;
        return button;
    }

    /// <summary>Pointer events of this frame do not close the picker.</summary>
    void SuppressMentionPickerCancelForCurrentFrame() => suppressMentionPickerCancelFrame = Time.frameCount;

    /// <summary>Selects the member when it is not selected, else deselects it.</summary>
    void ToggleMentionMember(GroupMemberInfo member) => ApplyMentionMemberSelection(member, !mentions.IsPicked(GetMentionMemberKey(member)));

    /// <summary>
    /// Tries the most specific match first: a name with "AvatarImage", then "Avatar" on an image
    /// without a mask, then the first image without a mask. Masked images are passed over in the
    /// later tries because they clip the picture rather than show it.
    /// </summary>
    static Image? FindMentionAvatarImage(GameObject row)
    {
        var images = row.GetComponentsInChildren<Image>(true);
        return images.FirstOrDefault(i => i.name.Contains("AvatarImage", StringComparison.OrdinalIgnoreCase))
            ?? images.FirstOrDefault(i => i.GetComponent<Mask>() == null && i.name.Contains("Avatar", StringComparison.OrdinalIgnoreCase))
            ?? images.FirstOrDefault(i => i.GetComponent<Mask>() == null);
    }

    /// <summary>A local sprite at once; else the picture at the address (a blank one leaves the template's picture).</summary>
    void ApplyMentionMemberAvatar(Image? image, Sprite? local, string? url)
    {
        if (image == null) return;
        // White leaves the picture's own colours as they are; another tint in the template would
        // be multiplied into them.
        image.color = Color.white;
        mentionAvatarRoundedMaterial ??= Resources.Load<Material>(MaterialFactory.RoundedMaterialPath);
        if (mentionAvatarRoundedMaterial != null) ImageExtension.SetMaterial(image, mentionAvatarRoundedMaterial);
        image.preserveAspect = true;
        if (local != null)
        {
            image.sprite = local;
            return;
        }
        if (string.IsNullOrWhiteSpace(url)) return;
        string u = url.Trim();
        // The second test rejects a cached sprite that no longer exists, so the picture is loaded
        // again.
        if (mentionAvatarSpritesByUrl.TryGetValue(u, out var cached) && cached)
        {
            image.sprite = cached;
            return;
        }
        // Taken before loading starts, so the callback can tell a real picture from the unchanged
        // placeholder. Only a real one is cached, and a failed load is tried again at the next
        // refill.
        var placeholder = image.sprite;
        AvatarLoader.LoadToImage(image, u, placeholder, false, loaded =>
        {
            if (loaded != null && loaded != placeholder) mentionAvatarSpritesByUrl[u] = loaded;
        });
    }

    // ---- Picking ----

    void ApplyMentionMemberSelection(GroupMemberInfo member, bool selected)
    {
        suppressMentionPickerCancelFrame = Time.frameCount;
        string name = GetMemberDisplayName(member);
        if (name.Length == 0) return;
        // Set before the text changes, so a refresh that runs because of that change finds the
        // flag and keeps the picker open.
        keepMentionPickerOpenForMultiSelect = true;
        string key = GetMentionMemberKey(member);
        // Uses the full name, not the shortened one shown in the row.
        string mention = "@" + name.Trim();
        bool isSelected = mentions.IsPicked(key);
        // A callback that repeats the current state changes nothing, so the same mention is not
        // inserted twice.
        if (selected != isSelected)
        {
            if (selected)
            {
                mentions.Pick(key, mention, member);
                InsertSelectedMentionText(mention);
            }
            else if (mentions.Unpick(key, mention, member) is { } stored) RemoveSelectedMentionText(stored);
        }
        // Runs even when the pick did not change, because the tap itself could still close the
        // picker or the keyboard.
        KeepMentionPickerOpenAfterItemClick();
        if (selected == isSelected) return;
        UpdateSendButtonState();
        ConfigureInputAreaLayout();
    }

    void KeepMentionPickerOpenAfterItemClick()
    {
        keepMentionPickerOpenForMultiSelect = true;
        if (atMentionPicker != null && !atMentionPicker.activeSelf) atMentionPicker.SetActive(true);
        SuppressMentionPickerCancelForCurrentFrame();
        SuppressNextInputDismiss();
    }

    /// <summary>The end of editing caused by this tap keeps the keyboard.</summary>
    void SuppressNextInputDismiss() => messageInput?.GetComponent<KeyboardRtxInputFieldListener>()?.SuppressNextEndEditDismiss();

    /// <summary>The mention with the spaces it needs at an index: one before unless white space is there, one after unless white space follows.</summary>
    public static string BuildMentionInsertion(string? text, int index, string mention)
    {
        text ??= "";
        index = Math.Clamp(index, 0, text.Length);
        string before = index > 0 && !char.IsWhiteSpace(text[index - 1]) ? " " : "";
        string after = index < text.Length && char.IsWhiteSpace(text[index]) ? "" : " ";
        return before + mention.Trim() + after;
    }

    void InsertSelectedMentionText(string mention)
    {
        if (messageInput == null || string.IsNullOrWhiteSpace(mention)) return;
        var (text, caret) = mentions.Insert(messageInput.text, messageInput.stringPosition, mention);
        ApplyMentionInputText(text, caret);
    }

    void ApplyMentionInputText(string text, int caret)
    {
        if (messageInput == null) return;
        isApplyingMentionInput = true;
        try
        {
            // The text goes first, since the caret is limited by the length of what the field then
            // holds, which can be shorter than what was written. The finally block clears the flag
            // even if a write throws.
            messageInput.text = text;
            int c = Math.Clamp(caret, 0, messageInput.text.Length);
            messageInput.stringPosition = c;
            messageInput.caretPosition = c;
        }
        finally { isApplyingMentionInput = false; }
    }

    /// <summary>A token standing between white space (or the text's ends), widened by one neighbouring space.</summary>
    public static bool TryFindMentionToken(string? text, string? token, out int start, out int length)
    {
        start = length = 0;
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(token)) return false;
        int from = 0;
        while (from <= text.Length - token.Length)
        {
            int i = text.IndexOf(token, from, StringComparison.Ordinal);
            if (i < 0) return false;
            int after = i + token.Length;
            bool standsAlone = (i == 0 || char.IsWhiteSpace(text[i - 1])) && (after == text.Length || char.IsWhiteSpace(text[after]));
            if (standsAlone)
            {
                start = i;
                length = token.Length;
                if (i > 0) { start--; length++; }
                else if (after < text.Length) length++;
                return true;
            }
            from = i + token.Length;
        }
        return false;
    }

    void RemoveSelectedMentionText(string mention)
    {
        if (messageInput == null || string.IsNullOrWhiteSpace(mention)) return;
        string text = messageInput.text;
        // If the user has edited the mention so that it no longer stands whole, the text stays as
        // it is, although the pick has already been dropped.
        if (!TryFindMentionToken(text, mention.Trim(), out int s, out int len)) return;
        string next = text.Remove(s, len);
        ApplyMentionInputText(next, Math.Clamp(s, 0, next.Length));
    }

    // ---- Closing ----

    public void ClearMentionPicker(bool removePendingText)
    {
        // Must come before ClearPending, because it reads the pending range. The picks themselves
        // survive closing and remain selected for the message.
        if (removePendingText) RemovePendingMentionText();
        mentions.ClearPending();
        keepMentionPickerOpenForMultiSelect = false;
        if (atMentionPicker != null && atMentionPicker.activeSelf) atMentionPicker.SetActive(false);
        RestoreSuggestionsAfterMentionPicker();
    }

    /// <summary>
    /// A lone "@" being typed leaves the text and the caret goes to where it was; words written or pasted after the
    /// "@" stay, so closing the picker never takes away what the user wrote.
    /// </summary>
    void RemovePendingMentionText()
    {
        if (pendingMentionStart < 0 || messageInput == null) return;
        string text = messageInput.text;
        // The text may have become shorter since the range was stored, so both ends are limited to
        // its present length.
        int s = Math.Min(pendingMentionStart, text.Length), e = Math.Min(pendingMentionEnd, text.Length);
        // A range of 3 to 4 is a lone "@" and is removed; 3 to 6 holds typed letters and is kept.
        if (e - s > 1) return;
        ApplyMentionInputText(e > s ? text.Remove(s, e - s) : text, s);
        UpdateSendButtonState();
    }

    void ClearSelectedMentionState() => mentions.ClearPicks();

    void HideSuggestionsForMentionPicker()
    {
        // The picker is shown again with each refresh. A second pass would record the already
        // hidden row as not visible, and closing would then never bring it back.
        if (suggestionRowHiddenByMentionPicker) return;
        suggestionRowWasVisibleBeforeMentionPicker = suggestionRow != null && suggestionRow.activeSelf;
        suggestionRowHiddenByMentionPicker = true;
        SetSuggestionRowVisible(false);
        ForceRefreshSuggestionLayout();
    }

    void RestoreSuggestionsAfterMentionPicker()
    {
        if (!suggestionRowHiddenByMentionPicker) return;
        // Worked out before the flags are reset, and checked anew because suggestions may have
        // been switched off, emptied or suppressed while the picker was open.
        bool show = suggestionRowWasVisibleBeforeMentionPicker && ShouldEnableSuggestions() && HasAnySuggestion() && !suggestionsSuppressedByUserInput;
        suggestionRowHiddenByMentionPicker = false;
        suggestionRowWasVisibleBeforeMentionPicker = false;
        if (show) SetSuggestionRowVisible(true);
        ForceRefreshSuggestionLayout();
    }

    void BindMentionCancelEvents(bool bind)
    {
        if (messageScroll == null) return;
        var trigger = messageAreaEventTrigger ??= messageScroll.GetComponent<EventTrigger>() ?? messageScroll.gameObject.AddComponent<EventTrigger>();
        // Removing the earlier entry first makes repeated binding harmless: two calls with true
        // still leave one handler. With false the method stops after the removal.
        if (messageAreaPointerDownEntry != null) trigger.triggers.Remove(messageAreaPointerDownEntry);
        messageAreaPointerDownEntry = null;
        if (!bind) return;
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        entry.callback.AddListener(OnMessageAreaPointerDown);
        trigger.triggers.Add(entry);
        messageAreaPointerDownEntry = entry;
    }

    void OnMessageAreaPointerDown(BaseEventData? data)
    {
        // The frame test covers a row tap that also reaches the message list as a press in the
        // same frame.
        if (!IsMentionPickerOpen || Time.frameCount == suppressMentionPickerCancelFrame) return;
        if (IsPointerEventInsideAtMentionPicker(data)) return;
        // True also takes a lone "@" out of the text, since this press gives up the mention.
        ClearMentionPicker(true);
    }

    /// <summary>Whether the event's object, or else anything under the pointer, is the picker or lies under it.</summary>
    bool IsPointerEventInsideAtMentionPicker(BaseEventData? data)
    {
        if (data == null || atMentionPicker == null) return false;
        var picker = atMentionPicker.transform;
        bool Inside(GameObject? go) => go != null && go.transform.IsChildOf(picker);
        if (data is PointerEventData p)
        {
            // Takes the first object that is present, from the one under the pointer to the one
            // first pressed. If it lies outside the picker, the full raycast below still decides.
            var hit = p.pointerEnter ?? p.pointerCurrentRaycast.gameObject ?? p.pointerPressRaycast.gameObject;
            if (Inside(hit)) return true;
            var es = EventSystem.current;
            if (es == null) return false;
            // The list is reused between calls; it is emptied again in the finally block so that
            // it holds no scene objects afterwards.
            mentionPointerRaycastResults.Clear();
            try
            {
                es.RaycastAll(p, mentionPointerRaycastResults);
                // Any hit counts, not only the topmost, so something drawn over the picker does
                // not make the press count as outside.
                return mentionPointerRaycastResults.Any(r => Inside(r.gameObject));
            }
            finally { mentionPointerRaycastResults.Clear(); }
        }
        // An event without pointer data has no position, so the currently selected object is
        // tested instead.
        return Inside(EventSystem.current?.currentSelectedGameObject);
    }

    // ---- Members ----

    /// <summary>The trimmed name shown for a member: "Tuvel" and "Marra" for the two characters.</summary>
    public static string GetMemberDisplayName(GroupMemberInfo? member)
    {
        if (member == null) return "placeholder";
        // A member without the "ai" type still counts as a character when it has a character id
        // and no user id.
        bool ai = string.Equals(member.MemberType, "ai", StringComparison.OrdinalIgnoreCase) || (member.CharacterId > 0 && member.UserId <= 0);
        string code = member.CharacterCode ?? "";
        // The fixed names come before the member's own display name, so both characters are called
        // the same whatever the data says.
        if (ai && (member.CharacterId == 1 || code.Equals("tuvel", StringComparison.OrdinalIgnoreCase) || code.Equals("tuvvel", StringComparison.OrdinalIgnoreCase))) return "Tuvel";
        if (ai && (member.CharacterId == 2 || code.Equals("marra", StringComparison.OrdinalIgnoreCase))) return "Marra";
        if (!string.IsNullOrWhiteSpace(member.DisplayName)) return member.DisplayName.Trim();
        if (!string.IsNullOrWhiteSpace(member.CharacterName)) return member.CharacterName.Trim();
        // An id is the last resort. With no id either, the result is empty, and CanMentionMember
        // then leaves the member out of the picker.
        if (member.CharacterId > 0) return member.CharacterId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (member.UserId > 0) return member.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return "";
    }

    public static bool IsSelfMember(GroupMemberInfo? member)
    {
        // The type is tested first, so a character whose user id happens to equal yours is not
        // taken for you.
        if (member == null || !IsUserMemberType(member)) return false;
        return IsSelfUserId(member.UserId);
    }

    /// <summary>The built-in picture of a companion member, as <see cref="ResolveLocalGroupMemberAvatar"/>.</summary>
    public Sprite? ResolveLocalMemberAvatar(GroupMemberInfo? member) => ResolveLocalGroupMemberAvatar(member);

    string ResolveMemberAvatarUrl(GroupMemberInfo member)
    {
        bool person = IsUserMemberType(member);
        // The member's own address wins, then the known address for the character or user id, then
        // your local one if the member is you. An empty result makes ApplyMentionMemberAvatar keep
        // the picture already in the row.
        if (!string.IsNullOrWhiteSpace(member.AvatarUrl)) return ResolveAvatarUrl(member.AvatarUrl.Trim());
        if (string.Equals(member.MemberType, "ai", StringComparison.OrdinalIgnoreCase) && characterAvatarUrls.TryGetValue(member.CharacterId, out var c)) return c;
        if (person && userAvatarUrls.TryGetValue(member.UserId, out var u)) return u;
        return IsSelfMember(member) ? ResolveLocalSelfAvatarUrl() : "";
    }
}

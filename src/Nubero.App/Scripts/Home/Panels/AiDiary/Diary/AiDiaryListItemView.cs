/*
 * Binds one diary entry to a card and reports taps and typing as events carrying the entry's id.
 * Bind resolves which text to show, measures it at the content width, and from that decides
 * between full text, shortened preview and toggle; then it applies illustrations, the inline
 * editor and the mood icon. FindParts fills references that are still missing and may run
 * repeatedly, from Awake, the overflow test and RefreshLayout. The content label doubles as the
 * input field's text component, so display and editing share one object and their settings affect
 * each other.
 */
using Nubero.Engine.UI;
using System.Globalization;

/// <summary>
/// The card of one diary day: day and month, mood icon (or its text face), the text collapsed to a three-line
/// preview ending in "..." with a 全文/收起 toggle, a share button and an inline editor (the card's own text
/// becomes an editable field). It holds only its entry id; every tap goes out as an event with that id.
/// </summary>
public class AiDiaryListItemView : MonoBehaviour
{
    /// <summary>
    /// Positions and sizes for ApplyVerticalContentLayout, apart from CollapsedContentHeight, which
    /// feeds PreviewLimit. The two content widths also stand in for ResolveContentWidth when no
    /// rect has a usable width.
    /// </summary>
    public const float CollapsedCardHeight = 320f;
    public const float CollapsedContentHeight = 72f;
    public const float ContentTopOffset = 32f;
    public const float CollapsedToggleTopOffset = 286f;
    public const float ExpandedToggleSpacing = 12f;
    public const float ExpandedBottomPadding = 28f;
    public const float ToggleHeightFallback = 34f;
    public const float ToggleWidthFallback = 80f;
    public const float NormalContentX = 78f;
    public const float NormalContentWidth = 532f;
    public const float EditingContentX = 8f;
    public const float EditingContentWidth = 410f;
    public const float EditActionsTopOffset = 238f;
    /// <summary>
    /// Compared with the height rounded up: 73.0 still fits, while 73.2 becomes 74 and counts as
    /// overflowing.
    /// </summary>
    const int OverflowHeight = 73;

    public Button? rootButton, moodButton, shareButton, toggleButton, editActivationButton;
    public GameObject? inlineEditRoot;
    public InputField? editInputField;
    public RichText? dateText, monthText, contentText, toggleText, moodFaceText;
    public Image? moodIconImage;
    public AiDiaryMoodIconEntry[]? moodIcons;
    public Image[]? illustrationImages;
    public GameObject? illustrationLayoutRoot;
    public RectTransform? contentLayoutRoot, selfRect, contentRect, toggleRect, editRootRect;
    public LayoutElement? layoutElement, contentLayoutElement, toggleLayoutElement;

    /// <summary>
    /// Set by Bind and sent with every raised event, so Bind has to run before subscribers can get
    /// a usable id.
    /// </summary>
    string? entryId;

    public string? EntryId => entryId;

    // Listeners may subscribe, but the root tap and the cancel have no action: these two are never raised.
#pragma warning disable CS0067
    public event Action<string>? Clicked;
#pragma warning restore CS0067
    public event Action<string>? MoodClicked;
    public event Action<string>? ShareClicked;
    public event Action<string>? ToggleClicked;
    public event Action<string>? EditRequested;
    public event Action<string, string>? EditConfirmed;
#pragma warning disable CS0067
    public event Action<string>? EditCanceled;
#pragma warning restore CS0067
    public event Action<string, string>? EditContentChanged;

    protected override void Awake()
    {
        FindParts();
        // Until the next reference refresh (the overflow test of a non-empty text, or a layout refresh) the text
        // takes no taps itself.
        if (contentText != null) contentText.raycastTarget = false;
        BindButtons();
    }

    protected override void OnEnable() => BindButtons();

    protected override void OnDestroy() => UnbindButtons();

    /// <summary>
    /// References that are already set are kept, except an input that turns out to be the older one
    /// under the edit root. Later lookups build on earlier ones (contentRect on contentText,
    /// toggleRect on toggleButton), so the order matters.
    /// </summary>
    void FindParts()
    {
        if (inlineEditRoot == null) inlineEditRoot = transform.Find("InlineEditRoot")?.gameObject;
        // An older layout keeps its own input under the edit root; the content's own input takes its place.
        var olderInput = inlineEditRoot != null ? inlineEditRoot.transform.Find("EditInputField")?.GetComponent<InputField>() : null;
        if (editInputField == null || (olderInput != null && editInputField == olderInput))
        {
            editInputField = FindDescendant(transform, "DiaryContentInput")?.GetComponent<InputField>();
            // Taken from the new input even if a button was already assigned, since that one would
            // belong to the replaced field.
            editActivationButton = editInputField != null ? editInputField.GetComponent<Button>() : null;
        }
        if (editActivationButton == null && editInputField != null) editActivationButton = editInputField.GetComponent<Button>();
        if (contentText == null) contentText = FindDescendant(transform, "DiaryContentText")?.GetComponent<RichText>();
        // Switched off so that the card does not show two editors.
        if (olderInput != null && olderInput != editInputField) olderInput.gameObject.SetActive(false);
        if (selfRect == null) selfRect = transform as RectTransform;
        if (contentLayoutRoot == null)
            contentLayoutRoot = (FindDescendant(transform, "ContentVerticalLayout") ?? FindDescendant(transform, "VisualContentLayout")
                ?? FindDescendant(transform, "MediaTextLayout")) as RectTransform;
        if (illustrationLayoutRoot == null)
            illustrationLayoutRoot = (FindDescendant(transform, "IllustrationLayout") ?? FindDescendant(transform, "IllustrationRow"))?.gameObject;
        if (contentRect == null) contentRect = contentText != null ? contentText.rectTransform : editInputField?.transform as RectTransform;
        if (shareButton == null) shareButton = FindDescendant(transform, "ShareButton")?.GetComponent<Button>();
        if (toggleButton == null) toggleButton = FindDescendant(transform, "ToggleFullTextButton")?.GetComponent<Button>();
        if (toggleRect == null && toggleButton != null) toggleRect = toggleButton.transform as RectTransform;
        if (toggleLayoutElement == null && toggleRect != null) toggleLayoutElement = toggleRect.GetComponent<LayoutElement>();
        if (contentLayoutElement == null && contentRect != null) contentLayoutElement = contentRect.GetComponent<LayoutElement>();
        if (editRootRect == null && inlineEditRoot != null) editRootRect = inlineEditRoot.transform as RectTransform;
        if (layoutElement == null) layoutElement = GetComponent<LayoutElement>();
        // Runs on every call, so it also resets the label's raycastTarget to true and the field's
        // settings to the values given there.
        ConfigureContentInputField(editInputField, contentText);
    }

    void BindButtons()
    {
        // Awake and OnEnable both bind; removing first keeps one tap from raising its event twice.
        UnbindButtons();
        rootButton?.onClick.AddListener(OnRootClicked);
        moodButton?.onClick.AddListener(OnMoodClicked);
        shareButton?.onClick.AddListener(OnShareClicked);
        toggleButton?.onClick.AddListener(OnToggleClicked);
        editActivationButton?.onClick.AddListener(OnEditAreaClicked);
        if (editInputField != null)
        {
            editInputField.onEndEdit.RemoveAllListeners();
            editInputField.onEndEdit.AddListener(OnEndEdit);
            editInputField.onValueChanged.AddListener(OnValueChanged);
        }
    }

    // The tap handlers and the text-change handler; the end-of-edit event is cleared whole when binding.
    void UnbindButtons()
    {
        rootButton?.onClick.RemoveListener(OnRootClicked);
        moodButton?.onClick.RemoveListener(OnMoodClicked);
        shareButton?.onClick.RemoveListener(OnShareClicked);
        toggleButton?.onClick.RemoveListener(OnToggleClicked);
        editActivationButton?.onClick.RemoveListener(OnEditAreaClicked);
        editInputField?.onValueChanged.RemoveListener(OnValueChanged);
    }

    // The root button only takes taps so that they do not fall through the card.
    void OnRootClicked() { }
    void OnMoodClicked() => Raise(MoodClicked);
    void OnShareClicked() => Raise(ShareClicked);
    void OnToggleClicked() => Raise(ToggleClicked);
    void OnEditAreaClicked() => Raise(EditRequested);
    /// <summary>
    /// Whenever the field reports the end of editing, this counts as a confirmation. The text is
    /// read from the field itself and not from the argument.
    /// </summary>
    void OnEndEdit(string text) => EditConfirmed?.Invoke(entryId!, editInputField != null ? editInputField.text : "");
    void OnValueChanged(string text) => EditContentChanged?.Invoke(entryId!, text ?? "");
    void Raise(Action<string>? handler) => handler?.Invoke(entryId!);

    public static string FormatWeekday(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => "周一",
        DayOfWeek.Tuesday => "周二",
        DayOfWeek.Wednesday => "周三",
        DayOfWeek.Thursday => "周四",
        DayOfWeek.Friday => "周五",
        DayOfWeek.Saturday => "周六",
        _ => "周日",
    };

    /// <summary>
    /// Picks the text by priority: the draft while editing, then contentFinal unless blank, then
    /// content. An empty draft still wins because it is tested for null only, so a user who deletes
    /// everything sees an empty field and not the old text. With a contentFinal of two spaces and a
    /// content of "abc", the result is "abc".
    /// </summary>
    public static string ResolveDiaryContent(AiDiaryEntry? entry)
    {
        if (entry == null) return "";
        if (entry.isEditing && entry.editDraftContent != null) return entry.editDraftContent;
        if (!string.IsNullOrWhiteSpace(entry.contentFinal)) return entry.contentFinal;
        return entry.content ?? "";
    }

    /// <summary>
    /// A null entry hides the card and leaves its id and texts as they were. Otherwise the text is
    /// measured before the label is filled, because the overflow result decides what the label, the
    /// toggle and its caption show.
    /// </summary>
    public void Bind(AiDiaryEntry? entry)
    {
        if (entry == null)
        {
            gameObject.SetActive(false);
            return;
        }
        entryId = entry.id;
        gameObject.name = "DiaryItem_" + entry.date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (dateText != null) dateText.text = entry.date.Day.ToString(CultureInfo.InvariantCulture) + " " + FormatWeekday(entry.date.DayOfWeek);
        if (monthText != null) monthText.text = entry.date.ToString("yyyy年M月", CultureInfo.InvariantCulture);

        bool editing = entry.isEditing;
        string text = ResolveDiaryContent(entry);
        bool overflowing = HasOverflowingContent(text, editing);
        // An expanded flag on a text that fits is ignored, so the caption and overflow mode stay
        // those of a collapsed card.
        bool expanded = entry.isExpanded && overflowing;
        if (contentText != null)
        {
            contentText.maxVisibleLines = 99;
            contentText.overflowMode = expanded ? TextOverflowMode.Overflow : TextOverflowMode.Ellipsis;
            // While editing, the full text is needed: the label belongs to the input field, and a
            // shortened preview must not stand in for the words being edited.
            contentText.text = overflowing && !expanded && !editing ? BuildCollapsedPreview(text, false) : text;
            contentText.gameObject.SetActive(true);
        }
        if (toggleButton != null) toggleButton.gameObject.SetActive(overflowing && !editing);
        if (toggleText != null) toggleText.text = expanded ? "收起" : "全文";
        ApplyIllustrations(entry);
        // Comes after the label is filled, since in edit mode the field puts its own text into
        // that same label.
        ApplyInlineEdit(entry);
        ApplyMoodIcon(entry.moodLevel);
    }

    /// <summary>
    /// Pending canvas changes are flushed first, then the content block is rebuilt before the card
    /// around it, so the card is sized from a block that is already up to date.
    /// </summary>
    public void RefreshLayout()
    {
        FindParts();
        Canvas.ForceUpdateCanvases();
        if (contentLayoutRoot != null) LayoutRebuilder.ForceRebuildLayoutImmediate(contentLayoutRoot);
        if (selfRect != null) LayoutRebuilder.ForceRebuildLayoutImmediate(selfRect);
    }

    /// <summary>
    /// Tries the laid-out width first, then sizeDelta, then the same two on the content block. A
    /// width of 1 or less is taken as not laid out yet; if all four fail, the constant is used, 410
    /// while editing and 532 otherwise.
    /// </summary>
    float ResolveContentWidth(bool editing)
    {
        float w = contentRect != null ? contentRect.rect.width : 0f;
        if (w <= 1f && contentRect != null) w = contentRect.sizeDelta.X;
        if (w <= 1f && contentLayoutRoot != null) w = contentLayoutRoot.rect.width;
        if (w <= 1f && contentLayoutRoot != null) w = contentLayoutRoot.sizeDelta.X;
        if (w <= 1f) w = editing ? EditingContentWidth : NormalContentWidth;
        return w;
    }

    /// <summary>
    /// Gives the height of the whole text at this width. The line cap is raised to 99 for the
    /// measurement and put back afterwards, so measuring leaves the label's cap unchanged. Without
    /// a label the height is 0, which never overflows.
    /// </summary>
    float Measure(string text, float width)
    {
        if (contentText == null) return 0f;
        int lines = contentText.maxVisibleLines;
        contentText.maxVisibleLines = 99;
        float h = contentText.GetPreferredValues(text, width).Y;
        contentText.maxVisibleLines = lines;
        return h;
    }

    bool HasOverflowingContent(string text, bool editing)
    {
        if (string.IsNullOrEmpty(text) || contentText == null) return false;
        // The width below depends on contentRect and contentLayoutRoot, so missing references are
        // looked up first.
        FindParts();
        float width = ResolveContentWidth(editing);
        return Overflows(Measure(text, width));
    }

    /// <summary>A measured height overflows when, rounded up, it is more than 73.</summary>
    public static bool Overflows(float height) => (int)Math.Ceiling(height) > OverflowHeight;

    string BuildCollapsedPreview(string text, bool editing)
    {
        if (string.IsNullOrEmpty(text) || contentText == null) return text ?? "";
        float width = ResolveContentWidth(editing);
        // The width is fixed once, so every length tried in the search is measured under the same
        // condition.
        return BuildCollapsedPreview(text, s => Measure(s, width));
    }

    /// <summary>The preview limit for a line height: three lines or 72, whichever is more, plus 0.1.</summary>
    public static float PreviewLimit(float lineHeight) => Math.Max(3f * lineHeight, CollapsedContentHeight) + 0.1f;

    /// <summary>
    /// The longest start of the text that, followed by "...", measures within the preview limit (a binary search
    /// over the cut length); white space before "..." is removed.
    /// </summary>
    public static string BuildCollapsedPreview(string text, Func<string, float> measure)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        // "Ag" stands for one line of text. A line height of 20 gives a limit of 72.1, and one of
        // 30 gives 90.1.
        float limit = PreviewLimit(measure("Ag"));
        int low = 0, high = text.Length, best = 0;
        while (true)
        {
            // The search relies on longer cuts never measuring lower. Say 10 characters of which 3
            // fit: 5 fails (high 4), 2 fits (low 3), 3 fits (low 4), 4 fails with low at 4, and
            // the loop ends with best 3.
            int middle = (low + high) / 2;
            if (measure(text[..middle] + "...") <= limit)
            {
                best = middle;
                // Nothing longer is left to try. This check and the one in the other branch keep
                // low from passing high, which is what ends the loop.
                if (middle >= high) break;
                low = middle + 1;
            }
            else
            {
                if (low >= middle) break;
                high = middle - 1;
            }
        }
        // If not even the first character fits, best stays 0 and the preview is just "...".
        return text[..best].TrimEnd() + "...";
    }

    /// <summary>
    /// Makes the card's own label the editable text of the field; if either is missing, nothing
    /// changes. Transition and target graphic are removed so that the field's states do not
    /// recolour the label.
    /// </summary>
    public static void ConfigureContentInputField(InputField? input, RichText? text)
    {
        if (input == null || text == null) return;
        input.textComponent = text;
        input.textViewport = null;
        input.placeholder = null;
        input.transition = Selectable.Transition.None;
        input.targetGraphic = null;
        input.characterLimit = AiDiaryContentRules.MaxContentLength;
        input.lineType = InputField.LineType.MultiLineNewline;
        // No viewport: the field would otherwise scroll the text inside the label's own rect to follow the caret,
        // and a card that grows with its text would keep its first lines shifted out of view.
        input.scrollTextToCaret = false;
        input.shouldHideMobileInput = false;
        // Markup typed by the user is shown as plain characters, and the label takes taps so that
        // they can reach the field or its activation button.
        text.richText = false;
        text.raycastTarget = true;
    }

    void ApplyInlineEdit(AiDiaryEntry entry)
    {
        bool editing = entry.isEditing;
        // Hidden in both modes, because editing takes place in the card's content field.
        if (inlineEditRoot != null) inlineEditRoot.SetActive(false);
        if (editInputField == null) return;
        // The activation button and the field take turns: outside editing a tap raises
        // EditRequested, during editing it belongs to the field.
        if (editActivationButton != null) editActivationButton.enabled = !editing;
        editInputField.enabled = editing;
        editInputField.characterLimit = AiDiaryContentRules.MaxContentLength;
        editInputField.lineType = InputField.LineType.MultiLineNewline;
        if (!editing) return;
        editInputField.readOnly = false;
        // While a save is running the text stays visible but cannot be changed.
        editInputField.interactable = !entry.isEditSaving;
        // Filled without notification, otherwise binding would raise EditContentChanged as if the
        // user had typed.
        editInputField.SetTextWithoutNotify(ResolveDiaryContent(entry));
        editInputField.Select();
        editInputField.ActivateInputField();
        // A list drawn again while the user types makes a new card; its field starts with the caret at the end,
        // so the next keys go on where the words were being written instead of before the whole text.
        editInputField.MoveTextEnd(false);
    }

    /// <summary>
    /// None is looked up as Calm, and a mood without an icon falls back to the Calm icon. If that
    /// is missing too, the text face appears, chosen by the mood as passed in and not by the
    /// replacement.
    /// </summary>
    void ApplyMoodIcon(AiDiaryMoodLevel mood)
    {
        var lookup = mood == AiDiaryMoodLevel.None ? AiDiaryMoodLevel.Calm : mood;
        var icon = AiDiaryMoodIconEntry.Find(moodIcons, lookup) ?? (lookup != AiDiaryMoodLevel.Calm ? AiDiaryMoodIconEntry.Find(moodIcons, AiDiaryMoodLevel.Calm) : null);
        if (moodIconImage != null)
        {
            moodIconImage.sprite = icon;
            // With no icon the image turns fully transparent instead of being disabled, so it can
            // still take taps in the mood area.
            moodIconImage.color = new Color(1f, 1f, 1f, icon != null ? 1f : 0f);
            moodIconImage.preserveAspect = true;
            moodIconImage.raycastTarget = true;
        }
        if (moodFaceText != null)
        {
            moodFaceText.gameObject.SetActive(icon == null);
            moodFaceText.text = icon == null ? AiDiaryMoodFormatter.GetFace(mood) : "";
        }
    }

    /// <summary>
    /// Every image slot gets the same sprite. Without one, the slots and their layout root are
    /// switched off so that they take no room in the card.
    /// </summary>
    void ApplyIllustrations(AiDiaryEntry entry)
    {
        bool has = entry.illustrationSprite != null;
        if (illustrationLayoutRoot != null) illustrationLayoutRoot.SetActive(has);
        if (illustrationImages == null) return;
        foreach (var image in illustrationImages)
        {
            if (image == null) continue;
            image.sprite = entry.illustrationSprite;
            image.enabled = has;
            image.gameObject.SetActive(has);
            image.color = has ? Color.white : new Color(244f / 255f, 177f / 255f, 194f / 255f, 1f);
        }
    }

    /// <summary>
    /// Prefers the laid-out height, then sizeDelta for a rect that has not been laid out, then the
    /// fallback, so a result of 0 or less can come only from the fallback.
    /// </summary>
    public static float GetRectHeight(RectTransform? rect, float fallback)
    {
        if (rect == null) return fallback;
        float h = rect.rect.height > 0f ? rect.rect.height : rect.sizeDelta.Y;
        return h > 0f ? h : fallback;
    }

    /// <summary>
    /// Positions below the top are negative, so an anchored y of -32 gives 32. Zero or a positive y
    /// counts as not placed and gives the fallback.
    /// </summary>
    public static float GetTopOffset(RectTransform? rect, float fallback)
    {
        if (rect == null) return fallback;
        float y = rect.anchoredPosition.Y;
        return y < 0f ? -y : fallback;
    }

    /// <summary>
    /// Looks only at the path directly under the parent. Anchors and pivot share the point (1, 0),
    /// so a zero offset puts the toggle's bottom right corner on the parent's.
    /// </summary>
    public static void PositionToggleAtBottomRight(Transform? parent)
    {
        if (parent?.Find("ToggleFullTextButton") is not RectTransform toggle) return;
        toggle.anchorMin = toggle.anchorMax = toggle.pivot = new Vector2(1f, 0f);
        toggle.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// An explicit layout of the card for templates without layout groups: content block, toggle and edit actions
    /// placed by the card's constants, the card as tall as its content. The code-built card sizes by its layout
    /// groups instead, so nothing here calls it.
    /// </summary>
    public void ApplyVerticalContentLayout(float contentHeight, bool canToggle, bool isEditing)
    {
        float w = ResolveContentWidth(isEditing);
        var block = contentLayoutRoot;
        if (block != null)
        {
            block.anchoredPosition = new Vector2(isEditing ? EditingContentX : NormalContentX, -ContentTopOffset);
            block.sizeDelta = new Vector2(w, block.sizeDelta.Y);
        }
        if (contentRect != null) contentRect.sizeDelta = new Vector2(w, contentHeight);
        if (contentLayoutElement != null)
        {
            contentLayoutElement.minHeight = contentHeight;
            contentLayoutElement.preferredHeight = contentHeight;
            contentLayoutElement.flexibleHeight = 0f;
        }
        // Decides the two ways of placing the toggle: inside the block it is pinned to the corner,
        // outside it is moved below the text by its y position.
        bool toggleInBlock = toggleRect != null && block != null && toggleRect.parent == block;
        float toggleHeight = GetRectHeight(toggleRect, ToggleHeightFallback);
        if (toggleInBlock)
        {
            var ignore = toggleLayoutElement ?? toggleRect!.gameObject.AddComponent<LayoutElement>();
            toggleLayoutElement = ignore;
            // Takes the toggle out of the block's layout, which would otherwise move it and count
            // its height in the block; its room is added to the card further down.
            ignore.ignoreLayout = true;
            toggleRect!.sizeDelta = new Vector2(ToggleWidthFallback, toggleHeight);
            PositionToggleAtBottomRight(block);
        }
        if (editRootRect != null) editRootRect.anchoredPosition = new Vector2(editRootRect.anchoredPosition.X, -EditActionsTopOffset);
        float b = contentHeight;
        if (block != null)
        {
            // The rebuild has to come before the preferred height is read. The second rebuild
            // below lets the children settle into the height just set.
            LayoutRebuilder.ForceRebuildLayoutImmediate(block);
            b = (float)Math.Ceiling(LayoutUtility.GetPreferredHeight(block));
            if (b <= 0f) b = GetRectHeight(block, contentHeight);
            block.sizeDelta = new Vector2(block.sizeDelta.X, b);
            LayoutRebuilder.ForceRebuildLayoutImmediate(block);
            b += GetTopOffset(block, ContentTopOffset);
        }
        // From here b is the bottom edge of the content and h the card's height. With a block 400
        // high at offset 32, b is 432 and h is 460; a usable toggle 34 high outside the block goes
        // to 444, and h grows to 444 + 34 + 28 = 506. Short texts keep the minimum of 320.
        float h = Math.Max(CollapsedCardHeight, b + ExpandedBottomPadding);
        if (toggleInBlock && toggleRect!.gameObject.activeSelf) h = Math.Max(h, b + toggleHeight + ExpandedBottomPadding);
        else if (toggleRect != null && !toggleInBlock)
        {
            // A toggle that is not in use is parked at its collapsed position and adds nothing to
            // the card's height.
            if (isEditing || !canToggle) toggleRect.anchoredPosition = new Vector2(toggleRect.anchoredPosition.X, -CollapsedToggleTopOffset);
            else
            {
                b += ExpandedToggleSpacing;
                toggleRect.anchoredPosition = new Vector2(toggleRect.anchoredPosition.X, -b);
                h = Math.Max(h, b + toggleHeight + ExpandedBottomPadding);
            }
        }
        if (selfRect != null) selfRect.sizeDelta = new Vector2(selfRect.sizeDelta.X, h);
        if (toggleInBlock) PositionToggleAtBottomRight(block);
        // Passes the height on to a surrounding layout group, which goes by the preferred height
        // rather than by sizeDelta.
        if (layoutElement != null) layoutElement.preferredHeight = h;
        if (selfRect == null) return;
        LayoutRebuilder.MarkLayoutForRebuild(selfRect);
        if (selfRect.parent is RectTransform parent)
        {
            // The neighbouring cards move only when the parent is laid out again, so it is rebuilt
            // at once and also marked for the next pass.
            LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
            LayoutRebuilder.MarkLayoutForRebuild(parent);
        }
    }

    /// <summary>The text's preferred height at the content width, capped at its visible lines; at least 1.</summary>
    public float GetPreferredContentHeight()
    {
        if (contentText == null) return 1f;
        float w = contentRect != null ? (contentRect.rect.width > 0f ? contentRect.rect.width : contentRect.sizeDelta.X) : 0f;
        if (w <= 1f) w = NormalContentWidth;
        float h = contentText.GetPreferredValues(contentText.text ?? "", w).Y;
        int lines = contentText.maxVisibleLines;
        // With 3 visible lines of height 24 the result is at most 72. The 99 that Bind sets lies
        // outside this range and means no cap.
        if (lines is >= 1 and <= 98) h = Math.Min(h, contentText.GetPreferredValues("Ag", w).Y * lines);
        return Math.Max(1f, h);
    }

    /// <summary>A direct child (or relative path) with the name, else the same search in each child in order.</summary>
    public static Transform? FindDescendant(Transform? root, string name)
    {
        if (root == null) return null;
        // A direct match wins at each level, but the search then goes through one child's whole
        // branch before the next. With A/X/Target and B/Target, and A first, it returns the one
        // under A although B's is nearer the root.
        var direct = root.Find(name);
        if (direct != null) return direct;
        for (int i = 0; i < root.childCount; i++)
        {
            var hit = FindDescendant(root.GetChild(i), name);
            if (hit != null) return hit;
        }
        return null;
    }
}

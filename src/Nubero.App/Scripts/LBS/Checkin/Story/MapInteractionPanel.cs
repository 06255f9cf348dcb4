/*
 * Runs an interactive story on screen, from the first waiting message to the closing card.
 * BeginStory turns on story mode; after that each Show method sets the prompt, the text or the
 * buttons, and taps are read against that state. Text passes through SetContent, which cuts pages
 * at once and starts a coroutine that cuts them again a frame later, and Continue walks those
 * pages before it raises its event. EndStory clears the state, hides the panel and raises
 * StoryClosed. Outside story mode the same buttons run a shorter path: Continue opens the options,
 * and an option opens the reward card.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The story reading panel: the chapter title, the chapter text a page at a time (cut where the text overflows,
/// moved back to a line break, a sentence end or a comma nearby), a continue control, up to three choices, a retry
/// or finish button, and the reward card. It turns taps into five events for the story controller.
/// </summary>
public class MapInteractionPanel : MonoBehaviour
{
    public const string RetryLabel = "重试";

    /// <summary>What the option panel currently offers.</summary>
    public enum StoryPrompt { None = 0, Options = 1, Retry = 2, Finish = 3 }

    public GameObject? panelRoot;
    /// <summary>
    /// Wire does not look this part up; when it is unset, ShowFirstPage skips it.
    /// </summary>
    public GameObject? firstPageRoot;
    public InteractionPanel? interactionPanel;
    public RewardToolTip? rewardToolTip;
    public RichText? titleText, contentText;
    public Image? backgroundImage, characterImage;
    public Button? backButton, continueButton;

    /// <summary>
    /// Entry i is the id behind option button i, so this list must be filled in step with the
    /// labels given to the option panel.
    /// </summary>
    readonly List<string> storyOptionIds = new();
    readonly List<string> contentPages = new();
    /// <summary>
    /// The whole uncut text, kept so that DeferredPaging can cut it again from the start.
    /// </summary>
    string pendingContent = "";
    int contentPageIndex;
    /// <summary>
    /// enableContinueAfterPagination says whether finished paging may unlock Continue: true for a
    /// chapter, false for waiting and retry messages. awaitingPagination makes story taps on
    /// Continue do nothing until the second cut is done.
    /// </summary>
    bool storyMode, exitConfirmVisible, enableContinueAfterPagination, awaitingPagination;
    /// <summary>
    /// Gives an option tap its meaning in a story; with None the tap is ignored.
    /// </summary>
    StoryPrompt prompt;
    string storySpotName = "";
    Coroutine? pagingRoutine;
    /// <summary>
    /// Kept for the panel's lifetime because Bind can remove a listener only when it is given the
    /// same delegate again.
    /// </summary>
    Action[]? optionHandlers;

    public event Action? StoryContinueRequested, StoryRetryRequested, StoryFinishRequested, StoryClosed;
    public event Action<string>? StoryOptionSelected;

    public IReadOnlyList<string> Pages => contentPages;
    public int PageIndex => contentPageIndex;
    public bool InStory => storyMode;
    public string CurrentPage => contentText?.text ?? "";
    /// <summary>The content text's own font, or none (for the story text diagnostics).</summary>
    public Nubero.Engine.Drawing.Typeface? ContentFont => contentText != null ? contentText.font : null;
    public bool IsStoryMode => storyMode;
    public bool ContinueUsable => continueButton != null && continueButton.interactable && continueButton.gameObject.activeInHierarchy;

    protected override void Awake() => Begin();

    protected override void OnEnable() => Begin();

    /// <summary>Wiring, fonts, the buttons bound once each, and the first page.</summary>
    void Begin()
    {
        // Wire comes first, since the binding below works on the parts it finds.
        Wire();
        GameFontSwitcher.ApplyTo(this);
        Bind(continueButton, HandleContinueClicked);
        Bind(backButton, HandleBackClicked);
        BindOptionButtons();
        ShowFirstPage();
    }

    /// <summary>Parts a template leaves unset are found by their child names.</summary>
    void Wire()
    {
        if (panelRoot == null) panelRoot = gameObject;
        titleText ??= Child<RichText>("Header/Title", "Title");
        contentText ??= Child<RichText>("Content/Text", "Text");
        backgroundImage ??= Child<Image>("Background");
        characterImage ??= Child<Image>("Character");
        backButton ??= Child<Button>("Header/BackButton", "BackButton");
        // When there is no child named ContinueButton, a button on the Content object itself
        // serves, so a tap on the text area continues.
        continueButton ??= Child<Button>("ContinueButton", "Content");
        interactionPanel ??= GetComponentInChildren<InteractionPanel>(true);
        rewardToolTip ??= GetComponentInChildren<RewardToolTip>(true);
    }

    /// <summary>
    /// Tries the paths in order. A path that exists but lacks the component does not end the
    /// search; the next path is still tried.
    /// </summary>
    T? Child<T>(params string[] paths) where T : Component
    {
        foreach (var path in paths)
            if (transform.Find(path)?.GetComponent<T>() is { } found) return found;
        return null;
    }

    public Button? BackButton => backButton;
    public Button? ContinueButton => continueButton;
    public StoryPrompt storyPrompt => prompt;
    public InteractionPanel? InteractionPanel => interactionPanel;
    public RewardToolTip? RewardToolTip => rewardToolTip;

    void BindOptionButtons()
    {
        if (interactionPanel == null) return;
        // The lambda parameter i is separate for each element, so each handler keeps its own slot
        // number. A shared loop variable would leave all of them with the final value.
        optionHandlers ??= Enumerable.Range(0, InteractionPanel.SlotCount).Select(i => (Action)(() => HandleOptionClicked(i))).ToArray();
        for (int i = 0; i < InteractionPanel.SlotCount; i++) Bind(interactionPanel.GetButton(i), optionHandlers[i]);
    }

    /// <summary>The option panel in front: the page text and the reward card step aside.</summary>
    void ShowInteractionPanel()
    {
        if (contentText != null) contentText.gameObject.SetActive(false);
        rewardToolTip?.SetVisible(false);
        interactionPanel!.SetVisible(true);
        // SetVisible wires the option panel again and may put other buttons into its slots, so the
        // handlers are bound after it.
        BindOptionButtons();
    }

    // Removing first keeps one listener however often the panel is enabled.
    static void Bind(Button? b, Action a)
    {
        if (b == null) return;
        b.onClick.RemoveListener(a);
        b.onClick.AddListener(a);
        if (b.targetGraphic == null) b.targetGraphic = b.GetComponent<Graphic>();
    }

    /// <summary>
    /// Clears awaitingPagination together with the routine; a flag left set with no routine running
    /// would make Continue ignore story taps.
    /// </summary>
    protected override void OnDisable() => StopPaging();

    public void BeginStory(string? name)
    {
        // Set before SetVisible, because ShowFirstPage reads it to choose between hiding only the
        // option buttons and hiding the whole option panel.
        storyMode = true;
        storySpotName = name ?? "";
        Wire();
        GameFontSwitcher.ApplyTo(this);
        Debug.Log("[StoryText] BeginStory fontSwitch=" + GameFontSwitcher.ActiveName + " fontAsset=" + StoryTextDebugLog.FontName(ContentFont) + " spot=" + storySpotName);
        // The panel must be active before the loading text is set, or SetContent cannot start its
        // second cut.
        SetVisible(true);
        ShowStoryLoading(CheckinStoryController.WritingMessage);
    }

    public void ShowStoryLoading(string message)
    {
        prompt = StoryPrompt.None;
        // Cleared before SetContent, which reads it at once on an inactive panel and a frame later
        // on an active one. Continue therefore stays locked while the message shows.
        enableContinueAfterPagination = false;
        SetTitle(storySpotName);
        SetContent(message);
        ShowFirstPage();
        SetContinueInteractable(false);
    }

    /// <summary>
    /// A null chapter leaves the screen as it is. Otherwise Continue is locked first and SetContent
    /// unlocks it when paging is done; locking it after SetContent would undo the immediate unlock
    /// of an inactive panel.
    /// </summary>
    public void ShowStoryChapter(StoryChapter? chapter, int targetChapters, string? footer)
    {
        if (chapter == null) return;
        prompt = StoryPrompt.None;
        enableContinueAfterPagination = true;
        SetContinueInteractable(false);
        SetTitle(ChapterTitle(chapter, targetChapters));
        string text = chapter.content ?? "";
        // The footer joins the text before paging, so it is cut with it and ends up at the end of
        // the last page.
        if (!string.IsNullOrWhiteSpace(footer)) text += "\n\n" + footer;
        SetContent(text);
        ShowFirstPage();
        StoryTextDebugLog.DumpVisible("chapter" + chapter.chapter_no + " title=" + chapter.title, text, ContentFont);
    }

    /// <summary>"第{0}/{1}章 · title" (or "第{0}章" without a chapter count); the spot's name stands in for a blank title.</summary>
    public string ChapterTitle(StoryChapter chapter, int targetChapters) => ChapterTitle(chapter, targetChapters, storySpotName);

    /// <summary>
    /// Chapter 2 of 5 titled "A" gives "第2/5章 · A", and with a target of 0 it gives "第2章 · A". A
    /// chapter number below 1 gives the bare name, and a blank name gives the bare prefix.
    /// </summary>
    public static string ChapterTitle(StoryChapter chapter, int targetChapters, string? spotName)
    {
        string name = string.IsNullOrWhiteSpace(chapter.title) ? spotName ?? "" : chapter.title!;
        if (chapter.chapter_no < 1) return name;
        string prefix = targetChapters < 1 ? $"第{chapter.chapter_no}章" : $"第{chapter.chapter_no}/{targetChapters}章";
        return string.IsNullOrWhiteSpace(name) ? prefix : prefix + " · " + name;
    }

    public void ShowStoryOptions(IReadOnlyList<StoryOption>? options)
    {
        storyOptionIds.Clear();
        if (interactionPanel == null) return;
        var labels = new List<string?>();
        foreach (var option in options ?? Array.Empty<StoryOption>())
        {
            // Blank options are left out of both lists, so positions still match: texts A, blank,
            // C fill buttons 0 and 1, with the ids of A and C.
            if (option == null || string.IsNullOrWhiteSpace(option.text)) continue;
            storyOptionIds.Add(option.id ?? "");
            labels.Add(option.text);
        }
        // With nothing to offer, the prompt and the visible page stay as they were, though the old
        // ids are already gone.
        if (labels.Count == 0) return;
        prompt = StoryPrompt.Options;
        ShowInteractionPanel();
        interactionPanel.SetOptions(labels);
        GameAnalyticsTracker.Design("story:option_show", 0, new Dictionary<string, object?> { ["spot_name"] = storySpotName, ["option_count"] = labels.Count });
        for (int i = 0; i < Math.Min(labels.Count, InteractionPanel.SlotCount); i++) interactionPanel.SetOptionInteractable(i, true);
        StoryTextDebugLog.DumpVisible("options", string.Join(" | ", labels), ContentFont);
    }

    public void ShowStoryRetry(string message)
    {
        storyOptionIds.Clear();
        prompt = StoryPrompt.Retry;
        enableContinueAfterPagination = false;
        SetContent(message);
        if (interactionPanel == null) return;
        ShowInteractionPanel();
        // One label fills slot 0; SetOptions gives the other slots empty text, which hides their
        // buttons.
        interactionPanel.SetOptions(new[] { RetryLabel });
        interactionPanel.SetOptionInteractable(0, true);
    }

    public void ShowStoryFinish(string? finishLabel)
    {
        storyOptionIds.Clear();
        prompt = StoryPrompt.Finish;
        if (interactionPanel == null) return;
        ShowInteractionPanel();
        interactionPanel.SetOptions(new[] { string.IsNullOrWhiteSpace(finishLabel) ? "完成" : finishLabel });
        interactionPanel.SetOptionInteractable(0, true);
    }

    /// <summary>The panel's own closing card; dismissing it ends the story.</summary>
    public void ShowStoryRewards()
    {
        // Without a card there is nothing to dismiss, so the story ends here and StoryClosed is
        // still raised.
        if (rewardToolTip == null) { EndStory(); return; }
        prompt = StoryPrompt.None;
        GameAnalyticsTracker.Design("story:settlement_show", 0, new Dictionary<string, object?> { ["spot_name"] = storySpotName });
        if (contentText != null) contentText.gameObject.SetActive(false);
        interactionPanel?.SetVisible(false);
        rewardToolTip.SetTitle("互动奖励");
        rewardToolTip.SetButtonTexts("查看背包", "前往地图");
        rewardToolTip.SetDismissAction(EndStory);
        rewardToolTip.SetVisible(true);
    }

    public void EndStory()
    {
        // A repeated call stops here, so StoryClosed is raised once for each story begun.
        if (!storyMode) return;
        storyMode = false;
        exitConfirmVisible = false;
        prompt = StoryPrompt.None;
        storyOptionIds.Clear();
        StopPaging();
        enableContinueAfterPagination = false;
        pendingContent = "";
        contentPages.Clear();
        contentPageIndex = 0;
        Close();
        // Raised last, after the state is cleared and the panel hidden, so a handler that begins
        // another story does not have its new state wiped.
        StoryClosed?.Invoke();
    }

    /// <summary>Shows or hides the panel; shown, it starts at its first page.</summary>
    public void SetVisible(bool visible)
    {
        var root = panelRoot != null ? panelRoot : gameObject;
        root.SetActive(visible);
        if (visible) ShowFirstPage();
    }

    /// <summary>
    /// Hides the parts but does not itself leave story mode or raise StoryClosed; a running story
    /// is ended through EndStory.
    /// </summary>
    public void Close()
    {
        interactionPanel?.SetVisible(false);
        rewardToolTip?.SetVisible(false);
        SetVisible(false);
    }

    /// <summary>One line, cut with an ellipsis where it overflows.</summary>
    public void SetTitle(string? title)
    {
        if (titleText == null) return;
        titleText.enableWordWrapping = false;
        titleText.overflowMode = TextOverflowMode.Ellipsis;
        titleText.text = title ?? "";
    }

    public void SetBackground(Sprite? sprite) => SetPicture(backgroundImage, sprite);

    public void SetCharacter(Sprite? sprite) => SetPicture(characterImage, sprite);

    static void SetPicture(Image? image, Sprite? sprite)
    {
        if (image == null) return;
        image.sprite = sprite;
        image.enabled = sprite != null;
    }

    /// <summary>
    /// Resets which parts are visible, not the reading position: contentPageIndex and the page text
    /// stay as they are.
    /// </summary>
    void ShowFirstPage()
    {
        if (firstPageRoot != null) firstPageRoot.SetActive(true);
        if (contentText != null) contentText.gameObject.SetActive(true);
        if (interactionPanel != null)
        {
            if (storyMode) interactionPanel.SetOptionsVisible(false);
            else interactionPanel.SetVisible(false);
        }
        rewardToolTip?.SetVisible(false);
    }

    /// <summary>Continue can be tapped only while usable.</summary>
    public void SetContinueInteractable(bool usable)
    {
        if (continueButton != null) continueButton.interactable = usable;
    }

    void HandleContinueClicked()
    {
        if (!storyMode)
        {
            if (interactionPanel != null) ShowInteractionPanel();
            return;
        }
        if (awaitingPagination) return;
        // With three pages, two taps move the index from 0 to 2, and the third raises the event.
        if (contentPageIndex < contentPages.Count - 1)
        {
            contentPageIndex++;
            ApplyContentPage();
            return;
        }
        StoryContinueRequested?.Invoke();
    }

    void HandleBackClicked()
    {
        // The flag keeps a second tap from opening another dialog; both answers clear it.
        if (!storyMode || exitConfirmVisible) return;
        exitConfirmVisible = true;
        PopupWindowService.ShowConfirm("退出互动", "退出互动将不会保存进度，是否要退出", () =>
        {
            exitConfirmVisible = false;
            GameAnalyticsTracker.Design("story:exit:reading", 0, new Dictionary<string, object?> { ["spot_name"] = storySpotName });
            EndStory();
        }, () => exitConfirmVisible = false, "离开", "取消");
    }

    void HandleOptionClicked(int index)
    {
        if (!storyMode)
        {
            interactionPanel?.SetVisible(false);
            if (rewardToolTip == null) return;
            rewardToolTip.SetTitle("互动奖励");
            rewardToolTip.SetButtonTexts("查看背包", "前往地图");
            // No story is running on this path, so dismissing the card only closes the panel;
            // EndStory would return without hiding anything.
            rewardToolTip.SetDismissAction(Close);
            rewardToolTip.SetVisible(true);
            return;
        }
        switch (prompt)
        {
            // The bound check ignores a button that has no id behind it. Retry and Finish accept a
            // tap from whichever slot it came.
            case StoryPrompt.Options when index < storyOptionIds.Count:
                StoryOptionSelected?.Invoke(storyOptionIds[index]);
                break;
            case StoryPrompt.Retry: StoryRetryRequested?.Invoke(); break;
            case StoryPrompt.Finish:
                GameAnalyticsTracker.Design("story:settlement_click:close", 0, new Dictionary<string, object?> { ["spot_name"] = storySpotName });
                StoryFinishRequested?.Invoke();
                break;
        }
    }

    /// <summary>Cuts the text into pages now, and once more after the layout has settled.</summary>
    public void SetContent(string? text)
    {
        pendingContent = text ?? "";
        BuildContentPages();
        StopPaging();
        if (isActiveAndEnabled)
        {
            awaitingPagination = true;
            // An inactive panel cannot run the coroutine, so there the first cut stands and
            // Continue is unlocked directly below.
            pagingRoutine = StartCoroutine(DeferredPaging());
        }
        else if (enableContinueAfterPagination) SetContinueInteractable(true);
    }

    IEnumerator DeferredPaging()
    {
        yield return null;
        Canvas.ForceUpdateCanvases();
        // BuildContentPages sets the index back to 0, so it is saved here and then limited to the
        // new page count: index 2 with two new pages would become 1.
        int index = contentPageIndex;
        BuildContentPages();
        contentPageIndex = Math.Clamp(index, 0, Math.Max(0, contentPages.Count - 1));
        ApplyContentPage();
        pagingRoutine = null;
        awaitingPagination = false;
        if (enableContinueAfterPagination) SetContinueInteractable(true);
    }

    void StopPaging()
    {
        awaitingPagination = false;
        if (pagingRoutine != null) StopCoroutine(pagingRoutine);
        pagingRoutine = null;
    }

    /// <summary>
    /// Uses the visible text component as the measure: each round lays out the remaining text,
    /// finds where it overflows and cuts there. The component is left holding a trial text, so
    /// ApplyContentPage must run at the end.
    /// </summary>
    void BuildContentPages()
    {
        contentPages.Clear();
        contentPageIndex = 0;
        if (contentText == null) { contentPages.Add(pendingContent); return; }
        contentText.enableWordWrapping = true;
        contentText.overflowMode = TextOverflowMode.Truncate;
        Canvas.ForceUpdateCanvases();
        string rest = pendingContent;
        // The round limit bounds the work; text left after 50 cuts becomes one last page.
        for (int round = 0; round < 50 && rest.Length > 0; round++)
        {
            contentText.text = rest;
            contentText.ForceMeshUpdate();
            // An area this low gives no useful measure, so the rest stays whole; DeferredPaging
            // measures again after a frame.
            if (contentText.rectTransform.rect.height < 8f) { contentPages.Add(rest); rest = ""; break; }
            int overflow = GetOverflowSplitIndex(rest);
            if (overflow < 0 || overflow >= rest.Length) { contentPages.Add(rest); rest = ""; break; }
            // Zero means that nothing fits. Taking at least one unit makes the remaining text
            // shorter, so the loop moves on.
            if (overflow < 1) overflow = SkipAtLeastOneUnit(rest);
            int cut = FindComfortableSplit(rest, overflow);
            if (cut < 1) cut = SkipAtLeastOneUnit(rest);
            contentPages.Add(rest[..cut].TrimEnd());
            // White space around a cut is dropped, so a page does not open with blank lines, and a
            // remainder of white space adds no page.
            rest = rest[cut..].TrimStart();
        }
        if (rest.Length > 0) contentPages.Add(rest);
        // Empty text still gets one page, which keeps index 0 valid.
        if (contentPages.Count == 0) contentPages.Add("");
        ApplyContentPage();
    }

    /// <summary>
    /// Where the laid-out text overflows, in UTF-16 units of the source: the first overflowing character's start;
    /// else just past the last visible character (−1 when that is the end, 0 when nothing is visible). Positions
    /// are whole characters, so an emoji or a combined mark is never split.
    /// </summary>
    int GetOverflowSplitIndex(string text)
    {
        if (contentText == null || text.Length == 0) return -1;
        var info = contentText.textInfo;
        int count = info.characterCount;
        if (count == 0) return 0;
        int first = contentText.firstOverflowCharacterIndex;
        if (first >= 1 && first <= count - 1)
        {
            // Layout positions count characters while the cut needs string positions: in "a😀b" the
            // b is character 2 but starts at unit 3.
            int source = info.characterInfo[first].sourceIndex;
            if (source < text.Length) return source;
        }
        for (int i = count - 1; i >= 0; i--)
        {
            var c = info.characterInfo[i];
            if (!c.isVisible) continue;
            // If the last visible character starts at 6 and is 2 long, the cut is 8 in a text of
            // 10 units, while a text of 8 units fits and gives −1.
            int after = c.sourceIndex + c.sourceLength;
            return after < text.Length ? after : -1;
        }
        return 0;
    }

    /// <summary>The page at the index, truncated to the content area; an index off the pages shows nothing.</summary>
    void ApplyContentPage()
    {
        if (contentText == null) return;
        contentText.overflowMode = TextOverflowMode.Truncate;
        contentText.text = contentPageIndex >= 0 && contentPageIndex < contentPages.Count ? contentPages[contentPageIndex] : "";
    }

    public static int SkipAtLeastOneUnit(string text)
    {
        if (text.Length == 0) return 0;
        // Goes past the first line break, or one unit when there is none: "ab\ncd" gives 3.
        int lf = text.IndexOf('\n');
        return lf < 0 ? 1 : Math.Max(1, lf + 1);
    }

    /// <summary>Where to cut a page that overflows at <paramref name="overflowIndex"/>: after a line break, a sentence end or a comma close enough before it.</summary>
    public static int FindComfortableSplit(string text, int overflowIndex)
    {
        if (overflowIndex < 0) return 0;
        int limit = Math.Min(text.Length, overflowIndex);
        if (limit <= 1) return limit;
        // Keeps a page from being cut to less than about a third of what fits. For an overflow at
        // 90 the search goes back no further than position 30.
        int floor = Math.Max(1, limit / 3);
        // Kind of break outranks nearness: with the limit at 90, a line break at 40 wins over a
        // full stop at 85 and gives 41. The added 1 keeps the break or mark on the earlier page.
        int lf = text.LastIndexOf('\n', limit - 1);
        if (lf >= floor) return lf + 1;
        for (int i = limit - 1; i >= floor; i--)
            if ("。！？!?；;…".Contains(text[i])) return i + 1;
        // Commas count only in the last third: with the limit at 90, one at 70 gives 71, while one
        // at 58 is passed over and the cut stays at 90.
        int commaFloor = Math.Max(floor, 2 * limit / 3);
        if (limit <= commaFloor) return limit;
        for (int i = limit - 1; i >= commaFloor; i--)
            if ("，、, ".Contains(text[i])) return i + 1;
        return limit;
    }
}

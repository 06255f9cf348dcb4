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

    public RichText? titleText, contentText, continueText;
    public Button? continueButton, backButton;
    public StoryOptionPanel? optionPanel;
    public StoryRewardTooltip? rewardTooltip;

    enum Prompt { None, Options, Retry, Finish }

    readonly List<string> storyOptionIds = new();
    readonly List<string> contentPages = new();
    string pendingContent = "";
    int contentPageIndex;
    bool storyMode, exitConfirmVisible, continueByPaging, pagingPending;
    Prompt prompt;
    string spotName = "";
    Coroutine? pagingRoutine;

    public event Action? StoryContinueRequested, StoryRetryRequested, StoryFinishRequested, StoryClosed;
    public event Action<string>? StoryOptionSelected;

    public IReadOnlyList<string> Pages => contentPages;
    public int PageIndex => contentPageIndex;
    public bool InStory => storyMode;
    public string CurrentPage => contentText?.text ?? "";
    public bool ContinueUsable => continueButton != null && continueButton.interactable && continueButton.gameObject.activeInHierarchy;

    protected override void OnEnable()
    {
        Bind(continueButton, HandleContinueClicked);
        Bind(backButton, HandleBackClicked);
        if (optionPanel != null)
            for (int i = 0; i < StoryOptionPanel.MaxOptions; i++)
            {
                int index = i;
                Bind(optionPanel.buttons[i], () => HandleOptionClicked(index));
            }
        if (contentText != null)
        {
            contentText.richText = false; // the story is network text, shown literally
            contentText.overflowMode = TextOverflowMode.Truncate;
            contentText.enableWordWrapping = true;
        }
    }

    static void Bind(Button? b, Action a)
    {
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() => a());
    }

    protected override void OnDisable() => StopPaging();

    public void BeginStory(string? name)
    {
        storyMode = true;
        spotName = name ?? "";
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        ShowStoryLoading(CheckinStoryController.WritingMessage);
    }

    public void ShowStoryLoading(string message)
    {
        prompt = Prompt.None;
        continueByPaging = false;
        if (titleText != null) titleText.text = spotName;
        SetContent(message);
        ShowFirstPage();
        SetContinueUsable(false);
    }

    public void ShowStoryChapter(StoryChapter? chapter, int targetChapters, string? footer)
    {
        if (chapter == null) return;
        prompt = Prompt.None;
        continueByPaging = true;
        SetContinueUsable(false);
        if (titleText != null) titleText.text = ChapterTitle(chapter, targetChapters);
        string text = chapter.content ?? "";
        if (!string.IsNullOrWhiteSpace(footer)) text += "\n\n" + footer;
        SetContent(text);
        ShowFirstPage();
    }

    /// <summary>"第{0}/{1}章 · title" (or "第{0}章" without a chapter count); the spot's name stands in for a blank title.</summary>
    public string ChapterTitle(StoryChapter chapter, int targetChapters) => ChapterTitle(chapter, targetChapters, spotName);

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
        var usable = (options ?? Array.Empty<StoryOption>()).Where(o => o != null && !string.IsNullOrWhiteSpace(o.text)).Take(StoryOptionPanel.MaxOptions).ToList();
        storyOptionIds.AddRange(usable.Select(o => o.id ?? ""));
        prompt = Prompt.Options;
        if (optionPanel == null) return;
        optionPanel.gameObject.SetActive(true);
        optionPanel.SetLabels(usable.Select(o => o.text!).ToList());
        GameAnalyticsTracker.Design("story:option_show", 0, new Dictionary<string, object?> { ["spot_name"] = spotName, ["option_count"] = usable.Count });
        SetContinueUsable(false);
    }

    public void ShowStoryRetry(string message)
    {
        storyOptionIds.Clear();
        prompt = Prompt.Retry;
        continueByPaging = false;
        SetContent(message);
        ShowFirstPage();
        SetContinueUsable(false);
        if (optionPanel == null) return;
        optionPanel.gameObject.SetActive(true);
        optionPanel.SetLabels(new[] { RetryLabel });
    }

    public void ShowStoryFinish(string? finishLabel)
    {
        storyOptionIds.Clear();
        prompt = Prompt.Finish;
        SetContinueUsable(false);
        if (optionPanel == null) return;
        optionPanel.gameObject.SetActive(true);
        optionPanel.SetLabels(new[] { string.IsNullOrWhiteSpace(finishLabel) ? "完成" : finishLabel! });
    }

    public void ShowStoryRewards(IReadOnlyList<(string name, long amount)>? rewards = null)
    {
        if (rewardTooltip == null) { EndStory(); return; }
        prompt = Prompt.None;
        GameAnalyticsTracker.Design("story:settlement_show", 0, new Dictionary<string, object?> { ["spot_name"] = spotName });
        if (contentText != null) contentText.gameObject.SetActive(false);
        if (optionPanel != null) optionPanel.gameObject.SetActive(false);
        rewardTooltip.SetTitle("互动奖励");
        rewardTooltip.SetButtonTexts("查看背包", "前往地图");
        rewardTooltip.SetRewards(rewards ?? Array.Empty<(string, long)>());
        rewardTooltip.SetDismissAction(EndStory);
        rewardTooltip.SetVisible(true);
    }

    public void EndStory()
    {
        if (!storyMode) return;
        storyMode = false;
        exitConfirmVisible = false;
        prompt = Prompt.None;
        storyOptionIds.Clear();
        StopPaging();
        continueByPaging = false;
        pendingContent = "";
        contentPages.Clear();
        contentPageIndex = 0;
        Close();
        StoryClosed?.Invoke();
    }

    void Close()
    {
        if (optionPanel != null) optionPanel.gameObject.SetActive(false);
        rewardTooltip?.SetVisible(false);
        gameObject.SetActive(false);
    }

    void ShowFirstPage()
    {
        if (contentText != null) contentText.gameObject.SetActive(true);
        if (optionPanel != null)
        {
            optionPanel.gameObject.SetActive(storyMode);
            optionPanel.HideButtons();
        }
        rewardTooltip?.SetVisible(false);
    }

    void SetContinueUsable(bool usable)
    {
        if (continueButton == null) return;
        continueButton.interactable = usable;
        continueButton.gameObject.SetActive(usable);
    }

    void HandleContinueClicked()
    {
        if (!storyMode || pagingPending) return;
        if (contentPageIndex < contentPages.Count - 1)
        {
            contentPageIndex++;
            Display();
            return;
        }
        StoryContinueRequested?.Invoke();
    }

    void HandleBackClicked()
    {
        if (!storyMode || exitConfirmVisible) return;
        exitConfirmVisible = true;
        PopupWindowService.ShowConfirm("退出互动", "退出互动将不会保存进度，是否要退出", () =>
        {
            exitConfirmVisible = false;
            GameAnalyticsTracker.Design("story:exit:reading", 0, new Dictionary<string, object?> { ["spot_name"] = spotName });
            EndStory();
        }, () => exitConfirmVisible = false, "离开", "取消");
    }

    void HandleOptionClicked(int index)
    {
        switch (prompt)
        {
            case Prompt.Options when index < storyOptionIds.Count && storyOptionIds[index].Length > 0:
                StoryOptionSelected?.Invoke(storyOptionIds[index]);
                break;
            case Prompt.Retry: StoryRetryRequested?.Invoke(); break;
            case Prompt.Finish:
                GameAnalyticsTracker.Design("story:settlement_click:close", 0, new Dictionary<string, object?> { ["spot_name"] = spotName });
                StoryFinishRequested?.Invoke();
                break;
        }
    }

    void SetContent(string? text)
    {
        pendingContent = text ?? "";
        BuildContentPages();
        StopPaging();
        if (isActiveAndEnabled)
        {
            pagingPending = true;
            pagingRoutine = StartCoroutine(DeferredPaging());
        }
        else if (continueByPaging) SetContinueUsable(true);
    }

    IEnumerator DeferredPaging()
    {
        yield return null;
        Canvas.ForceUpdateCanvases();
        int index = contentPageIndex;
        BuildContentPages();
        contentPageIndex = Math.Clamp(index, 0, Math.Max(0, contentPages.Count - 1));
        Display();
        pagingRoutine = null;
        pagingPending = false;
        if (continueByPaging) SetContinueUsable(true);
    }

    void StopPaging()
    {
        pagingPending = false;
        if (pagingRoutine != null) StopCoroutine(pagingRoutine);
        pagingRoutine = null;
    }

    void BuildContentPages()
    {
        contentPages.Clear();
        contentPageIndex = 0;
        if (contentText == null) { contentPages.Add(pendingContent); return; }
        string rest = pendingContent;
        for (int round = 0; round < 50 && rest.Length > 0; round++)
        {
            if (contentText.rectTransform.rect.height < 8f) { contentPages.Add(rest); rest = ""; break; }
            contentText.text = rest;
            int overflow = OverflowIndex(rest);
            if (overflow < 0 || overflow >= rest.Length) { contentPages.Add(rest); rest = ""; break; }
            int cut = FindComfortableSplit(rest, overflow);
            if (cut < 1) cut = SkipAtLeastOneUnit(rest);
            contentPages.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        if (rest.Length > 0) contentPages.Add(rest);
        if (contentPages.Count == 0) contentPages.Add("");
        Display();
    }

    int OverflowIndex(string text)
    {
        if (contentText == null || text.Length == 0) return -1;
        if (!contentText.isTextOverflowing) return -1;
        int first = contentText.firstOverflowCharacterIndex;
        return first >= 1 && first < text.Length ? first : contentText.characterCount > 0 ? Math.Min(text.Length, contentText.characterCount) : 0;
    }

    void Display()
    {
        if (contentText != null && contentPages.Count > 0) contentText.text = contentPages[Math.Clamp(contentPageIndex, 0, contentPages.Count - 1)];
    }

    public static int SkipAtLeastOneUnit(string text)
    {
        if (text.Length == 0) return 0;
        int lf = text.IndexOf('\n');
        return lf < 0 ? 1 : Math.Max(1, lf + 1);
    }

    /// <summary>Where to cut a page that overflows at <paramref name="overflowIndex"/>: after a line break, a sentence end or a comma close enough before it.</summary>
    public static int FindComfortableSplit(string text, int overflowIndex)
    {
        if (overflowIndex < 0) return 0;
        int limit = Math.Min(text.Length, overflowIndex);
        if (limit <= 1) return limit;
        int floor = Math.Max(1, limit / 3);
        int lf = text.LastIndexOf('\n', limit - 1);
        if (lf >= floor) return lf + 1;
        for (int i = limit - 1; i >= floor; i--)
            if ("。！？!?；;…".Contains(text[i])) return i + 1;
        int commaFloor = Math.Max(floor, 2 * limit / 3);
        if (limit <= commaFloor) return limit;
        for (int i = limit - 1; i >= commaFloor; i--)
            if ("，、, ".Contains(text[i])) return i + 1;
        return limit;
    }
}

/*
 * Links a reading panel to the story backend through coroutines run on a host. Open binds the
 * panel's events, resets the fields and sends the first request; a successful reply goes to
 * ApplyState, which replaces the state, places the chapter cursor and renders. A chapter still
 * being written starts PollGenerating, which leads back to ApplyState once it is done. The panel's
 * events enter through the Handle methods, which move the cursor or start the next request. Close
 * ends the current story but keeps the panel bound for another Open, while Dispose unbinds it.
 */
using System.Collections;

/// <summary>
/// Runs a place's story: starts or resumes it on the backend, polls every 3 s for up to 60 s while a chapter is
/// written, and feeds chapters, choices, retries and the ending with its rewards to the reading panel. One request
/// at a time; a tap while one runs is dropped.
/// </summary>
public sealed class CheckinStoryController : IDisposable
{
    public const string WritingMessage = "Zorpli正在探险...";
    public const float PollIntervalSeconds = 3f, PollTimeoutSeconds = 60f;

    readonly MonoBehaviour host;
    MapInteractionPanel? panel;
    /// <summary>
    /// busy covers requests only, not polling. replayMode marks a story that was already finished
    /// when first loaded; progressionStarted says that a Start event still awaits its Complete.
    /// </summary>
    bool eventsBound, busy, replayMode, progressionStarted;
    /// <summary>
    /// chapterCursor is the zero-based chapter on show and can lag behind the state's latest
    /// chapter.
    /// </summary>
    int spotId, chapterCursor;
    string spotName = "";
    StoryState? state;
    /// <summary>
    /// Fallback for the ending when the story state itself brings no rewards.
    /// </summary>
    List<CheckinReward>? spotRewards;
    Coroutine? requestRoutine, pollRoutine;
    float openedAt;

    public CheckinStoryController(MonoBehaviour host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <summary>
    /// Carries the spot id and its story status, raised for each state applied, including those
    /// found by polling.
    /// </summary>
    public event Action<int, int>? StoryStatusChanged;

    public bool IsBusy => busy;
    /// <summary>A panel is bound and reads a story.</summary>
    public bool IsOpen => panel != null && panel.IsStoryMode;
    internal StoryState? State => state;
    internal int ChapterCursor => chapterCursor;

    public void Open(MapInteractionPanel? storyPanel, CheckinPoint? spot, double lng, double lat, double accuracyM)
    {
        if (storyPanel == null || spot == null) return;
        // Status 0 only shows a tip, and a story already open goes on undisturbed.
        if (spot.story_status == 0) { TipsManager.Show("该点位暂未配置互动故事"); return; }
        BindPanel(storyPanel);
        (spotId, spotName, state, chapterCursor, replayMode, spotRewards, progressionStarted) = (spot.id, spot.name ?? "", null, 0, false, spot.rewards, false);
        openedAt = Time.realtimeSinceStartup;
        storyPanel.BeginStory(spotName);
        // Status 1 starts the story, 2 or more loads its progress. The position goes along with
        // the load because a missing story falls back to a start.
        StartRequest(spot.story_status < 2 ? StartStory(lng, lat, accuracyM) : LoadProgress(lng, lat, accuracyM, true));
    }

    /// <summary>
    /// Replaces whatever request or polling runs. busy is set after StopRequest, which clears it,
    /// and before the routine starts, since a routine that fails in its first step clears it
    /// itself.
    /// </summary>
    void StartRequest(IEnumerator routine)
    {
        StopRequest();
        StopPolling();
        busy = true;
        requestRoutine = host.StartCoroutine(routine);
    }

    /// <summary>
    /// Also reached from inside a request routine, through Finish or a follow-up StartRequest; the
    /// routines do nothing more after those calls.
    /// </summary>
    void StopRequest()
    {
        busy = false;
        if (requestRoutine != null) host.StopCoroutine(requestRoutine);
        requestRoutine = null;
    }

    void StopPolling()
    {
        if (pollRoutine != null) host.StopCoroutine(pollRoutine);
        pollRoutine = null;
    }

    /// <summary>
    /// A poll already running keeps its own deadline; a second call neither doubles nor extends it.
    /// </summary>
    void StartPolling()
    {
        if (pollRoutine == null) pollRoutine = host.StartCoroutine(PollGenerating());
    }

    IEnumerator StartStory(double lng, double lat, double accuracy)
    {
        // Only starting a story needs a trusted position; loading progress and choosing send none.
        if (!CheckinApiClient.IsAccuracyTrusted(accuracy)) { busy = false; Finish("定位精度不可信，请到开阔处重试"); yield break; }
        StoryStartData? data = null;
        CheckinError? error = null;
        yield return CheckinApiClient.StoryStart(new StoryStartRequest { spot_id = spotId, lng = lng, lat = lat, accuracy_m = accuracy }, d => data = d, e => error = e);
        // Cleared before the reply is handled, so that handlers and follow-up requests don't find
        // the controller still busy.
        busy = false;
        if (error != null) { Finish(error.UserMessage); yield break; }
        if (data is { success: true })
        {
            if (!string.IsNullOrWhiteSpace(data.spot_name)) spotName = data.spot_name!;
            // Set for stories started in this opening only, so a resumed one sends no Complete
            // event at its end.
            progressionStarted = true;
            GameAnalyticsTracker.Progression(Nubero.Platform.Analytics.ProgressionStatus.Start, "map_story", "spot", null, 0,
                new Dictionary<string, object?> { ["spot_id"] = spotId, ["instance_id"] = data.state != null ? data.state.instance_id : "" });
            ApplyState(data.state, false);
            yield break;
        }
        // No data and a refusal both end here, with the backend's reason when it gives one.
        Finish(string.IsNullOrWhiteSpace(data?.reason) ? "暂时无法开启互动故事" : data!.reason!);
    }

    IEnumerator LoadProgress(double lng, double lat, double accuracy, bool fallbackToStart)
    {
        StoryState? result = null;
        CheckinError? error = null;
        yield return CheckinApiClient.StoryProgress(spotId, s => result = s, e => error = e);
        // Must come before the fallback: StartRequest sets busy for the new request, and clearing
        // it later would let taps through.
        busy = false;
        if (error == null) ApplyState(result, false);
        else if (error.IsNotFound && fallbackToStart) StartRequest(StartStory(lng, lat, accuracy));
        else Finish(error.UserMessage);
    }

    /// <summary>
    /// The choice is sent for the latest chapter, not the one at the cursor, with the option's id.
    /// </summary>
    IEnumerator ChooseOption(string optionId)
    {
        var latest = state?.LatestChapter;
        if (state == null || latest == null) { busy = false; yield break; }
        StoryState? result = null;
        CheckinError? error = null;
        yield return CheckinApiClient.StoryChoose(state.instance_id, latest.chapter_no, optionId, s => result = s, e => error = e);
        busy = false;
        if (error != null) HandleStoryError(error);
        else ApplyState(result, true);
    }

    IEnumerator RetryChapter()
    {
        if (state == null) { busy = false; yield break; }
        StoryState? result = null;
        CheckinError? error = null;
        yield return CheckinApiClient.StoryRetry(state.instance_id, s => result = s, e => error = e);
        busy = false;
        if (error != null) HandleStoryError(error);
        else ApplyState(result, true);
    }

    IEnumerator RefreshProgress(bool jumpToLatest)
    {
        StoryState? result = null;
        CheckinError? error = null;
        yield return CheckinApiClient.StoryProgress(spotId, s => result = s, e => error = e);
        busy = false;
        // Errors end the story here instead of going to HandleStoryError, which answers a conflict
        // with this same refresh and could go round in circles.
        if (error != null) Finish(error.UserMessage);
        else ApplyState(result, jumpToLatest);
    }

    IEnumerator PollGenerating()
    {
        float deadline = Time.realtimeSinceStartup + PollTimeoutSeconds;
        while (true)
        {
            // Checked before each wait: with instant replies the checks at 0, 3 up to 57 s pass,
            // so about 20 polls are sent, the last at 60 s. Slower replies mean fewer polls.
            if (Time.realtimeSinceStartup >= deadline)
            {
                pollRoutine = null;
                panel?.ShowStoryRetry("生成有点慢，点重试再来一次");
                yield break;
            }
            yield return new WaitForSeconds(PollIntervalSeconds);
            StoryState? result = null;
            // A failed poll is ignored; result stays null and the next round tries again.
            yield return CheckinApiClient.StoryProgress(spotId, s => result = s, _ => { });
            // A failed chapter ends the polling as well, and rendering then offers the retry.
            if (result?.LatestChapter is { } latest && latest.gen_status != StoryGenStatus.Generating)
            {
                // Cleared before ApplyState, so that this finished routine doesn't block a later
                // StartPolling.
                pollRoutine = null;
                ApplyState(result, true);
                yield break;
            }
        }
    }

    /// <summary>
    /// jumpToLatest moves the reader to the newest chapter; without it the cursor stays, except on
    /// the first state of an opening.
    /// </summary>
    void ApplyState(StoryState? next, bool jumpToLatest)
    {
        if (next == null) { Finish("故事内容为空，请稍后再试"); return; }
        var previous = state;
        state = next;
        if (!string.IsNullOrWhiteSpace(next.spot_name)) spotName = next.spot_name!;
        StoryStatusChanged?.Invoke(spotId, next.ToSpotStoryStatus());
        // Three chapters put the cursor at 2, none at 0.
        if (previous == null || jumpToLatest) chapterCursor = Math.Max(0, next.ChapterCount - 1);
        // A story found finished on its first load is reread from chapter 0, and its end then
        // closes without events or rewards.
        if (previous == null && next.IsFinished)
        {
            replayMode = true;
            if (next.ChapterCount > 1) chapterCursor = 0;
        }
        RenderCurrentChapter();
    }

    void RenderCurrentChapter()
    {
        if (panel == null || state == null) return;
        // The state may hold fewer chapters than the cursor expects; with none the cursor is 0,
        // and a null chapter ends the story with a tip.
        chapterCursor = Math.Clamp(chapterCursor, 0, Math.Max(0, state.ChapterCount - 1));
        var chapter = state.GetChapter(chapterCursor);
        if (chapter == null) { Finish("故事内容为空，请稍后再试"); return; }
        if (chapter.IsFailed) panel.ShowStoryRetry("这一章生成失败了，点重试再来一次");
        else if (!chapter.IsGenerating)
        {
            StoryTextDebugLog.DumpAll(state, panel.ContentFont);
            panel.ShowStoryChapter(chapter, state.target_chapters, BuildChosenFooter(chapter));
        }
        else
        {
            panel.ShowStoryLoading(WritingMessage);
            // Rendering itself starts the polling, so any path that shows an unfinished chapter
            // also waits for it.
            StartPolling();
        }
    }

    /// <summary>
    /// Null when nothing was chosen, the chapter has no options, or the chosen id is not among
    /// them.
    /// </summary>
    public static string? BuildChosenFooter(StoryChapter chapter)
    {
        if (string.IsNullOrEmpty(chapter.chosen_option_id) || !chapter.HasOptions) return null;
        var chosen = chapter.options!.FirstOrDefault(o => string.Equals(o.id, chapter.chosen_option_id, StringComparison.Ordinal));
        return chosen == null ? null : "你当时的选择：" + chosen.text;
    }

    void HandleContinue()
    {
        if (state == null || busy) return;
        // Chapters already loaded are paged without a request: with three, the cursor goes from 0
        // to 1 to 2, and only at 2 do the ending and choice checks below count.
        if (chapterCursor < state.ChapterCount - 1)
        {
            chapterCursor++;
            RenderCurrentChapter();
            return;
        }
        var chapter = state.GetChapter(chapterCursor);
        if (chapter == null) return;
        if (chapter.is_ending) panel?.ShowStoryFinish("完成");
        else if (chapter.AwaitingChoice) panel?.ShowStoryOptions(chapter.options!);
        else
        {
            // The last chapter neither ends the story nor offers a choice, so the backend is asked
            // for what follows.
            panel?.ShowStoryLoading(WritingMessage);
            StartRequest(RefreshProgress(true));
        }
    }

    /// <summary>
    /// Dropped while a request runs, so a double tap can't send two choices.
    /// </summary>
    void HandleOptionSelected(string optionId)
    {
        if (state == null || busy || string.IsNullOrEmpty(optionId) || state.LatestChapter == null) return;
        GameAnalyticsTracker.Design("story:option_select", state.LatestChapter.chapter_no,
            new Dictionary<string, object?> { ["option_id"] = optionId, ["instance_id"] = state.instance_id });
        panel?.ShowStoryLoading(WritingMessage);
        StartRequest(ChooseOption(optionId));
    }

    /// <summary>
    /// Serves failed chapters and polling that ran out of time alike; both leave busy false, so the
    /// tap gets through.
    /// </summary>
    void HandleRetry()
    {
        if (state == null || busy) return;
        panel?.ShowStoryLoading(WritingMessage);
        StartRequest(RetryChapter());
    }

    void HandleFinish()
    {
        // A reread story gives no rewards again; it just closes.
        if (state == null || replayMode) { Close(); return; }
        if (progressionStarted)
        {
            // The score is the reading time in whole seconds.
            int seconds = (int)Math.Max(0, Math.Round(Time.realtimeSinceStartup - openedAt, MidpointRounding.ToEven));
            GameAnalyticsTracker.Progression(Nubero.Platform.Analytics.ProgressionStatus.Complete, "map_story", "spot", null, seconds,
                new Dictionary<string, object?> { ["spot_id"] = spotId, ["chapters"] = state.ChapterCount });
            // Keeps a second finish in the same opening from sending Complete twice.
            progressionStarted = false;
        }
        var rewards = BuildRewardDisplay();
        // With rewards the reading panel is ended first and the popup takes over; without, the
        // panel shows its own reward view.
        if (rewards.Count > 0)
        {
            Close();
            GlobalRewardPopupService.Show(new RewardPopupRequest(rewards) { Title = "互动奖励" });
        }
        else if (panel != null) panel.ShowStoryRewards();
        else Close();
    }

    /// <summary>
    /// Only stops the work: the panel is already closing, and Close would call back into its
    /// EndStory.
    /// </summary>
    void HandlePanelClosed()
    {
        StopRequest();
        StopPolling();
    }

    /// <summary>
    /// Runs after busy is cleared, as a conflict starts a new request. A missing story closes, a
    /// conflict reloads the progress, a chapter in writing is polled, and other errors draw the
    /// current chapter again in place of the loading view.
    /// </summary>
    void HandleStoryError(CheckinError? error)
    {
        if (error == null) return;
        TipsManager.Show(error.UserMessage);
        if (error.IsNotFound) Close();
        else if (error.IsConflict) StartRequest(RefreshProgress(true));
        else if (error.IsGenerating)
        {
            panel?.ShowStoryLoading(WritingMessage);
            StartPolling();
        }
        else RenderCurrentChapter();
    }

    /// <summary>The story's rewards, else the spot's.</summary>
    List<RewardDisplayData> BuildRewardDisplay()
    {
        var rewards = ToDisplayRewards(state?.rewards);
        return rewards.Count > 0 ? rewards : ToDisplayRewards(spotRewards);
    }

    /// <summary>
    /// A null list gives an empty one. A blank name falls back to the type, and an entry with
    /// neither is skipped unless its quantity is above 0.
    /// </summary>
    public static List<RewardDisplayData> ToDisplayRewards(IEnumerable<CheckinReward?>? rewards)
    {
        var list = new List<RewardDisplayData>();
        foreach (var r in rewards ?? Array.Empty<CheckinReward?>())
        {
            if (r == null) continue;
            string code = r.type ?? "";
            string name = string.IsNullOrWhiteSpace(r.name) ? code : r.name!;
            if (string.IsNullOrWhiteSpace(name) && r.quantity <= 0) continue;
            list.Add(new RewardDisplayData(code, name, r.quantity, null, null));
        }
        return list;
    }

    /// <summary>
    /// Ends the story after a tip; a blank message closes it silently.
    /// </summary>
    void Finish(string? message)
    {
        if (!string.IsNullOrWhiteSpace(message)) TipsManager.Show(message!);
        Close();
    }

    /// <summary>Stops the request and the polling and ends the panel's story.</summary>
    public void Close()
    {
        StopRequest();
        StopPolling();
        panel?.EndStory();
    }

    void BindPanel(MapInteractionPanel storyPanel)
    {
        // Subscribing again on the same panel would run each handler twice per tap.
        if (ReferenceEquals(panel, storyPanel) && eventsBound) return;
        UnbindPanel();
        panel = storyPanel;
        panel.StoryContinueRequested += HandleContinue;
        panel.StoryOptionSelected += HandleOptionSelected;
        panel.StoryRetryRequested += HandleRetry;
        panel.StoryFinishRequested += HandleFinish;
        panel.StoryClosed += HandlePanelClosed;
        eventsBound = true;
    }

    /// <summary>
    /// Leaves the panel field set; BindPanel replaces it and Dispose clears it afterwards.
    /// </summary>
    void UnbindPanel()
    {
        if (panel != null && eventsBound)
        {
            panel.StoryContinueRequested -= HandleContinue;
            panel.StoryOptionSelected -= HandleOptionSelected;
            panel.StoryRetryRequested -= HandleRetry;
            panel.StoryFinishRequested -= HandleFinish;
            panel.StoryClosed -= HandlePanelClosed;
        }
        eventsBound = false;
    }

    /// <summary>
    /// Does not call EndStory, so the panel's view stays as it is. The field is cleared last
    /// because UnbindPanel needs it to unsubscribe.
    /// </summary>
    public void Dispose()
    {
        StopRequest();
        StopPolling();
        UnbindPanel();
        panel = null;
    }
}

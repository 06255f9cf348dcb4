/*
 * Keeps time by stored instants, not by counting frames: a session holds its start, planned end,
 * total paused time and the start of an open pause, and ShownSeconds and RunSeconds work out the
 * rest from these. Awake loads the store; then StartSession, StartOrResume and Pause change the
 * active session and save at once. Reconcile, run on load and on each return to the app, completes
 * a work session whose end has passed or shows the open one again. Every ending goes through
 * Finish, which makes the record, saves it and then hands it on.
 */
using Nubero.Platform.Analytics;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Runs one session as a state machine on the wall clock (start, pause, resume, cancel, finish) and keeps it
/// in the record file, so it survives app pauses and restarts; finished sessions go to the record list and
/// the queue. A scene hosts it and binds its buttons; the app's own pages use the timer pages instead.
/// </summary>
public class CompanionshipSessionController : MonoBehaviour
{
    public const string BackgroundSoundKey = "companionship_background";
    public const string CountdownTitle = "陪伴工作/学习";

    /// <summary>
    /// The scene references may be left unset, as each use checks for null. Without ackQueue a
    /// finished session is still recorded and raised through SessionRecorded, but not queued from
    /// here.
    /// </summary>
    public GameObject? sessionPage;
    public RichText? timerText;
    public RichText? modeText;
    public Button? startButton;
    public Button? pauseButton;
    public Button? exitButton;
    public GameObject? completionFeedback;
    public CompanionshipAckQueue? ackQueue;
    /// <summary>
    /// The three defaults are picked by position, so AmbienceNames needs at least three entries and
    /// reordering it changes what they play.
    /// </summary>
    public string naturalSoundName = GeneratedAudio.AmbienceNames[2];
    public string cafeSoundName = GeneratedAudio.AmbienceNames[1];
    public string rainSoundName = GeneratedAudio.AmbienceNames[0];
    public float backgroundSoundVolume = 0.6f;

    readonly CompanionshipStore storeFile = new();
    /// <summary>
    /// Null until Awake loads it. StartSession relies on it being loaded, so it must come after
    /// Awake.
    /// </summary>
    CompanionshipRecordStore? store;
    long _lastShownSeconds = -1;
    /// <summary>The last whole second written to the timer; -1 forces the next write.</summary>

    public event Action<CompanionshipRecord>? SessionRecorded;

    protected override void Awake()
    {
        store = storeFile.Load();
        startButton?.onClick.AddListener(StartOrResume);
        pauseButton?.onClick.AddListener(Pause);
        exitButton?.onClick.AddListener(CancelSession);
        Reconcile();
    }

    protected override void Update()
    {
        // A paused reading stands still, so only a running session is refreshed.
        if (store?.activeSession?.status == CompanionshipSessionStatus.Running) RefreshTimer(false);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // Focus and pause events may both arrive for one switch of app. A second Reconcile is
        // harmless: once Finish has run there is no active session.
        if (focused) Reconcile();
        else SaveIfActive();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveIfActive();
        else Reconcile();
    }

    protected override void OnApplicationQuit() => SaveIfActive();

    public IReadOnlyList<CompanionshipRecord> GetRecords() => store?.records ?? new List<CompanionshipRecord>();

    /// <summary>
    /// The feedback object and the queue are not required for this to be true.
    /// </summary>
    public bool HasSessionPresentation() =>
        sessionPage != null && timerText != null && modeText != null && startButton != null && pauseButton != null && exitButton != null;

    public void ConfigurePlaceholderUI(GameObject? page, RichText? timer, RichText? mode, Button? start, Button? pause, GameObject? feedback, CompanionshipAckQueue? queue)
    {
        sessionPage = page;
        timerText = timer;
        modeText = mode;
        startButton = start;
        pauseButton = pause;
        completionFeedback = feedback;
        ackQueue = queue;
        if (start != null)
        {
            // Awake or an earlier call may already have bound this button; clearing first keeps
            // one click from running the handler twice.
            start.onClick.RemoveAllListeners();
            start.onClick.AddListener(StartOrResume);
        }
        if (pause != null)
        {
            pause.onClick.RemoveAllListeners();
            pause.onClick.AddListener(Pause);
        }
    }

    /// <summary>A work session finished while away is completed with its planned end; a running one is shown again.</summary>
    public void Reconcile()
    {
        var s = store?.activeSession;
        if (s == null) return;
        if (s.status == CompanionshipSessionStatus.Running && s.mode == CompanionshipMode.WorkStudy)
        {
            // The end is fixed only while running, since a pause moves it on resume, so a paused
            // work session is never completed here, however late it is.
            if (s.endAtUtcMs <= CompanionshipClock.NowMs)
            {
                Finish(true);
                return;
            }
            SystemCountdownBridge.Ensure(s.sessionId, CountdownTitle, s.startedAtUtcMs, s.endAtUtcMs);
        }
        ShowPage(s);
        RefreshTimer(false);
    }

    public void StartWorkStudy(int hours, int minutes)
    {
        // A total of zero or less is ignored and leaves an open session untouched. The long
        // factors below keep the milliseconds out of int range: 1 h 30 min gives 5,400,000.
        if (hours * 60 + minutes <= 0) return;
        StartSession(CompanionshipMode.WorkStudy, hours * 3_600_000L + minutes * 60_000L);
    }

    public void StartRestSleep() => StartSession(CompanionshipMode.RestSleep, 0);

    /// <summary>A new session waits, paused, for its first start; one still open is recorded as cancelled first.</summary>
    public void StartSession(CompanionshipMode mode, long durationMs)
    {
        if (store!.activeSession is { status: CompanionshipSessionStatus.Running or CompanionshipSessionStatus.Paused }) Finish(false);
        long now = CompanionshipClock.NowMs;
        // The pause opens at the start instant, so the wait before the first start counts as
        // paused time. Pressing start 10 s later moves the end by 10 s and leaves the planned
        // length whole.
        var s = new CompanionshipSession
        {
            sessionId = CompanionshipRecord.NewSessionId(), mode = mode, startedAtUtcMs = now,
            endAtUtcMs = mode == CompanionshipMode.WorkStudy ? now + durationMs : 0,
            pausedAtUtcMs = now, status = CompanionshipSessionStatus.Paused,
        };
        store.activeSession = s;
        storeFile.Save(store);
        ShowPage(s);
        RefreshTimer(true);
        GameAnalyticsTracker.Progression(ProgressionStatus.Start, "companion", "session", null, 0, AnalyticsFields(s));
    }

    public void StartOrResume()
    {
        var s = store?.activeSession;
        if (s == null) return;
        // Without the check on pausedAtUtcMs, a zero would count all the time since 1970 as a
        // pause.
        if (s.status == CompanionshipSessionStatus.Paused && s.pausedAtUtcMs > 0)
        {
            // A clock set back during the pause counts as no pause rather than a negative one.
            long paused = Math.Max(0, CompanionshipClock.NowMs - s.pausedAtUtcMs);
            s.accumulatedPausedMs += paused;
            // The end and the paused total grow by the same amount, so end minus start minus
            // paused stays the planned length, which RunSeconds relies on. This must come before
            // Ensure, which is given the new end.
            if (s.mode == CompanionshipMode.WorkStudy) s.endAtUtcMs += paused;
        }
        s.pausedAtUtcMs = 0;
        s.status = CompanionshipSessionStatus.Running;
        storeFile.Save(store!);
        if (s.mode == CompanionshipMode.WorkStudy) SystemCountdownBridge.Ensure(s.sessionId, CountdownTitle, s.startedAtUtcMs, s.endAtUtcMs);
        RefreshTimer(false);
    }

    public void Pause()
    {
        var s = store?.activeSession;
        // A second Pause must not move pausedAtUtcMs forward, or the pause so far would count as
        // time run.
        if (s == null || s.status != CompanionshipSessionStatus.Running) return;
        s.status = CompanionshipSessionStatus.Paused;
        s.pausedAtUtcMs = CompanionshipClock.NowMs;
        storeFile.Save(store!);
        if (s.mode == CompanionshipMode.WorkStudy) SystemCountdownBridge.Cancel(s.sessionId);
    }

    public void CancelSession() => Finish(false);

    /// <summary>
    /// Seconds run: from the start to the end, less every pause, the one still going included; a completed
    /// countdown ends at its planned end, so it records its planned length.
    /// </summary>
    public static long RunSeconds(CompanionshipSession s, long endUtcMs)
    {
        // accumulatedPausedMs grows only on resume, so a pause still open is taken off here. A
        // rest started at 0 with 10 s paused before, paused again at 70 s and cancelled at 100 s,
        // gives 100 - 10 - 30 = 60 s.
        long openPause = s.status == CompanionshipSessionStatus.Paused && s.pausedAtUtcMs > 0 ? Math.Max(0, endUtcMs - s.pausedAtUtcMs) : 0;
        long ms = endUtcMs - s.startedAtUtcMs - s.accumulatedPausedMs - openPause;
        // Caps work at its planned length: a 25-minute session cancelled 5 minutes after its end
        // records 1500 s, not 1800.
        if (s.mode == CompanionshipMode.WorkStudy) ms = Math.Min(ms, s.endAtUtcMs - s.startedAtUtcMs - s.accumulatedPausedMs);
        return Math.Max(0, ms / 1000);
    }

    void Finish(bool completed)
    {
        var s = store?.activeSession;
        if (s == null) return;
        long end = completed && s.mode == CompanionshipMode.WorkStudy ? s.endAtUtcMs : CompanionshipClock.NowMs;
        // Built before the status changes below, because RunSeconds needs to see Paused to take
        // off an open pause.
        var record = new CompanionshipRecord
        {
            sessionId = s.sessionId, mode = s.mode, startedAtUtcMs = s.startedAtUtcMs, endedAtUtcMs = end,
            durationSeconds = RunSeconds(s, end), completed = completed,
        };
        s.status = completed ? CompanionshipSessionStatus.Completed : CompanionshipSessionStatus.Cancelled;
        SystemCountdownBridge.Cancel(s.sessionId);
        StopBackgroundSound();
        // The new record and the cleared session go into one save, so a restart does not find the
        // session still open and record it again. Queue and listeners come after it, and a
        // listener may start a new session since none is active.
        store!.records.Add(record);
        store.activeSession = null;
        storeFile.Save(store);
        sessionPage?.SetActive(false);
        if (completed) completionFeedback?.SetActive(true);
        ackQueue?.Enqueue(record);
        SessionRecorded?.Invoke(record);
        if (completed)
            GameAnalyticsTracker.Progression(ProgressionStatus.Complete, "companion", "session", null, (int)Math.Clamp(record.durationSeconds, 0, int.MaxValue), AnalyticsFields(s));
    }

    /// <summary>Rest: seconds run; work: seconds left, rounded up; the clock stands still during a pause.</summary>
    public static long ShownSeconds(CompanionshipSession? s, long nowUtcMs)
    {
        // Work adds 999 ms before dividing, so 1,500 ms left shows 2 and zero appears only once
        // the end is reached. Rest rounds down, and a value below zero shows as 0.
        if (s == null) return 0;
        long reference = s.status == CompanionshipSessionStatus.Paused ? s.pausedAtUtcMs : nowUtcMs;
        long value = s.mode == CompanionshipMode.RestSleep
            ? (reference - s.startedAtUtcMs - s.accumulatedPausedMs) / 1000
            : (s.endAtUtcMs - reference + 999) / 1000;
        return Math.Max(0, value);
    }

    void RefreshTimer(bool force)
    {
        long shown = ShownSeconds(store?.activeSession, CompanionshipClock.NowMs);
        // Update calls this every frame, so the text is rebuilt only when the second changes. For
        // example, 3,725 is written as 01:02:05.
        if (!force && shown == _lastShownSeconds) return;
        _lastShownSeconds = shown;
        if (timerText != null)
            timerText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", shown / 3600, shown % 3600 / 60, shown % 60);
    }

    void ShowPage(CompanionshipSession s)
    {
        sessionPage?.SetActive(true);
        if (modeText != null) modeText.text = s.mode == CompanionshipMode.RestSleep ? "正计时" : "倒计时";
    }

    void SaveIfActive()
    {
        if (store?.activeSession != null) storeFile.Save(store);
    }

    static Dictionary<string, object?> AnalyticsFields(CompanionshipSession s)
    {
        var fields = new Dictionary<string, object?>
        {
            ["scene"] = SceneManager.GetActiveScene().name ?? "",
            ["session_id"] = s.sessionId ?? "",
        };
        var manager = GameManager.Instance;
        // The field is left out, not sent as 0, when no character is selected.
        if (manager != null && manager.currentCharacterId > 0) fields["character_id"] = manager.currentCharacterId;
        return fields;
    }

    /// <summary>
    /// The three sounds share one key, so starting one replaces another and StopBackgroundSound
    /// ends whichever is playing.
    /// </summary>
    public void PlayNaturalSound() => PlayBackground(naturalSoundName);
    public void PlayCafeSound() => PlayBackground(cafeSoundName);
    public void PlayRainSound() => PlayBackground(rainSoundName);

    void PlayBackground(string clip)
    {
        if (string.IsNullOrEmpty(clip) || AudioManager.Instance == null) return;
        AudioManager.Instance.StopSFX(BackgroundSoundKey);
        AudioManager.Instance.PlaySFX(clip, backgroundSoundVolume, 1f, true, BackgroundSoundKey);
    }

    public void StopBackgroundSound() => AudioManager.Instance?.StopSFX(BackgroundSoundKey);
}

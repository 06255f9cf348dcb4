/*
 * Drives a CompanionshipSessionController through starts, pauses, cancels and overdue ends, and
 * checks what reaches the store, the queue, the page, the analytics and the countdown calls. The
 * clock reads a field of the test class, so session time moves only when a test reassigns it, and
 * it has to be moved before the call meant to see the new time. Tests take their controller from
 * Create and mostly read the result back through a new CompanionshipStore, which shows what was
 * persisted rather than what the controller holds in memory.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Platform.Countdown;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The session state machine on a driven wall clock: pauses, cancels, completions and a restart.</summary>
public class CompanionshipSessionControllerTests : IDisposable
{
    readonly AppWorld world = new();
    /// <summary>
    /// The kind must be UTC: NowMs converts this through DateTimeOffset, which would apply the
    /// machine's local offset to an unspecified kind.
    /// </summary>
    DateTime now = new(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);

    public CompanionshipSessionControllerTests()
    {
        // The lambda reads the field at each call, so a later assignment to now is seen without
        // setting the clock again.
        CompanionshipClock.UtcNow = () => now;
        // The call list is static and one test compares it whole, so entries left by an earlier
        // test would break that comparison.
        DesktopCountdowns.Reset();
        world.analytics.IsInitialized = true;
    }

    public void Dispose() => world.Dispose();

    long NowMs => new DateTimeOffset(now).ToUnixTimeMilliseconds();

    /// <summary>A controller on an inactive object, woken once its references are set, as a scene would.</summary>
    CompanionshipSessionController Create(out GameObject page, out CompanionshipAckQueue queue)
    {
        var root = new GameObject("SessionHost");
        root.SetActive(false);
        page = new GameObject("SessionPage");
        // Starts hidden, so a page found active later was opened by the controller.
        page.SetActive(false);
        var timer = new GameObject("Timer").AddComponent<RichText>();
        queue = new GameObject("Queue").AddComponent<CompanionshipAckQueue>();
        var controller = root.AddComponent<CompanionshipSessionController>();
        controller.sessionPage = page;
        controller.timerText = timer;
        controller.ackQueue = queue;
        // Waking comes last because the controller may need its references at once: a session that
        // ended while closed is completed during this creation, with no further call from the
        // test.
        root.SetActive(true);
        return controller;
    }

    [Fact]
    public void A_work_session_waits_paused_and_a_pause_moves_its_end_but_not_its_recorded_length()
    {
        var c = Create(out var page, out var queue);
        // A zero length is refused: no page opens and no session is stored.
        c.StartWorkStudy(0, 0);
        Assert.False(page.activeSelf);
        Assert.Null(new CompanionshipStore().Load().activeSession);

        c.StartWorkStudy(0, 25);
        var s = new CompanionshipStore().Load().activeSession!;
        // The end is planned from creation, 25 min = 1,500,000 ms ahead, although the session is
        // still paused and has to be started.
        Assert.Equal((CompanionshipSessionStatus.Paused, NowMs + 1_500_000), (s.status, s.endAtUtcMs));
        Assert.Equal("00:25:00", c.timerText!.text);
        Assert.True(page.activeSelf);
        Assert.Contains(world.analytics.Events, e => e.Category == "progression" && e.EventId == "companion:session" && e.Fields.ContainsKey("session_id"));

        c.StartOrResume();
        now = now.AddMinutes(10);
        c.Pause();
        // Starting shows a desktop countdown and pausing cancels it, both under the session's id.
        Assert.Equal(new[] { "show " + s.sessionId, "cancel " + s.sessionId }, DesktopCountdowns.Calls);
        now = now.AddMinutes(5);
        c.StartOrResume();
        // Started at 01:30, run 10 minutes and paused 5, the session resumes at 01:45 with 15
        // minutes left, so its end moves from 01:55 to 02:00.
        long plannedEnd = new DateTimeOffset(now.AddMinutes(15)).ToUnixTimeMilliseconds();
        Assert.Equal(plannedEnd, new CompanionshipStore().Load().activeSession!.endAtUtcMs);

        // Still in front past the end: the next reconcile completes it at its planned end.
        now = now.AddMinutes(20);
        c.Reconcile();
        var record = c.GetRecords().Single();
        // The clock stands at 02:05, but the record ends at 02:00. The span since the start is 30
        // minutes, and the 5 paused ones are left out, giving 1500 s.
        Assert.Equal((1500L, true, plannedEnd), (record.durationSeconds, record.completed, record.endedAtUtcMs));
        Assert.Null(new CompanionshipStore().Load().activeSession);
        Assert.False(page.activeSelf);
        Assert.Equal(record.sessionId, queue.Items.Single().sessionId);
        Assert.Contains(world.analytics.Events, e => e.EventId == "companion:session" && e.Score == 1500);
    }

    [Fact]
    public void A_running_countdown_whose_end_passed_while_closed_completes_at_the_next_creation()
    {
        var first = Create(out _, out _);
        first.StartWorkStudy(0, 25);
        first.StartOrResume();
        long end = new CompanionshipStore().Load().activeSession!.endAtUtcMs;
        // The controller goes while its session is still running in the store, which is all the
        // next controller has to work from.
        EngineObject.Destroy(first.gameObject);

        // The end was 01:55 and the clock now reads 03:30; the record must carry the former, not
        // the moment of discovery.
        now = now.AddHours(2);
        var second = Create(out _, out var queue);
        var record = second.GetRecords().Single();
        Assert.Equal((1500L, true, end), (record.durationSeconds, record.completed, record.endedAtUtcMs));
        Assert.Single(queue.Items);
        Assert.Single(new CompanionshipStore().Load().records);
    }

    // Rest created, started after 10 s, run 90 s; cancelled work counts the time actually run, and a pause
    // still going at the end is not counted.
    [Theory]
    [InlineData(true, 10, 90, 0, 90)]
    [InlineData(false, 0, 300, 0, 300)]
    [InlineData(false, 0, 300, 120, 300)]
    [InlineData(true, 0, 60, 3600, 60)]
    [InlineData(false, 5, 0, 30, 0)]
    public void A_cancelled_session_records_the_time_it_ran(bool rest, int waitSeconds, int runSeconds, int openPauseSeconds, long recorded)
    {
        var c = Create(out _, out var queue);
        if (rest) c.StartRestSleep();
        else c.StartWorkStudy(0, 25);
        // The session exists but is not started, so this wait must not be counted: rest created,
        // 10 s waited and 90 s run records 90.
        now = now.AddSeconds(waitSeconds);
        c.StartOrResume();
        now = now.AddSeconds(runSeconds);
        // Zero means the session is cancelled while running; otherwise it is cancelled during a
        // pause, as with 300 s run and 120 s paused, which records 300.
        if (openPauseSeconds > 0)
        {
            c.Pause();
            now = now.AddSeconds(openPauseSeconds);
        }
        c.CancelSession();
        var record = c.GetRecords().Single();
        Assert.Equal((recorded, false), (record.durationSeconds, record.completed));
        // A session that ran 0 s still leaves a record, but nothing is queued for it; the queue
        // takes those of at least one second.
        Assert.Equal(recorded >= 1 ? 1 : 0, queue.Items.Count);
    }

    [Fact]
    public void A_new_start_records_the_open_session_as_cancelled_first_and_the_file_holds_the_state()
    {
        var c = Create(out _, out _);
        c.StartRestSleep();
        c.StartOrResume();
        now = now.AddSeconds(42);
        // The rest session is still running here, so this call has to close it at 42 s before the
        // work session takes its place.
        c.StartWorkStudy(1, 0);
        var old = c.GetRecords().Single();
        Assert.Equal((CompanionshipMode.RestSleep, 42L, false), (old.mode, old.durationSeconds, old.completed));

        string json = File.ReadAllText(new CompanionshipStore().FilePath);
        // A raw text match, so it pins the property names, the spacing and the status being
        // written as a number, not only the value.
        Assert.Contains("\"status\":2", json);
        Assert.Contains("\"accumulatedPausedMs\":0", json);
        Assert.Equal(CompanionshipMode.WorkStudy, new CompanionshipStore().Load().activeSession!.mode);
    }

    [Fact]
    public void A_session_finished_while_the_record_file_cannot_be_written_still_goes_to_the_queue()
    {
        var c = Create(out var page, out var queue);
        c.StartRestSleep();
        c.StartOrResume();
        string path = new CompanionshipStore().FilePath;
        // The file has to go first, since a directory cannot be created where a file of that name
        // exists.
        File.Delete(path);
        Directory.CreateDirectory(path); // nothing can be written in its place
        now = now.AddSeconds(90);

        c.CancelSession();
        // The queue is fed even though the save failed, so the 90 s session is not lost to the
        // player's view.
        Assert.Equal(90, Assert.Single(queue.Items).durationSeconds);
        Assert.False(page.activeSelf);
        Assert.True(world.Logged("保存失败"));
    }

    [Theory]
    [InlineData(CompanionshipMode.RestSleep, CompanionshipSessionStatus.Running, 0, 0, 125_500, 125)]
    [InlineData(CompanionshipMode.RestSleep, CompanionshipSessionStatus.Paused, 60_000, 10_000, 125_500, 50)]
    [InlineData(CompanionshipMode.WorkStudy, CompanionshipSessionStatus.Running, 0, 0, 1_000, 1499)]
    [InlineData(CompanionshipMode.WorkStudy, CompanionshipSessionStatus.Running, 0, 0, 1_600_000, 0)]
    [InlineData(CompanionshipMode.WorkStudy, CompanionshipSessionStatus.Paused, 0, 0, 1_000_000, 1500)]
    public void Shown_seconds(CompanionshipMode mode, CompanionshipSessionStatus status, long pausedAt, long accumulated, long now, long shown)
    {
        // Rest counts up from the start and has no end, hence 0; work counts down to 1,500,000 ms.
        // A paused session is measured at its pause: 60,000 - 10,000 ms shows 50 s whatever the
        // time is now.
        var s = new CompanionshipSession { mode = mode, status = status, startedAtUtcMs = 0, endAtUtcMs = mode == CompanionshipMode.WorkStudy ? 1_500_000 : 0, pausedAtUtcMs = pausedAt, accumulatedPausedMs = accumulated };
        // Part seconds are dropped, 125,500 ms giving 125, and a countdown past its end shows 0
        // rather than a negative number.
        Assert.Equal(shown, CompanionshipSessionController.ShownSeconds(s, now));
    }
}

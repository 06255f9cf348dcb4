/*
 * Tests how task events are posted: ReportOnce with its half-second repeat window, Report without
 * one, and the Acknowledged event raised when a count is answered. The reporter is static, so each
 * test starts from a reset backend, a new world and a saved token, and Dispose resets the shared
 * state. World time moves through Advance in steps of 0.1 seconds, while replies are awaited in
 * real time with RunUntilReal.
 */
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.DailyPlan;

public class TaskEventReporterTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly BackendFixture backend;
    readonly AppWorld world;

    public TaskEventReporterTests(BackendFixture backend)
    {
        this.backend = backend;
        // The class shares one backend, and the tests count its requests from zero, so it is reset
        // before each.
        backend.Reset();
        world = new AppWorld(step: 0.1f, origin: backend.BaseUrl);
        HttpConfig.ApplySavedEnvironment();
        ShellState.Reset();
        UserSessionStorage.SaveToken(backend.State.IssueToken(backend.State.DemoUser.Uid), "");
    }

    public void Dispose()
    {
        // The time scale is global and one test sets it to zero, which would otherwise carry over
        // into later tests.
        Time.timeScale = 1f;
        ShellState.Reset();
        world.Dispose();
    }

    // Each step: "once CODE", "report CODE" or "wait SECONDS"; then the event codes posted.
    public static TheoryData<string[], string[]> Cases => new()
    {
        { ["once  OPEN_SCHEDULE "], ["OPEN_SCHEDULE"] },
        { ["once ", "once    ", "report  "], [] },
        { ["once A", "once A", "wait 0.3", "once A"], ["A"] },
        { ["once A", "wait 0.6", "once A"], ["A", "A"] },
        { ["once A", "once B", "once A"], ["A", "B"] },
        { ["report A", "report A", "once A", "report A"], ["A", "A", "A", "A"] },
        { ["once A", "report A", "once A"], ["A", "A"] },
    };

    /// <summary>
    /// The window belongs to each code: A, B, A posts A and B. A wait of 0.3 seconds stays inside
    /// it and 0.6 is past it. Report neither opens nor clears a window: after two reports of A, a
    /// ReportOnce of A still posts, while in once, report, once the last is dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ReportOnce_trims_ignores_blanks_and_drops_repeats_within_half_a_second_while_Report_never_does(string[] steps, string[] posted)
    {
        foreach (var step in steps)
        {
            string verb = step.Split(' ')[0];
            // Everything after the first space is kept, so "once  OPEN_SCHEDULE " hands over the
            // code with a space on both sides, and "once " hands over an empty text.
            string arg = step[(verb.Length + 1)..];
            if (verb == "once") TaskEventReporter.ReportOnce(arg);
            else if (verb == "report") TaskEventReporter.Report(arg);
            else world.host.Advance(float.Parse(arg, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.True(world.host.RunUntilReal(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Count >= posted.Length, TimeSpan.FromSeconds(30)));
        // The wait above ends as soon as enough requests are in, at once when none are expected.
        // The extra frames let a surplus post show up before the exact comparison.
        world.host.Frame(3);
        var bodies = backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Select(r => r.BodyText).ToArray();
        // Reports go out side by side, so they may arrive in any order.
        Assert.Equal(posted.Select(c => "{\"event_code\":\"" + c + "\"}").Order(), bodies.Order());
    }

    [Fact]
    public void The_repeat_window_runs_on_unscaled_time_and_a_failed_report_stays_quiet()
    {
        // With the scale at zero scaled time stands still, so the second post can only come from a
        // window measured in unscaled time; 0.6 seconds is past its half second.
        Time.timeScale = 0f;
        TaskEventReporter.ReportOnce("OPEN_CITY_MAP");
        world.host.Advance(0.6f);
        TaskEventReporter.ReportOnce("OPEN_CITY_MAP");
        Assert.True(world.host.RunUntilReal(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Count == 2, TimeSpan.FromSeconds(30)));

        backend.On("POST", ShellEndpoints.TaskEvents, BackendReply.ResetConnection());
        TaskEventReporter.Report("OPEN_CITY_MAP");
        // The failure shows up as a log line with the endpoint and 失败, and must not be logged as
        // an exception.
        Assert.True(world.host.RunUntilReal(() => world.Logged(ShellEndpoints.TaskEvents + " 失败"), TimeSpan.FromSeconds(30)));
        Assert.DoesNotContain(world.logs, l => l.type == LogType.Exception);
    }

    // A count answered late belongs to whoever sent it: not to the next user, nor to a world started since.
    [Theory]
    [InlineData("same user", true)]
    [InlineData("another user signed in", false)]
    [InlineData("world reset", false)]
    public void A_late_count_is_passed_on_only_to_the_user_and_world_that_sent_it(string meanwhile, bool passedOn)
    {
        // The delay holds the answer back so that the change of user or world below happens while
        // the count is still pending.
        backend.On("POST", ShellEndpoints.TaskEvents, BackendReply.Seeded().After(300));
        var counted = new List<string>();
        TaskEventReporter.Acknowledged += counted.Add;
        TaskEventReporter.Report("OPEN_SCHEDULE");
        // Only the stored user id changes, to one that differs from the sender's, and that alone
        // must keep the count from being passed on.
        if (meanwhile == "another user signed in") UserSessionStorage.WriteUid(backend.State.DemoUser.Uid + 1);
        if (meanwhile == "world reset")
        {
            TaskEventReporter.ResetForTests();
            // Subscribing again after the reset means an empty list shows that the late count was
            // withheld, not that nobody was listening.
            TaskEventReporter.Acknowledged += counted.Add;
        }
        Assert.True(world.host.RunUntilReal(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.Answered), TimeSpan.FromSeconds(30)));
        // The reply handled, whatever it passed on.
        Assert.True(world.host.RunUntilSettled());
        Assert.Equal(passedOn ? ["OPEN_SCHEDULE"] : [], counted);
    }
}

/*
 * Follows a signed-in user through the task centre and checks the analytics events recorded on the
 * way. Opening the panel completes the task itself, so the test waits until the backend has
 * answered the OPEN_TASK_CENTER event before it refreshes the daily list; a refresh made sooner
 * could still show the task as open.
 */
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>What the task centre reports to analytics as it is used; a backend of its own, so its task is still open.</summary>
public class TaskCentreAnalyticsTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public TaskCentreAnalyticsTests(BackendFixture backend) : base(backend) { }

    [Fact]
    public void The_task_centre_reports_its_daily_tab_a_tap_on_a_task_and_the_claim_of_its_reward()
    {
        BootSignedIn();
        ui.Tap("taskPanelEntry");
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.Answered && r.BodyText.Contains("OPEN_TASK_CENTER"))));
        ui.Get<DailyTaskPanelView>("Task").Refresh();
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "OPEN_TASK_CENTER" && r.task.CanClaim)));
        Assert.Single(Sent("task:show:daily"));
        ui.Advance(0.5f);
        ui.Tap(TaskRow("OPEN_TASK_CENTER").actionButton!.gameObject);
        Assert.True(Until(() => Sent("task:reward_claim:daily").Count == 1));
        Assert.Equal("OPEN_TASK_CENTER", Sent("task:click:daily").Single().Fields["task_code"]);
        // The row was claimable when tapped, so the tap counts as a click and a claim but not as a
        // go click.
        Assert.Empty(Sent("task:go_click:daily"));
    }

    /// <summary>
    /// Filters the recorded events anew at each call, which lets Until poll it.
    /// </summary>
    List<Nubero.Platform.Analytics.AnalyticsEvent> Sent(string id) => world.analytics.Events.Where(e => e.EventId == id).ToList();
}

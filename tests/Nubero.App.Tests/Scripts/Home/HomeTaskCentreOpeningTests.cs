using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>The task centre counts its own opening, on a backend of its own so no other test has opened it today.</summary>
public class HomeTaskCentreOpeningTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomeTaskCentreOpeningTests(BackendFixture backend) : base(backend) { }

    static DailyTaskItemView? Row(string code) => HomeDesktopHabitsTests.Row(code);

    [Fact]
    public void The_task_centre_shows_its_own_opening_counted_after_one_more_load()
    {
        BootSignedIn();
        // The home screen's own status event goes out once the session is back: let it be counted first, so its
        // answer does not reload the list below.
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.Answered && r.BodyText.Contains("VIEW_CHARACTER_STATUS"))));
        ui.Advance(0.5f);
        // The list is asked for as the centre opens, before its opening event is reported; the backend counts
        // the event after it answered the list.
        backend.On("POST", ShellEndpoints.TaskEvents, BackendReply.Seeded().After(300));
        ui.Tap("taskPanelEntry");
        Assert.True(Until(() => Row("OPEN_TASK_CENTER")?.task is { CanClaim: true }));
        Assert.Equal("领取", Row("OPEN_TASK_CENTER")!.actionText!.text);
        ui.Advance(2f);
        Assert.Equal(2, backend.RequestsTo("GET", ShellEndpoints.DailyTasks).Count);
    }
}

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
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.Answered && r.BodyText.Contains("VIEW_CHARACTER_STATUS"))) && Settled());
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

/// <summary>The opening's count coming back before the list it was reported after (a slow list, a quick event).</summary>
public class HomeTaskCentreQuickCountTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomeTaskCentreQuickCountTests(BackendFixture backend) : base(backend) { }

    [Fact]
    public void A_count_back_before_the_list_is_shown_by_one_more_load()
    {
        BootSignedIn();
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.Answered && r.BodyText.Contains("VIEW_CHARACTER_STATUS"))) && Settled());
        ui.Advance(0.5f);
        // The first list is read before the event counts, and arrives after its count.
        string before;
        using (var http = new HttpClient())
        {
            http.DefaultRequestHeaders.Add("Authorization", "Bearer " + HttpConfig.Token);
            using var response = http.Send(new HttpRequestMessage(HttpMethod.Get, backend.Url(ShellEndpoints.DailyTasks)));
            using var body = new StreamReader(response.Content.ReadAsStream());
            before = body.ReadToEnd();
        }
        Assert.Contains("OPEN_TASK_CENTER", before);
        backend.On("GET", ShellEndpoints.DailyTasks, BackendReply.Json(before).After(600), BackendReply.Seeded());
        ui.Tap("taskPanelEntry");
        Assert.True(Until(() => HomeDesktopHabitsTests.Row("OPEN_TASK_CENTER")?.task is { CanClaim: true }));
        ui.Advance(2f);
        Assert.Equal(3, backend.RequestsTo("GET", ShellEndpoints.DailyTasks).Count); // ours, the stale one, the fresh one
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
    }
}

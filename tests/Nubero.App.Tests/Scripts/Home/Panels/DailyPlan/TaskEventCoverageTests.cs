/*
 * Posts each code in TaskEventCodes straight to a seeded backend over plain HTTP and requires at
 * least one task to match it. A second test checks that the codes the friend panels report are
 * among those same constants, so the first test covers them too.
 */
using System.Net.Http.Headers;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.DailyPlan;

/// <summary>Every task event the app reports advances a task on the stand-in.</summary>
public sealed class TaskEventCoverageTests : IDisposable
{
    readonly BackendFixture backend = BackendFixture.Create(seededRoutes: true);
    readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        backend.Dispose();
    }

    /// <summary>
    /// Reads the constants by reflection, so a newly added one becomes a test case by itself.
    /// IsLiteral keeps const fields and skips static readonly ones; the cast requires each constant
    /// to be a string.
    /// </summary>
    static List<string> Codes() => typeof(TaskEventCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();

    public static TheoryData<string> AppEventCodes() => new(Codes());

    [Theory]
    [MemberData(nameof(AppEventCodes))]
    public async Task An_event_the_app_reports_advances_a_task(string code)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, backend.Url(ShellEndpoints.TaskEvents))
        {
            Content = new StringContent(JsonSerializer.Serialize(new { event_code = code }), Encoding.UTF8, "application/json"),
        };
        // The request does not go through the app's client, so it needs its own token, issued by
        // the same backend for the demo user.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", backend.State.IssueToken(BackendState.DemoUid));
        using var reply = await http.SendAsync(request);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // The code is passed as the failure message, so a failing case names the event that no
        // task matched.
        Assert.True(doc.RootElement.GetProperty("data").GetProperty("matched").GetInt32() >= 1, code);
    }

    [Fact]
    public void The_codes_the_panels_report_are_among_the_listed_ones()
    {
        var listed = Codes().ToHashSet();
        // The first set is the one that must be contained in the second, so the listed codes may
        // hold more than these three.
        Assert.Superset(new HashSet<string> { FriendAddPanel.MarraAcceptEvent, FriendMessagePanel.OpenFriendEntryEvent, FriendMessagePanel.OpenMessageListEvent }, listed);
    }
}

using Nubero.App.Tests.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Net;

/// <summary>
/// The home screen starting signed in while one of its start-up calls gets a bad reply: it settles on the home
/// view or the sign-in page, logs no exception, never the token and no huge text whole, and its header still opens
/// the side bar.
/// </summary>
public class HomeStartBadReplyTests(BackendFixture backend) : HomeSceneTestBase(backend)
{
    static readonly string[] Routes =
    [
        ShellEndpoints.Profile, ShellEndpoints.AppInit, ShellEndpoints.VersionCheck, ShellEndpoints.WalletBalances, "/api/affinity/summary",
        "/api/users/chat/history", "/api/chat/groups", "/api/chat/dm/conversations", "/api/friend/requests", "/api/user/characters",
    ];

    static readonly string[] Replies =
        ["malformed JSON", "HTML page with 502", "500 without body", "connection dropped", "business error with a huge message", "data of wrong types"];

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var route in Routes)
            foreach (var reply in Replies) data.Add(route, reply);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_home_screen_starts_through_a_bad_start_up_reply(string route, string reply)
    {
        backend.On("GET", route, BadReply.All.Single(b => b.Name == reply).Make());
        StoredSession.Restore(backend, backend.State.DemoUser.Uid);
        string token = BackendCall.Token;
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => backend.RequestsTo("GET", route).Count > 0 && backend.Requests.All(r => r.Answered)) && Settled(), route + " was not asked");
        Assert.True(Settled());
        ui.Advance(2f);

        var state = Manager.currentGameState;
        Assert.True(state is GameManager.GameState.Main or GameManager.GameState.Login, "stuck in " + state);
        Assert.DoesNotContain(world.logs, l => l.type == LogType.Exception);
        Assert.DoesNotContain(world.logs, l => l.message.Contains(token, StringComparison.Ordinal));
        var whole = world.logs.Where(l => l.message.Contains(BadReply.HugeText[..5000], StringComparison.Ordinal)).Select(l => l.message[..Math.Min(100, l.message.Length)]).ToList();
        Assert.True(whole.Count == 0, "a huge text logged whole:\n" + string.Join("\n", whole));
        if (state == GameManager.GameState.Main)
        {
            ui.Tap("HeadInfo");
            ui.Advance(0.5f);
            Assert.True(ui.IsActive("Entry_settings"));
        }
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
    }
}

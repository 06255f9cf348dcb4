/*
 * Checks how each backend client attaches the session token, by sending one call per client to a
 * recording backend and comparing the Authorization headers that arrive. DriveEveryClient makes
 * the calls, and the path tables below it say which are expected, which need a session, which
 * carry no header and which keep a given "Bearer ". The tables and the driver must change
 * together: a missing request and an unlisted one both fail the test. A second test scans the
 * app's sources, so that the header is named only under Scripts/Net.
 */
using Home;
using Nubero.Platform.Push;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Net;

public class BackendCallTests : IClassFixture<BackendFixture>, IDisposable
{
    const string DmEvents = "/api/chat/dm/5/events";

    readonly ChatTestWorld world;
    readonly GroupChatClient social;

    public BackendCallTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        HTTPManager.ResetState();
        HTTPManager.idleConnections = _ => 99; // only the clients' own requests go out
        HttpConfig.ChatBaseUrl = backend.BaseUrl;
        // Built before a test sets HttpConfig.Token, so its requests can carry that token only if
        // it is looked up after construction.
        social = new GroupChatClient(backend.BaseUrl, "");
    }

    /// <summary>
    /// Most of what is put back here is static and would otherwise leak into the tests that run
    /// next.
    /// </summary>
    public void Dispose()
    {
        social.Dispose();
        HTTPManager.ResetState();
        HttpClientSettings.ResetToDefaults();
        PushService.Current = new LocalPushService();
        world.Dispose();
    }

    /// <summary>One call of every client that talks to the backend, each to a path of its own.</summary>
    void DriveEveryClient()
    {
        var runner = world.Add<CoroutineRunner>("runner");
        // The callbacks are null here and in most calls below because only the requests that leave
        // matter, not how their replies are handled.
        HttpRequestManager.Instance.GetRequest("/api/probe/manager-get", null, null);
        runner.StartCoroutine(HttpRequestManager.Instance.PostRaw("/api/probe/manager-post", "{}", null, null));
        runner.StartCoroutine(ApiCall.Send<object>(WebRequest.kHttpVerbGET, "/api/probe/api-call", null, false, null, null));
        CharacterSwitchClient.GetCurrent(null, null);
        runner.StartCoroutine(ScheduleApiClient.GetSchedules(1, 10, null, null, null, null));

        var warmer = world.Add<ConnectionPreWarmer>("warmer");
        warmer.baseUrls = new List<string> { world.Backend.BaseUrl };
        warmer.extraPrewarmPaths = new List<string> { "/api/probe/warm" };
        // With no delay and no DNS lookup the warm-up request goes out at once, inside the time
        // the test waits.
        warmer.prewarmDelaySeconds = 0f;
        warmer.enableDnsPrefetch = false;

        PushService.Current = new LocalPushService();
        // Unregistering needs an uploaded registration id to report; the stored one makes the
        // request go out when there is a session.
        PlayerPrefs.SetString(JPushDeviceReporter.UploadedRegistrationIdKey, "reg-1");
        runner.StartCoroutine(JPushDeviceReporter.UnregisterCurrentDevice());
        runner.StartCoroutine(new AccountDeletionClient().DeleteAccount("", null, null));

        social.ListGroups();
        social.ConnectGroupEvents(5);
        social.ConnectDmEvents(5);
        social.SendMessage(5, "hi", null, null, null);
        social.RequestReplySuggestions(new[] { new ReplySuggestionMessage { Role = "user", Content = "hi" } }, 1);

        var legacy = world.Add<ChatGPTSSEClient>("legacy");
        legacy.apiBaseUrl = world.Backend.BaseUrl;
        legacy.SendMessage("hi", "u1");
        world.Add<AIChatClient>("chat").SendChatMessage("hi");
        var voice = world.Add<VoiceUploadClient>("voice");
        runner.StartCoroutine(voice.UploadWavCoroutine(new byte[] { 1, 2, 3 }, null, null));

        var history = world.Add<ChatHistoryManager>("history");
        history.enablePersistence = false;
        history.MapServerMessagesToLocal(new List<MessageHistoryItem> { new() { id = 1, role = "assistant", type = "emoji", content = "开心" } }, olderPage: false);

        new SMSClient(world.Backend.BaseUrl, runner).SendVerificationCode("13800000000", null, null);
    }

    /// <summary>
    /// A new client needs its path here as well as its call above, and an entry in KeepAGivenBearer
    /// if it passes a given prefix through.
    /// </summary>
    static readonly string[] EveryPath =
    {
        "/api/probe/manager-get", "/api/probe/manager-post", "/api/probe/api-call", ShellEndpoints.CurrentCharacter, ScheduleApiClient.Prefix,
        "/api/probe/warm",
        ShellEndpoints.DeviceUnregister, AccountDeletionClient.Path, "/api/chat/groups", "/api/chat/groups/5/events", DmEvents,
        "/api/chat/groups/5/messages", "/api/chat/suggestions", "/api/chat/stream", "/api/chat",
        VoiceUploadClient.TextEndpoint, "/api/users/chat/history", "/api/sticker/enjoy/list", ShellEndpoints.SmsSend,
    };

    // Without a session nothing is reported about the device and the social calls that need one are not sent.
    static readonly string[] OnlyWithSession = { ShellEndpoints.DeviceUnregister, "/api/chat/groups" };

    // The code request comes before any session exists; the connection keep-alive of the origins ("/") is no call.
    static readonly string[] NeverAuthorized = { ShellEndpoints.SmsSend, "/" };

    // The clients whose rule keeps a token that already says "Bearer " as it is; every other one puts "Bearer " in front.
    static readonly string[] KeepAGivenBearer =
        { ScheduleApiClient.Prefix, "/api/chat/groups", "/api/chat/groups/5/events", "/api/chat/groups/5/messages", "/api/chat/suggestions" };

    /// <summary>
    /// "tok-1" arrives as "Bearer tok-1" from each client that authorizes. "Bearer tok-2" arrives
    /// unchanged from the clients in KeepAGivenBearer and with a second "Bearer " in front from the
    /// others. The empty token must give no header at all.
    /// </summary>
    [Theory]
    [InlineData("tok-1")]
    [InlineData("Bearer tok-2")]
    [InlineData("")]
    public void Every_client_sends_its_authorization_form_and_none_without_a_token(string token)
    {
        HttpConfig.Token = token;
        var expected = token.Length > 0 ? EveryPath : EveryPath.Except(OnlyWithSession).ToArray();

        DriveEveryClient();
        // The wait ends as soon as each expected path has been seen, or after 30 s without failing
        // by itself.
        world.Host.RunUntilReal(() => expected.All(p => world.Backend.Requests.Any(r => r.Path == p)), TimeSpan.FromSeconds(30));
        // The extra time lets requests that should not have been sent still arrive and be caught.
        world.For(0.3);
        // After a timed-out wait this names the paths that are missing.
        Assert.Empty(expected.Except(world.Backend.Requests.Select(r => r.Path)));

        var requests = world.Backend.Requests;
        Assert.Empty(requests.Select(r => r.Path).Except(expected).Except(NeverAuthorized));
        foreach (var request in requests)
        {
            bool authorized = token.Length > 0 && request.Path != DmEvents && !NeverAuthorized.Contains(request.Path);
            string header = KeepAGivenBearer.Contains(request.Path) && token.StartsWith("Bearer ", StringComparison.Ordinal) ? token : "Bearer " + token;
            // Comparing with null makes a header that should be absent fail just like a wrong one.
            Assert.True((authorized ? header : null) == request.Header("Authorization"), request + ": " + request.Header("Authorization"));
        }
        // The direct-message stream is the exception: its token travels in the query, exactly as
        // set and without a prefix, and is present but empty when there is no session.
        var dm = Assert.Single(requests, r => r.Path == DmEvents);
        Assert.Equal(token, dm.Query["token"]);
    }

    [Fact]
    public void No_code_of_the_app_outside_the_one_path_names_the_authorization_header()
    {
        // Climbs from the test's output folder to the one holding Nubero.slnx, so the test has to
        // run from inside the source tree.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Nubero.slnx"))) dir = dir.Parent!;
        string app = Path.Combine(dir.FullName, "src", "Nubero.App");
        // The closing separator keeps a sibling folder whose name merely starts with "Net" from
        // being exempt too.
        string net = Path.Combine(app, "Scripts", "Net") + Path.DirectorySeparatorChar;
        // The search includes the quotes, so it finds the string literal in any case but not a
        // plain mention of the word. Files under obj are build output and are skipped.
        var offenders = Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(net, StringComparison.Ordinal) && !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .Where(f => File.ReadAllText(f).Contains("\"Authorization\"", StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.GetRelativePath(app, f));
        Assert.Empty(offenders);
    }
}

/*
 * Runs each client call against broken replies, a refused connection and a silent backend, and
 * checks that it ends in one outcome. A ClientCall starts the request and reports to a CallProbe,
 * whose successes and failures are then counted. Check handles one call with one reply and adds
 * what it finds to a shared list, so a single run shows all the problems of a call. Base address
 * and timeout are static settings, changed for a test and restored in a finally block.
 */
using System.Net;
using System.Net.Sockets;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Net;

/// <summary>
/// Every backend call of the app against every bad reply the stand-in can give: each call must end in exactly
/// one outcome, report a failure where the reply is no success for what it reads, and log neither an exception,
/// the token, nor a whole huge reply (tips bound what they show themselves).
/// </summary>
public class BadReplyHarnessTests(BackendFixture backend) : SignedInClientTest(backend)
{
    public static TheoryData<ClientCall> Calls => new(ClientCall.All);

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_survives_every_bad_reply(ClientCall call)
    {
        var problems = new List<string>();
        foreach (var bad in BadReply.All)
        {
            // Reset comes before the new reply is set, so that the previous reply and its requests
            // play no part in this round.
            backend.Reset();
            backend.On(call.Method, call.Path, bad.Make());
            // The kind of bad reply and what the call reads decide together whether a success is
            // wrong; a Loose reply may end either way for calls that accept it.
            Check(call, bad.Name, call.MustFail(bad.Kind), problems);
        }

        // Nothing listens on a port just given back.
        string before = HttpConfig.BaseUrl;
        HttpConfig.BaseUrl = "http://127.0.0.1:" + FreePort();
        // Strict for each call, because no reply exists that could be read as a success.
        try { Check(call, "connection refused", strict: true, problems); }
        finally { HttpConfig.BaseUrl = before; }

        Assert.True(problems.Count == 0, call.Name + ":\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Every_call_gives_up_on_a_backend_that_never_answers()
    {
        var before = HttpClientSettings.RequestTimeout;
        // Two seconds in place of the normal limit, so that calls using this setting fail long
        // before the 30 s reply arrives.
        HttpClientSettings.RequestTimeout = TimeSpan.FromSeconds(2);
        try
        {
            backend.Reset();
            var probes = new List<(ClientCall call, CallProbe probe)>();
            // The story calls wait 90 s for a chapter to be written; the rest give up within half a minute.
            foreach (var call in ClientCall.All.Where(c => c.TimeoutSeconds <= 30))
            {
                backend.On(call.Method, call.Path, BackendReply.Seeded().After(TimeSpan.FromSeconds(30)));
                var probe = new CallProbe();
                // Start returns a coroutine for calls that need a runner, and null for those that
                // run by themselves.
                if (call.Start(probe, runner) is { } task) runner.StartCoroutine(task);
                probes.Add((call, probe));
            }
            // A quiet call reports no failure by design: waiting for its outcome would only use up the patience.
            var reporting = probes.Where(p => !p.call.Quiet).ToList();
            // All calls were started first, so their time-outs overlap and 40 s cover them
            // together, including one with a limit of 30 s of its own.
            world.host.RunUntilReal(() => reporting.All(p => p.probe.Outcomes > 0), TimeSpan.FromSeconds(40));
            // A call without any outcome has zero failures, so it is listed here along with those
            // that answered twice or succeeded.
            var hanging = reporting.Where(p => p.probe.Failures != 1 || p.probe.Successes != 0).Select(p => p.call.Name + " " + Describe(p.probe)).ToList();
            Assert.True(hanging.Count == 0, "no single failure after a time-out:\n" + string.Join("\n", hanging));
        }
        finally { HttpClientSettings.RequestTimeout = before; }
    }

    [Theory]
    [InlineData("file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/a.png")]
    public void A_presigned_upload_address_that_is_not_http_is_refused_and_nothing_is_confirmed(string address)
    {
        string local = Path.Combine(world.dataDir, "local.png");
        Directory.CreateDirectory(world.dataDir);
        File.WriteAllBytes(local, [1, 2, 3]);
        // The "file" row becomes the address of a real file, known only at run time; the last
        // assertion then checks that its bytes are untouched.
        string url = address == "file" ? new Uri(local).AbsoluteUri : address;
        // Only the avatar upload asks for its address and so needs this reply; the photo upload is
        // handed the same address directly.
        backend.On("POST", AvatarUploadClient.PresignPath, BackendReply.Envelope(new { upload_url = url, public_url = "http://127.0.0.1/a.png", max_bytes = 1 << 20 }));

        string? avatarError = null;
        CheckinError? photoError = null;
        bool uploaded = false;
        AvatarUploadClient.Instance.UploadAvatar([1, 2, 3, 4], "image/png", _ => uploaded = true, e => avatarError = e);
        runner.StartCoroutine(CheckinApiClient.UploadPhoto(new PhotoPresignData { upload_url = url }, [1, 2, 3], "image/jpeg", () => uploaded = true, e => photoError = e));
        Assert.True(Until(() => avatarError != null && photoError != null));

        Assert.False(uploaded);
        // The avatar error may have words in front of the refusal, while the photo error must be
        // exactly the refusal.
        Assert.EndsWith(NetworkAddress.RefusedText, avatarError);
        Assert.Equal(NetworkAddress.RefusedText, photoError!.Message);
        Assert.Empty(backend.RequestsTo("POST", AvatarUploadClient.ConfirmPath));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(local));
    }

    void Check(ClientCall call, string name, bool strict, List<string> problems)
    {
        // Emptied for each reply, so that a logged line is blamed on the reply that caused it.
        world.logs.Clear();
        var probe = new CallProbe();
        try
        {
            if (call.Start(probe, runner) is { } task) runner.StartCoroutine(task);
            // A quiet call may never report, so it gets 2 s and not the full 15.
            world.host.RunUntilReal(() => probe.Outcomes > 0, TimeSpan.FromSeconds(call.Quiet ? 2 : 15));
            // A second outcome would come within a few frames of the first.
            Assert.True(Settled());
            // Requests still open are waited for, so that a late answer does not fall into the
            // next reply's round.
            world.host.RunUntilReal(() => backend.Requests.All(r => r.Answered), TimeSpan.FromSeconds(30));
        }
        catch (Exception e)
        {
            // This also catches the failed assertion above, so one bad reply is noted and the
            // remaining ones still run.
            problems.Add(name + ": threw " + e.GetType().Name + " " + e.Message);
            return;
        }

        // Zero outcomes are accepted from a quiet call only, and two or more from none. The
        // success check comes second, so a wrong count is reported once and not twice.
        if (probe.Outcomes != 1 && !(call.Quiet && probe.Outcomes == 0)) problems.Add(name + ": " + Describe(probe));
        else if (strict && probe.Successes > 0) problems.Add(name + ": reported as a success");

        string token = BackendCall.Token;
        foreach (var (message, type) in world.logs)
        {
            if (type == LogType.Exception) problems.Add(name + ": logged " + First(message));
            // An empty token is contained in every string, so without the length check each log
            // line would be reported.
            if (token.Length > 0 && message.Contains(token, StringComparison.Ordinal)) problems.Add(name + ": logged the token");
            // The first 5000 of the 200,000 characters stand for the whole text; a message that
            // quotes a shorter excerpt passes.
            if (message.Contains(BadReply.HugeText[..5000], StringComparison.Ordinal)) problems.Add(name + ": logged a huge text whole (" + message.Length + " characters)");
        }
    }

    static string Describe(CallProbe p) => p.Outcomes == 0 ? "no outcome" : p.Successes + " successes and " + p.Failures + " failures";

    static string First(string message) => message.Length > 160 ? message[..160] : message;

    static int FreePort()
    {
        // Port 0 lets the system pick a free port; once the listener has stopped, a connection to
        // it is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}

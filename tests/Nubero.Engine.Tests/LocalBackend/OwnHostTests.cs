using System.Net;
using System.Net.Http.Headers;
using Nubero.LocalBackend.Routes;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>A page that points its own name at the loopback address reaches nothing: the stand-in answers only a Host of its own loopback name and port.</summary>
public sealed class OwnHostTests : StandInTest
{
    /// <summary>
    /// The port is known only once the backend runs, so {port} and {other} are filled in by the
    /// test.
    /// </summary>
    public static TheoryData<string, bool> Hosts => new()
    {
        { "127.0.0.1:{port}", true },
        { "localhost:{port}", true },
        { "LocalHost:{port}", true },
        { "[::1]:{port}", true },
        { "evil.example", false },
        { "attacker.test:{port}", false },
        { "127.0.0.1.nip.io:{port}", false },
        { "localhost.attacker.test:{port}", false },
        { "127.0.0.1:{other}", false },
        { "127.0.0.1", false },
        { "[::2]:{port}", false },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task Only_a_request_to_its_own_loopback_name_and_port_signs_in_or_reads_a_group(string host, bool answered)
    {
        int port = client.Backend.Port;
        // The wrong port is the next one up, or the one below when the port is 65535, so it stays
        // within the valid range.
        host = host.Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("{other}", (port == 65535 ? port - 1 : port + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var http = new HttpClient();
        async Task<HttpResponseMessage> Send(HttpMethod method, string path, object? body, string? token = null)
        {
            var request = new HttpRequestMessage(method, client.Backend.Url(path)) { Content = body == null ? null : StandInClient.Json(body) };
            // Only the header changes; the connection still goes to the address in the URL.
            request.Headers.Host = host;
            if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return await http.SendAsync(request);
        }

        using var verified = await Send(HttpMethod.Post, "/api/users/sms/verify", new { phone_number = "13912345663", code = AuthRoutes.DemoCode });
        // Issued by the state directly, so the group request has a valid token even where the
        // sign-in is refused. A refusal then comes from the host alone, and no extra request is
        // counted.
        string token = client.Backend.State.IssueToken(Nubero.LocalBackend.BackendState.DemoUid);
        using var groups = await Send(HttpMethod.Get, "/api/chat/groups", null, token);
        var expected = answered ? HttpStatusCode.OK : HttpStatusCode.MisdirectedRequest;
        Assert.Equal((expected, expected), (verified.StatusCode, groups.StatusCode));
        if (!answered) Assert.DoesNotContain("周末小队", await groups.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // A refused request is not even recorded, so the list holds both requests or none.
        Assert.Equal(answered ? 2 : 0, client.Backend.Requests.Count);
    }
}

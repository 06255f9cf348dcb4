/*
 * Checks how the gift client turns HTTP replies into a success or an error callback, and what it
 * puts on the wire. Replies are registered with backend.On before a call; the client's coroutines
 * then run while Until waits for the callback. Store wraps the store call and records its
 * callbacks, which the reply table and the error tests inspect. The remaining tests read the
 * requests the backend recorded, or call BuildUrl directly with no request at all.
 */
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage.Gifts;

/// <summary>The gift client over loopback: one callback per call, the envelope under any status, exact bodies and the Bearer header.</summary>
public class GiftApiClientTests : SignedInClientTest
{
    readonly GiftApiClient client;

    public GiftApiClientTests(BackendFixture backend) : base(backend) => client = new GiftApiClient(runner);

    /// <summary>Runs one store call to its end and returns every callback it made.</summary>
    List<(string kind, GiftStoreData? data, ApiError? error)> Store(Action<GiftStoreData?>? extra = null)
    {
        var calls = new List<(string, GiftStoreData?, ApiError?)>();
        // The call is recorded before extra runs, so the "ok" entry survives when extra throws.
        client.GetStore(d => { calls.Add(("ok", d, null)); extra?.Invoke(d); }, e => calls.Add(("error", null, e)));
        Assert.True(Until(() => calls.Count > 0));
        // Three more frames after the first callback give a wrong second one the chance to be
        // recorded.
        world.host.Frame(3);
        return calls;
    }

    /// <summary>
    /// The columns are case name, reply, expected callback, error code and start of the message. An
    /// envelope's own code wins over the HTTP status, and both 0 and 200 count as success. A failed
    /// status with no body gives code 0, while a body that is empty under HTTP 200, unparseable or
    /// the text null gives -1.
    /// </summary>
    public static TheoryData<string, BackendReply, string, int, string> Replies() => new()
    {
        { "no body, HTTP 502", BackendReply.Status(502), "error", 0, "HTTP/1.1 502 Bad Gateway" },
        { "envelope 1409 under HTTP 409", BackendReply.Envelope(null, 1409, "余额不足", 409), "error", 1409, "余额不足" },
        { "envelope 0 under HTTP 200, null data", BackendReply.Json("{\"code\":0,\"message\":\"ok\",\"data\":null}"), "ok", 0, "" },
        { "envelope 200 without data", BackendReply.Json("{\"code\":200,\"message\":\"ok\"}"), "ok", 0, "" },
        { "non-JSON body under HTTP 500", BackendReply.Text("<html>oops</html>", 500, "text/html"), "error", -1, "HTTP/1.1 500 Internal Server Error" },
        { "non-JSON body under HTTP 200", BackendReply.Text("oops", 200, "text/plain"), "error", -1, "JSON parse failed: " },
        { "the text null", BackendReply.Json("null"), "error", -1, "empty response" },
        { "an empty body under HTTP 200", BackendReply.Text("", 200, "application/json"), "error", -1, "empty response" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_reply_reaches_exactly_one_callback(string name, BackendReply reply, string kind, int code, string messageStart)
    {
        backend.On("GET", GiftApiClient.StoreEndpoint, reply);
        var calls = Store();
        Assert.True(calls.Count == 1, name);
        Assert.Equal(kind, calls[0].kind);
        // The success rows all expect null data; their code and message columns are not checked.
        if (kind == "ok")
        {
            Assert.Null(calls[0].data);
            return;
        }
        Assert.Equal(code, calls[0].error!.Code);
        // A failed transfer's message is its own error text (the status line), as the transfer gives it.
        Assert.StartsWith(messageStart, calls[0].error!.Message);
    }

    [Fact]
    public void An_envelope_error_carries_its_request_id()
    {
        backend.On("GET", GiftApiClient.StoreEndpoint,
            BackendReply.Json("{\"code\":1409,\"message\":\"余额不足\",\"data\":null,\"requestId\":\"r-77\"}", 409));
        var calls = Store();
        Assert.Equal("r-77", Assert.Single(calls).error!.RequestId);
    }

    [Fact]
    public void A_throwing_success_callback_is_logged_and_makes_no_second_callback()
    {
        backend.On("GET", GiftApiClient.StoreEndpoint, BackendReply.Envelope(new { series = Array.Empty<object>() }));
        // The exception must not be taken for a failed request: a single "ok" entry shows that the
        // error callback stayed silent.
        var calls = Store(_ => throw new InvalidOperationException("caller broke"));
        Assert.Equal("ok", Assert.Single(calls).kind);
        Assert.Contains(world.logs, l => l.type == LogType.Exception && l.message.Contains("caller broke"));
    }

    [Fact]
    public void A_client_without_a_runner_answers_every_call_at_once()
    {
        var go = new GameObject("gone");
        var orphan = new GiftApiClient(go.AddComponent<CoroutineRunner>());
        // Destroying the object takes its runner with it, so the client holds a reference to a
        // dead component.
        EngineObject.DestroyImmediate(go);
        var errors = new List<ApiError>();
        orphan.GetStore(null, errors.Add);
        orphan.Exchange(1, 1, null, errors.Add);
        orphan.SendFromWarehouse(1, 1, 1, null, errors.Add);
        orphan.GetAffinityNotices(null, errors.Add);
        // Null ids and null success callbacks must be harmless on this path too.
        orphan.AckAffinityNotices(null, null, errors.Add);
        // Counted without waiting: each of the five calls has to report its error before it
        // returns.
        Assert.Equal(5, errors.Count);
        Assert.All(errors, e => Assert.Equal((-1, "No coroutine runner available", ""), (e.Code, e.Message, e.RequestId)));
        Assert.Empty(backend.Requests);
    }

    [Fact]
    public void Bodies_are_compact_in_declaration_order_and_carry_the_bearer_header()
    {
        backend.On("POST", GiftApiClient.ExchangeEndpoint, BackendReply.Envelope(new { owned_quantity = 3 }));
        backend.On("POST", GiftApiClient.SendFromWarehouseEndpoint, BackendReply.Envelope(new { order_id = 9 }));
        backend.On("POST", GiftApiClient.AffinityNoticesAckEndpoint, BackendReply.Envelope(new { acked = 0 }));
        int done = 0;
        client.Exchange(12, 3, _ => done++, null);
        // The arguments are prop 12, character 2, quantity 5, but the body puts quantity before
        // character_id. Swapping the two numbers would still compile, and only the exact body
        // below would show it.
        client.SendFromWarehouse(12, 2, 5, _ => done++, null);
        // Null ids are sent as an empty array, not as null and not left out.
        client.AckAffinityNotices(null, _ => done++, null);
        Assert.True(Until(() => done == 3));
        Assert.Equal("{\"prop_id\":12,\"quantity\":3}", backend.RequestsTo("POST", GiftApiClient.ExchangeEndpoint).Single().BodyText);
        Assert.Equal("{\"prop_id\":12,\"quantity\":5,\"character_id\":2}", backend.RequestsTo("POST", GiftApiClient.SendFromWarehouseEndpoint).Single().BodyText);
        Assert.Equal("{\"ids\":[]}", backend.RequestsTo("POST", GiftApiClient.AffinityNoticesAckEndpoint).Single().BodyText);
        Assert.All(backend.Requests, r => Assert.Equal("Bearer " + HttpConfig.Token, r.Header("Authorization")));
        Assert.All(backend.Requests, r => Assert.Empty(r.QueryString));
    }

    /// <summary>
    /// An existing prefix is recognised whatever its case and kept as written, so "bearer xyz"
    /// gains no second one. A blank token sends no header at all.
    /// </summary>
    [Theory]
    [InlineData("abc", "Bearer abc")]
    [InlineData("  bearer xyz  ", "bearer xyz")]
    [InlineData("   ", null)]
    public void The_stored_token_is_trimmed_and_prefixed_once(string token, string? header)
    {
        HttpConfig.Token = token;
        backend.On("GET", GiftApiClient.AffinityNoticesEndpoint, BackendReply.Envelope(new { items = Array.Empty<object>() }));
        bool done = false;
        // Either callback ends the wait, because only the header that was sent matters here.
        client.GetAffinityNotices(_ => done = true, _ => done = true);
        Assert.True(Until(() => done));
        Assert.Equal(header, backend.LastRequest!.Header("Authorization"));
    }

    [Fact]
    public void The_url_has_one_slash_between_base_and_endpoint()
    {
        // BaseUrl is static, so the finally block restores it even when an assertion fails;
        // otherwise later requests would go to the made-up host.
        string saved = HttpConfig.BaseUrl;
        try
        {
            HttpConfig.BaseUrl = "http://host:1//";
            Assert.Equal("http://host:1/api/gifts/store", GiftApiClient.BuildUrl("/api/gifts/store"));
            Assert.Equal("http://host:1/api/gifts/store", GiftApiClient.BuildUrl("//api/gifts/store"));
        }
        finally { HttpConfig.BaseUrl = saved; }
    }
}

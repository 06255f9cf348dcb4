/*
 * Exercises the local backend over HTTP with the engine's own clients: chat streams, history,
 * schedules, scripted replies and the fallback for unknown paths. Run and Chat turn the
 * asynchronous calls into plain ones by pumping frames until the request or stream has ended, then
 * return what came back. User routes take a token issued by backend.State, whose history outlives
 * a single test. Tests that look for a single entry therefore keep to a user and character of
 * their own.
 */
using System.Text.Json;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.Engine.Tests.Net;

public sealed class LocalBackendTests : StandInNetTest
{
    public LocalBackendTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Waits for completion only and doesn't judge the status, so callers can also inspect a failed
    /// reply such as a 404.
    /// </summary>
    static WebRequest Run(WebRequest request)
    {
        var op = request.SendWebRequest();
        Assert.True(Pump.Until(() => op.isDone));
        return request;
    }

    (List<EventSourceMessage> messages, List<EventSourceError> errors) Chat(string body, string? token)
    {
        // A POST isn't re-sent by default, so one attempt always leads to closed and the wait
        // below ends even when the server refuses.
        var source = new EventSource(backend.Url("/api/chat")) { method = "POST" };
        source.SetBody(body);
        source.SetRequestHeader("Content-Type", "application/json");
        if (token != null) source.SetRequestHeader("Authorization", "Bearer " + token);
        // Failures show up in two places: a refused request lands in errors, while a rejection
        // sent inside an open stream arrives here as an event.
        var messages = new List<EventSourceMessage>();
        var errors = new List<EventSourceError>();
        bool closed = false;
        source.OnMessage += (_, m) => messages.Add(m);
        source.OnError += (_, e) => errors.Add(e);
        source.OnClosed += _ => closed = true;
        source.Open();
        Assert.True(Pump.Until(() => closed));
        return (messages, errors);
    }

    [Fact]
    public void An_inline_image_sent_to_a_companion_comes_back_in_the_history_as_an_address_of_the_storage_route()
    {
        // Another user than the demo one: the fixture's history is shared by the tests of this class.
        var token = backend.State.IssueToken(SocialState.SecondUserUid);
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 1, 2, 3];
        string body = JsonSerializer.Serialize(new
        {
            text = "看看这个", character_id = 1,
            images = new[] { "data:image/png;base64," + Convert.ToBase64String(png) },
        });
        // Chat returns after the stream has closed, so the text, the image and the reply are in
        // the history before it is read below.
        var (_, errors) = Chat(body, token);
        Assert.Empty(errors);

        var request = WebRequest.Get(backend.Url("/api/chat/history?character_id=1&limit=50"));
        request.SetRequestHeader("Authorization", "Bearer " + token);
        var page = Run(request);
        var messages = JsonDocument.Parse(page.downloadHandler!.text!).RootElement.GetProperty("data").GetProperty("messages").EnumerateArray().ToList();
        // No entry may carry the inline data itself; the image is expected as an address in
        // media_url.
        Assert.DoesNotContain(messages, m => m.GetProperty("content").GetString()!.StartsWith("data:", StringComparison.Ordinal));
        // The text and the image follow each other, then the reply.
        var images = messages.Where(m => m.GetProperty("type").GetString() == "image").ToList();
        var image = Assert.Single(images);
        int at = messages.IndexOf(image);
        Assert.Equal("看看这个", messages[at - 1].GetProperty("content").GetString());
        Assert.Equal("assistant", messages[at + 1].GetProperty("role").GetString());
        string url = image.GetProperty("media_url").GetString()!;
        Assert.StartsWith(backend.Url("/uploads/"), url);
        // Fetches the address without a token and compares the bytes, so the trip through Base64
        // and storage must change nothing.
        Assert.Equal(png, Run(WebRequest.Get(url)).downloadHandler!.data);
    }

    [Fact]
    public void A_schedule_made_with_a_character_stays_in_her_history_as_a_card_and_one_made_alone_does_not()
    {
        var token = backend.State.IssueToken(SocialState.SecondUserUid);
        string Post(object body)
        {
            var request = WebRequest.Post(backend.Url("/api/schedules"), JsonSerializer.Serialize(body));
            request.SetRequestHeader("Authorization", "Bearer " + token);
            return Run(request).downloadHandler!.text!;
        }
        // The two schedules differ in character_id: only the first names a character, so only it
        // may appear in the history of character 2.
        Assert.Contains("\"code\":200", Post(new { title = "喝水", event_at = "2026-12-30 09:00:00", remind_offset_min = 5, repeat_rule = "none", character_id = 2 }));
        Assert.Contains("\"code\":200", Post(new { title = "独自", event_at = "2026-12-30 10:00:00", repeat_rule = "none" }));

        var request = WebRequest.Get(backend.Url("/api/chat/history?character_id=2&limit=50"));
        request.SetRequestHeader("Authorization", "Bearer " + token);
        var messages = JsonDocument.Parse(Run(request).downloadHandler!.text!).RootElement.GetProperty("data").GetProperty("messages").EnumerateArray().ToList();
        var card = Assert.Single(messages, m => m.GetProperty("type").GetString() == "schedule_card");
        Assert.Equal("assistant", card.GetProperty("role").GetString());
        // The card's data sits in its own "card" property and the text stays empty, so a reader
        // has to go by the type.
        Assert.Equal("", card.GetProperty("content").GetString());
        Assert.Equal("喝水", card.GetProperty("card").GetProperty("title").GetString());
        Assert.StartsWith("2026-12-30 09:00", card.GetProperty("card").GetProperty("event_at").GetString());
        Assert.DoesNotContain(messages, m => m.GetRawText().Contains("独自"));
    }

    [Fact]
    public void Chat_streams_a_reply_delta_by_delta_then_done()
    {
        var token = backend.State.IssueToken(backend.State.DemoUser.Uid);
        var (messages, errors) = Chat("{\"text\":\"你好\",\"character_id\":2}", token);

        Assert.Empty(errors);
        // At least three deltas plus the closing "done"; a reply sent in one piece would fail
        // here.
        Assert.True(messages.Count > 3);
        Assert.Equal("done", messages[^1].eventName);
        var deltas = messages[..^1];
        Assert.All(deltas, m => Assert.Equal("message", m.eventName));
        // The deltas are joined before searching because a name may be split between two of them.
        var reply = string.Concat(deltas.Select(m => JsonDocument.Parse(m.data).RootElement.GetProperty("delta").GetString()));
        Assert.Contains("Marra", reply);
        Assert.Contains("小云", reply);
        var first = JsonDocument.Parse(deltas[0].data).RootElement;
        // Message ids follow the order of the conversation, so the question has a lower id than
        // its answer.
        Assert.True(first.GetProperty("assistant_msg_id").GetInt64() > first.GetProperty("user_msg_id").GetInt64());
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", first.GetProperty("created_at").GetString());
        // Compares the demo user's entire history, so it holds only while no other test leaves
        // entries there.
        Assert.Equal(["user", "assistant"], backend.State.ChatHistory(backend.State.DemoUser.Uid).Select(m => m.Role));
    }

    [Fact]
    public void Chat_refuses_a_missing_token_and_rejects_moderated_text()
    {
        var (_, errors) = Chat("{\"text\":\"你好\"}", token: null);
        var e = Assert.Single(errors);
        // Two codes are at work: the HTTP status is 401, while the envelope in the body has its
        // own code, 1401.
        Assert.Equal(401, e.statusCode);
        using var envelope = JsonDocument.Parse(e.body!);
        Assert.Equal(1401, envelope.RootElement.GetProperty("code").GetInt32());
        Assert.Equal("token is empty", envelope.RootElement.GetProperty("message").GetString());
        Assert.True(envelope.RootElement.TryGetProperty("requestId", out _));
        Assert.True(envelope.RootElement.TryGetProperty("timestamp", out _));

        var token = backend.State.IssueToken(backend.State.DemoUser.Uid);
        var (messages, streamErrors) = Chat("{\"text\":\"这是敏感词\"}", token);
        // Moderation doesn't fail the request: the stream opens normally and carries a single
        // event named "error", so OnError stays silent.
        Assert.Empty(streamErrors);
        var m = Assert.Single(messages);
        Assert.Equal("error", m.eventName);
        using var data = JsonDocument.Parse(m.data);
        Assert.Equal(ScriptedChatResponder.RejectionText, data.RootElement.GetProperty("error").GetString());
    }

    [Fact]
    public void Scripted_replies_match_the_most_specific_query_and_run_in_turn()
    {
        backend.On("GET", "/api/schedules", BackendReply.Envelope(new[] { "any" }));
        backend.On("GET", "/api/schedules?date=2026-12-26", BackendReply.Envelope(new[] { "first" }), BackendReply.MalformedJson());

        string Body(string path) => Run(WebRequest.Get(backend.Url(path))).downloadHandler!.text!;

        // The date differs from the scripted one, so the entry without a query answers.
        Assert.Contains("\"any\"", Body("/api/schedules?date=2026-12-25"));
        // Neither the extra page parameter nor the order matters; the scripted date is enough to
        // match. This call uses up "first", so the next one gets the malformed reply.
        Assert.Contains("\"first\"", Body("/api/schedules?page=1&date=2026-12-26"));
        var malformed = Body("/api/schedules?date=2026-12-26");
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(malformed));
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(Body("/api/schedules?date=2026-12-26"))); // the last reply repeats

        // Requests are recorded in order of arrival, so index 1 is the second call, the one with
        // the page parameter.
        var recorded = backend.Requests[1];
        Assert.Equal("/api/schedules", recorded.Path);
        Assert.Equal("?page=1&date=2026-12-26", recorded.QueryString);
        Assert.Equal("1", recorded.Query["page"]);
        Assert.Equal(4, backend.Requests.Count);
    }

    [Fact]
    public void Unscripted_paths_answer_the_seeded_routes_or_a_404_envelope()
    {
        var health = Run(WebRequest.Head(backend.Url("/health")));
        Assert.Equal(200, health.responseCode);
        var missing = Run(WebRequest.Get(backend.Url("/api/nothing-here")));
        // The result is a protocol error, yet the body is still readable and holds the envelope.
        Assert.Equal(WebRequestResult.ProtocolError, missing.result);
        Assert.Contains("\"code\":404", missing.downloadHandler!.text);
    }
}

/*
 * Sends bodies that are too large, broken, of the wrong type or out of range, and checks that they
 * are refused without changing stored data. Two tests take their routes from the running server
 * through WriteRoutes and try each with the same bodies; the others aim at single routes, mainly
 * the profile update. Those read the demo user's nickname back from the state: it starts as 小云, so
 * any other value means the write went through. NameIsRefusedEverywhere carries the checks shared
 * by the two lists of refused names.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Routing;
using Nubero.LocalBackend;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>The same input bounds on every write route: the body limit of its kind, well-formed UTF-8 JSON, known fields of their kind and length.</summary>
public sealed partial class RequestBoundsTests : StandInTest
{
    readonly string token;

    public RequestBoundsTests() => token = client.Backend.State.IssueToken(BackendState.DemoUid);

    /// <summary>
    /// Stops at the first closing brace, so two parameters in one route are matched and replaced
    /// separately.
    /// </summary>
    [GeneratedRegex("\\{[^}]+\\}")]
    private static partial Regex RouteParameter();

    /// <summary>Every POST, PUT, PATCH and DELETE route of the stand-in with its body kind and a concrete path.</summary>
    List<(string method, string path, RequestBodyKind kind)> WriteRoutes()
    {
        var routes = new List<(string, string, RequestBodyKind)>();
        // Reading the server's own endpoints means a newly added write route is tested without a
        // change here.
        foreach (var endpoint in client.Backend.Server.Endpoints.OfType<RouteEndpoint>())
        {
            // An endpoint without method metadata yields an empty list and so adds no route.
            var methods = endpoint.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods ?? [];
            // The value must satisfy the route's constraint, or the request would not reach the
            // route. A parameter starting with "day" gets a date, one with :long or :int gets 1,
            // anything else a1; so /x/{id:long}/y becomes /x/1/y.
            string path = RouteParameter().Replace(endpoint.RoutePattern.RawText!, m => m.Value.StartsWith("{day", StringComparison.Ordinal) ? "2026-01-01" : m.Value.Contains(":long") || m.Value.Contains(":int") ? "1" : "a1");
            // A route that declares no body kind counts as JSON and gets the JSON limits.
            var kind = endpoint.Metadata.GetMetadata<RequestBodyKind>() ?? RequestBodyKind.Json;
            foreach (var method in methods.Where(m => m is "POST" or "PUT" or "PATCH" or "DELETE"))
                routes.Add((method, path, kind));
        }
        return routes;
    }

    /// <summary>
    /// Raw bytes allow content that no serializer would write. The JSON type is set so that a
    /// refusal is due to the body and not to its type.
    /// </summary>
    static HttpContent Body(byte[] bytes)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    [Fact]
    public async Task Every_write_route_refuses_an_oversized_a_malformed_and_a_non_utf8_body_and_the_server_keeps_answering()
    {
        var routes = WriteRoutes();
        // With an empty list the loops would pass without testing anything.
        Assert.True(routes.Count > 50, "the route list is read from the server");
        // Failures are collected and asserted at the end, so one run names each failing route and
        // case.
        var bad = new List<string>();
        foreach (var (method, path, kind) in routes)
        {
            // The first body is one byte over the limit of that route's own kind, the second ends
            // inside a string. In the third, 0xC3 must be followed by a continuation byte and 0x28
            // is none, while 0xFF never occurs in UTF-8.
            var cases = new (string name, HttpContent body)[]
            {
                ("oversized", Body(new byte[kind.MaxBytes + 1])),
                ("malformed", Body("{\"text\": \"abc"u8.ToArray())),
                ("non-UTF-8", Body([.. "{\"text\": \""u8, 0xC3, 0x28, 0xFF, .. "\"}"u8])),
            };
            foreach (var (name, body) in cases)
            {
                using var request = new HttpRequestMessage(new HttpMethod(method), client.Backend.Url(path)) { Content = body };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                // The limit is known from the length: the stand-in answers before the body is sent.
                request.Headers.ExpectContinue = name == "oversized";
                // A new client per request means that a connection the server closed early is not
                // reused for the next case.
                using var http = new HttpClient();
                using var reply = await http.SendAsync(request);
                // Any 4xx passes, because the made-up path values may be refused for reasons of
                // their own. A success or a server error is a failure, and JSON routes must also
                // answer with an envelope that holds a code.
                if ((int)reply.StatusCode is < 400 or > 499) bad.Add($"{method} {path} {name}: {(int)reply.StatusCode}");
                else if (kind.IsJson && !(await reply.Content.ReadAsStringAsync()).Contains("\"code\":", StringComparison.Ordinal))
                    bad.Add($"{method} {path} {name}: no envelope");
            }
            // Asked after each route, so a server that stopped answering is noticed at the route
            // that caused it.
            Assert.Equal(HttpStatusCode.OK, (await client.Get("/health")).Status);
        }
        Assert.Empty(bad);
    }

    [Fact]
    public async Task Every_write_route_answers_an_empty_and_an_odd_object_without_a_server_error()
    {
        // The second body puts many fields in one object, each odd in its own way: 2147483648 is
        // one more than an int holds, 9223372036854775807 is the largest long, and 9999-99-99 is
        // no date.
        var bodies = new[]
        {
            "{}",
            "{\"character_id\": -1, \"uid\": 9223372036854775807, \"quantity\": -5, \"tier\": 0, \"stage\": 99, \"prop_id\": 0, \"spot_id\": -3,"
                + " \"text\": \"\", \"name\": \" \", \"content\": \"\", \"title\": \"\", \"images\": [\"\"], \"character_ids\": [-1, 0],"
                + " \"friend_uids\": [9223372036854775807], \"lat\": 1e300, \"lng\": -1e300, \"event_at\": \"9999-99-99\", \"ids\": [\"x\", {}],"
                + " \"mentions\": \"all\", \"instance_id\": \"\", \"option_id\": 5, \"chapter_no\": 1e30, \"start_timestamp\": -9223372036854775808,"
                + " \"end_timestamp\": 9223372036854775807, \"score\": 2147483648, \"pass_count\": \"7\", \"remind_offset_min\": 1e9, \"enabled\": \"yes\"}",
        };
        var bad = new List<string>();
        foreach (var (method, path, kind) in WriteRoutes().Where(r => r.kind.IsJson))
            foreach (var body in bodies)
            {
                using var request = new HttpRequestMessage(new HttpMethod(method), client.Backend.Url(path)) { Content = Body(Encoding.UTF8.GetBytes(body)) };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
                // Only the status matters, so the call returns at the headers and does not wait
                // for a long or streamed body.
                using var reply = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
                // Both acceptance and refusal are fine here. The length in the message tells the
                // two bodies apart: 2 stands for {}.
                if ((int)reply.StatusCode >= 500) bad.Add($"{method} {path} {body.Length}: {(int)reply.StatusCode}");
            }
        Assert.Empty(bad);
    }

    [Fact]
    public async Task A_body_past_the_limit_without_a_length_is_refused_as_it_arrives()
    {
        var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("{\"nickname\":\"" + new string('a', 300_000) + "\"}")));
        chunked.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        var reply = await client.Send(HttpMethod.Post, "/api/users/profile", chunked, token);
        // The nickname is also far over its own length, which would give 400. Status 413 shows
        // that the size limit was applied first.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.Status);
        Assert.Equal("小云", client.Backend.State.FindUser(BackendState.DemoUid)!.Nickname);
    }

    /// <summary>
    /// Each body breaks one rule, and the second argument only names it when the assertion fails.
    /// The 21-character name is one past the limit of 20.
    /// </summary>
    [Theory]
    [InlineData("{\"nickname\": \"阿", "truncated")]
    [InlineData("[{\"nickname\": \"阿木\"}]", "an array")]
    [InlineData("null", "null")]
    [InlineData("\"阿木\"", "a string")]
    [InlineData("{\"nickname\": 5}", "a number for text")]
    [InlineData("{\"nickname\": [\"阿木\"]}", "a list for text")]
    [InlineData("{\"nickname\": \"阿木阿木阿木阿木阿木阿木阿木阿木阿木阿木阿\"}", "21 characters")]
    [InlineData("{\"nickname\": \"阿木\", \"nickname\": \"小云\"}", "a repeated field")]
    [InlineData("{\"nickname\": \"\\ud800\"}", "half a surrogate pair")]
    [InlineData("{\"nickname\": \"阿\\u0000木\"}", "a NUL")]
    [InlineData("{\"nickname\": \"阿\\u0007木\"}", "a BEL")]
    [InlineData("{\"nickname\": \"阿\\r\\n木\"}", "CR LF")]
    [InlineData("{\"nickname\": \"阿\\u001b[31m木\"}", "an ESC")]
    [InlineData("{\"nickname\": \"\\u202e阿木\"}", "a turn of direction")]
    [InlineData("{\"city_name\": {\"a\": [[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]}}", "too deep")]
    public async Task A_profile_update_that_is_no_well_formed_object_of_the_right_fields_is_refused_and_changes_nothing(string body, string why)
    {
        var reply = await client.Post("/api/users/profile", body, token);
        Assert.True(reply.Status == HttpStatusCode.BadRequest, why);
        Assert.Equal(400, reply.Code);
        Assert.Equal("小云", client.Backend.State.FindUser(BackendState.DemoUid)!.Nickname);
        // The demo user starts without a profile row, so zero shows that a refused update did not
        // create one.
        Assert.Equal(0, client.Backend.State.Store.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM profiles WHERE uid = $1", BackendState.DemoUid)));
    }

    /// <summary>
    /// These marks are refused wherever they stand, even between two visible characters. The last
    /// one lies outside the 16-bit range and takes two UTF-16 halves, so a check of single chars
    /// would see only surrogates.
    /// </summary>
    public static TheoryData<string> InvisibleMarks => new()
    {
        "\u200E", "\u200F", "\u061C", "\u202A", "\u202B", "\u202C", "\u202D", "\u202E", "\u2066", "\u2067", "\u2068", "\u2069",
        "\u200B", "\u200C", "\u200D", "\u2060", "\uFEFF", "\u180E", "\U000E0041",
    };

    [Theory]
    [MemberData(nameof(InvisibleMarks))]
    public Task A_nickname_or_group_name_with_a_direction_mark_or_a_zero_width_character_is_refused_and_changes_nothing(string mark) =>
        NameIsRefusedEverywhere("阿" + mark + "木");

    /// <summary>The name is refused as a nickname, a new group's name and a rename, and nothing changes.</summary>
    async Task NameIsRefusedEverywhere(string name)
    {
        var social = SocialState.Of(client.Backend.State);
        // The serialized list is compared before and after, which reveals both a newly created
        // group and a renamed one.
        string groups = social.GroupList(BackendState.DemoUid).ToNode().ToJsonString();
        var replies = new[]
        {
            await client.Post("/api/users/profile", new { nickname = name }, token),
            await client.Post("/api/chat/groups", new { name, character_ids = new[] { 1 } }, token),
            await client.Post($"/api/chat/groups/{social.DemoGroupId}", new { name }, token),
        };
        Assert.All(replies, r => Assert.Equal((HttpStatusCode.BadRequest, 400L), (r.Status, r.Code)));
        Assert.Equal("小云", client.Backend.State.FindUser(BackendState.DemoUid)!.Nickname);
        Assert.Equal(groups, social.GroupList(BackendState.DemoUid).ToNode().ToJsonString());
    }

    /// <summary>
    /// Unlike the marks above, these are refused because the name shows nothing at all. Some of
    /// them, such as U+3000, U+3164 and U+FE0F, are accepted beside a visible character, as the
    /// next test shows.
    /// </summary>
    public static TheoryData<string> BlankNames => new()
    {
        "\u3164", "\u115F\u1160", "\uFFA0\uFFA0", "\u2800", "\u034F", "\u17B4", "\u180B", "\uFE0F", "\U000E0100",
        "\u00A0", "\u3000", " ", "\u3000\u3164\u00A0",
    };

    [Theory]
    [MemberData(nameof(BlankNames))]
    public Task A_nickname_or_group_name_that_shows_nothing_is_refused_and_changes_nothing(string name) => NameIsRefusedEverywhere(name);

    [Theory]
    [InlineData("阿\u3000木")]
    [InlineData("❤\uFE0F")]
    [InlineData("\u3164阿")]
    public async Task A_name_with_a_blank_among_what_it_shows_is_taken(string name)
    {
        var reply = await client.Post("/api/users/profile", new { nickname = name }, token);
        Assert.Equal((HttpStatusCode.OK, 200L), (reply.Status, reply.Code));
        // The stored name equals the sent one exactly: the blank is neither trimmed nor replaced.
        Assert.Equal(name, client.Backend.State.FindUser(BackendState.DemoUid)!.Nickname);
    }

    /// <summary>
    /// Letter case and a charset parameter don't matter to the JSON type; null stands for a request
    /// without a Content-Type header.
    /// </summary>
    public static TheoryData<string?, bool> BodyTypes => new()
    {
        { "application/json", true },
        { "application/json; charset=utf-8", true },
        { "Application/JSON", true },
        { "text/plain", false },
        { "text/plain; charset=utf-8", false },
        { "application/x-www-form-urlencoded", false },
        { "multipart/form-data; boundary=x", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(BodyTypes))]
    public async Task A_json_route_reads_a_body_only_when_it_is_sent_as_json(string? type, bool read)
    {
        var body = new ByteArrayContent("{\"nickname\": \"阿木\"}"u8.ToArray());
        // ByteArrayContent sets no type by itself, so skipping this line leaves the header out.
        // Parse is used because some cases carry parameters such as charset.
        if (type != null) body.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        var reply = await client.Send(HttpMethod.Post, "/api/users/profile", body, token);
        Assert.Equal(read ? HttpStatusCode.OK : HttpStatusCode.UnsupportedMediaType, reply.Status);
        // The bytes are the same valid update in each case, so the type alone decides whether the
        // nickname changes.
        Assert.Equal(read ? "阿木" : "小云", client.Backend.State.FindUser(BackendState.DemoUid)!.Nickname);
    }

    [Fact]
    public async Task A_form_sent_to_a_json_route_is_refused_and_a_write_without_a_body_needs_no_type()
    {
        // FormUrlEncodedContent sets its own form type, so this is what a plain HTML form would
        // send.
        var form = new FormUrlEncodedContent([new("nickname", "阿木")]);
        var reply = await client.Send(HttpMethod.Post, "/api/users/profile", form, token);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, reply.Status);
        Assert.Equal("小云", client.Backend.State.FindUser(BackendState.DemoUid)!.Nickname);
        var social = SocialState.Of(client.Backend.State);
        // With null content there is no body to have a type, and the route must not answer 415.
        Assert.Equal(HttpStatusCode.OK, (await client.Send(HttpMethod.Post, $"/api/chat/groups/{social.DemoGroupId}/leave", null, token)).Status);
    }

    [Theory]
    [InlineData("/api/users/profile", "nickname", 20)]
    [InlineData("/api/chat/groups", "name", 30)]
    [InlineData("/api/friend/requests", "greeting", 100)]
    public async Task A_text_field_is_kept_up_to_its_length_and_refused_past_it(string path, string field, int max)
    {
        // 𠀀 is one character of two UTF-16 halves: lengths count characters as a person does.
        string Body(int chars) => "{\"" + field + "\": \"" + string.Concat(Enumerable.Repeat("𠀀", chars)) + "\", \"uid\": 10004, \"character_ids\": [1]}";
        // For a limit of 20, 21 characters are refused, while 20 characters, which are 40 UTF-16
        // units, must pass; counting units would refuse them too. The second check only rules out
        // 400, since the status of an accepted length may differ by route.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.Post(path, Body(max + 1), token)).Status);
        Assert.NotEqual(HttpStatusCode.BadRequest, (await client.Post(path, Body(max), token)).Status);
    }

    [Fact]
    public async Task Long_group_and_direct_messages_are_refused_and_stored_nowhere()
    {
        var social = SocialState.Of(client.Backend.State);
        int before = social.MessageCount(social.DemoDmId);
        // One character over the limit, which is read from RequestBounds so that the test follows
        // a change of it.
        string text = new('长', RequestBounds.Fields["text"].MaxChars + 1);
        var dm = await client.Post($"/api/chat/dm/{social.DemoDmId}/messages", new { text }, token);
        var group = await client.Post($"/api/chat/groups/{social.DemoGroupId}/messages", new { text }, token);
        Assert.Equal((HttpStatusCode.BadRequest, HttpStatusCode.BadRequest), (dm.Status, group.Status));
        Assert.Equal(before, social.MessageCount(social.DemoDmId));
        // The count above covers only the direct conversation; this query looks through the
        // messages of all conversations, the group included. Its 2000 is a number of its own and
        // does not follow RequestBounds.
        Assert.Equal(0, client.Backend.State.Store.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM social_messages WHERE length(content) > 2000")));
    }
}

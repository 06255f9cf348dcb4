/*
 * Maps HTTP endpoints onto one SocialState that the handlers share, and leaves the stored data and
 * most membership decisions to it. Most plain replies pass through WithUser or WithBody, which
 * authenticate the caller before the handler runs; the send, event and suggestion streams do those
 * checks themselves because they write events, not one result. A group send publishes through
 * SocialState, and StreamEventsAsync relays what its own subscription receives, so the sending and
 * the listening requests meet only in that state. Delayed replies of simulated users run as
 * background tasks that end with the server.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The social backend: profile, groups and their members, direct conversations, history pages, group sends
/// answered as event streams (the characters reply delta by delta on the group stream), direct messages,
/// read marks, presence, mutes, the presigned group avatar, reply suggestions, friends and friend requests,
/// unlocked characters and character friendships, and the group and direct-message event streams.
/// </summary>
public sealed class SocialRoutes : IBackendRoutes
{
    /// <summary>
    /// 2,097,152 bytes. The presign reply names it and the grant records it; the upload route then
    /// checks the size in the grant, not this constant.
    /// </summary>
    internal const long MaxAvatarBytes = 2 * 1024 * 1024;
    /// <summary>
    /// The longest silence on an event stream. The wait restarts after each event, so an event 10
    /// seconds in moves the next ping to second 25.
    /// </summary>
    static readonly TimeSpan PingInterval = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Supplies the scripted character replies, and also the faults that a message text can trigger
    /// in a send.
    /// </summary>
    readonly ScriptedChatResponder responder = new();

    /// <summary>
    /// The profile check sees only endpoints registered so far, so a route group that serves the
    /// profile itself has to be mapped before this one.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        var social = SocialState.Of(server.State);

        // The sign-in routes may serve the profile already; a second endpoint on the same path would make it ambiguous.
        if (!IsMapped(routes, "GET", "/api/users/profile"))
            routes.MapGet("/api/users/profile", (HttpContext ctx) => WithUser(ctx, social, me => ApiEnvelope.Ok(social.Profile(me))));

        // ---- groups ----
        routes.MapGet("/api/chat/groups", (HttpContext ctx) =>
            WithUser(ctx, social, me => ApiEnvelope.Ok(social.GroupList(me))));
        // Both checks run before CreateGroup, so a blank name or one unknown character leaves no
        // group behind. Friend uids are only filtered by Ids, and SocialState receives the rest.
        routes.MapPost("/api/chat/groups", async (HttpContext ctx) => await WithBody(ctx, social, (me, body) =>
        {
            string name = Text(body, "name").Trim();
            if (name.Length == 0) return BadRequest("群名不能为空");
            if (UnknownCharacter(body, server.State) is { } unknown) return unknown;
            return ApiEnvelope.Ok(social.CreateGroup(me, name, Ids(body, "character_ids"), Ids(body, "friend_uids")));
        }));
        routes.MapGet("/api/chat/groups/{id:long}", (HttpContext ctx, long id) => WithUser(ctx, social, me =>
            social.Group(me, id) is { } g ? ApiEnvelope.Ok(new JsonObject { ["group"] = g }) : NotFound("群聊不存在")));
        // The group is read again after the rename, so the reply shows the state as stored.
        routes.MapPost("/api/chat/groups/{id:long}", async (HttpContext ctx, long id) => await WithBody(ctx, social, (me, body) =>
        {
            string name = Text(body, "name").Trim();
            if (name.Length == 0) return BadRequest("群名不能为空");
            return social.Rename(me, id, name) ? ApiEnvelope.Ok(social.Group(me, id)) : NotFound("群聊不存在");
        }));
        // UnknownCharacter returns null when the ids pass, and only then does the right side of ??
        // add anyone. AddMembers takes friends before characters, the reverse of CreateGroup; both
        // are lists of long, so the compiler would not notice a swap.
        routes.MapPost("/api/chat/groups/{id:long}/members", async (HttpContext ctx, long id) => await WithBody(ctx, social, (me, body) =>
            UnknownCharacter(body, server.State) ?? (social.AddMembers(me, id, Ids(body, "friend_uids"), Ids(body, "character_ids")) ? ApiEnvelope.Ok(social.Group(me, id)) : NotFound("群聊不存在"))));
        // One 403 covers every case in which RemoveMember returns false, so the client cannot tell
        // a missing member from a missing right.
        routes.MapDelete("/api/chat/groups/{id:long}/members/{memberId:long}", (HttpContext ctx, long id, long memberId) => WithUser(ctx, social, me =>
            social.RemoveMember(me, id, memberId) ? ApiEnvelope.Ok() : ApiEnvelope.Error(403, 1403, "无权移除该成员")));
        // The pattern tests for null, not for truth: a false result is still a success and is
        // passed on as "dissolved".
        routes.MapPost("/api/chat/groups/{id:long}/leave", (HttpContext ctx, long id) => WithUser(ctx, social, me =>
            social.Leave(me, id) is { } dissolved ? ApiEnvelope.Ok(new JsonObject { ["dissolved"] = dissolved }) : NotFound("群聊不存在")));
        routes.MapPost("/api/chat/groups/{id:long}/mute", async (HttpContext ctx, long id) => await MuteAsync(ctx, social, id, isGroup: true));
        routes.MapPost("/api/chat/groups/{id:long}/read", async (HttpContext ctx, long id) => await ReadAsync(ctx, social, id, isGroup: true));
        routes.MapPost("/api/chat/groups/{id:long}/presence", async (HttpContext ctx, long id) => await PresenceAsync(ctx, social, id, isGroup: true));
        // This route and the photo route below it ask for no session, so an image request without
        // an Authorization header is served.
        routes.MapGet(Portraits.FilesPath + "{file}", (string file) =>
            Portraits.Bytes(file) is { } portrait
                ? Results.Bytes(portrait, "image/png")
                : ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "图片不存在"));
        routes.MapGet(PhotoCatalog.FilesPath + "{file}", (string file) =>
            PhotoCatalog.ForFile(file) is { } photo
                ? Results.Bytes(PhotoCatalog.Gif(photo), "image/gif")
                : ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "图片不存在"));
        routes.MapGet("/api/chat/groups/{id:long}/messages", (HttpContext ctx, long id) => History(ctx, social, id, isGroup: true));
        // The handler writes its own response, JSON for a refusal and an event stream otherwise,
        // so it does not go through WithBody.
        routes.MapPost("/api/chat/groups/{id:long}/messages", (HttpContext ctx, long id) => SendGroupMessageAsync(ctx, server, social, id))
            .Takes(RequestBodyKind.JsonWithImages);
        routes.MapGet("/api/chat/groups/{id:long}/events", (HttpContext ctx, long id) => StreamEventsAsync(ctx, server, social, id, isGroup: true));

        // ---- group avatar: presign, upload, confirm ----
        routes.MapPost("/api/chat/groups/{id:long}/avatar", async (HttpContext ctx, long id) => await WithBody(ctx, social, (me, body) =>
        {
            // Membership is checked before a key is made, so an outsider gets no upload grant out
            // of this call.
            if (!social.IsMember(me, id, true)) return NotFound("群聊不存在");
            string mime = Text(body, "mime_type").Trim();
            if (mime is not ("image/png" or "image/jpeg" or "image/webp")) return BadRequest("不支持的图片格式");
            // Sixteen random bytes become 32 lower-case hex characters. The same key serves as the
            // path of the upload and as the value of its required header.
            string key = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            string url = server.BaseUrl + OwnUploads.Path + key;
            // The grant ties the key to this user and size limit. It has to be stored before the
            // address goes out, because the upload route answers 403 for a key without one.
            server.State.Store.Write(db => OwnUploads.Grant(db, me, key, MaxAvatarBytes, BackendClock.UtcNow));
            return ApiEnvelope.Ok(new JsonObject
            {
                ["upload_url"] = url, ["public_url"] = url, ["max_bytes"] = MaxAvatarBytes,
                ["required_headers"] = new JsonObject { ["x-upload-key"] = key },
            });
        }));
        routes.MapPut("/uploads/{key}", async (HttpContext ctx, string key) =>
        {
            // The header must repeat the key of the path exactly; a missing header is refused like
            // a wrong one.
            if (ctx.Request.Headers["x-upload-key"].ToString() != key) return Results.StatusCode(403);
            // Storage takes no session: a token sent here would leak it to the storage side.
            if (ctx.Request.Headers.ContainsKey("Authorization")) return Results.StatusCode(400);
            // Only a key a presign handed out takes an object, up to the size that presign named.
            if (server.State.Store.Read(db => OwnUploads.Granted(db, key, BackendClock.UtcNow)) is not { } grant) return Results.StatusCode(403);
            // ContentLength is null for a chunked upload, and comparing null gives false, so such
            // a body goes on and is measured after the copy. A declared length over the limit is
            // refused before the handler reads anything.
            if (ctx.Request.ContentLength > grant.maxBytes) return Results.StatusCode(413);
            using var ms = new MemoryStream();
            await ctx.Request.Body.CopyToAsync(ms, ctx.RequestAborted);
            // The limit itself is allowed: with a grant of 2,097,152 bytes, that many pass and one
            // more gives 413.
            if (ms.Length > grant.maxBytes) return Results.StatusCode(413);
            var bytes = ms.ToArray();
            // The upload has no session, so the owner comes from the grant. The confirm step later
            // looks the object up by this owner.
            server.State.Store.Write(db => OwnUploads.Store(db, key, grant.uid, bytes));
            // The quotes belong to the HTTP entity tag syntax. The confirm step requires an "etag"
            // field, which the client can take from this header.
            ctx.Response.Headers.ETag = "\"" + Convert.ToHexString(MD5.HashData(bytes)).ToLowerInvariant() + "\"";
            return Results.Ok();
        }).Takes(RequestBodyKind.Upload(RequestBodyKind.UploadLimit));
        routes.MapGet("/uploads/{key}", (string key) => social.Upload(key) is { } bytes ? Results.Bytes(bytes, "image/png") : Results.NotFound());
        routes.MapPut("/api/chat/groups/{id:long}/avatar", async (HttpContext ctx, long id) => await WithBody(ctx, social, (me, body) =>
        {
            string publicUrl = Text(body, "public_url");
            // Only this server's address of an object this user uploaded becomes what every member's client fetches.
            if (string.IsNullOrWhiteSpace(Text(body, "etag"))
                || server.State.Store.Read(db => OwnUploads.OwnedKey(db, publicUrl, me, server.BaseUrl)) is not { } key)
                return BadRequest("头像未上传");
            // The address is rebuilt from the key that was found, so what gets stored has this
            // server's own form and not the client's spelling. An empty return from SetGroupAvatar
            // means the group was not changed.
            publicUrl = server.BaseUrl + OwnUploads.Path + key;
            return social.SetGroupAvatar(me, id, publicUrl).Length > 0 ? ApiEnvelope.Ok(social.Group(me, id)) : NotFound("群聊不存在");
        }));

        // ---- direct conversations ----
        routes.MapPost("/api/chat/dm/open", async (HttpContext ctx) => await WithBody(ctx, social, (me, body) =>
            social.OpenDm(me, Long(body, "peer_uid")) is { } c ? ApiEnvelope.Ok(c) : NotFound("用户不存在")));
        routes.MapGet("/api/chat/dm/conversations", (HttpContext ctx) =>
            WithUser(ctx, social, me => ApiEnvelope.Ok(new JsonObject { ["items"] = social.DmConversations(me) })));
        routes.MapGet("/api/chat/dm/{id:long}/messages", (HttpContext ctx, long id) => History(ctx, social, id, isGroup: false));
        routes.MapPost("/api/chat/dm/{id:long}/messages", async (HttpContext ctx, long id) => await WithBody(ctx, social, (me, body) =>
        {
            string text = Text(body, "text").Trim();
            // Null means that at least one image was refused; a message without images gives an
            // empty list and goes on.
            if (SentImages(ctx, server, social, me, Texts(body, "images")) is not { } images) return BadRequest(ImageRefused);
            if (text.Length == 0 && images.Count == 0) return BadRequest("消息不能为空");
            // The fault is tested before the post, so a send that is made to fail leaves no
            // message in the conversation.
            if (responder.Fault(text) == ScriptedChatResponder.ChatFault.SendFail) return ApiEnvelope.Error(500, 500, "发送失败");
            var message = social.PostUserMessage(me, id, false, text, images, server.BaseUrl, Long(body, "reply_to_message_id"));
            if (message == null) return NotFound("会话不存在");
            // Reached only once the message is stored. The call just starts a background task, so
            // the sender's reply does not wait for the peer's answer.
            SchedulePeerReply(server, social, me, id);
            return ApiEnvelope.Ok(new JsonObject { ["message"] = message });
        })).Takes(RequestBodyKind.JsonWithImages);
        routes.MapPost("/api/chat/dm/{id:long}/mute", async (HttpContext ctx, long id) => await MuteAsync(ctx, social, id, isGroup: false));
        routes.MapPost("/api/chat/dm/{id:long}/read", async (HttpContext ctx, long id) => await ReadAsync(ctx, social, id, isGroup: false));
        routes.MapPost("/api/chat/dm/{id:long}/presence", async (HttpContext ctx, long id) => await PresenceAsync(ctx, social, id, isGroup: false));
        routes.MapGet("/api/chat/dm/{id:long}/events", (HttpContext ctx, long id) => StreamEventsAsync(ctx, server, social, id, isGroup: false));

        routes.MapPost("/api/chat/suggestions", (HttpContext ctx) => StreamSuggestionsAsync(ctx, server, social));

        // ---- friends ----
        routes.MapGet("/api/friend/search", (HttpContext ctx) => WithUser(ctx, social, me =>
            long.TryParse(ctx.Request.Query["uid"], out var uid) && social.SearchUser(me, uid) is { } found
                ? ApiEnvelope.Ok(found)
                : ApiEnvelope.Ok(new JsonObject { ["status"] = "none", ["message"] = "未找到该用户" })));
        routes.MapPost("/api/friend/requests", async (HttpContext ctx) => await WithBody(ctx, social, (me, body) =>
        {
            // On refusal the state supplies the text shown to the user. The delayed accept is
            // scheduled only for a request that now exists, since it needs its id.
            if (social.RequestFriend(me, Long(body, "uid"), Text(body, "greeting").Trim(), out var failure) is not { } request)
                return ApiEnvelope.Error(400, 1409, failure);
            ScheduleStrangerAccept(server, social, request);
            return ApiEnvelope.Ok(request);
        }));
        routes.MapGet("/api/friend/requests", (HttpContext ctx) => WithUser(ctx, social, me =>
            ApiEnvelope.Ok(new JsonObject { ["items"] = social.ListRequests(me, received: true, ctx.Request.Query["status"]) })));
        routes.MapGet("/api/friend/requests/sent", (HttpContext ctx) => WithUser(ctx, social, me =>
            ApiEnvelope.Ok(new JsonObject { ["items"] = social.ListRequests(me, received: false, ctx.Request.Query["status"]) })));
        routes.MapPost("/api/friend/requests/{id:long}/accept", (HttpContext ctx, long id) => WithUser(ctx, social, me =>
            social.AnswerRequest(me, id, accept: true) ? ApiEnvelope.Ok() : NotFound("好友申请不存在")));
        routes.MapPost("/api/friend/requests/{id:long}/reject", (HttpContext ctx, long id) => WithUser(ctx, social, me =>
            social.AnswerRequest(me, id, accept: false) ? ApiEnvelope.Ok() : NotFound("好友申请不存在")));
        routes.MapGet("/api/friend/list", (HttpContext ctx) =>
            WithUser(ctx, social, me => ApiEnvelope.Ok(new JsonObject { ["items"] = social.Friends(me) })));
        routes.MapDelete("/api/friend/{uid:long}", (HttpContext ctx, long uid) => WithUser(ctx, social, me =>
            social.DeleteFriend(me, uid) ? ApiEnvelope.Ok() : NotFound("好友不存在")));

        // ---- characters ----
        routes.MapGet("/api/user/characters", (HttpContext ctx) => WithUser(ctx, social, me =>
            ApiEnvelope.Ok(new JsonObject { ["items"] = social.Characters(me, ctx.Request.Query["scope"] == "unlocked", WarehouseRoutes.Origin(ctx)) })));
        routes.MapPost("/api/user/characters/unlock", async (HttpContext ctx) => await WithBody(ctx, social, (me, body) =>
            social.Unlock(me, Long(body, "character_id")) ? ApiEnvelope.Ok() : NotFound("角色不存在")));
        // A missing or malformed character_id falls back to SocialState.SecondMascotId; any number
        // that parses, 0 included, is passed on unchanged.
        routes.MapGet("/api/character-friend/status", (HttpContext ctx) => WithUser(ctx, social, me =>
            ApiEnvelope.Ok(social.CharacterFriendStatus(me, long.TryParse(ctx.Request.Query["character_id"], out var id) ? id : SocialState.SecondMascotId))));
        routes.MapPost("/api/character-friend/accept", async (HttpContext ctx) => await WithBody(ctx, social, (me, body) =>
            social.DecideCharacterFriend(me, Long(body, "character_id"), accept: true) is { } s ? ApiEnvelope.Ok(s) : NotFound("角色不存在")));
        routes.MapPost("/api/character-friend/reject", async (HttpContext ctx) => await WithBody(ctx, social, (me, body) =>
            social.DecideCharacterFriend(me, Long(body, "character_id"), accept: false) is { } s ? ApiEnvelope.Ok(s) : NotFound("角色不存在")));
    }

    // ---- helpers ----

    static bool IsMapped(IEndpointRouteBuilder routes, string method, string path)
    {
        try
        {
            // Compares the pattern as written, ignoring case, so a route that matches the same
            // address through a parameter is not recognised. An endpoint without method metadata
            // answers every method and therefore counts as a match.
            return routes.DataSources.SelectMany(d => d.Endpoints).OfType<RouteEndpoint>().Any(e =>
                string.Equals(e.RoutePattern.RawText, path, StringComparison.OrdinalIgnoreCase)
                && (e.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods.Contains(method) ?? true));
        }
        catch (InvalidOperationException)
        {
            // If the endpoints cannot be listed, the path is taken as free and Map adds its own
            // route.
            return false;
        }
    }

    static IResult BadRequest(string message) => ApiEnvelope.Error(400, 400, message);

    /// <summary>
    /// Shared by the group and the direct send, so both explain a refused image in the same words.
    /// </summary>
    const string ImageRefused = "图片无效：只能发送图片或本服务器上自己上传的图片";

    static IResult NotFound(string message) => ApiEnvelope.Error(404, 404, message);

    /// <summary>
    /// Authenticate signals failure with an id of 0 or less. The handler does not run then, so
    /// inside a handler the user id is positive.
    /// </summary>
    static IResult WithUser(HttpContext ctx, SocialState social, Func<long, IResult> handle)
    {
        long me = social.Authenticate(ctx.Request.Headers.Authorization);
        return me > 0 ? handle(me) : ApiEnvelope.Unauthorized();
    }

    /// <summary>Runs a handler on the JSON body and writes its result (a lambda of the context alone is a plain request delegate).</summary>
    static async Task WithBody(HttpContext ctx, SocialState social, Func<long, JsonObject, IResult> handle)
    {
        // The caller is checked before the body is read: without a valid session the answer is 401
        // even when the JSON is broken as well.
        long me = social.Authenticate(ctx.Request.Headers.Authorization);
        IResult result;
        if (me <= 0) result = ApiEnvelope.Unauthorized();
        else result = await ReadBodyAsync(ctx) is { } body ? handle(me, body) : BadRequest("请求格式错误");
        await result.ExecuteAsync(ctx);
    }

    /// <summary>
    /// Null stands for broken JSON and also for valid JSON that is not an object, such as [] or
    /// null. A cancelled request is not caught here and throws.
    /// </summary>
    static async Task<JsonObject?> ReadBodyAsync(HttpContext ctx)
    {
        try { return await JsonNode.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted) as JsonObject; }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// A missing key, a null and a non-string all give empty text. The value is not trimmed, so
    /// callers that test for blank input trim it themselves.
    /// </summary>
    static string Text(JsonObject body, string key) => body[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>
    /// Gives 0 for anything but a whole number in range: 12 is read, while "12" in quotes and 12.5
    /// both become 0. Callers therefore see a missing id as 0.
    /// </summary>
    static long Long(JsonObject body, string key) => body[key] is JsonValue v && v.TryGetValue<long>(out var l) ? l : 0;

    /// <summary>
    /// True only for a JSON true. A mute request without "muted" thus asks to unmute, and a
    /// presence request without "focused" reports no focus.
    /// </summary>
    static bool Bool(JsonObject body, string key) => body[key] is JsonValue v && v.TryGetValue<bool>(out var b) && b;

    /// <summary>A 400 when "character_ids" names anything but a character of the service; null when every id is known.</summary>
    static IResult? UnknownCharacter(JsonObject body, BackendState state)
    {
        // A missing or non-array value passes, because Ids reads it as an empty list. Otherwise
        // one bad entry refuses the whole request: with 3 a known character, [3, "x"] still gives
        // 400.
        if (body["character_ids"] is not JsonArray ids) return null;
        foreach (var v in ids)
            if (v is not JsonValue value || !value.TryGetValue<long>(out var id) || state.FindCharacter(id) == null)
                return BadRequest("角色不存在");
        return null;
    }

    /// <summary>
    /// Drops what is not a positive whole number and keeps order and duplicates: [5, "x", -1, 5]
    /// becomes [5, 5].
    /// </summary>
    static List<long> Ids(JsonObject body, string key)
        => body[key] is JsonArray a ? a.OfType<JsonValue>().Select(v => v.TryGetValue<long>(out var l) ? l : 0).Where(l => l > 0).ToList() : [];

    /// <summary>Inline images are kept on the storage route: messages carry their http address, never the data.</summary>
    /// <summary>The images of a send, or null when one of them is refused (see <see cref="SocialState.ReadSentImage"/>).</summary>
    static List<SentImage>? SentImages(HttpContext ctx, LocalBackendServer server, SocialState social, long me, List<string> images)
    {
        // ToList makes each image be read once; as a lazy query, the two passes below would call
        // ReadSentImage twice for each. The result is all or nothing: one null among three images
        // refuses all three.
        var read = images.Select(i => social.ReadSentImage(me, i, server.BaseUrl, WarehouseRoutes.Origin(ctx))).ToList();
        return read.All(i => i != null) ? read.OfType<SentImage>().ToList() : null;
    }

    /// <summary>
    /// Keeps non-blank strings, trimmed and in order: [" a ", "", 7] becomes ["a"]. Entries of the
    /// wrong type are skipped, not refused.
    /// </summary>
    static List<string> Texts(JsonObject body, string key)
        => body[key] is JsonArray a
            ? a.OfType<JsonValue>().Select(v => v.TryGetValue<string>(out var s) ? s.Trim() : "").Where(s => s.Length > 0).ToList()
            : [];

    /// <summary>
    /// Null from SetMuted means there is no such conversation for this user. False is a valid
    /// answer and is returned as the new setting.
    /// </summary>
    static Task MuteAsync(HttpContext ctx, SocialState social, long id, bool isGroup) => WithBody(ctx, social, (me, body) =>
        social.SetMuted(me, id, isGroup, Bool(body, "muted")) is { } muted ? ApiEnvelope.Ok(new JsonObject { ["muted"] = muted }) : NotFound("会话不存在"));

    /// <summary>
    /// A missing "up_to_message_id" reaches MarkRead as 0, and what that marks is decided there.
    /// </summary>
    static Task ReadAsync(HttpContext ctx, SocialState social, long id, bool isGroup) => WithBody(ctx, social, (me, body) =>
        social.MarkRead(me, id, isGroup, Long(body, "up_to_message_id")) ? ApiEnvelope.Ok() : NotFound("会话不存在"));

    static Task PresenceAsync(HttpContext ctx, SocialState social, long id, bool isGroup) => WithBody(ctx, social, (me, body) =>
    {
        // The result of SetFocused is not looked at, so this check is what keeps a non-member from
        // setting focus or reading the presence of the conversation.
        if (!social.IsMember(me, id, isGroup)) return NotFound("会话不存在");
        social.SetFocused(me, id, Bool(body, "focused"));
        return ApiEnvelope.Ok(social.Presence(id));
    });

    static IResult History(HttpContext ctx, SocialState social, long id, bool isGroup) => WithUser(ctx, social, me =>
    {
        var q = ctx.Request.Query;
        // A missing or malformed limit becomes 30 and a malformed cursor id becomes 0, so bad
        // paging input does not cause an error. Other numbers reach SocialState.History unchanged.
        int limit = int.TryParse(q["limit"], out var l) ? l : 30;
        long cursorId = long.TryParse(q["cursor_id"], out var c) ? c : 0;
        return social.History(me, id, isGroup, limit, q["cursor_time"], cursorId) is { } page
            ? ApiEnvelope.Ok(WithAbsoluteMedia(page, $"{ctx.Request.Scheme}://{ctx.Request.Host}"))
            : NotFound("会话不存在");
    });

    /// <summary>Stored media paths are relative: a page's images, quotes and sticker texts get the request's origin.</summary>
    static JsonObject WithAbsoluteMedia(JsonObject page, string origin)
    {
        // The page is edited in place, so it has to belong to this request alone: nodes shared
        // with the state would keep the origin of one client for all later ones.
        if (page["messages"] is not JsonArray messages) return page;
        foreach (var m in messages.OfType<JsonObject>())
        {
            // Walks by index because entries are replaced on the way, which an enumeration of the
            // same array would not allow.
            if (m["images"] is JsonArray images)
                for (int i = 0; i < images.Count; i++)
                    if (images[i]?.GetValue<string>() is { } path) images[i] = DemoChatSeed.Absolute(origin, path);
            // Only addresses right after a bracket are changed: "(/api/a.gif)" gets the origin put
            // in front of "/api/a.gif". Text that merely mentions /api/ stays, and an address
            // already made absolute no longer matches.
            if (m["content"]?.GetValue<string>() is { } content && content.Contains("(/api/", StringComparison.Ordinal))
                m["content"] = content.Replace("(/api/", "(" + origin + "/api/", StringComparison.Ordinal);
            if (m["reply_to"] is JsonObject reply && reply["media_url"]?.GetValue<string>() is { } media)
                reply["media_url"] = DemoChatSeed.Absolute(origin, media);
        }
        return page;
    }

    /// <summary>
    /// Uses the serializer options of ApiEnvelope, so an object looks the same in an event as in a
    /// plain reply.
    /// </summary>
    static async Task WriteAsync(HttpContext ctx, string eventName, JsonNode data, CancellationToken token)
        => await SseWriter.WriteEventAsync(ctx.Response, data.ToJsonString(ApiEnvelope.JsonOptions), eventName, token: token);

    /// <summary>
    /// A group send: the user's message is stored and returned on the send stream, the characters answer on the
    /// group stream (the mentioned ones, else one in turn), and the send stream ends with "done" after the round.
    /// </summary>
    async Task SendGroupMessageAsync(HttpContext ctx, LocalBackendServer server, SocialState social, long groupId)
    {
        long me = social.Authenticate(ctx.Request.Headers.Authorization);
        if (me <= 0) { await ApiEnvelope.Unauthorized().ExecuteAsync(ctx); return; }
        var body = await ReadBodyAsync(ctx);
        if (body == null) { await BadRequest("请求格式错误").ExecuteAsync(ctx); return; }
        string text = Text(body, "text").Trim();
        if (SentImages(ctx, server, social, me, Texts(body, "images")) is not { } images) { await BadRequest(ImageRefused).ExecuteAsync(ctx); return; }
        if (text.Length == 0 && images.Count == 0) { await BadRequest("消息不能为空").ExecuteAsync(ctx); return; }
        // Checked while a plain 404 is still possible. The post further down relies on it too,
        // since it treats the stored message as never null.
        if (!social.IsMember(me, groupId, true)) { await NotFound("群聊不存在").ExecuteAsync(ctx); return; }

        // Either the client leaving or the server stopping cancels the round; without the second,
        // a long reply could hold up shutdown.
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, server.Stopping);
        var token = cts.Token;
        try
        {
            // Refusals above are JSON replies with their own status. From here on the response is
            // an event stream, so a failure can be told only as an "error" event.
            await SseWriter.BeginAsync(ctx.Response, token);
            await WriteAsync(ctx, "ready", new JsonObject { ["group_id"] = groupId }, token);
            // Tested before the post, so nothing is stored or published. The stream ends after
            // "error" without a "done".
            if (responder.Fault(text) == ScriptedChatResponder.ChatFault.SendFail)
            {
                await WriteAsync(ctx, "error", new JsonObject { ["group_id"] = groupId, ["message"] = "发送失败" }, token);
                return;
            }
            // The sender hears of its own message on the send stream first, then the group does.
            var own = social.PostUserMessage(me, groupId, true, text, images, server.BaseUrl, 0, publish: false)!;
            // A JsonNode can have only one parent. Without the clone, the message would belong to
            // this event and could not be placed in another object afterwards.
            await WriteAsync(ctx, "message_end", new JsonObject { ["message"] = own.DeepClone() }, token);
            social.PublishMessage(groupId, own);
            // Runs after the post, because the turn is chosen from the message count.
            var speakers = PickSpeakers(social, groupId, Ids(body, "mentions"));
            // The word 提醒 ("remind") anywhere in the text adds a draft from the first speaker; a
            // group without characters has nobody to send it.
            if (text.Contains("提醒", StringComparison.Ordinal) && speakers.Count > 0)
                await WriteAsync(ctx, "schedule_draft", DraftFor(speakers[0], text), token);
            // Awaited, so "completion" and "done" follow the last reply. If the client disconnects
            // midway, replies already stored stay in the group and the rest are not produced.
            await RunRoundAsync(server, social, groupId, own, speakers, social.NicknameOf(me), text, token);
            await WriteAsync(ctx, "completion", new JsonObject { ["truncated"] = false }, token);
            await WriteAsync(ctx, "done", new JsonObject(), token);
            ScheduleGroupChatter(server, social, me, groupId);
            // Comes after "done", so this send finishes normally and only the group's event
            // streams are cut. The refusals asked for here are used up by TakeRefusal in
            // StreamEventsAsync.
            if (responder.Fault(text) == ScriptedChatResponder.ChatFault.DropGroupStream) server.StreamDrops.Drop(groupId, refuseNext: 2);
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>
    /// Mentioned ids that are not AI members of the group are ignored. Those left speak in member
    /// order, not in the order of the mentions.
    /// </summary>
    static List<BackendCharacter> PickSpeakers(SocialState social, long groupId, List<long> mentions)
    {
        var ai = social.AiMembers(groupId);
        var mentioned = ai.Where(c => mentions.Contains(c.Id)).ToList();
        // With no AI members this returns the empty list, which also keeps the remainder below
        // from dividing by zero.
        if (mentioned.Count > 0 || ai.Count == 0) return mentioned;
        // The message count picks the turn: with 3 characters and 7 messages, 7 % 3 = 1 selects
        // the second.
        return [ai[social.MessageCount(groupId) % ai.Count]];
    }

    /// <summary>
    /// The fixed text 一小时后 ("in one hour") describes event_at, so the two must change together.
    /// Nothing is stored here; the draft exists only in the event.
    /// </summary>
    static JsonObject DraftFor(BackendCharacter character, string text) => new()
    {
        ["type"] = "schedule_draft",
        ["data"] = new JsonObject
        {
            ["draft"] = new JsonObject
            {
                ["title"] = "提醒事项", ["event_at"] = BackendClock.ChinaText(BackendClock.UtcNow.AddHours(1)),
                ["remind_offset_min"] = 10, ["repeat_rule"] = "none", ["time_display"] = "一小时后", ["character_id"] = character.Id,
            },
            ["character_id"] = character.Id,
        },
    };

    /// <summary>
    /// Publishes to the group in a fixed order: the schedule, the read receipts, then each
    /// speaker's typing, deltas and finished message, and last the completion. With no speakers,
    /// the schedule and completion still go out with empty arrays. The message passed in must be
    /// stored already, because its id is read.
    /// </summary>
    async Task RunRoundAsync(LocalBackendServer server, SocialState social, long groupId, JsonObject own, List<BackendCharacter> speakers,
        string nickname, string text, CancellationToken token)
    {
        long messageId = own["id"]!.GetValue<long>();
        // A delay set on the state wins over the server option. Zero sends the deltas without a
        // pause.
        var delay = social.DeltaDelay ?? server.Options.ChatDeltaDelay;
        social.Publish(groupId, "message_scheduled", new JsonObject
        {
            ["group_id"] = groupId,
            ["speakers"] = new JsonArray(speakers.Select((c, i) => (JsonNode)new JsonObject
            {
                // The announced starts are 0, 300 and 600 ms for three speakers. The loop below
                // does not use them: it runs the speakers one after another.
                ["character_id"] = c.Id, ["character_name"] = c.Name, ["start_after_ms"] = i * 300, ["split_bubbles"] = false,
            }).ToArray()),
        });
        // All speakers mark the message as read before the first one starts typing.
        foreach (var c in speakers)
            social.Publish(groupId, "read_receipt", new JsonObject
            {
                ["group_id"] = groupId, ["message_id"] = messageId, ["character_id"] = c.Id, ["character_name"] = c.Name, ["read_at"] = BackendState.Now(),
            });
        var replies = new JsonArray();
        foreach (var c in speakers)
        {
            var who = new JsonObject { ["character_name"] = c.Name, ["character_id"] = c.Id };
            // The same object is announced twice, here and at typing_end, so each event gets its
            // own copy.
            social.Publish(groupId, "typing_start", who.DeepClone());
            string reply = responder.Reply(c, nickname, text);
            foreach (var delta in ScriptedChatResponder.Deltas(reply))
            {
                // The reply has no message id yet, so a delta names only its character; the id
                // follows with message_end.
                social.Publish(groupId, "message", new JsonObject { ["character_name"] = c.Name, ["character_id"] = c.Id, ["delta"] = delta });
                // The only point where cancellation can stop the round. The current speaker then
                // gets no typing_end and its partial reply is not stored.
                if (delay > TimeSpan.Zero) await Task.Delay(delay, token);
            }
            social.Publish(groupId, "typing_end", who.DeepClone());
            // Stored only after the last delta, so the history holds complete replies.
            var stored = social.AddCharacterMessage(groupId, c, reply);
            // The event takes a copy because the original goes into the replies array for the
            // completion.
            social.Publish(groupId, "message_end", new JsonObject { ["message"] = stored.DeepClone() });
            replies.Add(stored);
        }
        // The ids are read out of the replies as plain numbers and become new nodes, so they need
        // no clone although the replies already have a parent.
        social.Publish(groupId, "completion", new JsonObject
        {
            ["messages"] = replies,
            ["completion"] = new JsonObject
            {
                ["truncated"] = false,
                ["assistant_msg_ids"] = new JsonArray(replies.Select(r => (JsonNode?)r!["id"]!.GetValue<long>()).ToArray()),
            },
        });
    }

    static readonly string[] ChatterLines = ["哈哈，我也觉得！", "好呀好呀！", "我刚看到，算我一个！", "同意 +1"];

    /// <summary>The simulated second user chimes in after someone else's message in a group they are in.</summary>
    static void ScheduleGroupChatter(LocalBackendServer server, SocialState social, long sender, long groupId)
    {
        // A zero delay switches the chatter off, and the second user does not answer their own
        // message.
        if (social.GroupChatterDelay <= TimeSpan.Zero || sender == SocialState.SecondUserUid || !social.IsGroupMember(SocialState.SecondUserUid, groupId)) return;
        var stopping = server.Stopping;
        // Chosen before the pause from the current count: 6 messages give 6 % 4 = 2, the third
        // line. Messages that arrive during the pause do not change it.
        string line = ChatterLines[social.MessageCount(groupId) % ChatterLines.Length];
        // Not awaited, and bound to the server's token rather than the request's, because the send
        // request is over before the pause ends.
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(social.GroupChatterDelay, stopping);
                // Posts straight to the state, not through the send route, so the line starts no
                // character round and no further chatter.
                social.PostUserMessage(SocialState.SecondUserUid, groupId, true, line, [], 0);
            }
            catch (OperationCanceledException) { }
        });
    }

    /// <summary>The stranger accepts a request addressed to them after a pause.</summary>
    static void ScheduleStrangerAccept(LocalBackendServer server, SocialState social, JsonObject request)
    {
        // A request without a recipient uid gives null here, which differs from StrangerUid and so
        // returns as well.
        if (social.StrangerAcceptDelay <= TimeSpan.Zero || request["to"]?["uid"]?.GetValue<long>() != SocialState.StrangerUid) return;
        // Read before the task starts, so the task does not touch the JSON object while the reply
        // is being written from it.
        long id = request["id"]!.GetValue<long>();
        var stopping = server.Stopping;
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(social.StrangerAcceptDelay, stopping);
                // Takes the same path as the accept route, with the stranger as the user. The
                // result is ignored, so a request that can no longer be accepted passes silently.
                social.AnswerRequest(SocialState.StrangerUid, id, accept: true);
            }
            catch (OperationCanceledException) { }
        });
    }

    /// <summary>The simulated friends answer a direct message from someone else after a pause.</summary>
    static void SchedulePeerReply(LocalBackendServer server, SocialState social, long sender, long dmId)
    {
        long peer = social.PeerOf(sender, dmId);
        // Only the second and third user have simulated answers. A zero delay switches them off
        // for both.
        if (social.PeerReplyDelay <= TimeSpan.Zero || peer is not (SocialState.SecondUserUid or SocialState.ThirdUserUid)) return;
        // A message sent by one simulated user to the other gets no automatic answer.
        if (sender is SocialState.SecondUserUid or SocialState.ThirdUserUid) return;
        var stopping = server.Stopping;
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(social.PeerReplyDelay, stopping);
                // Goes to the state directly and not through the route, so this answer does not
                // schedule another one.
                social.PostUserMessage(peer, dmId, false, "收到啦，我晚点回你", [], 0);
            }
            catch (OperationCanceledException) { }
        });
    }

    /// <summary>A group or conversation stream: presence first, then every event of the conversation, with pings.</summary>
    static async Task StreamEventsAsync(HttpContext ctx, LocalBackendServer server, SocialState social, long id, bool isGroup)
    {
        // The direct-message stream is also authenticated by the token in its query.
        long me = social.Authenticate(ctx.Request.Headers.Authorization, isGroup ? null : ctx.Request.Query["token"].ToString());
        if (me <= 0) { await ApiEnvelope.Unauthorized().ExecuteAsync(ctx); return; }
        if (!social.IsMember(me, id, isGroup)) { await NotFound("会话不存在").ExecuteAsync(ctx); return; }
        // Checked last, so a caller who would get 401 or 404 anyway does not use up one of the
        // planned refusals.
        if (isGroup && server.StreamDrops.TakeRefusal(id)) { await ApiEnvelope.Error(503, 503, "服务暂不可用").ExecuteAsync(ctx); return; }
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, server.Stopping);
        var token = cts.Token;
        // Hands over the cancellation source so that StreamDrops can end this stream from another
        // request. Direct streams are not registered, and using accepts the null.
        using var entered = isGroup ? server.StreamDrops.Enter(id, cts) : null;
        // Subscribed before the stream opens, so events published in between can wait in the
        // reader. Disposal runs in reverse order: the subscription and the registration are
        // released before their cancellation source.
        using var subscription = social.Subscribe(me, id);
        try
        {
            await SseWriter.BeginAsync(ctx.Response, token);
            var reader = subscription.Events;
            while (!token.IsCancellationRequested)
            {
                // A fresh source for each wait, linked to the stream's token, lets the ping timer
                // expire without ending the stream itself.
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(token);
                wait.CancelAfter(PingInterval);
                try
                {
                    var text = await reader.ReadAsync(wait.Token);
                    // Writes with the stream's token, not the wait's: otherwise an event arriving
                    // just before the ping limit could be cut off halfway.
                    await SseWriter.WriteRawAsync(ctx.Response, text, token);
                }
                catch (OperationCanceledException) when (!token.IsCancellationRequested)
                {
                    // Reached only when the timer ran out while the stream is still wanted. A real
                    // cancellation fails the filter and leaves the loop through the outer catch.
                    await SseWriter.WriteEventAsync(ctx.Response, "{}", "ping", token: token);
                }
            }
        }
        catch (OperationCanceledException) { }
        // Dropped on demand: the connection breaks as a failing network would break it.
        if (!ctx.RequestAborted.IsCancellationRequested && !server.Stopping.IsCancellationRequested) ctx.Abort();
    }

    /// <summary>Three short replies suited to the last user message, one event each, then "done".</summary>
    static async Task StreamSuggestionsAsync(HttpContext ctx, LocalBackendServer server, SocialState social)
    {
        long me = social.Authenticate(ctx.Request.Headers.Authorization);
        if (me <= 0) { await ApiEnvelope.Unauthorized().ExecuteAsync(ctx); return; }
        var body = await ReadBodyAsync(ctx);
        // Stays null for a missing body, a missing key or a value that is no array, so one check
        // below covers these and the empty array.
        var messages = body?["messages"] as JsonArray;
        if (messages == null || messages.Count == 0) { await BadRequest("回复建议上下文不能为空").ExecuteAsync(ctx); return; }
        // Takes the last object in the array, whatever its role. If its content is no string, the
        // text is empty and the replies for a statement are used.
        string last = messages.OfType<JsonObject>().Select(m => m["content"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "").LastOrDefault() ?? "";
        // Looks for the full-width and the ASCII question mark anywhere in the text, so "去吗？" gets
        // the answers to a question.
        string[] suggestions = last.Contains('？') || last.Contains('?')
            ? ["好呀，我觉得可以", "让我想一想。", "你怎么看呢？"]
            : ["哈哈，太好了", "然后呢？", "我也这么觉得"];
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, server.Stopping);
        var token = cts.Token;
        try
        {
            await SseWriter.BeginAsync(ctx.Response, token);
            // Numbered from 1, and not in order: the app slots each by its number.
            foreach (int i in new[] { 0, 2, 1 })
                await WriteAsync(ctx, "suggestion", new JsonObject { ["index"] = i + 1, ["text"] = suggestions[i] }, token);
            // Sent after the last suggestion with the total of 3. A cancelled stream ends without
            // it.
            await WriteAsync(ctx, "done", new JsonObject { ["count"] = suggestions.Length }, token);
        }
        catch (OperationCanceledException) { }
    }
}

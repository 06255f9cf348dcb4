using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// POST "/api/chat": the companion AI stream. The reply streams as "message" events with a "delta" each, then
/// a "done" event; a message asking for a sticker gets one "emoji" event instead, a message asking to be
/// reminded also gets a schedule draft ("message" event of type "schedule_draft"), and a moderated text gets
/// an "error" event.
/// </summary>
public sealed class ChatRoutes : IBackendRoutes
{
    readonly ScriptedChatResponder responder = new();

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
        => routes.MapPost("/api/chat", (HttpContext ctx) => StreamReplyAsync(ctx, server)).Takes(RequestBodyKind.JsonWithImages);

    async Task StreamReplyAsync(HttpContext ctx, LocalBackendServer server)
    {
        var state = server.State;
        var user = state.Authenticate(ctx.Request.Headers.Authorization, out var failure);
        if (user == null)
        {
            await ApiEnvelope.Unauthorized(failure).ExecuteAsync(ctx);
            return;
        }
        JsonObject? body;
        try { body = await JsonNode.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted) as JsonObject; }
        catch (JsonException) { body = null; }
        if (body == null)
        {
            await ApiEnvelope.Error(400, 400, "请求格式错误").ExecuteAsync(ctx);
            return;
        }
        string text = body["text"] is JsonValue tv && tv.TryGetValue<string>(out var t) ? t : "";
        long characterId = body["character_id"] is JsonValue cv && cv.TryGetValue<long>(out var c) && c > 0 ? c : user.CurrentCharacterId;
        var images = body["images"] is JsonArray list
            ? list.OfType<JsonValue>().Select(v => v.TryGetValue<string>(out var s) ? s.Trim() : "").Where(s => s.Length > 0).ToList()
            : [];
        var sentImages = images.Select(i => SocialState.Of(state).ReadSentImage(user.Uid, i, server.BaseUrl, WarehouseRoutes.Origin(ctx))).ToList();
        if (sentImages.Any(i => i == null))
        {
            await ApiEnvelope.Error(400, 400, "图片无效：只能发送图片或本服务器上自己上传的图片").ExecuteAsync(ctx);
            return;
        }
        if (string.IsNullOrWhiteSpace(text) && images.Count == 0)
        {
            await ApiEnvelope.Error(400, 400, "消息不能为空").ExecuteAsync(ctx);
            return;
        }
        var character = state.FindCharacter(characterId) ?? state.Characters[0];
        var fault = responder.Fault(text);
        if (fault == ScriptedChatResponder.ChatFault.Fail)
        {
            await ApiEnvelope.Error(503, 503, "服务暂不可用").ExecuteAsync(ctx);
            return;
        }

        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, server.Stopping);
        var token = cts.Token;
        await SseWriter.BeginAsync(ctx.Response, token);
        if (responder.IsBlocked(text))
        {
            var error = new JsonObject { ["error"] = ScriptedChatResponder.RejectionText, ["code"] = 1100 };
            await SseWriter.WriteEventAsync(ctx.Response, error.ToJsonString(ApiEnvelope.JsonOptions), "error", token: token);
            return;
        }

        long userMsgId = state.NextMessageId();
        string createdAt = BackendState.Now();
        var context = state.ReplyContext(user.Uid, character.Id);
        KeepUserMessage(state, user.Uid, character.Id, userMsgId, text, sentImages.OfType<SentImage>().ToList(), createdAt);
        // After the user's parts, so a page that orders by time and id shows the reply last.
        long assistantMsgId = state.NextMessageId();
        var stickerTag = responder.StickerTag(text);
        if (stickerTag != null && StickerCatalog.ForTag(stickerTag) is { } sticker)
        {
            await StreamStickerAsync(ctx, server, state, user, character, sticker, stickerTag, userMsgId, assistantMsgId, createdAt, token);
            return;
        }
        var reply = responder.Reply(character, user.Nickname, text, context);
        var draft = responder.Draft(text, context.UserNow);
        try
        {
            int sent = 0;
            foreach (var delta in ScriptedChatResponder.Deltas(reply))
            {
                if (await FaultAfterAsync(ctx, fault, sent++, token)) return;
                var data = new JsonObject
                {
                    ["delta"] = delta,
                    ["user_msg_id"] = userMsgId,
                    ["assistant_msg_id"] = assistantMsgId,
                    ["created_at"] = createdAt,
                };
                await SseWriter.WriteEventAsync(ctx.Response, data.ToJsonString(ApiEnvelope.JsonOptions), token: token);
                if (server.Options.ChatDeltaDelay > TimeSpan.Zero) await Task.Delay(server.Options.ChatDeltaDelay, token);
            }
            if (draft != null)
            {
                var ev = new JsonObject
                {
                    ["type"] = "schedule_draft",
                    ["data"] = new JsonObject
                    {
                        ["draft"] = new JsonObject
                        {
                            ["title"] = draft.Title,
                            ["event_at"] = draft.EventAt,
                            ["remind_offset_min"] = draft.RemindOffsetMin,
                            ["repeat_rule"] = draft.RepeatRule,
                            ["time_display"] = draft.TimeDisplay,
                            ["character_id"] = character.Id,
                        },
                        ["user_msg_id"] = userMsgId,
                        ["assistant_msg_id"] = assistantMsgId,
                        ["character_id"] = character.Id,
                    },
                };
                await SseWriter.WriteEventAsync(ctx.Response, ev.ToJsonString(ApiEnvelope.JsonOptions), token: token);
            }
            var done = new JsonObject { ["user_msg_id"] = userMsgId, ["assistant_msg_id"] = assistantMsgId };
            await SseWriter.WriteEventAsync(ctx.Response, done.ToJsonString(ApiEnvelope.JsonOptions), "done", token: token);
        }
        catch (OperationCanceledException)
        {
            return; // the app closed the stream; the reply is not stored
        }
        state.AddChatMessage(new BackendChatMessage(assistantMsgId, user.Uid, character.Id, "assistant", reply, createdAt));
    }

    /// <summary>
    /// The user's text and each sent image are kept as messages of their own; an inline image is kept on the
    /// storage route, so the history gives back its address instead of the data.
    /// </summary>
    static void KeepUserMessage(BackendState state, long uid, int characterId, long id, string text, IReadOnlyList<SentImage> images, string createdAt)
        => state.Store.Write(db =>
        {
            if (!string.IsNullOrWhiteSpace(text) || images.Count == 0)
            {
                state.AddChatMessage(new BackendChatMessage(id, uid, characterId, "user", text, createdAt));
                id = 0;
            }
            foreach (var image in images)
            {
                image.StoreWith(db, uid);
                state.AddChatMessage(new BackendChatMessage(id > 0 ? id : state.NextMessageId(), uid, characterId, "user", image.Path, createdAt, "image"));
                id = 0;
            }
        });

    /// <summary>Acts out a marked test phrase before a delta; true when the stream ends here.</summary>
    static async Task<bool> FaultAfterAsync(HttpContext ctx, ScriptedChatResponder.ChatFault fault, int deltasSent, CancellationToken token)
    {
        if (fault == ScriptedChatResponder.ChatFault.Stall && deltasSent == 1)
        {
            await Task.Delay(Timeout.Infinite, token);
            return true;
        }
        if (fault == ScriptedChatResponder.ChatFault.Cut && deltasSent == 2)
        {
            await SseWriter.WriteRawAsync(ctx.Response, "data: {\"delta\":\"", token);
            // The bytes before the cut reach the client first, as in a real drop.
            await Task.Delay(50, token);
            ctx.Abort();
            return true;
        }
        return false;
    }

    static async Task StreamStickerAsync(HttpContext ctx, LocalBackendServer server, BackendState state, BackendUser user, BackendCharacter character,
        StickerCatalog.Sticker sticker, string tag, long userMsgId, long assistantMsgId, string createdAt, CancellationToken token)
    {
        var url = $"{ctx.Request.Scheme}://{ctx.Request.Host}{StickerCatalog.RelPath(sticker)}";
        var data = new JsonObject
        {
            ["type"] = "emoji",
            ["content"] = "",
            ["tag"] = tag,
            ["sticker_id"] = sticker.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["sticker_url"] = url,
            ["user_msg_id"] = userMsgId,
            ["assistant_msg_id"] = assistantMsgId,
            ["created_at"] = createdAt,
        };
        try
        {
            if (server.Options.ChatDeltaDelay > TimeSpan.Zero) await Task.Delay(server.Options.ChatDeltaDelay, token);
            await SseWriter.WriteEventAsync(ctx.Response, data.ToJsonString(ApiEnvelope.JsonOptions), "emoji", token: token);
            var done = new JsonObject { ["user_msg_id"] = userMsgId, ["assistant_msg_id"] = assistantMsgId };
            await SseWriter.WriteEventAsync(ctx.Response, done.ToJsonString(ApiEnvelope.JsonOptions), "done", token: token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        // The history keeps the sticker as "tag(path)", the form the app reads back as a sticker record; the path is
        // relative because the port changes from run to run, and the history route gives it the request's origin.
        state.AddChatMessage(new BackendChatMessage(assistantMsgId, user.Uid, character.Id, "assistant", $"{tag}({StickerCatalog.RelPath(sticker)})", createdAt, "emoji"));
    }
}

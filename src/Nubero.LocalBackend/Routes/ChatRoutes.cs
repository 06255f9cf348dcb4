using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// POST "/api/chat": the companion AI stream. The reply streams as "message" events with a "delta" each, then
/// a "done" event; a moderated text gets an "error" event instead.
/// </summary>
public sealed class ChatRoutes : IBackendRoutes
{
    readonly ScriptedChatResponder responder = new();

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
        => routes.MapPost("/api/chat", (HttpContext ctx) => StreamReplyAsync(ctx, server));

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
        bool hasImages = body["images"] is JsonArray images && images.Any(i => i is JsonValue v && v.TryGetValue<string>(out var s) && !string.IsNullOrWhiteSpace(s));
        if (string.IsNullOrWhiteSpace(text) && !hasImages)
        {
            await ApiEnvelope.Error(400, 400, "消息不能为空").ExecuteAsync(ctx);
            return;
        }
        var character = state.FindCharacter(characterId) ?? state.Characters[0];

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
        long assistantMsgId = state.NextMessageId();
        string createdAt = BackendState.Now();
        state.AddChatMessage(new BackendChatMessage(userMsgId, user.Uid, character.Id, "user", text, createdAt));
        var reply = responder.Reply(character, user.Nickname, text);
        try
        {
            foreach (var delta in ScriptedChatResponder.Deltas(reply))
            {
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
            var done = new JsonObject { ["user_msg_id"] = userMsgId, ["assistant_msg_id"] = assistantMsgId };
            await SseWriter.WriteEventAsync(ctx.Response, done.ToJsonString(ApiEnvelope.JsonOptions), "done", token: token);
        }
        catch (OperationCanceledException)
        {
            return; // the app closed the stream; the reply is not stored
        }
        state.AddChatMessage(new BackendChatMessage(assistantMsgId, user.Uid, character.Id, "assistant", reply, createdAt));
    }
}

/*
 * Takes an uploaded WAV and decides only whether it holds sound. Each route goes through
 * HearAsync, which checks the sign-in, collects the bytes, has TryReadPcm16 find the samples and
 * looks for a loud one. The transcribe routes return that text as it is; the short route also has
 * the scripted responder answer it and stores both messages in the user's chat.
 */
using System.Buffers.Binary;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// Speech recognition: "/api/asr/text" and "/api/asr/transcribe" answer the recognised text, "/api/asr/short"
/// recognises and answers as the companion. The stand-in cannot listen: a recording with sound is heard as
/// <see cref="HeardText"/>, a silent one as nothing. The WAV comes as the multipart field "file" or as the body.
/// </summary>
public sealed class AsrRoutes : IBackendRoutes
{
    public const string HeardText = "你好";
    /// <summary>Samples quieter than this (of 32767) count as silence.</summary>
    const int SilenceLevel = 300;

    /// <summary>
    /// One responder serves all short requests of this instance, so it is shared between users.
    /// </summary>
    readonly ScriptedChatResponder responder = new();

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        // Typed as handlers returning a result: a bare context lambda would drop the result unwritten.
        Func<HttpContext, Task<IResult>> transcribe = ctx => TranscribeAsync(ctx, server.State);
        Func<HttpContext, Task<IResult>> shortChat = ctx => ShortAsync(ctx, server.State);
        routes.MapPost("/api/asr/text", transcribe).Takes(RequestBodyKind.Upload(RequestBodyKind.UploadLimit));
        routes.MapPost("/api/asr/transcribe", transcribe).Takes(RequestBodyKind.Upload(RequestBodyKind.UploadLimit));
        routes.MapPost("/api/asr/short", shortChat).Takes(RequestBodyKind.Upload(RequestBodyKind.UploadLimit));
    }

    static async Task<IResult> TranscribeAsync(HttpContext ctx, BackendState state)
    {
        var (text, failure) = await HearAsync(ctx, state);
        // A silent recording is still a success here, with an empty text; only the short route
        // turns silence into an error.
        return failure ?? ApiEnvelope.Ok(new { text, format = "wav" });
    }

    async Task<IResult> ShortAsync(HttpContext ctx, BackendState state)
    {
        var (text, failure) = await HearAsync(ctx, state);
        if (failure != null) return failure;
        // Not being understood is told by code 4001 in the envelope, while the HTTP status stays
        // 200. Nothing has been stored at this point.
        if (string.IsNullOrEmpty(text)) return ApiEnvelope.Error(StatusCodes.Status200OK, 4001, "没有听清，请再说一遍");
        // HearAsync has already accepted this same header, which is why the result is taken as not
        // null.
        var user = state.Authenticate(ctx.Request.Headers.Authorization, out _)!;
        // Falls back to the first character when the user's current one is not found.
        var character = state.FindCharacter(user.CurrentCharacterId) ?? state.Characters[0];
        // The user's message takes its id before the answer does; the two share one created_at, so
        // the time cannot tell their order.
        long userMsgId = state.NextMessageId(), assistantMsgId = state.NextMessageId();
        string createdAt = BackendState.Now();
        // The context is read before the new message is stored, so it does not contain the text
        // being answered, which is passed separately.
        var reply = responder.Reply(character, user.Nickname, text, state.ReplyContext(user.Uid, character.Id));
        state.AddChatMessage(new BackendChatMessage(userMsgId, user.Uid, character.Id, "user", text, createdAt));
        state.AddChatMessage(new BackendChatMessage(assistantMsgId, user.Uid, character.Id, "assistant", reply, createdAt));
        return ApiEnvelope.Ok(new
        {
            type = "text",
            content = reply,
            tag = "",
            sticker_id = "",
            sticker_url = "",
            user_msg_id = userMsgId,
            assistant_msg_id = assistantMsgId,
            created_at = createdAt,
        });
    }

    /// <summary>The heard text of the uploaded WAV, or the failure reply.</summary>
    static async Task<(string text, IResult? failure)> HearAsync(HttpContext ctx, BackendState state)
    {
        // Checked before the body is read, so a request without a valid sign-in is not buffered.
        if (state.Authenticate(ctx.Request.Headers.Authorization, out var why) == null) return ("", ApiEnvelope.Unauthorized(why));
        byte[] wav;
        if (ctx.Request.HasFormContentType)
        {
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            var file = form.Files.GetFile("file");
            if (file == null) return ("", ApiEnvelope.Error(StatusCodes.Status400BadRequest, 400, "缺少音频文件"));
            using var ms = new MemoryStream();
            await file.CopyToAsync(ms, ctx.RequestAborted);
            wav = ms.ToArray();
        }
        else
        {
            using var ms = new MemoryStream();
            await ctx.Request.Body.CopyToAsync(ms, ctx.RequestAborted);
            wav = ms.ToArray();
        }
        if (!TryReadPcm16(wav, out var samples)) return ("", ApiEnvelope.Error(StatusCodes.Status400BadRequest, 400, "音频格式错误"));
        bool heard = false;
        // Steps over two-byte samples and ignores an odd last byte. Channels are not told apart:
        // one loud sample in any of them is enough, and the search stops there.
        for (int i = 0; i + 1 < samples.Length; i += 2)
        {
            // Widened to int first, because Math.Abs on the short -32768 would throw. A sample of
            // exactly 300 is still silence; 301 is heard.
            if (Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(samples.AsSpan(i))) > SilenceLevel) { heard = true; break; }
        }
        return (heard ? HeardText : "", null);
    }

    /// <summary>The sample bytes of a 16-bit PCM WAV; false for anything else.</summary>
    static bool TryReadPcm16(byte[] wav, out byte[] samples)
    {
        samples = [];
        // 44 bytes is the smallest usual header: 12 for RIFF and WAVE, 24 for the format chunk and
        // 8 for the data chunk's head.
        if (wav.Length < 44 || !wav.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !wav.AsSpan(8, 4).SequenceEqual("WAVE"u8)) return false;
        int pos = 12;
        bool pcm16 = false;
        // Walks the chunks instead of assuming fixed offsets, so extra ones before the samples are
        // skipped. Each has a 4-byte id and a 4-byte size ahead of its content.
        while (pos + 8 <= wav.Length)
        {
            var id = wav.AsSpan(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 4));
            // A size that is negative or runs past the end is cut to what is left, so a header of
            // FFFFFFFF, read as -1, still yields the remaining bytes. The sum is done in long so
            // that a huge size cannot wrap round.
            if (size < 0 || pos + 8 + (long)size > wav.Length) size = wav.Length - pos - 8;
            // Format tag 1 means PCM, and the bits per sample sit 14 bytes into the chunk, hence
            // pos + 22. The 16-byte minimum keeps both reads inside it.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
                pcm16 = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(pos + 8)) == 1 && BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(pos + 22)) == 16;
            else if (id.SequenceEqual("data"u8))
            {
                // The first data chunk ends the search, so the format chunk must have come before
                // it for the result to be true.
                samples = wav.AsSpan(pos + 8, size).ToArray();
                return pcm16;
            }
            // Chunks are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        return false;
    }
}

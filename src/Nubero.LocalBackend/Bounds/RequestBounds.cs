using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http.Features;

namespace Nubero.LocalBackend;

/// <summary>
/// The input bounds every route gets before its handler runs: the body limit of the route's
/// <see cref="RequestBodyKind"/> (413 past it), and for JSON bodies strict UTF-8, well-formed JSON, an object at
/// the top, no repeated field, each known field of its kind and every text within its length (400 otherwise),
/// sent with a JSON Content-Type (415 otherwise).
/// A refused request never reaches the route, so it leaves nothing in the store. Routes then read the checked
/// body themselves; a route file adds nothing to take part.
/// </summary>
public static class RequestBounds
{
    /// <summary>Text longer than this is refused in any field not named in <see cref="Fields"/>.</summary>
    public const int DefaultMaxChars = 2000;

    const int MaxDepth = 16;

    /// <summary>Known body fields by name (the same name means the same thing on every route); the README lists them.</summary>
    public static readonly IReadOnlyDictionary<string, FieldRule> Fields = new Dictionary<string, FieldRule>(StringComparer.Ordinal)
    {
        ["nickname"] = new(FieldKind.Text, 20, OneLine: true),
        ["name"] = new(FieldKind.Text, 30, OneLine: true),
        ["greeting"] = new(FieldKind.Text, 100),
        ["text"] = new(FieldKind.Text, 2000),
        ["content"] = new(FieldKind.Text, 2000),
        ["title"] = new(FieldKind.Text, 100),
        ["city_name"] = new(FieldKind.Text, 50),
        ["gender"] = new(FieldKind.Text, 16),
        ["birth_date"] = new(FieldKind.Text, 32),
        ["mbti_type"] = new(FieldKind.Text, 16),
        ["phone_number"] = new(FieldKind.Text, 20),
        ["code"] = new(FieldKind.Text, 128),
        ["verify_token"] = new(FieldKind.Text, 128),
        ["event_code"] = new(FieldKind.Text, 64),
        ["task_code"] = new(FieldKind.Text, 64),
        ["mime_type"] = new(FieldKind.Text, 64),
        ["public_url"] = new(FieldKind.Text, 2048),
        ["photo_url"] = new(FieldKind.Text, 2048),
        ["etag"] = new(FieldKind.Text, 256),
        ["registration_id"] = new(FieldKind.Text, 256),
        ["images"] = new(FieldKind.Texts, (int)(SocialState.MaxSentImageBytes * 4L / 3) + 64),
        ["tags"] = new(FieldKind.Texts, 32),
        ["character_id"] = new(FieldKind.Integer),
        ["uid"] = new(FieldKind.Integer),
        ["peer_uid"] = new(FieldKind.Integer),
        ["prop_id"] = new(FieldKind.Integer),
        ["quantity"] = new(FieldKind.Integer),
        ["tier"] = new(FieldKind.Integer),
        ["stage"] = new(FieldKind.Integer),
        ["spot_id"] = new(FieldKind.Integer),
        ["reply_to_message_id"] = new(FieldKind.Integer),
        ["up_to_message_id"] = new(FieldKind.Integer),
        ["character_ids"] = new(FieldKind.Integers),
        ["friend_uids"] = new(FieldKind.Integers),
        ["mentions"] = new(FieldKind.Integers),
        ["mention_user_ids"] = new(FieldKind.Integers),
        ["ids"] = new(FieldKind.Integers),
        ["lat"] = new(FieldKind.Number),
        ["lng"] = new(FieldKind.Number),
        ["set_current"] = new(FieldKind.Flag),
    };

    /// <summary>Puts the bounds in the pipeline (after routing, so the route's kind is known).</summary>
    public static void Use(IApplicationBuilder app) => app.Use(InvokeAsync);

    static async Task InvokeAsync(HttpContext ctx, RequestDelegate next)
    {
        try
        {
            if (await RefuseAsync(ctx) is { } refusal)
            {
                await refusal.ExecuteAsync(ctx);
                return;
            }
            await next(ctx);
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
        {
            // Kestrel's own refusals (a body past the limit, a broken chunk) get the envelope too.
            ctx.Response.Clear();
            await Refusal(e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? TooLarge : "请求格式错误").ExecuteAsync(ctx);
        }
    }

    const string TooLarge = "请求体过大";

    static async Task<IResult?> RefuseAsync(HttpContext ctx)
    {
        if (HttpMethods.IsGet(ctx.Request.Method) || HttpMethods.IsHead(ctx.Request.Method) || HttpMethods.IsOptions(ctx.Request.Method)) return null;
        var endpoint = ctx.GetEndpoint();
        var kind = endpoint == null ? RequestBodyKind.Unrouted : endpoint.Metadata.GetMetadata<RequestBodyKind>() ?? RequestBodyKind.Json;
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = kind.MaxBytes;
        if (ctx.Request.ContentLength > kind.MaxBytes) return Refusal(StatusCodes.Status413PayloadTooLarge, TooLarge);
        if (!kind.IsJson) return null;
        // A body is read as JSON only when it is sent as JSON (a form or plain text is not).
        bool json = ctx.Request.HasJsonContentType();
        if (!json && ctx.Request.ContentLength > 0) return NotJson();

        var bytes = await ReadAllAsync(ctx.Request.Body, kind.MaxBytes, ctx.RequestAborted);
        if (bytes == null) return Refusal(StatusCodes.Status413PayloadTooLarge, TooLarge);
        ctx.Request.Body = new MemoryStream(bytes, writable: false);
        ctx.Request.ContentLength = bytes.Length;
        // An empty body is the route's to judge (many take none).
        if (bytes.Length == 0) return null;
        if (!json) return NotJson();
        return Check(bytes) is { } message ? Refusal(StatusCodes.Status400BadRequest, message) : null;
    }

    /// <summary>Why a JSON body is refused, or null when it is within bounds.</summary>
    public static string? Check(ReadOnlySpan<byte> body)
    {
        if (!Utf8.IsValid(body)) return "请求体不是有效的 UTF-8 文本";
        JsonDocument document;
        try { document = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = MaxDepth }); }
        catch (JsonException) { return "请求体不是有效的 JSON"; }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) return "请求体须为 JSON 对象";
            try { return CheckObject(document.RootElement); }
            catch (InvalidOperationException) { return "请求体含有无效字符"; }
        }
    }

    static string? CheckObject(JsonElement obj)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            if (!seen.Add(property.Name)) return "字段 " + property.Name + " 重复";
            if (CheckField(property.Name, property.Value) is { } problem) return problem;
        }
        return null;
    }

    static string? CheckField(string name, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (!Fields.TryGetValue(name, out var rule)) return CheckLoose(name, value);
        bool fits = rule.Kind switch
        {
            FieldKind.Text => value.ValueKind == JsonValueKind.String,
            FieldKind.Integer => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _),
            FieldKind.Number => value.ValueKind == JsonValueKind.Number && double.IsFinite(value.GetDouble()),
            FieldKind.Flag => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
            FieldKind.Integers => value.ValueKind == JsonValueKind.Array
                && value.EnumerateArray().All(i => i.ValueKind == JsonValueKind.Number && i.TryGetInt64(out _)),
            FieldKind.Texts => value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(i => i.ValueKind == JsonValueKind.String),
            _ => false,
        };
        if (!fits) return "字段 " + name + " 类型错误";
        if (rule.Kind == FieldKind.Text && Chars(value) > rule.MaxChars) return TooLong(name, rule.MaxChars);
        if (rule.OneLine && rule.Kind == FieldKind.Text && (value.GetString() ?? "").EnumerateRunes().Any(IsControlOrInvisibleMark)) return "字段 " + name + " 不能包含控制字符";
        if (rule.OneLine && rule.Kind == FieldKind.Text && ShowsNothing(value.GetString() ?? "")) return "字段 " + name + " 不能只有空白";
        if (rule.Kind == FieldKind.Texts && value.EnumerateArray().Any(i => Chars(i) > rule.MaxChars)) return TooLong(name, rule.MaxChars);
        return null;
    }

    /// <summary>A field of no known shape: any kind, texts within the default length, nested objects checked alike.</summary>
    static string? CheckLoose(string name, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return Chars(value) > DefaultMaxChars ? TooLong(name, DefaultMaxChars) : null;
            case JsonValueKind.Object:
                return CheckObject(value);
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                    if (CheckLoose(name, item) is { } problem) return problem;
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// A control character, a line or paragraph separator, or a format character: every mark that turns, embeds or
    /// isolates the direction of the text (U+200E, U+200F, U+061C, U+202A-U+202E, U+2066-U+2069) and every
    /// zero-width one (U+200B-U+200D, U+2060, U+FEFF, the tags).
    /// </summary>
    static bool IsControlOrInvisibleMark(Rune r) => Rune.GetUnicodeCategory(r)
        is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    /// <summary>
    /// A name that is not empty yet draws nothing: only spaces (U+0020, U+00A0, U+3000 and the other space
    /// separators), fillers that draw as blanks (the Hangul fillers U+115F, U+1160, U+3164, U+FFA0, the blank
    /// Braille pattern U+2800) and marks that draw nothing on their own (U+034F, U+17B4, U+17B5, the Mongolian
    /// variation selectors U+180B-U+180D and U+180F, the variation selectors U+FE00-U+FE0F and U+E0100-U+E01EF).
    /// An empty text is the route's to judge.
    /// </summary>
    static bool ShowsNothing(string text) => text.Length > 0 && text.EnumerateRunes().All(DrawsNothing);

    static bool DrawsNothing(Rune r) => Rune.GetUnicodeCategory(r) == UnicodeCategory.SpaceSeparator || r.Value switch
    {
        0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x034F or 0x17B4 or 0x17B5 => true,
        >= 0x180B and <= 0x180D or 0x180F => true,
        >= 0xFE00 and <= 0xFE0F => true,
        >= 0xE0100 and <= 0xE01EF => true,
        _ => false,
    };

    static string TooLong(string name, int max) => "字段 " + name + " 超过 " + max + " 个字符";

    /// <summary>Characters as a person counts them: a pair of UTF-16 halves is one.</summary>
    static int Chars(JsonElement text)
    {
        var s = text.GetString()!;
        int count = 0;
        foreach (var _ in s.EnumerateRunes()) count++;
        return count;
    }

    static IResult Refusal(int status, string message) => ApiEnvelope.Error(status, status, message);

    static IResult NotJson() => Refusal(StatusCodes.Status415UnsupportedMediaType, "请求体须以 application/json 发送");

    /// <summary>The whole body, or null past the limit (a body without a length is counted as it comes).</summary>
    static async Task<byte[]?> ReadAllAsync(Stream body, long max, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, token)) > 0)
        {
            if (buffer.Length + read > max) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}

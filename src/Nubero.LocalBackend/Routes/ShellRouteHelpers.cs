/*
 * Reads JSON request bodies and the signed-in user for route handlers, and builds the records and
 * error replies they return. The body readers chain without null checks: a failed parse gives
 * null, and the field readers turn null, a missing key or a wrong type into empty text or 0.
 * Nothing is kept between calls.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>Shared pieces of the app-shell, task and device routes: JSON bodies, the signed-in user, user records.</summary>
internal static class ShellRouteHelpers
{
    public static async Task<JsonObject?> ReadObjectAsync(HttpContext ctx)
    {
        // The cast also gives null for valid JSON that is no object, such as an array;
        // cancellation still throws.
        try { return await JsonNode.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted) as JsonObject; }
        catch (JsonException) { return null; }
    }

    public static string Text(JsonObject? body, string key) =>
        body?[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s.Trim() : "";

    /// <summary>
    /// A fraction or a number beyond int, such as 3000000000, also gives 0.
    /// </summary>
    public static int Int(JsonObject? body, string key) =>
        body?[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;

    /// <summary>
    /// The failure is set only when the user is null, so a handler can return it at once.
    /// </summary>
    public static BackendUser? User(HttpContext ctx, LocalBackendServer server, out IResult? failure)
    {
        var user = server.State.Authenticate(ctx.Request.Headers.Authorization, out var reason);
        failure = user == null ? ApiEnvelope.Unauthorized(reason) : null;
        return user;
    }

    public static IResult BadRequest(string message, long code = 400) => ApiEnvelope.Error(StatusCodes.Status400BadRequest, code, message);

    /// <summary>The user record of the sign-in and profile replies.</summary>
    public static object UserRecord(BackendUser user) => new
    {
        id = user.InternalId,
        uid = user.Uid,
        nickname = user.Nickname,
        avatar_url = user.AvatarUrl,
        phone_number = user.Phone,
        gender = "",
        birth_date = "",
        city_name = "",
        mbti_type = "",
        openid = "",
        created_at = "2026-01-01 08:00:00",
        current_character_id = user.CurrentCharacterId,
    };

    /// <summary>Server wall-clock time (UTC+8) some time from now.</summary>
    public static string ServerTimeIn(TimeSpan span) =>
        BackendClock.ChinaText(BackendClock.UtcNow.Add(span));
}

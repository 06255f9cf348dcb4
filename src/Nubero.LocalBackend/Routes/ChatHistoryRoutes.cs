using System.Globalization;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// GET "/api/users/chat/history" (and "/api/chat/history"): the companion chat history, of one character when
/// "character_id" names it, in keyset pages, newest page first. A page holds
/// the newest messages strictly older than the cursor (before_time/before_id, or cursor_time/cursor_id),
/// oldest first, with the cursor of its oldest message and whether older ones remain.
/// </summary>
public sealed class ChatHistoryRoutes : IBackendRoutes
{
    public const int MaxLimit = 50;

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapGet("/api/users/chat/history", (HttpContext ctx) => Page(ctx, server.State));
        routes.MapGet("/api/chat/history", (HttpContext ctx) => Page(ctx, server.State));
    }

    static IResult Page(HttpContext ctx, BackendState state)
    {
        var user = state.Authenticate(ctx.Request.Headers.Authorization, out var failure);
        if (user == null) return ApiEnvelope.Unauthorized(failure);
        var q = ctx.Request.Query;
        int limit = int.TryParse(q["limit"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? Math.Clamp(l, 1, MaxLimit) : 20;
        string? beforeTime = First(q["before_time"], q["cursor_time"]);
        long beforeId = long.TryParse(First(q["before_id"], q["cursor_id"]), NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ? b : 0;

        long characterId = long.TryParse(q["character_id"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var ch) ? ch : 0;
        string origin = $"{ctx.Request.Scheme}://{ctx.Request.Host}";
        var all = state.ChatHistory(user.Uid)
            .Where(m => characterId <= 0 || m.CharacterId == characterId)
            .OrderBy(m => m.CreatedAt, StringComparer.Ordinal).ThenBy(m => m.Id)
            .Where(m => IsOlder(m, beforeTime, beforeId))
            .ToList();
        var page = all.Skip(Math.Max(0, all.Count - limit)).ToList();
        bool hasMore = all.Count > page.Count;
        var oldest = page.FirstOrDefault();
        return ApiEnvelope.Ok(new
        {
            messages = page.Select(m => new
            {
                id = m.Id, role = m.Role, content = m.Content.Replace("(/api/", "(" + origin + "/api/", StringComparison.Ordinal), type = m.Type,
                time = m.CreatedAt,
            }),
            has_more = hasMore,
            cursor = oldest == null ? null : new { id = oldest.Id, time = oldest.CreatedAt },
        });
    }

    static string? First(string? a, string? b) => !string.IsNullOrWhiteSpace(a) ? a.Trim() : !string.IsNullOrWhiteSpace(b) ? b.Trim() : null;

    /// <summary>Strictly older than the cursor in (time, id) order; a cursor part that is absent does not limit.</summary>
    static bool IsOlder(BackendChatMessage m, string? beforeTime, long beforeId)
    {
        if (beforeTime != null)
        {
            int c = string.CompareOrdinal(m.CreatedAt, beforeTime);
            if (c != 0) return c < 0;
            return beforeId > 0 && m.Id < beforeId;
        }
        return beforeId <= 0 || m.Id < beforeId;
    }
}

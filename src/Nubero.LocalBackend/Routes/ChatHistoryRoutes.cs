using System.Text.Json.Nodes;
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

    public static readonly StoreTables Tables = new("companion_chat",
    [
        StoreTables.Sql("""
            CREATE TABLE companion_messages (
                id INTEGER PRIMARY KEY,
                uid INTEGER NOT NULL REFERENCES users(uid),
                character_id INTEGER NOT NULL,
                role TEXT NOT NULL,
                content TEXT NOT NULL,
                type TEXT NOT NULL DEFAULT 'text',
                created_at TEXT NOT NULL);
            CREATE INDEX companion_messages_by_time ON companion_messages(uid, created_at, id);
            CREATE INDEX companion_messages_by_character ON companion_messages(uid, character_id, created_at, id);
            """),
        // A character's friend-request card, looked for at every page of her history while the request waits.
        StoreTables.Sql("CREATE INDEX companion_messages_cards ON companion_messages(uid, character_id) WHERE type = 'friend_request_card'"),
        // How many replies each character gave each user, kept by the store itself with every insert and delete,
        // so that a send reads one row however long the history has grown.
        StoreTables.Sql("""
            CREATE TABLE companion_reply_counts (
                uid INTEGER NOT NULL,
                character_id INTEGER NOT NULL,
                replies INTEGER NOT NULL,
                PRIMARY KEY (uid, character_id)) WITHOUT ROWID;
            INSERT INTO companion_reply_counts(uid, character_id, replies)
                SELECT uid, character_id, COUNT(*) FROM companion_messages WHERE role = 'assistant' GROUP BY uid, character_id;
            CREATE TRIGGER companion_reply_counted AFTER INSERT ON companion_messages WHEN NEW.role = 'assistant'
            BEGIN
                INSERT INTO companion_reply_counts(uid, character_id, replies) VALUES (NEW.uid, NEW.character_id, 1)
                    ON CONFLICT(uid, character_id) DO UPDATE SET replies = replies + 1;
            END;
            CREATE TRIGGER companion_reply_uncounted AFTER DELETE ON companion_messages WHEN OLD.role = 'assistant'
            BEGIN
                UPDATE companion_reply_counts SET replies = replies - 1 WHERE uid = OLD.uid AND character_id = OLD.character_id;
                DELETE FROM companion_reply_counts WHERE uid = OLD.uid AND character_id = OLD.character_id AND replies <= 0;
            END;
            """),
    ]);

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
        long characterId = long.TryParse(q["character_id"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) && c > 0 ? c : 0;

        if (characterId > 0) SocialState.Of(state).EnsureCharacterFriendRequestCard(user.Uid, characterId);
        string origin = $"{ctx.Request.Scheme}://{ctx.Request.Host}";
        var (page, hasMore) = state.ChatHistoryPage(user.Uid, limit, beforeTime, beforeId, characterId);
        var oldest = page.FirstOrDefault();
        bool newestPage = beforeTime == null && beforeId <= 0;
        return ApiEnvelope.Ok(new
        {
            // The newest page of one character tells how many of the character's replies follow the user's last message.
            unread_count = newestPage && characterId > 0 ? page.AsEnumerable().Reverse().TakeWhile(m => m.Role == "assistant").Count() : (int?)null,
            // Stored sticker paths are relative: the reply gives them the request's origin.
            messages = page.Select(m => new
            {
                id = m.Id, role = m.Role, type = m.Type, time = m.CreatedAt,
                content = m.Type == "image" || IsCard(m) ? "" : m.Content.Replace("(/api/", "(" + origin + "/api/", StringComparison.Ordinal),
                card = IsCard(m) ? Card(m.Content, origin) : null,
                // A sent image is kept as its path on the storage route.
                media_url = m.Type == "image" ? DemoChatSeed.Absolute(origin, m.Content) : null,
            }),
            has_more = hasMore,
            cursor = oldest == null ? null : new { id = oldest.Id, time = oldest.CreatedAt },
        });
    }

    static bool IsCard(BackendChatMessage m) => m.Type.EndsWith("_card", StringComparison.Ordinal);

    /// <summary>A kept card; its icon path gets the request's origin.</summary>
    static JsonObject? Card(string json, string origin)
    {
        if (JsonNode.Parse(json) is not JsonObject card) return null;
        if (card["icon"]?.GetValue<string>() is { } icon) card["icon"] = DemoChatSeed.Absolute(origin, icon);
        return card;
    }

    static string? First(string? a, string? b) => !string.IsNullOrWhiteSpace(a) ? a.Trim() : !string.IsNullOrWhiteSpace(b) ? b.Trim() : null;
}

namespace Nubero.LocalBackend;

/// <summary>
/// The page queries of the message histories, one text per cursor shape, so each is an index range: a page from
/// the middle of a long history reads about as many rows as the newest page. A test reads their query plans.
/// </summary>
public static class HistoryPageQueries
{
    const string CompanionColumns = "SELECT id, uid, character_id, role, content, created_at, type FROM companion_messages";

    /// <summary>A companion page: $1 uid, $2 character, $3 time and $4 id of the cursor, $5 the row count; newest first.</summary>
    public static string Companion(bool oneCharacter, bool cursor) => (oneCharacter, cursor) switch
    {
        (true, true) => OneCharacterBefore,
        (true, false) => OneCharacterNewest,
        (false, true) => AllBefore,
        (false, false) => AllNewest,
    };

    static readonly string OneCharacterNewest =
        CompanionColumns + " WHERE uid = $1 AND character_id = $2 ORDER BY created_at DESC, id DESC LIMIT $5";
    static readonly string OneCharacterBefore =
        CompanionColumns + " WHERE uid = $1 AND character_id = $2 AND (created_at, id) < ($3, $4) ORDER BY created_at DESC, id DESC LIMIT $5";
    static readonly string AllNewest =
        CompanionColumns + " WHERE uid = $1 ORDER BY created_at DESC, id DESC LIMIT $5";
    static readonly string AllBefore =
        CompanionColumns + " WHERE uid = $1 AND (created_at, id) < ($3, $4) ORDER BY created_at DESC, id DESC LIMIT $5";

    /// <summary>A group or direct page: $1 conversation, $2 the id of the cursor's message (all when 0 or less), $3 the row count; newest first.</summary>
    public const string Social =
        "SELECT " + SocialColumns + " FROM social_messages WHERE conversation_id = $1 AND id < $2 ORDER BY id DESC LIMIT $3";

    /// <summary>
    /// A cursor of a time alone: the first message of that time or later ($1 conversation, $2 time); ids follow time.
    /// The first entry of the time index's range, so a time deep in the history does not read every later message.
    /// </summary>
    public const string SocialFirstAt = "SELECT id FROM social_messages WHERE conversation_id = $1 AND created_at >= $2 ORDER BY created_at, id LIMIT 1";

    public const string SocialColumns = "id, sender_type, sender_user_id, character_id, sender_name, content, images, reply_to, created_at, type, quotes";
}

using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Nubero.LocalBackend;

/// <summary>
/// The stand-in backend's core data over its <see cref="BackendStore"/>: the users, their sessions, the two
/// characters (fixed), the current character of each user and the companion chat history. Safe to use from
/// request threads.
/// </summary>
public sealed class BackendState : IDisposable
{
    /// <summary>Server times are China wall clock, UTC+8, as "yyyy-MM-dd HH:mm:ss".</summary>
    public static readonly TimeSpan ServerOffset = TimeSpan.FromHours(8);

    public const long DemoUid = 10001;

    /// <summary>The seeded demo user's number.</summary>
    public const string DemoPhone = "13800000000";

    /// <summary>How long an issued token stays valid.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(30);

    readonly bool ownsStore;

    /// <summary>The state over a store; a private in-memory one when none is given.</summary>
    public BackendState(BackendStore? store = null)
    {
        ownsStore = store == null;
        Store = store ?? BackendStore.OpenInMemory();
        Characters =
        [
            new BackendCharacter(1, "Tuvel", "你好呀，本兔就是Tuvel！"),
            new BackendCharacter(2, "Marra", "嗨嗨，我是Marra喵！"),
        ];
    }

    public BackendStore Store { get; }

    /// <summary>The demo user as stored now.</summary>
    public BackendUser DemoUser => FindUser(DemoUid)!;

    public IReadOnlyList<BackendCharacter> Characters { get; }

    public BackendCharacter? FindCharacter(long id) => Characters.FirstOrDefault(c => c.Id == id);

    public static string Now() => BackendClock.ChinaText(BackendClock.UtcNow);

    public BackendUser? FindUser(long uid) => Store.Read(db => db.First(
        "SELECT uid, nickname, phone, avatar_url, current_character_id FROM users WHERE uid = $1", ReadUser, uid));

    static BackendUser ReadUser(SqliteDataReader r) => new()
    {
        Uid = r.GetInt64(0), Nickname = r.GetString(1), Phone = r.GetString(2), AvatarUrl = r.GetString(3), CurrentCharacterId = r.GetInt32(4),
    };

    public void SetNickname(long uid, string nickname) => Store.Write(db => db.Exec("UPDATE users SET nickname = $2 WHERE uid = $1", uid, nickname));

    /// <summary>Gives a person the picture at <paramref name="avatarUrl"/>, as their own avatar upload does.</summary>
    public void SetAvatarUrl(long uid, string avatarUrl) => Store.Write(db => db.Exec("UPDATE users SET avatar_url = $2 WHERE uid = $1", uid, avatarUrl));

    /// <summary>Makes a character the user's current one; false for an unknown character.</summary>
    public bool SetCurrentCharacter(long uid, long characterId)
    {
        if (FindCharacter(characterId) == null) return false;
        return Store.Write(db => db.Exec("UPDATE users SET current_character_id = $2 WHERE uid = $1", uid, characterId)) > 0;
    }

    /// <summary>
    /// The account of a phone number, made the first time the number signs in: a new uid, no nickname (so the
    /// app runs its first-run wizard) and what every new account starts with. Null when no account can be made
    /// any more: every uid stays below <see cref="BackendUser.InternalIdBase"/>, so no uid is another's internal id.
    /// </summary>
    public BackendUser? AccountForPhone(string phone)
    {
        long uid = Store.Write(db =>
        {
            if (db.Scalar<long?>("SELECT uid FROM users WHERE phone = $1 AND phone <> '' ORDER BY uid LIMIT 1", phone) is { } known) return known;
            long made = db.NextId(CoreTables.AccountCounter);
            if (made >= BackendUser.InternalIdBase)
            {
                // The counter stays where it was: the next try is refused alike.
                db.Exec("UPDATE counters SET value = value - 1 WHERE name = $1", CoreTables.AccountCounter);
                return 0L;
            }
            db.Exec("INSERT INTO users(uid, nickname, phone) VALUES ($1, '', $2)", made, phone);
            SocialState.StartAccount(db, made);
            return made;
        });
        return uid > 0 ? FindUser(uid) : null;
    }

    /// <summary>Deletes an account and everything it owns in one transaction; its number signs up anew next time.</summary>
    /// <summary>Deletes every row of the account; its bytes are wiped from the file and its log as well.</summary>
    public void DeleteAccount(long uid)
    {
        Store.Write(db => AccountRows.Delete(db, uid));
        Store.Checkpoint();
    }

    /// <summary>Issues a fresh random token for a user (or registers the given one), valid for <see cref="SessionLifetime"/>.</summary>
    public string IssueToken(long uid, string? token = null) => IssueToken(uid, token, SessionLifetime);

    public string IssueToken(long uid, string? token, TimeSpan lifetime)
    {
        token ??= Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
        long expires = BackendClock.UtcNow.Add(lifetime).ToUnixTimeSeconds();
        Store.Write(db => db.Exec(
            "INSERT INTO sessions(token_hash, uid, expires_at) VALUES ($1, $2, $3) ON CONFLICT(token_hash) DO UPDATE SET uid = excluded.uid, expires_at = excluded.expires_at",
            Digest(token), uid, expires));
        return token;
    }

    public void RevokeToken(string token) => Store.Write(db => db.Exec("DELETE FROM sessions WHERE token_hash = $1", Digest(token)));

    /// <summary>The user of a request's "Authorization: Bearer ..." header, or null (no header, unknown or expired token).</summary>
    public BackendUser? Authenticate(string? authorization, out string failure)
    {
        const string prefix = "Bearer ";
        if (string.IsNullOrWhiteSpace(authorization) || !authorization.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)
            || authorization.Length == prefix.Length)
        {
            failure = "token is empty";
            return null;
        }
        var token = authorization[prefix.Length..].Trim();
        var user = Store.Read(db => db.First(
            "SELECT u.uid, u.nickname, u.phone, u.avatar_url, u.current_character_id FROM sessions s JOIN users u ON u.uid = s.uid WHERE s.token_hash = $1 AND s.expires_at > $2",
            ReadUser, Digest(token), BackendClock.UtcNow.ToUnixTimeSeconds()));
        failure = user == null ? "token is invalid" : "";
        return user;
    }

    /// <summary>Tokens are kept as digests: the store never holds a usable token.</summary>
    internal static string Digest(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public long NextMessageId() => Store.NextId(CoreTables.MessageCounter);

    public void AddChatMessage(BackendChatMessage message) => Store.Write(db => InsertChatMessage(db, message));

    static void InsertChatMessage(StoreDb db, BackendChatMessage message) => db.Exec(
        "INSERT INTO companion_messages(id, uid, character_id, role, content, type, created_at) VALUES ($1, $2, $3, $4, $5, $6, $7)",
        message.Id, message.Uid, message.CharacterId, message.Role, message.Content, message.Type, message.CreatedAt);

    /// <summary>
    /// A card in a companion chat (a gift given, a schedule made with the character): kept as a message whose type
    /// names the card and whose content is the card's JSON, written in the caller's transaction.
    /// </summary>
    public static void AddChatCard(StoreDb db, long uid, long characterId, string role, string type, System.Text.Json.Nodes.JsonObject card)
        => InsertChatMessage(db, new BackendChatMessage(db.NextId(CoreTables.MessageCounter), uid, (int)characterId, role,
            card.ToJsonString(ApiEnvelope.JsonOptions), Now(), type));

    /// <summary>A text the character says in a companion chat outside a stream (its reply to a gift), written in the caller's transaction.</summary>
    public static void AddChatReply(StoreDb db, long uid, long characterId, string text)
        => InsertChatMessage(db, new BackendChatMessage(db.NextId(CoreTables.MessageCounter), uid, (int)characterId, "assistant", text, Now()));

    /// <summary>A few past days of the demo user's companion chat with each character (once per store).</summary>
    public void SeedCompanionHistory()
    {
        var now = BackendClock.UtcNow;
        Store.Write(db =>
        {
            if (db.Exec("INSERT OR IGNORE INTO seeds(name) VALUES ('companion_history')") == 0) return;
            foreach (var c in Characters)
                foreach (var (role, content, type, time) in DemoChatSeed.Companion(c.Name, 3, now, seed: 40 + c.Id))
                    db.Exec("INSERT INTO companion_messages(id, uid, character_id, role, content, type, created_at) VALUES ($1, $2, $3, $4, $5, $6, $7)",
                        db.NextId(CoreTables.MessageCounter), DemoUid, c.Id, role, content, type, time);
        });
    }

    /// <summary>The chat history of a user, oldest first.</summary>
    public IReadOnlyList<BackendChatMessage> ChatHistory(long uid) => Store.Read(db => db.Query(
        "SELECT id, uid, character_id, role, content, created_at, type FROM companion_messages WHERE uid = $1 ORDER BY created_at, id",
        ReadMessage, uid));

    /// <summary>
    /// A keyset page of a user's history: the newest messages strictly older than (time, id), oldest first, and
    /// whether older ones remain. A cursor part that is absent does not limit; an id alone stands for its message.
    /// </summary>
    public (IReadOnlyList<BackendChatMessage> page, bool hasMore) ChatHistoryPage(long uid, int limit, string? beforeTime, long beforeId, long characterId = 0)
    {
        var rows = Store.Read(db =>
        {
            if (beforeTime == null && beforeId > 0)
                beforeTime = db.Scalar<string>("SELECT created_at FROM companion_messages WHERE id = $1 AND uid = $2", beforeId, uid) ?? "";
            // Without an id the page starts below every message of that time.
            long id = beforeId > 0 ? beforeId : long.MinValue;
            return db.Query(HistoryPageQueries.Companion(characterId > 0, beforeTime != null), ReadMessage, uid, characterId, beforeTime, id, limit + 1);
        });
        bool hasMore = rows.Count > limit;
        if (hasMore) rows.RemoveAt(rows.Count - 1);
        rows.Reverse();
        return (rows, hasMore);
    }

    /// <summary>What the responder knows of a user's talk with a character: the time, its replies so far, the last topic the user raised.</summary>
    public ScriptedChatResponder.ReplyContext ReplyContext(long uid, long characterId)
    {
        var (turn, lastText) = Store.Read(db => (
            db.Scalar<int?>("SELECT replies FROM companion_reply_counts WHERE uid = $1 AND character_id = $2", uid, characterId) ?? 0,
            db.Scalar<string>("SELECT content FROM companion_messages WHERE uid = $1 AND character_id = $2 AND role = 'user' AND type = 'text' ORDER BY created_at DESC, id DESC LIMIT 1", uid, characterId)));
        return new ScriptedChatResponder.ReplyContext(BackendClock.UserNow, turn, lastText == null ? null : ScriptedChatResponder.Topic(lastText));
    }

    static BackendChatMessage ReadMessage(SqliteDataReader r)
        => new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6));

    /// <summary>Closes the store, also one given to the constructor (the server that opened it is done).</summary>
    public void CloseStore() => Store.Dispose();

    public void Dispose()
    {
        if (ownsStore) Store.Dispose();
    }
}

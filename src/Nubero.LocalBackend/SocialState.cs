using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Nubero.LocalBackend;

/// <summary>
/// The social side of the stand-in backend over its store: people (the demo user and simulated friends), the
/// two AI characters as group members, groups, direct conversations and their messages, friends, friend
/// requests, unlocked characters and character friendships; and, in memory because they are open connections,
/// who is online and the live event streams of groups and conversations. One instance belongs to each
/// <see cref="BackendState"/>. Safe to use from request threads.
/// </summary>
public sealed class SocialState
{
    static readonly ConditionalWeakTable<BackendState, SocialState> states = new();

    public const long SecondUserUid = 10002;
    public const long ThirdUserUid = 10003;
    /// <summary>Someone the demo user does not know yet: found by UID, accepts a request after <see cref="StrangerAcceptDelay"/>.</summary>
    public const long StrangerUid = 10004;

    /// <summary>The people the store is seeded with besides the demo user.</summary>
    public static readonly long[] SeededPeople = [SecondUserUid, ThirdUserUid, StrangerUid];
    public const string StrangerNickname = "小雨";
    public const long SecondMascotId = 2;
    /// <summary>The seeded weekend group's id.</summary>
    public const long WeekendGroupId = 1;
    public const string MarraGreeting = "你好呀，我是Marra喵，想和你做朋友～";
    /// <summary>The task event of accepting Marra's friend request.</summary>
    public const string MarraAcceptEvent = "MARRA_VISIT_ACCEPT";
    /// <summary>What a simulated friend who asked sends once the user accepts (the asking side sends the welcome).</summary>
    public const string FriendWelcome = "我们已经是好友啦，快来聊聊吧~";

    /// <summary>
    /// Friends, requests, unlocked characters, character friendships, conversations (groups and direct ones),
    /// their members (people and characters), messages, mutes and read marks, uploads; seeded once with the
    /// simulated friends, the demo group and the demo conversation with a few days of past messages.
    /// </summary>
    public static readonly StoreTables Tables = new("social",
    [
        StoreTables.Sql("""
            CREATE TABLE friendships (a INTEGER NOT NULL, b INTEGER NOT NULL, PRIMARY KEY (a, b));
            CREATE TABLE friend_requests (
                id INTEGER PRIMARY KEY, from_uid INTEGER NOT NULL, to_uid INTEGER NOT NULL, greeting TEXT NOT NULL,
                created_at TEXT NOT NULL, status TEXT NOT NULL DEFAULT 'PENDING');
            CREATE TABLE character_friendships (
                uid INTEGER NOT NULL, character_id INTEGER NOT NULL, status TEXT NOT NULL, request_id INTEGER NOT NULL DEFAULT 0,
                greeting TEXT NOT NULL DEFAULT '', handled_at TEXT NOT NULL DEFAULT '', PRIMARY KEY (uid, character_id));
            CREATE TABLE unlocked_characters (uid INTEGER NOT NULL, character_id INTEGER NOT NULL, PRIMARY KEY (uid, character_id));
            CREATE TABLE conversations (
                id INTEGER PRIMARY KEY, is_group INTEGER NOT NULL, name TEXT NOT NULL, owner INTEGER NOT NULL,
                created_at TEXT NOT NULL, avatar_url TEXT NOT NULL DEFAULT '');
            CREATE TABLE conversation_members (
                member_id INTEGER PRIMARY KEY, conversation_id INTEGER NOT NULL REFERENCES conversations(id) ON DELETE CASCADE,
                type TEXT NOT NULL, user_id INTEGER NOT NULL, character_id INTEGER NOT NULL, name TEXT NOT NULL,
                is_owner INTEGER NOT NULL, joined_at TEXT NOT NULL);
            CREATE INDEX conversation_members_by_user ON conversation_members(user_id, conversation_id);
            CREATE INDEX conversation_members_by_conversation ON conversation_members(conversation_id, member_id);
            CREATE TABLE social_messages (
                id INTEGER PRIMARY KEY, conversation_id INTEGER NOT NULL REFERENCES conversations(id) ON DELETE CASCADE,
                sender_type TEXT NOT NULL, sender_user_id INTEGER NOT NULL, character_id INTEGER NOT NULL, sender_name TEXT NOT NULL,
                content TEXT NOT NULL, images TEXT NOT NULL, reply_to INTEGER NOT NULL, created_at TEXT NOT NULL,
                type TEXT NOT NULL DEFAULT '', quotes INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX social_messages_by_conversation ON social_messages(conversation_id, id);
            CREATE TABLE conversation_mutes (
                conversation_id INTEGER NOT NULL REFERENCES conversations(id) ON DELETE CASCADE, uid INTEGER NOT NULL,
                PRIMARY KEY (conversation_id, uid));
            CREATE TABLE read_marks (
                conversation_id INTEGER NOT NULL REFERENCES conversations(id) ON DELETE CASCADE, uid INTEGER NOT NULL,
                up_to INTEGER NOT NULL, PRIMARY KEY (conversation_id, uid));
            CREATE TABLE uploads (key TEXT PRIMARY KEY, bytes BLOB NOT NULL);
            CREATE TABLE social_values (name TEXT PRIMARY KEY, value INTEGER NOT NULL);
            """),
        Seed,
        SeedListGroups,
        SeedStranger,
        // Stored objects keep their owner; a key is uploaded to only after a presign granted it.
        StoreTables.Sql("""
            ALTER TABLE uploads ADD COLUMN uid INTEGER NOT NULL DEFAULT 0;
            CREATE INDEX uploads_by_uid ON uploads(uid);
            CREATE TABLE upload_grants (key TEXT PRIMARY KEY, uid INTEGER NOT NULL, max_bytes INTEGER NOT NULL, expires_at INTEGER NOT NULL);
            CREATE INDEX upload_grants_by_uid ON upload_grants(uid);
            CREATE INDEX social_messages_by_time ON social_messages(conversation_id, created_at, id);
            CREATE INDEX social_messages_by_sender ON social_messages(sender_user_id);
            CREATE INDEX friend_requests_by_to ON friend_requests(to_uid, id);
            CREATE INDEX friend_requests_by_from ON friend_requests(from_uid, id);
            CREATE INDEX friendships_by_b ON friendships(b);
            """),
        // A conversation's unread count (at every refresh of the conversation lists) reads this index alone; pages
        // and the last message use its leading columns as they used the index it replaces.
        StoreTables.Sql("""
            DROP INDEX social_messages_by_conversation;
            CREATE INDEX social_messages_by_conversation_sender ON social_messages(conversation_id, id, sender_user_id, sender_type);
            """),
    ]);

    readonly BackendState backend;
    readonly BackendStore store;
    readonly object liveGate = new();
    readonly Dictionary<long, HashSet<long>> online = new();
    readonly Dictionary<long, List<Channel<string>>> listeners = new();

    SocialState(BackendState backend)
    {
        this.backend = backend;
        store = backend.Store;
        DemoGroupId = store.Read(db => db.Scalar<long>("SELECT value FROM social_values WHERE name = 'demo_group'"));
        DemoDmId = store.Read(db => db.Scalar<long>("SELECT value FROM social_values WHERE name = 'demo_dm'"));
    }

    /// <summary>The seeded people, friendships, request, group and conversation (once per store).</summary>
    static void Seed(StoreDb db)
    {
        long demo = BackendState.DemoUid;
        db.Exec("INSERT OR IGNORE INTO users(uid, nickname) VALUES ($1, '小林'), ($2, '阿杰')", SecondUserUid, ThirdUserUid);
        db.Exec("INSERT INTO friendships(a, b) VALUES ($1, $2)", demo, SecondUserUid);
        db.Exec("INSERT INTO friend_requests(id, from_uid, to_uid, greeting, created_at) VALUES ($1, $2, $3, '你好，我是阿杰，加个好友吧', $4)",
            db.NextId(CoreTables.SocialCounter), ThirdUserUid, demo, BackendState.Now());
        foreach (var uid in new[] { demo, SecondUserUid, ThirdUserUid })
            db.Exec("INSERT INTO unlocked_characters(uid, character_id) VALUES ($1, 1), ($1, 2)", uid);
        // Marra's request waits for an answer; its card joins her history when that is first read.
        db.Exec("INSERT INTO character_friendships(uid, character_id, status, request_id, greeting) VALUES ($1, $2, 'pending', $3, $4)",
            demo, SecondMascotId, db.NextId(CoreTables.SocialCounter), MarraGreeting);

        // The weekend group is group 1, the group a client opens when it has not been told another.
        long group = NewConversation(db, isGroup: true, "周末小队", demo, WeekendGroupId);
        AddUserMember(db, group, demo, owner: true);
        AddUserMember(db, group, SecondUserUid, owner: false);
        AddAiMember(db, group, 1, "Tuvel");
        AddAiMember(db, group, 2, "Marra");
        var now = BackendClock.UtcNow;
        SeedPast(db, group, DemoChatSeed.Conversation(
        [
            new("user", demo, 0, "小云"), new("user", SecondUserUid, 0, "小林"), new("ai", 0, 1, "Tuvel"), new("ai", 0, 2, "Marra"),
        ], 320, 6, now, seed: 22));
        InsertMessage(db, group, Message.FromUser(db.NextId(CoreTables.SocialCounter), SecondUserUid, "小林", "大家周末想去哪里玩？", [], 0));

        long dm = NewConversation(db, isGroup: false, "", demo);
        AddUserMember(db, dm, demo, owner: false);
        AddUserMember(db, dm, SecondUserUid, owner: false);
        SeedPast(db, dm, DemoChatSeed.Conversation([new("user", demo, 0, "小云"), new("user", SecondUserUid, 0, "小林")], 240, 5, now, seed: 23));
        InsertMessage(db, dm, Message.FromUser(db.NextId(CoreTables.SocialCounter), SecondUserUid, "小林", "在吗？", [], 0));
        db.Exec("INSERT INTO social_values(name, value) VALUES ('demo_group', $1), ('demo_dm', $2)", group, dm);
    }

    /// <summary>
    /// Two more groups for the conversation list: one with unread messages of every kind (text over two lines,
    /// a sticker, a photo) and one the user has muted, with unread messages too.
    /// </summary>
    static void SeedListGroups(StoreDb db)
    {
        long demo = BackendState.DemoUid;
        var now = BackendClock.UtcNow;
        long tea = NewConversation(db, isGroup: true, "奶茶研究所", demo);
        AddUserMember(db, tea, demo, owner: true);
        AddUserMember(db, tea, SecondUserUid, owner: false);
        AddAiMember(db, tea, 1, "Tuvel");
        SeedPast(db, tea, DemoChatSeed.Conversation([new("user", demo, 0, "小云"), new("user", SecondUserUid, 0, "小林"), new("ai", 0, 1, "Tuvel")], 40, 2, now - TimeSpan.FromHours(3), seed: 31));
        InsertMessage(db, tea, Message.FromUser(NextId(db), SecondUserUid, "小林", "今天试了新品\n芋泥波波超好喝", [], 0));
        InsertMessage(db, tea, Message.FromUser(NextId(db), SecondUserUid, "小林", "", [StickerCatalog.RelPath(StickerCatalog.All[0])], 0) with { Type = "sticker" });
        InsertMessage(db, tea, Message.FromUser(NextId(db), SecondUserUid, "小林", "", [PhotoCatalog.RelPath(PhotoCatalog.All[0])], 0) with { Type = "image" });

        long books = NewConversation(db, isGroup: true, "读书会", demo);
        AddUserMember(db, books, demo, owner: false);
        AddUserMember(db, books, SecondUserUid, owner: true);
        AddAiMember(db, books, 2, "Marra");
        SeedPast(db, books, DemoChatSeed.Conversation([new("user", demo, 0, "小云"), new("user", SecondUserUid, 0, "小林"), new("ai", 0, 2, "Marra")], 30, 3, now - TimeSpan.FromDays(1), seed: 37));
        InsertMessage(db, books, Message.FromUser(NextId(db), SecondUserUid, "小林", "这周读到第三章了吗？", [], 0));
        InsertMessage(db, books, Message.FromUser(NextId(db), SecondUserUid, "小林", "下周六线下见", [], 0));
        db.Exec("INSERT OR IGNORE INTO conversation_mutes(conversation_id, uid) VALUES ($1, $2)", books, demo);
    }

    /// <summary>What a new account starts with: both characters unlocked and Marra's friend request waiting for an answer.</summary>
    internal static void StartAccount(StoreDb db, long uid)
    {
        db.Exec("INSERT OR IGNORE INTO unlocked_characters(uid, character_id) VALUES ($1, 1), ($1, 2)", uid);
        db.Exec("INSERT OR IGNORE INTO character_friendships(uid, character_id, status, request_id, greeting) VALUES ($1, $2, 'pending', $3, $4)",
            uid, SecondMascotId, db.NextId(CoreTables.SocialCounter), MarraGreeting);
    }

    static void SeedStranger(StoreDb db)
    {
        db.Exec("INSERT OR IGNORE INTO users(uid, nickname) VALUES ($1, $2)", StrangerUid, StrangerNickname);
        db.Exec("INSERT OR IGNORE INTO unlocked_characters(uid, character_id) VALUES ($1, 1), ($1, 2)", StrangerUid);
    }

    /// <summary>Stores a conversation's past, read by everyone up to its end (so unread counts start with what follows).</summary>
    static void SeedPast(StoreDb db, long conversation, List<DemoChatSeed.Entry> entries)
    {
        var ids = new List<long>(entries.Count);
        foreach (var e in entries)
        {
            long id = NextId(db);
            long quoted = e.ReplyTo >= 0 ? ids[e.ReplyTo] : 0;
            InsertMessage(db, conversation, new Message(id, e.SenderType, e.SenderUserId, e.CharacterId, e.SenderName, e.Content, e.Images, quoted, e.CreatedAt)
            {
                Type = e.Type,
                Quotes = quoted > 0,
            });
            ids.Add(id);
        }
        if (ids.Count == 0) return;
        foreach (var uid in UserIds(db, conversation))
            db.Exec("INSERT OR REPLACE INTO read_marks(conversation_id, uid, up_to) VALUES ($1, $2, $3)", conversation, uid, ids[^1]);
    }

    /// <summary>The social state of a backend (made at first use).</summary>
    public static SocialState Of(BackendState backend) => states.GetValue(backend, b => new SocialState(b));

    /// <summary>The seeded group of the demo user, the second user and both characters.</summary>
    public long DemoGroupId { get; }

    /// <summary>The seeded direct conversation of the demo user and the second user.</summary>
    public long DemoDmId { get; }

    /// <summary>The simulated second user answers direct messages after this pause (none when zero).</summary>
    public TimeSpan PeerReplyDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>How long the stranger takes to accept a friend request (zero or less: never).</summary>
    public TimeSpan StrangerAcceptDelay { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>The simulated second user joins a group talk this long after the characters answered (none when zero).</summary>
    public TimeSpan GroupChatterDelay { get; set; } = TimeSpan.FromSeconds(1.5);

    /// <summary>Whether a person takes part in a group.</summary>
    public bool IsGroupMember(long uid, long groupId) => IsMember(uid, groupId, true);

    /// <summary>Pause between the deltas of a character's streamed reply; the backend option when null.</summary>
    public TimeSpan? DeltaDelay { get; set; }

    /// <summary>Issues a token for one of the people of the store.</summary>
    public string IssueToken(long uid)
    {
        if (backend.FindUser(uid) == null) throw new ArgumentException("unknown user", nameof(uid));
        return backend.IssueToken(uid);
    }

    /// <summary>The uid of a bearer header or a bare token; 0 when neither names a known session.</summary>
    public long Authenticate(string? authorization, string? queryToken = null)
    {
        if (string.IsNullOrWhiteSpace(authorization) && !string.IsNullOrWhiteSpace(queryToken)) authorization = "Bearer " + queryToken.Trim();
        return backend.Authenticate(authorization, out _)?.Uid ?? 0;
    }

    public string NicknameOf(long uid) => store.Read(db => Nickname(db, uid));

    static string Nickname(StoreDb db, long uid) => db.Scalar<string>("SELECT nickname FROM users WHERE uid = $1", uid) ?? "";

    static string AvatarOf(StoreDb db, long uid) => db.Scalar<string>("SELECT avatar_url FROM users WHERE uid = $1", uid) ?? "";

    static bool IsPerson(StoreDb db, long uid) => db.Exists("SELECT 1 FROM users WHERE uid = $1", uid);

    static long NextId(StoreDb db) => db.NextId(CoreTables.SocialCounter);

    static (long, long) Pair(long a, long b) => a < b ? (a, b) : (b, a);

    static bool AreFriends(StoreDb db, long a, long b)
    {
        var (x, y) = Pair(a, b);
        return db.Exists("SELECT 1 FROM friendships WHERE a = $1 AND b = $2", x, y);
    }

    // ---- profile ----

    public JsonObject Profile(long uid) => store.Read(db =>
    {
        var p = PersonJson(db, uid);
        return new JsonObject { ["uid"] = uid, ["nickname"] = p["nickname"]!.GetValue<string>(), ["avatar_url"] = p["avatar_url"]!.GetValue<string>() };
    });

    // ---- friends ----

    static JsonObject PersonJson(StoreDb db, long uid)
    {
        var (nickname, avatar) = db.First("SELECT nickname, avatar_url FROM users WHERE uid = $1", r => Tuple.Create(r.GetString(0), r.GetString(1)), uid)
            ?? Tuple.Create("", "");
        return new JsonObject { ["uid"] = uid, ["user_id"] = uid, ["nickname"] = nickname, ["avatar_url"] = avatar };
    }

    public JsonObject? SearchUser(long me, long uid) => store.Read(db =>
    {
        if (!IsPerson(db, uid)) return null;
        string status = uid == me ? "self"
            : AreFriends(db, me, uid) ? "friend"
            : db.Exists("SELECT 1 FROM friend_requests WHERE status = 'PENDING' AND from_uid = $1 AND to_uid = $2", me, uid) ? "request_sent"
            : db.Exists("SELECT 1 FROM friend_requests WHERE status = 'PENDING' AND from_uid = $2 AND to_uid = $1", me, uid) ? "pending"
            : "none";
        string message = status switch
        {
            "friend" => "你们已经是好友了",
            "request_sent" => "已发送好友申请，等待对方同意",
            "pending" => "对方已向你发出好友申请",
            "self" => "这是你自己",
            _ => "还不是好友，发个申请吧",
        };
        return new JsonObject { ["user"] = PersonJson(db, uid), ["status"] = status, ["message"] = message };
    });

    sealed record FriendRequest(long Id, long From, long To, string Greeting, string CreatedAt, string Status);

    const string RequestColumns = "id, from_uid, to_uid, greeting, created_at, status";

    static FriendRequest ReadRequest(SqliteDataReader r) => new(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetString(5));

    static JsonObject RequestJson(StoreDb db, FriendRequest r) => new()
    {
        ["id"] = r.Id, ["status"] = r.Status, ["greeting"] = r.Greeting, ["created_at"] = r.CreatedAt,
        ["from"] = PersonJson(db, r.From), ["to"] = PersonJson(db, r.To),
    };

    /// <summary>A new request; null with a reason when it cannot be made.</summary>
    public JsonObject? RequestFriend(long me, long uid, string greeting, out string failure)
    {
        string why = "";
        var result = store.Write(db =>
        {
            if (!IsPerson(db, uid) || uid == me) { why = "用户不存在"; return null; }
            if (AreFriends(db, me, uid)) { why = "你们已经是好友了"; return null; }
            var existing = db.First($"SELECT {RequestColumns} FROM friend_requests WHERE from_uid = $1 AND to_uid = $2 AND status = 'PENDING'", ReadRequest, me, uid);
            if (existing != null) return RequestJson(db, existing);
            var request = new FriendRequest(NextId(db), me, uid, greeting, BackendState.Now(), "PENDING");
            db.Exec("INSERT INTO friend_requests(id, from_uid, to_uid, greeting, created_at, status) VALUES ($1, $2, $3, $4, $5, $6)",
                request.Id, request.From, request.To, request.Greeting, request.CreatedAt, request.Status);
            return RequestJson(db, request);
        });
        failure = why;
        return result;
    }

    public JsonArray ListRequests(long me, bool received, string? status) => store.Read(db =>
    {
        var rows = db.Query($"SELECT {RequestColumns} FROM friend_requests WHERE {(received ? "to_uid" : "from_uid")} = $1 ORDER BY id", ReadRequest, me)
            .Where(r => string.IsNullOrWhiteSpace(status) || string.Equals(r.Status, status.Trim(), StringComparison.OrdinalIgnoreCase));
        return new JsonArray(rows.Select(r => (JsonNode)RequestJson(db, r)).ToArray());
    });

    /// <summary>Accepts or rejects a request addressed to the user; false when there is none pending.</summary>
    /// <summary>
    /// Answers a request to the user. Accepting makes the friendship; a simulated person who asked (one with no
    /// number, so no app of its own) then sends the welcome in the direct chat, as the asking side's app would.
    /// </summary>
    public bool AnswerRequest(long me, long requestId, bool accept)
    {
        (long conversation, JsonObject message)? welcome = null;
        bool answered = store.Write(db =>
        {
            var r = db.First($"SELECT {RequestColumns} FROM friend_requests WHERE id = $1 AND to_uid = $2 AND status = 'PENDING'", ReadRequest, requestId, me);
            if (r == null) return false;
            db.Exec("UPDATE friend_requests SET status = $2 WHERE id = $1", requestId, accept ? "ACCEPTED" : "REJECTED");
            if (accept)
            {
                var (a, b) = Pair(r.From, r.To);
                db.Exec("INSERT OR IGNORE INTO friendships(a, b) VALUES ($1, $2)", a, b);
                if (db.Scalar<string>("SELECT phone FROM users WHERE uid = $1", r.From) == "") welcome = SendWelcome(db, r.From, me);
            }
            return true;
        });
        if (welcome is { } w) PublishMessage(w.conversation, w.message);
        return answered;
    }

    (long conversation, JsonObject message) SendWelcome(StoreDb db, long from, long to)
    {
        long dm = ConversationsOf(db, from, false).FirstOrDefault(c => UserIds(db, c.Id).Contains(to))?.Id ?? 0;
        if (dm == 0)
        {
            dm = NewConversation(db, false, "", from);
            AddUserMember(db, dm, from, owner: false);
            AddUserMember(db, dm, to, owner: false);
        }
        var m = Message.FromUser(NextId(db), from, Nickname(db, from), FriendWelcome, [], 0);
        InsertMessage(db, dm, m);
        return (dm, MessageJson(db, m));
    }

    public JsonArray Friends(long me) => store.Read(db =>
    {
        var uids = db.Query("SELECT CASE WHEN a = $1 THEN b ELSE a END AS uid FROM friendships WHERE a = $1 OR b = $1 ORDER BY uid", r => r.GetInt64(0), me);
        return new JsonArray(uids.Select(u => (JsonNode)PersonJson(db, u)).ToArray());
    });

    public bool DeleteFriend(long me, long uid)
    {
        var (a, b) = Pair(me, uid);
        return store.Write(db => db.Exec("DELETE FROM friendships WHERE a = $1 AND b = $2", a, b)) > 0;
    }

    public bool AreFriends(long a, long b) => store.Read(db => AreFriends(db, a, b));

    // ---- characters ----

    public JsonArray Characters(long me, bool unlockedOnly, string origin) => store.Read(db =>
    {
        var mine = db.Query("SELECT character_id FROM unlocked_characters WHERE uid = $1", r => r.GetInt64(0), me).ToHashSet();
        var items = backend.Characters.Where(c => !unlockedOnly || mine.Contains(c.Id)).Select(c => (JsonNode)new JsonObject
        {
            ["character_id"] = c.Id, ["character_code"] = c.Name.ToLowerInvariant(), ["name"] = c.Name, ["avatar_url"] = Portraits.CharacterUrl(origin, c.Id),
            ["is_unlocked"] = mine.Contains(c.Id), ["sort_order"] = c.Id,
        });
        return new JsonArray(items.ToArray());
    });

    public bool Unlock(long me, long characterId)
    {
        if (backend.FindCharacter(characterId) == null) return false;
        store.Write(db => db.Exec("INSERT OR IGNORE INTO unlocked_characters(uid, character_id) VALUES ($1, $2)", me, characterId));
        return true;
    }

    public JsonObject CharacterFriendStatus(long me, long characterId) => store.Read(db =>
    {
        var f = db.First("SELECT status, request_id, greeting, handled_at FROM character_friendships WHERE uid = $1 AND character_id = $2",
            r => new JsonObject
            {
                ["character_id"] = characterId, ["status"] = r.GetString(0), ["request_id"] = r.GetInt64(1), ["greeting"] = r.GetString(2),
                ["card_msg_id"] = 0, ["handled_at"] = r.GetString(3),
            }, me, characterId);
        return f ?? new JsonObject
        {
            ["character_id"] = characterId, ["status"] = "accepted", ["request_id"] = 0, ["greeting"] = "", ["card_msg_id"] = 0, ["handled_at"] = "",
        };
    });

    /// <summary>A pending request of a character is a card message in that character's history, stored once.</summary>
    public void EnsureCharacterFriendRequestCard(long me, long characterId) => store.Write(db =>
    {
        var pending = db.First("SELECT request_id, greeting FROM character_friendships WHERE uid = $1 AND character_id = $2 AND status = 'pending' AND request_id > 0",
            r => new JsonObject
            {
                ["kind"] = "friend_request", ["request_id"] = r.GetInt64(0), ["character_id"] = characterId,
                ["greeting"] = r.GetString(1), ["status"] = "pending",
            }, me, characterId);
        if (pending == null || db.Exists("SELECT 1 FROM companion_messages WHERE uid = $1 AND character_id = $2 AND type = 'friend_request_card'", me, characterId)) return;
        BackendState.AddChatCard(db, me, characterId, "assistant", "friend_request_card", pending);
    });

    public JsonObject? DecideCharacterFriend(long me, long characterId, bool accept)
    {
        if (backend.FindCharacter(characterId) == null) return null;
        store.Write(db =>
        {
            db.Exec("""
            INSERT INTO character_friendships(uid, character_id, status, handled_at) VALUES ($1, $2, $3, $4)
            ON CONFLICT(uid, character_id) DO UPDATE SET status = excluded.status, request_id = 0, greeting = '', handled_at = excluded.handled_at
            """, me, characterId, accept ? "accepted" : "rejected", BackendState.Now());
            // The request's card in her history shows the answer from now on.
            db.Exec("UPDATE companion_messages SET content = json_set(content, '$.status', $3) WHERE uid = $1 AND character_id = $2 AND type = 'friend_request_card'",
                me, characterId, accept ? "accepted" : "rejected");
            // Accepting Marra's visit is a newbie task, whichever page it was accepted on.
            if (accept && characterId == SecondMascotId) Routes.TaskRoutes.AdvanceAll(db, me, MarraAcceptEvent);
        });
        return CharacterFriendStatus(me, characterId);
    }

    // ---- conversations ----

    sealed record Conversation(long Id, bool IsGroup, string Name, long Owner, string CreatedAt, string AvatarUrl);

    /// <summary>A member; a person goes by the name and face they have now.</summary>
    sealed record Member(long MemberId, string Type, long UserId, long CharacterId, string Name, bool IsOwner, string JoinedAt, string AvatarUrl = "");

    sealed record Message(long Id, string SenderType, long SenderUserId, long CharacterId, string SenderName, string Content,
        IReadOnlyList<string> Images, long ReplyTo, string CreatedAt)
    {
        /// <summary>"sticker", "image" ...; empty: decided from the images and text.</summary>
        public string Type { get; init; } = "";

        /// <summary>Whether the reply carries the quoted message's content (known for the seeded past).</summary>
        public bool Quotes { get; init; }

        public static Message FromUser(long id, long uid, string name, string text, IReadOnlyList<string> images, long replyTo)
            => new(id, "user", uid, 0, name, text, images, replyTo, BackendState.Now());
    }

    const string ConversationColumns = "id, is_group, name, owner, created_at, avatar_url";
    const string MemberColumns = "member_id, type, user_id, character_id, name, is_owner, joined_at";
    const string MessageColumns = HistoryPageQueries.SocialColumns;

    static Conversation ReadConversation(SqliteDataReader r)
        => new(r.GetInt64(0), r.GetInt64(1) != 0, r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetString(5));

    /// <summary>A member from the row's columns starting at <paramref name="at"/>.</summary>
    static Member ReadMember(SqliteDataReader r, int at)
        => new(r.GetInt64(at), r.GetString(at + 1), r.GetInt64(at + 2), r.GetInt64(at + 3), r.GetString(at + 4), r.GetInt64(at + 5) != 0, r.GetString(at + 6),
            r.GetString(at + 7));

    static Message ReadMessage(SqliteDataReader r) => ReadMessage(r, 0);

    /// <summary>A message from the row's columns starting at <paramref name="at"/>.</summary>
    static Message ReadMessage(SqliteDataReader r, int at)
        => new(r.GetInt64(at), r.GetString(at + 1), r.GetInt64(at + 2), r.GetInt64(at + 3), r.GetString(at + 4), r.GetString(at + 5),
            JsonSerializer.Deserialize<string[]>(r.GetString(at + 6)) ?? [], r.GetInt64(at + 7), r.GetString(at + 8))
        {
            Type = r.GetString(at + 9),
            Quotes = r.GetInt64(at + 10) != 0,
        };

    static long NewConversation(StoreDb db, bool isGroup, string name, long owner, long id = 0)
    {
        if (id < 1) id = NextId(db);
        db.Exec("INSERT INTO conversations(id, is_group, name, owner, created_at) VALUES ($1, $2, $3, $4, $5)", id, isGroup, name, owner, BackendState.Now());
        return id;
    }

    static void AddUserMember(StoreDb db, long conversation, long uid, bool owner)
    {
        if (db.Exists("SELECT 1 FROM conversation_members WHERE conversation_id = $1 AND type = 'user' AND user_id = $2", conversation, uid)) return;
        db.Exec($"INSERT INTO conversation_members({MemberColumns}, conversation_id) VALUES ($1, 'user', $2, 0, $3, $4, $5, $6)",
            NextId(db), uid, Nickname(db, uid), owner, BackendState.Now(), conversation);
    }

    static void AddAiMember(StoreDb db, long conversation, long characterId, string name)
    {
        if (db.Exists("SELECT 1 FROM conversation_members WHERE conversation_id = $1 AND type = 'ai' AND character_id = $2", conversation, characterId)) return;
        db.Exec($"INSERT INTO conversation_members({MemberColumns}, conversation_id) VALUES ($1, 'ai', 0, $2, $3, 0, $4, $5)",
            NextId(db), characterId, name, BackendState.Now(), conversation);
    }

    static void InsertMessage(StoreDb db, long conversation, Message m)
        => db.Exec($"INSERT INTO social_messages({MessageColumns}, conversation_id) VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12)",
            m.Id, m.SenderType, m.SenderUserId, m.CharacterId, m.SenderName, m.Content, JsonSerializer.Serialize(m.Images), m.ReplyTo, m.CreatedAt,
            m.Type, m.Quotes, conversation);

    static Conversation? Load(StoreDb db, long id)
        => db.First($"SELECT {ConversationColumns} FROM conversations WHERE id = $1", ReadConversation, id);

    /// <summary>The conversation when the user takes part in it (and it is of the asked kind).</summary>
    static Conversation? Find(StoreDb db, long me, long id, bool isGroup)
        => db.First($"""
            SELECT {ConversationColumns} FROM conversations c WHERE c.id = $1 AND c.is_group = $2
            AND EXISTS (SELECT 1 FROM conversation_members m WHERE m.conversation_id = c.id AND m.type = 'user' AND m.user_id = $3)
            """, ReadConversation, id, isGroup, me);

    static List<Member> Members(StoreDb db, long id)
        => db.Query($"SELECT {MemberSelect} FROM conversation_members m LEFT JOIN users u ON u.uid = m.user_id WHERE m.conversation_id = $1 ORDER BY m.member_id",
            r => ReadMember(r, 0), id);

    /// <summary>A member's columns (m, with the person's row as u): a person member goes by the name and face the person has now, not the ones they had when they joined.</summary>
    const string MemberSelect = "m.member_id, m.type, m.user_id, m.character_id, CASE WHEN m.type = 'user' AND COALESCE(u.nickname, '') <> '' THEN u.nickname ELSE m.name END,"
        + " m.is_owner, m.joined_at, CASE WHEN m.type = 'user' THEN COALESCE(u.avatar_url, '') ELSE '' END";

    static List<long> UserIds(StoreDb db, long id)
        => db.Query("SELECT user_id FROM conversation_members WHERE conversation_id = $1 AND type = 'user' ORDER BY member_id", r => r.GetInt64(0), id);

    static Message? LastMessage(StoreDb db, long id)
        => db.First($"SELECT {MessageColumns} FROM social_messages WHERE conversation_id = $1 ORDER BY id DESC LIMIT 1", ReadMessage, id);

    public bool IsMember(long me, long id, bool isGroup) => store.Read(db => Find(db, me, id, isGroup) != null);

    JsonObject MemberJson(long conversation, Member m) => WrittenJson.Object(w => WriteMember(w, conversation, m));

    /// <summary>The address this server is reached at, for the characters' portraits in member lists; set at start.</summary>
    public string PortraitOrigin { get; set; } = "";

    void WriteMember(Utf8JsonWriter w, long conversation, Member m)
    {
        bool isOnline;
        lock (liveGate) isOnline = m.Type == "ai" || (online.TryGetValue(conversation, out var set) && set.Contains(m.UserId));
        bool ai = m.Type == "ai";
        w.WriteStartObject();
        w.WriteNumber("member_id", m.MemberId);
        w.WriteString("member_type", m.Type);
        w.WriteNumber("user_id", m.UserId);
        w.WriteNumber("character_id", m.CharacterId);
        w.WriteString("character_code", ai ? m.Name.ToLowerInvariant() : "");
        w.WriteString("character_name", ai ? m.Name : "");
        w.WriteString("display_name", m.Name);
        w.WriteString("avatar_url", ai && PortraitOrigin.Length > 0 ? Portraits.CharacterUrl(PortraitOrigin, m.CharacterId) : m.AvatarUrl);
        w.WriteBoolean("is_owner", m.IsOwner);
        w.WriteString("joined_at", m.JoinedAt);
        w.WriteBoolean("online", isOnline);
        w.WriteEndObject();
    }

    JsonObject GroupJson(StoreDb db, long me, Conversation c)
    {
        var last = LastMessage(db, c.Id);
        return GroupJson(me, new GroupRows(c, Unread(db, me, c.Id), IsMuted(db, me, c.Id), last, QuotedBy(db, last), Members(db, c.Id)));
    }

    /// <summary>What a group's entry is made of, read from the store (its JSON is written after the store is let go).</summary>
    sealed record GroupRows(Conversation Conversation, int Unread, bool Muted, Message? Last, Message? Quoted, List<Member> Members);

    JsonObject GroupJson(long me, GroupRows g) => WrittenJson.Object(w => WriteGroup(w, me, g));

    void WriteGroup(Utf8JsonWriter w, long me, GroupRows g)
    {
        var c = g.Conversation;
        w.WriteStartObject();
        w.WriteNumber("group_id", c.Id);
        w.WriteString("name", c.Name);
        w.WriteString("avatar_url", c.AvatarUrl);
        w.WriteBoolean("is_owner", c.Owner == me);
        w.WriteNumber("owner_user_id", c.Owner);
        w.WriteString("status", "active");
        w.WriteNumber("unread_count", g.Unread);
        w.WriteBoolean("muted", g.Muted);
        w.WritePropertyName("last_message");
        if (g.Last != null) WriteMessage(w, g.Last, g.Quoted);
        else w.WriteNullValue();
        w.WriteStartArray("members");
        foreach (var m in g.Members) WriteMember(w, c.Id, m);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static JsonObject DmJson(StoreDb db, long me, Conversation c)
    {
        long peer = UserIds(db, c.Id).FirstOrDefault(u => u != me);
        var last = LastMessage(db, c.Id);
        return new JsonObject
        {
            ["group_id"] = c.Id, ["peer"] = PersonJson(db, peer), ["unread_count"] = Unread(db, me, c.Id), ["muted"] = IsMuted(db, me, c.Id),
            ["last_message"] = last != null ? MessageJson(db, last) : null, ["created_at"] = c.CreatedAt,
            ["updated_at"] = last?.CreatedAt ?? c.CreatedAt,
        };
    }

    static bool IsMuted(StoreDb db, long me, long id) => db.Exists("SELECT 1 FROM conversation_mutes WHERE conversation_id = $1 AND uid = $2", id, me);

    static int Unread(StoreDb db, long me, long id) => db.Scalar<int>(UnreadOne, me, id);

    /// <summary>
    /// How many messages of conversation <paramref name="conversation"/> (an SQL expression) user $1 has not read:
    /// those after the user's read mark that others sent. It reads the conversation's index alone.
    /// </summary>
    static string UnreadCountOf(string conversation) => $"""
        (SELECT COUNT(*) FROM social_messages
        WHERE conversation_id = {conversation} AND id > COALESCE((SELECT up_to FROM read_marks WHERE conversation_id = {conversation} AND uid = $1), 0)
          AND NOT (sender_type = 'user' AND sender_user_id = $1))
        """;

    static readonly string UnreadOne = "SELECT " + UnreadCountOf("$2");

    static JsonObject MessageJson(StoreDb db, Message m) => MessageJson(m, QuotedBy(db, m));

    /// <summary>The message <paramref name="m"/> quotes, when it carries the quote.</summary>
    static Message? QuotedBy(StoreDb db, Message? m)
        => m is { Quotes: true } ? db.First($"SELECT {MessageColumns} FROM social_messages WHERE id = $1", ReadMessage, m.ReplyTo) : null;

    static JsonObject MessageJson(Message m, Message? quoted) => WrittenJson.Object(w => WriteMessage(w, m, quoted));

    static void WriteMessage(Utf8JsonWriter w, Message m, Message? quoted)
    {
        w.WriteStartObject();
        w.WriteNumber("id", m.Id);
        w.WriteString("sender_type", m.SenderType);
        w.WriteNumber("sender_user_id", m.SenderUserId);
        w.WriteNumber("character_id", m.CharacterId);
        w.WriteString("sender_name", m.SenderName);
        w.WriteString("content", m.Content);
        w.WriteString("message_type", m.Type.Length > 0 ? m.Type : m.Images.Count > 0 && m.Content.Length == 0 ? "image" : "text");
        w.WriteStartArray("images");
        foreach (var image in m.Images) w.WriteStringValue(image);
        w.WriteEndArray();
        w.WriteNumber("reply_to_message_id", m.ReplyTo);
        w.WriteString("created_at", m.CreatedAt);
        if (quoted is { } q)
        {
            w.WriteStartObject("reply_to");
            w.WriteNumber("id", q.Id);
            w.WriteString("content", q.Content);
            w.WriteString("message_type", q.Type.Length > 0 ? q.Type : "text");
            w.WriteString("media_url", q.Images.Count > 0 ? q.Images[0] : "");
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>The user's conversations of a kind, by id: found from the user's memberships, not by reading every conversation.</summary>
    List<Conversation> ConversationsOf(StoreDb db, long me, bool isGroup) => db.Query(ConversationsOfQuery, ReadConversation, me, isGroup);

    const string ConversationsOfQuery = $"""
        SELECT {ConversationColumns} FROM conversations c
        WHERE c.id IN (SELECT conversation_id FROM conversation_members WHERE user_id = $1 AND type = 'user') AND c.is_group = $2
        ORDER BY c.id
        """;

    /// <summary>
    /// The group list's reply data, {"items": [...]}: the user's groups by id, each with its unread count, mute,
    /// newest message (and the message it quotes) and members. Three statements however many groups there are; the
    /// JSON is written into the reply as it is sent, after the store is let go.
    /// </summary>
    public WrittenJson GroupList(long me)
    {
        var groups = store.Read(db => GroupRowsOf(db, me));
        return new WrittenJson(w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("items");
            foreach (var g in groups) WriteGroup(w, me, g);
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    /// <summary>The items of <see cref="GroupList"/> as a tree.</summary>
    public JsonArray Groups(long me)
    {
        var data = GroupList(me).ToNode().AsObject();
        var items = data["items"]!.AsArray();
        data.Remove("items");
        return items;
    }

    static List<GroupRows> GroupRowsOf(StoreDb db, long me)
    {
        var listed = db.Query(GroupListQuery, r => (c: ReadConversation(r), unread: r.GetInt32(6), muted: r.GetInt64(7) != 0), me);
        var members = new Dictionary<long, List<Member>>(listed.Count);
        foreach (var (conversation, member) in db.Query(GroupMembersQuery, r => (r.GetInt64(0), ReadMember(r, 1)), me))
        {
            if (!members.TryGetValue(conversation, out var list)) members[conversation] = list = [];
            list.Add(member);
        }
        var newest = new Dictionary<long, (Message last, Message? quoted)>(listed.Count);
        foreach (var (conversation, last, quoted) in db.Query(GroupNewestQuery,
            r => (r.GetInt64(0), ReadMessage(r, 1), r.IsDBNull(1 + MessageColumnCount) ? null : ReadMessage(r, 1 + MessageColumnCount)), me))
            newest[conversation] = (last, quoted);
        return listed.Select(g => newest.TryGetValue(g.c.Id, out var n)
                ? new GroupRows(g.c, g.unread, g.muted, n.last, n.quoted, members.GetValueOrDefault(g.c.Id) ?? [])
                : new GroupRows(g.c, g.unread, g.muted, null, null, members.GetValueOrDefault(g.c.Id) ?? []))
            .ToList();
    }

    /// <summary>The groups user $1 is a person member of.</summary>
    const string MyGroups = """
        SELECT c.id FROM conversations c
        WHERE c.id IN (SELECT conversation_id FROM conversation_members WHERE user_id = $1 AND type = 'user') AND c.is_group = 1
        """;

    static readonly string GroupListQuery = $"""
        SELECT {Prefixed("c", ConversationColumns)}, {UnreadCountOf("c.id")},
          EXISTS (SELECT 1 FROM conversation_mutes WHERE conversation_id = c.id AND uid = $1)
        FROM conversations c WHERE c.id IN ({MyGroups}) ORDER BY c.id
        """;

    static readonly string GroupMembersQuery = $"""
        SELECT m.conversation_id, {MemberSelect} FROM conversation_members m LEFT JOIN users u ON u.uid = m.user_id
        WHERE m.conversation_id IN ({MyGroups}) ORDER BY m.conversation_id, m.member_id
        """;

    /// <summary>Each group's newest message, with the message it quotes when it carries the quote.</summary>
    static readonly string GroupNewestQuery = $"""
        SELECT g.id, {Prefixed("s", MessageColumns)}, {Prefixed("q", MessageColumns)}
        FROM ({MyGroups}) g
        JOIN social_messages s ON s.id = (SELECT MAX(id) FROM social_messages WHERE conversation_id = g.id)
        LEFT JOIN social_messages q ON s.quotes <> 0 AND q.id = s.reply_to
        """;

    static string Prefixed(string table, string columns) => string.Join(", ", columns.Split(", ").Select(c => table + "." + c));

    static readonly int MessageColumnCount = MessageColumns.Split(", ").Length;

    public JsonObject? Group(long me, long id) => store.Read(db => Find(db, me, id, true) is { } c ? GroupJson(db, me, c) : null);

    public JsonObject CreateGroup(long me, string name, IEnumerable<long> characterIds, IEnumerable<long> friendUids) => store.Write(db =>
    {
        long id = NewConversation(db, true, name, me);
        AddUserMember(db, id, me, owner: true);
        AddMembers(db, me, id, friendUids, characterIds);
        return GroupJson(db, me, Load(db, id)!);
    });

    void AddMembers(StoreDb db, long me, long id, IEnumerable<long> friendUids, IEnumerable<long> characterIds)
    {
        foreach (var uid in friendUids)
            if (IsPerson(db, uid) && AreFriends(db, me, uid)) AddUserMember(db, id, uid, owner: false);
        foreach (var cid in characterIds)
            if (backend.FindCharacter(cid) is { } c) AddAiMember(db, id, c.Id, c.Name);
    }

    public bool AddMembers(long me, long id, IEnumerable<long> friendUids, IEnumerable<long> characterIds) => store.Write(db =>
    {
        if (Find(db, me, id, true) == null) return false;
        AddMembers(db, me, id, friendUids, characterIds);
        return true;
    });

    public bool RemoveMember(long me, long id, long memberId) => store.Write(db =>
    {
        if (Find(db, me, id, true) is not { } g || g.Owner != me) return false;
        var m = Members(db, id).FirstOrDefault(x => x.MemberId == memberId);
        if (m == null || m.UserId == me) return false;
        db.Exec("DELETE FROM conversation_members WHERE member_id = $1", memberId);
        return true;
    });

    public bool Rename(long me, long id, string name) => store.Write(db =>
        Find(db, me, id, true) != null && db.Exec("UPDATE conversations SET name = $2 WHERE id = $1", id, name) > 0);

    /// <summary>Leaves a group; the owner leaving dissolves it. Null when the user is not in it.</summary>
    public bool? Leave(long me, long id) => store.Write<bool?>(db =>
    {
        if (Find(db, me, id, true) is not { } g) return null;
        if (g.Owner == me)
        {
            OwnUploads.DeleteShownBy(db, id);
            db.Exec("DELETE FROM conversations WHERE id = $1", id);
            return true;
        }
        db.Exec("DELETE FROM conversation_members WHERE conversation_id = $1 AND type = 'user' AND user_id = $2", id, me);
        return false;
    });

    public bool? SetMuted(long me, long id, bool isGroup, bool muted) => store.Write<bool?>(db =>
    {
        if (Find(db, me, id, isGroup) == null) return null;
        if (muted) db.Exec("INSERT OR IGNORE INTO conversation_mutes(conversation_id, uid) VALUES ($1, $2)", id, me);
        else db.Exec("DELETE FROM conversation_mutes WHERE conversation_id = $1 AND uid = $2", id, me);
        return muted;
    });

    public bool MarkRead(long me, long id, bool isGroup, long upTo) => store.Write(db =>
    {
        if (Find(db, me, id, isGroup) == null) return false;
        db.Exec("""
            INSERT INTO read_marks(conversation_id, uid, up_to) VALUES ($1, $2, MAX($3, 0))
            ON CONFLICT(conversation_id, uid) DO UPDATE SET up_to = MAX(up_to, excluded.up_to)
            """, id, me, upTo);
        return true;
    });

    public string SetGroupAvatar(long me, long id, string publicUrl) => store.Write(db =>
    {
        if (Find(db, me, id, true) == null) return "";
        db.Exec("UPDATE conversations SET avatar_url = $2 WHERE id = $1", id, publicUrl);
        return publicUrl;
    });

    /// <summary>Upload keys of images sent in chats start with this.</summary>
    public const string SentImageKeyPrefix = "chat-";

    public const int MaxSentImageBytes = 5 * 1024 * 1024;

    /// <summary>
    /// An image a user sends: a base64 image data URI within the size limit (stored with the message), or the
    /// address of an object the user stored on this server; null for anything else (another host's address, a
    /// data URI that is no image), which the send refuses.
    /// </summary>
    public SentImage? ReadSentImage(long me, string image, params string[] origins)
    {
        if (!image.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
            return store.Read(db => OwnUploads.OwnedKey(db, image, me, origins)) is { } own ? new SentImage(OwnUploads.Path + own, null, null) : null;
        int comma = image.IndexOf(',');
        if (comma < 0) return null;
        string header = image[5..comma];
        if (!header.StartsWith("image/", StringComparison.OrdinalIgnoreCase) || !header.EndsWith(";base64", StringComparison.OrdinalIgnoreCase)) return null;
        var bytes = new byte[(image.Length - comma) * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(image[(comma + 1)..], bytes, out int written) || written == 0 || written > MaxSentImageBytes) return null;
        string key = SentImageKeyPrefix + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        return new SentImage(OwnUploads.Path + key, key, bytes[..written]);
    }

    public byte[]? Upload(string key) => store.Read(db => db.First("SELECT bytes FROM uploads WHERE key = $1", r => (byte[])r.GetValue(0), key));

    public JsonObject? OpenDm(long me, long peer) => store.Write(db =>
    {
        if (!IsPerson(db, peer) || peer == me) return null;
        var c = ConversationsOf(db, me, false).FirstOrDefault(x => UserIds(db, x.Id).Contains(peer));
        if (c == null)
        {
            long id = NewConversation(db, false, "", me);
            AddUserMember(db, id, me, owner: false);
            AddUserMember(db, id, peer, owner: false);
            c = Load(db, id)!;
        }
        return DmJson(db, me, c);
    });

    public JsonArray DmConversations(long me) => store.Read(db =>
        new JsonArray(ConversationsOf(db, me, false).Select(c => (JsonNode)DmJson(db, me, c)).ToArray()));

    /// <summary>A keyset page: the newest messages older than the cursor, oldest first.</summary>
    public JsonObject? History(long me, long id, bool isGroup, int limit, string? cursorTime, long cursorId) => store.Read(db =>
    {
        if (Find(db, me, id, isGroup) == null) return null;
        limit = Math.Clamp(limit, 1, 100);
        if (cursorId <= 0 && !string.IsNullOrWhiteSpace(cursorTime))
            cursorId = db.Scalar<long?>(HistoryPageQueries.SocialFirstAt, id, cursorTime.Trim()) ?? 0;
        var page = db.Query(HistoryPageQueries.Social, ReadMessage, id, cursorId > 0 ? cursorId : long.MaxValue, limit + 1);
        bool hasMore = page.Count > limit;
        if (hasMore) page.RemoveAt(page.Count - 1);
        page.Reverse();
        var cursor = page.Count > 0
            ? new JsonObject { ["time"] = page[0].CreatedAt, ["id"] = page[0].Id, ["has_more"] = hasMore }
            : new JsonObject { ["has_more"] = false };
        return new JsonObject
        {
            ["messages"] = new JsonArray(page.Select(m => (JsonNode)MessageJson(db, m)).ToArray()),
            ["has_more"] = hasMore,
            ["cursor"] = cursor,
        };
    });

    public int MessageCount(long id) => store.Read(db => db.Scalar<int>("SELECT COUNT(*) FROM social_messages WHERE conversation_id = $1", id));

    /// <summary>Stores a person's message and tells the conversation's listeners; null when not allowed.</summary>
    public JsonObject? PostUserMessage(long me, long id, bool isGroup, string text, IReadOnlyList<string> images, long replyTo, bool publish = true)
        => PostUserMessage(me, id, isGroup, text, images.Select(p => new SentImage(p, null, null)).ToList(), "", replyTo, publish);

    /// <summary>A user's message with its images; inline ones are stored in the same transaction, paths made absolute on <paramref name="origin"/>.</summary>
    public JsonObject? PostUserMessage(long me, long id, bool isGroup, string text, IReadOnlyList<SentImage> images, string origin, long replyTo, bool publish = true)
    {
        var json = store.Write(db =>
        {
            if (Find(db, me, id, isGroup) == null) return null;
            foreach (var image in images) image.StoreWith(db, me);
            var paths = images.Select(i => origin.Length > 0 ? DemoChatSeed.Absolute(origin, i.Path) : i.Path).ToList();
            var m = Message.FromUser(NextId(db), me, Nickname(db, me), text, paths, replyTo);
            InsertMessage(db, id, m);
            return MessageJson(db, m);
        });
        if (json != null && publish) PublishMessage(id, json);
        return json;
    }

    /// <summary>Tells a conversation's listeners about a stored message.</summary>
    public void PublishMessage(long id, JsonObject message)
    {
        Publish(id, "message_end", new JsonObject { ["message"] = message.DeepClone() });
    }

    /// <summary>Stores a character's finished reply in a conversation.</summary>
    public JsonObject AddCharacterMessage(long id, BackendCharacter character, string text) => store.Write(db =>
    {
        var m = new Message(NextId(db), "ai", 0, character.Id, character.Name, text, [], 0, BackendState.Now());
        if (Load(db, id) != null) InsertMessage(db, id, m);
        return MessageJson(db, m);
    });

    /// <summary>The AI members of a group in member order.</summary>
    public IReadOnlyList<BackendCharacter> AiMembers(long id) => store.Read(db =>
        Members(db, id).Where(m => m.Type == "ai").Select(m => backend.FindCharacter(m.CharacterId)).OfType<BackendCharacter>().ToList());

    public long PeerOf(long me, long dmId) => store.Read(db =>
        Load(db, dmId) is { IsGroup: false } ? UserIds(db, dmId).FirstOrDefault(u => u != me) : 0);

    // ---- presence and events ----

    public JsonObject Presence(long id) => store.Read(db =>
    {
        if (Load(db, id) is not { } c) return new JsonObject { ["members"] = new JsonArray() };
        IEnumerable<Member> members = c.IsGroup ? Members(db, id)
            : UserIds(db, id).Select(u => new Member(0, "user", u, 0, Nickname(db, u), false, c.CreatedAt, AvatarOf(db, u)));
        return new JsonObject { ["group_id"] = id, ["members"] = new JsonArray(members.Select(m => (JsonNode)MemberJson(id, m)).ToArray()) };
    });

    public void SetFocused(long me, long id, bool focused)
    {
        if (store.Read(db => Load(db, id)) == null) return;
        lock (liveGate)
        {
            if (!online.TryGetValue(id, out var set)) online[id] = set = [];
            if (focused) set.Add(me);
            else set.Remove(me);
        }
        Publish(id, "presence_snapshot", Presence(id));
    }

    /// <summary>Listens to one conversation's events; dispose the subscription to leave.</summary>
    public SocialSubscription Subscribe(long me, long id)
    {
        var channel = Channel.CreateUnbounded<string>();
        bool exists = store.Read(db => Load(db, id)) != null;
        if (exists)
        {
            lock (liveGate)
            {
                if (!listeners.TryGetValue(id, out var list)) listeners[id] = list = [];
                list.Add(channel);
                if (!online.TryGetValue(id, out var set)) online[id] = set = [];
                set.Add(me);
            }
        }
        Publish(id, "presence_snapshot", Presence(id));
        return new SocialSubscription(channel.Reader, () =>
        {
            lock (liveGate)
            {
                if (!listeners.TryGetValue(id, out var list) || !list.Remove(channel)) return;
                if (online.TryGetValue(id, out var set)) set.Remove(me);
            }
            Publish(id, "presence_snapshot", Presence(id));
        });
    }

    /// <summary>Sends one event to every listener of a conversation.</summary>
    public void Publish(long id, string eventName, JsonNode data)
    {
        string text = SseWriter.Format(data.ToJsonString(ApiEnvelope.JsonOptions), eventName);
        List<Channel<string>> targets;
        lock (liveGate) targets = listeners.TryGetValue(id, out var list) ? list.ToList() : [];
        foreach (var l in targets) l.Writer.TryWrite(text);
    }
}

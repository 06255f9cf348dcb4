using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Nubero.LocalBackend;

/// <summary>
/// The social side of the stand-in backend, in memory: people (the demo user and simulated friends), the two
/// AI characters as group members, groups, direct conversations and their messages, friends, friend requests,
/// unlocked characters and character friendships, and the live event streams of groups and conversations.
/// One instance belongs to each <see cref="BackendState"/>. Safe to use from request threads.
/// </summary>
public sealed class SocialState
{
    static readonly ConditionalWeakTable<BackendState, SocialState> states = new();

    public const long SecondUserUid = 10002;
    public const long ThirdUserUid = 10003;
    public const long SecondMascotId = 2;

    readonly object gate = new();
    readonly BackendState backend;
    readonly Dictionary<long, Person> people = new();
    readonly Dictionary<string, long> tokens = new(StringComparer.Ordinal);
    readonly HashSet<(long, long)> friendships = new();
    readonly List<FriendRequest> requests = new();
    readonly Dictionary<(long uid, long characterId), CharacterFriendship> characterFriends = new();
    readonly Dictionary<long, HashSet<long>> unlocked = new();
    readonly Dictionary<long, Conversation> conversations = new();
    readonly Dictionary<string, byte[]> uploads = new(StringComparer.Ordinal);
    long nextId = 5000;

    SocialState(BackendState backend)
    {
        this.backend = backend;
        var demo = backend.DemoUser;
        people[demo.Uid] = new Person(demo.Uid, demo.Nickname, demo.AvatarUrl);
        people[SecondUserUid] = new Person(SecondUserUid, "小林", "");
        people[ThirdUserUid] = new Person(ThirdUserUid, "阿杰", "");
        friendships.Add(Pair(demo.Uid, SecondUserUid));
        requests.Add(new FriendRequest(NextId(), ThirdUserUid, demo.Uid, "你好，我是阿杰，加个好友吧", BackendState.Now()));
        foreach (var uid in people.Keys) unlocked[uid] = [1, 2];
        characterFriends[(demo.Uid, SecondMascotId)] = new CharacterFriendship("pending", 0, "");

        var group = NewConversation(isGroup: true, "周末小队", demo.Uid);
        AddUserMember(group, demo.Uid, owner: true);
        AddUserMember(group, SecondUserUid, owner: false);
        foreach (var c in backend.Characters) AddAiMember(group, c);
        DemoGroupId = group.Id;
        var now = DateTimeOffset.UtcNow;
        Seed(group, DemoChatSeed.Conversation(
        [
            new("user", demo.Uid, 0, demo.Nickname), new("user", SecondUserUid, 0, people[SecondUserUid].Nickname),
            new("ai", 0, 1, "Tuvel"), new("ai", 0, 2, "Marra"),
        ], 320, 6, now, seed: 22));
        AddMessage(group, Message.FromUser(NextId(), SecondUserUid, people[SecondUserUid].Nickname, "大家周末想去哪里玩？", [], 0));

        var dm = NewConversation(isGroup: false, "", demo.Uid);
        dm.UserIds.AddRange([demo.Uid, SecondUserUid]);
        DemoDmId = dm.Id;
        Seed(dm, DemoChatSeed.Conversation(
            [new("user", demo.Uid, 0, demo.Nickname), new("user", SecondUserUid, 0, people[SecondUserUid].Nickname)], 240, 5, now, seed: 23));
        AddMessage(dm, Message.FromUser(NextId(), SecondUserUid, people[SecondUserUid].Nickname, "在吗？", [], 0));
    }

    /// <summary>Stores a conversation's past, read by everyone up to its end (so unread counts start with what follows).</summary>
    void Seed(Conversation c, List<DemoChatSeed.Entry> entries)
    {
        var stored = new List<Message>(entries.Count);
        foreach (var e in entries)
        {
            var quoted = e.ReplyTo >= 0 ? stored[e.ReplyTo] : null;
            var m = new Message(NextId(), e.SenderType, e.SenderUserId, e.CharacterId, e.SenderName, e.Content, e.Images, quoted?.Id ?? 0, e.CreatedAt)
            {
                Type = e.Type,
                Quoted = quoted,
            };
            stored.Add(m);
            AddMessage(c, m);
        }
        if (stored.Count == 0) return;
        foreach (var uid in c.UserIds.Count > 0 ? c.UserIds : c.Members.Where(mb => mb.Type == "user").Select(mb => mb.UserId)) c.ReadUpTo[uid] = stored[^1].Id;
    }

    /// <summary>The social state of a backend (made at first use).</summary>
    public static SocialState Of(BackendState backend) => states.GetValue(backend, b => new SocialState(b));

    /// <summary>The seeded group of the demo user, the second user and both characters.</summary>
    public long DemoGroupId { get; }

    /// <summary>The seeded direct conversation of the demo user and the second user.</summary>
    public long DemoDmId { get; }

    /// <summary>The simulated second user answers direct messages after this pause (none when zero).</summary>
    public TimeSpan PeerReplyDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The simulated second user joins a group talk this long after the characters answered (none when zero).</summary>
    public TimeSpan GroupChatterDelay { get; set; } = TimeSpan.FromSeconds(1.5);

    /// <summary>Whether a person takes part in a group.</summary>
    public bool IsGroupMember(long uid, long groupId)
    {
        lock (gate) return Find(uid, groupId, true) != null;
    }

    /// <summary>Pause between the deltas of a character's streamed reply; the backend option when null.</summary>
    public TimeSpan? DeltaDelay { get; set; }

    /// <summary>Issues a token for one of the simulated people (the demo user's tokens live in the backend state).</summary>
    public string IssueToken(long uid)
    {
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
        lock (gate)
        {
            if (!people.ContainsKey(uid)) throw new ArgumentException("unknown user", nameof(uid));
            if (uid == backend.DemoUser.Uid) return backend.IssueToken(uid);
            tokens[token] = uid;
        }
        return token;
    }

    /// <summary>The uid of a bearer header or a bare token; 0 when neither names a known session.</summary>
    public long Authenticate(string? authorization, string? queryToken = null)
    {
        if (string.IsNullOrWhiteSpace(authorization) && !string.IsNullOrWhiteSpace(queryToken)) authorization = "Bearer " + queryToken.Trim();
        if (backend.Authenticate(authorization, out _) is { } demo) return demo.Uid;
        if (string.IsNullOrWhiteSpace(authorization) || !authorization.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return 0;
        var token = authorization[7..].Trim();
        lock (gate) return tokens.TryGetValue(token, out var uid) ? uid : 0;
    }

    public string NicknameOf(long uid)
    {
        lock (gate) return people.TryGetValue(uid, out var p) ? p.Nickname : "";
    }

    long NextId() => Interlocked.Increment(ref nextId);

    static (long, long) Pair(long a, long b) => a < b ? (a, b) : (b, a);

    // ---- profile ----

    public JsonObject Profile(long uid)
    {
        lock (gate)
        {
            var p = people[uid];
            return new JsonObject { ["uid"] = p.Uid, ["nickname"] = p.Nickname, ["avatar_url"] = p.AvatarUrl };
        }
    }

    // ---- friends ----

    JsonObject PersonJson(long uid)
    {
        var p = people.TryGetValue(uid, out var found) ? found : new Person(uid, "", "");
        return new JsonObject { ["uid"] = p.Uid, ["user_id"] = p.Uid, ["nickname"] = p.Nickname, ["avatar_url"] = p.AvatarUrl };
    }

    public JsonObject? SearchUser(long me, long uid)
    {
        lock (gate)
        {
            if (!people.ContainsKey(uid)) return null;
            string status = friendships.Contains(Pair(me, uid)) ? "friend"
                : requests.Any(r => r.Status == "PENDING" && ((r.From == me && r.To == uid) || (r.From == uid && r.To == me))) ? "pending"
                : uid == me ? "self" : "none";
            return new JsonObject { ["user"] = PersonJson(uid), ["status"] = status };
        }
    }

    JsonObject RequestJson(FriendRequest r) => new()
    {
        ["id"] = r.Id, ["status"] = r.Status, ["greeting"] = r.Greeting, ["created_at"] = r.CreatedAt,
        ["from"] = PersonJson(r.From), ["to"] = PersonJson(r.To),
    };

    /// <summary>A new request; null with a reason when it cannot be made.</summary>
    public JsonObject? RequestFriend(long me, long uid, string greeting, out string failure)
    {
        lock (gate)
        {
            failure = "";
            if (!people.ContainsKey(uid) || uid == me) { failure = "用户不存在"; return null; }
            if (friendships.Contains(Pair(me, uid))) { failure = "你们已经是好友了"; return null; }
            var existing = requests.FirstOrDefault(r => r.From == me && r.To == uid && r.Status == "PENDING");
            if (existing != null) return RequestJson(existing);
            var request = new FriendRequest(NextId(), me, uid, greeting, BackendState.Now());
            requests.Add(request);
            return RequestJson(request);
        }
    }

    public JsonArray ListRequests(long me, bool received, string? status)
    {
        lock (gate)
        {
            var items = requests.Where(r => (received ? r.To : r.From) == me)
                .Where(r => string.IsNullOrWhiteSpace(status) || string.Equals(r.Status, status.Trim(), StringComparison.OrdinalIgnoreCase))
                .Select(r => (JsonNode)RequestJson(r));
            return new JsonArray(items.ToArray());
        }
    }

    /// <summary>Accepts or rejects a request addressed to the user; false when there is none pending.</summary>
    public bool AnswerRequest(long me, long requestId, bool accept)
    {
        lock (gate)
        {
            var r = requests.FirstOrDefault(x => x.Id == requestId && x.To == me && x.Status == "PENDING");
            if (r == null) return false;
            r.Status = accept ? "ACCEPTED" : "REJECTED";
            if (accept) friendships.Add(Pair(r.From, r.To));
            return true;
        }
    }

    public JsonArray Friends(long me)
    {
        lock (gate)
        {
            var uids = friendships.Where(f => f.Item1 == me || f.Item2 == me).Select(f => f.Item1 == me ? f.Item2 : f.Item1).OrderBy(u => u);
            return new JsonArray(uids.Select(u => (JsonNode)PersonJson(u)).ToArray());
        }
    }

    public bool DeleteFriend(long me, long uid)
    {
        lock (gate) return friendships.Remove(Pair(me, uid));
    }

    public bool AreFriends(long a, long b)
    {
        lock (gate) return friendships.Contains(Pair(a, b));
    }

    // ---- characters ----

    public JsonArray Characters(long me, bool unlockedOnly)
    {
        lock (gate)
        {
            var mine = unlocked.TryGetValue(me, out var set) ? set : [];
            var items = backend.Characters.Where(c => !unlockedOnly || mine.Contains(c.Id)).Select(c => (JsonNode)new JsonObject
            {
                ["character_id"] = c.Id, ["character_code"] = c.Name.ToLowerInvariant(), ["name"] = c.Name, ["avatar_url"] = "",
                ["is_unlocked"] = mine.Contains(c.Id), ["sort_order"] = c.Id,
            });
            return new JsonArray(items.ToArray());
        }
    }

    public bool Unlock(long me, long characterId)
    {
        lock (gate)
        {
            if (backend.FindCharacter(characterId) == null) return false;
            if (!unlocked.TryGetValue(me, out var set)) unlocked[me] = set = [];
            set.Add(characterId);
            return true;
        }
    }

    public JsonObject CharacterFriendStatus(long me, long characterId)
    {
        lock (gate)
        {
            var f = characterFriends.TryGetValue((me, characterId), out var found) ? found : new CharacterFriendship("accepted", 0, "");
            return new JsonObject
            {
                ["character_id"] = characterId, ["status"] = f.Status, ["request_id"] = f.RequestId, ["greeting"] = f.Greeting,
                ["card_msg_id"] = 0, ["handled_at"] = f.HandledAt,
            };
        }
    }

    public JsonObject? DecideCharacterFriend(long me, long characterId, bool accept)
    {
        lock (gate)
        {
            if (backend.FindCharacter(characterId) == null) return null;
            characterFriends[(me, characterId)] = new CharacterFriendship(accept ? "accepted" : "rejected", 0, "") { HandledAt = BackendState.Now() };
        }
        return CharacterFriendStatus(me, characterId);
    }

    // ---- conversations ----

    Conversation NewConversation(bool isGroup, string name, long owner)
    {
        var c = new Conversation(NextId(), isGroup, name, owner, BackendState.Now());
        conversations[c.Id] = c;
        return c;
    }

    void AddUserMember(Conversation group, long uid, bool owner)
    {
        if (group.Members.Any(m => m.UserId == uid)) return;
        group.Members.Add(new Member(NextId(), "user", uid, 0, people.TryGetValue(uid, out var p) ? p.Nickname : "", owner, BackendState.Now()));
        group.UserIds.Add(uid);
    }

    void AddAiMember(Conversation group, BackendCharacter c)
    {
        if (group.Members.Any(m => m.CharacterId == c.Id)) return;
        group.Members.Add(new Member(NextId(), "ai", 0, c.Id, c.Name, false, BackendState.Now()));
    }

    /// <summary>The conversation when the user takes part in it (and it is of the asked kind).</summary>
    Conversation? Find(long me, long id, bool isGroup)
        => conversations.TryGetValue(id, out var c) && c.IsGroup == isGroup && c.UserIds.Contains(me) ? c : null;

    public bool IsMember(long me, long id, bool isGroup)
    {
        lock (gate) return Find(me, id, isGroup) != null;
    }

    JsonObject MemberJson(Conversation c, Member m) => new()
    {
        ["member_id"] = m.MemberId, ["member_type"] = m.Type, ["user_id"] = m.UserId, ["character_id"] = m.CharacterId,
        ["character_code"] = m.Type == "ai" ? m.Name.ToLowerInvariant() : "", ["character_name"] = m.Type == "ai" ? m.Name : "",
        ["display_name"] = m.Name, ["avatar_url"] = "", ["is_owner"] = m.IsOwner, ["joined_at"] = m.JoinedAt,
        ["online"] = m.Type == "ai" || c.Online.Contains(m.UserId),
    };

    JsonObject GroupJson(long me, Conversation c) => new()
    {
        ["group_id"] = c.Id, ["name"] = c.Name, ["avatar_url"] = c.AvatarUrl, ["is_owner"] = c.Owner == me, ["owner_user_id"] = c.Owner,
        ["status"] = "active", ["unread_count"] = Unread(me, c), ["muted"] = c.Muted.Contains(me),
        ["last_message"] = c.Messages.Count > 0 ? MessageJson(c.Messages[^1]) : null,
        ["members"] = new JsonArray(c.Members.Select(m => (JsonNode)MemberJson(c, m)).ToArray()),
    };

    JsonObject DmJson(long me, Conversation c)
    {
        long peer = c.UserIds.FirstOrDefault(u => u != me);
        return new JsonObject
        {
            ["group_id"] = c.Id, ["peer"] = PersonJson(peer), ["unread_count"] = Unread(me, c), ["muted"] = c.Muted.Contains(me),
            ["last_message"] = c.Messages.Count > 0 ? MessageJson(c.Messages[^1]) : null, ["created_at"] = c.CreatedAt,
            ["updated_at"] = c.Messages.Count > 0 ? c.Messages[^1].CreatedAt : c.CreatedAt,
        };
    }

    static int Unread(long me, Conversation c)
    {
        long cursor = c.ReadUpTo.TryGetValue(me, out var r) ? r : 0;
        return c.Messages.Count(m => m.Id > cursor && !(m.SenderType == "user" && m.SenderUserId == me));
    }

    static JsonObject MessageJson(Message m)
    {
        var json = new JsonObject
        {
            ["id"] = m.Id, ["sender_type"] = m.SenderType, ["sender_user_id"] = m.SenderUserId, ["character_id"] = m.CharacterId,
            ["sender_name"] = m.SenderName, ["content"] = m.Content,
            ["message_type"] = m.Type.Length > 0 ? m.Type : m.Images.Count > 0 && m.Content.Length == 0 ? "image" : "text",
            ["images"] = new JsonArray(m.Images.Select(i => (JsonNode?)i).ToArray()),
            ["reply_to_message_id"] = m.ReplyTo, ["created_at"] = m.CreatedAt,
        };
        if (m.Quoted is { } q)
            json["reply_to"] = new JsonObject
            {
                ["id"] = q.Id, ["content"] = q.Content, ["message_type"] = q.Type.Length > 0 ? q.Type : "text",
                ["media_url"] = q.Images.Count > 0 ? q.Images[0] : "",
            };
        return json;
    }

    public JsonArray Groups(long me)
    {
        lock (gate)
            return new JsonArray(conversations.Values.Where(c => c.IsGroup && c.UserIds.Contains(me)).OrderBy(c => c.Id)
                .Select(c => (JsonNode)GroupJson(me, c)).ToArray());
    }

    public JsonObject? Group(long me, long id)
    {
        lock (gate) return Find(me, id, true) is { } c ? GroupJson(me, c) : null;
    }

    public JsonObject CreateGroup(long me, string name, IEnumerable<long> characterIds, IEnumerable<long> friendUids)
    {
        lock (gate)
        {
            var g = NewConversation(true, name, me);
            AddUserMember(g, me, owner: true);
            AddMembersLocked(me, g, friendUids, characterIds);
            return GroupJson(me, g);
        }
    }

    void AddMembersLocked(long me, Conversation g, IEnumerable<long> friendUids, IEnumerable<long> characterIds)
    {
        foreach (var uid in friendUids)
            if (people.ContainsKey(uid) && friendships.Contains(Pair(me, uid))) AddUserMember(g, uid, owner: false);
        foreach (var id in characterIds)
            if (backend.FindCharacter(id) is { } c) AddAiMember(g, c);
    }

    public bool AddMembers(long me, long id, IEnumerable<long> friendUids, IEnumerable<long> characterIds)
    {
        lock (gate)
        {
            if (Find(me, id, true) is not { } g) return false;
            AddMembersLocked(me, g, friendUids, characterIds);
            return true;
        }
    }

    public bool RemoveMember(long me, long id, long memberId)
    {
        lock (gate)
        {
            if (Find(me, id, true) is not { } g || g.Owner != me) return false;
            var m = g.Members.FirstOrDefault(x => x.MemberId == memberId);
            if (m == null || m.UserId == me) return false;
            g.Members.Remove(m);
            if (m.UserId > 0) g.UserIds.Remove(m.UserId);
            return true;
        }
    }

    public bool Rename(long me, long id, string name)
    {
        lock (gate)
        {
            if (Find(me, id, true) is not { } g) return false;
            g.Name = name;
            return true;
        }
    }

    /// <summary>Leaves a group; the owner leaving dissolves it. Null when the user is not in it.</summary>
    public bool? Leave(long me, long id)
    {
        lock (gate)
        {
            if (Find(me, id, true) is not { } g) return null;
            if (g.Owner == me)
            {
                conversations.Remove(id);
                return true;
            }
            g.Members.RemoveAll(m => m.UserId == me);
            g.UserIds.Remove(me);
            return false;
        }
    }

    public bool? SetMuted(long me, long id, bool isGroup, bool muted)
    {
        lock (gate)
        {
            if (Find(me, id, isGroup) is not { } c) return null;
            if (muted) c.Muted.Add(me);
            else c.Muted.Remove(me);
            return muted;
        }
    }

    public bool MarkRead(long me, long id, bool isGroup, long upTo)
    {
        lock (gate)
        {
            if (Find(me, id, isGroup) is not { } c) return false;
            c.ReadUpTo[me] = Math.Max(c.ReadUpTo.TryGetValue(me, out var r) ? r : 0, upTo);
            return true;
        }
    }

    public string SetGroupAvatar(long me, long id, string publicUrl)
    {
        lock (gate)
        {
            if (Find(me, id, true) is not { } g) return "";
            g.AvatarUrl = publicUrl;
            return publicUrl;
        }
    }

    public void StoreUpload(string key, byte[] bytes)
    {
        lock (gate) uploads[key] = bytes;
    }

    public byte[]? Upload(string key)
    {
        lock (gate) return uploads.TryGetValue(key, out var b) ? b : null;
    }

    public JsonObject? OpenDm(long me, long peer)
    {
        lock (gate)
        {
            if (!people.ContainsKey(peer) || peer == me) return null;
            var c = conversations.Values.FirstOrDefault(x => !x.IsGroup && x.UserIds.Contains(me) && x.UserIds.Contains(peer));
            if (c == null)
            {
                c = NewConversation(false, "", me);
                c.UserIds.AddRange([me, peer]);
            }
            return DmJson(me, c);
        }
    }

    public JsonArray DmConversations(long me)
    {
        lock (gate)
            return new JsonArray(conversations.Values.Where(c => !c.IsGroup && c.UserIds.Contains(me)).OrderBy(c => c.Id)
                .Select(c => (JsonNode)DmJson(me, c)).ToArray());
    }

    /// <summary>A keyset page: the newest messages older than the cursor, oldest first.</summary>
    public JsonObject? History(long me, long id, bool isGroup, int limit, string? cursorTime, long cursorId)
    {
        lock (gate)
        {
            if (Find(me, id, isGroup) is not { } c) return null;
            limit = Math.Clamp(limit, 1, 100);
            IEnumerable<Message> older = c.Messages;
            if (cursorId > 0) older = older.Where(m => m.Id < cursorId);
            else if (!string.IsNullOrWhiteSpace(cursorTime)) older = older.Where(m => string.CompareOrdinal(m.CreatedAt, cursorTime.Trim()) < 0);
            var all = older.ToList();
            var page = all.Skip(Math.Max(0, all.Count - limit)).ToList();
            bool hasMore = all.Count > page.Count;
            var cursor = page.Count > 0
                ? new JsonObject { ["time"] = page[0].CreatedAt, ["id"] = page[0].Id, ["has_more"] = hasMore }
                : new JsonObject { ["has_more"] = false };
            return new JsonObject
            {
                ["messages"] = new JsonArray(page.Select(m => (JsonNode)MessageJson(m)).ToArray()),
                ["has_more"] = hasMore,
                ["cursor"] = cursor,
            };
        }
    }

    public int MessageCount(long id)
    {
        lock (gate) return conversations.TryGetValue(id, out var c) ? c.Messages.Count : 0;
    }

    void AddMessage(Conversation c, Message m) => c.Messages.Add(m);

    /// <summary>Stores a person's message and tells the conversation's listeners; null when not allowed.</summary>
    public JsonObject? PostUserMessage(long me, long id, bool isGroup, string text, IReadOnlyList<string> images, long replyTo, bool publish = true)
    {
        JsonObject json;
        lock (gate)
        {
            if (Find(me, id, isGroup) is not { } c) return null;
            var m = Message.FromUser(NextId(), me, people[me].Nickname, text, images, replyTo);
            AddMessage(c, m);
            json = MessageJson(m);
        }
        if (publish) PublishMessage(id, json);
        return json;
    }

    /// <summary>Tells a conversation's listeners about a stored message.</summary>
    public void PublishMessage(long id, JsonObject message)
    {
        Publish(id, "message_end", new JsonObject { ["message"] = message.DeepClone() });
    }

    /// <summary>Stores a character's finished reply in a conversation.</summary>
    public JsonObject AddCharacterMessage(long id, BackendCharacter character, string text)
    {
        lock (gate)
        {
            var m = new Message(NextId(), "ai", 0, character.Id, character.Name, text, [], 0, BackendState.Now());
            if (conversations.TryGetValue(id, out var c)) AddMessage(c, m);
            return MessageJson(m);
        }
    }

    /// <summary>The AI members of a group in member order.</summary>
    public IReadOnlyList<BackendCharacter> AiMembers(long id)
    {
        lock (gate)
            return conversations.TryGetValue(id, out var c)
                ? c.Members.Where(m => m.Type == "ai").Select(m => backend.FindCharacter(m.CharacterId)).OfType<BackendCharacter>().ToList()
                : [];
    }

    public long PeerOf(long me, long dmId)
    {
        lock (gate) return conversations.TryGetValue(dmId, out var c) && !c.IsGroup ? c.UserIds.FirstOrDefault(u => u != me) : 0;
    }

    // ---- presence and events ----

    public JsonObject Presence(long id)
    {
        lock (gate)
        {
            if (!conversations.TryGetValue(id, out var c)) return new JsonObject { ["members"] = new JsonArray() };
            IEnumerable<Member> members = c.IsGroup ? c.Members
                : c.UserIds.Select(u => new Member(0, "user", u, 0, people.TryGetValue(u, out var p) ? p.Nickname : "", false, c.CreatedAt));
            return new JsonObject { ["group_id"] = id, ["members"] = new JsonArray(members.Select(m => (JsonNode)MemberJson(c, m)).ToArray()) };
        }
    }

    public void SetFocused(long me, long id, bool focused)
    {
        lock (gate)
        {
            if (!conversations.TryGetValue(id, out var c)) return;
            if (focused) c.Online.Add(me);
            else c.Online.Remove(me);
        }
        Publish(id, "presence_snapshot", Presence(id));
    }

    /// <summary>Listens to one conversation's events; dispose the subscription to leave.</summary>
    public SocialSubscription Subscribe(long me, long id)
    {
        var channel = Channel.CreateUnbounded<string>();
        lock (gate)
        {
            if (conversations.TryGetValue(id, out var c))
            {
                c.Listeners.Add(channel);
                c.Online.Add(me);
            }
        }
        Publish(id, "presence_snapshot", Presence(id));
        return new SocialSubscription(channel.Reader, () =>
        {
            bool gone;
            lock (gate)
            {
                if (!conversations.TryGetValue(id, out var c)) return;
                c.Listeners.Remove(channel);
                gone = true;
                c.Online.Remove(me);
            }
            if (gone) Publish(id, "presence_snapshot", Presence(id));
        });
    }

    /// <summary>Sends one event to every listener of a conversation.</summary>
    public void Publish(long id, string eventName, JsonNode data)
    {
        string text = SseWriter.Format(data.ToJsonString(ApiEnvelope.JsonOptions), eventName);
        List<Channel<string>> listeners;
        lock (gate) listeners = conversations.TryGetValue(id, out var c) ? c.Listeners.ToList() : [];
        foreach (var l in listeners) l.Writer.TryWrite(text);
    }

    sealed record Person(long Uid, string Nickname, string AvatarUrl);

    sealed class FriendRequest(long id, long from, long to, string greeting, string createdAt)
    {
        public long Id { get; } = id;
        public long From { get; } = from;
        public long To { get; } = to;
        public string Greeting { get; } = greeting;
        public string CreatedAt { get; } = createdAt;
        public string Status { get; set; } = "PENDING";
    }

    sealed record CharacterFriendship(string Status, long RequestId, string Greeting)
    {
        public string HandledAt { get; init; } = "";
    }

    sealed record Member(long MemberId, string Type, long UserId, long CharacterId, string Name, bool IsOwner, string JoinedAt);

    sealed record Message(long Id, string SenderType, long SenderUserId, long CharacterId, string SenderName, string Content,
        IReadOnlyList<string> Images, long ReplyTo, string CreatedAt)
    {
        /// <summary>"sticker", "image" ...; empty: decided from the images and text.</summary>
        public string Type { get; init; } = "";

        /// <summary>The message this one quotes, when its content is known here.</summary>
        public Message? Quoted { get; init; }

        public static Message FromUser(long id, long uid, string name, string text, IReadOnlyList<string> images, long replyTo)
            => new(id, "user", uid, 0, name, text, images, replyTo, BackendState.Now());
    }

    sealed class Conversation(long id, bool isGroup, string name, long owner, string createdAt)
    {
        public long Id { get; } = id;
        public bool IsGroup { get; } = isGroup;
        public string Name { get; set; } = name;
        public long Owner { get; } = owner;
        public string CreatedAt { get; } = createdAt;
        public string AvatarUrl { get; set; } = "";
        public List<Member> Members { get; } = new();
        public List<long> UserIds { get; } = new();
        public List<Message> Messages { get; } = new();
        public HashSet<long> Muted { get; } = new();
        public HashSet<long> Online { get; } = new();
        public Dictionary<long, long> ReadUpTo { get; } = new();
        public List<Channel<string>> Listeners { get; } = new();
    }
}

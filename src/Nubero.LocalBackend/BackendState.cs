using System.Security.Cryptography;

namespace Nubero.LocalBackend;

/// <summary>
/// The stand-in backend's data, in memory: the demo user, the two characters, issued tokens and the companion
/// chat history. Safe to use from request threads.
/// </summary>
public sealed class BackendState
{
    /// <summary>Server times are China wall clock, UTC+8, as "yyyy-MM-dd HH:mm:ss".</summary>
    public static readonly TimeSpan ServerOffset = TimeSpan.FromHours(8);

    readonly object gate = new();
    readonly Dictionary<string, long> tokens = new(StringComparer.Ordinal);
    readonly List<BackendChatMessage> chat = new();
    long nextMessageId = 1000;

    public BackendState()
    {
        DemoUser = new BackendUser { Uid = 10001, Nickname = "小云", Phone = "13800000000", CurrentCharacterId = 1 };
        Characters =
        [
            new BackendCharacter(1, "Tuvel", "你好呀，我是Tuvel！"),
            new BackendCharacter(2, "Marra", "嗨，我是Marra～"),
        ];
    }

    public BackendUser DemoUser { get; }

    public IReadOnlyList<BackendCharacter> Characters { get; }

    public BackendCharacter? FindCharacter(long id) => Characters.FirstOrDefault(c => c.Id == id);

    public static string Now() => DateTimeOffset.UtcNow.ToOffset(ServerOffset).ToString("yyyy-MM-dd HH:mm:ss");

    /// <summary>Issues a fresh random token for a user (or registers the given one).</summary>
    public string IssueToken(long uid, string? token = null)
    {
        token ??= Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
        lock (gate) tokens[token] = uid;
        return token;
    }

    public void RevokeToken(string token)
    {
        lock (gate) tokens.Remove(token);
    }

    /// <summary>The user of a request's "Authorization: Bearer ..." header, or null (no header, unknown token).</summary>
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
        lock (gate)
        {
            if (tokens.TryGetValue(token, out var uid) && uid == DemoUser.Uid)
            {
                failure = "";
                return DemoUser;
            }
        }
        failure = "token is invalid";
        return null;
    }

    public long NextMessageId()
    {
        lock (gate) return ++nextMessageId;
    }

    public void AddChatMessage(BackendChatMessage message)
    {
        lock (gate) chat.Add(message);
    }

    /// <summary>A few past days of the demo user's companion chat with each character (once).</summary>
    public void SeedCompanionHistory()
    {
        lock (gate)
        {
            if (companionSeeded) return;
            companionSeeded = true;
        }
        var now = DateTimeOffset.UtcNow;
        foreach (var c in Characters)
            foreach (var (role, content, type, time) in DemoChatSeed.Companion(c.Name, 3, now, seed: 40 + c.Id))
                AddChatMessage(new BackendChatMessage(NextMessageId(), DemoUser.Uid, c.Id, role, content, time, type));
    }

    bool companionSeeded;

    /// <summary>The chat history of a user, oldest first.</summary>
    public IReadOnlyList<BackendChatMessage> ChatHistory(long uid)
    {
        lock (gate) return chat.Where(m => m.Uid == uid).ToList();
    }
}

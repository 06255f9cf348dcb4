/// <summary>The muted conversations of this run, in memory; the server's lists and the chat settings fill them.</summary>
public sealed class LocalConversationNotificationPreferences : IConversationNotificationPreferenceProvider
{
    static LocalConversationNotificationPreferences? instance;

    static LocalConversationNotificationPreferences() => EngineRuntime.OnReset(() => instance = null);

    readonly HashSet<long> mutedGroups = new();
    readonly HashSet<long> mutedFriendDirects = new();
    readonly HashSet<long> mutedCompanionDirects = new();

    public static LocalConversationNotificationPreferences Instance => instance ??= new LocalConversationNotificationPreferences();

    /// <summary>(kind, conversation id, muted); a replaced set reports id 0 and false.</summary>
    public event Action<ChatConversationKind, long, bool>? Changed;

    HashSet<long> SetOf(ChatConversationKind kind) => kind switch
    {
        ChatConversationKind.Group => mutedGroups,
        ChatConversationKind.FriendDirect => mutedFriendDirects,
        _ => mutedCompanionDirects,
    };

    public bool IsMuted(ChatConversationKind kind, long conversationId) => conversationId >= 1 && SetOf(kind).Contains(conversationId);

    public void SetMuted(ChatConversationKind kind, long conversationId, bool muted)
    {
        if (conversationId < 1) return;
        var set = SetOf(kind);
        bool changed = muted ? set.Add(conversationId) : set.Remove(conversationId);
        if (changed) Changed?.Invoke(kind, conversationId, muted);
    }

    public void ReplaceMuted(ChatConversationKind kind, IEnumerable<long>? conversationIds)
    {
        var next = new HashSet<long>(conversationIds?.Where(id => id >= 1) ?? []);
        var set = SetOf(kind);
        if (set.SetEquals(next)) return;
        set.Clear();
        set.UnionWith(next);
        Changed?.Invoke(kind, 0, false);
    }

    /// <summary>Empties the three sets without raising <see cref="Changed"/>.</summary>
    public void Clear()
    {
        mutedGroups.Clear();
        mutedFriendDirects.Clear();
        mutedCompanionDirects.Clear();
    }
}

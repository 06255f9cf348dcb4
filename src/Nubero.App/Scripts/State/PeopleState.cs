/// <summary>
/// The owner of people's names and faces for the signed-in account, by user id (a uid or the service's internal
/// id, which the service keeps apart, so either names one person). Every reply that carries a person's name or
/// face lands here through the client that made the call: group member lists, friend lists, direct-chat peers,
/// message senders, others' profiles and the user's own profile change. Each value has the instant it was true
/// (a reply's arrival, a message's time): an older one never replaces a newer one, and a blank name or face keeps
/// the known one. The chat settings member grid (names and faces) binds to it; the chat reads its sender names and
/// the direct chat's peer from it as each row is added. The conversation list does not: a friend's row shows the
/// friend list's own nickname and picture. A change of account forgets every value.
/// </summary>
public static class PeopleState
{
    static readonly KeyedState<long, PersonShown> values = new();
    static readonly Dictionary<long, DateTimeOffset> asOf = [];

    static PeopleState() => EngineRuntime.OnReset(() =>
    {
        asOf.Clear();
        changes = new Bindable<int>(0);
    });

    /// <summary>Moves once at every change of anyone's name or face (a view showing many people binds to it).</summary>
    public static Bindable<int> changes { get; private set; } = new(0);

    /// <summary>The person's value: null until known for this account.</summary>
    public static Bindable<PersonShown?> For(long id) => values.For(id);

    /// <summary>The person's known name, else empty.</summary>
    public static string NameOf(long id) => id >= 1 ? values.Peek(id)?.Name ?? "" : "";

    /// <summary>The person's known picture address, else empty.</summary>
    public static string AvatarOf(long id) => id >= 1 ? values.Peek(id)?.AvatarUrl ?? "" : "";

    /// <summary>
    /// A name and face true at <paramref name="at"/>. Ignored for an id below 1, when a newer value is known, or
    /// when it carries neither; a blank part keeps the known one. "我" names only the signed-in user.
    /// </summary>
    public static void Take(long id, string? name, string? avatarUrl, DateTimeOffset at)
    {
        if (Put(id, name, avatarUrl, at)) changes.Value++;
    }

    /// <summary>As <see cref="Take(long, string?, string?, DateTimeOffset)"/> without telling <see cref="changes"/>; whether the value changed.</summary>
    static bool Put(long id, string? name, string? avatarUrl, DateTimeOffset at)
    {
        if (id < 1) return false;
        string n = (name ?? "").Trim();
        if (n == "我" && !CurrentAccount.IsSelf(id)) n = "";
        string face = (avatarUrl ?? "").Trim();
        var known = values.Peek(id);
        if (known != null && asOf.TryGetValue(id, out var knownAt) && knownAt > at) return false;
        if (n.Length == 0 && face.Length == 0) return false;
        var next = new PersonShown(n.Length > 0 ? n : known?.Name ?? "", face.Length > 0 ? face : known?.AvatarUrl ?? "");
        asOf[id] = at;
        if (next == known) return false;
        values.Set(id, next);
        return true;
    }

    /// <summary>A reply that just arrived: true now.</summary>
    public static void Take(long id, string? name, string? avatarUrl) => Take(id, name, avatarUrl, DeviceClock.Instant);

    /// <summary>A member list that just arrived: each person member (companions are not people here).</summary>
    public static void TakeMembers(IEnumerable<GroupMemberInfo?>? members)
    {
        var now = DeviceClock.Instant;
        bool changed = false;
        foreach (var m in members ?? [])
            if (m != null && m.UserId >= 1 && !string.Equals(m.MemberType, "ai", StringComparison.OrdinalIgnoreCase))
                changed |= Put(m.UserId, m.DisplayName, m.AvatarUrl, now);
        if (changed) changes.Value++;
    }

    /// <summary>Friends, direct-chat peers or profiles that just arrived.</summary>
    public static void TakeFriends(IEnumerable<FriendInfo?>? friends)
    {
        var now = DeviceClock.Instant;
        bool changed = false;
        foreach (var f in friends ?? [])
            if (f != null) changed |= Put(f.Uid, f.Nickname, f.AvatarUrl, now);
        if (changed) changes.Value++;
    }

    /// <summary>The sender of each person's message, true at the message's time (no readable time: the oldest).</summary>
    public static void TakeSenders(IEnumerable<Chat.ChatMessage?>? messages)
    {
        bool changed = false;
        foreach (var m in messages ?? [])
            if (m != null && m.IsUser) changed |= Put(m.SenderUserId, m.SenderName, m.AvatarUrl, TimeOf(m));
        if (changed) changes.Value++;
    }

    /// <summary>The signed-in user's own name and face, as just saved (under both of the user's ids).</summary>
    public static void TakeSelf(string? name, string? avatarUrl)
    {
        var at = DeviceClock.Instant;
        bool changed = Put(CurrentAccount.uid, name, avatarUrl, at);
        if (CurrentAccount.userId != CurrentAccount.uid) changed |= Put(CurrentAccount.userId, name, avatarUrl, at);
        if (changed) changes.Value++;
    }

    /// <summary>A message's instant: a time with an offset of its own as written, one without as the server's (China) wall clock.</summary>
    static DateTimeOffset TimeOf(Chat.ChatMessage m) =>
        ChatMessageTimeFormatter.TryParseBackendInstant(!string.IsNullOrWhiteSpace(m.CreatedAt) ? m.CreatedAt : m.Time, out var t) ? t : DateTimeOffset.MinValue;
}

/// <summary>
/// One conversation as every screen shows it: its id ("ai:", "friend:" or "group:" and the number), kind, title,
/// face (a picture address, and for a group its members' mosaic), newest message and its time, unread badge, mute,
/// the mascots' level, and for a group its members. <see cref="Row"/> links to the list row it was made from (the
/// cached group, friend or character) and takes no part in equality: two values are equal when they show alike.
/// </summary>
public sealed class ConversationShown : IEquatable<ConversationShown>
{
    public required string Id { get; init; }
    public UnifiedConversationKind Kind { get; init; }
    public string Title { get; init; } = "";
    public string AvatarUrl { get; init; } = "";
    public string Preview { get; init; } = "";
    public string Time { get; init; } = "";
    public int UnreadCount { get; init; }
    public UnreadBadgeState Badge { get; init; }
    public bool Muted { get; init; }
    public int Level { get; init; }
    /// <summary>A group's members as its mosaic shows them; none for a direct conversation.</summary>
    public IReadOnlyList<GroupMemberInfo>? Members { get; init; }
    public UnifiedConversationRow? Row { get; init; }

    public bool Equals(ConversationShown? other) => ReferenceEquals(this, other) || other != null && Id == other.Id && Kind == other.Kind && Title == other.Title
        && AvatarUrl == other.AvatarUrl && Preview == other.Preview && Time == other.Time && UnreadCount == other.UnreadCount
        && Badge == other.Badge && Muted == other.Muted && Level == other.Level && SameMembers(Members, other.Members);

    /// <summary>Alike in the mosaic: the same members in order, each with the same ids, picture and name.</summary>
    static bool SameMembers(IReadOnlyList<GroupMemberInfo>? a, IReadOnlyList<GroupMemberInfo>? b)
    {
        if (ReferenceEquals(a, b)) return true;
        int n = a?.Count ?? 0;
        if (n != (b?.Count ?? 0)) return false;
        for (int i = 0; i < n; i++)
        {
            var x = a![i];
            var y = b![i];
            if (ReferenceEquals(x, y)) continue;
            if (x == null || y == null || x.MemberId != y.MemberId || x.UserId != y.UserId || x.CharacterId != y.CharacterId
                || x.AvatarUrl != y.AvatarUrl || x.DisplayName != y.DisplayName) return false;
        }
        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as ConversationShown);

    public override int GetHashCode() => HashCode.Combine(Id, Title, Preview, Time, UnreadCount, Level);
}

/// <summary>
/// What changed since the last render. A render makes every row again only when the listed conversations or their
/// order may have changed (a new list, a group put at the top or removed, another zone); otherwise it makes again
/// the companions' and friends' rows and only the groups that changed: those the caches marked (a newest message,
/// a mute, new details), those whose count or mute the unread state reports changed, and those whose time text
/// reached its next tier. Each changed row reaches the conversations' owner as one update, so a render with
/// nothing changed looks at no group, however many there are.
/// </summary>
public partial class FriendMessagePanel
{
    readonly HashSet<long> changedGroupIds = new();
    readonly List<(ChatConversationKind kind, long id)> unreadChanges = new();
    readonly List<UnifiedConversationRow> changedRows = new();
    // Where each group's row stands in the rows shown, and when each group's time text next reads otherwise.
    readonly Dictionary<long, int> groupRowAt = new();
    readonly PriorityQueue<long, DateTime> groupTimesDue = new();
    int renderedGroupsVersion = -1;
    long renderedUnreadVersion = -1;
    int renderedOwnerCount = -1;
    int companionRowCount, friendRowCount;
    DateTime renderedAt;

    /// <summary>Group rows a render looked at so far (made again or found alike); a test counts what a render touches.</summary>
    public long GroupRowsVisited { get; private set; }

    /// <summary>The cached group <paramref name="id"/> shows otherwise now: the next render makes its row again.</summary>
    void GroupChanged(long id) => changedGroupIds.Add(id);

    /// <summary>Every row made again from the caches and handed to the conversations' owner as the whole list.</summary>
    void RenderAll()
    {
        long unreadVersion = ChatUnreadState.Instance.ChangeVersion;
        var now = DeviceClock.Now;
        shownRows = BuildUnifiedConversationRows();
        companionRowCount = LeadingRows(0, UnifiedConversationKind.CompanionAi);
        friendRowCount = LeadingRows(companionRowCount, UnifiedConversationKind.FriendDirect);
        GroupRowsVisited += shownRows.Count - companionRowCount - friendRowCount;
        ConversationsState.Publish(shownRows.Select(Shown));
        renderedOwnerCount = ConversationsState.list.Count;
        renderedGroupsVersion = cachedGroups.Version;
        renderedUnreadVersion = unreadVersion;
        renderedAt = now;
        changedGroupIds.Clear();
        groupRowAt.Clear();
        groupTimesDue.Clear();
        for (int i = companionRowCount + friendRowCount; i < shownRows.Count; i++)
        {
            var row = shownRows[i];
            groupRowAt.TryAdd(row.Group!.Id, i);
            if (KeptGroupRow(row) is { } made) DueAgain(row.Group.Id, made);
        }
    }

    /// <summary>How many rows of <paramref name="kind"/> follow one another from <paramref name="start"/>.</summary>
    int LeadingRows(int start, UnifiedConversationKind kind)
    {
        int end = start;
        while (end < shownRows.Count && shownRows[end].Kind == kind) end++;
        return end - start;
    }

    /// <summary>Renders what changed since the last render; false when every row must be made again.</summary>
    bool RenderChanges()
    {
        var unread = ChatUnreadState.Instance;
        long unreadVersion = unread.ChangeVersion;
        var now = DeviceClock.Now;
        if (renderedGroupsVersion != cachedGroups.Version || !ReferenceEquals(DeviceClock.Zone, groupRowsZone) || now < renderedAt
            || ConversationsState.list.Count != renderedOwnerCount) return false;
        unreadChanges.Clear();
        if (!unread.ChangedSince(renderedUnreadVersion, unreadChanges)) return false;
        // The companions and friends are few: their rows are made again, and must still be the same conversations.
        var companions = CompanionRows();
        var friends = FriendRows();
        if (companions.Count != companionRowCount || friends.Count != friendRowCount) return false;
        for (int i = 0; i < companions.Count; i++)
            if (shownRows[i].ConversationId != companions[i].ConversationId) return false;
        for (int i = 0; i < friends.Count; i++)
            if (shownRows[companionRowCount + i].ConversationId != friends[i].ConversationId) return false;

        changedRows.Clear();
        for (int i = 0; i < companions.Count; i++) changedRows.Add(shownRows[i] = companions[i]);
        for (int i = 0; i < friends.Count; i++) changedRows.Add(shownRows[companionRowCount + i] = friends[i]);
        foreach (var (kind, id) in unreadChanges)
            if (kind == ChatConversationKind.Group) changedGroupIds.Add(id);
        while (groupTimesDue.TryPeek(out long due, out var at) && at <= now)
        {
            groupTimesDue.Dequeue();
            changedGroupIds.Add(due);
        }
        foreach (long id in changedGroupIds)
        {
            if (!groupRowAt.TryGetValue(id, out int index) || cachedGroups.Find(id) is not { } g) continue;
            GroupRowsVisited++;
            var row = GroupRow(g, now);
            if (ReferenceEquals(row, shownRows[index])) continue;
            shownRows[index] = row;
            changedRows.Add(row);
            DueAgain(id, groupRowsMade[id]);
        }
        changedGroupIds.Clear();
        renderedUnreadVersion = unreadVersion;
        renderedAt = now;
        foreach (var row in changedRows) ConversationsState.Update(Shown(row));
        changedRows.Clear();
        return true;
    }

    /// <summary>Remembers when the row's time text next reads otherwise (a row without a time never does).</summary>
    void DueAgain(long id, GroupRowMade made)
    {
        if (made.timeHoldsUntil != DateTime.MaxValue) groupTimesDue.Enqueue(id, made.timeHoldsUntil);
    }
}

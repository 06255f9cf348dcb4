using System.Globalization;

/// <summary>
/// The group rows, kept from one render to the next: a render makes a group's row again only when something it
/// shows changed (its name, picture, members, newest message, count or badge, or the time text's tier as the clock
/// moves on), so a render with thousands of groups makes nothing for the groups that stayed as they were. A group
/// that came back as a new object (a newer list reply) with the same look gets a new row that reuses the texts.
/// </summary>
public partial class FriendMessagePanel
{
    readonly Dictionary<long, GroupRowMade> groupRowsMade = new();
    int groupRowsRender;
    TimeZoneInfo? groupRowsZone;

    /// <summary>A group's row as a render made it, with what it was made from and until when its time text holds.</summary>
    sealed class GroupRowMade
    {
        public GroupInfo group = null!;
        public string name = "", avatar = "";
        public List<GroupMemberInfo>? members;
        public Chat.ChatMessage? message;
        public string content = "", type = "", media = "", time = "", createdAt = "";
        public string[]? images;
        public int imageCount, unread, render;
        public UnreadBadgeState badge;
        public DateTime madeAt, timeHoldsUntil;
        public UnifiedConversationRow row = null!;
        public ConversationShown? shown;

        /// <summary>The newest message shows alike: the same preview, and the same time text within its tier.</summary>
        public bool SameMessage(Chat.ChatMessage? m) => m == null ? message == null
            : message != null && m.Content == content && m.MessageType == type && m.MediaUrl == media && SameImages(m.Images) && SameTimeOf(m);

        bool SameImages(List<string> now)
        {
            if (now.Count != imageCount) return false;
            for (int i = 0; i < now.Count; i++)
                if (now[i] != images![i]) return false;
            return true;
        }

        public bool SameTimeOf(Chat.ChatMessage m) => m.Time == time && m.CreatedAt == createdAt;

        public bool TimeHolds(DateTime now) => now >= madeAt && now < timeHoldsUntil;

        public void Remember(GroupInfo g, Chat.ChatMessage? m)
        {
            group = g;
            name = g.Name;
            avatar = g.AvatarUrl;
            members = g.Members;
            message = m;
            content = m?.Content ?? "";
            type = m?.MessageType ?? "";
            media = m?.MediaUrl ?? "";
            time = m?.Time ?? "";
            createdAt = m?.CreatedAt ?? "";
            // A copy: a message's pictures may change in place.
            images = m is { Images.Count: > 0 } ? [.. m.Images] : null;
            imageCount = images?.Length ?? 0;
        }
    }

    /// <summary>The row of group <paramref name="g"/> at <paramref name="now"/>: the one made before while it still shows alike.</summary>
    UnifiedConversationRow GroupRow(GroupInfo g, DateTime now)
    {
        var state = ChatUnreadState.Instance;
        int unread = g.UnreadCount;
        var badge = state.GetConversationBadge(ChatConversationKind.Group, g.Id);
        var m = g.LastMessage;
        groupRowsMade.TryGetValue(g.Id, out var made);
        if (made != null && ReferenceEquals(made.group, g) && made.name == g.Name && made.avatar == g.AvatarUrl && ReferenceEquals(made.members, g.Members)
            && made.unread == unread && made.badge == badge && made.SameMessage(m) && made.TimeHolds(now))
        {
            made.render = groupRowsRender;
            return made.row;
        }
        string id = made?.row.ConversationId ?? "group:" + g.Id.ToString(CultureInfo.InvariantCulture);
        string preview = made != null && made.SameMessage(m) ? made.row.PreviewText : FormatLastMessagePreview(m);
        string timeText;
        DateTime holdsUntil;
        if (made != null && m != null && made.message != null && made.SameTimeOf(m) && made.TimeHolds(now))
        {
            timeText = made.row.TimeText;
            holdsUntil = made.timeHoldsUntil;
        }
        else (timeText, holdsUntil) = TieredTimeAt(m, now);
        made ??= groupRowsMade[g.Id] = new GroupRowMade();
        made.Remember(g, m);
        made.unread = unread;
        made.badge = badge;
        made.madeAt = now;
        made.timeHoldsUntil = holdsUntil;
        made.render = groupRowsRender;
        made.shown = null;
        made.row = new UnifiedConversationRow
        {
            Kind = UnifiedConversationKind.Group, ConversationId = id, Title = GroupDisplayName(g), TimeText = timeText, PreviewText = preview,
            UnreadCount = unread, Group = g,
        };
        return made.row;
    }

    /// <summary>The tiered time of a newest message at <paramref name="now"/>, and until when that text holds.</summary>
    static (string text, DateTime holdsUntil) TieredTimeAt(Chat.ChatMessage? m, DateTime now)
    {
        if (m == null) return ("", DateTime.MaxValue);
        string raw = !string.IsNullOrWhiteSpace(m.Time) ? m.Time : m.CreatedAt;
        if (!ChatMessageTimeFormatter.TryParseBackendTime(raw, out var at)) return ("", DateTime.MaxValue);
        return (ChatMessageTimeFormatter.FormatTieredTime(at, now, true), ChatMessageTimeFormatter.TieredTimeHoldsUntil(at, now, true));
    }

    /// <summary>What made <paramref name="row"/> when it is a group row made by <see cref="GroupRow"/> and still current.</summary>
    GroupRowMade? KeptGroupRow(UnifiedConversationRow row) =>
        row.Group != null && groupRowsMade.TryGetValue(row.Group.Id, out var made) && ReferenceEquals(made.row, row) ? made : null;

    /// <summary>Starts a render of the group rows; another time zone makes every row again (its times read otherwise).</summary>
    void BeginGroupRows()
    {
        groupRowsRender++;
        var zone = DeviceClock.Zone;
        if (ReferenceEquals(zone, groupRowsZone)) return;
        groupRowsZone = zone;
        groupRowsMade.Clear();
    }

    /// <summary>Forgets the rows of groups the render did not list (only when some were left out).</summary>
    void EndGroupRows(int listed)
    {
        if (groupRowsMade.Count <= listed) return;
        var gone = new List<long>();
        foreach (var (id, made) in groupRowsMade)
            if (made.render != groupRowsRender) gone.Add(id);
        foreach (var id in gone) groupRowsMade.Remove(id);
    }
}

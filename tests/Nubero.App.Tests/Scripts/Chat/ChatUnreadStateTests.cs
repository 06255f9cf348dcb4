/*
 * Checks how unread counts, mutes and pending friend requests become badges, and how read cursors
 * are kept in PlayerPrefs. The unread state and the mute preferences are shared instances, so the
 * constructor and Dispose reset the state and the stored preferences around each case. A test
 * feeds counts in through the Replace, Set and Update calls, then reads the outcome from Current,
 * GetUnread, GetConversationBadge or the stored cursor keys. Companion chats and friend requests
 * are measured against a cursor, while group and friend counts are taken as the lists report them.
 */
namespace Nubero.App.Tests.Chat;

public sealed class ChatUnreadStateTests : IDisposable
{
    readonly ChatUnreadState state = ChatUnreadState.Instance;
    readonly LocalConversationNotificationPreferences mutes = LocalConversationNotificationPreferences.Instance;

    public ChatUnreadStateTests()
    {
        TestPrefs.Reset();
        // This uid becomes the user part of the cursor keys, as in companion_read_cursor:10001:1.
        PlayerPrefs.SetString("uid", "10001");
        state.SetPreferenceProvider(null);
        state.Reset();
    }

    public void Dispose()
    {
        state.Reset();
        PlayerPrefs.DeleteAll();
    }

    static string Show(UnreadBadgeState b) => b.ToString();

    // groups: id:count[m] (m = muted); friends likewise; requests: pending ids above a cursor of 0
    [Theory]
    [InlineData("1:3m", "", 0, "Dot", "Dot", "None", "Dot")]
    [InlineData("1:3m", "7:2", 0, "Count(2)", "Dot", "Count(2)", "Dot")]
    [InlineData("", "", 1, "Dot", "Dot", "Dot", "None")]
    [InlineData("1:3,2:4", "7:2m", 0, "Count(7)", "Count(7)", "Dot", "Count(3)")]
    [InlineData("1:0m,2:-5", "", 0, "None", "None", "None", "None")]
    [InlineData("1:2147483647,2:5", "7:1", 0, "Count(2147483647)", "Count(2147483647)", "Count(1)", "Count(2147483647)")]
    public void Snapshots(string groups, string friends, int requests, string main, string companion, string friend, string firstGroupRow)
    {
        // A muted count shows as a dot and adds nothing to a number. With "1:3m" and "7:2" the
        // main badge is Count(2), while the companion badge leaves the friend's 2 out and stays a
        // Dot. With "1:3,2:4" and "7:2m" it is 3 + 4 = 7.
        Apply(ChatConversationKind.Group, groups, state.ReplaceGroupUnread);
        Apply(ChatConversationKind.FriendDirect, friends, state.ReplaceFriendUnread);
        // The ids run from 1 up and no cursor is stored, so all of them are unseen. A request
        // gives a dot, not a number.
        state.UpdateFriendRequests(Enumerable.Range(1, requests).Select(i => (long)i));

        var s = state.Current;
        // Sums stop at int.MaxValue: 2147483647 + 5 + 1 still shows Count(2147483647) instead of
        // wrapping to a negative number. A count of 0 or -5 shows None.
        Assert.Equal((main, companion, friend), (Show(s.Main), Show(s.Companion), Show(s.Friend)));
        Assert.Equal(requests, s.UnseenFriendRequestCount);
        if (groups.Length > 0) Assert.Equal(firstGroupRow, Show(state.GetConversationBadge(ChatConversationKind.Group, 1)));
    }

    /// <summary>
    /// Turns "1:3,2:4m" into the pairs (1, 3) and (2, 4) and the muted list [2]. An empty string
    /// gives no entries, so both the mutes and the counts of that kind are replaced by empty lists.
    /// </summary>
    void Apply(ChatConversationKind kind, string cases, Action<IEnumerable<KeyValuePair<long, int>>> replace)
    {
        var pairs = new List<KeyValuePair<long, int>>();
        var muted = new List<long>();
        foreach (var item in cases.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // The mute mark has to come off before the number is parsed. The sign stays, so "2:-5"
            // hands a negative count to the state.
            var parts = item.TrimEnd('m').Split(':');
            long id = long.Parse(parts[0]);
            pairs.Add(new(id, int.Parse(parts[1])));
            if (item.EndsWith('m')) muted.Add(id);
        }
        mutes.ReplaceMuted(kind, muted);
        replace(pairs);
    }

    [Fact]
    public void CompanionCursorsArePerUserAndSurviveInPreferences()
    {
        // The first history of a chat sets the cursor at its newest message: nothing old shows as unread.
        state.SetCompanionUnreadFromHistory(1, [10, 11], 11);
        Assert.Equal(0, state.GetUnread(ChatConversationKind.CompanionDirect, 1));
        Assert.Equal("11", PlayerPrefs.GetString("companion_read_cursor:10001:1"));
        // The cursor stands at 11, so only 12 and 13 count.
        state.SetCompanionUnreadFromHistory(1, [10, 11, 12, 13], 13);
        Assert.Equal(2, state.GetUnread(ChatConversationKind.CompanionDirect, 1));
        Assert.Equal("Count(2)", Show(state.Current.Companion));

        // The mark is given no message id; it takes the newest one the state has seen for this
        // chat, 13.
        state.MarkConversationRead(ChatConversationKind.CompanionDirect, 1);
        Assert.Equal("13", PlayerPrefs.GetString("companion_read_cursor:10001:1"));
        // The newest id, 13, is not above the cursor, so the reported 4 is treated as already
        // read.
        state.SetCompanionUnread(1, 4, 13);
        Assert.Equal(0, state.GetUnread(ChatConversationKind.CompanionDirect, 1));
        // A newest id of 0 gives nothing to compare with the cursor, so the reported 3 stands.
        state.SetCompanionUnread(1, 3, 0);
        Assert.Equal(3, state.GetUnread(ChatConversationKind.CompanionDirect, 1));

        // Another user on the same device starts with a cursor of their own.
        PlayerPrefs.DeleteKey("uid");
        PlayerPrefs.SetString("user_uid", "20002");
        state.SetCompanionUnreadFromHistory(1, [12, 13], 13);
        Assert.Equal("13", PlayerPrefs.GetString("companion_read_cursor:20002:1"));
        // No message of chat 2 has been reported, so there is no id to store and no key is
        // written.
        state.MarkConversationRead(ChatConversationKind.CompanionDirect, 2);
        Assert.False(PlayerPrefs.HasKey("companion_read_cursor:20002:2"));
    }

    // A stored cursor that cannot be read, or a negative one, is 0: every message of the companion counts.
    [Theory]
    [InlineData("abc")]
    [InlineData("-4")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    public void AnUnreadableCompanionCursorCountsAsZero(string stored)
    {
        // An existing key that cannot be read differs from a missing one: the history does not set
        // the cursor at its newest message, so 10, 11 and 12 all lie above 0. The twenty-digit
        // value is beyond the range of long.
        PlayerPrefs.SetString("companion_read_cursor:10001:1", stored);
        state.SetCompanionUnreadFromHistory(1, [10, 11, 12], 12);
        Assert.Equal(3, state.GetUnread(ChatConversationKind.CompanionDirect, 1));
        // Counting alone leaves the stored text as it was.
        Assert.Equal(stored, PlayerPrefs.GetString("companion_read_cursor:10001:1"));
        state.SetCompanionUnread(1, 2, 12);
        Assert.Equal(2, state.GetUnread(ChatConversationKind.CompanionDirect, 1));
    }

    // A uid that cannot be read, or a negative one, is 0 in the keys: "user_uid" counts only where "uid" does not exist.
    [Theory]
    [InlineData("x")]
    [InlineData("-3")]
    [InlineData("0")]
    public void AnUnreadableUidIsZeroInTheCursorKeys(string uid)
    {
        PlayerPrefs.SetString("uid", uid);
        PlayerPrefs.SetString("user_uid", "42");
        // The cursor is planted under user 0. The count of 1 below shows that this key was read,
        // since a missing cursor would have given 0.
        PlayerPrefs.SetString("companion_read_cursor:0:1", "10");
        state.SetCompanionUnreadFromHistory(1, [10, 11], 11);
        Assert.Equal(1, state.GetUnread(ChatConversationKind.CompanionDirect, 1));
        state.MarkConversationRead(ChatConversationKind.CompanionDirect, 1);
        state.UpdateFriendRequests([4]);
        state.MarkFriendRequestsRead();
        Assert.Equal(("11", "4"), (PlayerPrefs.GetString("companion_read_cursor:0:1"), PlayerPrefs.GetString("friend_request_read_cursor:0")));
    }

    // Counts apply as each list reports them; a read mark sets a count to 0 until the next list.
    [Fact]
    public void EachListsCountsApplyAsReported()
    {
        // Marking a chat that has no count yet is allowed and leaves it at 0.
        state.MarkConversationRead(ChatConversationKind.Group, 1);
        state.MarkConversationRead(ChatConversationKind.FriendDirect, 7);
        Assert.Equal((0, 0), (state.GetUnread(ChatConversationKind.Group, 1), state.GetUnread(ChatConversationKind.FriendDirect, 7)));
        state.ReplaceGroupUnread([new(1, 4), new(2, 3)]);
        state.ReplaceFriendUnread([new(7, 2)]);
        Assert.Equal((4, 3, 2), (state.GetUnread(ChatConversationKind.Group, 1), state.GetUnread(ChatConversationKind.Group, 2),
            state.GetUnread(ChatConversationKind.FriendDirect, 7)));
        // A list replaces the earlier one and is not merged into it: group 2 is missing here, so
        // its 3 drops to 0.
        state.ReplaceGroupUnread([new(1, 5)]);
        Assert.Equal((5, 0), (state.GetUnread(ChatConversationKind.Group, 1), state.GetUnread(ChatConversationKind.Group, 2)));
        state.SetCompanionUnread(3, 2, 0);
        Assert.Equal(2, state.GetUnread(ChatConversationKind.CompanionDirect, 3));

        // A companion read mark moves the cursor to its newest known message; a newer one counts again.
        state.SetCompanionUnreadFromHistory(1, [10], 10);
        // The first history set the cursor at 10, which leaves 11 as the one unread message.
        state.SetCompanionUnreadFromHistory(1, [10, 11], 11);
        Assert.Equal(1, state.GetUnread(ChatConversationKind.CompanionDirect, 1));
        state.MarkConversationRead(ChatConversationKind.CompanionDirect, 1);
        state.SetCompanionUnreadFromHistory(1, [10, 11, 12], 12);
        Assert.Equal(1, state.GetUnread(ChatConversationKind.CompanionDirect, 1));
    }

    [Fact]
    public void FriendRequestCursorAndMuteEvents()
    {
        // Id 0 is not counted, so only 5 and 3 are pending. The read mark then stores the highest
        // of them.
        state.UpdateFriendRequests([5, 3, 0]);
        Assert.Equal(2, state.Current.UnseenFriendRequestCount);
        state.MarkFriendRequestsRead();
        Assert.Equal("5", PlayerPrefs.GetString("friend_request_read_cursor:10001"));
        state.UpdateFriendRequests([5, 6]);
        Assert.Equal(1, state.Current.UnseenFriendRequestCount);

        var raised = new List<ChatUnreadSnapshot>();
        void OnChanged(ChatUnreadSnapshot s) => raised.Add(s);
        state.Changed += OnChanged;
        try
        {
            // The first call changes the muted set and raises the event. The second names the same
            // ids in another order plus a 0, and the third mutes a muted group, so neither raises
            // it.
            mutes.ReplaceMuted(ChatConversationKind.Group, [4, 2]);
            mutes.ReplaceMuted(ChatConversationKind.Group, [2, 4, 0]);
            mutes.SetMuted(ChatConversationKind.Group, 2, true);
            // The event hands out the very instance that Current returns.
            Assert.Same(state.Current, Assert.Single(raised));
            // Every publish raises the event, also one that leaves the badges as they were.
            state.MarkConversationRead(ChatConversationKind.Group, 9);
            Assert.Equal(2, raised.Count);
        }
        finally
        {
            // The state outlives this test, so a handler left behind would also be called by later
            // ones.
            state.Changed -= OnChanged;
            state.Reset();
        }
    }

    [Theory]
    [InlineData(UnreadBadgeKind.Count, 99, 99, "99")]
    [InlineData(UnreadBadgeKind.Count, 100, 100, "99+")]
    [InlineData(UnreadBadgeKind.Dot, 5, 0, "0")]
    [InlineData(UnreadBadgeKind.Count, -1, 0, "0")]
    public void BadgeStates(UnreadBadgeKind kind, int count, int kept, string text)
    {
        // A dot keeps no count, so 5 becomes 0, and a negative count becomes 0. The text is capped
        // above 99 while Count still holds the full 100.
        var b = new UnreadBadgeState(kind, count);
        Assert.Equal((kept, text), (b.Count, b.CountText));
        Assert.Equal(b, new UnreadBadgeState(kind, count));
    }
}

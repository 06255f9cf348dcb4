/// <summary>
/// The owner of the signed-in user's conversations as the screens show them: the list in display order
/// (<see cref="list"/>; companions, then friends' direct chats, then groups), each conversation by id
/// (<see cref="For"/>), and the home button's overall badge (<see cref="total"/>). The conversation list feeds it
/// from its caches after every list reply, stream event, send and read (<see cref="Publish"/>); the list's rows,
/// the chat screen and the home message button bind to it. A publish tells only what changed: a conversation that
/// shows alike is not told again, one that changed is one replacement, one that came or went is one insert or
/// removal, one that moved is one move. A change of account empties it.
/// </summary>
public static class ConversationsState
{
    /// <summary>More moves than this in one publish are told as one reset (a whole new order).</summary>
    const int MaxMoves = 64;

    static readonly KeyedState<string, ConversationShown> byId = new();
    static IDisposable? accountBinding;

    static ConversationsState() => EngineRuntime.OnReset(() =>
    {
        list = new BindableList<ConversationShown>();
        total = new Bindable<UnreadBadgeState>(UnreadBadgeState.None);
        accountBinding = null;
    });

    /// <summary>The conversations in display order.</summary>
    public static BindableList<ConversationShown> list { get; private set; } = new();

    /// <summary>The overall unread badge (the home screen's message button).</summary>
    public static Bindable<UnreadBadgeState> total { get; private set; } = new(UnreadBadgeState.None);

    /// <summary>One conversation by id: null until it is in the list, and again once it left it.</summary>
    public static Bindable<ConversationShown?> For(string id) => byId.For(id ?? "");

    /// <summary>The list becomes <paramref name="conversations"/> (repeated ids: the first counts).</summary>
    public static void Publish(IEnumerable<ConversationShown> conversations)
    {
        accountBinding ??= CurrentAccount.OnChange(() => list.Clear());
        var seen = new HashSet<string>();
        var next = conversations.Where(c => c != null && seen.Add(c.Id)).ToList();
        var current = list;
        // Gone first, from the end, so the indexes before them hold.
        for (int i = current.Count - 1; i >= 0; i--)
            if (!seen.Contains(current[i].Id))
            {
                byId.Set(current[i].Id, null);
                current.RemoveAt(i);
            }
        int moves = 0;
        var at = new Dictionary<string, int>(current.Count);
        for (int i = 0; i < current.Count; i++) at[current[i].Id] = i;
        for (int i = 0; i < next.Count; i++)
        {
            var want = next[i];
            if (i < current.Count && current[i].Id == want.Id)
            {
                if (!current[i].Equals(want)) current[i] = want;
                continue;
            }
            if (at.ContainsKey(want.Id))
            {
                if (++moves > MaxMoves)
                {
                    current.ResetTo(next);
                    break;
                }
                int from = IndexFrom(current, want.Id, i);
                current.Move(from, i);
                if (!current[i].Equals(want)) current[i] = want;
            }
            else current.Insert(i, want);
        }
        foreach (var c in next) byId.Set(c.Id, c);
    }

    /// <summary>The index of <paramref name="id"/> at or after <paramref name="start"/> (the items before it are in place).</summary>
    static int IndexFrom(BindableList<ConversationShown> current, string id, int start)
    {
        for (int j = start; j < current.Count; j++)
            if (current[j].Id == id) return j;
        return -1;
    }

    /// <summary>Told by the unread counters whenever the overall badge may have changed.</summary>
    public static void SetTotal(UnreadBadgeState badge) => total.Value = badge;
}

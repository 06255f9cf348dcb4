/// <summary>
/// The owner of the signed-in user's conversations as the screens show them: the list in display order
/// (<see cref="list"/>; companions, then friends' direct chats, then groups), each conversation by id
/// (<see cref="For"/>). The conversation list feeds it
/// from its caches after every list reply, stream event, send and read (<see cref="Publish"/>); the list's rows,
/// and the chat screen bind to it. A publish tells only what changed: a conversation that
/// shows alike is not told again, one that changed is one replacement, one that came or went is one insert or
/// removal, one that moved is one move. A change of account empties it.
/// </summary>
public static class ConversationsState
{
    /// <summary>More moves than this in one publish are told as one reset (a whole new order).</summary>
    const int MaxMoves = 64;

    static readonly KeyedState<string, ConversationShown> byId = new();
    static readonly Dictionary<string, ConversationShown> listed = [];
    static IDisposable? accountBinding;
    static readonly HashSet<string> publishSeen = [];
    static readonly List<ConversationShown> publishNext = [];
    static bool publishing;

    static ConversationsState() => EngineRuntime.OnReset(() =>
    {
        listed.Clear();
        list = new BindableList<ConversationShown>();
        accountBinding = null;
    });

    /// <summary>The conversations in display order.</summary>
    public static BindableList<ConversationShown> list { get; private set; } = new();

    /// <summary>One conversation by id: null until it is in the list, and again once it left it.</summary>
    public static Bindable<ConversationShown?> For(string id)
    {
        var value = byId.For(id ?? "");
        value.Value ??= listed.GetValueOrDefault(id ?? "");
        return value;
    }

    /// <summary>The list becomes <paramref name="conversations"/> (repeated ids: the first counts).</summary>
    public static void Publish(IEnumerable<ConversationShown> conversations)
    {
        BindAccount();
        // Kept between publishes, so a publish of thousands of conversations makes no new sets; a publish made by a
        // view while it hears this one gets sets of its own.
        bool nested = publishing;
        HashSet<string> seen = nested ? [] : publishSeen;
        List<ConversationShown> next = nested ? [] : publishNext;
        seen.Clear();
        next.Clear();
        publishing = true;
        try { Apply(seen, next, conversations); }
        finally
        {
            next.Clear();
            publishing = nested;
        }
    }

    static void BindAccount() => accountBinding ??= CurrentAccount.OnChange(() =>
    {
        listed.Clear();
        list.Clear();
    });

    static void Apply(HashSet<string> seen, List<ConversationShown> next, IEnumerable<ConversationShown> conversations)
    {
        foreach (var c in conversations)
            if (c != null) next.Add(c);
        var current = list;
        // The very values listed now, in the same order: nothing to tell, nothing to look up.
        if (SameAs(current, next)) return;
        int kept = 0;
        for (int i = 0; i < next.Count; i++)
            if (seen.Add(next[i].Id)) next[kept++] = next[i];
        next.RemoveRange(kept, next.Count - kept);
        // Gone first, from the end (a run at a time), so the indexes before them hold.
        for (int i = current.Count - 1; i >= 0; i--)
        {
            if (seen.Contains(current[i].Id)) continue;
            int end = i;
            while (i > 0 && !seen.Contains(current[i - 1].Id)) i--;
            for (int k = i; k <= end; k++)
            {
                listed.Remove(current[k].Id);
                byId.SetKnown(current[k].Id, null);
            }
            current.RemoveRange(i, end - i + 1);
        }
        int moves = 0;
        // What the list holds now: the ones listed before that are still there.
        var present = listed;
        for (int i = 0; i < next.Count; i++)
        {
            var want = next[i];
            if (i < current.Count && ReferenceEquals(current[i], want)) continue;
            if (i < current.Count && current[i].Id == want.Id)
            {
                if (!current[i].Equals(want)) current[i] = want;
                continue;
            }
            if (present.ContainsKey(want.Id))
            {
                if (++moves > MaxMoves)
                {
                    current.ResetTo(next);
                    break;
                }
                current.Move(IndexFrom(current, want.Id, i), i);
                if (!current[i].Equals(want)) current[i] = want;
                continue;
            }
            // A run of new conversations comes in as one insert.
            int run = i + 1;
            while (run < next.Count && !present.ContainsKey(next[run].Id)) run++;
            current.InsertRange(i, next.GetRange(i, run - i));
            i = run - 1;
        }
        foreach (var c in next)
        {
            if (listed.TryGetValue(c.Id, out var before) && ReferenceEquals(before, c)) continue;
            listed[c.Id] = c;
            byId.SetKnown(c.Id, c);
        }
    }

    static bool SameAs(BindableList<ConversationShown> current, List<ConversationShown> next)
    {
        if (current.Count != next.Count) return false;
        for (int i = 0; i < next.Count; i++)
            if (!ReferenceEquals(current[i], next[i])) return false;
        return true;
    }

    /// <summary>The index of <paramref name="id"/> at or after <paramref name="start"/> (the items before it are in place).</summary>
    static int IndexFrom(BindableList<ConversationShown> current, string id, int start)
    {
        for (int j = start; j < current.Count; j++)
            if (current[j].Id == id) return j;
        return -1;
    }
}

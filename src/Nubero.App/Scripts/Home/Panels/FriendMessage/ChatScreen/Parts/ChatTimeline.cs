using Nubero.Engine.UI;

/// <summary>
/// The chat screen's timeline as data: its items in order (messages, separators, views of their own), which row
/// shows which item, the server messages already shown (so a repeat is dropped), the time chain that decides
/// separators, the items of a page that go in together, and the paging of history (cursor, more to come, a page
/// on its way). The recycling list that draws it is given (<see cref="List"/>); without one (a test) the items are
/// kept all the same.
/// </summary>
public sealed class ChatTimeline
{
    readonly List<ChatTimelineEntry> entries = new();
    readonly Dictionary<FriendGroupChatMessageItemView, ChatTimelineEntry> entryOfRow = new();
    readonly HashSet<long> shownIds = new();
    // Items of a page waiting to go in together (each alone would shift the whole timeline and list): where, which.
    readonly List<ChatTimelineEntry> pendingInserts = new();
    int pendingInsertAt = -1;

    /// <summary>The list that draws the items (set when the screen builds it) and the scroll view it moves.</summary>
    public RecyclingList? List { get; set; }
    public ScrollRect? Scroll { get; set; }

    /// <summary>Where the next item goes while a page is put above (-1: at the end).</summary>
    public int InsertAt = -1;

    // The time chain: the last separator's time at the end, and the one of the page going in above.
    public DateTime? LastTime;
    public DateTime? PrependPreviousTime;

    // Paging of the history: more to come, a page on its way, the cursor of the next older page.
    public bool HasMore;
    public bool LoadingOlder;
    public string CursorTime = "";
    public long CursorId;
    public string CompanionCursorTime = "";
    public long CompanionCursorId;

    /// <summary>The items in timeline order (the screen's list reads them by index).</summary>
    public List<ChatTimelineEntry> Entries => entries;

    public int Count => entries.Count;

    // ---- which message is shown ----

    /// <summary>Notes a server message as shown; false when it already was (a repeat to drop).</summary>
    public bool MarkShown(long id) => shownIds.Add(id);

    public bool IsShown(long id) => shownIds.Contains(id);

    public IReadOnlyCollection<long> ShownIds => shownIds;

    /// <summary>The newest server message id shown (0 for none).</summary>
    public long NewestShownId => shownIds.Count == 0 ? 0 : shownIds.Max();

    // ---- items ----

    /// <summary>Adds an item where it goes; a page's items (<paramref name="batch"/>) wait to go in together.</summary>
    public void Add(ChatTimelineEntry entry, bool batch)
    {
        int at = InsertAt >= 0 ? InsertAt++ : entries.Count + pendingInserts.Count;
        batch &= List != null;
        if (!batch || at != pendingInsertAt + pendingInserts.Count) Flush();
        if (!batch)
        {
            entries.Insert(at, entry);
            if (List == null) return;
            List.scroll ??= Scroll;
            List.InsertItems(at, 1);
            return;
        }
        if (pendingInserts.Count == 0) pendingInsertAt = at;
        pendingInserts.Add(entry);
    }

    /// <summary>The waiting items of a page go in, in one change of the list.</summary>
    public void Flush()
    {
        if (pendingInserts.Count > 0)
        {
            entries.InsertRange(pendingInsertAt, pendingInserts);
            List!.scroll ??= Scroll;
            List.InsertItems(pendingInsertAt, pendingInserts.Count);
        }
        pendingInsertAt = -1;
        pendingInserts.Clear();
    }

    /// <summary>A view built for one item (a card, a notice, a row of the user's own send).</summary>
    public void AddView(GameObject view, bool batch)
    {
        var entry = new ChatTimelineEntry { Kind = -1, View = view };
        if (view.GetComponent<FriendGroupChatMessageItemView>() is { } row) entryOfRow[row] = entry;
        Add(entry, batch);
    }

    /// <summary>Takes a view of its own out (the caller destroys it).</summary>
    public void RemoveView(GameObject? view)
    {
        if (view == null) return;
        Flush();
        int index = entries.FindIndex(e => ReferenceEquals(e.View, view));
        if (index < 0) return;
        entries.RemoveAt(index);
        List?.RemoveItems(index, 1);
        if (view.GetComponent<FriendGroupChatMessageItemView>() is { } row) entryOfRow.Remove(row);
    }

    /// <summary>A pooled row now shows this item.</summary>
    public void BindRow(FriendGroupChatMessageItemView row, ChatTimelineEntry entry) => entryOfRow[row] = entry;

    public bool TryEntryOf(FriendGroupChatMessageItemView row, out ChatTimelineEntry entry) => entryOfRow.TryGetValue(row, out entry!);

    // ---- separators ----

    /// <summary>Advances the time chain by a message's time; true when a separator goes before it.</summary>
    public bool AdvanceTime(DateTime messageTime, bool prepending, int intervalMinutes)
    {
        DateTime? previous = prepending ? PrependPreviousTime : LastTime;
        if (prepending) PrependPreviousTime = messageTime;
        else LastTime = messageTime;
        return ChatMessageTimeFormatter.ShouldShowChatWindowTimeSeparator(previous, messageTime, intervalMinutes);
    }

    // ---- reset ----

    /// <summary>Empties the timeline; the views of their own it held, for the screen to destroy.</summary>
    public List<GameObject> Clear()
    {
        var own = entries.Where(e => e.View != null).Select(e => e.View!).ToList();
        LastTime = null;
        PrependPreviousTime = null;
        shownIds.Clear();
        pendingInsertAt = -1;
        pendingInserts.Clear();
        entries.Clear();
        entryOfRow.Clear();
        List?.SetItems(0);
        return own;
    }

    public void ResetPaging()
    {
        HasMore = false;
        LoadingOlder = false;
        CursorTime = "";
        CursorId = 0;
        CompanionCursorTime = "";
        CompanionCursorId = 0;
    }
}

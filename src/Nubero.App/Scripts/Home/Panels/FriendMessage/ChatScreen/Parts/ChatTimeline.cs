/// <summary>
/// The chat screen's timeline as data: the server messages already shown (so a repeat is dropped), the time chain
/// that decides separators, and the paging of history (cursor, more to come, a page on its way). The rows themselves
/// are scene objects in the screen's message content.
/// </summary>
public sealed class ChatTimeline
{
    readonly HashSet<long> shownIds = new();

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

    // ---- which message is shown ----

    /// <summary>Notes a server message as shown; false when it already was (a repeat to drop).</summary>
    public bool MarkShown(long id) => shownIds.Add(id);

    public bool IsShown(long id) => shownIds.Contains(id);

    public IReadOnlyCollection<long> ShownIds => shownIds;

    /// <summary>The newest server message id shown (0 for none).</summary>
    public long NewestShownId => shownIds.Count == 0 ? 0 : shownIds.Max();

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

    /// <summary>Forgets the shown messages and the time chain (the screen destroys the rows).</summary>
    public void Clear()
    {
        LastTime = null;
        PrependPreviousTime = null;
        shownIds.Clear();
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

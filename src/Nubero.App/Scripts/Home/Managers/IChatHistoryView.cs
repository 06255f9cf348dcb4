namespace Home;

/// <summary>
/// The list that shows the history (the history panel's rows). The store decides when to rebuild; the view
/// owns rows, layout and scrolling.
/// </summary>
public interface IChatHistoryView
{
    /// <summary>The row container and template exist and the container is active.</summary>
    bool CanRebuild { get; }

    /// <summary>Height of the row container after a forced layout pass.</summary>
    float MeasureContentHeight();

    /// <summary>
    /// Replaces the rows with one per record. With <paramref name="keepScrollFromHeight"/> the rows in view stay
    /// in view although rows were added above (the container grew from that height); otherwise the list ends
    /// scrolled to the bottom.
    /// </summary>
    void Rebuild(IReadOnlyList<ChatMessage> messages, float? keepScrollFromHeight);

    /// <summary>Removes every row.</summary>
    void Clear();

    /// <summary>Scrolls to the newest row after a forced layout pass.</summary>
    void ScrollToBottom();
}

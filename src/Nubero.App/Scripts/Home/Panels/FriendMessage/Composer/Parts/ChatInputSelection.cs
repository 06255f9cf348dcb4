/// <summary>
/// The composer's remembered selection: the text and range selected when the keyboard began an edit, so an edit
/// that ignored the selection (typing appended at the end, backspace taking the last character) can be made into
/// the edit the user meant. Pure text work; the screen applies the result to its input. A test builds it alone.
/// </summary>
public sealed class ChatInputSelection
{
    /// <summary>The text the range was taken from, null when no range is remembered.</summary>
    public string? Snapshot { get; private set; }
    public int Start { get; private set; } = -1;
    public int End { get; private set; } = -1;

    bool HasRange => !string.IsNullOrEmpty(Snapshot) && Start >= 0 && Start < End;

    /// <summary>Remembers the selection of <paramref name="text"/> between anchor and focus; an empty one forgets.</summary>
    public void Remember(string? text, int anchor, int focus)
    {
        if (anchor == focus)
        {
            Clear();
            return;
        }
        Snapshot = text ?? "";
        Start = Math.Min(anchor, focus);
        End = Math.Max(anchor, focus);
    }

    public void Clear()
    {
        Snapshot = null;
        Start = End = -1;
    }

    /// <summary>What the keyboard's edit to <paramref name="incoming"/> made of the remembered range (Stands when none is remembered).</summary>
    public (FriendGroupChatPanel.SelectionEditKind kind, string text, int caret) Classify(string? incoming)
        => HasRange ? FriendGroupChatPanel.ClassifySelectionEdit(Snapshot!, Start, End, incoming) : (FriendGroupChatPanel.SelectionEditKind.Stands, incoming ?? "", -1);

    /// <summary>The remembered range, only while the text is still the one it was taken from.</summary>
    public bool TryRangeOf(string? text, out int start, out int end)
    {
        start = Start;
        end = End;
        return Start >= 0 && Start < End && Snapshot == text;
    }
}

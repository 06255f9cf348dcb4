/*
 * Gives read-only access to three nullable layout snapshots, so a reader gets a fallback value
 * instead of a null reference while a snapshot is missing. Nothing is stored here: each property
 * reads its snapshot anew on each access, and the matching cached flag tells a real value from a
 * fallback.
 */
using Nubero.Engine.UI;

/// <summary>
/// The rest layouts of the bubble, the send button and the text area as first found, value by value: each is
/// read from the one snapshot that the layout pass takes and restores.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    /// <summary>
    /// Null can mean either no snapshot or a snapshot whose parent is null; only the cached flag
    /// tells the two apart.
    /// </summary>
    internal Transform? inputBubbleOriginalParent => inputBubbleOriginalLayout?.Parent ?? null;
    /// <summary>
    /// Falls back to -1 rather than 0, because 0 is a real sibling index, that of the first child.
    /// </summary>
    internal int inputBubbleOriginalSiblingIndex => inputBubbleOriginalLayout?.SiblingIndex ?? -1;
    /// <summary>
    /// Without a snapshot this and the other vectors read (0, 0), which is also a legal anchor or
    /// position, so check the cached flag before writing them back to a rect.
    /// </summary>
    internal Vector2 inputBubbleOriginalAnchorMin => inputBubbleOriginalLayout?.AnchorMin ?? default;
    internal Vector2 inputBubbleOriginalAnchorMax => inputBubbleOriginalLayout?.AnchorMax ?? default;
    internal Vector2 inputBubbleOriginalPivot => inputBubbleOriginalLayout?.Pivot ?? default;
    internal Vector2 inputBubbleOriginalAnchoredPosition => inputBubbleOriginalLayout?.AnchoredPosition ?? default;
    internal Vector2 inputBubbleOriginalSizeDelta => inputBubbleOriginalLayout?.SizeDelta ?? default;
    internal bool inputBubbleOriginalLayoutCached => inputBubbleOriginalLayout != null;

    /// <summary>
    /// The send button has its own snapshot, so the bubble's cached flag says nothing about these
    /// values.
    /// </summary>
    internal Transform? sendButtonOriginalParent => sendButtonOriginalLayout?.Parent ?? null;
    internal int sendButtonOriginalSiblingIndex => sendButtonOriginalLayout?.SiblingIndex ?? -1;
    internal Vector2 sendButtonOriginalAnchorMin => sendButtonOriginalLayout?.AnchorMin ?? default;
    internal Vector2 sendButtonOriginalAnchorMax => sendButtonOriginalLayout?.AnchorMax ?? default;
    internal Vector2 sendButtonOriginalPivot => sendButtonOriginalLayout?.Pivot ?? default;
    internal Vector2 sendButtonOriginalAnchoredPosition => sendButtonOriginalLayout?.AnchoredPosition ?? default;
    internal Vector2 sendButtonOriginalSizeDelta => sendButtonOriginalLayout?.SizeDelta ?? default;
    internal bool sendButtonOriginalLayoutCached => sendButtonOriginalLayout != null;

    /// <summary>
    /// The text area's values depend on a third snapshot, with its own flag below.
    /// </summary>
    internal Vector2 inputTextAreaOriginalAnchorMin => inputTextAreaOriginalLayout?.AnchorMin ?? default;
    internal Vector2 inputTextAreaOriginalAnchorMax => inputTextAreaOriginalLayout?.AnchorMax ?? default;
    internal Vector2 inputTextAreaOriginalPivot => inputTextAreaOriginalLayout?.Pivot ?? default;
    internal Vector2 inputTextAreaOriginalAnchoredPosition => inputTextAreaOriginalLayout?.AnchoredPosition ?? default;
    internal Vector2 inputTextAreaOriginalSizeDelta => inputTextAreaOriginalLayout?.SizeDelta ?? default;
    internal Vector2 inputTextAreaOriginalOffsetMin => inputTextAreaOriginalLayout?.OffsetMin ?? default;
    internal Vector2 inputTextAreaOriginalOffsetMax => inputTextAreaOriginalLayout?.OffsetMax ?? default;
    internal bool inputTextAreaOriginalLayoutCached => inputTextAreaOriginalLayout != null;
}

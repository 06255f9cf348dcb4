namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The remembered selection without a scene: a keyboard edit that ignored it becomes the edit meant, and it counts only for its own text.</summary>
public sealed class ChatInputSelectionPartTests
{
    [Fact]
    public void An_edit_that_ignored_the_selection_is_rewritten_and_the_range_holds_only_for_its_text()
    {
        var selection = new ChatInputSelection();
        selection.Remember("今天天气好", 4, 2);
        Assert.Equal((FriendGroupChatPanel.SelectionEditKind.Rewritten, "今天真好", 3), selection.Classify("今天天气好真"));
        Assert.True(selection.TryRangeOf("今天天气好", out int start, out int end));
        Assert.Equal((2, 4), (start, end));
        Assert.False(selection.TryRangeOf("别的字", out _, out _));

        selection.Remember("今天", 1, 1); // no range: forgotten
        Assert.Null(selection.Snapshot);
        Assert.Equal(FriendGroupChatPanel.SelectionEditKind.Stands, selection.Classify("今天!").kind);
    }
}

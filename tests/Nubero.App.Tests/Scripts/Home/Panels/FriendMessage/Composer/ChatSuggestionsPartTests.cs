namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The suggestions part without a scene: the turns it keeps and the wait for a group send.</summary>
public sealed class ChatSuggestionsPartTests
{
    [Fact]
    public void Turns_are_trimmed_a_repeat_dropped_eight_kept_and_a_send_of_three_requests_asks_after_the_third()
    {
        var suggestions = new ChatSuggestions();
        suggestions.AddTurn("user", " 你好 ");
        suggestions.AddTurn("user", "你好");
        suggestions.AddTurn(null, "  ");
        Assert.Equal([("user", "你好")], suggestions.Context.Select(t => (t.Role, t.Content)));
        for (int i = 0; i < 10; i++) suggestions.AddTurn(i % 2 == 0 ? "assistant" : "user", "第" + i + "句");
        Assert.Equal(ChatSuggestions.ContextTurns, suggestions.Context.Count);
        Assert.Equal("第9句", suggestions.Context[^1].Content);

        Assert.False(suggestions.SendFinished()); // nothing out: nothing to ask for
        suggestions.ExpectSend(3);
        Assert.False(suggestions.SendFinished());
        Assert.False(suggestions.SendFinished());
        Assert.True(suggestions.AwaitingSend);
        Assert.True(suggestions.SendFinished());
        Assert.False(suggestions.AwaitingSend);
    }
}

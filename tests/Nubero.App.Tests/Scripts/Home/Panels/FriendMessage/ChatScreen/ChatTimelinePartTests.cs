namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The timeline part without a scene or a list: order, repeats, separators and a page put above.</summary>
public sealed class ChatTimelinePartTests
{
    static ChatTimelineEntry Message(string text) => new() { Kind = ChatTimelineEntry.OthersMessageKind, Text = text };

    [Fact]
    public void A_page_put_above_keeps_its_order_repeats_are_told_and_clearing_forgets_everything()
    {
        var timeline = new ChatTimeline();
        Assert.True(timeline.MarkShown(7));
        timeline.Add(Message("新的"), batch: false);
        timeline.InsertAt = 0;
        timeline.Add(Message("旧的一"), batch: true);
        timeline.Add(Message("旧的二"), batch: true);
        timeline.InsertAt = -1;
        timeline.Flush();
        Assert.Equal(["旧的一", "旧的二", "新的"], timeline.Entries.Select(e => e.Text));
        Assert.False(timeline.MarkShown(7));
        Assert.Equal(7, timeline.NewestShownId);

        timeline.Clear();
        Assert.Empty(timeline.Entries);
        Assert.True(timeline.MarkShown(7));
    }

    [Fact]
    public void Separators_follow_the_chain_at_the_end_and_above_apart()
    {
        var timeline = new ChatTimeline();
        var t = new DateTime(2026, 3, 1, 10, 0, 0);
        Assert.True(timeline.AdvanceTime(t, prepending: false, 5));
        Assert.False(timeline.AdvanceTime(t.AddMinutes(2), prepending: false, 5));
        Assert.True(timeline.AdvanceTime(t.AddMinutes(9), prepending: false, 5));
        // A page above starts its own chain.
        Assert.True(timeline.AdvanceTime(t.AddHours(-2), prepending: true, 5));
        Assert.Equal(t.AddMinutes(9), timeline.LastTime);
    }
}

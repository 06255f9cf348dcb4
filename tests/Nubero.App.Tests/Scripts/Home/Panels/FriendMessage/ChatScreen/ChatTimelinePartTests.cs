/*
 * Checks the timeline's bookkeeping on its own: which message ids were already shown, and when a
 * time separator is due for a gap given in minutes.
 */
namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The timeline part without a scene: repeats and separators.</summary>
public sealed class ChatTimelinePartTests
{
    [Fact]
    public void Repeats_are_told_and_clearing_forgets_them()
    {
        var timeline = new ChatTimeline();
        // True means the id is new and its row may be added; the second call with 7 reports a
        // repeat.
        Assert.True(timeline.MarkShown(7));
        Assert.False(timeline.MarkShown(7));
        Assert.Equal(7, timeline.NewestShownId);

        timeline.Clear();
        Assert.True(timeline.MarkShown(7));
    }

    [Fact]
    public void Separators_follow_the_chain_at_the_end_and_above_apart()
    {
        var timeline = new ChatTimeline();
        var t = new DateTime(2026, 3, 1, 10, 0, 0);
        Assert.True(timeline.AdvanceTime(t, prepending: false, 5));
        Assert.False(timeline.AdvanceTime(t.AddMinutes(2), prepending: false, 5));
        // With a limit of 5 minutes, a gap of 2 needs no separator, while minute 9 is 7 past the
        // previous message.
        Assert.True(timeline.AdvanceTime(t.AddMinutes(9), prepending: false, 5));
        // A page above starts its own chain.
        Assert.True(timeline.AdvanceTime(t.AddHours(-2), prepending: true, 5));
        Assert.Equal(t.AddMinutes(9), timeline.LastTime);
    }
}

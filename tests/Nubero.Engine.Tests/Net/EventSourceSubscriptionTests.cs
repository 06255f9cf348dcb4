/*
 * Checks that two subscriptions on one EventSource end independently: the first is disposed after
 * event "a", while the second still receives "b" and the closed notice. Pump.Until runs the
 * callbacks that fill both lists, so each stage is reached before the next one begins.
 */
using Nubero.Testing;

namespace Nubero.Engine.Tests.Net;

public sealed class EventSourceSubscriptionTests : StandInNetTest
{
    public EventSourceSubscriptionTests(BackendFixture backend) : base(backend) { }

    [Fact]
    public void A_disposed_subscription_hears_nothing_more_while_another_owner_still_does()
    {
        // The 300 ms before "b" leaves time to dispose the first subscription, and the hold keeps
        // the reply open, so "closed" is caused by Close.
        backend.On("GET", "/stream", BackendReply.Sse(SseStep.Event("a"), SseStep.Event("b", delayMs: 300), SseStep.Hold()));
        var source = new EventSource(backend.Url("/stream")) { autoReconnect = false };
        var mine = new List<string>();
        var other = new List<string>();
        var subscription = source.Subscribe((_, r) => mine.Add("open"), (_, m) => mine.Add(m.data), (_, e) => mine.Add("error"), _ => mine.Add("closed"));
        using var second = source.Subscribe(null, (_, m) => other.Add(m.data), null, _ => other.Add("closed"));
        Assert.Same(source, subscription.Source);
        source.Open();
        Assert.True(Pump.Until(() => mine.Contains("a")));

        subscription.Dispose();
        subscription.Dispose(); // a second dispose removes nothing of the other owner
        Assert.Null(subscription.Source);
        Assert.True(Pump.Until(() => other.Contains("b")));
        source.Close();
        Assert.True(Pump.Until(() => other.Contains("closed")));

        Assert.Equal(["open", "a"], mine);
        Assert.Equal(["a", "b", "closed"], other);
    }
}

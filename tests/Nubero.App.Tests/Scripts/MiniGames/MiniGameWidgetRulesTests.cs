/*
 * Checks mini-game run analytics and the countdown widget while driving time by hand. The
 * analytics test takes one game through enter, start, complete and exit, then reads back the
 * events recorded by the test world. The countdown test samples which picture shows before each
 * frame. Both change the static Time.timeScale to tell real time from game time, so each has to
 * put it back to 1.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Platform.Analytics;

namespace Nubero.App.Tests.Scripts.MiniGames;

/// <summary>The run analytics on the real-time clock and the countdown on the game clock.</summary>
public class MiniGameWidgetRulesTests : IDisposable
{
    readonly AppWorld world = new(step: 0.5f);

    public MiniGameWidgetRulesTests() => GameAnalyticsTracker.Initialize();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Filtered afresh at each read, so an assertion also sees events sent since the last one;
    /// events with other prefixes are left out.
    /// </summary>
    List<AnalyticsEvent> Mini => world.analytics.Events.Where(e => e.EventId.StartsWith("minigame", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_run_completes_once_per_start_with_half_even_real_seconds_and_no_negative_score()
    {
        MiniGameAnalytics.Enter("flappy");
        MiniGameAnalytics.Start("flappy");
        Time.timeScale = 0f;   // a stopped game clock does not stop the durations
        world.host.Advance(2.5f);
        MiniGameAnalytics.Complete("flappy", -3);
        MiniGameAnalytics.Complete("flappy", 9);
        // Single also proves that the second Complete sent nothing. The score -3 is raised to 0,
        // and 2.5 s rounds to the even 2.
        var done = Mini.Single(e => e.Status == ProgressionStatus.Complete);
        Assert.Equal((0, 2), (done.Score, (int)done.Fields["duration_sec"]!));

        // A new start re-arms it; 3.5 s rounds to 4.
        MiniGameAnalytics.Start("flappy");
        world.host.Advance(3.5f);
        MiniGameAnalytics.Complete("flappy", 5);
        var second = Mini.Where(e => e.Status == ProgressionStatus.Complete).Last();
        Assert.Equal((5, 4), (second.Score, (int)second.Fields["duration_sec"]!));

        MiniGameAnalytics.Exit("flappy");
        var exit = Mini.Last();
        // The exit value runs from Enter across both rounds: 2.5 + 3.5 = 6 s.
        Assert.Equal(("minigame:exit:flappy", 6f), (exit.EventId, exit.Value));
        int count = Mini.Count;
        MiniGameAnalytics.Complete("flappy", 1);   // no record any more
        MiniGameAnalytics.Exit("flappy");
        MiniGameAnalytics.Enter("boss");           // not a tracked game
        MiniGameAnalytics.Start("game9");
        Assert.Equal(count, Mini.Count);
        // Start and Complete share one id and differ in status, hence four equal entries for two
        // rounds.
        Assert.Equal(new[] { "minigame:enter:flappy", "minigame:flappy", "minigame:flappy", "minigame:flappy", "minigame:flappy", "minigame:exit:flappy" },
            Mini.Select(e => e.EventId));
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_countdown_shows_ready_then_each_number_for_one_game_second_then_calls_back()
    {
        var go = new GameObject("TimeDown");
        var timeDown = go.AddComponent<TimeDownUI>();
        timeDown.readyImg = new GameObject("Ready").AddComponent<Image>();
        var numbers = new[] { "3", "2", "1" }.Select(n => new GameObject(n)).ToArray();
        // The null slot must be skipped without taking up a second of its own.
        timeDown.timeImgs = new Graphic?[] { numbers[0].AddComponent<Image>(), null, numbers[1].AddComponent<Image>(), numbers[2].AddComponent<Image>() };
        var seen = new List<string>();
        bool called = false;
        Time.timeScale = 0.5f;   // one game second takes two real seconds
        timeDown.StartTimeCountDown(() => called = true);

        string Showing() => timeDown.readyImg.enabled ? "ready" : string.Join("", numbers.Where(n => n.activeSelf).Select(n => n.name));
        // Sixteen frames are expected; the cap of 20 makes a countdown that never calls back fail
        // instead of looping forever.
        for (int i = 0; i < 20 && !called; i++)
        {
            seen.Add(Showing());
            world.host.Advance(0.5f);
        }
        Time.timeScale = 1f;
        Assert.True(called);
        // Eight real seconds: ready, then 3, 2, 1, each for two seconds (four half-second frames).
        Assert.Equal(Enumerable.Repeat("ready", 4).Concat(Enumerable.Repeat("3", 4)).Concat(Enumerable.Repeat("2", 4)).Concat(Enumerable.Repeat("1", 4)), seen);
        Assert.Equal("", Showing());
    }
}

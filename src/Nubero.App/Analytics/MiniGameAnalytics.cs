using Nubero.Platform.Analytics;

/// <summary>
/// Enter, start, complete and exit events of the tracked mini-games. Times are real time since start, so
/// paused or slowed game clocks do not change the reported durations; a run completes at most once per start.
/// </summary>
public static class MiniGameAnalytics
{
    public sealed class Run
    {
        public float EnteredAt;
        public float StartedAt;
        public bool Started;
        public bool Completed;
    }

    static readonly string[] KnownGames = { "flappy", "game2", "game3", "puzzle" };

    public static readonly Dictionary<string, Run> Runs = new();

    static MiniGameAnalytics() => EngineRuntime.OnReset(Runs.Clear);

    static float Now => Time.realtimeSinceStartup;

    public static bool IsKnownGame(string? game) => game != null && Array.IndexOf(KnownGames, game) >= 0;

    public static void Enter(string game)
    {
        if (!IsKnownGame(game)) return;
        Runs[game] = new Run { EnteredAt = Now };
        GameAnalyticsTracker.Design("minigame:enter:" + game, 0f, null);
    }

    public static void Start(string game)
    {
        if (!IsKnownGame(game)) return;
        if (!Runs.TryGetValue(game, out var run)) Runs[game] = run = new Run { EnteredAt = Now };
        run.Started = true;
        run.Completed = false;
        run.StartedAt = Now;
        GameAnalyticsTracker.Progression(ProgressionStatus.Start, "minigame", game, null, 0, null);
    }

    public static void Complete(string game, int score)
    {
        if (!IsKnownGame(game) || !Runs.TryGetValue(game, out var run) || !run.Started || run.Completed) return;
        run.Completed = true;
        int duration = Seconds(Now - run.StartedAt);
        GameAnalyticsTracker.Progression(ProgressionStatus.Complete, "minigame", game, null, Math.Max(score, 0),
            new Dictionary<string, object?> { ["duration_sec"] = duration });
    }

    public static void Exit(string game)
    {
        if (!IsKnownGame(game) || !Runs.TryGetValue(game, out var run)) return;
        GameAnalyticsTracker.Design("minigame:exit:" + game, Seconds(Now - run.EnteredAt), null);
        Runs.Remove(game);
    }

    /// <summary>Whole seconds, halves to the even neighbour, never below 0.</summary>
    public static int Seconds(float span) => Math.Max(0, (int)Math.Round(span, MidpointRounding.ToEven));
}

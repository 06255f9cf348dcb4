using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The mini-games' score boards: one submit route per game keeps each user's best run and answers with the
/// top rows and the caller's own standing. Boards start with a few other players, one without a nickname and
/// one with id 0, so result screens show their name rules.
/// </summary>
public sealed class MiniGameRoutes : IBackendRoutes
{
    /// <summary>Route key, score key of the body, whether a lower duration breaks ties (the timed games).</summary>
    sealed record Board(string Game, string ScoreKey, bool Timed);

    static readonly Board[] Boards =
    [
        new("flappy", "pass_count", false),
        new("game2", "score", false),
        new("bubble", "score", false),
        new("groom", "score", false),
        new("puzzle", "score", true),
        new("game3", "score", true),
    ];

    const int TopRows = 10;

    /// <summary>Seeded players (uid, nickname, score, duration ms); uid 0 is a guest.</summary>
    static readonly (long uid, string nickname, int score, long duration)[] Seed =
    [
        (9001, "小云朵", 18, 30000), (9002, "星星糖", 12, 30000), (9003, "", 7, 30000), (0, "", 3, 30000),
    ];

    public static readonly StoreTables Tables = new("minigames",
    [
        StoreTables.Sql("""
            CREATE TABLE minigame_best (
                game TEXT NOT NULL, uid INTEGER NOT NULL, nickname TEXT NOT NULL DEFAULT '',
                score INTEGER NOT NULL, duration INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (game, uid));
            """),
        // The top rows of a board in its order (by score alone, or by score and then the shorter run).
        StoreTables.Sql("""
            CREATE INDEX minigame_best_by_score ON minigame_best(game, score DESC, uid);
            CREATE INDEX minigame_best_by_score_time ON minigame_best(game, score DESC, duration, uid);
            """),
    ]);

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        var store = server.State.Store;
        foreach (var board in Boards)
        {
            routes.MapPost("/api/user/" + board.Game + "/submit", async (HttpContext ctx) =>
            {
                var user = ShellRouteHelpers.User(ctx, server, out var failure);
                if (user == null) return failure!;
                var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
                if (body == null) return ShellRouteHelpers.BadRequest("请求体不能为空");
                int score = ShellRouteHelpers.Int(body, board.ScoreKey);
                long start = Long(body, "start_timestamp"), end = Long(body, "end_timestamp");
                if (end < start) return ShellRouteHelpers.BadRequest("结束时间早于开始时间");
                // Second timestamps are below 1e11; the timed boards keep milliseconds.
                long duration = end - start;
                if (start < 100_000_000_000L) duration *= 1000;
                return ApiEnvelope.Ok(store.Write(db => Submit(db, board, user, score, duration)));
            });
        }
    }

    static long Long(JsonObject body, string key) =>
        body[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;

    static object Submit(StoreDb db, Board board, BackendUser user, int score, long duration)
    {
        SeedBoard(db, board.Game);
        var old = db.First("SELECT score, duration FROM minigame_best WHERE game = $1 AND uid = $2",
            r => new long[] { r.GetInt64(0), r.GetInt64(1) }, board.Game, user.Uid);
        bool better = old == null || score > old[0] || (board.Timed && score == old[0] && duration < old[1]);
        // A first run without a point is kept as the best so far, but it is no new record to celebrate.
        bool isBest = better && score > 0;
        if (better)
            db.Exec("INSERT OR REPLACE INTO minigame_best (game, uid, nickname, score, duration) VALUES ($1, $2, $3, $4, $5)",
                board.Game, user.Uid, user.Nickname ?? "", score, duration);
        long bestScore = better ? score : old![0], bestDuration = better ? duration : old![1];
        string order = board.Timed ? "score DESC, duration ASC" : "score DESC";
        // A player's row shows the nickname the player has now (the seeded players have no account).
        var rows = db.Query("SELECT b.uid, COALESCE(u.nickname, b.nickname), b.score, b.duration FROM minigame_best b LEFT JOIN users u ON u.uid = b.uid AND b.uid > 0 "
            + "WHERE b.game = $1 ORDER BY " + order + ", b.uid LIMIT " + TopRows,
            r => new { user_id = r.GetInt64(0), nickname = r.GetString(1), score = r.GetInt32(2), duration = r.GetInt64(3) }, board.Game);
        int rank = 1 + (int)(db.Scalar<long>(board.Timed
            ? "SELECT COUNT(*) FROM minigame_best WHERE game = $1 AND (score > $2 OR (score = $2 AND duration < $3))"
            : "SELECT COUNT(*) FROM minigame_best WHERE game = $1 AND score > $2", board.Game, bestScore, bestDuration));
        return new
        {
            left = rows,
            mode = "all",
            rank = board.Game == "bubble" ? (object)rank : rank.ToString(),
            right = new { this_run_score = score, best_score = bestScore, is_best = isBest, this_run_duration = duration, best_duration = bestDuration },
            scope = "all",
        };
    }

    static void SeedBoard(StoreDb db, string game)
    {
        if (db.Exists("SELECT 1 FROM minigame_best WHERE game = $1 LIMIT 1", game)) return;
        foreach (var (uid, nickname, score, duration) in Seed)
            db.Exec("INSERT INTO minigame_best (game, uid, nickname, score, duration) VALUES ($1, $2, $3, $4, $5)", game, uid, nickname, score, duration);
    }
}

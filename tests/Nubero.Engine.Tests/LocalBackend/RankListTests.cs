using System.Net;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>The mini-game boards rank stored runs: the player's own best among the seeded players, in the board's order.</summary>
public sealed class RankListTests : StandInTest
{

    static object Run(string scoreKey, int score, long seconds) => new Dictionary<string, object>
    {
        ["start_timestamp"] = 1_800_000_000L, ["end_timestamp"] = 1_800_000_000L + seconds, [scoreKey] = score,
    };

    static List<(long uid, int score, long duration)> Rows(StandInClient.Reply reply) =>
        reply.Data.GetProperty("left").EnumerateArray()
            .Select(r => (r.GetProperty("user_id").GetInt64(), r.GetProperty("score").GetInt32(), r.GetProperty("duration").GetInt64())).ToList();

    [Theory]
    [InlineData("flappy", "pass_count", false)]
    [InlineData("game2", "score", false)]
    [InlineData("bubble", "score", false)]
    [InlineData("groom", "score", false)]
    [InlineData("puzzle", "score", true)]
    [InlineData("game3", "score", true)]
    public async Task A_board_holds_the_players_best_run_in_its_place(string game, string scoreKey, bool timed)
    {
        var (token, uid, _) = await client.SignIn("15200000001");
        var first = await client.Post($"/api/user/{game}/submit", Run(scoreKey, 15, 20), token);
        Assert.Equal(HttpStatusCode.OK, first.Status);
        // A worse run keeps the best one on the board, under the nickname the player has now.
        await client.Post("/api/users/profile", new { nickname = "阿木" }, token);
        var worse = await client.Post($"/api/user/{game}/submit", Run(scoreKey, 4, 20), token);
        var rows = Rows(worse);
        var mine = Assert.Single(rows, r => r.uid == uid);
        Assert.Equal(15, mine.score);
        Assert.Contains(worse.Data.GetProperty("left").EnumerateArray(), r => r.GetProperty("user_id").GetInt64() == uid && r.GetProperty("nickname").GetString() == "阿木");
        Assert.Equal(15, worse.Data.GetProperty("right").GetProperty("best_score").GetInt32());
        Assert.False(worse.Data.GetProperty("right").GetProperty("is_best").GetBoolean());

        // Higher scores first; a timed board puts the quicker of equal scores first.
        var order = timed ? rows.OrderByDescending(r => r.score).ThenBy(r => r.duration) : rows.OrderByDescending(r => r.score);
        Assert.Equal(order.ToList(), rows);
        int rank = rows.IndexOf(mine) + 1;
        Assert.Equal(rank.ToString(), worse.Data.GetProperty("rank").ToString());
        Assert.True(rows.Count(r => r.uid != uid) >= 3, "seeded players share the board");
    }

    [Fact]
    public async Task A_quicker_run_of_the_same_score_moves_up_a_timed_board()
    {
        var (token, uid, _) = await client.SignIn("15200000002");
        await client.Post("/api/user/puzzle/submit", Run("score", 18, 40), token);
        var quicker = await client.Post("/api/user/puzzle/submit", Run("score", 18, 10), token);
        Assert.True(quicker.Data.GetProperty("right").GetProperty("is_best").GetBoolean());
        var rows = Rows(quicker);
        // The seeded best is 18 in 30 s; the run of 10 s is ahead of it.
        Assert.Equal(uid, rows[0].uid);
        Assert.Equal(10_000, rows[0].duration);
    }
}

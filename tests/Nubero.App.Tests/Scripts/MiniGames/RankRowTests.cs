/*
 * Checks how leaderboard rows are named, numbered and filled. The naming tests store a user's ids
 * and nickname, then ask LeaderboardDisplayHelper which name a row shows, so the stored ids decide
 * which row is the user's own. The list test sends generated entries through the two modes of
 * MiniGameRankList: Replace clears the container and builds new rows, while Pooled refills rows
 * from a list the caller keeps.
 */
using Assets.Scripts.CombGame;
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.MiniGames;

public class RankRowTests : IDisposable
{
    readonly AppWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The local name wins when the ids match and it is not blank; otherwise the server name is
    /// used. A blank server name falls back to 用户 plus the id, or to 游客 when the id is 0.
    /// </summary>
    [Theory]
    [InlineData(10001, "小云", "  ", 42, "用户42")]
    [InlineData(10001, "小云", "星星", 42, "星星")]
    [InlineData(42, "小云", "", 0, "游客")]
    [InlineData(10001, "小云", "服务器名", 10001, "小云")]
    [InlineData(10001, "  ", "服务器名", 10001, "服务器名")]
    [InlineData(17, "小云", "x", 17, "小云")]
    [InlineData(0, "小云", "x", 17, "x")] // no internal id known: no row is the user's own
    public void Row_names_prefer_this_devices_name_on_the_users_own_row(long userId, string local, string server, long entry, string shown)
    {
        // Signed in as the session store keeps it, whose internal id the current account carries.
        UserSessionStorage.SaveUserFields(userId, 20001, local, "", "", "", "", "", "", "", "");
        // Guards the set-up: if the id did not reach the account, the rows meant as the user's own
        // would be judged as someone else's.
        Assert.Equal(userId, CurrentAccount.userId);
        Assert.Equal(shown, LeaderboardDisplayHelper.ResolveNickname(server, entry));
    }

    /// <summary>
    /// auth_user_id counts only when user_id is empty: abc does not fall back to it, although 17
    /// would match. Spaces around a number are accepted.
    /// </summary>
    [Theory]
    // user_id, auth_user_id, the row's id, whether the row is the user's own
    [InlineData("", "17", 17, true)]
    [InlineData("abc", "17", 17, false)] // a garbled user_id makes no row the user's own
    [InlineData(" 17 ", "", 17, true)]
    public void The_users_own_row_is_found_by_user_id_else_auth_user_id(string userId, string authUserId, long entry, bool own)
    {
        PlayerPrefs.SetString("user_id", userId);
        PlayerPrefs.SetString("auth_user_id", authUserId);
        PlayerPrefs.SetString("nickname", "本机名");
        Assert.Equal(own ? "本机名" : "服务器名", LeaderboardDisplayHelper.ResolveNickname("服务器名", entry));
    }

    [Theory]
    [InlineData(12f, "12")]
    [InlineData(12.3f, "12.3")]
    [InlineData(0f, "0")]
    [InlineData(0.5f, "0.5")]
    public void Float_scores_show_one_decimal_unless_whole(float score, string shown) => Assert.Equal(shown, RankItem.FormatScore(score));

    /// <summary>
    /// Scores fall in ranking order: Rows(3) gives 120, 110 and 100 for ids 101 to 103.
    /// </summary>
    static MiniGameRankEntry[] Rows(int n) => Enumerable.Range(1, n).Select(i => new CombRankItem { user_id = 100 + i, nickname = "P" + i, score = 130 - i * 10 }).ToArray();

    [Fact]
    public void Replaced_rows_get_places_and_only_the_first_a_crown_while_pooled_rows_are_reused_and_hidden()
    {
        var canvas = MiniGameWidgets.Canvas("Canvas");
        var container = MiniGameWidgets.RankContainer(canvas, new Vector2(500, 500), Vector2.Zero);
        var template = MiniGameWidgets.RankRowTemplate(canvas);

        Assert.True(MiniGameRankList.Replace(container, template, Rows(3)));
        Assert.True(MiniGameRankList.Replace(container, template, Rows(2)));
        // Inactive children are included, so finding just two rows proves that the first three
        // were removed and not merely hidden.
        var rows = container.GetComponentsInChildren<RankItem>(true);
        Assert.Equal(new[] { 1, 2 }, rows.Select(r => r.ranking));
        Assert.Equal(new[] { true, false }, rows.Select(r => r.huangguanImg!.gameObject.activeSelf));
        Assert.Equal("120", rows[0].scoreText!.text);
        Assert.False(MiniGameRankList.Replace(container, template, null));
        Assert.Empty(container.GetComponentsInChildren<RankItem>(true));
        // Every object under the container goes, whatever it is.
        new GameObject("Stray").transform.SetParent(container, false);
        MiniGameRankList.Replace(container, template, Rows(1));
        Assert.Equal(1, container.childCount);

        var pool = new List<RankItem>();
        MiniGameRankList.Pooled(container, template, pool, Rows(3), scoreDivisor: 10f);
        // A copy, because the second call works on the same list; comparing the two shows that the
        // three row objects were kept.
        var made = pool.ToArray();
        MiniGameRankList.Pooled(container, template, pool, Rows(1), scoreDivisor: 10f);
        Assert.Equal(made, pool);
        Assert.Equal(new[] { true, false, false }, pool.Select(r => r.gameObject.activeSelf));
        // The divisor applies before formatting: 120 / 10 = 12, a whole number, so no decimal
        // shows.
        Assert.Equal("12", pool[0].scoreText!.text);
        // Unlike Replace, Pooled gives first place no crown.
        Assert.False(pool[0].huangguanImg!.gameObject.activeSelf);

        // Without a container the rows are still made, at the top of the scene.
        var loose = new List<RankItem>();
        MiniGameRankList.Pooled(null, template, loose, Rows(2));
        Assert.Equal(2, loose.Count);
        Assert.All(loose, r => Assert.True(r.gameObject.activeSelf && r.transform.parent == null));
        Assert.Equal("P1", loose[0].playerNameText!.text);
    }
}

using System.Net;
using System.Text.RegularExpressions;
using Nubero.LocalBackend;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>
/// What the app reads again and again (sign-in, conversation lists, histories, friends, schedules, diaries,
/// tasks, check-ins, ranks) costs what it returns, not what the store holds: every statement the stand-in runs
/// for it finds its rows through an index, a statement that returns a limited page sorts nothing, and a
/// conversation's unread count reads its index alone.
/// </summary>
public sealed partial class QueryPlanTests : StandInTest
{
    /// <summary>
    /// Statements that read a whole table on purpose: the schema checks at open, the move of the stand-in's own upload
    /// addresses to the port it runs on (once, at open), the zone given once to schedules stored before zones were
    /// kept, the reminder sweep over every user.
    /// </summary>
    static readonly string[] WholeTableOnPurpose =
        ["FROM sqlite_master", "LIKE 'http://127.0.0.1:%/uploads/%'", "UPDATE schedules SET time_zone", "FROM schedules WHERE remind_offset_min IS NOT NULL"];

    [GeneratedRegex(@"\$(\d+)")]
    private static partial Regex Parameter();

    [Fact]
    public async Task Every_statement_of_the_lists_and_pages_the_app_reads_uses_an_index_and_a_page_sorts_nothing()
    {
        var state = client.Backend.State;
        await client.SignIn("13900000042");
        string me = state.IssueToken(BackendState.DemoUid);
        var social = SocialState.Of(state);
        string time = Uri.EscapeDataString("2026-05-27 12:00:00");
        string[] reads =
        [
            "/api/chat/dm/conversations", "/api/chat/groups", $"/api/chat/groups/{social.DemoGroupId}",
            $"/api/chat/dm/{social.DemoDmId}/messages?limit=20", $"/api/chat/dm/{social.DemoDmId}/messages?limit=20&cursor_id=999999",
            $"/api/chat/groups/{social.DemoGroupId}/messages?limit=20&cursor_time={time}",
            "/api/users/chat/history?limit=20", $"/api/users/chat/history?limit=20&before_time={time}&before_id=999999",
            "/api/chat/history?character_id=1&limit=20", $"/api/chat/history?character_id=2&limit=20&before_time={time}",
            "/api/friend/list", "/api/friend/requests", "/api/friend/requests/sent",
            "/api/schedules?page=2&page_size=5", "/api/diary/entries?page=2&page_size=5",
            "/api/user/tasks/daily", "/api/user/tasks/newbie", "/api/user/wallet/balances", "/api/affinity/notices",
            "/api/checkin/points", "/api/checkin/timeline?limit=5&cursor=5",
            "/api/companion/calendar?month=2026-05", "/api/companion/sessions?page=2&page_size=5", "/api/gifts/store",
        ];
        foreach (var path in reads)
            Assert.True((await client.Get(path, me)).Status == HttpStatusCode.OK, path);
        foreach (var game in new[] { "game2", "puzzle" })
            Assert.Equal(HttpStatusCode.OK, (await client.Post($"/api/user/{game}/submit", new { score = 5, start_timestamp = 1000, end_timestamp = 2000 }, me)).Status);

        var faults = new List<string>();
        foreach (var sql in state.Store.StatementsRun().Where(s => Regex.IsMatch(s, @"^\s*(SELECT|UPDATE|DELETE|INSERT|WITH)\b") && !s.TrimEnd().TrimEnd(';').Contains(';')))
        {
            var args = Enumerable.Repeat<object?>(null, Parameter().Matches(sql).Select(m => int.Parse(m.Groups[1].Value)).DefaultIfEmpty(0).Max()).ToArray();
            var plan = state.Store.Read(db => db.Query("EXPLAIN QUERY PLAN " + sql, r => r.GetString(3), args));
            bool scans = plan.Any(d => d.StartsWith("SCAN ", StringComparison.Ordinal) && !d.Contains("CONSTANT ROW", StringComparison.Ordinal) && !d.Contains("VALUES CLAUSE", StringComparison.Ordinal));
            bool sortsPage = sql.Contains("LIMIT", StringComparison.Ordinal) && plan.Any(d => d.Contains("TEMP B-TREE", StringComparison.Ordinal));
            // A conversation's unread count runs at every refresh of the lists: it reads no message rows.
            bool readsRowsToCount = sql.Contains("COUNT(*) FROM social_messages", StringComparison.Ordinal) && sql.Contains("read_marks", StringComparison.Ordinal)
                && plan.Any(d => d.StartsWith("SEARCH social_messages", StringComparison.Ordinal) && !d.Contains("COVERING INDEX", StringComparison.Ordinal));
            if ((scans && !WholeTableOnPurpose.Any(sql.Contains)) || sortsPage || readsRowsToCount)
                faults.Add(sql + "\n    " + string.Join("\n    ", plan));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

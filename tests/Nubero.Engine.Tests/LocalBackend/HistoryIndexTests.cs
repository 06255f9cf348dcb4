/*
 * Checks that reading chat history costs a page and not the whole store. Two tests ask SQLite for
 * the plan of the page statements through Plan and read its text; nothing is fetched there. The
 * other two write thousands of rows straight into companion_messages, each under a uid of its own,
 * and then go through the HTTP client with a token for that uid. One walks the pages back to the
 * first message, the other sends one message and inspects the statements that the send added to
 * the store's list.
 */
using Nubero.LocalBackend;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>History pages are index ranges: a page from the middle of a long history reads what the newest page reads.</summary>
public sealed class HistoryIndexTests : StandInTest
{

    /// <summary>
    /// EXPLAIN QUERY PLAN returns rows of id, parent, an unused column and the detail text, so
    /// column 3 is the readable step. SQLite only plans the statement, so the result doesn't depend
    /// on matching rows, but the parameters are still given.
    /// </summary>
    List<string> Plan(string sql, params object?[] args) =>
        client.Backend.State.Store.Read(db => db.Query("EXPLAIN QUERY PLAN " + sql, r => r.GetString(3), args));

    public static TheoryData<string, bool, bool> Pages => new()
    {
        { "companion, one character, newest", true, false },
        { "companion, one character, older", true, true },
        { "companion, all characters, newest", false, false },
        { "companion, all characters, older", false, true },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_companion_page_is_a_range_of_an_index_without_a_sort(string page, bool oneCharacter, bool cursor)
    {
        // The four cases pass the same five arguments; only the third, the cursor time, becomes
        // null for a newest page.
        var plan = Plan(HistoryPageQueries.Companion(oneCharacter, cursor), BackendState.DemoUid, 2L, cursor ? "2026-01-01 00:00:00" : null, 5L, 21);
        // A sort would show as a step of its own (USE TEMP B-TREE), so a plan of exactly one step
        // also proves that nothing is sorted.
        var search = Assert.Single(plan);
        // SQLite prints the bounds it applies to the index, in a form like (uid=? AND
        // created_at<?). The '<' therefore shows that the cursor narrows the range itself, instead
        // of filtering rows already read.
        Assert.True(search.StartsWith("SEARCH companion_messages USING INDEX", StringComparison.Ordinal) && (!cursor || search.Contains('<')), page + ": " + search);
    }

    [Fact]
    public void A_group_or_direct_page_and_its_time_cursor_are_ranges_of_an_index_without_a_sort()
    {
        var page = string.Join("\n", Plan(HistoryPageQueries.Social, 1L, 500L, 21));
        Assert.StartsWith("SEARCH social_messages USING", page);
        Assert.DoesNotContain("TEMP B-TREE", page, StringComparison.Ordinal);
        // COVERING INDEX means the index alone answers the query, without visiting the message
        // rows.
        var time = string.Join("\n", Plan(HistoryPageQueries.SocialFirstAt, 1L, "2026-01-01 00:00:00"));
        Assert.StartsWith("SEARCH social_messages USING COVERING INDEX social_messages_by_time", time);
    }

    [Fact]
    public async Task Pages_walked_back_from_the_newest_through_ten_thousand_messages_meet_every_message_once_in_order()
    {
        const long uid = 10_002;
        client.Backend.State.Store.Write(db =>
        {
            var start = new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.Zero);
            for (int i = 0; i < 10_000; i++)
                db.Exec("INSERT INTO companion_messages(id, uid, character_id, role, content, type, created_at) VALUES ($1, $2, $3, 'user', $4, 'text', $5)",
                    db.NextId(CoreTables.MessageCounter), uid, 1 + i % 2, "m" + i,
                    // Pairs share a second, so the id breaks the tie.
                    start.AddSeconds(i / 2).ToOffset(BackendState.ServerOffset).ToString("yyyy-MM-dd HH:mm:ss"));
        });
        var token = client.Backend.State.IssueToken(uid);
        var seen = new List<string>();
        string query = "/api/chat/history?limit=50";
        // Ten thousand messages at 50 a page take 200 rounds; the bound only stops the loop if
        // has_more stays true.
        for (int guard = 0; guard < 1000; guard++)
        {
            var page = await client.Get(query, token);
            var messages = page.Data.GetProperty("messages").EnumerateArray().ToList();
            // A page lists its oldest message first and each next page is older, so it goes in
            // front of what was read before.
            seen.InsertRange(0, messages.Select(m => m.GetProperty("content").GetString()!));
            if (!page.Data.GetProperty("has_more").GetBoolean()) break;
            var oldest = messages[0];
            query = $"/api/chat/history?limit=50&before_time={Uri.EscapeDataString(oldest.GetProperty("time").GetString()!)}&before_id={oldest.GetProperty("id").GetInt64()}";
        }
        // One comparison of the full sequence catches a gap, a repeat and a wrong order alike.
        Assert.Equal(Enumerable.Range(0, 10_000).Select(i => "m" + i), seen);
    }

    [Fact]
    public async Task A_companion_send_reads_its_reply_count_from_one_row_kept_with_every_insert_and_delete_and_scans_nothing()
    {
        const long uid = 10_003;
        var state = client.Backend.State;
        var start = new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.Zero);
        state.Store.Write(db =>
        {
            // In each run of six, rows 2 and 4 are replies of character 1 and rows 1 and 5 replies
            // of character 2, while 0 and 3 come from the user. 500 such runs give 1,000 replies
            // each.
            for (int i = 0; i < 3_000; i++)
                db.Exec("INSERT INTO companion_messages(id, uid, character_id, role, content, type, created_at) VALUES ($1, $2, $3, $4, $5, 'text', $6)",
                    db.NextId(CoreTables.MessageCounter), uid, 1 + i % 2, i % 3 == 0 ? "user" : "assistant", "m" + i,
                    start.AddSeconds(i).ToOffset(BackendState.ServerOffset).ToString("yyyy-MM-dd HH:mm:ss"));
        });
        // 2,000 replies, one in two to each character.
        Assert.Equal(1_000, state.ReplyContext(uid, 1).Turn);
        Assert.Equal(1_000, state.ReplyContext(uid, 2).Turn);
        // Both m1 and m5 are replies of character 2, so its count must fall from 1,000 to 998. The
        // delete is plain SQL, so the kept count has to follow the row change itself.
        state.Store.Write(db => db.Exec("DELETE FROM companion_messages WHERE uid = $1 AND character_id = 2 AND role = 'assistant' AND content IN ('m1', 'm5')", uid));
        Assert.Equal(998, state.ReplyContext(uid, 2).Turn);
        Assert.Equal(0, state.ReplyContext(uid + 1, 1).Turn);

        var token = state.IssueToken(uid);
        // The set is a snapshot: the loop below looks only at statements that were not yet in the
        // list before the send.
        var before = state.Store.StatementsRun().ToHashSet();
        var reply = await client.Post("/api/chat", new { text = "你好", character_id = 1 }, token);
        Assert.Equal(System.Net.HttpStatusCode.OK, reply.Status);
        Assert.Equal(1_001, state.ReplyContext(uid, 1).Turn);
        foreach (var sql in state.Store.StatementsRun().Where(s => !before.Contains(s) && s.Contains("companion_", StringComparison.Ordinal)))
        {
            var args = Enumerable.Repeat<object?>(null, 8).ToArray();
            var plan = state.Store.Read(db => db.Query("EXPLAIN QUERY PLAN " + sql, r => r.GetString(3), args));
            Assert.False(plan.Any(d => d.StartsWith("SCAN ", StringComparison.Ordinal)), sql + "\n" + string.Join("\n", plan));
            // A COUNT over an index range is planned as a SEARCH and would pass the check above
            // while still walking the counted entries, so it is refused by its text.
            Assert.DoesNotContain("COUNT(", sql, StringComparison.Ordinal);
        }
    }
}

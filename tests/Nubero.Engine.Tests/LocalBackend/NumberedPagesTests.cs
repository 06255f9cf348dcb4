/*
 * Seeds a few rows per list and reads each list twice, once as one large page and once in small
 * pages, then compares the raw JSON of the items in order. Seeded writes the rows for the demo
 * user directly into the store and returns a token for that user, so each test calls it first. The
 * numbered lists are walked by page and page_size; the timeline is walked by passing each
 * next_cursor into the following request.
 */
using System.Text.Json;
using Nubero.LocalBackend;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>
/// Lists paged by number or by an offset cursor read only their page from the store: walked in small pages they
/// give exactly the one large page, each row once and in its order, and say where they end.
/// </summary>
public sealed class NumberedPagesTests : StandInTest
{
    const long Uid = BackendState.DemoUid;

    string Seeded()
    {
        client.Backend.State.Store.Write(db =>
        {
            for (int i = 0; i < 7; i++)
            {
                // Two rows share a day and the hour cycles through 0, 1, 2, so insertion order is
                // not time order: i = 2 gives 2026-04-11 02:30:00 and i = 3 gives 2026-04-11
                // 00:30:00.
                string at = $"2026-04-{10 + i / 2:00} 0{i % 3}:30:00";
                db.Exec("INSERT INTO schedules(uid, title, event_at, remind_offset_min, repeat_rule, enabled, created_at) VALUES ($1, $2, $3, NULL, 'none', 1, $3)",
                    Uid, "日程" + i, at);
                db.Exec("INSERT INTO diary_entries(uid, diary_date, character_id, mood, mood_source, content, generated_at, list_without_content) VALUES ($1, $2, 1, 'happy', 'ai', $3, $2, 0)",
                    Uid, $"2025-01-{10 + i:00}", "日记" + i);
                // Check-ins and stories interleave, some at the same second.
                db.Exec("INSERT INTO checkins(uid, spot_id, photo_url, created_at) VALUES ($1, 1, NULL, $2)", Uid, at);
                db.Exec("INSERT INTO companion_sessions(uid, companion_type, started_at, duration_seconds, biz_date, reward_claimed) VALUES ($1, 'work', $2, 600, $3, 0)",
                    Uid, at, at[..10]);
                // Runs for i = 0, 2, 4 and 6, giving four stories, each at the same second as the
                // check-in of that round.
                if (i % 2 == 0) db.Exec("INSERT INTO checkin_stories(uid, spot_id, status, state_json, polls, created_at) VALUES ($1, 2, 1, '{}', 0, $2)", Uid, at);
            }
        });
        return client.Backend.State.IssueToken(Uid);
    }

    public static TheoryData<string> NumberedLists => new() { "/api/schedules", "/api/diary/entries", "/api/companion/sessions" };

    [Theory]
    [MemberData(nameof(NumberedLists))]
    public async Task Numbered_pages_walked_in_sixes_are_the_one_large_page_and_end_empty(string path)
    {
        string token = Seeded();
        var first = (await client.Get($"{path}?page=1&page_size=60", token)).Data;
        var large = first.GetProperty("items").EnumerateArray().Select(i => i.GetRawText()).ToList();
        int total = first.GetProperty("total").GetInt32();
        // The total counts the whole list, not the page. The demo user may have rows beyond the
        // seven written here, hence "at least seven", and a list longer than 60 is cut to the page
        // size.
        Assert.True(large.Count >= 7 && large.Count == Math.Min(total, 60), path);
        var walked = new List<string>();
        for (int page = 1; walked.Count < large.Count; page++)
        {
            var data = (await client.Get($"{path}?page={page}&page_size=6", token)).Data;
            Assert.Equal(total, data.GetProperty("total").GetInt32());
            walked.AddRange(data.GetProperty("items").EnumerateArray().Select(i => i.GetRawText()));
        }
        Assert.Equal(large, walked);
        // (total + 5) / 6 rounds up to the number of the last page that has rows. With 7 rows that
        // is 2, so page 3 is asked for and must be empty; with 12 rows it is also 2.
        var past = (await client.Get($"{path}?page={(total + 5) / 6 + 1}&page_size=6", token)).Data;
        Assert.Equal(0, past.GetProperty("items").GetArrayLength());
    }

    [Fact]
    public async Task Timeline_pages_followed_by_their_cursor_are_the_one_large_page_and_end_once()
    {
        string token = Seeded();
        // Items come nested in groups. Flattening them lets a group that is split between two
        // pages compare equal to the same group in the large page.
        static IEnumerable<string> Items(JsonElement data) =>
            data.GetProperty("data").EnumerateArray().SelectMany(d => d.GetProperty("items").EnumerateArray()).Select(i => i.GetRawText());
        var whole = (await client.Get("/api/checkin/timeline?limit=100&cursor=", token)).Data;
        Assert.False(whole.GetProperty("has_more").GetBoolean());
        var all = Items(whole).ToList();
        // Seven check-ins and four stories.
        Assert.Equal(11, all.Count);
        var walked = new List<string>();
        string cursor = "";
        // Eleven items in fours take three pages (4, 4, 3); the bound ends the walk if has_more
        // never turns false.
        for (int guard = 0; guard < 10; guard++)
        {
            var page = (await client.Get($"/api/checkin/timeline?limit=4&cursor={cursor}", token)).Data;
            walked.AddRange(Items(page));
            if (!page.GetProperty("has_more").GetBoolean())
            {
                Assert.Equal("", page.GetProperty("next_cursor").GetString());
                break;
            }
            cursor = page.GetProperty("next_cursor").GetString()!;
        }
        Assert.Equal(all, walked);
    }
}

using System.Net;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>The stand-in's "now" is its clock's: its seeded days, its reply stamps and its sessions' ends follow it, not the machine's date.</summary>
public sealed class StandInClockTests : StandInTest
{
    [Fact]
    public async Task The_diary_grows_by_the_china_day_of_the_clock_and_a_session_ends_with_it()
    {
        var backend = client.Backend;
        var clock = backend.StartClockAt(new DateTimeOffset(2026, 6, 5, 23, 59, 0, TimeSpan.FromHours(8)));
        string token = backend.State.IssueToken(backend.State.DemoUser.Uid, null, TimeSpan.FromDays(1));

        var before = await client.Get("/api/diary/entries?page_size=1", token);
        Assert.Equal("2026-06-05", before.Data.GetProperty("items")[0].GetProperty("diary_date").GetString());
        Assert.Equal(clock.GetUtcNow().ToUnixTimeMilliseconds(), before.Envelope.GetProperty("timestamp").GetInt64());

        // Two minutes on it is the next day in China (16:01 UTC): that day's entry is written on the next read.
        clock.Advance(TimeSpan.FromMinutes(2));
        var after = await client.Get("/api/diary/entries?page_size=1", token);
        Assert.Equal("2026-06-06", after.Data.GetProperty("items")[0].GetProperty("diary_date").GetString());

        clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.Get("/api/diary/entries?page_size=1", token)).Status);
    }
}

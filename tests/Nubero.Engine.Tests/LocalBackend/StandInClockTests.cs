using System.Net;
using Nubero.LocalBackend;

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

/// <summary>A companion answers the user's hour and reads "明天" against the user's day, in the user's own zone.</summary>
public sealed class StandInUserDayTests : StandInTest
{
    public static TheoryData<string, string, string> Zones => new()
    {
        // 22:15 UTC on 28 December is 06:15 on the 29th in China and 14:15 on the 28th in Los Angeles.
        { "Etc/UTC", "晚上好", "2026-12-29 09:00:00" },
        { "Asia/Shanghai", "早上好", "2026-12-30 09:00:00" },
        { "America/Los_Angeles", "下午好", "2026-12-29 09:00:00" },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void The_greeting_follows_the_users_hour_and_tomorrow_is_the_users_tomorrow(string zoneId, string greeting, string eventAt)
    {
        var backend = client.Backend;
        var zone = TimeZoneInfo.FindSystemTimeZoneById(zoneId);
        backend.StartClockAt(new DateTimeOffset(2026, 12, 28, 22, 15, 0, TimeSpan.Zero), zone);
        var state = backend.State;
        var responder = new ScriptedChatResponder();

        var context = state.ReplyContext(state.DemoUser.Uid, 1);
        Assert.StartsWith(greeting, responder.Reply(new BackendCharacter(1, "Tuvel", ""), "小云", "你好", context));
        var draft = responder.Draft("明天提醒我喝水", context.UserNow);
        Assert.Equal((eventAt, "明天 09:00"), (draft!.EventAt, draft.TimeDisplay));
    }
}

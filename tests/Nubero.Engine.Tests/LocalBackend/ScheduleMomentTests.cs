/*
 * Checks when a schedule's reminder goes out and how its time is shown, on a backend whose clock
 * and zone the test sets. The backend's clock is set before signing in and creating schedules;
 * advancing it then makes reminders due. Results are read from two sides: the push stream,
 * collected in a list of events while the test runs, and the schedule list with its
 * reminder_status. The restart tests open one database file with two clients in turn, so what the
 * second shows comes from what the first stored.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Nubero.LocalBackend;
using Nubero.LocalBackend.Routes;
using Nubero.Testing;
using static Nubero.Engine.Tests.LocalBackend.StandInPromisesTests;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>A schedule is a moment: reminders on a night the clock skips still go out, and a restart in another zone neither loses nor moves them.</summary>
public sealed class ScheduleMomentTests
{
    static readonly TimeZoneInfo LosAngeles = TimeZoneInfo.FindSystemTimeZoneById("America/Los_Angeles");
    static readonly TimeZoneInfo Shanghai = TimeZoneInfo.FindSystemTimeZoneById("Asia/Shanghai");

    /// <summary>
    /// Reads one page of 100 and throws on a repeated title, so the schedules of a test need
    /// distinct titles.
    /// </summary>
    static async Task<Dictionary<string, JsonElement>> ListByTitle(StandInClient client, string token)
    {
        var list = await client.Get("/api/schedules?page=1&page_size=100", token);
        Assert.Equal(HttpStatusCode.OK, list.Status);
        return list.Data.GetProperty("items").EnumerateArray().ToDictionary(i => i.GetProperty("title").GetString()!, i => i.Clone());
    }

    static string Status(Dictionary<string, JsonElement> list, string title) => list[title].GetProperty("reminder_status").GetString()!;

    static List<JsonElement> Reminders(List<string> events)
    {
        // The listener may be adding events meanwhile, so the list is locked, and ToList finishes
        // the query before the lock is released. Parsing relies on each matching event starting
        // with "data:".
        lock (events)
            return events.Where(e => e.Contains("schedule_remind", StringComparison.Ordinal))
                .Select(e => JsonDocument.Parse(e["data:".Length..]).RootElement.Clone())
                .ToList();
    }

    /// <summary>
    /// Returns the time as the backend gives it back, with seconds: "2027-06-01 15:00" becomes
    /// "2027-06-01 15:00:00".
    /// </summary>
    static async Task<string> Create(StandInClient client, string token, string title, string at, int offset, string rule = "none")
    {
        var made = await client.Post("/api/schedules", new { title, event_at = at, remind_offset_min = offset, repeat_rule = rule }, token);
        Assert.Equal(HttpStatusCode.OK, made.Status);
        return made.Data.GetProperty("event_at").GetString()!;
    }

    [Fact]
    public async Task Reminders_on_the_night_the_clock_skips_go_out_at_the_first_moment_after_it_and_only_then_count_as_reminded()
    {
        using var client = new StandInClient();
        using var stop = new CancellationTokenSource();
        var events = new List<string>();
        // 14 March 2027 in Los Angeles: at 02:00 the clock goes on to 03:00 (10:00 UTC).
        var clock = client.Backend.StartClockAt(new DateTimeOffset(2027, 3, 14, 9, 58, 30, TimeSpan.Zero), LosAngeles);
        var (token, _, _) = await client.SignIn("13912345660");
        Assert.Equal(HttpStatusCode.OK, (await client.Post("/api/devices/register", new { registration_id = "phone-gap" }, token)).Status);
        var device = ListenAsync(client.Backend.Url("/api/devices/push/stream?registration_id=phone-gap"), events, stop.Token);
        try
        {
            // None of these local times exists that night: 02:30, 02:15 and, ten minutes before
            // 02:30, 02:20 all lie in the skipped hour.
            await Create(client, token, "提前十分钟", "2027-03-14 02:30", 10);
            await Create(client, token, "准点", "2027-03-14 02:30", 0);
            await Create(client, token, "每天", "2027-03-14 02:15", 0, "daily");
            // A reminder before the skip: once it has gone out, the pass that sent it found none of the others due.
            await Create(client, token, "跳过之前", "2027-03-14 01:58", 0);
            // The clock stands at 01:58:30, so the 01:58 reminder is due without advancing it.
            Assert.True(await Eventually(() => Reminders(events).Count == 1));
            Assert.Equal("跳过之前", Reminders(events)[0].GetProperty("content").GetString());
            var before = await ListByTitle(client, token);
            Assert.All(["提前十分钟", "准点", "每天"], t => Assert.Equal("pending", Status(before, t)));
            // The list keeps the wall time asked for, although the clock never shows 02:15 that
            // night.
            Assert.Equal("2027-03-14 02:15:00", before["每天"].GetProperty("next_event_at").GetString());

            // Just after the skip the three are due; while the push service fails none of them counts as reminded.
            client.Backend.On("POST", "/api/devices/push/send", BackendReply.Status(500));
            // Counted before the clock moves, so that Skip(tried) leaves out the push already made
            // for the earlier reminder.
            int tried = client.Backend.RequestsTo("POST", "/api/devices/push/send").Count;
            // 01:58:30 plus 110 seconds is 03:00:20 local time, 20 seconds past the skip.
            clock.Advance(TimeSpan.FromSeconds(110));
            // Waits for answered requests, not just received ones, so the backend has been told of
            // the failures before the statuses are read.
            Assert.True(await Eventually(() => client.Backend.RequestsTo("POST", "/api/devices/push/send").Skip(tried).Count(p => p.Answered) >= 3));
            var failing = await ListByTitle(client, token);
            Assert.All(["提前十分钟", "准点", "每天"], t => Assert.Equal("pending", Status(failing, t)));

            // The clock is not advanced again: the three must go out by being tried once more,
            // which makes 4 with the earlier one.
            client.Backend.On("POST", "/api/devices/push/send", BackendReply.Seeded());
            Assert.True(await Eventually(() => Reminders(events).Count == 4));
            // ToDictionary also throws if one schedule was reminded twice. The pushed event_at has
            // no seconds, unlike the one in the list.
            var sent = Reminders(events).Skip(1).ToDictionary(r => r.GetProperty("content").GetString()!, r => r.GetProperty("event_at").GetString());
            Assert.Equal(new Dictionary<string, string?> { ["提前十分钟"] = "2027-03-14 02:30", ["准点"] = "2027-03-14 02:30", ["每天"] = "2027-03-14 02:15" }, sent);
            var after = await ListByTitle(client, token);
            // The daily schedule is pending again because it has moved on to the next day's
            // occurrence.
            Assert.Equal(("reminded", "reminded", "pending"), (Status(after, "提前十分钟"), Status(after, "准点"), Status(after, "每天")));
            Assert.Equal("2027-03-15 02:15:00", after["每天"].GetProperty("next_event_at").GetString());
        }
        finally
        {
            // The token is cancelled before the wait because it tells the listener to stop. The
            // wait ends before the client and the token source are disposed.
            stop.Cancel();
            await device;
        }
    }

    public static TheoryData<string, string, string, string> Moves => new()
    {
        // 15:00 on 1 June in Los Angeles is 22:00 UTC, 06:00 on 2 June in Shanghai.
        { "America/Los_Angeles", "2027-06-01 15:00", "Asia/Shanghai", "2027-06-02 06:00" },
        { "Asia/Shanghai", "2027-06-02 06:00", "America/Los_Angeles", "2027-06-01 15:00" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public async Task After_a_restart_in_another_zone_a_schedule_is_shown_at_that_zones_time_and_reminded_at_the_same_moment(string madeIn, string at, string readIn, string shown)
    {
        using var temp = new TempFolder();
        // Both clients get these options and so the same database file; the first is disposed
        // before the second opens it.
        var options = new LocalBackendOptions { DatabasePath = temp["backend.db"] };
        var start = new DateTimeOffset(2027, 6, 1, 19, 0, 0, TimeSpan.Zero);
        string token;
        using (var first = new StandInClient(options))
        {
            first.Backend.StartClockAt(start, TimeZoneInfo.FindSystemTimeZoneById(madeIn));
            (token, _, _) = await first.SignIn("13912345661");
            Assert.Equal(HttpStatusCode.OK, (await first.Post("/api/devices/register", new { registration_id = "phone-move" }, token)).Status);
            Assert.Equal(at + ":00", await Create(first, token, "搬家后", at, 0));
            Assert.Equal(at + ":00", await Create(first, token, "每天搬家后", at, 0, "daily"));
        }

        using var second = new StandInClient(options);
        // Starts at the same instant as the first client, so only the zone differs.
        var clock = second.Backend.StartClockAt(start, TimeZoneInfo.FindSystemTimeZoneById(readIn));
        using var stop = new CancellationTokenSource();
        var events = new List<string>();
        // The phone is not registered again, and the first client's token is used below: both have
        // to survive the restart.
        var device = ListenAsync(second.Backend.Url("/api/devices/push/stream?registration_id=phone-move"), events, stop.Token);
        try
        {
            var list = await ListByTitle(second, token);
            foreach (var title in new[] { "搬家后", "每天搬家后" })
            {
                Assert.Equal((shown + ":00", shown + ":00", "pending"),
                    (list[title].GetProperty("event_at").GetString(), list[title].GetProperty("next_event_at").GetString(), Status(list, title)));
            }

            // 19:00 UTC plus three hours is 22:00 UTC, the event's moment in both rows; the ten
            // seconds carry the clock past it.
            clock.Advance(TimeSpan.FromHours(3) + TimeSpan.FromSeconds(10));
            Assert.True(await Eventually(() => Reminders(events).Count == 2));
            Assert.All(Reminders(events), r => Assert.Equal(shown, r.GetProperty("event_at").GetString()));
            // Only the one-off schedule is checked, since a daily one goes on to its next
            // occurrence.
            Assert.Equal("reminded", Status(await ListByTitle(second, token), "搬家后"));
        }
        finally
        {
            stop.Cancel();
            await device;
        }
    }

    [Fact]
    public async Task A_schedule_stored_before_zones_were_kept_is_read_as_made_in_the_zone_of_the_first_start_and_keeps_what_it_had()
    {
        using var temp = new TempFolder();
        string path = temp["backend.db"];
        // Gives the schedules' owner its first migration only and all other tables their full
        // list, so the file starts with the older schedule table. The copy made by "with" leaves
        // KnownTables as it is.
        var older = BackendStore.KnownTables.Select(t => t.Owner == ScheduleRoutes.Tables.Owner ? t with { Migrations = [t.Migrations[0]] } : t).ToList();
        using (var store = BackendStore.OpenFile(path, older))
            store.Write(db => db.Exec("INSERT INTO schedules(uid, title, event_at, remind_offset_min, repeat_rule, enabled, confirmed_occurrence, sent_occurrence, created_at) "
                + "VALUES (0, '旧的每天', '2027-05-01 15:00:00', 5, 'daily', 1, '2027-05-31 15:00:00', '2027-05-31 15:00:00', '2027-05-01 08:00:00')"));

        // Passed through the options because the zone must be known when the backend first opens
        // the file; StartClockAt can be called only once the client exists.
        var inLosAngeles = new FakeTimeProvider(new DateTimeOffset(2027, 6, 1, 19, 0, 0, TimeSpan.Zero));
        inLosAngeles.SetLocalTimeZone(LosAngeles);
        var options = new LocalBackendOptions { DatabasePath = path, Clock = inLosAngeles };
        string token;
        using (var first = new StandInClient(options))
        {
            long uid;
            (token, uid, _) = await first.SignIn("13912345662");
            // The row was stored under uid 0 before this account existed, so it is handed over to
            // make it appear in the user's list.
            first.Backend.State.Store.Write(db => db.Exec("UPDATE schedules SET uid = $1", uid));
            var row = (await ListByTitle(first, token))["旧的每天"];
            // It is noon on 1 June in Los Angeles and 31 May is already sent, so the next
            // occurrence is today at 15:00, with its reminder five minutes earlier at 14:55.
            Assert.Equal(("2027-05-01 15:00:00", "2027-06-01 15:00:00", "2027-06-01 14:55:00", 5),
                (row.GetProperty("event_at").GetString(), row.GetProperty("next_event_at").GetString(), row.GetProperty("next_remind_at").GetString(), row.GetProperty("remind_offset_min").GetInt32()));
            Assert.Equal(("America/Los_Angeles", "2027-05-31 15:00:00"), first.Backend.State.Store.Read(db =>
                db.First("SELECT time_zone, sent_occurrence FROM schedules", r => Tuple.Create(r.GetString(0), r.GetString(1)))!.ToValueTuple()));
        }

        // The options object is used again, so the Los Angeles clock is taken out before the
        // second client is built.
        options.Clock = TimeProvider.System;
        using var second = new StandInClient(options);
        second.Backend.StartClockAt(new DateTimeOffset(2027, 6, 1, 19, 0, 0, TimeSpan.Zero), Shanghai);
        // 15:00 in Los Angeles is 22:00 UTC, 06:00 the next day in Shanghai. A row read anew as
        // Shanghai time would show 15:00.
        Assert.Equal("2027-06-02 06:00:00", (await ListByTitle(second, token))["旧的每天"].GetProperty("next_event_at").GetString());
    }
}

/*
 * Exercises the wallet and daily task client against a local backend. A test queues replies with
 * On or leaves the backend to answer from its own state, starts a request, and waits with Until
 * for a callback to set a local variable. The wallet cache and its update event are static, so
 * they are shared by every client instance; tests therefore remove their handlers and check the
 * cache directly. The cache is also tied to the session version, which a test can raise while a
 * request is still pending.
 */
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.DailyPlan;

public class TaskCurrencyClientTests : SignedInClientTest
{
    readonly TaskCurrencyClient client;

    public TaskCurrencyClientTests(BackendFixture backend) : base(backend) => client = new TaskCurrencyClient(runner);

    /// <summary>
    /// Wraps a single HAPPY_COIN row in a reply envelope, so BalanceOf("HAPPY_COIN") on the parsed
    /// response gives coins.
    /// </summary>
    static BackendReply Wallet(int coins) =>
        BackendReply.Envelope(new { items = new[] { new { currency_code = "HAPPY_COIN", display_name = "开心币", icon_url = "", balance = coins } } });

    [Fact]
    public void Balances_are_cached_under_the_session_version_and_announced_before_the_callback()
    {
        Assert.Null(TaskCurrencyClient.CachedWalletBalances);
        backend.On("GET", ShellEndpoints.WalletBalances, Wallet(100));
        var order = new List<string>();
        // The entry ends in " cached" only when the announced object is the very one in the cache,
        // which proves the cache was written before the event was raised.
        Action<WalletBalancesResponse> announced = w => order.Add("event " + w.BalanceOf("HAPPY_COIN") + (ReferenceEquals(w, TaskCurrencyClient.CachedWalletBalances) ? " cached" : ""));
        TaskCurrencyClient.WalletBalancesUpdated += announced;
        WalletBalancesResponse? got = null;
        client.GetWalletBalances(w => { order.Add("success"); got = w; }, e => Assert.Fail(e.ToString()));
        Assert.True(Until(() => got != null));
        // The event is static, so the handler has to come off or it would go on recording. From
        // here on, order collects callbacks alone, and the cache shows whether a reply was kept.
        TaskCurrencyClient.WalletBalancesUpdated -= announced;
        // The cache takes the balances and announces them, then the caller's own callback runs.
        Assert.Equal(["event 100 cached", "success"], order);
        Assert.Same(got, TaskCurrencyClient.CachedWalletBalances);
        Assert.Equal("Bearer " + HttpConfig.Token, backend.LastRequest!.Header("Authorization"));

        // Raising the version is enough to make the cached balances read as null, with no new
        // request.
        UserSessionStorage.BumpSessionVersion("test");
        Assert.Null(TaskCurrencyClient.CachedWalletBalances);

        // A reply to a request sent before a sign-in change reaches its caller but not the cache.
        backend.On("GET", ShellEndpoints.WalletBalances, Wallet(7).After(300));
        order.Clear();
        got = null;
        client.GetWalletBalances(w => { order.Add("success"); got = w; }, null);
        UserSessionStorage.BumpSessionVersion("test");
        Assert.True(Until(() => got != null));
        Assert.Equal(["success"], order);
        Assert.Null(TaskCurrencyClient.CachedWalletBalances);

        // Of two requests in flight only the newer one's reply is kept, whichever arrives last.
        backend.On("GET", ShellEndpoints.WalletBalances, Wallet(1).After(600), Wallet(2));
        // The backend's log already holds this test's earlier wallet requests, so the wait below
        // looks for one more than this count.
        int replies = 0, sent = backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count;
        client.GetWalletBalances(_ => replies++, null);
        // The slow reply goes to the first request only once the server has it.
        Assert.True(Until(() => backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count == sent + 1));
        client.GetWalletBalances(_ => replies++, null);
        // Both callbacks run, the overtaken one included; being overtaken keeps a reply out of the
        // cache, not from its caller.
        Assert.True(Until(() => replies == 2));
        Assert.Equal(2, TaskCurrencyClient.CachedWalletBalances!.BalanceOf("HAPPY_COIN"));
    }

    /// <summary>
    /// Each row holds the case, the expected code and how the message begins. Code 0 marks a failed
    /// transfer, -1 an empty or unreadable reply, and any other value is the envelope's own code,
    /// such as 5001.
    /// </summary>
    public static TheoryData<string, int, string> Failures => new()
    {
        { "reset", 0, "" },
        { "empty", -1, "empty response" },
        { "malformed", -1, "JSON parse failed: " },
        { "envelope", 5001, "余额服务繁忙" },
        // An HTTP error status is a failed transfer, whatever envelope its body holds.
        { "unauthorized", 0, "HTTP/1.1 401" },
        { "no data", -1, "empty response" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_carry_the_transfer_the_parse_or_the_envelope_error(string kind, int code, string messageStart)
    {
        // The 401 body carries code 1401, yet the expected code is 0, which shows that the HTTP
        // status decides before the body is considered. The last arm serves "no data": an envelope
        // that parses but has null data, reported like an empty reply.
        backend.On("GET", ShellEndpoints.WalletBalances, kind switch
        {
            "reset" => BackendReply.ResetConnection(),
            "empty" => BackendReply.Text(""),
            "malformed" => BackendReply.MalformedJson(),
            "envelope" => BackendReply.Envelope(null, 5001, "余额服务繁忙"),
            "unauthorized" => BackendReply.Json("{\"code\":1401,\"message\":\"token is empty\",\"requestId\":\"r-1\"}", 401),
            _ => BackendReply.Envelope(null),
        });
        ApiError? error = null;
        client.GetWalletBalances(_ => Assert.Fail("no success"), e => error = e);
        Assert.True(Until(() => error != null));
        Assert.Equal(code, error!.Code);
        Assert.StartsWith(messageStart, error.Message);
        Assert.Null(TaskCurrencyClient.CachedWalletBalances);
    }

    [Fact]
    public void Events_complete_a_task_whose_claim_pays_once_and_updates_the_wallet()
    {
        // No reply is queued in this test, so the backend's own task state decides which claims
        // succeed.
        var updates = new List<int>();
        Action<WalletBalancesResponse> announced = w => updates.Add(w.BalanceOf("HAPPY_COIN"));
        TaskCurrencyClient.WalletBalancesUpdated += announced;
        ApiError? error = null;
        ClaimRewardResponse? claim = null;
        // Claimed before the event is reported, so the task is not complete and the claim must be
        // refused.
        client.ClaimTask("OPEN_WAREHOUSE", c => claim = c, e => error = e);
        // The stand-in refuses with an HTTP error status: a failed transfer, whatever envelope the body holds.
        Assert.True(Until(() => error != null));
        Assert.Equal((0, "HTTP/1.1 400 Bad Request"), (error!.Code, error.Message));

        bool reported = false;
        client.ReportTaskEvent("OPEN_WAREHOUSE", () => reported = true, null);
        Assert.True(Until(() => reported));
        DailyTasksResponse? daily = null;
        client.GetDailyTasks(d => daily = d, null);
        Assert.True(Until(() => daily != null));
        // Single also fails the test if the task is missing from the list or appears twice.
        Assert.True(daily!.Tasks!.Single(t => t.TaskCode == "OPEN_WAREHOUSE").CanClaim);

        client.ClaimTask("OPEN_WAREHOUSE", c => claim = c, e => error = e);
        Assert.True(Until(() => claim != null));
        var reward = Assert.Single(claim!.Rewards!);
        Assert.Equal(("HAPPY_COIN", 5, "幸福币"), (reward.Code, reward.Amount, reward.DisplayName));
        TaskCurrencyClient.WalletBalancesUpdated -= announced;
        // Last throws on an empty list, so this also requires at least one announcement by the
        // time the claim's callback has run.
        Assert.Equal(updates.Last(), TaskCurrencyClient.CachedWalletBalances!.BalanceOf("HAPPY_COIN"));

        // The variable still holds the first refusal; without clearing it the wait below would end
        // at once and check the old error.
        error = null;
        client.ClaimTask("OPEN_WAREHOUSE", _ => Assert.Fail("paid twice"), e => error = e);
        Assert.True(Until(() => error != null));
        Assert.Equal((0, "HTTP/1.1 400 Bad Request"), (error!.Code, error.Message));
    }
}

/*
 * Checks over HTTP that a reward raises the balance by what its reply announces, and that asking
 * again adds nothing. The theory signs in, reads the balance, lets Earn trigger one kind of reward
 * and then repeat it, and compares the balance again. The level-up test takes the announced coins
 * from the affinity notices, and the sign-in test counts owned props instead of coins. In the coin
 * tests the first reading must come before the call that pays, because the expected balance is
 * that reading plus the announced amount.
 */
using System.Net;
using Nubero.LocalBackend.Routes;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>Every reward the stand-in announces reaches the wallet (or the gifts) once: a repeat pays nothing.</summary>
public sealed class RewardCreditTests : StandInTest
{

    /// <summary>
    /// Asserts the status here so that a rejected event fails at its cause and not later as a
    /// refused claim.
    /// </summary>
    async Task Event(string token, string code) =>
        Assert.Equal(HttpStatusCode.OK, (await client.Post("/api/user/tasks/events", new { event_code = code }, token)).Status);

    /// <summary>Earns a reward once and returns (the coins announced, the reply of doing it again).</summary>
    async Task<(long announced, StandInClient.Reply repeat)> Earn(string kind, string token)
    {
        // Each case makes its second attempt before returning, so the balance the caller reads
        // next already includes whatever the repeat did.
        switch (kind)
        {
            case "task":
            {
                await Event(token, "OPEN_TASK_CENTER");
                var claim = await client.Post("/api/user/tasks/claim", new { task_code = "OPEN_TASK_CENTER" }, token);
                return (Amount(claim), await client.Post("/api/user/tasks/claim", new { task_code = "OPEN_TASK_CENTER" }, token));
            }
            case "chest":
            {
                // Two different events come before the tier 1 claim. Neither task is claimed
                // itself, so the announced amount is the chest's alone.
                await Event(token, "OPEN_TASK_CENTER");
                await Event(token, "OPEN_GAME_CENTER");
                var claim = await client.Post("/api/user/tasks/daily/chests/claim", new { tier = 1 }, token);
                return (Amount(claim), await client.Post("/api/user/tasks/daily/chests/claim", new { tier = 1 }, token));
            }
            case "newbie stage":
            {
                await Event(token, "VIEW_CHARACTER_STATUS");
                var claim = await client.Post("/api/user/tasks/newbie/stages/claim", new { stage = 1 }, token);
                return (Amount(claim), await client.Post("/api/user/tasks/newbie/stages/claim", new { stage = 1 }, token));
            }
            case "check-in":
            {
                // Spot 2 may be checked in at once only.
                string photo = await client.Upload("/api/checkin/photo/presign", new { mime_type = "image/png" }, token, [1, 2, 3]);
                // Both calls send this same body, photo included, so the second is an exact
                // repeat.
                var body = new { spot_id = 2, lat = 39.91220, lng = 116.40180, photo_url = photo };
                var done = await client.Post("/api/checkin/check-in", body, token);
                Assert.True(done.Data.GetProperty("success").GetBoolean());
                // Adds up every reward whatever its type, so the comparison with the coin balance
                // holds only while a check-in pays nothing but coins.
                long coins = done.Data.GetProperty("rewards").EnumerateArray().Sum(r => r.GetProperty("quantity").GetInt64());
                return (coins, await client.Post("/api/checkin/check-in", body, token));
            }
            case "story":
            {
                var started = await client.Post("/api/checkin/story/start", new { spot_id = 5, lat = 39.91480, lng = 116.40630 }, token);
                // The coins are announced by the start reply. Rewards of another type are left out
                // because the caller compares the coin balance only.
                long coins = started.Data.GetProperty("state").GetProperty("rewards").EnumerateArray()
                    .Where(r => r.GetProperty("type").GetString() == "coin").Sum(r => r.GetProperty("quantity").GetInt64());
                long instance = started.Data.GetProperty("state").GetProperty("instance_id").GetInt64();
                // Plays the story on until its status is 2, choosing option "a" whenever the last
                // chapter allows it. The bound of 50 rounds keeps a story that never gets there
                // from hanging the test.
                for (int guard = 0; guard < 50; guard++)
                {
                    var state = (await client.Get("/api/checkin/story/progress?spot_id=5", token)).Data;
                    if (state.GetProperty("status").GetInt32() == 2) break;
                    var last = state.GetProperty("chapters").EnumerateArray().Last();
                    if (last.GetProperty("gen_status").GetInt32() == 1 && !last.GetProperty("is_ending").GetBoolean())
                        await client.Post("/api/checkin/story/choose", new { instance_id = instance, chapter_no = last.GetProperty("chapter_no").GetInt32(), option_id = "a" }, token);
                }
                // The repeat is a read: neither the chapters played nor another look at the
                // progress may add to the coins of the start.
                return (coins, await client.Get("/api/checkin/story/progress?spot_id=5", token));
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Counts HAPPY_COIN only, the currency Balance reads by default. A claim without it gives 0,
    /// which the caller's check for more than 0 rejects.
    /// </summary>
    static long Amount(StandInClient.Reply claim)
    {
        Assert.Equal(HttpStatusCode.OK, claim.Status);
        return claim.Data.GetProperty("rewards").EnumerateArray().Where(r => r.GetProperty("code").GetString() == "HAPPY_COIN").Sum(r => r.GetProperty("amount").GetInt64());
    }

    [Theory]
    [InlineData("task")]
    [InlineData("chest")]
    [InlineData("newbie stage")]
    [InlineData("check-in")]
    [InlineData("story")]
    public async Task A_reward_is_credited_with_the_event_that_earns_it_and_a_repeat_credits_nothing(string kind)
    {
        var (token, _, _) = await client.SignIn("15100000001");
        long before = await client.Balance(token);
        var (announced, repeat) = await Earn(kind, token);
        // Without this a reward of 0 would pass both balance checks.
        Assert.True(announced > 0);
        Assert.Equal(before + announced, await client.Balance(token));

        // The repeat may be accepted or refused with any status but 500; the kind is printed when
        // this fails.
        Assert.True(repeat.Status != HttpStatusCode.InternalServerError, kind);
        Assert.Equal(before + announced, await client.Balance(token));
    }

    [Fact]
    public async Task A_level_up_pays_the_coins_its_notice_announces_once()
    {
        var (token, _, _) = await client.SignIn("15100000002");
        var summary = await client.Get("/api/affinity/summary", token);
        var marra = summary.Data.GetProperty("characters").EnumerateArray().First(c => c.GetProperty("character_id").GetInt32() == 2);
        long toGo = marra.GetProperty("next_level").GetProperty("points_to_go").GetInt64();
        // Rounds up so the gift reaches the level: 100 points to go give 100 / 30.0 = 3.33, so 4
        // flowers and 120 points, where 3 would stop at 90.
        int quantity = (int)Math.Ceiling(toGo / 30.0); // the flowers give 30 points each and cost 10 coins
        Assert.Equal(HttpStatusCode.OK, (await client.Post("/api/gifts/exchange", new { prop_id = 101, quantity }, token)).Status);
        // Read after the exchange, so the price of the flowers stays out of the difference.
        long before = await client.Balance(token);

        var sent = await client.Post("/api/gifts/send-from-warehouse", new { prop_id = 101, character_id = 2, quantity }, token);
        Assert.True(sent.Data.GetProperty("affinity").GetProperty("upgraded").GetBoolean());
        var notices = (await client.Get("/api/affinity/notices", token)).Data.GetProperty("items").EnumerateArray().ToList();
        // Sums the rewards of all notices without looking at their code, so each must be in coins
        // for the balance to match.
        long announced = notices.SelectMany(n => n.GetProperty("rewards").EnumerateArray()).Sum(r => r.GetProperty("amount").GetInt64());
        Assert.True(announced > 0);
        Assert.Equal(before + announced, await client.Balance(token));

        // Reading and acknowledging the notices pays nothing more.
        await client.Post("/api/affinity/notices/ack", new { ids = notices.Select(n => n.GetProperty("id").GetInt64()).ToArray() }, token);
        await client.Get("/api/affinity/notices", token);
        Assert.Equal(before + announced, await client.Balance(token));
    }

    [Fact]
    public async Task The_login_reward_of_the_reward_number_is_given_at_its_first_sign_in_only()
    {
        // Signs in by hand because SignIn does not return reward_props. Gives the number of props
        // announced and how many of prop 101 the user owns afterwards.
        async Task<(int props, int owned)> SignInAndCount()
        {
            var verified = await client.Post("/api/users/sms/verify", new { phone_number = GiftRoutes.RewardPhone, code = AuthRoutes.DemoCode });
            var session = await client.Post("/api/users/login/phone", new { phone_number = GiftRoutes.RewardPhone, verify_token = verified.Data.GetProperty("verify_token").GetString() });
            string token = session.Data.GetProperty("token").GetString()!;
            var store = await client.Get("/api/gifts/store", token);
            int owned = store.Data.GetProperty("series").EnumerateArray().SelectMany(s => s.GetProperty("gifts").EnumerateArray())
                .First(g => g.GetProperty("prop_id").GetInt64() == 101).GetProperty("owned_quantity").GetInt32();
            return (session.Data.GetProperty("reward_props").GetArrayLength(), owned);
        }

        var first = await SignInAndCount();
        Assert.True(first.props > 0);
        Assert.Equal(1, first.owned);
        // Both halves matter: (0, 2) would be a prop given without notice, and a first number
        // above 0 a prop announced again.
        Assert.Equal((0, 1), await SignInAndCount());
    }
}

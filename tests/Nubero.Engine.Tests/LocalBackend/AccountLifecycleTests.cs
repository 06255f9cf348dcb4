using System.Net;
using Nubero.LocalBackend;
using Nubero.LocalBackend.Routes;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>Accounts behave as a real service's: any number signs up, a deleted account is gone, its number starts over.</summary>
public sealed class AccountLifecycleTests : StandInTest
{

    /// <summary>
    /// Sent as a base64 data URL with the direct message; the deletion test later counts the
    /// uploads rows of the same uid.
    /// </summary>
    static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 1, 2, 3];

    /// <summary>Leaves the account's marks in many tables: profile, tasks, wallet, gifts, a group, a direct chat with a photo, a request, companion talk.</summary>
    async Task UseTheApp(string token, long uid)
    {
        // Each call's status is asserted, because a step that failed quietly would leave nothing
        // to delete and the deletion test would pass without proving anything.
        Assert.Equal(HttpStatusCode.OK, (await client.Post("/api/users/profile", new { nickname = "阿木", city_name = "杭州" }, token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await client.Post("/api/user/tasks/events", new { event_code = "OPEN_TASK_CENTER" }, token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await client.Post("/api/gifts/exchange", new { prop_id = 101, quantity = 1 }, token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await client.Post("/api/chat/groups", new { name = "我的小组", character_ids = new[] { 1 } }, token)).Status);
        var dm = await client.Post("/api/chat/dm/open", new { peer_uid = SocialState.SecondUserUid }, token);
        // The direct chat is addressed by the group_id that opening it returns, not by the peer's
        // uid.
        long dmId = dm.Data.GetProperty("group_id").GetInt64();
        var sent = await client.Post($"/api/chat/dm/{dmId}/messages", new { text = "你好", images = new[] { "data:image/png;base64," + Convert.ToBase64String(Png) } }, token);
        Assert.Equal(HttpStatusCode.OK, sent.Status);
        Assert.Equal(HttpStatusCode.OK, (await client.Post("/api/friend/requests", new { uid = SocialState.StrangerUid, greeting = "hi" }, token)).Status);
        // This row goes straight into the state, not through a route, and takes its id from the
        // same state.
        client.Backend.State.AddChatMessage(new BackendChatMessage(client.Backend.State.NextMessageId(), uid, 1, "user", "在吗？", BackendState.Now()));
    }

    async Task Delete(string phone, string token)
    {
        // Deletion needs two tokens: the session token names the account, and a fresh verify_token
        // from a second SMS check goes in the body.
        var verified = await client.Post("/api/users/sms/verify", new { phone_number = phone, code = AuthRoutes.DemoCode });
        var deleted = await client.Post("/api/users/account/delete", new { verify_token = verified.Data.GetProperty("verify_token").GetString() }, token);
        Assert.Equal(HttpStatusCode.OK, deleted.Status);
    }

    /// <summary>
    /// Runs once for the demo account, which exists before its first sign-in, and once for another
    /// number, so seeded rows must vanish as well as those UseTheApp adds.
    /// </summary>
    [Theory]
    [InlineData(BackendState.DemoPhone)]
    [InlineData("13912345678")]
    public async Task A_deleted_account_leaves_no_row_and_its_number_signs_up_as_a_new_account_with_an_empty_history(string phone)
    {
        var (token, uid, _) = await client.SignIn(phone);
        await UseTheApp(token, uid);
        // Shows the list was filled before the deletion, so the empty one for the new account
        // means something.
        Assert.NotEmpty((await client.Get("/api/chat/dm/conversations", token)).Data.GetProperty("items").EnumerateArray());

        await Delete(phone, token);

        // Looks in the store itself, since rows left under the old uid would not show through the
        // new account's routes.
        Assert.Equal(0, client.Backend.State.Store.Read(db => AccountRows.Remaining(db, uid)));
        Assert.Null(client.Backend.State.FindUser(uid));
        Assert.Equal(0, client.Backend.State.Store.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM uploads WHERE uid = $1", uid)));
        // The session token issued before the deletion must stop working too.
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.Get("/api/users/profile", token)).Status);

        var (again, newUid, isNew) = await client.SignIn(phone);
        Assert.NotEqual(uid, newUid);
        Assert.True(isNew); // the app runs its first-run wizard
        var profile = await client.Get("/api/users/profile", again);
        Assert.Equal("", profile.Data.GetProperty("nickname").GetString());
        Assert.Equal("", profile.Data.GetProperty("city_name").GetString());
        Assert.Empty((await client.Get("/api/chat/history?limit=50", again)).Data.GetProperty("messages").EnumerateArray());
        Assert.Empty((await client.Get("/api/chat/dm/conversations", again)).Data.GetProperty("items").EnumerateArray());
        Assert.Empty((await client.Get("/api/chat/groups", again)).Data.GetProperty("items").EnumerateArray());
        Assert.Empty((await client.Get("/api/friend/list", again)).Data.GetProperty("items").EnumerateArray());
        // The old wallet, which UseTheApp spent from or added to, is not carried over.
        Assert.Equal(100, await client.Balance(again));
    }

    [Fact]
    public async Task Any_well_formed_number_signs_up_once_and_the_two_demo_numbers_reach_their_own_accounts()
    {
        var first = await client.SignIn("15000000001");
        var second = await client.SignIn("15000000001");
        // New accounts get uids above StrangerUid, clear of that seeded person's.
        Assert.True(first.uid > SocialState.StrangerUid);
        Assert.Equal(first.uid, second.uid);
        Assert.True(first.isNew);

        var demo = await client.SignIn(BackendState.DemoPhone);
        // The demo account is already there, so its first sign-in does not count as new.
        Assert.Equal((BackendState.DemoUid, false), (demo.uid, demo.isNew));
        var reward = await client.SignIn(GiftRoutes.RewardPhone);
        Assert.NotEqual(BackendState.DemoUid, reward.uid);
        Assert.NotEqual(first.uid, reward.uid);

        // A new account starts as every account does: Marra's request waits for an answer.
        var marra = await client.Get("/api/character-friend/status?character_id=2", first.token);
        Assert.Equal("pending", marra.Data.GetProperty("status").GetString());
    }

    [Fact]
    public async Task No_internal_id_is_anyone_s_uid_for_demo_people_and_new_accounts_alike()
    {
        var ids = new List<long>();
        foreach (var phone in new[] { BackendState.DemoPhone, "15000000003", "15000000004" })
        {
            var (token, _, _) = await client.SignIn(phone);
            ids.Add((await client.Get("/api/users/profile", token)).Data.GetProperty("id").GetInt64());
        }
        var uids = client.Backend.State.Store.Read(db => db.Query("SELECT uid FROM users", r => r.GetInt64(0)));
        // Proves the query returned the seeded people; with an empty uid list the next check would
        // pass for nothing.
        Assert.Contains(SocialState.SecondUserUid, uids);
        // A profile's id and a uid are separate numbers. Were they to overlap, code that mixed
        // them up could reach another person's account.
        Assert.Empty(ids.Intersect(uids));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>
    /// In turn: eleven digits with a bad prefix, one digit short, one too many, and a letter at the
    /// end.
    /// </summary>
    [Theory]
    [InlineData("12345678901")]
    [InlineData("1380000000")]
    [InlineData("138000000001")]
    [InlineData("1380000000x")]
    public async Task A_malformed_number_gets_no_code(string phone)
    {
        // The code sent is the one Delete verifies with, so the number alone must cause the
        // refusal.
        var reply = await client.Post("/api/users/sms/verify", new { phone_number = phone, code = AuthRoutes.DemoCode });
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
    }

    [Fact]
    public async Task A_wrong_code_signs_no_one_in()
    {
        var reply = await client.Post("/api/users/sms/verify", new { phone_number = "15000000002", code = "654321" });
        // The reply carries its own code, 4001, in addition to the HTTP status.
        Assert.Equal((HttpStatusCode.BadRequest, 4001L), (reply.Status, reply.Code));
        // A refused sign-in must not leave a user row behind, or the number would no longer count
        // as new later.
        Assert.Equal(0, client.Backend.State.Store.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM users WHERE phone = '15000000002'")));
    }
}

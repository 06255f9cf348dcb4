using System.Text.Json.Nodes;
using Nubero.LocalBackend;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>
/// The group list costs the store a fixed number of statements however many groups the user is in, and lists each
/// group exactly as that group's own answer does: its members, newest message (a quoted one too), unread count
/// and mute.
/// </summary>
public sealed class GroupListTests : StandInTest
{
    [Fact]
    public void The_group_list_reads_any_number_of_groups_in_the_same_statements_and_each_entry_is_the_groups_own_answer()
    {
        var state = client.Backend.State;
        var social = SocialState.Of(state);
        long me = BackendState.DemoUid, friend = SocialState.SecondUserUid;
        Assert.True(social.AreFriends(me, friend));

        long Statements(Action read)
        {
            long before = state.Store.StatementCount;
            read();
            return state.Store.StatementCount - before;
        }

        // Groups with a friend and the mascots, messages from both sides (a picture among them), one read up to its
        // newest message, one muted, and newest messages that quote the one before.
        void AddGroups(int count)
        {
            for (int i = 0; i < count; i++)
            {
                long id = social.CreateGroup(me, "小组" + i, [1, 2], [friend])["group_id"]!.GetValue<long>();
                long mine = social.PostUserMessage(me, id, true, "我的第" + i + "条", [], 0, publish: false)!["id"]!.GetValue<long>();
                long reply = social.PostUserMessage(friend, id, true, i % 3 == 0 ? "" : "回复" + i, i % 3 == 0 ? ["/uploads/p" + i + ".png"] : [], 0, publish: false)!["id"]!.GetValue<long>();
                // A reply that carries the message it answers, as the seeded past does.
                if (i % 2 == 0) state.Store.Write(db => db.Exec("UPDATE social_messages SET reply_to = $1, quotes = 1 WHERE id = $2", mine, reply));
                if (i % 4 == 1) social.MarkRead(me, id, true, long.MaxValue);
                if (i % 5 == 2) social.SetMuted(me, id, true, true);
            }
        }

        AddGroups(3);
        JsonArray few = null!;
        long fewCost = Statements(() => few = social.Groups(me));
        AddGroups(30);
        JsonArray many = null!;
        long manyCost = Statements(() => many = social.Groups(me));

        Assert.Equal(few.Count + 30, many.Count);
        Assert.Equal(fewCost, manyCost);
        Assert.InRange(manyCost, 1, 3);
        var ids = many.Select(g => g!["group_id"]!.GetValue<long>()).ToList();
        Assert.Equal(ids.Order(), ids);
        Assert.Contains(many, g => g!["muted"]!.GetValue<bool>());
        Assert.Contains(many, g => g!["unread_count"]!.GetValue<int>() > 0);
        Assert.Contains(many, g => g!["last_message"]?["reply_to"] != null);
        foreach (var g in many)
            Assert.Equal(social.Group(me, g!["group_id"]!.GetValue<long>())!.ToJsonString(), g.ToJsonString());
    }
}

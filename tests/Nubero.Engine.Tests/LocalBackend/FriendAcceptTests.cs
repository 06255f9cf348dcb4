/*
 * Follows two accept routes, one for a person's friend request and one for a character's, to the
 * effects they have elsewhere. Both tests act as the demo user and read the result back through
 * other routes: the direct chat's messages and the newbie task list.
 */
using System.Net;
using Nubero.LocalBackend;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>What accepting a request sets going on the stand-in: the asking friend's welcome, Marra's newbie task.</summary>
public sealed class FriendAcceptTests : StandInTest
{
    readonly string token;

    /// <summary>
    /// Issued by the state directly, so these tests don't depend on the SMS sign-in.
    /// </summary>
    public FriendAcceptTests() => token = client.Backend.State.IssueToken(BackendState.DemoUid);

    [Fact]
    public async Task Accepting_a_request_brings_one_welcome_from_the_friend_who_asked_in_your_direct_chat()
    {
        var requests = (await client.Get("/api/friend/requests", token)).Data.GetProperty("items").EnumerateArray().ToList();
        // The sender's uid only finds the request; the accept route takes the request's own id.
        var fromJie = requests.First(r => r.GetProperty("from").GetProperty("uid").GetInt64() == SocialState.ThirdUserUid);
        var accepted = await client.Post($"/api/friend/requests/{fromJie.GetProperty("id").GetInt64()}/accept", new { }, token);
        Assert.Equal(HttpStatusCode.OK, accepted.Status);

        var chats = (await client.Get("/api/chat/dm/conversations", token)).Data.GetProperty("items").EnumerateArray();
        // Single also fails if accepting opened a second chat with the same person.
        var withJie = chats.Single(c => c.GetProperty("peer").GetProperty("uid").GetInt64() == SocialState.ThirdUserUid);
        var page = await client.Get($"/api/chat/dm/{withJie.GetProperty("group_id").GetInt64()}/messages?limit=50", token);
        // Exactly one message, so a welcome sent twice fails here; the next check ties it to the
        // sender and the text.
        var message = Assert.Single(page.Data.GetProperty("messages").EnumerateArray());
        Assert.Equal((SocialState.ThirdUserUid, SocialState.FriendWelcome),
            (message.GetProperty("sender_user_id").GetInt64(), message.GetProperty("content").GetString()));

        // Answered once: a second accept finds no pending request and sends nothing.
        Assert.Equal(HttpStatusCode.NotFound, (await client.Post($"/api/friend/requests/{fromJie.GetProperty("id").GetInt64()}/accept", new { }, token)).Status);
    }

    [Fact]
    public async Task Accepting_Marras_request_anywhere_completes_its_newbie_task()
    {
        // This goes through the character route, by character_id, and no task event is posted, so
        // the accept itself must complete the task.
        Assert.Equal(HttpStatusCode.OK, (await client.Post("/api/character-friend/accept", new { character_id = 2 }, token)).Status);
        var newbie = await client.Get("/api/user/tasks/newbie", token);
        var task = newbie.Data.GetProperty("tasks").EnumerateArray().Single(t => t.GetProperty("task_code").GetString() == SocialState.MarraAcceptEvent);
        Assert.Equal("completed", task.GetProperty("status").GetString());
    }
}

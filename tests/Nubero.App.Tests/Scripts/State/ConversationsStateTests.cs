using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.State;

/// <summary>
/// The conversations' owner tells only what changed between two publishes, keeps each conversation by id for the
/// views that follow one, and the open chat takes a new title from it.
/// </summary>
public class ConversationsStateTests : SocialChatScreenTest
{
    public ConversationsStateTests(BackendFixture backend) : base(backend) { }

    static ConversationShown C(string id, string title = "", string preview = "") =>
        new() { Id = id, Kind = id.StartsWith("group:") ? UnifiedConversationKind.Group : UnifiedConversationKind.FriendDirect, Title = title == "" ? id : title, Preview = preview };

    [Fact]
    public void A_publish_tells_each_insert_removal_move_and_change_once_and_nothing_for_what_shows_alike()
    {
        ConversationsState.Publish([C("ai:1"), C("ai:2"), C("group:1"), C("group:2"), C("group:3")]);
        var told = new List<string>();
        using var bound = ConversationsState.list.Bind(c => told.Add($"{c.Kind} {c.Index} {c.Count}"), runNow: false);
        var followed = ConversationsState.For("group:2");
        Assert.Equal("group:2", followed.Value!.Title);

        // Alike (new objects, same look): nothing told.
        ConversationsState.Publish([C("ai:1"), C("ai:2"), C("group:1"), C("group:2"), C("group:3")]);
        Assert.Empty(told);

        // group:3 moves to the top of the groups, group:1 leaves, two new ones come in together, group:2 changes.
        ConversationsState.Publish([C("ai:1"), C("ai:2"), C("group:3"), C("group:2", preview: "新消息"), C("group:8"), C("group:9")]);
        Assert.Equal(["Remove 2 1", "Move 2 1", "Replace 3 1", "Insert 4 2"], told);
        Assert.Equal(["ai:1", "ai:2", "group:3", "group:2", "group:8", "group:9"], ConversationsState.list.Select(c => c.Id));
        Assert.Equal("新消息", followed.Value!.Preview);
        Assert.Null(ConversationsState.For("group:1").Value);

        // A whole new order is one reset, not a move per conversation.
        told.Clear();
        var reversed = Enumerable.Range(0, 200).Select(i => C("group:" + (1000 + i))).ToList();
        ConversationsState.Publish(reversed);
        told.Clear();
        reversed.Reverse();
        ConversationsState.Publish(reversed);
        Assert.Contains("Reset 0 200", told);
        Assert.Equal(reversed.Select(c => c.Id), ConversationsState.list.Select(c => c.Id));

        // Another account starts empty.
        UserSessionStorage.BumpSessionVersion("test");
        Assert.Empty(ConversationsState.list);
    }

    [Fact]
    public void The_open_group_chat_keeps_the_title_it_was_opened_with_whatever_the_conversations_owner_shows()
    {
        long id = social.DemoGroupId;
        chat.Open(id, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && chat.MessageViews.Count > 0);
        string Title() => (chat.groupTitleText ?? chat.titleText)!.text;
        Assert.Equal("周末小队", Title());
        // The chat's title is the name it was opened with; only a rename in its own settings changes it.
        ConversationsState.Publish([C("group:" + id, "周末出游小队")]);
        Assert.Equal("周末小队", Title());
    }
}

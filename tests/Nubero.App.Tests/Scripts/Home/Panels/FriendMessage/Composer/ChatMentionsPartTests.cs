namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The mentions part without a scene: a pick replaces the "@" word, adds its id once, and a second tap takes both back.</summary>
public sealed class ChatMentionsPartTests
{
    [Fact]
    public void A_pick_replaces_the_typed_word_and_its_id_goes_with_the_next_message_until_taken_back()
    {
        var mentions = new ChatMentions();
        var tuvel = new GroupMemberInfo { MemberType = "ai", CharacterId = 1 };
        var lin = new GroupMemberInfo { MemberType = "user", UserId = 10002 };
        mentions.SetPending(3, 5);
        Assert.True(mentions.Pick("ai:1", "@Tuvel", tuvel));
        Assert.Equal(("你好 @Tuvel ", 10), mentions.Insert("你好 @T", 5, "@Tuvel"));
        Assert.Equal(-1, mentions.PendingStart);
        Assert.False(mentions.Pick("ai:1", "@Tuvel", tuvel));
        Assert.True(mentions.Pick("user:10002", "@小林", lin));
        Assert.Equal(("a @小林 b", 5), mentions.Insert("a b", 1, "@小林"));
        Assert.Equal([1L], mentions.AiCharacterIds);
        Assert.Equal([10002L], mentions.UserIds);
        // Types are matched ignoring case only: one padded with spaces is neither a character nor a person.
        mentions.TrackMentionMemberId(new GroupMemberInfo { MemberType = "AI", CharacterId = 2 }, true);
        mentions.TrackMentionMemberId(new GroupMemberInfo { MemberType = " ai ", CharacterId = 3 }, true);
        mentions.TrackMentionMemberId(new GroupMemberInfo { MemberType = "user ", UserId = 10003 }, true);
        Assert.Equal([1L, 2L], mentions.AiCharacterIds.Order());
        Assert.Equal([10002L], mentions.UserIds);
        mentions.TrackMentionMemberId(new GroupMemberInfo { MemberType = "AI", CharacterId = 2 }, false);

        Assert.Equal("@Tuvel", mentions.Unpick("ai:1", "@?", tuvel));
        Assert.Null(mentions.Unpick("ai:1", "@?", tuvel));
        Assert.Empty(mentions.AiCharacterIds);
        mentions.ClearPicks();
        Assert.Empty(mentions.UserIds);
        Assert.False(mentions.IsPicked("user:10002"));
    }
}
